using System.Diagnostics;
using Salvo.Engine;
using Salvo.Engine.Audio;

namespace Salvo.Engine.Tests;

public class DeviceFeedTests
{
    private const int Period = 480;

    /// <summary>A steady rising ramp, so every frame's place in the stream can be read back from its value.</summary>
    private static float[] Ramp(long from, int frames)
    {
        var stereo = new float[frames * 2];
        for (int f = 0; f < frames; f++) stereo[2 * f] = stereo[2 * f + 1] = (from + f) * 1e-6f;
        return stereo;
    }

    private static float LargestStep(List<float> left)
    {
        float step = 0f;
        for (int i = 1; i < left.Count; i++) step = MathF.Max(step, MathF.Abs(left[i] - left[i - 1]));
        return step;
    }

    /// <summary>A device clock: each pull comes a period after the one before.</summary>
    private sealed class DeviceClock
    {
        public long Now;
        public long Ticks() => Now;
        public void Pass(int frames) => Now += frames * Stopwatch.Frequency / AudioClip.SampleRate;
    }

    private static void Pull(DeviceFeed feed, List<float> heard, int frames, DeviceClock? clock = null)
    {
        clock?.Pass(frames);
        var buffer = new float[frames * 2];
        feed.Read(buffer);
        for (int f = 0; f < frames; f++) heard.Add(buffer[2 * f]);
    }

    [Fact]
    public void A_stall_piles_up_once_and_the_excess_is_dropped_with_a_cross_fade()
    {
        var clock = new DeviceClock();
        var feed = new DeviceFeed(clock.Ticks);
        var heard = new List<float>();
        var tone = (long from, int frames) =>
        {
            var stereo = new float[frames * 2];
            for (int f = 0; f < frames; f++) stereo[2 * f] = stereo[2 * f + 1] = 0.5f * MathF.Sin((from + f) * 2f * MathF.PI * 220f / 48000f);
            return stereo;
        };
        long produced = 0;
        void Frame(int frames, int pulls)
        {
            feed.Write(tone(produced, frames));
            produced += frames;
            for (int p = 0; p < pulls; p++) Pull(feed, heard, Period, clock);
        }
        Frame(1600, 1);
        for (int i = 0; i < 20; i++) Frame(960, 2);
        // A frame of 150 ms: the device goes on pulling through it and finds the queue short, then gets it all at once.
        for (int p = 0; p < 15; p++) Pull(feed, heard, Period, clock);
        Frame(7200, 0);
        Assert.Equal(7200, feed.Queued);
        Frame(960, 2);
        Assert.Equal(1, feed.Drops);
        Assert.True(feed.Queued <= 960 + feed.Reserve, $"{feed.Queued} queued after the drop");
        for (int i = 0; i < 20; i++) Frame(960, 2);
        // A burst while the device still had enough: the cut is a cross-fade inside the sound.
        Frame(7200, 2);
        Frame(960, 2);
        Assert.Equal(2, feed.Drops);
        Assert.True(feed.Queued <= 960 + feed.Reserve, $"{feed.Queued} queued after the second drop");
        for (int i = 0; i < 20; i++) Frame(960, 2);
        Assert.Equal(2, feed.Drops);
        // Every change is a fade: no step larger than the tone's own and what a fade of its length makes.
        float toneStep = 0.5f * 2f * MathF.PI * 220f / 48000f;
        Assert.True(LargestStep(heard) < toneStep + 1f / DeviceFeed.FadeFrames, $"largest step {LargestStep(heard)}");
        Assert.Equal(1, feed.Starvations);
    }

    [Fact]
    public void A_device_that_stops_pulling_is_seen_and_a_full_queue_takes_no_more()
    {
        long now = 0;
        var feed = new DeviceFeed(() => now);
        Pull(feed, new List<float>(), Period);
        now += Stopwatch.Frequency / 10;
        Assert.True(feed.SecondsSinceRead < 0.2);
        int writes = 0;
        while (feed.Write(new float[3200]) && writes < 1000)
        {
            writes++;
            now += Stopwatch.Frequency / 60;
        }
        Assert.InRange(writes, DeviceFeed.Capacity / 1600 - 1, DeviceFeed.Capacity / 1600);
        Assert.True(feed.SecondsSinceRead > 0.3);
        Pull(feed, new List<float>(), Period);
        Assert.Equal(0, feed.SecondsSinceRead);
        Assert.True(feed.Write(new float[800]));
    }

