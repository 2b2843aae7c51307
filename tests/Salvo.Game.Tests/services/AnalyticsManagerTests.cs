/*
 * Drives the level flow through LevelService and compares what reaches the analytics device, and
 * the log lines that start with "Level ", with exact expected lists. The constructor puts a
 * recorder in as the analytics device before it creates the AnalyticsManager, so reports land in
 * the recorder from the first level on. The comparisons keep order: a level's end must be reported
 * before the start of the next.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices.Analytics;
using Salvo.Engine.SceneGraph;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.services;

/// <summary>The reports the analytics manager makes of the level flow, and its log lines.</summary>
public class AnalyticsManagerTests : FlowTestBase
{
    private readonly AnalyticsRecorder analytics = new();

    public AnalyticsManagerTests()
    {
        Rt.Analytics = analytics;
        Catalogue(1, 0, 1, 2);
        using var _ = Rt.Enter();
        Rt.CreateNode("analytics").AddComponent(new AnalyticsManager());
    }

    private string[] LevelLines => LogLines.Where(l => l.StartsWith("Level ", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData(0, "next", "level_finished completed=true score=0.0 level=level_1", "level_started level=level_2", "Level Done. ID : 1", "Level Started. ID : 2")]
    [InlineData(2, "next", "level_finished completed=true score=0.0 level=level_3", "level_started level=level_4", "Level Done. ID : 3", "Level Started. ID : 4")]
    [InlineData(2, "retry", "level_finished completed=false score=0.0 level=level_3", "level_started level=level_3", "Level Failed. ID : 3", "Level Started. ID : 3")]
    [InlineData(7, "next", "level_finished completed=true score=0.0 level=level_8", "level_started level=level_9", "Level Done. ID : 8", "Level Started. ID : 9")]
    public void A_finished_level_is_reported_then_the_level_opened_after_it_and_names_count_past_the_catalogue(
        int counter, string button, string finished, string started, string finishedLine, string startedLine)
    {
        // The counter counts from zero and the reports from one: with counter 2, "next" finishes
        // level_3 and opens level_4, while "retry" fails level_3 and starts level_3 again.
        Counter(counter);
        if (button == "next") LevelService.NextLevel(0);
        else LevelService.RetryLevel(0);
        Assert.Equal(new[] { finished, started }, analytics.Reports);
        Assert.Equal(new[] { finishedLine, startedLine }, LevelLines);
    }

    [Fact]
    public void A_fresh_start_reports_level_1_and_a_destroyed_manager_reports_nothing_more()
    {
        LevelService.InitializeLevel();
        Assert.Equal(new[] { "level_started level=level_1" }, analytics.Reports);
        Assert.Equal(new[] { "Level Started. ID : 1" }, LevelLines);

        using (Rt.Enter()) Rt.Destroy(AnalyticsManager.Instance.Node);
        // A frame passes before the retry, so the check doesn't rely on the manager going at the
        // very moment of the call.
        Frames(1);
        LevelService.RetryLevel(0);
        // The one report left is the start of level 1; a live manager would have added two more
        // for the retry.
        Assert.Single(analytics.Reports);
    }
}
