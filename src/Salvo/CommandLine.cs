using System.Globalization;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

namespace Salvo;

/// <summary>The executable's options. A bad option or value is reported as a <see cref="UsageException"/>.</summary>
public sealed class CommandLine
{
    /// <summary>The one-line usage, made from the help's table of options.</summary>
    public static string Usage => HelpText.Usage;

    /// <summary>The shortest step --fixed-dt takes: below it a run's time barely moves.</summary>
    public const float MinFixedDelta = 1f / 1000f;

    /// <summary>The longest step --fixed-dt takes: the clock caps every frame's step there.</summary>
    public const float MaxFixedDelta = Clock.DefaultMaxDeltaTime;

    /// <summary>A step --fixed-dt takes; a recording's step must be one too.</summary>
    public static bool FixedDeltaAllowed(float dt) => dt >= MinFixedDelta && dt <= MaxFixedDelta;

    /// <summary>A window size --size takes, from 320x240 to 7680x4320; a recording's screen must be one too.</summary>
    public static bool SizeAllowed(int width, int height) => width is >= 320 and <= 7680 && height is >= 240 and <= 4320;

    public bool Headless { get; private set; }
    public long? Frames { get; private set; }
    public ulong? Seed { get; private set; }
    public string? DataDir { get; private set; }
    public string? ContentDir { get; private set; }
    public float FixedDelta { get; private set; } = 1f / 60f;

    /// <summary>True when --fixed-dt was given (the window then uses it instead of real frame time).</summary>
    public bool FixedDeltaGiven { get; private set; }
    public string? RecordFile { get; private set; }
    public string? ReplayFile { get; private set; }
    public string? ReportFile { get; private set; }

