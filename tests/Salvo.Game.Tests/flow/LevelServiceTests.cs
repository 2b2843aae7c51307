/*
 * Tests how LevelService turns the stored counter into a level, opens and closes level scenes, and
 * reports each step. Catalogue sets how many frames a scene load takes and then the level ids;
 * Counter stores the starting counter. Events records the reports as text in order, so most tests
 * compare the whole sequence, and frames must be run for a load to finish.
 */
using KESTREL;

namespace Salvo.Game.Tests.flow;

public class LevelServiceTests : FlowTestBase
{
    /// <summary>
    /// The id is the counter modulo the catalogue size, while the number shown is the counter plus
    /// one: 5 gives 5 mod 3 = 2, scene S2, number 6.
    /// </summary>
    [Theory]
    [InlineData(0, "S0", 1)]
    [InlineData(5, "S2", 6)]   // wraps over the catalogue; the number keeps growing
    [InlineData(9, "S0", 10)]
    public void The_stored_counter_selects_the_level_modulo_the_catalogue(int counter, string scene, int number)
    {
        Catalogue(1, 0, 1, 2);
        Counter(counter);
        LevelService.InitializeLevel();
        Frames(8); // the next poll, 100 ms later, sees the load done
        Assert.Equal(new[] { $"start {number}", $"progress {scene}", $"loaded {scene}" }, Events);
        Assert.Equal(new[] { scene }, LoadedScenes);
        Assert.Equal(counter % 3, LevelService.GetCurrentLevel()!.Id);
    }

    [Fact]
    public void A_negative_counter_selects_nothing()
    {
        Catalogue(1, 0, 1, 2);
        Counter(-1);
        LevelService.InitializeLevel();
        Frames(2);
        // In C#, -1 % 3 is -1, the id reported here; it is not wrapped round to the last level.
        Assert.Equal(new[] { "error Target Level is null! ID: -1" }, Events);
        Assert.Null(LevelService.GetCurrentLevel());
    }

    [Fact]
    public void NextLevel_reports_stores_then_opens_the_next_level()
    {
        Catalogue(1, 0, 1, 2);
        Counter(2);
        LevelService.NextLevel(0);
        Frames(8);
        // The finished level has number 2 + 1 = 3, and the counter is already 3 in that report.
        // The next level is 3 mod 3 = 0, so S0 opens again as number 4.
        Assert.Equal(new[] { "done 3 0 counter 3", "start 4", "progress S0", "loaded S0" }, Events);
        Assert.Equal(3, LevelService.GetCachedLevel(0));
    }

