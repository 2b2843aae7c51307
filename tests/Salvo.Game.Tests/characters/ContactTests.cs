/*
 * Provokes contacts by setting stickmen, missiles and upgrades down on each other, and reads the
 * outcome after a frame. Things are created away from the player and moved into contact only when
 * the scene is ready, so that the touch happens at a known moment. ContactTests covers bumps,
 * stuns, pickups, walls and obstacles among disabled rivals, along with the AI's choice of
 * missile. PortalTests boots a different level of its own, because it needs a linked pair of
 * portals.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

public class ContactTests : LevelSceneTestBase
{
    public ContactTests()
    {
        // Opponents as still figures: no walking or firing of their own.
        foreach (var ai in Game.GetAllAIOnWorld()) ai.Enabled = false;
        Game.StartGame();
    }

    private PlayerComponent Player => Game.GetPlayerComponent();
    private AIComponent Ai(int i) => Game.GetAllAIOnWorld()[i];

    /// <summary>
    /// Yaw is in degrees: 0 faces +z, 90 faces +x and 180 faces -z.
    /// </summary>
    private static void Face(StickmanComponent s, Vector3 at, float yaw)
    {
        s.Node.Position = at;
        s.Node.Rotation = Angles.Euler(0f, yaw, 0f);
    }

    /// <summary>
    /// The player stands at z = 4.5 and the AI at z = 5, so yaw 0 turns the player towards the AI
    /// but the AI away from the player. With 90 and 270 both stand side-on, each 90 degrees off the
    /// line between them, and the tie stuns neither.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, true)]    // the player faces the AI, the AI faces away: the AI is stunned
    [InlineData(180f, 180f, true, false)] // the other way round
    [InlineData(90f, 270f, false, false)] // equal angles: nobody
    public void A_bump_stuns_the_stickman_that_faces_away_more(float playerYaw, float aiYaw, bool playerStunned, bool aiStunned)
    {
        Face(Ai(0), new Vector3(0f, 0f, 5f), aiYaw);
        Face(Player, new Vector3(0f, 0f, 4.5f), playerYaw);
        Frames(1);
        Assert.Equal(playerStunned, Player.IsStun());
        Assert.Equal(aiStunned, Ai(0).IsStun());
    }

    public enum Touched { Missile, Upgrade, Stickman, Wall }

    /// <summary>Clears the tag of every node in the level: what a contact does must follow from what is touched.</summary>
    private void ClearTags()
    {
        // A node turns up once for each of its components; clearing its tag again changes nothing.
        foreach (var component in Rt.FindObjectsOfType<Component>()) component.Node.Tag = "";
    }

    [Theory]
    [InlineData(Touched.Missile)]
    [InlineData(Touched.Upgrade)]
    [InlineData(Touched.Stickman)]
    [InlineData(Touched.Wall)]
    public void Contacts_go_by_what_is_touched_not_by_tags(Touched touched)
    {
        // The player starts away from the spots where the cases create their objects, so nothing
        // is touched before the tags are gone.
        Face(Player, new Vector3(0f, 0f, -4f), 0f);
        switch (touched)
        {
            case Touched.Missile:
                var missile = Rt.Instantiate(Settings.missilePrefab, new Vector3(5f, 0.1f, 5f), Quaternion.Identity);
                missile.Initialize(Game.GetLevelComponent()!.floors[0]);
                Frames(32);
                // Tags are cleared after the missile exists and before it is moved, so that its
                // own tag is gone too when the contact happens.
                ClearTags();
                missile.Node.Position = Player.Node.Position + new Vector3(0f, 0.3f, 0f);
                Frames(1);
                Assert.Same(Player, missile.GetOwnerStickman());
                break;
            case Touched.Upgrade:
                // The upgrade type can only be read from a built instance, so each template is
                // built once to find the shield; Single fails if there is none or more than one.
                var shield = Settings.UpgradePrefabs.Single(t => t.Build().GetUpgradeType() == EUpgradeType.SHIELD);
                var upgrade = Rt.Instantiate(shield, new Vector3(5f, 0f, 5f), Quaternion.Identity);
                Frames(1);
                ClearTags();
                upgrade.Node.Position = Player.Node.Position;
                Frames(1);
                Assert.True(Player.IsShield());
                Assert.True(upgrade.IsDeath());
                break;
            case Touched.Stickman:
                Face(Ai(0), new Vector3(0f, 0f, 5f), 0f);
                Frames(1);
                ClearTags();
                Face(Player, new Vector3(0f, 0f, 4.5f), 0f);
                Frames(1);
                Assert.True(Ai(0).IsStun());
                break;
            case Touched.Wall:
                // Fired at a rival beyond the north wall: the wall stops it first.
                Face(Ai(0), new Vector3(0f, 0f, 20f), 0f);
                // Starts at z = 10.5 with the rival at z = 20, so the wall lies between them. This
                // missile was never collected, so its state is set to ready by hand before it is
                // fired.
                var flying = Rt.Instantiate(Settings.missilePrefab, new Vector3(0f, MissileComponent.FLIGHT_HEIGHT, 10.5f), Quaternion.Identity);
                flying.Join(Match);
                Frames(1);
                ClearTags();
                flying.UpdateState(EMissileState.READY_FOR_FIRE);
                flying.Fire(Ai(0));
                // The limit of 120 frames keeps a missile that never bursts from hanging the test;
                // the check after the loop then fails instead.
                for (int i = 0; i < 120 && EngineObject.IsAlive(flying.Node); i++) Frames(1);
                Assert.False(EngineObject.IsAlive(flying.Node));
                // Untouched health shows that the rival was not what ended the flight.
                Assert.Equal(Settings.StickmanHealth, Ai(0).GetHealth());
                break;
        }
    }

    [Fact]
    public void A_shield_does_not_protect_against_a_bump()
    {
        // The shield is still up after the bump: a bump neither respects it nor uses it up, unlike
        // the obstacle further down.
        Ai(0).StartShieldUpgrade();
        Face(Ai(0), new Vector3(0f, 0f, 5f), 0f);
        Face(Player, new Vector3(0f, 0f, 4.5f), 0f);
        Frames(1);
        Assert.True(Ai(0).IsStun());
        Assert.True(Ai(0).IsShield());
    }

    [Fact]
    public void A_stun_knocks_back_behind_the_facing_drops_the_missiles_and_is_not_extended()
    {
        var stunned = Ai(0);
        Face(stunned, new Vector3(0f, 0f, 0f), 0f);
        var missile = Rt.Instantiate(Settings.missilePrefab, new Vector3(5f, 0.1f, 5f), Quaternion.Identity);
        missile.Initialize(Game.GetLevelComponent()!.floors[0]);
        Frames(32);
        stunned.Enabled = true; // it collects the missile itself
        missile.Node.Position = stunned.Node.Position + new Vector3(0f, 0.3f, 0f);
        Frames(40);
        stunned.Enabled = false;
        stunned.GetNavMeshAgent().IsStopped = true; // a still figure again: the walk it began must not drift it
        Assert.NotEmpty(stunned.GetMissiles());
        Face(stunned, new Vector3(0f, 0f, 0f), 0f);

        // The returned task is dropped because the test steps the frames itself. The next two
        // checks run without a frame in between, so losing control and dropping the missiles must
        // happen inside the call.
        _ = stunned.Stun();
        Assert.False(stunned.IsCanMove());
        Assert.Empty(stunned.GetMissiles());
        Frames(30);
        // Facing +z, it is thrown towards -z, and the distance equals the stun power.
        Assert.Equal(-Settings.StickmanStunPower, stunned.Node.Position.Z, 1); // straight behind its facing
        Assert.Equal(0f, stunned.Node.Position.Y, 2);
        _ = stunned.Stun(); // a second stun neither restarts nor extends the first
        // The 30 frames above used up half a second of the first stun, so only the rest is waited
        // for, plus two frames of margin. Had the second call restarted the stun, it would still
        // be running here.
        Frames((int)((Settings.StickmanStunDuration - 0.5f) / Dt) + 2);
        Assert.False(stunned.IsStun());
        Assert.True(stunned.IsCanMove());
    }

    [Fact]
    public void The_stun_hop_rises_above_the_height_it_starts_from_and_comes_back_to_it()
    {
        // Standing three units up (an upper floor): the hop must not sink towards the ground.
        var stunned = Ai(0);
        Face(stunned, new Vector3(0f, 3f, 0f), 0f);
        _ = stunned.Stun();
        // The lowest and highest points are collected frame by frame, since the final height alone
        // would hide a dip on the way.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            low = MathF.Min(low, stunned.Node.Position.Y);
            high = MathF.Max(high, stunned.Node.Position.Y);
        }
        Assert.True(low >= 3f - 1e-3f, $"sank to {low}");
        // The peak is half the stun power above the start. One decimal is enough, because the
        // sampled frames need not hit the very top.
        Assert.Equal(3f + Settings.StickmanStunPower * 0.5f, high, 1);
        Assert.Equal(3f, stunned.Node.Position.Y, 3);
    }

    [Fact]
    public void An_obstacle_breaks_a_shield_first_then_stuns()
    {
        var obstacle = Rt.FindObjectsOfType<ObstacleComponent>()[0];
        Player.StartShieldUpgrade();
        Player.Node.Position = obstacle.Node.Position with { Y = 0f };
        Frames(1);
        Assert.False(Player.IsShield());
        Assert.False(Player.IsStun());
        // Stepping away for two frames ends the first contact, so that the return counts as a new
        // touch, now without a shield.
        Player.Node.Position = new Vector3(0f, 0f, -8f);
        Frames(2);
        Player.Node.Position = obstacle.Node.Position with { Y = 0f };
        Frames(1);
        Assert.True(Player.IsStun());
    }

    [Fact]
    public void The_ai_picks_among_the_nearest_n_minus_a_fifth_of_the_missiles()
    {
        var ai = Ai(0);
        Frames(20); // the floor is stocked
        var all = Game.GetAllMissilesOnWorld();
        int n = all.Length;
        // The division is whole-numbered: 5 missiles leave 5 - 1 = 4 candidates, and 9 leave 8.
        // With fewer than five nothing would be excluded and the test would prove nothing.
        Assert.True(n >= 5);
        var ordered = all.OrderBy(m => Vector3.Distance(m.Node.Position, ai.Node.Position)).Select(m => m.Node).ToList();
        var allowed = ordered.Take(n - n / 5).ToHashSet();
        var seen = new HashSet<Node>();
        // The pick is random, so it is drawn 200 times: every result must lie in the allowed set,
        // and more than one must turn up.
        for (int i = 0; i < 200; i++) seen.Add(ai.GetNearestMissile()!);
        Assert.Subset(allowed, seen);
        Assert.DoesNotContain(ordered[^1], seen);
        Assert.True(seen.Count > 1);
    }
}

/// <summary>
/// Follows one trip through a portal pair: IsJumping holds only during the flight, while IsJumped
/// outlasts the landing and keeps the arrival portal from sending the player straight back.
/// </summary>
public class PortalTests : GameTestBase
{
    [Fact]
    public void The_player_jumps_to_the_linked_portal_and_walking_out_allows_the_way_back()
    {
        var content = LevelSceneTestBase.ContentFolder;
        var settings = GameBoot.LoadContent(content);
        settings.BootstrapDelay = 0f;
        // The level number has to be stored before the boot, which picks the level to load; with
        // no bootstrap delay three frames are then enough.
        Rt.Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 1); // the level with a portal pair
        GameBoot.Boot(Rt, settings);
        Frames(3);
        var game = GameManager.Instance;
        foreach (var ai in game.GetAllAIOnWorld()) ai.Enabled = false;
        game.StartGame();
        var player = game.GetPlayerComponent();
        var portals = Rt.FindObjectsOfType<PortalComponent>();
        var a = portals[0];
        var b = a.m_targetPortal!;

        player.Node.Position = a.Node.Position;
        Frames(1);
        Assert.True(player.IsJumping());
        Assert.True(player.IsJumped());
        Assert.False(player.IsCanMove());
        Frames(120);
        Assert.False(player.IsJumping());
        Assert.True(Vector3.Distance(player.Node.Position, b.m_root.Position) < 0.2f);
        Assert.Equal(b.Node.Position.Y, player.Node.Position.Y, 2);

        // Touched in the air, B did nothing; standing on it keeps the mark until the player walks out.
        Assert.True(player.IsJumped());
        // Three units are enough to leave the portal, which clears the mark and lets the next
        // touch start a jump.
        player.Node.Position = b.Node.Position + new Vector3(0f, 0f, 3f);
        Frames(1);
        Assert.False(player.IsJumped());
        player.Node.Position = b.Node.Position;
        Frames(1);
        Assert.True(player.IsJumping());
    }
}
