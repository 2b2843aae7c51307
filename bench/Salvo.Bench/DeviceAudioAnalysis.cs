using System.Globalization;
using System.Text;

namespace Salvo.Bench;

/// <summary>
/// Lines a device's capture up with the game's mix. The trace says where the game's queue left the mix's order
/// (<see cref="DevicePlayout"/>); what the capture shows beyond that was done on the device's side (its server
/// running dry, the capture losing data). Each of the queue's changes inside sound is a cut (mix thrown away) or
/// a gap (silence put in), checked in the capture for a click (a step far larger than the mix makes there); the
/// capture is searched for the device's own changes nearest first, so a looping music bed cannot pull the
/// match onto another of its repeats. Latency runs from each sound's request to its first frame's arrival.
/// </summary>
internal sealed class DeviceAudioAnalysis
{
    private const int Rate = 48000;
    private const int Block = 480;
    private const float SoundThreshold = 1e-3f;
    private const float Matched = 0.1f;
    // The farthest the device's side is looked for having moved the sound: half a second either way.
    private const int DeviceBound = Rate / 2;
    private const int ClickMargin = Rate / 500;

    private readonly float[] mix, cap;
    private readonly Func<long, long> arrivalOf;
    private readonly Func<long, long> frameArrivedAt;
    private readonly DeviceAudioTrace trace;
    private readonly DevicePlayout play;
    private readonly List<string> notes = new();
    // The frames longer than twice the mean: when each ended and how long it was, in nanoseconds.
    private readonly List<(long end, long length)> longFrames = new();
    private int awayFromLongFrames, deviceClicksAtQueueChanges, catchUps;
    private double caughtUpMs, catchingUpS;
    // Where in the capture the device's side moved the sound.
    private readonly List<long> deviceMoves = new();
    // Where in the mix each cut or gap fell (a catch-up is neither), for the longest run without one.
    private readonly List<long> disturbances = new();

    public DeviceAudioAnalysis(float[] mix, float[] cap, Func<long, long> arrivalOf, Func<long, long> frameArrivedAt, DeviceAudioTrace trace)
    {
        this.mix = mix;
        this.cap = cap;
        this.arrivalOf = arrivalOf;
        this.frameArrivedAt = frameArrivedAt;
        this.trace = trace;
        play = new DevicePlayout(trace.Changes);
    }

    /// <summary>One line per change found and per long frame, for reading beside the summary.</summary>
    public IReadOnlyList<string> Notes => notes;

