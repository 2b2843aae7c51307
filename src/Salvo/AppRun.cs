using System.Globalization;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Analytics;
using Salvo.Engine.Diagnostics;
using Salvo.Engine.Input;
using Salvo.Engine.Input.Replay;
using Salvo.Engine.Raylib;
using Salvo.Engine.SceneGraph;

namespace Salvo;

/// <summary>
/// The steps of one run of the executable, in the order <see cref="App.Run"/> takes them. A step returns null to
/// go on, or the run's exit code. Everything a step opens is closed when the run is disposed, last opened first.
/// </summary>
internal sealed class AppRun(TextWriter stdout, TextWriter stderr) : IDisposable
{
    private readonly StartupTimeline startup = new();
    private readonly Stack<IDisposable> opened = new();

    private CommandLine options = null!;
    private string dataDir = "", contentDir = "", contentHash = "", sceneName = "";
    private ContentRegistry registry = null!;
    private GameSettings settings = null!;
    private Replay? replay;
    private Preferences? replayPreferences;
    private Log log = null!;
    private Preferences preferences = null!;
    private InputBindings bindings = InputBindings.Defaults;
    private string? damagedFont;
    private SeededRandom random = null!;
    private float fixedDelta;
    private System.Numerics.Vector2 recordedScreen;
    private RaylibBackend? window;
    private WindowUnavailableException? noWindow;
    private bool windowFirst;
    private IBackend backend = null!;
    private Runtime runtime = null!;
    private WavFileOutput? audioFile;
    private RunReport report = null!;
    private ReplayWriter? recorder;
    private ReplayHeader recordingHeader = null!;
    private QuitSignals signals = null!;

    private T Open<T>(T resource) where T : IDisposable?
    {
        if (resource is not null) opened.Push(resource);
        return resource;
    }

    /// <summary>The options, checked before anything is read or written; --help and --version answer here.</summary>
    public int? ReadOptions(IReadOnlyList<string> args)
    {
        try
        {
            options = CommandLine.Parse(args);
            dataDir = DataFolder.Resolve(App.Name, options.DataDir);
            if (!options.Help && !options.Version)
            {
                if (options.Scene is { } scene && !App.KnownScenes.Contains(scene)) throw App.UnknownScene(scene);
                foreach (var (file, option) in options.OutputFiles) OutputFile.Check(file, option, DataFolder.OwnFiles(App.Name, dataDir));
                var (runFiles, named) = App.RunFiles(options);
                OutputFile.CheckDistinct(runFiles, named);
            }
        }
        catch (UsageException e)
        {
            return App.BadOption(e, stderr);
        }
        if (options.Help)
        {
            stdout.Write(HelpText.Full);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine($"salvo {App.GameVersion}");
            return 0;
        }
        return null;
    }