    [Theory]
    [InlineData(int.MaxValue - 1, "S1")] // the last step up: (2^31 - 1) mod 3 = 1
    [InlineData(int.MaxValue, "S1")]     // held there: the same level again
    public void The_counter_stops_at_its_largest_value_and_a_win_there_replays_that_level(int counter, string scene)
    {
        Catalogue(1, 0, 1, 2);
        Counter(counter);
        // The second win starts from the largest value in both rows, so it checks that the counter
        // neither overflows nor moves. The level number, normally one higher, is held at the same
        // limit.
        for (int win = 0; win < 2; win++)
        {
            Events.Clear();
            LevelService.NextLevel(0);
            Frames(8);
            Assert.Equal(new[] { $"done {int.MaxValue} 0 counter {int.MaxValue}", $"start {int.MaxValue}", $"progress {scene}", $"loaded {scene}" }, Events);
            Assert.Equal(int.MaxValue, LevelService.GetCachedLevel(0));
        }
        LevelService.RetryLevel(0);
        Frames(8);
        Assert.Contains($"failed {int.MaxValue} 0", Events);
        Assert.DoesNotContain(Events, e => e.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void RetryLevel_reports_and_opens_the_same_level_with_the_counter_unchanged()
    {
        Catalogue(1, 0, 1, 2);
        Counter(4);
        LevelService.RetryLevel(0);
        Frames(8);
        Assert.Equal(new[] { "failed 5 0", "start 5", "progress S1", "loaded S1" }, Events);
        Assert.Equal(4, LevelService.GetCachedLevel(0));
    }

    /// <summary>
    /// With ids 0 and 2 the next id is 1 mod 2 = 1, which is absent. With 1 and 2 the target exists
    /// but the level just played, 0, does not. The empty catalogue lacks both and reports only the
    /// target, and its id is given without a modulo.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0, "error Target Level is null! ID: 1")]   // empty catalogue
    [InlineData(new[] { 0, 2 }, 0, "error Target Level is null! ID: 1")] // the next id is missing
    [InlineData(new[] { 1, 2 }, 0, "error Previous Level is null! ID: 0")]
    public void NextLevel_without_a_target_or_previous_level_reports_and_keeps_the_counter(int[] ids, int counter, string expected)
    {
        Catalogue(1, ids);
        Counter(counter);
        LevelService.NextLevel(0);
        Frames(2);
        Assert.Equal(new[] { expected }, Events);
        Assert.Equal(counter, LevelService.GetCachedLevel(0));
        Assert.DoesNotContain(LoadedScenes, n => n.StartsWith('S'));
    }

    [Fact]
    public void An_empty_catalogue_opens_nothing_and_a_missing_retry_target_is_reported()
    {
        Catalogue(1);
        LevelService.InitializeLevel();
        LevelService.RetryLevel(0);
        // No frames are run: both errors are reported during the calls themselves.
        Assert.Equal(new[] { "error Target Level is null! ID: 0", "error Target Level is null! ID: 0" }, Events);
    }

    /// <summary>
    /// Unlike a missing level, a duplicate id is thrown to the caller and not reported as an event.
    /// </summary>
    [Fact]
    public void A_repeated_id_fails_the_caller()
    {
        Catalogue(1, 0, 0, 1);
        Assert.Throws<InvalidOperationException>(() => LevelService.InitializeLevel());
    }

    [Fact]
    public void A_load_done_before_its_first_poll_sends_no_progress()
    {
        Catalogue(0, 0, 1);
        LevelService.InitializeLevel();
        Frames(2);
        Assert.Equal(new[] { "start 1", "loaded S0" }, Events);
    }

    [Fact]
    public void A_slow_load_is_polled_every_100_ms_of_real_time_even_when_the_game_is_paused()
    {
        Catalogue(30, 0);
        Rt.Clock.TimeScale = 0f;
        LevelService.InitializeLevel();
        // 29 frames are about 483 ms, just short of the sixth poll; two more reach about 517 ms
        // and pass it. Time scale is zero, so polling on game time would never get this far.
        Frames(29);
        // A 30-frame load at 1/60 s: polls at 0, 100, 200, 300 and 400 ms, then the poll at 500 ms finds it done.
        Assert.Equal(new[] { "start 1", "progress S0", "progress S0", "progress S0", "progress S0", "progress S0" }, Events);
        Frames(2);
        Assert.Equal("loaded S0", Events[^1]);
        Assert.Equal(7, Events.Count);
    }

    [Fact]
    public void An_unloadable_scene_is_one_error_and_no_load_event()
    {
        var settings = Catalogue(1, 0);
        settings.Levels[0].SceneName = "Nowhere";
        LevelService.InitializeLevel();
        Frames(5);
        // The start is announced before the load is attempted, so it stands even though the load
        // fails.
        Assert.Equal(2, Events.Count);
        Assert.Equal("start 1", Events[0]);
        Assert.StartsWith("error Scene 'Nowhere'", Events[1]);
    }

    [Fact]
    public void UnLoadLevel_removes_the_named_scene_and_reports_when_it_is_gone()
    {
        Catalogue(1, 0);
        Rt.Scenes.LoadNow("S0");
        // Loaded additively so that S0 remains after S1 is removed.
        Rt.Scenes.LoadNow("S1", Salvo.Engine.SceneGraph.LoadSceneMode.Additive);
        Assert.True(LevelService.IsLevelLoaded("S1"));
        // Scene names are matched by case.
        Assert.False(LevelService.IsLevelLoaded("s1"));
        LevelService.UnLoadLevel("S1");
        Frames(8);
        Assert.Equal(new[] { "unload progress S1", "unloaded S1" }, Events);
        Assert.Equal(new[] { "S0" }, LoadedScenes);
        LevelService.UnLoadLevel("S1");
        Assert.StartsWith("error Scene 'S1' is not loaded", Events[^1]);
    }
}
