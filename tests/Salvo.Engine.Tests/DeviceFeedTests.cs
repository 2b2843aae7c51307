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

    [Theory]
    [InlineData(800)]  // 60 frames a second
    [InlineData(1280)] // 37.5
    public void At_a_steady_frame_rate_every_frame_is_heard_in_order_and_the_wait_stays_near_one_period(int framesPerWrite)
    {
        var clock = new DeviceClock();
        var feed = new DeviceFeed(clock.Ticks);
        var heard = new List<float>();
        long produced = 0, pulled = 0;
        int longestWait = 0;
        // The device pulls a period whenever the game has written more than it has taken, as a real clock would.
        for (int write = 0; write < 300; write++)
        {
            feed.Write(Ramp(produced, framesPerWrite));
            produced += framesPerWrite;
            longestWait = Math.Max(longestWait, feed.Queued - framesPerWrite);
            while (pulled + Period <= produced - DeviceFeed.Margin)
            {
                Pull(feed, heard, Period, clock);
                pulled += Period;
            }
        }
        Assert.Equal(0, feed.Drops);
        Assert.Equal(0, feed.Starvations);
        int first = heard.FindIndex(v => v > 0f);
        // After the start's reserve the ramp goes on by one frame a frame: nothing cut, nothing put in.
        for (int i = first + DeviceFeed.FadeFrames; i < heard.Count; i++) Assert.Equal(heard[i - 1] + 1e-6f, heard[i], 7);
        Assert.True(longestWait <= feed.Reserve + Period, $"{longestWait} frames waited before a write");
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
}
