using System.Diagnostics;
using System.Globalization;

namespace Salvo.Engine.Audio;

/// <summary>
/// The short queue between the mix, written once a frame on the main thread, and a device that pulls from its
/// own thread. Before each write the queue keeps about one device period (the largest the device has asked
/// for), a few milliseconds more, and as much as the frames have lately come late by (it grows by what the
/// device found missing and shrinks again while nothing is). What a stall piles up beyond that is dropped
/// once, with a short cross-fade, so the sound is not left behind for good. What a shrinking reserve leaves
/// queued is taken back gradually instead: the device plays the mix a little fast (one frame in
/// <see cref="CatchUpStep"/> more, interpolated) until it is gone, or it is cut where the sound is quiet. When the device finds the queue empty, the
/// last sample fades out instead of stopping dead, and the sound comes back with a fade in once the fade out
/// is over and the queue holds its reserve again. Every such change to the mix's order is told (with the
/// device's frame and the mix's) for a trace. Single producer, single consumer: the writer only moves the
/// write position and asks for a drop; the reader only moves the read position.
/// </summary>
public sealed class DeviceFeed
{
    /// <summary>Frames the queue holds at most: twice the longest step a frame can mix.</summary>
    public const int Capacity = 1 << 15;

    /// <summary>The length of every fade: a drop's cross-fade, the fade out of a starved device and the fade in after it.</summary>
    public const int FadeFrames = AudioClip.SampleRate / 400;

    /// <summary>
    /// What the queue keeps beyond a device period before a write: 15 ms, so a frame that takes two and a half
    /// times its share (a level's first frames) still finds sound queued; 10 ms of it is latency well spent.
    /// </summary>
    public const int Margin = AudioClip.SampleRate * 3 / 200;

    /// <summary>The device period assumed until the device has asked for one.</summary>
    public const int DefaultPeriod = 512;

    /// <summary>The most the queue keeps for late frames: 20 ms (later frames are faded over rather than waited for).</summary>
    public const int MaxLateness = AudioClip.SampleRate / 50;

    /// <summary>While the queue catches up, the device takes one frame of the mix more in every this many.</summary>
    public const int CatchUpStep = 128;

    /// <summary>Mix frames per device frame while the queue catches up: under 14 cents sharp, for a few seconds at most.</summary>
    public const double CatchUpRatio = (CatchUpStep + 1) / (double)CatchUpStep;

    // More than this beyond the reserve and a period is a stall's pile-up, dropped at once even inside sound.
    private const int StallExcess = MaxLateness;

    // A cut is not heard where every sample is under this: -60 dBFS.
    private const float QuietLevel = 1e-3f;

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

    // Where the ring and the mix part (the writer's skips, as ring position and mix frame minus ring position)
    // and what the reader did to the mix's order, each on its way to the other thread.
    private readonly OneWayRing<(long Ring, long Offset)> skips = new();
    private readonly OneWayRing<FeedEvent> events = new();
    private long offered, readerOffset;
    private int lastWrite = int.MaxValue, usualWrite;
    private long lastWriteAt;
    private int period = DefaultPeriod;

    // Writer: whether the device is to catch up (read by the device thread), and the largest reserve since the
    // excess began (what the reserve has come down by since is no stall's pile-up).
    private int catchUp, peakReserve;

    // Reader-side state: the sample last played (held and faded when the queue runs short), whether it waits
    // for the reserve, the fades under way, and where a cut's cross-fade comes from.
    private float heldLeft, heldRight;
    private bool starved = true;
    private int fadeIn, fadeOut, crossLeft, burst, lateness, steady;
    private long crossFrom, playAt;
    private bool begun, catching;
    private int phase;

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

    /// <summary>Where every change to the mix's order is written (drained on each write); null writes nothing.</summary>
    public AudioTrace? Trace { get; set; }

    /// <summary>Changes to the mix's order that did not reach the trace.</summary>
    public int LostEvents => events.Lost + skips.Lost;

    /// <summary>Main thread: the oldest change to the mix's order the device has made and not yet handed on.</summary>
    public bool TryTakeEvent(out FeedEvent e) => events.TryTake(out e);

    /// <summary>Main thread: the mix went on by <paramref name="frames"/> frames the device is not to be given.</summary>
    public void Skip(int frames)
    {
        offered += frames;
        skips.Add((written, offered - written));
    }

    /// <summary>Seconds since the device last took anything.</summary>
    public double SecondsSinceRead => (clock() - Volatile.Read(ref lastReadAt)) / (double)Stopwatch.Frequency;

