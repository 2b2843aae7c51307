using System.Reflection;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Raylib;

namespace Salvo;

/// <summary>The executable: reads the options and the content, opens the data folder, boots and runs the frames.</summary>
public static class App
{
    /// <summary>The version a recording names; another version refuses to replay it.</summary>
    public static string GameVersion => Assembly.GetExecutingAssembly().GetName().Version?.ToString(3) ?? "0.0.0";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var startup = new StartupTimeline();
        CommandLine options;
        string dataDir;
        try
        {
            options = CommandLine.Parse(args);
            dataDir = DataFolder.Resolve(options.DataDir);
            if (!options.Help && !options.Version)
            {
                if (options.Scene is { } scene && !KnownScenes.Contains(scene)) throw UnknownScene(scene);
                foreach (var (file, option) in options.OutputFiles) OutputFile.Check(file, option, DataFolder.OwnFiles(dataDir));
                var (runFiles, named) = RunFiles(options);
                OutputFile.CheckDistinct(runFiles, named);
            }
        }
        catch (UsageException e)
        {
            return BadOption(e, stderr);
        }
        if (options.Help)
        {
            stdout.Write(HelpText.Full);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine($"salvo {GameVersion}");
            return 0;
        }

        // Content comes first: a game that cannot be played must not touch the player's data.
        var contentDir = ContentFolder(options);
        var registry = StandardRegistry.Create();
        GameSettings settings;
        try
        {
            using var reading = startup.Time("content");
            settings = ContentLoader.Load(contentDir, registry, SceneAuthoring.LevelScenes);
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"salvo: the content in '{contentDir}' cannot be played:");
            foreach (var problem in e.Problems) stderr.WriteLine(problem);
            return 1;
        }
        if (options.BalanceRuns is not null)
        {
            try
            {
                return BalanceCommand.Run(options, settings, stdout);
            }
            catch (UsageException e)
            {
                return BadOption(e, stderr);
            }
        }

        string contentHash = "";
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
        Replay? replay = null;
        Preferences? replayPreferences = null;
        if (options.ReplayFile is { } replayFile)
        {
            try
            {
                (replay, replayPreferences) = ReplayCheck.Open(replayFile, GameVersion, contentHash, KnownScenes);
                ReplayCheck.AgreeWithOptions(replay, options);
            }
            catch (ReplayException e)
            {
                stderr.WriteLine($"salvo: {e.Message}");
                return 2;
            }
            catch (UsageException e)
            {
                return BadOption(e, stderr);
            }
        }
        var sceneName = replay?.Header.Scene ?? options.Scene ?? SceneAuthoring.BootScene;
        if (!KnownScenes.Contains(sceneName)) return BadOption(UnknownScene(sceneName), stderr);

        // Everything that could stop the game from keeping progress is found now, before anything is played.
        // The console shows what needs the player's eye; salvo.log keeps every line.
        using var log = new Log(stdout) { Verbose = options.Verbose };
        Preferences preferences;
        DataFolderLock folderLock;
        try
        {
            DataFolder.Prepare(dataDir, storesProgress: replayPreferences is null);
            // Held to the end of the run: a second game on this folder would overwrite this one's progress and log.
            folderLock = DataFolderLock.Take(dataDir);
        }
        catch (Exception e) when (e is DataFolderException or IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"salvo: cannot use the data folder '{dataDir}': {e.Message}");
            return 1;
        }
        using var folderLockLifetime = folderLock;
        try
        {
            log.OpenFile(Path.Combine(dataDir, DataFolder.LogFile));
            DataFolder.ClearStaleProbes(dataDir, log);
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
        var damagedFont = ContentFonts.Damaged(contentDir);
        if (damagedFont is not null) log.Error($"The interface font cannot be drawn ({damagedFont}); text uses the built-in face.");
        var random = replay is not null ? new SeededRandom(replay.Header.Seed) : options.Seed is { } seed ? new SeededRandom(seed) : SeededRandom.FromEntropy();
        float fixedDelta = replay?.Header.FixedDelta ?? options.FixedDelta;
        // A replay opens at the size it was recorded at unless told otherwise, so its taps land where they did.
        var recordedScreen = replay?.Header.Screen ?? System.Numerics.Vector2.Zero;
        bool openAtRecordedSize = recordedScreen.X >= 1f && !options.SizeGiven && !options.Fullscreen;
        // Read headless too: the interface's hints name the bound keys.
        var bindings = InputBindings.FromJson(preferences.GetObjectJson(InputBindings.PreferencesKey), log);
        RaylibBackend? window = null;
        if (!options.Headless)
        {
            try
            {
                window = new RaylibBackend(new DesktopOptions
                {
                    Width = openAtRecordedSize ? (int)recordedScreen.X : options.Width,
                    Height = openAtRecordedSize ? (int)recordedScreen.Y : options.Height,
                    Fullscreen = options.Fullscreen,
                    ScreenshotPath = options.ScreenshotFile,
                    ScreenshotFrame = options.Frames ?? 0,
                    FontFolder = damagedFont is null ? Path.Combine(contentDir, InterfaceFont.Folder) : null,
                    Bindings = bindings,
                    // A recorded run must be replayable, so it steps by the fixed step even in the window.
                    FixedDelta = options.FixedDeltaGiven || options.RecordFile is not null || replay is not null ? fixedDelta : null,
                    Startup = startup,
                });
            }
            catch (WindowUnavailableException e)
            {
                stderr.WriteLine($"salvo: {e.Message}");
                return 1;
            }
        }
        using var windowLifetime = window;
        IBackend backend = window is not null ? window : new HeadlessBackend(fixedDelta);
        using var runtime = new Runtime(backend, log, random, preferences) { Bindings = bindings };
        if (window is not null) runtime.ScreenSize = RaylibBackend.ScreenSize;
        else if (recordedScreen.X >= 1f) runtime.ScreenSize = recordedScreen;
        var recordingHeader = new ReplayHeader(GameVersion, random.Seed, contentHash, fixedDelta, sceneName, preferences.ToJson(), runtime.ScreenSize);
        // Without a vibration motor the desktop answers haptics by shaking the camera.
        if (window is not null) runtime.Haptics = new CameraShakeHaptics();
        using var audioTrace = AudioTrace.FromEnvironment();
        runtime.Audio.Trace = audioTrace;
        var opening = startup.Time("audio device");
        using var speakers = window is not null ? RaylibAudioOutput.Open(log, audioTrace) : null;
        opening.Dispose();
        if (speakers is not null) runtime.Audio.AddOutput(speakers);
        WavFileOutput? audioFile = null;
        if (options.AudioOutFile is { } audioPath)
        {
            try
            {
                audioFile = new WavFileOutput(audioPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"salvo: cannot write the audio '{audioPath}': {e.Message}");
                return 1;
            }
            runtime.Audio.AddOutput(audioFile);
        }
        using var audioFileLifetime = audioFile;
        using var report = new RunReport(runtime);
        if (replay is null)
        {
            var notifySend = options.Headless ? null : NotifySend.Find();
            // The desktop's timers are the player's own: a run on another data folder (a test, a second profile) leaves them alone.
            bool ownData = options.DataDir is null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable));
            runtime.Notifications = DesktopNotifications.Open(Path.Combine(dataDir, DataFolder.NotificationsFile), log, notifySend, ownData ? UserTimers.Find(notifySend) : null);
            if (options.Headless) log.Info("Headless runs never show notifications: the reminder is kept in notifications.json only, and no desktop timer is set.");
            runtime.Analytics = new JsonLinesAnalytics(Path.Combine(dataDir, DataFolder.AnalyticsFile), log, runtime.WallClock);
        }
        // A replay keeps both in memory: rescheduling the player's reminder or reporting the recorded levels a
        // second time would change what the player has from a run that is only watched.
        SceneAuthoring.Register(runtime, settings);
        runtime.Scenes.Register(ShowcaseScene.Definition(registry));
        // The window's start is measured: the loading cover says when the menu shows.
        if (window is not null) runtime.Services.Set(startup);
        using (startup.Time("boot scene")) runtime.Scenes.LoadNow(sceneName);
        if (options.Bot is { } mode) runtime.AddInputSource(new PlayBot { Mode = mode });
        if (replay is not null) runtime.AddInputSource(new ReplayInput(replay));
        ReplayWriter? recorder = null;
        if (options.RecordFile is { } recordFile)
        {
            try
            {
                recorder = RecordingFile.Create(recordFile, recordingHeader);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"salvo: cannot write the recording '{recordFile}': {e.Message}");
                return 1;
            }
        }
        using var recorderLifetime = recorder;
        runtime.InputRecorder = recorder;
        long lastFrame = Math.Min(options.Frames ?? long.MaxValue, replay?.Frames.Count ?? long.MaxValue);
        using var signals = new QuitSignals();

        try
        {
            for (long frame = 0; frame < lastFrame; frame++)
            {
                if (backend.QuitRequested || signals.Requested) break;
                runtime.RunFrame();
                report.Frames = frame + 1;
                if (frame == 0 && window is not null) startup.Reach("first frame", log);
            }
        }
        catch (Exception e)
        {
            // Component, task and tween failures are contained in their frame; one that escapes the frame is
            // an engine fault. It goes to the log file too, which is all a player launching from a desktop sees.
            log.Error($"the game stopped on an internal error: {e}");
            stderr.WriteLine($"salvo: stopped on an internal error: {e.Message} (details in {DataFolder.LogFile})");
            return 3;
        }
        recorder?.Finish();
        // Each output is finished, whatever became of the others, and each failure is one line; any of them is exit 1.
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

    /// <summary>
    /// The scenes a run can start in, as --help lists them: the game's boot and the showcase. A level scene needs
    /// the boot before it, and on its own would wait on "Get ready" for ever.
    /// </summary>
    private static readonly HashSet<string> KnownScenes = [SceneAuthoring.BootScene, ShowcaseScene.Name];

    private static string ContentFolder(CommandLine options) =>
        Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Every file the run reads or writes by name: the files the options name and the content's files.</summary>
    private static (List<(string path, string what)> files, int named) RunFiles(CommandLine options)
    {
        var files = options.OutputFiles.ToList();
        if (options.ReplayFile is { } replay) files.Insert(0, (replay, "--replay"));
        int named = files.Count;
        if (named == 0) return (files, 0);
        try
        {
            foreach (var (relative, full, _) in ContentFileList.Files(ContentFolder(options))) files.Add((full, $"the content's {relative}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A content folder that cannot be listed is the loader's to report.
        }
        return (files, named);
    }

    private static UsageException UnknownScene(string name) =>
        new($"unknown scene '{name}' (known: {SceneAuthoring.BootScene}, {ShowcaseScene.Name})");

    private static int BadOption(UsageException e, TextWriter stderr)
    {
        stderr.WriteLine($"salvo: {e.Message}");
        stderr.WriteLine(CommandLine.Usage);
        return 2;
    }
}
