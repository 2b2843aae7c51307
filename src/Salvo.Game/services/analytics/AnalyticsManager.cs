using System.Globalization;
using System.Text;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Analytics;

namespace KESTREL;

/// <summary>
/// Reports level starts and ends, heard on the event bus, to the device's analytics, and logs each report.
/// Level names count levels played ("level_4" after a three-level catalogue), not catalogue entries.
/// </summary>
public class AnalyticsManager : Singleton<AnalyticsManager>
{
    public const string LEVEL_NAME_FORMAT = "level_{0}";

    /// <summary>The events reported, with a "level" field; a finished level adds "completed" and "score" before it.</summary>
    public const string LevelStarted = "level_started", LevelFinished = "level_finished";

    private static readonly CompositeFormat LevelNameFormat = CompositeFormat.Parse(LEVEL_NAME_FORMAT);

    protected override void OnCreate()
    {
        EventService.AddListener<LevelStartEvent>(OnLevelStart);
        EventService.AddListener<LevelDoneEvent>(OnLevelDone);
        EventService.AddListener<LevelFailedEvent>(OnLevelFailed);
        base.OnCreate();
    }

    protected override void OnDestroyed()
    {
        EventService.RemoveListener<LevelStartEvent>(OnLevelStart);
        EventService.RemoveListener<LevelDoneEvent>(OnLevelDone);
        EventService.RemoveListener<LevelFailedEvent>(OnLevelFailed);
        base.OnDestroyed();
    }

    public void OnLevelStart(LevelStartEvent e)
    {
        World.Analytics.Report(LevelStarted, AnalyticsField.Of("level", LevelName(e.Id)));
        World.Log.Info($"Level Started. ID : {e.Id}");
    }

    public void OnLevelDone(LevelDoneEvent e)
    {
        ReportFinished(true, e.Score, e.Id);
        World.Log.Info($"Level Done. ID : {e.Id}");
    }

    public void OnLevelFailed(LevelFailedEvent e)
    {
        ReportFinished(false, e.Score, e.Id);
        World.Log.Info($"Level Failed. ID : {e.Id}");
    }

    private void ReportFinished(bool completed, float score, int id) =>
        World.Analytics.Report(LevelFinished, AnalyticsField.Of("completed", completed), AnalyticsField.Of("score", score), AnalyticsField.Of("level", LevelName(id)));

    private static string LevelName(int id) => string.Format(CultureInfo.InvariantCulture, LevelNameFormat, id);
}
