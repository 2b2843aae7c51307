using System.Text;
using System.Text.Json;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Tasks;
using Salvo.Engine.Time;

namespace Salvo;

/// <summary>
/// What a run did, written with --report at exit: the state at exit, totals over the run, one result per
/// level that ended, every reported error, and what the engine held alive when the last level went live
/// (the end of the frame in which the game entered STAND_BY).
/// </summary>
public sealed class RunReport : IDisposable
{
    private readonly Runtime runtime;
    private readonly EventBus bus;
    private readonly List<(int levelId, string result, double seconds)> results = new();
    private readonly List<string> errors = new();
    private double levelStartedAt;
    private LiveCounts live;

    public RunReport(Runtime runtime)
    {
        this.runtime = runtime;
        // The runtime's own bus, whichever runtime is current on the thread now.
        bus = EventBus.Of(runtime);
        bus.AddListener<ErrorEvent>(OnError);
        bus.AddListener<GameStateChangedEvent>(OnGameStateChanged);
        bus.AddListener<LevelStartEvent>(OnLevelStart);
        bus.AddListener<MissileLaunchedEvent>(OnLaunched);
        bus.AddListener<MissileStruckEvent>(OnStruck);
    }

    private void OnLaunched(MissileLaunchedEvent e) => MissilesFired++;
    private void OnStruck(MissileStruckEvent e) => Hits++;

    public long Frames { get; set; }
    public int MissilesFired { get; set; }
    public int Hits { get; set; }
    public IReadOnlyList<string> Errors => errors;

    private void OnError(ErrorEvent e) => errors.Add(e.Message);

    private void OnLevelStart(LevelStartEvent e) => levelStartedAt = runtime.Clock.Time;

    private void OnGameStateChanged(GameStateChangedEvent e)
    {
        if (e.GameState == EGameState.STARTED) levelStartedAt = runtime.Clock.Time;
        if (e.GameState == EGameState.STAND_BY) TakeLiveCounts().Forget(runtime.Log);
        if (e.GameState is EGameState.WIN or EGameState.LOSE)
            results.Add((LevelService.GetCurrentLevel()?.Id ?? -1, e.GameState.ToString(), runtime.Clock.Time - levelStartedAt));
    }

    // At the end of the frame the level went live: the interface builds its leaderboard inside the same
    // announcement, after this report has heard it.
    private async Task TakeLiveCounts()
    {
        await runtime.Tasks.EndOfFrame();
        live = LiveCounts.Take(runtime);
    }

    public void Write(string path)
    {
        // The managers read below are this run's, even when another runtime is current on the thread.
        using var scope = runtime.Enter();
        var state = GameManager.HasInstance ? GameManager.Instance.GetGameState() : EGameState.NONE;
        var level = BootstrapManager.HasInstance && BootstrapManager.Instance.m_gameSettings is not null ? LevelService.GetCurrentLevel() : null;
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("frames", Frames);
            json.WriteNumber("gameTime", Math.Round(runtime.Clock.Time, 4));
            json.WriteNumber("levelCounter", runtime.Preferences.GetInt(CommonTypes.LEVEL_ID_DATA_KEY));
            json.WriteNumber("levelId", level?.Id ?? -1);
            json.WriteString("gameState", state.ToString());
            json.WriteStartArray("stickmen");
            if (GameManager.HasInstance && state != EGameState.NONE)
            {
                foreach (var stickman in GameManager.Instance.GetAllStickmanOnWorld())
                {
                    json.WriteStartObject();
                    json.WriteString("name", stickman.GetDisplayName());
                    json.WriteBoolean("isPlayer", stickman is PlayerComponent);
                    json.WriteNumber("health", stickman.GetHealth());
                    json.WriteEndObject();
                }
            }
            json.WriteEndArray();
            json.WriteNumber("missilesFired", MissilesFired);
            json.WriteNumber("hits", Hits);
            json.WriteNumber("batches", runtime.Render.PeakBatchCount);
            WriteSounds(json);
            json.WriteStartObject("live");
            json.WriteNumber("nodes", live.Nodes);
            json.WriteNumber("listeners", live.Listeners);
            json.WriteNumber("tweens", live.Tweens);
            json.WriteNumber("tasks", live.Tasks);
            json.WriteEndObject();
            json.WriteStartArray("results");
            foreach (var (levelId, result, seconds) in results)
            {
                json.WriteStartObject();
                json.WriteNumber("levelId", levelId);
                json.WriteString("result", result);
                json.WriteNumber("seconds", Math.Round(seconds, 4));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteStartArray("errors");
            foreach (var error in errors) json.WriteStringValue(error);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        File.WriteAllBytes(path, buffer.ToArray());
    }

    /// <summary>Per key of the sound table, the plays asked of its clips (muted or not, heard or dropped by the voice limit).</summary>
    private void WriteSounds(Utf8JsonWriter json)
    {
        json.WriteStartObject("sounds");
        if (SoundManager.HasInstance)
        {
            foreach (var sound in SoundManager.Instance.Sounds)
            {
                int plays = 0;
                foreach (var clip in sound.Clips.Distinct())
                    if (clip is not null) plays += runtime.Audio.PlaysOf(clip);
                json.WriteNumber(sound.Tag, plays);
            }
        }
        json.WriteEndObject();
    }

    public void Dispose()
    {
        bus.RemoveListener<ErrorEvent>(OnError);
        bus.RemoveListener<GameStateChangedEvent>(OnGameStateChanged);
        bus.RemoveListener<LevelStartEvent>(OnLevelStart);
        bus.RemoveListener<MissileLaunchedEvent>(OnLaunched);
        bus.RemoveListener<MissileStruckEvent>(OnStruck);
    }
}
