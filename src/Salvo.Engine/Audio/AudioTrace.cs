using System.Diagnostics;
using System.Globalization;
using Salvo.Engine.Devices;

namespace Salvo.Engine.Audio;

/// <summary>
/// What a measuring tool needs to check a device's output against the mix. A line per sound asked of the mixer:
/// the monotonic clock in nanoseconds at the request, the frame of the mix the sound starts at, the clip's length
/// in frames and its name. A line per frame's mix, <c>frame NS MIXFRAME FRAMES</c> (the frames' steadiness can be
/// read from their times; FRAMES is 0 while a lead is used up), and per lead given a live device ahead of a
/// frame's work, <c>lead NS MIXFRAME FRAMES</c>. A line whenever a device queue leaves the mix's order, <c>feed NS OUTPUT MIXFRAME KIND</c>:
/// from the device's OUTPUT-th frame on it plays the mix from MIXFRAME (-1: silence), KIND saying why ("catchup RATIO":
/// RATIO mix frames per frame from there, until the next line).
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

    public static long NowNanoseconds() => ToNanoseconds(Stopwatch.GetTimestamp());

    public static long ToNanoseconds(long ticks) => (long)(ticks * (1e9 / Stopwatch.Frequency));

    public void Requested(AudioClip clip, long mixFrame) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{NowNanoseconds()} {mixFrame} {clip.SampleCount} {clip.Name}"));

    /// <summary>A frame mixed <paramref name="frames"/> frames from <paramref name="mixFrame"/> on.</summary>
    public void Frame(long mixFrame, int frames) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {NowNanoseconds()} {mixFrame} {frames}"));

    /// <summary>Sound mixed ahead of the frames for a live device: <paramref name="frames"/> frames from <paramref name="mixFrame"/> on.</summary>
    public void Lead(long mixFrame, int frames) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lead {NowNanoseconds()} {mixFrame} {frames}"));

    /// <summary>From its <paramref name="output"/>-th frame on, a device plays the mix from <paramref name="mixFrame"/> (-1: silence).</summary>
    public void Feed(long nanoseconds, long output, long mixFrame, string kind) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"feed {nanoseconds} {output} {mixFrame} {kind}"));

    public void Dispose() => writer.Dispose();
}
