/*
 * Checks the rules for rivals that hunt, for missiles in flight and for repeated knocks. The
 * constructor starts the game with the rivals live, so each test first disables or kills whoever
 * could interfere. CollectedBy yields a missile that is ready to fire, and Launch sends it off
 * from any chosen point. Timings are counted in frames, and the frames spent inside CollectedBy
 * count towards them.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

/// <summary>Rivals that hunt, missiles that spare their thrower and never circle a body, and no stun-locks.</summary>
public class FairRulesTests : LevelSceneTestBase
{
    public FairRulesTests() => Game.StartGame();

    private PlayerComponent Player => Game.GetPlayerComponent();
    private AIComponent Ai(int i) => Game.GetAllAIOnWorld()[i];

    /// <summary>
    /// Height is ignored, since walking distances are measured on the ground.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>A grown-in missile that <paramref name="owner"/> has collected into its lowest free slot.</summary>
    private MissileComponent CollectedBy(StickmanComponent owner)
    {
        var missile = Rt.Instantiate(Settings.missilePrefab, owner.Node.Position + new Vector3(3f, 0.1f, 0f), Quaternion.Identity);
        missile.Initialize(Game.GetLevelComponent()!.floors[0]);
        Frames(32);
        var slot = owner.GetAvailableSlot()!;
        slot.UpdateTargetObject(missile.Node);
        missile.Collect(owner, slot);
        owner.GetMissiles().Add(missile);
        Frames(20);
        Assert.Equal(EMissileState.READY_FOR_FIRE, missile.GetState());
        return missile;
    }

    /// <summary>Launched from <paramref name="at"/>, facing the target as a fire point would.</summary>
    private static void Launch(MissileComponent missile, Vector3 at, StickmanComponent target)
    {
        // The missile must let go of its slot before it is moved.
        missile.ResetSlot();
        missile.Node.Position = at;
        var d = target.m_hitRoot.Position - at;
        // The heading runs from +z towards +x, and the model needs a further quarter turn: a
        // target straight along +z gives 0 - 90 = -90 degrees of yaw.
        missile.Node.Rotation = Angles.Euler(0f, MathF.Atan2(d.X, d.Z) * Angles.Rad2Deg - 90f, -90f);
        missile.Fire(target);
    }

    [Fact]
    public void A_rival_with_a_full_column_walks_to_its_nearest_opponent_and_goes_back_to_balls_when_it_has_room()
    {
        var hunter = Ai(0);
        Ai(1).health = 0; // the player is the one opponent left
        Ai(1).Enabled = false;
        Player.Enabled = false;
        // Plain nodes fill the column, so the hunter has no room for balls, yet its missile list
        // gains nothing to throw and the player stays alive.
        foreach (var slot in hunter.GetSlots()) slot.UpdateTargetObject(Rt.CreateNode("Held Ball"));
        float start = Flat(hunter.Node.Position, Player.Node.Position);
        float range = hunter.GetCurrentTargetingRadius(Settings) * AIComponent.HUNT_RANGE;
        // It has to begin more than three units outside its stopping range, or standing there at
        // the end would not prove that it walked.
        Assert.True(start > range + 3f);

        Frames(6 * 60);

        Assert.Same(Player, hunter.GetPrey());
        Assert.InRange(Flat(hunter.Node.Position, Player.Node.Position), range - 1.5f, range + 0.5f);
        var toPlayer = Vector3.Normalize((Player.Node.Position - hunter.Node.Position) with { Y = 0f });
        // A dot product above 0.9 allows about 26 degrees of error.
        Assert.True(Vector3.Dot(hunter.Node.Forward, toPlayer) > 0.9f, "it faces its prey");

        foreach (var slot in hunter.GetSlots()) slot.UpdateTargetObject(null);
        Frames(2);
        Assert.Null(hunter.GetPrey());
        Assert.NotNull(hunter.GetTargetGameObject());
    }

    [Fact]
    public void A_thrower_standing_in_its_own_missiles_path_takes_no_damage()
    {
        var thrower = Ai(0);
        var target = Ai(1);
        thrower.Enabled = false;
        target.Enabled = false;
        thrower.Node.Position = new Vector3(0f, 0f, 0f);
        target.Node.Position = new Vector3(0f, 0f, 6f);
        var missile = CollectedBy(thrower);
        // The missile leaves the thrower's list because the test launches it directly.
        thrower.GetMissiles().Clear();

        // All three stand on one line: launch at z = -3, thrower at 0, target at 6.
        Launch(missile, new Vector3(0f, 1f, -3f), target); // straight through the thrower's body
        Frames(60);

        Assert.False(EngineObject.IsAlive(missile));
        Assert.Same(thrower, missile.GetThrower());
        Assert.Equal(Settings.StickmanHealth, thrower.GetHealth());
        Assert.Equal(Settings.StickmanHealth - 1, target.GetHealth());
    }

    [Fact]
    public void A_missile_whose_target_died_flies_on_straight_and_bursts_within_a_second_and_a_half()
    {
        var target = Ai(1);
        target.Enabled = false;
        Ai(0).Enabled = false;
        var missile = CollectedBy(Ai(0));
        Ai(0).GetMissiles().Clear();
        // Above every wall and body, so only the time can end it.
        Launch(missile, target.Node.Position + new Vector3(-6f, 4f, -6f), target);
        // Five frames of pursuit come first, so the target dies in mid-flight.
        Frames(5);
        target.health = 0;
        var before = missile.Node.Position;
        Frames(1);
        var heading = Vector3.Normalize(missile.Node.Position - before);
        // Counting starts at one because the frame that gave the heading already belonged to the
        // flight without a target.
        int lived = 1;
        while (EngineObject.IsAlive(missile) && lived < 200)
        {
            var from = missile.Node.Position;
            Frames(1);
            lived++;
            if (!EngineObject.IsAlive(missile)) break;
            Assert.True(Vector3.Dot(Vector3.Normalize(missile.Node.Position - from), heading) > 0.999f, "it keeps its last direction");
        }
        Assert.InRange(lived * Dt, CommonTypes.LOST_TARGET_FLIGHT - 2 * Dt, CommonTypes.LOST_TARGET_FLIGHT + 2 * Dt);
    }

    [Fact]
    public void A_second_stun_inside_a_second_of_the_first_ending_only_pushes()
    {
        var stickman = Ai(0);
        stickman.Enabled = false;
        stickman.GetNavMeshAgent().IsStopped = true;
        stickman.Node.Position = Vector3.Zero;
        stickman.Node.Rotation = Quaternion.Identity;
        _ = stickman.Stun();
        // Two frames past the stun's length, so the second of grace has only just begun.
        Frames((int)(Settings.StickmanStunDuration / Dt) + 2);
        Assert.False(stickman.IsStun());
        var missile = CollectedBy(stickman); // 52 frames: still inside the second
        var before = stickman.Node.Position;

        _ = stickman.Stun();

        Assert.False(stickman.IsStun());
        Assert.True(stickman.IsCanMove());
        Assert.Contains(missile, stickman.GetMissiles());
        Frames(30);
        Assert.True(before.Z - stickman.Node.Position.Z > 1f, "it is pushed back behind its facing");
        // A push inside the grace period does not count as a stun.
        Assert.Equal(1, stickman.StunCount);

        // With the 52 frames of the pickup and the 30 of the push, this makes well over 60 frames
        // since the first stun ended.
        Frames(30); // the second is over
        _ = stickman.Stun();
        Assert.True(stickman.IsStun());
        Assert.Equal(2, stickman.StunCount);
    }

    [Fact]
    public void An_obstacle_knocks_a_stickman_away_from_itself_whichever_way_it_faces()
    {
        var stickman = Ai(0);
        stickman.Enabled = false;
        stickman.Node.Position = new Vector3(4f, 0f, -3f);
        // It faces -z, so a knock straight behind its facing would drive it into the obstacle;
        // only a push away from the obstacle lowers z.
        stickman.Node.Rotation = Angles.Euler(0f, 180f, 0f); // its back to the obstacle at (4, 0, 0)
        Frames(1);
        stickman.Node.Position = new Vector3(4f, 0f, -1.7f);
        Frames(1);
        Assert.True(stickman.IsStun());
        Frames(30);
        Assert.True(stickman.Node.Position.Z < -3.5f, $"knocked to {stickman.Node.Position}, towards the obstacle");
    }
}