    [Fact]
    public void Frames_that_come_back_while_the_queue_fades_out_wait_for_the_fade_so_nothing_steps()
    {
        var clock = new DeviceClock();
        var feed = new DeviceFeed(clock.Ticks);
        var heard = new List<float>();
        const float level = 0.5f;
        // A loud steady level: any fade that is cut short shows as a step of its own size.
        var steadyLevel = (int frames) => Enumerable.Repeat(level, frames * 2).ToArray();
        feed.Write(steadyLevel(1600));
        while (feed.Starvations == 0) Pull(feed, heard, 48, clock);
        // The frames arrive a little into the fade out, while the held level is still well above nothing.
        Pull(feed, heard, 48, clock);
        float held = heard[^1];
        Assert.InRange(held, 0.1f, level);
        feed.Write(steadyLevel(4000));
        for (int p = 0; p < 20; p++) Pull(feed, heard, 48, clock);
        Assert.Equal(level, heard[^1]);
        Assert.True(LargestStep(heard) <= level / DeviceFeed.FadeFrames * 1.01f, $"largest step {LargestStep(heard)}, the held level was {held}");
    }

    [Fact]
    public void Every_change_the_device_makes_to_the_order_of_the_mix_is_told_with_where_the_mix_goes_on()
    {
        var clock = new DeviceClock();
        var feed = new DeviceFeed(clock.Ticks);
        var heard = new List<float>();
        var events = new List<FeedEvent>();
        // Each frame's value says which frame of the mix it is.
        float Value(long mixFrame) => 0.01f + mixFrame * 1e-6f;
        long produced = 0;
        void Write(int frames)
        {
            var stereo = new float[frames * 2];
            for (int f = 0; f < frames; f++) stereo[2 * f] = stereo[2 * f + 1] = Value(produced + f);
            produced += frames;
            feed.Write(stereo);
        }
        void Frame(int frames, int pulls)
        {
            Write(frames);
            for (int p = 0; p < pulls; p++) Pull(feed, heard, Period, clock);
            while (feed.TryTakeEvent(out var e)) events.Add(e);
        }
        Frame(1600, 1);
        for (int i = 0; i < 10; i++) Frame(960, 2);
        // A stall: the queue runs short, then a frame too long for the queue arrives (its start is skipped).
        for (int p = 0; p < 6; p++) Pull(feed, heard, Period, clock);
        Frame(DeviceFeed.Capacity / 2 + 3000, 0);
        for (int i = 0; i < 10; i++) Frame(960, 2);
        // The device skips ahead: the main thread leaves some of the mix out (a device that stopped taking).
        feed.Skip(5000);
        produced += 5000;
        for (int i = 0; i < 10; i++) Frame(960, 2);
        Assert.Contains(events, e => e.Kind == FeedEventKind.Short);
        Assert.Contains(events, e => e.Kind == FeedEventKind.Skip);
        Assert.Equal(FeedEventKind.Resume, events[0].Kind);
        // Between the changes, past each one's fade, the device plays exactly the mix the changes say.
        for (int i = 0; i < events.Count; i++)
        {
            long endOutput = i + 1 < events.Count ? events[i + 1].Output : heard.Count;
            for (long o = events[i].Output + DeviceFeed.FadeFrames; o < endOutput; o++)
            {
                double rate = events[i].Kind == FeedEventKind.CatchUp ? DeviceFeed.CatchUpRatio : 1.0;
                float expected = events[i].MixFrame < 0 ? 0f : Value(events[i].MixFrame) + (float)((o - events[i].Output) * rate * 1e-6);
                Assert.True(Math.Abs(heard[(int)o] - expected) < 2e-7f, $"output {o} after {events[i]}: heard {heard[(int)o]}, expected {expected}");
            }
        }
    }

    [Theory]
    [InlineData(0.5f)]  // inside sound: taken back gradually, nothing cut
    [InlineData(0f)]    // where it is quiet: cut at once, unheard
    public void A_reserve_that_shrinks_after_late_frames_is_taken_back_without_a_cut_inside_sound_or_a_step(float level)
    {
        var clock = new DeviceClock();
        var feed = new DeviceFeed(clock.Ticks);
        var heard = new List<float>();
        var kinds = new List<FeedEventKind>();
        long produced = 0;
        void Frame(int frames, int pulls, float level)
        {
            var stereo = new float[frames * 2];
            for (int f = 0; f < frames; f++) stereo[2 * f] = stereo[2 * f + 1] = level * (float)Math.Sin((produced + f) * 2 * Math.PI * 220 / 48000);
            produced += frames;
            feed.Write(stereo);
            for (int p = 0; p < pulls; p++) Pull(feed, heard, Period, clock);
            while (feed.TryTakeEvent(out var e)) kinds.Add(e.Kind);
        }
        Frame(1600, 1, 0.5f);
        for (int i = 0; i < 20; i++) Frame(960, 2, 0.5f);
        // Late frames: the device finds the queue short, and the queue keeps more from then on.
        for (int late = 0; late < 4; late++)
        {
            for (int p = 0; p < 6; p++) Pull(feed, heard, Period, clock);
            Frame(1920, 0, 0.5f);
        }
        int reserveAfterLateFrames = feed.Reserve, drops = feed.Drops;
        Frame(960, 2, 0.5f);
        kinds.Clear();
        int steadyFrom = heard.Count;
        // Steady frames for ten seconds: the reserve comes down again, and what it leaves queued has to go.
        for (int i = 0; i < 500; i++) Frame(960, 2, level);
        Assert.True(feed.Reserve < reserveAfterLateFrames - Period, $"reserve {reserveAfterLateFrames} -> {feed.Reserve}");
        Assert.True(feed.Queued <= 960 + feed.Reserve, $"{feed.Queued} queued, reserve {feed.Reserve}");
        Assert.DoesNotContain(FeedEventKind.Short, kinds);
        if (level > 0f)
        {
            Assert.Equal(drops, feed.Drops);
            Assert.Contains(FeedEventKind.CatchUp, kinds);
            // Played a little fast, the tone steps no further than its own slope at that speed.
            float toneStep = level * 2f * MathF.PI * 220f / 48000f * (float)DeviceFeed.CatchUpRatio;
            float step = LargestStep(heard[steadyFrom..]);
            Assert.True(step <= toneStep * 1.001f, $"largest step {step}, the tone's {toneStep}");
        }
        else
            Assert.True(feed.Drops > drops, "nothing was cut in the quiet");
    }

