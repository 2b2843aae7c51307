/*
 * Runs the benchmark named by the first argument, or a fixed sequence of them for "all", and turns
 * the outcome into the exit code. Console output is first routed through a BenchGoals, so that the
 * benchmarks can simply write to the console. Most cases return 0 once their run ends; loudness
 * and audio-device return a code of their own, and an unknown name prints the usage to standard
 * error and returns 2.
 */
using Salvo.Bench;

// Each benchmark prints one JSON line per configuration, with its goal beside the figures.
var goals = new BenchGoals(Console.Out);
// goals was given Console.Out before this swap, so it holds the earlier writer and not itself. The
// exit handler then flushes it whichever return below is taken.
Console.SetOut(goals);
AppDomain.CurrentDomain.ProcessExit += (_, _) => goals.Flush();
var name = args.Length > 0 ? args[0] : "";
if (name == "all")
{
    EngineBench.Run();
    PhysicsBench.Run();
    NavBench.Run();
    SceneBench.Run();
    ArenaBench.Run(new List<int> { 50, 200 }, sampleAllocations: false);
    // The render scenario needs a screen; without one it is left out and says so.
    if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        Console.WriteLine("{\"bench\":\"render\",\"skipped\":\"no display\"}");
    else RenderBench.Run();
    AudioBench.Run(null);
    StartupBench.Run();
    if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        Console.WriteLine("{\"bench\":\"startup-window\",\"skipped\":\"no display\"}");
    else WindowStartupBench.Run(null);
    ViewBench.Run(Environment.ProcessorCount);
    return 0;
}
switch (name)
{
    case "engine":
        EngineBench.Run();
        return 0;
    case "physics":
        PhysicsBench.Run();
        return 0;
    case "nav":
        NavBench.Run();
        return 0;
    case "scene":
        SceneBench.Run();
        return 0;
    case "arena":
        var counts = new List<int>();
        // Stops one short of the end because args[i + 1] is read. "arena --stickmen 50 --stickmen
        // 200" gives both counts; a value that is not a positive integer is skipped, and with none
        // left the default pair is used.
        for (int i = 1; i < args.Length - 1; i++)
            if (args[i] == "--stickmen" && int.TryParse(args[i + 1], out var k) && k > 0) counts.Add(k);
        ArenaBench.Run(counts.Count > 0 ? counts : new List<int> { 50, 200 }, args.Contains("--sample-allocations"));
        return 0;
    case "render":
        RenderBench.Run();
        return 0;
    case "startup":
        StartupBench.Run();
        return 0;
    case "startup-window":
        // IndexOf gives -1 when the option is absent, and index 0 is the benchmark's name, so only
        // a position above 0 with a value after it counts. Otherwise null selects the executable
        // beside this program.
        int exe = Array.IndexOf(args, "--exe");
        WindowStartupBench.Run(exe > 0 && exe + 1 < args.Length ? args[exe + 1] : null);
        return 0;
    case "view":
        int jobs = Array.IndexOf(args, "--jobs");
        ViewBench.Run(jobs > 0 && jobs + 1 < args.Length && int.TryParse(args[jobs + 1], out var j) && j > 0 ? j : Environment.ProcessorCount);
        return 0;
    case "audio":
        int write = Array.IndexOf(args, "--write");
        AudioBench.Run(write > 0 && write + 1 < args.Length ? args[write + 1] : null);
        return 0;
    case "loudness":
        return MixLoudnessBench.Run(args);
    case "audio-device":
        return DeviceAudioBench.Run(args);
    default:
        Console.Error.WriteLine("usage: Salvo.Bench all|engine|physics|nav|scene|render|arena|startup|startup-window|audio|view [--stickmen K] [--sample-allocations] [--write DIR] [--exe PROGRAM] [--jobs J]");
        Console.Error.WriteLine("       Salvo.Bench audio-device --dir DIR -- COMMAND...   (under bench/virtual-audio.sh; see bench/audio-device.sh)");
        Console.Error.WriteLine("       Salvo.Bench audio-device --analyse DIR             (a run's folder again)");
        Console.Error.WriteLine("       Salvo.Bench loudness MIX.wav TRACE");
        return 2;
}