    /// <summary>
    /// Main thread: queues <paramref name="stereo"/> (interleaved frames). When the queue then holds more than this
    /// write, the reserve and one period more, the device is to catch up on the excess, or (a stall's pile-up, or
    /// where the sound is quiet) to drop the oldest frames. Returns false when the write does not fit: the device
    /// has stopped taking sound.
    /// </summary>
    public bool Write(ReadOnlySpan<float> stereo)
    {
        if (Trace is { } trace)
            while (events.TryTake(out var e))
                trace.Feed(AudioTrace.ToNanoseconds(e.Ticks), e.Output, e.MixFrame, e.Kind == FeedEventKind.CatchUp
                    ? string.Create(CultureInfo.InvariantCulture, $"catchup {CatchUpRatio:R}")
                    : e.Kind.ToString().ToLowerInvariant());
        int frames = stereo.Length / 2;
        if (frames > Capacity / 2)
        {
            // Longer than the queue should ever hold: its beginning would be dropped at once anyway.
            Skip(frames - Capacity / 2);
            stereo = stereo[((frames - Capacity / 2) * 2)..];
            frames = Capacity / 2;
        }
        long start = written, taken = Volatile.Read(ref read);
        if (start + frames - taken > Capacity)
        {
            Skip(frames);
            return false;
        }
        offered += frames;
        // A frame's usual share: the smaller of the last two writes, so one long frame does not count.
        Volatile.Write(ref usualWrite, Math.Min(frames, lastWrite));
        Volatile.Write(ref lastWriteAt, clock());
        lastWrite = frames;
        for (int f = 0; f < frames; f++)
        {
            int at = (int)((start + f) & (Capacity - 1));
            ring[2 * at] = stereo[2 * f];
            ring[2 * at + 1] = stereo[2 * f + 1];
        }
        long end = start + frames;
        Volatile.Write(ref written, end);
        int reserve = Reserve, keep = frames + reserve, slack = Volatile.Read(ref period);
        long excess = end - taken - keep;
        bool hurry = catchUp != 0;
        peakReserve = !hurry && excess <= slack ? reserve : Math.Max(peakReserve, reserve);
        // A stall's pile-up is dropped at once. What the reserve leaves queued as it shrinks again after late
        // frames or a device burst is not worth a cut inside sound: the device catches up on it gradually, or
        // it goes where the sound is quiet enough to cut unheard.
        long pileUp = excess - (peakReserve - reserve);
        if (pileUp > slack + StallExcess || (excess > slack && Quiet(taken, end - keep)))
        {
            Volatile.Write(ref dropTo, end - keep);
            Drops++;
            hurry = false;
        }
        else if (excess > slack) hurry = true;
        else if (excess <= 0) hurry = false;
        Volatile.Write(ref catchUp, hurry ? 1 : 0);
        return true;
    }

    /// <summary>Writer: nothing audible where a cut from about <paramref name="from"/> to <paramref name="to"/> would be made.</summary>
    private bool Quiet(long from, long to)
    {
        // The reader cuts where it is when it sees the drop: within a period or two of the read position.
        long near = Math.Min(to, from + 2L * Volatile.Read(ref period));
        return Below(from, near) && Below(to, to + FadeFrames);
    }