    public string Summarise()
    {
        var (frameCount, meanMs, longestMs, overTwice, longestAt) = Steadiness();
        int blocks = mix.Length / Block;
        // The capture's frame of the device's output frame 0, block by block of the mix (it moves only where the device's side moved the sound).
        var offsets = new long[blocks];
        Array.Fill(offsets, long.MinValue);
        long c = InitialOffset(out int firstBlock);
        int deviceCuts = 0, deviceGaps = 0, deviceSlips = 0, clicks = 0, matchedBlocks = 0, unmatchedBlocks = 0, alteredBlocks = 0, soundBlocks = 0;
        double deviceMs = 0;
        int lastGood = -1;
        for (int b = Math.Max(firstBlock, 0); b < blocks && c != long.MinValue; b++)
        {
            long m = (long)b * Block;
            offsets[b] = c;
            if (Rms(mix, m, Block) < SoundThreshold) continue;
            soundBlocks++;
            if (!play.Clean(m, Block)) { alteredBlocks++; continue; }
            long o = play.OutputOf(m);
            if (Error(mix, m, cap, o + c, Block) < Matched) { matchedBlocks++; lastGood = b; continue; }
            // Looked for only every tenth block once the place is lost for a while: a long stretch that matches nowhere costs no more than a few searches.
            if (lastGood >= 0 && b - lastGood > 20 && b % 10 != 0) { unmatchedBlocks++; continue; }
            long found = Nearest(m, o + c, DeviceBound);
            if (found == long.MinValue || !Confirms(b, found - o)) { unmatchedBlocks++; continue; }
            long moved = found - o - c;
            long fromMix = lastGood >= 0 ? (lastGood + 1L) * Block : m;
            bool click = lastGood >= 0 && IsClick(fromMix, m, o - (m - fromMix) + c, found);
            // A move by one frame without a click is the capture's clock slipping against the sink's, not sound
            // put in or thrown away: told apart, and no cut or gap.
            bool slip = Math.Abs(moved) == 1 && !click;
            if (slip) deviceSlips++;
            else if (moved > 0) deviceGaps++;
            else deviceCuts++;
            deviceMs += slip ? 0 : Math.Abs(moved) * 1000.0 / Rate;
            if (click) clicks++;
            deviceMoves.Add(found);
            Note(m, "device", slip ? "slip" : moved > 0 ? "gap" : "cut", Math.Abs(moved), click, arrivalOf(Math.Clamp(found, 0, cap.Length - 1)), found);
            c = found - o;
            offsets[b] = c;
            matchedBlocks++;
            lastGood = b;
        }
        var (feedCuts, feedGaps, feedCutMs, feedGapMs, feedClicks, outside, unconfirmed) = FeedChanges(offsets);
        clicks += feedClicks + deviceClicksAtQueueChanges;
        int deviceClicks = clicks - feedClicks;
        var latencies = Latencies(offsets);
        double P(double q) => latencies.Count == 0 ? double.NaN : latencies[(int)Math.Min(latencies.Count - 1, Math.Ceiling(q * latencies.Count) - 1)];
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"{{\"bench\":\"audio_device\",\"seconds\":{F(mix.Length / (double)Rate)},\"queue_traced\":{(play.Traced ? "true" : "false")}");
        s.Append(CultureInfo.InvariantCulture, $",\"frames\":{frameCount},\"frame_ms_mean\":{F(meanMs)},\"frame_ms_longest\":{F(longestMs)},\"longest_at_s\":{F(longestAt)},\"frames_over_twice_mean\":{overTwice}");
        s.Append(CultureInfo.InvariantCulture, $",\"sounds\":{trace.Sounds.Count},\"measured\":{latencies.Count},\"latency_ms_median\":{F(P(0.5))},\"latency_ms_p90\":{F(P(0.9))},\"latency_ms_max\":{F(latencies.Count > 0 ? latencies[^1] : double.NaN)}");
        s.Append(CultureInfo.InvariantCulture, $",\"cuts\":{feedCuts + deviceCuts},\"gaps\":{feedGaps + deviceGaps},\"clicks\":{clicks},\"away_from_long_frames\":{awayFromLongFrames},\"longest_clean_s\":{F(LongestClean())}");
        s.Append(CultureInfo.InvariantCulture, $",\"queue_clicks\":{feedClicks},\"device_clicks\":{deviceClicks},\"queue_cuts\":{feedCuts},\"queue_cut_ms\":{F(feedCutMs)},\"queue_gaps\":{feedGaps},\"queue_gap_ms\":{F(feedGapMs)},\"queue_changes_in_silence\":{outside},\"queue_changes_unconfirmed\":{unconfirmed}");
        s.Append(CultureInfo.InvariantCulture, $",\"queue_catch_ups\":{catchUps},\"queue_caught_up_ms\":{F(caughtUpMs)},\"queue_catching_up_s\":{F(catchingUpS)}");
        s.Append(CultureInfo.InvariantCulture, $",\"device_cuts\":{deviceCuts},\"device_gaps\":{deviceGaps},\"device_moved_ms\":{F(deviceMs)},\"device_slips\":{deviceSlips}");
        s.Append(CultureInfo.InvariantCulture, $",\"sound_s\":{F(soundBlocks * (double)Block / Rate)},\"matched_s\":{F(matchedBlocks * (double)Block / Rate)},\"faded_s\":{F(alteredBlocks * (double)Block / Rate)},\"unmatched_s\":{F(unmatchedBlocks * (double)Block / Rate)}}}");
        return s.ToString();
    }

    /// <summary>The capture's frame of output frame 0: the first sound's place, looked for around when the game made it.</summary>
    private long InitialOffset(out int firstBlock)
    {
        int blocks = mix.Length / Block;
        for (int b = 0; b + 3 < blocks; b++)
        {
            long m = (long)b * Block;
            if (Rms(mix, m, Block) < SoundThreshold || !play.Clean(m, Block)) continue;
            long o = play.OutputOf(m);
            // About when the mix frame was made, and a device's usual delay after it.
            long guess = frameArrivedAt(MadeAt(m)) + Rate / 30;
            long found = Nearest(m, guess, Rate);
            if (found == long.MinValue || !Confirms(b, found - o)) continue;
            firstBlock = b;
            return found - o;
        }
        firstBlock = -1;
        notes.Add("the capture never matched the mix");
        return long.MinValue;
    }

    /// <summary>The monotonic time at which mix frame <paramref name="m"/> was mixed: from the frame lines, else from the sounds.</summary>
    private long MadeAt(long m)
    {
        long ns = long.MinValue, at = 0;
        if (trace.Mixes.Count > 0)
            foreach (var f in trace.Mixes) { if (f.MixFrame > m) break; ns = f.Nanoseconds; at = f.MixFrame; }
        else
            foreach (var s in trace.Sounds) { if (s.MixFrame > m) break; ns = s.Nanoseconds; at = s.MixFrame; }
        if (ns == long.MinValue && trace.Sounds.Count > 0) (ns, at) = (trace.Sounds[0].Nanoseconds, trace.Sounds[0].MixFrame);
        return ns + (long)((m - at) * 1e9 / Rate);
    }

    /// <summary>The next few clean blocks in sound after <paramref name="b"/> match at offset <paramref name="c"/> too.</summary>
    private bool Confirms(int b, long c)
    {
        int checkedBlocks = 0;
        for (int n = b + 1; n < mix.Length / Block && n < b + 20 && checkedBlocks < 3; n++)
        {
            long m = (long)n * Block;
            if (Rms(mix, m, Block) < SoundThreshold || !play.Clean(m, Block)) continue;
            if (Error(mix, m, cap, play.OutputOf(m) + c, Block) >= Matched) return false;
            checkedBlocks++;
        }
        return true;
    }

    private (int cuts, int gaps, double cutMs, double gapMs, int clicks, int outside, int unconfirmed) FeedChanges(long[] offsets)
    {
        int cuts = 0, gaps = 0, clicks = 0, outside = 0, unconfirmed = 0;
        double cutMs = 0, gapMs = 0;
        for (int i = 1; i < play.Count; i++)
        {
            string kind = play.Kinds[i];
            if (play.CatchingUp(i - 1) && kind == "caughtup")
            {
                // Taken back gradually: no cut, noted with what it took back.
                catchUps++;
                long length = play.OutputStart(i) - play.OutputStart(i - 1), taken = play.MixStart(i) - play.MixStart(i - 1) - length;
                caughtUpMs += taken * 1000.0 / Rate;
                catchingUpS += length / (double)Rate;
                long at = OffsetAt(offsets, play.MixStart(i - 1));
                Note(play.MixStart(i - 1), "queue", "catchup", taken, false, play.Nanoseconds[i - 1], at == long.MinValue ? -1 : play.OutputStart(i - 1) + at);
                continue;
            }
            if (kind is "catchup" or "caughtup") continue;
            long from = play.MixBefore(i);
            if (from < 0) continue; // the device's start, or a resume after silence (told at the short)
            // Where the mix goes on after it: the stretch's own start, or after a short the resume's.
            int next = kind == "short" && i + 1 < play.Count ? i + 1 : i;
            long to = play.MixStart(next);
            long silence = kind == "short" ? (next > i ? play.OutputStart(next) - play.OutputStart(i) : 0) : 0;
            bool inSound = Rms(mix, from - Block, Block) >= SoundThreshold || (to >= 0 && Rms(mix, to, Block) >= SoundThreshold);
            if (!inSound) { outside++; continue; }
            long c = OffsetAt(offsets, from);
            if (c == long.MinValue) { unconfirmed++; continue; }
            long k = play.OutputStart(i) + c;
            long kEnd = k + silence + DevicePlayout.FadeFrames;
            bool click = IsClickAt(from, to < 0 ? from : to, k, kEnd);
            // A step where the device's side moved the sound as well, or into or out of silence the queue did not
            // fade to (the device's server running dry at the same moment), is the device's.
            if (click && (deviceMoves.Any(d => d >= k - Rate / 50 && d <= kEnd + Rate / 50) || AtHardSilence(k - ClickMargin, kEnd + ClickMargin)))
            {
                click = false;
                deviceClicksAtQueueChanges++;
            }
            if (click) clicks++;
            if (to >= 0 && !MatchesAfter(to, c)) unconfirmed++;
            long skipped = to >= 0 ? to - from : 0;
            if (skipped > 0) { cuts++; cutMs += skipped * 1000.0 / Rate; }
            if (silence > 0) { gaps++; gapMs += silence * 1000.0 / Rate; }
            Note(from, "queue", kind, silence > 0 ? silence : skipped, click, play.Nanoseconds[i], k, disturbs: skipped > 0 || silence > 0);
        }
        return (cuts, gaps, cutMs, gapMs, clicks, outside, unconfirmed);
    }

    /// <summary>The first clean block in sound at or after mix frame <paramref name="m"/> (within a second) matches at offset <paramref name="c"/>.</summary>
    private bool MatchesAfter(long m, long c)
    {
        for (long b = (m + Block - 1) / Block; b * Block < Math.Min(mix.Length - Block, m + Rate); b++)
        {
            long at = b * Block;
            if (Rms(mix, at, Block) < SoundThreshold || !play.Clean(at, Block)) continue;
            return Error(mix, at, cap, play.OutputOf(at) + c, Block) < Matched;
        }
        return true;
    }

    private static long OffsetAt(long[] offsets, long m)
    {
        for (long b = Math.Min(offsets.Length - 1, m / Block); b >= 0; b--)
            if (offsets[b] != long.MinValue) return offsets[b];
        return long.MinValue;
    }

    private List<double> Latencies(long[] offsets)
    {
        var latencies = new List<double>();
        foreach (var r in trace.Sounds)
        {
            long o = play.OutputOf(r.MixFrame);
            long c = OffsetAt(offsets, r.MixFrame);
            if (o < 0 || c == long.MinValue || o + c < 0 || o + c >= cap.Length) continue;
            latencies.Add((arrivalOf(o + c) - r.Nanoseconds) / 1e6);
        }
        latencies.Sort();
        return latencies;
    }

    /// <summary>
    /// How steady the frames were: their count, mean and longest length, how many ran over twice the mean; each such
    /// frame is noted. A frame's length is the time from its mix to the next one's (what it mixed says less: a lead
    /// given ahead of a load leaves the frames after it mixing little or nothing, and a step is held to 1/3 s).
    /// </summary>
    private (int count, double meanMs, double longestMs, int overTwice, double longestAtS) Steadiness()
    {
        var frames = trace.Frames;
        if (frames.Count < 2) return (frames.Count, double.NaN, double.NaN, 0, double.NaN);
        double mean = (frames[^1].Nanoseconds - frames[0].Nanoseconds) / 1e6 / (frames.Count - 1);
        int over = 0;
        double longest = 0, longestAt = 0;
        for (int i = 1; i < frames.Count; i++)
        {
            var f = frames[i];
            double ms = (f.Nanoseconds - frames[i - 1].Nanoseconds) / 1e6;
            if (ms > longest) { longest = ms; longestAt = f.MixFrame / (double)Rate; }
            if (ms <= 2 * mean) continue;
            over++;
            longFrames.Add((f.Nanoseconds, (long)(ms * 1e6)));
            notes.Add(string.Create(CultureInfo.InvariantCulture, $"{F(f.MixFrame / (double)Rate),9} s  frame     {F(ms)} ms"));
        }
        return (frames.Count, mean, longest, over, longestAt);
    }

    /// <summary>The longest stretch of the run, in seconds of mix, with no cut or gap anywhere in it.</summary>
    private double LongestClean()
    {
        var at = disturbances.Order().ToList();
        at.Add(mix.Length);
        long longest = 0, from = 0;
        foreach (long m in at)
        {
            longest = Math.Max(longest, m - from);
            from = m;
        }
        return longest / (double)Rate;
    }

    /// <param name="disturbs">Whether it cut sound or put silence in (a catch-up and a slip do neither).</param>
    private void Note(long mixFrame, string where, string kind, long frames, bool click, long nanoseconds, long captureFrame, bool disturbs = true)
    {
        if (disturbs && kind is not ("catchup" or "slip")) disturbances.Add(mixFrame);
        bool atLongFrame = AtLongFrame(nanoseconds);
        if (!atLongFrame) awayFromLongFrames++;
        notes.Add(string.Create(CultureInfo.InvariantCulture, $"{F(mixFrame / (double)Rate),9} s  {where,-6} {kind,-6} {F(frames * 1000.0 / Rate)} ms{(click ? "  CLICK" : "")}{(atLongFrame ? "  at a long frame" : "")}  (t {F(nanoseconds / 1e9)}, capture {captureFrame})"));
    }

    /// <summary>
    /// True when a change at <paramref name="nanoseconds"/> falls in a long frame or just after it: the queue runs
    /// short during one, and drops what piled up when its mix arrives.
    /// </summary>
    private bool AtLongFrame(long nanoseconds)
    {
        const long before = 10_000_000, after = 100_000_000;
        foreach (var (end, length) in longFrames)
            if (nanoseconds >= end - length - before && nanoseconds <= end + after) return true;
        return false;
    }

    /// <summary>The capture's position matching the mix's block at <paramref name="m"/>, the nearest to <paramref name="around"/> within <paramref name="bound"/>, to the frame.</summary>
    private long Nearest(long m, long around, int bound)
    {
        int n = (int)Math.Min(2 * Block, mix.Length - m);
        if (n < Block) return long.MinValue;
        for (int step = 0; step <= bound; step++)
        {
            foreach (long k in step == 0 ? [around] : new[] { around + step, around - step })
            {
                if (Error(mix, m, cap, k, n, Matched) >= Matched) continue;
                // The first that matches may be a frame or two off on low sounds: the best one close by.
                long best = k;
                float bestError = Error(mix, m, cap, k, n);
                for (long j = k - Block / 4; j <= k + Block / 4; j++)
                {
                    float e = Error(mix, m, cap, j, n, bestError);
                    if (e < bestError) { bestError = e; best = j; }
                }
                return best;
            }
        }
        return long.MinValue;
    }

    private static float Error(float[] mix, long i, float[] cap, long k, int n, float stopAbove = float.MaxValue)
    {
        if (k < 0 || k + n > cap.Length || i < 0 || i + n > mix.Length) return float.MaxValue;
        double signal = 0, error = 0, limit = (double)stopAbove * stopAbove;
        for (int j = 0; j < n; j++)
        {
            float x = mix[i + j], y = cap[k + j];
            signal += x * x;
            error += (x - y) * (x - y);
            // A poor candidate is given up as soon as its error is already too large.
            if ((j & 63) == 63 && j > n / 4 && error > limit * (signal + 1e-12) * 4) return float.MaxValue;
        }
        return signal < 1e-12 ? float.MaxValue : (float)Math.Sqrt(error / signal);
    }

    /// <summary>A device change between mix frames <paramref name="fromMix"/> and <paramref name="toMix"/>, seen in the capture from <paramref name="fromCap"/> to <paramref name="toCap"/>.</summary>
    private bool IsClick(long fromMix, long toMix, long fromCap, long toCap) => IsClickAt(fromMix, toMix, fromCap, toCap + Block);

    /// <summary>A step in the capture from <paramref name="k0"/> to <paramref name="k1"/> much larger than any the mix makes around <paramref name="before"/> and <paramref name="after"/>.</summary>
    private bool IsClickAt(long before, long after, long k0, long k1)
    {
        const int around = Rate / 50;
        float mixStep = MathF.Max(LargestStep(mix, before - around, before + ClickMargin), LargestStep(mix, after - ClickMargin, after + around));
        float capStep = LargestStep(cap, k0 - ClickMargin, k1 + ClickMargin);
        return capStep > 0.01f && capStep > 2f * mixStep;
    }

    /// <summary>The largest step from <paramref name="from"/> to <paramref name="to"/> in the capture leads into or out of a run of exact silence.</summary>
    private bool AtHardSilence(long from, long to)
    {
        const int run = 8;
        long at = -1;
        float step = 0f;
        for (long j = Math.Max(1, from); j < Math.Min(cap.Length, to); j++)
        {
            float d = MathF.Abs(cap[j] - cap[j - 1]);
            if (d > step) { step = d; at = j; }
        }
        if (at < 0) return false;
        bool Zeros(long start) => start >= 0 && start + run <= cap.Length && Enumerable.Range(0, run).All(i => cap[start + i] == 0f);
        return (cap[at] == 0f && Zeros(at)) || (cap[at - 1] == 0f && Zeros(at - run));
    }

    private static float LargestStep(float[] x, long from, long to)
    {
        float step = 0f;
        for (long j = Math.Max(1, from); j < Math.Min(x.Length, to); j++) step = MathF.Max(step, MathF.Abs(x[j] - x[j - 1]));
        return step;
    }

    private static float Rms(float[] x, long from, int n)
    {
        if (from < 0 || from + n > x.Length) return 0f;
        double s = 0;
        for (long j = from; j < from + n; j++) s += x[j] * x[j];
        return (float)Math.Sqrt(s / n);
    }

    private static string F(double value) => Measure.F(value);
}
