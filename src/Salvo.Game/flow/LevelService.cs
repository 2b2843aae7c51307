using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;

namespace KESTREL;

/// <summary>
/// Chooses, opens, advances and retries levels. Its only state is the level counter in the preference store:
/// the level for counter c is the catalogue entry whose id is c mod N; events carry the one-based c + 1.
/// The counter stops at <see cref="int.MaxValue"/>: a win there replays that level instead of wrapping round
/// to a negative counter that selects nothing.
/// </summary>
public static class LevelService
{
    /// <summary>Opens the level selected by the stored counter.</summary>
    public static void InitializeLevel()
    {
        int c = GetCachedLevel(0);
        var level = Find(c);
        if (level is null)
        {
            ErrorService.DispatchError($"Target Level is null! ID: {c}", false);
            return;
        }
        EventService.DispatchEvent(new LevelStartEvent { Id = Following(c) });
        LoadLevel(level.SceneName, LoadSceneMode.Single);
    }

    /// <summary>The current level was won: reports it, advances and stores the counter, opens the next level.</summary>
    public static void NextLevel(int score)
    {
        int c = GetCachedLevel(0);
        int nextLevelId = Following(c);
        var target = Find(nextLevelId);
        var previous = Find(c);
        if (target is null)
        {
            ErrorService.DispatchError($"Target Level is null! ID: {nextLevelId}", false);
            return;
        }
        if (previous is null)
        {
            ErrorService.DispatchError($"Previous Level is null! ID: {c}", false);
            return;
        }
        var done = new LevelDoneEvent { Id = Following(c), Score = score };
        Runtime.CurrentFor(nameof(LevelService)).Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, nextLevelId);
        EventService.DispatchEvent(done);
        InitializeLevel();
    }

    /// <summary>The current level was lost: reports it and opens the same level again.</summary>
    public static void RetryLevel(int score)
    {
        int c = GetCachedLevel(0);
        if (Find(c) is null)
        {
            ErrorService.DispatchError($"Target Level is null! ID: {c}", false);
            return;
        }
        EventService.DispatchEvent(new LevelFailedEvent { Id = Following(c), Score = score });
        InitializeLevel();
    }

    /// <summary>Starts loading a scene and returns; the load is polled every 100 ms of real time until it is done.</summary>
    public static void LoadLevel(string name, LoadSceneMode loadSceneMode) =>
        LoadLevelAsync(name, loadSceneMode).Forget(Runtime.CurrentFor(nameof(LevelService)).Log);

    private static async Task LoadLevelAsync(string name, LoadSceneMode mode)
    {
        var runtime = Runtime.CurrentFor(nameof(LevelService));
        try
        {
            var operation = runtime.Scenes.LoadAsync(name, mode);
            while (!operation.IsDone)
            {
                EventService.DispatchEvent(new LoadLevelProgressEvent { Name = name, Progress = operation.Progress });
                await runtime.Tasks.DelayRealtime(CommonTypes.DEFAULT_THREAD_SLEEP_MS / 1000f);
            }
            if (operation.Error is { } error) throw error;
            EventService.DispatchEvent(new LoadLevelEvent { Name = name });
        }
        catch (Exception e)
        {
            ErrorService.DispatchError(e.Message, false);
        }
    }

    /// <summary>
    /// Unloads a loaded scene, with progress events every 100 ms of real time and an
    /// <see cref="UnLoadLevelEvent"/> when it is gone; failures are reported as errors.
    /// </summary>
    public static void UnLoadLevel(string name) => UnLoadLevelAsync(name).Forget(Runtime.CurrentFor(nameof(LevelService)).Log);

    private static async Task UnLoadLevelAsync(string name)
    {
        var runtime = Runtime.CurrentFor(nameof(LevelService));
        var unloaded = new UnLoadLevelEvent { Name = name };
        try
        {
            var operation = runtime.Scenes.UnloadAsync(name);
            while (!operation.IsDone)
            {
                EventService.DispatchEvent(new UnLoadLevelProgressEvent { Name = name, Progress = operation.Progress });
                await runtime.Tasks.DelayRealtime(CommonTypes.DEFAULT_THREAD_SLEEP_MS / 1000f);
            }
            if (operation.Error is { } error) throw error;
            EventService.DispatchEvent(unloaded);
        }
        catch (Exception e)
        {
            ErrorService.DispatchError(e.Message, false);
        }
    }

    /// <summary>The level being played: the running match's (which may be made in memory), else the one the stored counter selects, or null.</summary>
    public static Level? GetCurrentLevel() => RunningMatch() is { } match ? match.Level : Find(GetCachedLevel(0));

    /// <summary>The settings being played: the running match's, else the boot manager's.</summary>
    public static GameSettings GetGameSettings() => RunningMatch() is { } match ? match.Settings : BootstrapManager.Instance.GetGameSettings();

    private static Match? RunningMatch() => GameManager.HasInstance ? GameManager.Instance.Match : null;

    /// <summary>Whether a loaded scene has exactly this name.</summary>
    public static bool IsLevelLoaded(string name)
    {
        foreach (var scene in Runtime.CurrentFor(nameof(LevelService)).Scenes.Loaded)
            if (string.Equals(scene.Name, name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The stored counter plus <paramref name="offset"/>.</summary>
    public static int GetCachedLevel(int offset) =>
        Runtime.CurrentFor(nameof(LevelService)).Preferences.GetInt(CommonTypes.LEVEL_ID_DATA_KEY) + offset;

    /// <summary>The catalogue's length; 0 when no settings are loaded.</summary>
    public static int GetLevelCount() =>
        RunningMatch() is { } match ? match.Settings.Levels.Length :
        BootstrapManager.HasInstance && BootstrapManager.Instance.m_gameSettings is { } settings ? settings.Levels.Length : 0;

    /// <summary>The one-based loop through the catalogue that the stored counter is in.</summary>
    public static int GetCurrentLoop() => RunningMatch() is { } match ? match.Loop : LevelLoop.Of(GetCachedLevel(0), GetLevelCount());

    /// <summary>c + 1, held at <see cref="int.MaxValue"/>.</summary>
    private static int Following(int c) => c == int.MaxValue ? c : c + 1;

    /// <summary>The single level whose id is c mod N (none for a negative c or an empty catalogue); a repeated id fails.</summary>
    private static Level? Find(int c)
    {
        var levels = BootstrapManager.Instance.GetGameSettings().Levels;
        int totalLevelCount = levels.Length;
        if (totalLevelCount == 0) return null;
        int id = c % totalLevelCount;
        Level? found = null;
        foreach (var level in levels)
        {
            if (level.Id != id) continue;
            if (found is not null) throw new InvalidOperationException($"The level catalogue repeats the id {id}");
            found = level;
        }
        return found;
    }
}
