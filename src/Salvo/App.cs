using System.Reflection;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Raylib;

namespace Salvo;

/// <summary>The executable: reads the options and the content, opens the data folder, boots and runs the frames.</summary>
public static class App
{
    /// <summary>The name the program's data folder, files, variables and recordings carry.</summary>
    public static readonly ProgramName Name = new("Salvo");

    /// <summary>The version a recording names; another version refuses to replay it.</summary>
    public static string GameVersion => Assembly.GetExecutingAssembly().GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>
    /// One run, step by step: each step either hands on to the next or ends the run with its exit code. What a step
    /// opens stays open to the end of the run and is closed in the reverse order.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        // Files are told apart by the kernel (a FIFO given as an option must never be opened to read).
        FileKind.Platform ??= LinuxFileQuery.Find();
        using var run = new AppRun(stdout, stderr);
        return run.ReadOptions(args)
            ?? run.ReadContent()
            ?? run.BalanceRuns()
            ?? run.OpenReplay()
            ?? run.OpenDataFolder()
            ?? run.OpenWindow()
            ?? run.MakeRuntime()
            ?? run.Boot()
            ?? run.PlayFrames()
            ?? run.Finish();
    }

    /// <summary>
    /// The scenes a run can start in, as --help lists them: the game's boot and the showcase. A level scene needs
    /// the boot before it, and on its own would wait on "Get ready" for ever.
    /// </summary>
    internal static readonly HashSet<string> KnownScenes = [SceneAuthoring.BootScene, ShowcaseScene.Name];

    internal static string ContentFolder(CommandLine options) =>
        Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>Every file the run reads or writes by name: the files the options name and the content's files.</summary>
    internal static (List<(string path, string what)> files, int named) RunFiles(CommandLine options)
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

    internal static UsageException UnknownScene(string name) =>
        new($"unknown scene '{name}' (known: {SceneAuthoring.BootScene}, {ShowcaseScene.Name})");

    internal static int BadOption(UsageException e, TextWriter stderr)
    {
        stderr.WriteLine($"salvo: {e.Message}");
        stderr.WriteLine(CommandLine.Usage);
        return 2;
    }
}