    private bool Below(long from, long to)
    {
        for (long p = from; p < to; p++)
        {
            int at = Index(p);
            if (MathF.Abs(ring[2 * at]) > QuietLevel || MathF.Abs(ring[2 * at + 1]) > QuietLevel) return false;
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
        long output = FramesRead;
        FramesRead += frames;
        long end = Volatile.Read(ref written);
        long drop = Volatile.Read(ref dropTo);
        long position = playAt;
        int reserve = Reserve;
        long sinceWrite = (now - Volatile.Read(ref lastWriteAt)) * AudioClip.SampleRate / Stopwatch.Frequency;
        long untilNextWrite = Math.Max(0, Volatile.Read(ref usualWrite) - sinceWrite);
        bool hurry = Volatile.Read(ref catchUp) != 0;
        for (int f = 0; f < frames; f++)
        {
            if (starved)
            {
                // Back only once the fade out is done (so the fade in starts from nothing) and the queue holds its
                // reserve beyond what the device takes until the next write is due, so it does not run short again.
                if (fadeOut == 0 && end - position >= reserve + untilNextWrite)
                {
                    starved = false;
                    fadeIn = FadeFrames;
                    // A cut asked for meanwhile needs no cross-fade: the fade in covers it.
                    if (drop > position) position = drop;
                    Tell(FeedEventKind.Resume, output + f, position, now);
                }
                else
                {
                    FadeHeld(stereo, f);
                    continue;
                }
            }
            if (crossLeft == 0 && drop > position && end - drop >= FadeFrames)
            {
                // Cross-fade from where the device was into where the queue is cut to.
                Passed(position, output + f, now);
                Tell(FeedEventKind.Drop, output + f, drop, now);
                catching = false;
                phase = 0;
                crossFrom = position;
                crossLeft = FadeFrames;
                position = drop;
            }
            if (catching && (position + 2 >= end || skips.TryPeek(out _) || (!hurry && phase == 0)))
            {
                // Caught up (or a writer's skip is ahead, told only at the usual pace): back to the mix in order.
                catching = false;
                phase = 0;
                Tell(FeedEventKind.CaughtUp, output + f, position, now);
            }
            else if (!catching && hurry && crossLeft == 0 && fadeIn == 0 && position + 2 < end && !skips.TryPeek(out _))
            {
                Passed(position, output + f, now);
                catching = true;
                Tell(FeedEventKind.CatchUp, output + f, position, now);
            }
            if (position >= end)
            {
                Passed(position, output + f, now);
                Tell(FeedEventKind.Short, output + f, -1, now);
                starved = true;
                fadeOut = FadeFrames;
                crossLeft = fadeIn = 0;
                if (MathF.Abs(heldLeft) + MathF.Abs(heldRight) > 1e-4f) Starvations++;
                // The frames came later than the queue allowed for: keep what was missing as well from now on.
                Volatile.Write(ref lateness, Math.Min(MaxLateness, lateness + frames - f));
                steady = 0;
                FadeHeld(stereo, f);
                continue;
            }
            begun = true;
            float left, right;
            if (catching)
            {
                // Between two frames of the mix, a fraction further each frame, so the excess goes without a step.
                Interpolate(position, phase / (float)CatchUpStep, out left, out right);
                position++;
                if (++phase == CatchUpStep)
                {
                    phase = 0;
                    position++;
                }
            }
            else
            {
                int at = Index(position++);
                left = ring[2 * at];
                right = ring[2 * at + 1];
            }
            if (crossLeft > 0)
            {
                float w = 1f - (crossLeft-- - 0.5f) / FadeFrames;
                int from = Index(crossFrom++);
                left = ring[2 * from] * (1f - w) + left * w;
                right = ring[2 * from + 1] * (1f - w) + right * w;
            }
            if (fadeIn > 0)
            {
                float gain = 1f - (fadeIn-- - 0.5f) / FadeFrames;
                left *= gain;
                right *= gain;
            }
            heldLeft = stereo[2 * f] = left;
            heldRight = stereo[2 * f + 1] = right;
        }
        if (!starved) Passed(position, output + frames, now);
        if (begun && !starved && (steady = Math.Min(steady + frames, SteadyFrames + 1)) > SteadyFrames && lateness > 0)
            Volatile.Write(ref lateness, Math.Max(0, lateness - Math.Max(1, frames / ShrinkDivisor)));
        playAt = position;
        // A cross-fade under way, and the catch-up's interpolation, still read behind the position: the writer
        // must not reach those frames yet.
        Volatile.Write(ref read, crossLeft > 0 ? crossFrom : catching ? position - 1 : position);
    }

    /// <summary>Short: the level the sound was left at fades to nothing instead of stopping dead.</summary>
    private void FadeHeld(Span<float> stereo, int f)
    {
        float gain = fadeOut > 0 ? (fadeOut-- - 0.5f) / FadeFrames : 0f;
        stereo[2 * f] = heldLeft * gain;
        stereo[2 * f + 1] = heldRight * gain;
        if (fadeOut == 0) heldLeft = heldRight = 0f;
    }

    /// <summary>Catmull-Rom between frames <paramref name="p"/> and p + 1: a steady sound stays steady, a ramp stays exact.</summary>
    private void Interpolate(long p, float t, out float left, out float right)
    {
        int a = Index(p - 1), b = Index(p), c = Index(p + 1), d = Index(p + 2);
        left = CatmullRom(ring[2 * a], ring[2 * b], ring[2 * c], ring[2 * d], t);
        right = CatmullRom(ring[2 * a + 1], ring[2 * b + 1], ring[2 * c + 1], ring[2 * d + 1], t);
    }

    private static float CatmullRom(float y0, float y1, float y2, float y3, float t) =>
        y1 + 0.5f * t * (y2 - y0 + t * (2f * y0 - 5f * y1 + 4f * y2 - y3 + t * (3f * (y1 - y2) + y3 - y0)));

    private static int Index(long position) => (int)(position & (Capacity - 1));

    /// <summary>Reader: a jump to <paramref name="position"/> in the ring; the writer's skips up to there come with it.</summary>
    private void Tell(FeedEventKind kind, long output, long position, long now)
    {
        while (skips.TryPeek(out var skip) && skip.Ring <= position && position >= 0)
        {
            readerOffset = skip.Offset;
            skips.TryTake(out _);
        }
        events.Add(new FeedEvent(kind, output, position < 0 ? -1 : position + readerOffset, now));
    }

    /// <summary>Reader: played on without a jump up to <paramref name="position"/>, the device's frame <paramref name="output"/>; each writer's skip crossed is told.</summary>
    private void Passed(long position, long output, long now)
    {
        while (skips.TryPeek(out var skip) && skip.Ring <= position)
        {
            readerOffset = skip.Offset;
            skips.TryTake(out _);
            events.Add(new FeedEvent(FeedEventKind.Skip, output - (position - skip.Ring), skip.Ring + readerOffset, now));
        }
    }
}
