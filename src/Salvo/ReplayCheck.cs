using System.Globalization;
using System.Text.Json;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Input.Replay;
using Salvo.Engine.SceneGraph;

namespace Salvo;

/// <summary>
/// Opens a recording for --replay and refuses one this build cannot play exactly: another game version,
/// other content, stored data that does not read, or options that disagree with it.
/// </summary>
public static class ReplayCheck
{
    /// <summary>The recording and an in-memory store holding the data it began with.</summary>
    public static (Replay replay, Preferences preferences) Open(string file, string gameVersion, string contentHash, IReadOnlySet<string> scenes)
    {
        var replay = Replay.Read(file, App.Name);
        var header = replay.Header;
        if (header.GameVersion != gameVersion)
            throw new ReplayException($"{file} was recorded by salvo {header.GameVersion}; salvo {gameVersion} cannot replay it");
        if (header.ContentHash != contentHash)
            throw new ReplayException($"{file} was recorded on other content (content {Short(header.ContentHash)}, this content is {Short(contentHash)})");
        CheckAsOptions(replay, file, scenes);
        try
        {
            return (replay, Preferences.FromJson(header.Preferences));
        }
        catch (JsonException e)
        {
            throw ReplayException.AtLine(file, 2, $"the stored data is not a JSON object ({e.Message})");
        }
    }

    /// <summary>The recording fixes the seed, the step, the scene and its length; options that say otherwise are a usage error.</summary>
    public static void AgreeWithOptions(Replay replay, CommandLine options)
    {
        var header = replay.Header;
        if (options.Seed is { } seed && seed != header.Seed)
            throw new UsageException($"--seed {seed} disagrees with the recording's seed {header.Seed}; leave it out");
        if (options.FixedDeltaGiven && BitConverter.SingleToInt32Bits(options.FixedDelta) != BitConverter.SingleToInt32Bits(header.FixedDelta))
            throw new UsageException($"--fixed-dt {options.FixedDelta.ToString("R", CultureInfo.InvariantCulture)} disagrees with the recording's step {header.FixedDelta.ToString("R", CultureInfo.InvariantCulture)}; leave it out");
        if (options.Scene is { } scene && scene != header.Scene)
            throw new UsageException($"--scene {scene} disagrees with the recording's scene {header.Scene}; leave it out");
        if (options.Frames is { } frames && frames > replay.Frames.Count)
            throw new UsageException($"--frames {frames} is beyond the recording's {replay.Frames.Count} frames");
    }

    /// <summary>The longest recording replayed, in game time: a day of play is far more than a recording is for.</summary>
    public const double MaxSeconds = 24 * 60 * 60;

    /// <summary>A header's values pass the checks of the options they stand for: a file is no way round them.</summary>
    private static void CheckAsOptions(Replay replay, string file, IReadOnlySet<string> scenes)
    {
        var header = replay.Header;
        if (!scenes.Contains(header.Scene))
            throw ReplayException.AtLine(file, 1, $"scene={header.Scene} is not a scene --scene takes ({string.Join(", ", scenes.Order(StringComparer.Ordinal))})");
        string Text(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        if (!CommandLine.FixedDeltaAllowed(header.FixedDelta))
            throw ReplayException.AtLine(file, 1, $"dt={Text(header.FixedDelta)} is not a step --fixed-dt takes (0.001 to 1/3 of a second)");
        if (header.Screen.X >= 1f && !CommandLine.SizeAllowed((int)header.Screen.X, (int)header.Screen.Y))
            throw ReplayException.AtLine(file, 1, $"screen={(int)header.Screen.X}x{(int)header.Screen.Y} is not a size --size takes (320x240 to 7680x4320)");
        double seconds = replay.Frames.Count * (double)header.FixedDelta;
        if (seconds > MaxSeconds)
            throw new ReplayException(string.Create(CultureInfo.InvariantCulture, $"{file} holds {replay.Frames.Count} frames of {Text(header.FixedDelta)} s, {seconds / 3600:0.#} hours of play; a recording may hold at most {MaxSeconds / 3600:0} hours"));
    }

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;
}
