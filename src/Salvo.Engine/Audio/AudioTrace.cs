using System.Diagnostics;
using System.Globalization;
using Salvo.Engine.Devices;

namespace Salvo.Engine.Audio;

/// <summary>
/// A line per sound asked of the mixer: the monotonic clock in nanoseconds at the request, the frame of the mix
/// the sound starts at, the clip's length in frames and its name. A measuring tool matches these against what a device played.
/// </summary>
public sealed class AudioTrace : IDisposable
{
    private readonly StreamWriter writer;

    public AudioTrace(string path) => writer = new StreamWriter(path) { AutoFlush = false };

    /// <summary>The environment variable naming the trace file of a run (its name in capitals and "_AUDIO_TRACE"); unset, nothing is traced.</summary>
    public static string Variable(ProgramName program) => program.Variable("AUDIO_TRACE");

    /// <summary>The trace the environment asks for, or null.</summary>
    public static AudioTrace? FromEnvironment(ProgramName program) =>
        Environment.GetEnvironmentVariable(Variable(program)) is { Length: > 0 } path ? new AudioTrace(path) : null;

    public static long NowNanoseconds() => (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));

    public void Requested(AudioClip clip, long mixFrame) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{NowNanoseconds()} {mixFrame} {clip.SampleCount} {clip.Name}"));

    public void Dispose() => writer.Dispose();
}
