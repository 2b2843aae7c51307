/*
 * Arms the player with missiles, places opponents around it and watches whom it fires at, when and
 * in what order. The constructor puts the player in the middle and the opponents far behind it
 * with their own steps switched off. A test then calls Arm, moves chosen opponents into view with
 * Place and runs frames, while OnLaunched notes the launches for the assertions. Arm comes before
 * Place in most tests, since it starts the game and a target already in view would be fired at
 * while missiles are still being collected.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

public class TargetingTests : LevelSceneTestBase
{
    /// <summary>
    /// The player's launches in the order they happened, with the clock time of each; the tests
    /// read both the count and the order.
    /// </summary>
    private readonly List<(MissileComponent missile, double time)> launches = new();

    public TargetingTests()
    {
        EventService.AddListener<MissileLaunchedEvent>(OnLaunched);
        // The player faces +z from the middle; opponents are placed around it per test.
        Player.Node.Position = Vector3.Zero;
        Player.Node.Rotation = Quaternion.Identity;
        // The opponents stand still as targets: their own frame steps (walking, firing) are switched off.
        foreach (var ai in Game.GetAllAIOnWorld())
        {
            // A row at z = -10, behind the player and so outside its cone, four units apart: spawn
            // index 2 stands at x = -2.
            ai.Node.Position = new Vector3(ai.GetSpawnIndex() * 4f - 10f, 0f, -10f);
            ai.Enabled = false;
        }
        Frames(1);
    }

    private void OnLaunched(MissileLaunchedEvent e)
    {
        // Other stickmen raise the same event, so launches that are not the player's are dropped
        // here.
        if (e.Missile.GetOwnerStickman() is PlayerComponent) launches.Add((e.Missile, Rt.Clock.Time));
    }

    private PlayerComponent Player => Game.GetPlayerComponent();
    private AIComponent Ai(int i) => Game.GetAllAIOnWorld()[i];

    /// <summary>Gives the player <paramref name="count"/> missiles, collected one after another and ready to fire.</summary>
    private List<MissileComponent> Arm(int count, bool waitReady = true)
    {
        // Stickmen collect only once the game runs; the opponents wait out of range meanwhile.
        Game.StartGame();
        var collected = new List<MissileComponent>();
        for (int i = 0; i < count; i++)
        {
            // Grown in away from the player, then touched: a contact needs the overlap to begin.
            var missile = Rt.Instantiate(Settings.missilePrefab, new Vector3(8f, 0.1f, 8f), Quaternion.Identity);
            missile.Initialize(Game.GetLevelComponent()!.floors[0]);
            Frames(32);
            missile.Node.Position = Player.Node.Position + new Vector3(0f, 0.3f, 0f);
            Frames(1);
            collected.Add(missile);
        }
        // The hop into the slot takes 0.3 s, or 18 frames; with 20 even the missile collected last
        // is ready to fire.
        if (waitReady) Frames(20);
        return collected;
    }

    /// <summary>Places opponent <paramref name="i"/> at <paramref name="distance"/> from the player, <paramref name="degrees"/> off its facing.</summary>
    private void Place(int i, float distance, float degrees)
    {
        // Sine goes to x and cosine to z because the player faces +z: 0 degrees lies straight
        // ahead, and 90 degrees at distance 4 gives (4, 0, 0).
        float r = degrees * Angles.Deg2Rad;
        Ai(i).Node.Position = new Vector3(MathF.Sin(r) * distance, 0f, MathF.Cos(r) * distance);
    }

    [Fact]
    public void Each_opponent_in_range_and_cone_gets_one_fire_per_pass_nearest_first()
    {
        Arm(2);
        Place(0, 5f, 0f);
        Place(1, 3f, 10f);
        Game.StartGame();
        Frames(60);
        Assert.Equal(2, launches.Count);
        // The second opponent is nearer, 3 against 5, so it goes first in spite of its later place
        // in the list.
        Assert.Same(Ai(1), launches[0].missile.GetTargetStickman());
        Assert.Same(Ai(0), launches[1].missile.GetTargetStickman());
    }

    [Theory]
    [InlineData(59f, true)]
    [InlineData(61f, false)]
    [InlineData(170f, false)]
    public void The_cone_is_half_the_stickman_angle_either_side_strictly(float degrees, bool fires)
    {
        // Pins the setting the inline angles rely on: half of 120 is 60, so 59 lies just inside
        // the cone and 61 just outside.
        Assert.Equal(120f, Settings.StickmanAngle);
        Arm(1);
        Place(0, 4f, degrees);
        Game.StartGame();
        Frames(40);
        Assert.Equal(fires ? 1 : 0, launches.Count);
    }

    [Theory]
    [InlineData(EGameState.WIN)]
    [InlineData(EGameState.LOSE)]
    public void Once_a_level_is_won_or_lost_nobody_throws_any_more(EGameState end)
    {
        Arm(1);
        Place(0, 4f, 0f);
        // A ready missile and a target in view are already there, so the game state alone is left
        // to hold the throw back.
        Game.ChangeGameState(end);
        Frames(40);
        Assert.Empty(launches);
    }

    [Fact]
    public void Out_of_the_targeting_radius_nobody_is_fired_at()
    {
        Arm(1);
        Place(0, Settings.DefaultTargetingAreaSize + 1.5f, 0f);
        Game.StartGame();
        Frames(40);
        Assert.Empty(launches);
    }

    [Fact]
    public void Fires_take_the_fire_interval_and_never_overlap()
    {
        Arm(2);
        Place(0, 4f, 0f);
        Game.StartGame();
        double started = Rt.Clock.Time;
        Frames(90);
        Assert.Equal(2, launches.Count);
        // The first launch also waits a full interval, because the missile glides to the fire
        // point before it leaves. The slack is about one frame early and three late.
        Assert.InRange(launches[0].time - started, Settings.PlayerFireInterval - 0.02, Settings.PlayerFireInterval + 0.05);
        Assert.True(launches[1].time - launches[0].time >= Settings.PlayerFireInterval - 1e-6);
    }

    [Fact]
    public void The_earliest_collected_ready_missile_is_fired_first()
    {
        var missiles = Arm(2);
        Place(0, 4f, 0f);
        Game.StartGame();
        Frames(60);
        Assert.Equal(new[] { missiles[0], missiles[1] }, launches.Select(l => l.missile));
    }

    [Fact]
    public void A_missile_still_hopping_in_is_not_fired()
    {
        Game.StartGame();
        // The target is in view before the missile is collected, so only the unfinished hop delays
        // the fire: six frames after the contact, 0.1 s of the 0.3 have gone.
        Place(0, 4f, 0f);
        var missile = Rt.Instantiate(Settings.missilePrefab, new Vector3(8f, 0.1f, 8f), Quaternion.Identity);
        missile.Initialize(Game.GetLevelComponent()!.floors[0]);
        Frames(32);
        missile.Node.Position = Player.Node.Position + new Vector3(0f, 0.3f, 0f);
        Frames(1); // collected just now: the hop takes 0.3 s
        Assert.Single(Player.GetMissiles());
        Frames(5);
        Assert.Empty(launches);
        Frames(40);
        Assert.Single(launches);
    }

    [Fact]
    public void A_dead_opponent_is_skipped()
    {
        Arm(1);
        Place(0, 3f, 0f);
        Place(1, 5f, 0f);
        Ai(0).health = 0;
        Game.StartGame();
        Frames(40);
        Assert.Same(Ai(1), Assert.Single(launches).missile.GetTargetStickman());
    }

    [Fact]
    public void An_opponent_dying_while_its_own_fire_waits_still_has_the_missile_launched_at_it()
    {
        Arm(1);
        Place(0, 3f, 0f);
        Frames(3); // the pass has chosen it and the missile glides to the fire point
        Assert.Empty(launches);
        // Health counts when a pass chooses its targets; a fire already under way keeps its
        // target, unlike the opponent that was dead beforehand in the test above.
        Ai(0).health = 0;
        Frames(30);
        Assert.Same(Ai(0), Assert.Single(launches).missile.GetTargetStickman());
    }

    [Fact]
    public void The_sniper_mode_widens_the_targeting_radius_for_its_duration()
    {
        Arm(2);
        // Halfway between the normal and the sniper radius, so a launch is possible only while the
        // mode lasts; radii of 6 and 12, say, would give 9.
        Place(0, (Settings.DefaultTargetingAreaSize + Settings.UpgradeSniperTargetingAreaSize) / 2f, 0f);
        var sniper = Settings.UpgradePrefabs.First(t => t.Build().GetUpgradeType() == EUpgradeType.SNIPER);
        var upgrade = Rt.Instantiate(sniper, Player.Node.Position, Quaternion.Identity);
        upgrade.Initialize(Game.GetLevelComponent()!.floors[0]);
        Frames(40);
        Assert.True(Player.IsSniper());
        Assert.NotEmpty(launches);
        // Turns the duration into frames and adds five, which together with the 40 already run
        // goes past the end of the mode.
        Frames((int)(Settings.UpgradeSniperDuration / Dt) + 5);
        Assert.False(Player.IsSniper());
    }

    [Fact]
    public void A_launch_completes_its_own_glide_and_leaves_another_stickmans_glide_under_way()
    {
        var missiles = Arm(1);
        // An opponent mid-glide: a tween under that opponent's own fire id moving one of its missiles.
        var other = Ai(1);
        var start = new Vector3(0f, 0f, 3f);
        var gliding = Rt.Instantiate(Settings.missilePrefab, other.m_fireSlotRoot.Position + start, Quaternion.Identity);
        gliding.Node.SetParent(other.m_fireSlotRoot, keepWorldPlacement: true);
        Rt.Tweens.Sequence().Append(gliding.Node.TweenLocalPosition(Vector3.Zero, 10f)).SetId(other.FireTweenId);
        Place(0, 4f, 0f);
        Frames(25); // the player's fire launches after the fire interval
        Assert.Single(launches);
        Assert.Same(missiles[0], launches[0].missile);
        Assert.False(Rt.Tweens.IsActive(Player.FireTweenId));
        Assert.True(Rt.Tweens.IsActive(other.FireTweenId));
        // After 25 frames of a ten-second glide the missile must be strictly between its ends: at
        // 0 the player's launch would have completed this glide too, at 3 it would never have
        // moved.
        Assert.InRange(gliding.Node.LocalPosition.Z, 0.1f, 2.99f);
        Assert.NotEqual(Player.FireTweenId, other.FireTweenId);
    }

    public enum FireFailure { LaunchListener, GlideCompletion }

    [Theory]
    [InlineData(FireFailure.LaunchListener)]
    [InlineData(FireFailure.GlideCompletion)]
    public void A_fire_that_fails_part_way_leaves_the_stickman_able_to_fire_again(FireFailure failure)
    {
        bool failed = false;
        // Throws on its first call and does nothing afterwards, so one fire breaks and the next
        // can show whether the stickman has recovered.
        void FailOnce()
        {
            if (failed) return;
            failed = true;
            throw new InvalidOperationException("the fire failed part-way");
        }
        Arm(2);
        if (failure == FireFailure.LaunchListener)
            EventService.AddListener<MissileLaunchedEvent>(_ => FailOnce());
        else // a glide under way with the player's fire id: the first launch completes it
            Rt.Tweens.Sequence().AppendInterval(10f).OnComplete(FailOnce).SetId(Player.FireTweenId);
        Place(0, 4f, 0f);
        Game.StartGame();
        Frames(90);
        Assert.True(failed);
        // The exception is caught and logged on the way, not thrown out of Frames, so the log is
        // where the test finds it.
        Assert.Contains(LogLines, line => line.Contains("the fire failed part-way"));
        // Both missiles count as launched, the one whose fire failed included.
        Assert.Equal(2, launches.Count);
    }
}