    /// <summary>Content comes first: a game that cannot be played must not touch the player's data.</summary>
    public int? ReadContent()
    {
        contentDir = App.ContentFolder(options);
        registry = StandardRegistry.Create();
        // A plain start in the window reads the content on a worker while the window opens: the first frame
        // needs both, and neither needs the other. The window touches none of the player's data.
        windowFirst = !options.Headless && options.BalanceRuns is null && options.ReplayFile is null;
        var reading = windowFirst ? Task.Run(Read) : null;
        if (windowFirst)
        {
            damagedFont = ContentFonts.Damaged(contentDir);
            try
            {
                window = Open(NewWindow(options.Width, options.Height));
            }
            catch (WindowUnavailableException e)
            {
                noWindow = e;
            }
        }
        try
        {
            settings = reading?.GetAwaiter().GetResult() ?? Read();
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"salvo: the content in '{contentDir}' cannot be played:");
            foreach (var problem in e.Problems) stderr.WriteLine(problem);
            return 1;
        }
        return null;
    }

    private GameSettings Read()
    {
        using var reading = startup.Time("content");
        return GameBoot.LoadContent(contentDir, registry);
    }

    /// <summary>--balance measures the levels and ends the run.</summary>
    public int? BalanceRuns()
    {
        if (options.BalanceRuns is null) return null;
        try
        {
            return BalanceCommand.Run(options, settings, stdout);
        }
        catch (UsageException e)
        {
            return App.BadOption(e, stderr);
        }
    }

    /// <summary>The content's hash for a recording or a replay, and the replay itself, checked against the options.</summary>
    public int? OpenReplay()
    {
        try
        {
            if (options.RecordFile is not null || options.ReplayFile is not null) contentHash = ContentHash.Compute(contentDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The files were read a moment ago: one that changed since is a content problem.
            stderr.WriteLine($"salvo: the content in '{contentDir}' cannot be played: {e.Message}");
            return 1;
        }
        if (options.ReplayFile is { } replayFile)
        {
            try
            {
                (replay, replayPreferences) = ReplayCheck.Open(replayFile, App.GameVersion, contentHash, App.KnownScenes);
                ReplayCheck.AgreeWithOptions(replay, options);
            }
            catch (ReplayException e)
            {
                stderr.WriteLine($"salvo: {e.Message}");
                return 2;
            }
            catch (UsageException e)
            {
                return App.BadOption(e, stderr);
            }
        }
        sceneName = replay?.Header.Scene ?? options.Scene ?? SceneAuthoring.BootScene;
        if (!App.KnownScenes.Contains(sceneName)) return App.BadOption(App.UnknownScene(sceneName), stderr);
        return null;
    }

    /// <summary>
    /// Everything that could stop the game from keeping progress is found now, before anything is played. The
    /// console shows what needs the player's eye; salvo.log keeps every line.
    /// </summary>
    public int? OpenDataFolder()
    {
        log = Open(new Log(stdout) { Verbose = options.Verbose });
        try
        {
            DataFolder.Prepare(App.Name, dataDir, storesProgress: replayPreferences is null);
            // Held to the end of the run: a second game on this folder would overwrite this one's progress and log.
            Open(DataFolderLock.Take(App.Name, dataDir));
        }
        catch (Exception e) when (e is DataFolderException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"salvo: cannot use the data folder '{dataDir}': {e.Message}");
            return 1;
        }
        try
        {
            log.OpenFile(Path.Combine(dataDir, DataFolder.LogFile(App.Name)));
            DataFolder.ClearStaleProbes(App.Name, dataDir, log);
            // A replay starts from the stored data its recording began with, and leaves the player's own alone.
            preferences = replayPreferences ?? Preferences.Open(Path.Combine(dataDir, DataFolder.PreferencesFile), log);
        }
        catch (Exception e) when (e is DataFolderException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"salvo: cannot use the data folder '{dataDir}': {e.Message}");
            return 1;
        }
        StoredData.Check(preferences, log);
        // A damaged font would crash the window's rasteriser: the text is drawn in the built-in face instead.
        if (!windowFirst) damagedFont = ContentFonts.Damaged(contentDir);
        if (damagedFont is not null) log.Error($"The interface font cannot be drawn ({damagedFont}); text uses the built-in face.");
        random = replay is not null ? new SeededRandom(replay.Header.Seed) : options.Seed is { } seed ? new SeededRandom(seed) : SeededRandom.FromEntropy();
        fixedDelta = replay?.Header.FixedDelta ?? options.FixedDelta;
        recordedScreen = replay?.Header.Screen ?? System.Numerics.Vector2.Zero;
        // Read headless too: the interface's hints name the bound keys.
        bindings = InputBindings.FromJson(preferences.GetObjectJson(InputBindings.PreferencesKey), log);
        return null;
    }

    /// <summary>The window, unless headless; without one the headless backend steps by the fixed step.</summary>
    public int? OpenWindow()
    {
        if (window is not null) window.Bindings = bindings;
        else if (noWindow is not null)
        {
            // Said where a window that opens late would say it: the data folder's problems come first.
            stderr.WriteLine($"salvo: {noWindow.Message}");
            return 1;
        }
        else if (!options.Headless)
        {
            // A replay opens at the size it was recorded at unless told otherwise, so its taps land where they did.
            bool openAtRecordedSize = recordedScreen.X >= 1f && !options.SizeGiven && !options.Fullscreen;
            try
            {
                window = Open(NewWindow(openAtRecordedSize ? (int)recordedScreen.X : options.Width, openAtRecordedSize ? (int)recordedScreen.Y : options.Height));
                window.Bindings = bindings;
            }
            catch (WindowUnavailableException e)
            {
                stderr.WriteLine($"salvo: {e.Message}");
                return 1;
            }
        }
        backend = window is not null ? window : new HeadlessBackend(fixedDelta);
        return null;
    }

    /// <summary>Opens the window; the player's key bindings are set on it once the preferences are read.</summary>
    private RaylibBackend NewWindow(int width, int height) =>
        new(new DesktopOptions
        {
            Width = width,
            Height = height,
            Fullscreen = options.Fullscreen,
            ScreenshotPath = options.ScreenshotFile,
            ScreenshotFrame = options.Frames ?? 0,
            FontFile = damagedFont is null ? InterfaceFont.In(contentDir) : null,
            // A recorded run must be replayable, so it steps by the fixed step even in the window.
            FixedDelta = options.FixedDeltaGiven || options.RecordFile is not null || replay is not null ? replay?.Header.FixedDelta ?? options.FixedDelta : null,
            Startup = startup,
        });

    /// <summary>The runtime with its devices: haptics, the audio outputs, the notifications and analytics, the run's report.</summary>
    public int? MakeRuntime()
    {
        runtime = Open(new Runtime(backend, log, random, preferences) { Bindings = bindings });
        if (window is not null) runtime.ScreenSize = RaylibBackend.ScreenSize;
        else if (recordedScreen.X >= 1f) runtime.ScreenSize = recordedScreen;
        recordingHeader = new ReplayHeader(App.GameVersion, random.Seed, contentHash, fixedDelta, sceneName, preferences.ToJson(), runtime.ScreenSize);
        // Without a vibration motor the desktop answers haptics by shaking the camera.
        if (window is not null) runtime.Haptics = new CameraShakeHaptics();
        runtime.Audio.Trace = Open(AudioTrace.FromEnvironment(App.Name));
        // The sound device opens behind the first frame (PlayFrames): the loading cover has nothing to play.
        if (options.AudioOutFile is { } audioPath)
        {
            try
            {
                audioFile = Open(new WavFileOutput(audioPath));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"salvo: cannot write the audio '{audioPath}': {e.Message}");
                return 1;
            }
            runtime.Audio.AddOutput(audioFile);
        }
        report = Open(new RunReport(runtime));
        // A replay keeps both in memory: rescheduling the player's reminder or reporting the recorded levels a
        // second time would change what the player has from a run that is only watched.
        if (replay is null)
        {
            var notifySend = options.Headless ? null : NotifySend.Find(App.Name);
            // The desktop's timers are the player's own: a run on another data folder (a test, a second profile) leaves them alone.
            bool ownData = options.DataDir is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable(App.Name)));
            runtime.Notifications = DesktopNotifications.Open(Path.Combine(dataDir, DataFolder.NotificationsFile), log, notifySend, ownData ? UserTimers.Find(notifySend) : null);
            if (options.Headless) log.Info("Headless runs never show notifications: the reminder is kept in notifications.json only, and no desktop timer is set.");
            runtime.Analytics = new JsonLinesAnalytics(Path.Combine(dataDir, DataFolder.AnalyticsFile), log, runtime.WallClock);
        }
        return null;
    }

    /// <summary>The game booted into its first scene, the bot or the replay as input, and the recording opened.</summary>
    public int? Boot()
    {
        // The window's start is measured: the loading cover says when the menu shows.
        if (window is not null) runtime.Services.Set(startup);
        using (startup.Time("boot scene")) GameBoot.Boot(runtime, settings, registry, sceneName);
        if (options.Bot is { } mode) runtime.AddInputSource(new PlayBot { Mode = mode });
        if (replay is not null) runtime.AddInputSource(new ReplayInput(replay));
        if (options.RecordFile is { } recordFile)
        {
            try
            {
                recorder = Open(RecordingFile.Create(recordFile, recordingHeader));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"salvo: cannot write the recording '{recordFile}': {e.Message}");
                return 1;
            }
        }
        runtime.InputRecorder = recorder;
        return null;
    }

    /// <summary>The frame loop, to the last frame asked for, the replay's end, the window closing or a quit signal.</summary>
    public int? PlayFrames()
    {
        long lastFrame = Math.Min(options.Frames ?? long.MaxValue, replay?.Frames.Count ?? long.MaxValue);
        signals = Open(new QuitSignals());
        try
        {
            for (long frame = 0; frame < lastFrame; frame++)
            {
                if (backend.QuitRequested || signals.Requested) break;
                runtime.RunFrame();
                report.Frames = frame + 1;
                if (frame == 0 && window is not null)
                {
                    startup.Reach("first frame", log);
                    using (startup.Time("audio device"))
                    {
                        var speakers = Open(RaylibAudioOutput.Open(log, runtime.Audio.Trace));
                        if (speakers is not null) runtime.Audio.AddOutput(speakers);
                    }
                }
            }
        }
        catch (Exception e)
        {
            // Component, task and tween failures are contained in their frame; one that escapes the frame is
            // an engine fault. It goes to the log file too, which is all a player launching from a desktop sees.
            log.Error($"the game stopped on an internal error: {e}");
            stderr.WriteLine($"salvo: stopped on an internal error: {e.Message} (details in {DataFolder.LogFile(App.Name)})");
            return 3;
        }
        return null;
    }

    /// <summary>Each output is finished, whatever became of the others, and each failure is one line; any of them is exit 1.</summary>
    public int Finish()
    {
        // Collections stop every managed thread, the sound device's included: the first thing to look at when a
        // player hears crackles.
        log.Info(string.Create(CultureInfo.InvariantCulture, $"collections: {GC.CollectionCount(0)} of generation 0, {GC.CollectionCount(1)} of 1, {GC.CollectionCount(2)} of 2; {GC.GetTotalPauseDuration().TotalMilliseconds:0.#} ms paused in all over {report.Frames} frames"));
        recorder?.Finish();
        var failures = new List<string>();
        if (recorder?.Failure is { } recordFailure) failures.Add($"cannot write the recording '{options.RecordFile}': {recordFailure}");
        if (audioFile?.Close() is { } audioFailure) failures.Add($"cannot write the audio '{options.AudioOutFile}': {audioFailure}");
        if (options.ScreenshotFile is { } shot && window is { ScreenshotTaken: false }) failures.Add($"the screenshot '{shot}' could not be written");
        if (options.ReportFile is { } reportFile)
        {
            try
            {
                report.Write(reportFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failures.Add($"cannot write the report '{reportFile}': {e.Message}");
            }
        }
        if (!preferences.Flush()) failures.Add($"progress could not be stored in '{preferences.FilePath}': {preferences.UnstoredReason}");
        foreach (var failure in failures) stderr.WriteLine($"salvo: {failure}");
        return failures.Count > 0 ? 1 : signals.ExitCode ?? 0;
    }

    public void Dispose()
    {
        while (opened.Count > 0) opened.Pop().Dispose();
    }
}