    /// <summary>Where the run's mix is written as a WAV file, headless or not.</summary>
    public string? AudioOutFile { get; private set; }
    public bool Fullscreen { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;

    /// <summary>True when --size was given (a replay otherwise opens at the size it was recorded at).</summary>
    public bool SizeGiven { get; private set; }
    public string? ScreenshotFile { get; private set; }
    public string? Scene { get; private set; }
    public BotMode? Bot { get; private set; }

    /// <summary>--balance RUNS: how many bot-played runs of each level to measure instead of playing a game.</summary>
    public int? BalanceRuns { get; private set; }

    /// <summary>--levels A-B: the level ids the balance runs cover, both included; checked against the catalogue once it is read.</summary>
    public (int first, int last)? BalanceLevels { get; private set; }

    /// <summary>--loop K: the pass through the catalogue the balance runs play (1, the first, by default).</summary>
    public int? BalanceLoop { get; private set; }

    /// <summary>--jobs J: the worker threads of the balance runs.</summary>
    public int? Jobs { get; private set; }

    /// <summary>--pilot play|idle: who plays the balance runs (the play bot unless told).</summary>
    public BotMode? Pilot { get; private set; }
    /// <summary>The files the run writes, with the option that names each.</summary>
    public IEnumerable<(string path, string option)> OutputFiles
    {
        get
        {
            if (ReportFile is not null) yield return (ReportFile, "--report");
            if (RecordFile is not null) yield return (RecordFile, "--record");
            if (ScreenshotFile is not null) yield return (ScreenshotFile, "--screenshot");
            if (AudioOutFile is not null) yield return (AudioOutFile, "--audio-out");
        }
    }

    /// <summary>Every log line on the console, not only the errors.</summary>
    public bool Verbose { get; private set; }

    public bool Help { get; private set; }
    public bool Version { get; private set; }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"option {arg} needs a value");
                return args[++i];
            }
            string Path(string what)
            {
                var value = Value();
                // A blank path would silently mean the current or the default folder.
                return !string.IsNullOrWhiteSpace(value) ? value : throw new UsageException($"{arg} needs {what}, not the blank '{value}'");
            }
            switch (arg)
            {
                case "--headless": options.Headless = true; break;
                case "--help" or "-h": options.Help = true; break;
                case "--version": options.Version = true; break;
                case "--verbose": options.Verbose = true; break;
                case "--frames":
                    options.Frames = long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0
                        ? frames : throw new UsageException($"--frames needs a positive whole number, not '{args[i]}'");
                    break;
                case "--seed":
                    options.Seed = ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
                        ? seed : throw new UsageException($"--seed needs a whole number of at least 0, not '{args[i]}'");
                    break;
                case "--fixed-dt":
                    options.FixedDelta = float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) && FixedDeltaAllowed(dt)
                        ? dt : throw new UsageException($"--fixed-dt needs a number of seconds from 0.001 to 1/3, not '{args[i]}'");
                    options.FixedDeltaGiven = true;
                    break;
                case "--record": options.RecordFile = Path("a file"); break;
                case "--replay": options.ReplayFile = Path("a file"); break;
                case "--data-dir": options.DataDir = Path("a folder"); break;
                case "--content": options.ContentDir = Path("a folder"); break;
                case "--report": options.ReportFile = Path("a file"); break;
                case "--audio-out": options.AudioOutFile = Path("a file"); break;
                case "--windowed": options.Fullscreen = false; break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--screenshot": options.ScreenshotFile = Path("a file"); break;
                case "--scene": options.Scene = Path("a scene name"); break;
                case "--bot":
                    options.Bot = Value() switch
                    {
                        "play" => BotMode.Play,
                        "idle" => BotMode.Idle,
                        _ => throw new UsageException($"--bot needs 'play' or 'idle', not '{args[i]}'"),
                    };
                    break;
                case "--pilot":
                    options.Pilot = Value() switch
                    {
                        "play" => BotMode.Play,
                        "idle" => BotMode.Idle,
                        _ => throw new UsageException($"--pilot needs 'play' or 'idle', not '{args[i]}'"),
                    };
                    break;
                case "--balance":
                    options.BalanceRuns = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var runs) && runs > 0
                        ? runs : throw new UsageException($"--balance needs a positive whole number of runs, not '{args[i]}'");
                    break;
                case "--levels":
                    options.BalanceLevels = LevelRange.Parse(Value()) ?? throw new UsageException($"--levels needs A-B, two level ids with A <= B, not '{args[i]}'");
                    break;
                case "--loop":
                    options.BalanceLoop = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var loop) && loop is > 0 and <= 1000
                        ? loop : throw new UsageException($"--loop needs a whole number from 1 to 1000, not '{args[i]}'");
                    break;
                case "--jobs":
                    options.Jobs = int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var jobs) && jobs is > 0 and <= 1024
                        ? jobs : throw new UsageException($"--jobs needs a whole number of threads from 1 to 1024, not '{args[i]}'");
                    break;
                case "--size":
                    var size = Value().Split('x');
                    if (size.Length == 2 && int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
                        int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && SizeAllowed(w, h))
                    {
                        options.Width = w;
                        options.Height = h;
                        options.SizeGiven = true;
                    }
                    else
                    {
                        throw new UsageException($"--size needs WIDTHxHEIGHT between 320x240 and 7680x4320, not '{args[i]}'");
                    }
                    break;
                default:
                    throw new UsageException($"unknown option '{arg}'");
            }
        }
        if (options.ScreenshotFile is not null && options.Frames is null) throw new UsageException("--screenshot needs --frames N: the frame to capture");
        if (options.ScreenshotFile is not null && options.Headless) throw new UsageException("--screenshot needs the window; leave out --headless");
        if (options.ReplayFile is not null && options.RecordFile is not null) throw new UsageException("--record and --replay cannot be used together");
        if (options.ReplayFile is not null && options.Bot is not null) throw new UsageException("--bot cannot be used with --replay: the recording already holds the bot's input");
        if (options.BalanceRuns is null && (options.BalanceLevels is not null || options.Jobs is not null || options.Pilot is not null || options.BalanceLoop is not null))
            throw new UsageException($"{(options.BalanceLevels is not null ? "--levels" : options.Jobs is not null ? "--jobs" : options.Pilot is not null ? "--pilot" : "--loop")} only goes with --balance");
        if (options.BalanceRuns is not null) CheckBalance(options, args);
        return options;
    }

    /// <summary>The balance runs play their own games: they need no window and take none of a game's options.</summary>
    private static void CheckBalance(CommandLine options, IReadOnlyList<string> args)
    {
        if (!options.Headless) throw new UsageException("--balance needs --headless");
        string[] allowed = ["--headless", "--balance", "--levels", "--loop", "--jobs", "--pilot", "--content", "--fixed-dt"];
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i].StartsWith("--", StringComparison.Ordinal) && !allowed.Contains(args[i]))
                throw new UsageException($"{args[i]} cannot be used with --balance");
        }
    }
}

public sealed class UsageException(string message) : Exception(message);
