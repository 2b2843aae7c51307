using System.Diagnostics;
using System.Globalization;

namespace Salvo.Engine;

/// <summary>
/// A line per sound asked of the mixer: the monotonic clock in nanoseconds at the request, the frame of the mix
/// the sound starts at, the clip's length in frames and its name. A measuring tool matches these against what a device played.
/// </summary>
public sealed class AudioTrace : IDisposable
{
    /// <summary>The environment variable naming the trace file of a run; unset, nothing is traced.</summary>
    public const string Variable = "SALVO_AUDIO_TRACE";

    private readonly StreamWriter writer;

    public AudioTrace(string path) => writer = new StreamWriter(path) { AutoFlush = false };

    /// <summary>The trace the environment asks for, or null.</summary>
    public static AudioTrace? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? new AudioTrace(path) : null;

    public static long NowNanoseconds() => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    public void Requested(AudioClip clip, long mixFrame) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{NowNanoseconds()} {mixFrame} {clip.SampleCount} {clip.Name}"));

    public void Dispose() => writer.Dispose();
}
