using System.Diagnostics;

namespace Salvo.Engine.Audio;

/// <summary>
/// The short queue between the mix, written once a frame on the main thread, and a device that pulls from its
/// own thread. Before each write the queue keeps about one device period (the largest the device has asked
/// for), a few milliseconds more, and as much as the frames have lately come late by (it grows by what the
/// device found missing and shrinks again while nothing is); what a stall piles up beyond that is dropped
/// once, with a short cross-fade, so the sound is not left behind for good. When the device finds the queue empty, the last
/// sample fades out instead of stopping dead, and the sound comes back with a fade in once the queue holds its
/// reserve again. Single producer, single consumer: the writer only moves the write position and asks for a
/// drop; the reader only moves the read position.
/// </summary>
public sealed class DeviceFeed
{
    /// <summary>Frames the queue holds at most: twice the longest step a frame can mix.</summary>
    public const int Capacity = 1 << 15;

    /// <summary>The length of every fade: a drop's cross-fade, the fade out of a starved device and the fade in after it.</summary>
    public const int FadeFrames = AudioClip.SampleRate / 400;

    /// <summary>What the queue keeps beyond a device period before a write: 5 ms.</summary>
    public const int Margin = AudioClip.SampleRate / 200;

    /// <summary>The device period assumed until the device has asked for one.</summary>
    public const int DefaultPeriod = 512;

    /// <summary>The most the queue keeps for late frames: 20 ms (later frames are faded over rather than waited for).</summary>
    public const int MaxLateness = AudioClip.SampleRate / 50;

    // After this long without the device finding the queue short, what is kept for late frames shrinks...
    private const int SteadyFrames = AudioClip.SampleRate * 5;

    // ...by one frame in this many it takes.
    private const int ShrinkDivisor = 200;

    // A device thread kept from its core asks for far more at once when it runs again; the queue does not wait
    // for such catching up (which would hold every sound back by as much), it fades over it instead.
    private const int MaxPeriod = 1536;

    // How long a large period is remembered: the estimate falls by its own size over this many frames.
    private const int PeriodMemoryFrames = AudioClip.SampleRate * 2;

    private readonly float[] ring = new float[Capacity * 2];
    private readonly Func<long> clock;
    private long written, read, dropTo, lastReadAt;
    private int period = DefaultPeriod;

    // Reader-side state: the level the output last ended on, and whether it is waiting for the reserve.
    private float lastLeft, lastRight;
    private bool starved = true;
    private int fadeIn, fadeOut, burst, lateness, steady;
    private bool begun;

    /// <param name="clock">Stopwatch ticks; tests pass their own.</param>
    public DeviceFeed(Func<long>? clock = null)
    {
        this.clock = clock ?? Stopwatch.GetTimestamp;
        lastReadAt = this.clock();
    }

    /// <summary>Frames waiting for the device.</summary>
    public int Queued => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Frames the device has taken so far (silence it was given included).</summary>
    public long FramesRead { get; private set; }

    /// <summary>Drops asked for after a stall.</summary>
    public int Drops { get; private set; }

    /// <summary>Times the device found the queue short in the middle of sound.</summary>
    public int Starvations { get; private set; }

    /// <summary>The frames the queue keeps before a write: the device's period, a margin and what frames have lately come late by.</summary>
    public int Reserve => Volatile.Read(ref period) + Margin + Volatile.Read(ref lateness);

    /// <summary>The device's period as seen so far, in frames.</summary>
    public int Period => Volatile.Read(ref period);

    /// <summary>Seconds since the device last took anything.</summary>
    public double SecondsSinceRead => (clock() - Volatile.Read(ref lastReadAt)) / (double)Stopwatch.Frequency;

