using Salvo.Bench;

// Each benchmark prints one JSON line per configuration.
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
    case "audio":
        int write = Array.IndexOf(args, "--write");
        AudioBench.Run(write > 0 && write + 1 < args.Length ? args[write + 1] : null);
        return 0;
    case "loudness":
        return MixLoudnessBench.Run(args);
    case "audio-device":
        return DeviceAudioBench.Run(args);
    default:
        Console.Error.WriteLine("usage: Salvo.Bench all|engine|physics|nav|scene|render|arena|startup|audio [--stickmen K] [--sample-allocations] [--write DIR]");
        Console.Error.WriteLine("       Salvo.Bench audio-device --dir DIR -- COMMAND...   (under bench/virtual-audio.sh; see bench/audio-device.sh)");
        Console.Error.WriteLine("       Salvo.Bench loudness MIX.wav TRACE");
        return 2;
}
