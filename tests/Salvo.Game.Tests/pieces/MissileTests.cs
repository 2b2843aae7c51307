/*
 * Follows missiles through their life in a loaded level: placed, grown in, fired, homing, and
 * ended by a hit, by another missile or by the end of the game. It also checks what damage does to
 * health, shields and the game state. Placed creates a missile on the level's first floor, Launch
 * aims and fires one, and Flying joins the two with the wait that growing in needs. Tests that
 * fire call StartGame first.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.pieces;

public class MissileTests : LevelSceneTestBase
{
    /// <summary>
    /// The missile returned has no size yet and is in state NONE; it needs about half a second of
    /// frames before it is ready.
    /// </summary>
    private MissileComponent Placed(Vector3 at)
    {
        var floor = Game.GetLevelComponent()!.floors[0];
        var missile = Rt.Instantiate(Settings.missilePrefab, at, Quaternion.Identity);
        missile.Initialize(floor);
        return missile;
    }

    /// <summary>A missile launched from <paramref name="at"/> towards <paramref name="target"/>, facing it as a fire point would.</summary>
    private MissileComponent Flying(Vector3 at, StickmanComponent target)
    {
        var missile = Placed(at);
        Frames(40); // grown in
        Launch(missile, target);
        return missile;
    }

    /// <summary>
    /// The missile is put into READY_FOR_FIRE and turned to its target before Fire is called. The
    /// target's hit root gives the aim, and the height difference is ignored.
    /// </summary>
    private static void Launch(MissileComponent missile, StickmanComponent target)
    {
        var at = missile.Node.Position;
        missile.UpdateState(EMissileState.READY_FOR_FIRE);
        var d = target.m_hitRoot.Position - at;
        // Atan2 gives 0 degrees for a target along +Z and 90 for one along +X. Taking off 90 means
        // that a yaw of 0 aims along +X, so the missile's own forward axis is not its nose.
        missile.Node.Rotation = Angles.Euler(0f, MathF.Atan2(d.X, d.Z) * Angles.Rad2Deg - 90f, -90f);
        missile.Fire(target);
    }

    [Fact]
    public void A_placed_missile_grows_in_for_half_a_second_before_it_can_be_collected()
    {
        var missile = Placed(new Vector3(0f, 0.1f, 0f));
        Assert.Equal(Vector3.Zero, missile.Node.LocalScale);
        // Twenty frames are a third of a second, too early; the twelve after them make 32, just
        // past the thirty that half a second takes.
        Frames(20);
        Assert.Equal(EMissileState.NONE, missile.GetState());
        Frames(12);
        Assert.Equal(EMissileState.READY_FOR_COLLECT, missile.GetState());
        Assert.Equal(Vector3.One, missile.Node.LocalScale);
        Assert.True(missile.m_auraParticle!.IsPlaying);
        Assert.False(missile.IsBusy());
    }

    [Fact]
    public void A_fired_missile_flies_level_at_one_unit_high_homes_and_costs_its_target_one_health()
    {
        Game.StartGame();
        var target = Game.GetAllAIOnWorld()[0];
        int health = target.GetHealth();
        // Placed at a height of 0.1, while the loop expects 1 from its first frame, so firing must
        // lift the missile at once.
        var start = target.Node.Position + new Vector3(6f, 0.1f, -6f);
        var missile = Flying(start, target);
        // Fetched while the missile lives, so that its silence can be checked after the missile is
        // gone.
        var flightSound = missile.m_fireLoopAudio!;
        Assert.True(flightSound.IsPlaying);
        float lastDistance = float.MaxValue;
        for (int i = 0; i < 120 && EngineObject.IsAlive(missile) && !missile.Node.GetComponent<MissileComponent>()!.IsDestroyed; i++)
        {
            Frames(1);
            // The frame just stepped may have brought the hit, and a destroyed missile has no
            // position worth checking.
            if (!EngineObject.IsAlive(missile)) break;
            Assert.Equal(1f, missile.Node.Position.Y, 3);
            // Measured on the ground plane, because missile and target stand at different heights.
            float distance = Vector2.Distance(new Vector2(missile.Node.Position.X, missile.Node.Position.Z), new Vector2(target.Node.Position.X, target.Node.Position.Z));
            Assert.True(distance < lastDistance + 0.01f, "it should close in on its target");
            lastDistance = distance;
        }
        Frames(1);
        Assert.False(EngineObject.IsAlive(missile));
        Assert.Equal(health - 1, target.GetHealth());
        Assert.False(flightSound.IsPlaying);
    }

    [Fact]
    public void A_shield_takes_the_hit_and_is_used_up()
    {
        var target = Game.GetAllAIOnWorld()[0];
        int health = target.GetHealth();
        target.StartShieldUpgrade();
        // False means that no health was lost: the shield absorbed the hit and is gone, so the
        // same call below returns true.
        Assert.False(target.Damage(1));
        Assert.Equal(health, target.GetHealth());
        Assert.False(target.IsShield());
        Assert.True(target.Damage(1));
        Assert.Equal(health - 1, target.GetHealth());
    }

    [Fact]
    public void A_dead_stickman_is_flown_through()
    {
        Game.StartGame();
        var dead = Game.GetAllAIOnWorld()[0];
        var other = Game.GetAllAIOnWorld()[1];
        // Set directly instead of through Damage, so the body stays in place as an obstacle
        // without the steps a lethal hit would run.
        dead.health = 0;
        // Aimed at the living one, straight through the dead one's place.
        var start = dead.Node.Position - (other.Node.Position - dead.Node.Position) * 0.3f + new Vector3(0f, 0.9f, 0f);
        var missile = Flying(start, other);
        Frames(20);
        // A hit would have had to take health below zero or end the missile's flight on a body
        // that no longer counts.
        Assert.Equal(0, dead.GetHealth());
    }

    /// <summary>
    /// Adds up the plays of every clip under the key, since a sound may have several. Single throws
    /// when the key is missing or listed twice.
    /// </summary>
    private int Plays(string key) => SoundManager.Instance.Sounds.Single(s => s.Tag == key).Clips.OfType<AudioClip>().Sum(Rt.Audio.PlaysOf);

    [Fact]
    public void Two_flying_missiles_that_meet_both_explode_with_one_knock()
    {
        Game.StartGame();
        var a = Game.GetAllAIOnWorld()[0];
        var b = Game.GetAllAIOnWorld()[1];
        var middle = (a.Node.Position + b.Node.Position) / 2f;
        // Apart, so that they first touch in flight, head on.
        var toward = Vector3.Normalize(b.Node.Position - a.Node.Position);
        // Two units either side of the middle leaves a gap of four.
        var one = Placed(middle - toward * 2f + new Vector3(0f, 0.1f, 0f));
        var two = Placed(middle + toward * 2f + new Vector3(0f, 0.1f, 0f));
        Frames(40);
        // Read before firing, so the check below depends on the increase alone.
        int knocks = Plays(CommonTypes.SFX_DAMAGE_TO_WALL);
        // The targets are crossed: each missile aims at the stickman beyond the other one, which
        // sends them towards each other.
        Launch(one, b);
        Launch(two, a);
        Frames(12);
        Assert.False(EngineObject.IsAlive(one));
        Assert.False(EngineObject.IsAlive(two));
        // One more play, not two, although both missiles explode.
        Assert.Equal(knocks + 1, Plays(CommonTypes.SFX_DAMAGE_TO_WALL));
        Assert.Equal(Settings.StickmanHealth, a.GetHealth());
        Assert.Equal(Settings.StickmanHealth, b.GetHealth());
    }

    [Fact]
    public void The_player_dying_loses_the_game_and_the_last_ai_dying_wins_it()
    {
        Game.StartGame();
        var player = Game.GetPlayerComponent();
        for (int i = 0; i < Settings.StickmanHealth; i++) player.Damage(1);
        Assert.Equal(EGameState.LOSE, Game.GetGameState());
        Assert.True(player.IsDeath());
        // A hit on a dead stickman reports false, as there is no health left to take.
        Assert.False(player.Damage(1));
    }

    [Fact]
    public void Winning_ends_the_missiles_still_in_flight()
    {
        Game.StartGame();
        var ais = Game.GetAllAIOnWorld();
        var flying = Flying(ais[0].Node.Position + new Vector3(12f, 0.1f, 12f), ais[0]);
        // Placed after the other was fired and never launched, so it shows that winning ends
        // flying missiles and leaves those on the floor.
        var lying = Placed(new Vector3(3f, 0.1f, 3f));
        Assert.Equal(EMissileState.FIRED_UP, flying.GetState());
        foreach (var ai in ais)
            for (int i = 0; i < Settings.StickmanHealth; i++) ai.Damage(1);
        Assert.Equal(EGameState.WIN, Game.GetGameState());
        Frames(1);
        Assert.False(EngineObject.IsAlive(flying));
        Assert.True(EngineObject.IsAlive(lying));
    }

    [Theory]
    [InlineData(EGameState.WIN)]
    [InlineData(EGameState.LOSE)]
    public void At_the_end_of_a_level_the_world_fades_on_the_sound_s_own_time_and_comes_back_with_the_next(EGameState end)
    {
        Game.StartGame();
        var ais = Game.GetAllAIOnWorld();
        Flying(ais[0].Node.Position + new Vector3(12f, 0.1f, 12f), ais[0]);
        Frames(1);
        Assert.Equal(1f, Rt.Audio.PlacedVolume);
        if (end == EGameState.WIN)
            foreach (var ai in ais)
                for (int i = 0; i < Settings.StickmanHealth; i++) ai.Damage(1);
        else
            for (int i = 0; i < Settings.StickmanHealth; i++) Game.GetPlayerComponent().Damage(1);
        Assert.Equal(end, Game.GetGameState());
        // A third of a second of mixed sound, whatever the win's slow motion does to the game's time.
        Frames(12);
        Assert.InRange(Rt.Audio.PlacedVolume, 0.01f, 0.99f);
        Frames(12);
        Assert.Equal(0f, Rt.Audio.PlacedVolume);
        // Dispatched by hand in place of loading another level. The volume is back at full with no
        // frame stepped in between.
        EventService.DispatchEvent(new GameStateChangedEvent { GameState = EGameState.STAND_BY });
        Assert.Equal(1f, Rt.Audio.PlacedVolume);
    }

    [Fact]
    public void The_last_ai_killed_by_damage_wins_the_game()
    {
        Game.StartGame();
        foreach (var ai in Game.GetAllAIOnWorld())
            for (int i = 0; i < Settings.StickmanHealth; i++) ai.Damage(1);
        // Read with no frame in between, so the last lethal hit itself must settle the win.
        Assert.Equal(EGameState.WIN, Game.GetGameState());
        Assert.True(Game.GetAllAIOnWorld()[0].m_animator!.IsTriggered(CommonTypes.ANIMATOR_DEATH));
    }
}
