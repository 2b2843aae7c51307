/*
 * Checks short-lived effects by reading them at chosen frames: the hit flash, fading names and
 * bars, stacked pickup texts, and the slow motion after the last kill. The constructor starts the
 * game, and each test then triggers one effect by damage or a direct call. Frame counts are set on
 * either side of the moment an effect should end, at 60 frames a second.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Time;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.characters;

public class FeedbackTests : LevelSceneTestBase
{
    public FeedbackTests()
    {
        Game.StartGame();
        Frames(1);
    }

    private AIComponent Rival => Game.GetAllAIOnWorld()[0];

    /// <summary>
    /// Deals single points until death, so the stickman must be able to take damage, or the loop
    /// would not end.
    /// </summary>
    private void KillOutright(StickmanComponent stickman)
    {
        while (!stickman.IsDeath()) stickman.Damage(1);
    }

    [Fact]
    public void A_struck_stickman_flashes_white_for_a_tenth_of_a_second_and_its_bar_pulses_back_to_size()
    {
        var rival = Rival;
        var renderer = rival.GetRenderer()!;
        var panel = rival.m_healthPanel!;
        var size = panel.LocalScale;
        rival.Damage(1);
        // Three frames are 0.05 seconds, inside the flash; the five that follow bring it to about
        // 0.13, just past it.
        Frames(3);
        Assert.Equal(1f, renderer.Flash);
        Assert.True(panel.LocalScale.X > size.X * 1.1f, $"the bar is {panel.LocalScale.X} wide mid-pulse");
        Frames(5);
        Assert.Equal(0f, renderer.Flash);
        Frames(20);
        Assert.Equal(size.X, panel.LocalScale.X, 3);
    }

    /// <summary>
    /// The fade is even: 3 frames are a sixth of 0.3 seconds and leave about 0.83, 9 frames leave
    /// 0.5, and 19 are past the end.
    /// </summary>
    [Theory]
    [InlineData(3, 0.75f, 0.95f)]
    [InlineData(9, 0.4f, 0.6f)]
    [InlineData(19, 0f, 0f)]
    public void A_dead_stickmans_name_and_bar_fade_out_over_three_tenths_of_a_second(int frames, float low, float high)
    {
        var rival = Rival;
        KillOutright(rival);
        Frames(frames);
        Assert.InRange(rival.m_nameLabel!.Color.A, low, high);
        Assert.InRange(rival.m_healthFillImage!.Color.A, low, high);
    }

    [Fact]
    public void The_living_keep_their_name_and_bar()
    {
        KillOutright(Rival);
        Frames(30);
        var other = Game.GetAllAIOnWorld()[1];
        Assert.Equal(1f, other.m_nameLabel!.Color.A);
        Assert.Equal(1f, other.m_healthFillImage!.Color.A);
    }

    [Fact]
    public void Floating_texts_of_fast_pickups_stack_upwards_and_never_overlap()
    {
        var player = Game.GetPlayerComponent();
        var slot = player.m_floatingTextSlot!;
        for (int i = 0; i < 3; i++)
        {
            player.PrintFloatingText("+1");
            Frames(4);
        }
        for (int frame = 0; frame < 40; frame++)
        {
            // Sorted by height, only neighbours need comparing, and the count shows that no text
            // has vanished yet.
            var heights = slot.Children.Select(c => c.LocalPosition.Y).OrderBy(y => y).ToArray();
            Assert.Equal(3, heights.Length);
            for (int k = 1; k < heights.Length; k++)
                Assert.True(heights[k] - heights[k - 1] >= PlayerComponent.FLOATING_TEXT_SPACING - 1e-3f, $"frame {frame}: texts at {string.Join(", ", heights)}");
            Frames(1);
        }
    }

    /// <summary>
    /// 0.6 seconds are 36 frames, so 35 and 37 straddle the end. Frames count real time here;
    /// measured in slowed time the effect would last longer.
    /// </summary>
    [Theory]
    [InlineData(1, WinSlowMotion.TIME_SCALE)]
    [InlineData(35, WinSlowMotion.TIME_SCALE)]
    [InlineData(37, 1f)]
    [InlineData(120, 1f)]
    public void The_last_kill_wins_at_once_and_slows_game_time_for_six_tenths_of_a_second_of_real_time(int frames, float scale)
    {
        foreach (var ai in Game.GetAllAIOnWorld()) KillOutright(ai);
        // The win is announced inside the last kill, as without the slow motion.
        Assert.Equal(EGameState.WIN, Game.GetGameState());
        Assert.Equal(EGameState.WIN, States[^1]);
        Frames(frames);
        Assert.Equal(scale, Rt.Clock.TimeScale);
    }

    [Fact]
    public void A_level_left_in_slow_motion_leaves_the_next_at_full_speed()
    {
        foreach (var ai in Game.GetAllAIOnWorld()) KillOutright(ai);
        // Only three frames pass in all, far fewer than the slow motion lasts, so full speed must
        // come from changing the level.
        Frames(1);
        Rt.Scenes.LoadNow(SceneAuthoring.LevelScene);
        Frames(2);
        Assert.Equal(1f, Rt.Clock.TimeScale);
    }
}
