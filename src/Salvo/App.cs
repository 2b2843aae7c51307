using System.Reflection;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Raylib;

namespace Salvo;

/// <summary>The executable: reads the options and the content, opens the data folder, boots and runs the frames.</summary>
public static class App
{
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            stderr.WriteLine($"salvo: {e.Message}");
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine($"salvo {Assembly.GetExecutingAssembly().GetName().Version?.ToString(3)}");
            return 0;
        }

        // Content comes first: a game that cannot be played must not touch the player's data.
        var contentDir = Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        GameSettings settings;
        try
        {
            settings = ContentLoader.Load(contentDir, StandardRegistry.Create(), SceneAuthoring.SceneNames);
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"salvo: the content in '{contentDir}' cannot be played:");
            foreach (var problem in e.Problems) stderr.WriteLine(problem);
            return 1;
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        using var log = new Log(stdout);
        try
        {
            Directory.CreateDirectory(dataDir);
            log.OpenFile(Path.Combine(dataDir, DataFolder.LogFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"salvo: cannot use the data folder '{dataDir}': {e.Message}");
            return 1;
        }

        var preferences = Preferences.Open(Path.Combine(dataDir, DataFolder.PreferencesFile), log);
        IRandom random = options.Seed is { } seed ? new SeededRandom(seed) : SeededRandom.FromEntropy();
        RaylibBackend? window = null;
        if (!options.Headless)
        {
            try
            {
                window = new RaylibBackend(new DesktopOptions
                {
                    Width = options.Width,
                    Height = options.Height,
                    Fullscreen = options.Fullscreen,
                    ScreenshotPath = options.ScreenshotFile,
                    ScreenshotFrame = options.Frames ?? 0,
                });
            }
            catch (WindowUnavailableException e)
            {
                stderr.WriteLine($"salvo: {e.Message}");
                return 1;
            }
        }
        using var windowLifetime = window;
        IBackend backend = window is not null ? window : new HeadlessBackend(options.FixedDelta);
        using var runtime = new Runtime(backend, log, random, preferences);
        using var report = new RunReport(runtime);
        var registry = StandardRegistry.Create();
        SceneAuthoring.Register(runtime, settings);
        runtime.Scenes.Register(ShowcaseScene.Definition(registry));
        if (options.Scene is { } sceneName && !runtime.Scenes.IsRegistered(sceneName))
        {
            stderr.WriteLine($"salvo: unknown scene '{sceneName}' (known: {SceneAuthoring.BootScene}, {ShowcaseScene.Name})");
            stderr.WriteLine(CommandLine.Usage);
            return 2;
        }
        runtime.Scenes.LoadNow(options.Scene ?? SceneAuthoring.BootScene);
        if (options.Bot is { } mode) runtime.CreateNode("Bot").AddComponent(new PlayBot { Mode = mode });

        try
        {
            for (long frame = 0; options.Frames is null || frame < options.Frames; frame++)
            {
                if (backend.QuitRequested) break;
                runtime.RunFrame();
                report.Frames = frame + 1;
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
        if (options.ScreenshotFile is { } shot && window is { ScreenshotTaken: false })
        {
            stderr.WriteLine($"salvo: the screenshot '{shot}' could not be written");
            return 1;
        }
        if (options.ReportFile is { } reportFile)
        {
            try
            {
                report.Write(reportFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"salvo: cannot write the report '{reportFile}': {e.Message}");
                return 1;
            }
        }
        return 0;
    }
}