    [Theory]
    [InlineData(60.0, 0.0, 512)]
    [InlineData(60.0, 1.5, 441)]  // frames 1.5 ms early or late, and a device period the frame is no multiple of
    [InlineData(50.0, 3.0, 1024)]
    [InlineData(37.5, 0.0, 480)]
    [InlineData(60.0, 0.0, 512, 1.9)]  // every ten seconds one frame comes 15 ms late, as a level's first frames may
    public void A_minute_of_steady_frames_is_heard_whole_without_a_cut_or_a_gap_and_waits_near_a_period(double framesPerSecond, double jitterMs, int period, double longFrameShares = 1.0)
    {
        var clock = new DeviceClock();
        var feed = new DeviceFeed(clock.Ticks);
        var random = new Random(7);
        const int rate = AudioClip.SampleRate;
        // Each frame's value says which frame of the mix it is (exact in a float for over a minute).
        const float step = 1f / (1 << 22);
        static float Value(long mixFrame) => (mixFrame + 1) * step;
        var heard = new List<float>();
        var events = new List<FeedEvent>();
        long mixed = 0, nextPull = period;
        int longestWait = 0;
        double late = 0;
        for (int frame = 1; frame <= (int)(60 * framesPerSecond); frame++)
        {
            // The frame starts a little early or late (or a long frame's time later), and mixes the frames its
            // delta covers, as the mixer does.
            if (frame % (int)(10 * framesPerSecond) == 0) late += (longFrameShares - 1) / framesPerSecond;
            long at = (long)((frame / framesPerSecond + late + (random.NextDouble() * 2 - 1) * jitterMs / 1000) * rate);
            while (nextPull <= at)
            {
                clock.Now = nextPull * Stopwatch.Frequency / rate;
                var buffer = new float[period * 2];
                feed.Read(buffer);
                for (int f = 0; f < period; f++) heard.Add(buffer[2 * f]);
                nextPull += period;
                while (feed.TryTakeEvent(out var e)) events.Add(e);
            }
            clock.Now = at * Stopwatch.Frequency / rate;
            // What waits before the write is what every sound written now waits behind.
            if (frame > framesPerSecond) longestWait = Math.Max(longestWait, feed.Queued);
            int frames = (int)(at - mixed);
            var stereo = new float[frames * 2];
            for (int f = 0; f < frames; f++) stereo[2 * f] = stereo[2 * f + 1] = Value(mixed + f);
            mixed = at;
            feed.Write(stereo);
        }
        Assert.Equal(0, feed.Drops);
        Assert.Equal(0, feed.Starvations);
        // At most the reserve, the device's period (it takes a period at a time) and how early a frame came.
        Assert.True(longestWait <= feed.Reserve + period + jitterMs * rate / 1000, $"{longestWait} frames waited before a write, reserve {feed.Reserve}");
        Assert.All(events.Skip(1), e => Assert.Contains(e.Kind, new[] { FeedEventKind.CatchUp, FeedEventKind.CaughtUp }));
        // In order frame by frame; while the queue catches up, a little further each frame, never a frame left out.
        bool CatchingUpAt(int output) => events.LastOrDefault(e => e.Output <= output).Kind == FeedEventKind.CatchUp;
        // (the step into a catch-up's last frame is still the catch-up's)
        int first = heard.FindIndex(v => v > 0f) + DeviceFeed.FadeFrames;
        for (int i = first + 1; i < heard.Count; i++)
        {
            float moved = (heard[i] - heard[i - 1]) / step;
            if (CatchingUpAt(i - 1))
                Assert.True(Math.Abs(moved - DeviceFeed.CatchUpRatio) < 0.5, $"frame {i}, catching up: {heard[i - 1]} then {heard[i]}");
            else
                Assert.True(moved == 1f, $"frame {i}: {heard[i - 1]} then {heard[i]}");
        }
    }
}
