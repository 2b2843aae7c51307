using System.Globalization;
using System.Text;
using Salvo.Engine;

namespace KESTREL;

/// <summary>
/// Reports level starts and ends, heard on the event bus, to the device's analytics, and logs each report.
/// Level names count levels played ("level_4" after a three-level catalogue), not catalogue entries.
/// </summary>
public class AnalyticsManager : Singleton<AnalyticsManager>
{
    public const string LEVEL_NAME_FORMAT = "level_{0}";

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
        World.Analytics.LevelStarted(LevelName(e.Id));
        World.Log.Info($"Level Started. ID : {e.Id}");
    }

    public void OnLevelDone(LevelDoneEvent e)
    {
        World.Analytics.LevelFinished(true, e.Score, LevelName(e.Id));
        World.Log.Info($"Level Done. ID : {e.Id}");
    }

    public void OnLevelFailed(LevelFailedEvent e)
    {
        World.Analytics.LevelFinished(false, e.Score, LevelName(e.Id));
        World.Log.Info($"Level Failed. ID : {e.Id}");
    }

    private static string LevelName(int id) => string.Format(CultureInfo.InvariantCulture, LevelNameFormat, id);
}