    /// <summary>
    /// Main thread: queues <paramref name="stereo"/> (interleaved frames). When the queue then holds more than this
    /// write, the reserve and one period more, the excess (the oldest frames) is to be dropped. Returns false when
    /// the write does not fit: the device has stopped taking sound.
    /// </summary>
    public bool Write(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        if (frames > Capacity / 2)
        {
            // Longer than the queue should ever hold: its beginning would be dropped at once anyway.
            stereo = stereo[((frames - Capacity / 2) * 2)..];
            frames = Capacity / 2;
        }
        long start = written, taken = Volatile.Read(ref read);
        if (start + frames - taken > Capacity) return false;
        for (int f = 0; f < frames; f++)
        {
            int at = (int)((start + f) & (Capacity - 1));
            ring[2 * at] = stereo[2 * f];
            ring[2 * at + 1] = stereo[2 * f + 1];
        }
        long end = start + frames;
        Volatile.Write(ref written, end);
        int keep = frames + Reserve;
        if (end - taken > keep + Volatile.Read(ref period))
        {
            Volatile.Write(ref dropTo, end - keep);
            Drops++;
        }
        return true;
    }

    /// <summary>Device thread: fills <paramref name="stereo"/> with the next frames, fading where the queue was cut or ran short.</summary>
    public void Read(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        // A device's period may come in several calls in a row (raylib hands it over in small pieces): the
        // pieces that follow each other within a millisecond are one period.
        long now = clock();
        burst = now - lastReadAt < Stopwatch.Frequency / 1000 ? burst + frames : frames;
        // The largest period lately: a late device thread asks for more at once, and the estimate comes down
        // again over a few seconds once it keeps time.
        int seen = Math.Max(period - (int)Math.Ceiling(period * (double)frames / PeriodMemoryFrames), DefaultPeriod / 4);
        Volatile.Write(ref period, Math.Min(Math.Max(seen, burst), MaxPeriod));
        Volatile.Write(ref lastReadAt, now);
        FramesRead += frames;
        long end = Volatile.Read(ref written);
        long position = read;
        long drop = Volatile.Read(ref dropTo);
        int f = 0;
        if (starved && end - position >= Reserve)
        {
            // Back from silence: a cut asked for meanwhile needs no cross-fade, the fade in covers it.
            starved = false;
            fadeIn = FadeFrames;
            if (drop > position) position = drop;
        }
        if (!starved && drop > position && end - drop >= FadeFrames)
        {
            // Cross-fade from where the device was into where the queue is cut to.
            for (int i = 0; i < FadeFrames && f < frames; i++, f++)
            {
                float w = (i + 0.5f) / FadeFrames;
                int a = Index(position + i), b = Index(drop + i);
                stereo[2 * f] = ring[2 * a] * (1f - w) + ring[2 * b] * w;
                stereo[2 * f + 1] = ring[2 * a + 1] * (1f - w) + ring[2 * b + 1] * w;
            }
            position = drop + f;
        }
        for (; f < frames && !starved; f++)
        {
            if (position >= end)
            {
                starved = true;
                fadeOut = FadeFrames;
                if (MathF.Abs(lastLeft) + MathF.Abs(lastRight) > 1e-4f) Starvations++;
                // The frames came later than the queue allowed for: keep what was missing as well from now on.
                Volatile.Write(ref lateness, Math.Min(MaxLateness, lateness + frames - f));
                steady = 0;
                break;
            }
            begun = true;
            int at = Index(position++);
            float gain = fadeIn > 0 ? 1f - (fadeIn-- - 0.5f) / FadeFrames : 1f;
            lastLeft = stereo[2 * f] = ring[2 * at] * gain;
            lastRight = stereo[2 * f + 1] = ring[2 * at + 1] * gain;
        }
        // Short: the level the sound had fades to nothing instead of stopping dead.
        for (; f < frames; f++)
        {
            float gain = fadeOut > 0 ? (fadeOut-- - 0.5f) / FadeFrames : 0f;
            stereo[2 * f] = lastLeft * gain;
            stereo[2 * f + 1] = lastRight * gain;
        }
        if (starved && fadeOut == 0) lastLeft = lastRight = 0f;
        if (begun && !starved && (steady = Math.Min(steady + frames, SteadyFrames + 1)) > SteadyFrames && lateness > 0)
            Volatile.Write(ref lateness, Math.Max(0, lateness - Math.Max(1, frames / ShrinkDivisor)));
        Volatile.Write(ref read, position);
    }

    private static int Index(long position) => (int)(position & (Capacity - 1));
}
