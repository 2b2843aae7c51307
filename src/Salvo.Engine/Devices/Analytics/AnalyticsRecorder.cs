namespace Salvo.Engine;

/// <summary>
/// Analytics kept in memory as the lines the file sink would write, without their time: what tests read, and
/// where a replay's reports go, since a replay is not play to be counted again.
/// </summary>
public sealed class AnalyticsRecorder : IAnalytics
{
    public List<string> Reports { get; } = new();

    public void LevelStarted(string level) => Reports.Add($"level_started {level}");

    public void LevelFinished(bool completed, float score, string level) =>
        Reports.Add($"level_finished completed={(completed ? "true" : "false")} score={AnalyticsLine.Score(score)} {level}");
}
