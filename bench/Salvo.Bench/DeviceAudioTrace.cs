using System.Globalization;

namespace Salvo.Bench;

/// <summary>
/// A run's SALVO_AUDIO_TRACE file: the sounds asked for, the frames mixed (one line a frame, whatever it mixed),
/// the leads mixed ahead of a frame's work, and the device queue's changes to the mix's order.
/// </summary>
internal sealed class DeviceAudioTrace
{
    public readonly record struct Sound(long Nanoseconds, long MixFrame, string Clip);

    public readonly record struct Frame(long Nanoseconds, long MixFrame, int Frames);

    /// <summary>From the device's <paramref name="Output"/>-th frame on it plays the mix from <paramref name="MixFrame"/> (-1: silence).</summary>
    public readonly record struct Change(long Nanoseconds, long Output, long MixFrame, string Kind);

    public List<Sound> Sounds { get; } = new();
    public List<Frame> Frames { get; } = new();

    /// <summary>Every stretch of the mix in the order it was made: the frames' that mixed anything, and the leads.</summary>
    public List<Frame> Mixes { get; } = new();
    public List<Change> Changes { get; } = new();

    public static DeviceAudioTrace Read(string path)
    {
        var trace = new DeviceAudioTrace();
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ', 5);
            long L(int i) => long.Parse(parts[i], CultureInfo.InvariantCulture);
            switch (parts[0])
            {
                case "frame":
                    var frame = new Frame(L(1), L(2), (int)L(3));
                    trace.Frames.Add(frame);
                    if (frame.Frames > 0) trace.Mixes.Add(frame);
                    break;
                case "lead":
                    trace.Mixes.Add(new Frame(L(1), L(2), (int)L(3)));
                    break;
                case "feed":
                    trace.Changes.Add(new Change(L(1), L(2), L(3), parts[4]));
                    break;
                default:
                    trace.Sounds.Add(new Sound(L(0), L(1), line.Split(' ', 4)[3]));
                    break;
            }
        }
        return trace;
    }
}
