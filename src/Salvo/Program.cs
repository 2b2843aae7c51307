using System.Diagnostics;
using System.Reflection;
using Salvo;
using Salvo.Engine;

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"salvo: {e.Message}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Version)
{
    Console.WriteLine($"salvo {Assembly.GetExecutingAssembly().GetName().Version?.ToString(3)}");
    return 0;
}

var dataDir = DataFolder.Resolve(options.DataDir);
using var log = Log.ToConsole();
try
{
    Directory.CreateDirectory(dataDir);
    log.OpenFile(Path.Combine(dataDir, DataFolder.LogFile));
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"salvo: cannot use the data folder '{dataDir}': {e.Message}");
    return 1;
}

var preferences = Preferences.Open(Path.Combine(dataDir, DataFolder.PreferencesFile), log);
IRandom random = options.Seed is { } seed ? new SeededRandom(seed) : SeededRandom.FromEntropy();
var backend = new HeadlessBackend(options.FixedDelta);
using var runtime = new Runtime(backend, log, random, preferences);

// The desktop window is not wired yet: the game runs headless, paced to real time unless a frame count is given.
var pace = Stopwatch.StartNew();
for (long frame = 0; options.Frames is null || frame < options.Frames; frame++)
{
    runtime.RunFrame();
    if (options.Frames is null)
    {
        var due = TimeSpan.FromSeconds((frame + 1) * options.FixedDelta);
        var wait = due - pace.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }
}
return 0;
