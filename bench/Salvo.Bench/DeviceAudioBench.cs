using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;

namespace Salvo.Bench;

/// <summary>
/// The sound path to a real device, measured on a virtual one (run under bench/virtual-audio.sh): the sink's
/// monitor is captured with the time every piece of it arrived, a command (the game in its window, writing its
/// mix with --audio-out and its requests to the trace) is run meanwhile, and the capture is lined up with the
/// mix. Prints the request-to-arrival latency of every traced sound (the request's moment in the trace, its
/// first frame's arrival in the capture), and every place where the capture leaves the mix while something
/// sounds: a cut (mix thrown away), a gap (silence put in), and whether the step there is a click.
/// </summary>
internal static class DeviceAudioBench
{
    private const int Rate = 48000;
    private const int Block = 480;
    private const float SoundThreshold = 1e-3f;
    private const float Matched = 0.1f;

    public static int Run(string[] args)
    {
        int dirAt = Array.IndexOf(args, "--dir"), dash = Array.IndexOf(args, "--");
        if (dirAt < 0 || dirAt + 1 >= args.Length || dash < 0 || dash + 1 >= args.Length)
        {
            Console.Error.WriteLine("usage: Salvo.Bench audio-device --dir DIR -- COMMAND... (COMMAND writes its mix to DIR/mix.wav; run under bench/virtual-audio.sh)");
            return 2;
        }
        var dir = Path.GetFullPath(args[dirAt + 1]);
        Directory.CreateDirectory(dir);
        var sink = Environment.GetEnvironmentVariable("VIRTUAL_AUDIO_SINK") ?? "virtual_sink";
        using var capture = new Capture(sink);
        // An idle null sink renders ahead at first; the game starts once the capture runs in real time.
        Thread.Sleep(2500);
        var game = new ProcessStartInfo(args[dash + 1]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args[(dash + 2)..]) game.ArgumentList.Add(a);
        var tracePath = Path.Combine(dir, "trace.txt");
        game.Environment["SALVO_AUDIO_TRACE"] = tracePath;
        using (var process = Process.Start(game)!)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            File.WriteAllText(Path.Combine(dir, "game.txt"), output.Result + errors.Result);
            if (process.ExitCode != 0) Console.Error.WriteLine($"audio-device: the command exited {process.ExitCode} (its output is in {dir}/game.txt)");
        }
        Thread.Sleep(500);
        capture.Stop();
        var mix = ReadWavMono(Path.Combine(dir, "mix.wav"));
        var trace = File.ReadAllLines(tracePath).Select(ParseTrace).ToArray();
        Console.WriteLine(Analyse(mix, capture, trace));
        return 0;
    }

    private readonly record struct Request(long Nanoseconds, long MixFrame, string Clip);

    private static Request ParseTrace(string line)
    {
        var parts = line.Split(' ', 4);
        return new Request(long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture), parts[3]);
    }

    private static string Analyse(float[] mix, Capture capture, Request[] trace)
    {
        var cap = capture.Mono();
        int blocks = mix.Length / Block;
        var offsets = new long[blocks];
        Array.Fill(offsets, long.MinValue);
        long d = FirstOffset(mix, cap, 0);
        int cuts = 0, gaps = 0, clicks = 0, unmatched = 0;
        double droppedMs = 0, insertedMs = 0;
        int lastGood = -1, lostBlocks = 0;
        bool lost = false;
        for (int b = 0; b < blocks; b++)
        {
            int i = b * Block;
            if (i + d + Block > cap.Length || i + d < 0) break;
            if (Rms(mix, i, Block) < SoundThreshold) { if (!lost) offsets[b] = d; continue; }
            if (Error(mix, i, cap, i + d, Block) < Matched && !lost) { offsets[b] = d; lastGood = b; continue; }
            long found = Search(mix, i, cap, d, Rate / 2);
            // Lost for half a second of sound: look for this place in the whole capture again.
            if (found == long.MinValue && ++lostBlocks > 50) { found = FirstOffset(mix, cap, i); lostBlocks = 0; if (Error(mix, i, cap, i + found, Block) >= Matched) found = long.MinValue; }
            if (found == long.MinValue) { lost = true; continue; }
            lostBlocks = 0;
            if (found != d || lost)
            {
                if (found < d) { cuts++; droppedMs += (d - found) * 1000.0 / Rate; }
                else if (found > d) { gaps++; insertedMs += (found - d) * 1000.0 / Rate; }
                else unmatched++;
                int from = lastGood < 0 ? i : (lastGood + 1) * Block;
                if (IsClick(mix, cap, from, i + Block, d, found)) clicks++;
            }
            d = found;
            lost = false;
            offsets[b] = d;
            lastGood = b;
        }
        var latencies = new List<double>();
        foreach (var r in trace)
        {
            long b = r.MixFrame / Block;
            long k = long.MinValue;
            for (long j = b; j < Math.Min(blocks, b + 10) && k == long.MinValue; j++)
                if (offsets[j] != long.MinValue) k = r.MixFrame + offsets[j];
            if (k == long.MinValue || k < 0 || k >= cap.Length) continue;
            latencies.Add((capture.ArrivalOf(k) - r.Nanoseconds) / 1e6);
        }
        latencies.Sort();
        double P(double q) => latencies.Count == 0 ? double.NaN : latencies[(int)Math.Min(latencies.Count - 1, Math.Ceiling(q * latencies.Count) - 1)];
        return $"{{\"bench\":\"audio_device\",\"seconds\":{Measure.F(mix.Length / (double)Rate)},\"sounds\":{trace.Length},\"measured\":{latencies.Count}," +
               $"\"latency_ms_median\":{Measure.F(P(0.5))},\"latency_ms_p90\":{Measure.F(P(0.9))},\"latency_ms_max\":{Measure.F(latencies.Count > 0 ? latencies[^1] : double.NaN)}," +
               $"\"cuts\":{cuts},\"dropped_ms\":{Measure.F(droppedMs)},\"gaps\":{gaps},\"inserted_ms\":{Measure.F(insertedMs)},\"altered\":{unmatched},\"clicks\":{clicks}}}";
    }

    /// <summary>Where the mix's first sound from <paramref name="from"/> on lies in the capture: by 10 ms energies first, then to the frame.</summary>
    private static long FirstOffset(float[] mix, float[] cap, int from)
    {
        int first = from;
        while (first + Block <= mix.Length && Rms(mix, first, Block) < SoundThreshold) first += Block;
        int span = Math.Min(500, (mix.Length - first) / Block);
        var me = Energies(mix, first, span);
        var ce = Energies(cap, 0, cap.Length / Block);
        long best = 0;
        double bestScore = double.MaxValue;
        for (int c = 0; c + span <= ce.Length; c++)
        {
            double score = 0;
            for (int j = 0; j < span && score < bestScore; j++) score += Math.Abs(me[j] - ce[c + j]);
            if (score < bestScore) { bestScore = score; best = c; }
        }
        long guess = best * Block - first;
        long exact = Search(mix, first, cap, guess, 2 * Block);
        return exact == long.MinValue ? guess : exact;
    }

    private static double[] Energies(float[] x, int from, int count)
    {
        var e = new double[count];
        for (int j = 0; j < count; j++) e[j] = Math.Log10(Rms(x, from + j * Block, Block) + 1e-5);
        return e;
    }

    /// <summary>The offset within <paramref name="range"/> of <paramref name="around"/> at which the capture matches the mix's block at <paramref name="i"/>.</summary>
    private static long Search(float[] mix, int i, float[] cap, long around, int range)
    {
        int n = Math.Min(2 * Block, mix.Length - i);
        long best = long.MinValue;
        float bestError = Matched;
        for (long off = around - range; off <= around + range; off++)
        {
            if (i + off < 0 || i + off + n > cap.Length) continue;
            float e = Error(mix, i, cap, i + off, n, bestError);
            if (e < bestError) { bestError = e; best = off; }
        }
        return best;
    }

    private static float Error(float[] mix, int i, float[] cap, long k, int n, float stopAbove = float.MaxValue)
    {
        if (k < 0 || k + n > cap.Length) return float.MaxValue;
        double signal = 0, error = 0, limit = (double)stopAbove * stopAbove;
        for (int j = 0; j < n; j++)
        {
            float x = mix[i + j], y = cap[k + j];
            signal += x * x;
            error += (x - y) * (x - y);
            // A poor candidate is given up as soon as its error is already too large.
            if ((j & 63) == 63 && error > limit * (signal + 1e-12) * 4 && j > n / 4) return float.MaxValue;
        }
        return signal < 1e-12 ? float.MaxValue : (float)Math.Sqrt(error / signal);
    }

    /// <summary>A step in the capture across the change much larger than any the mix makes around it.</summary>
    private static bool IsClick(float[] mix, float[] cap, int from, int to, long before, long after)
    {
        const int margin = Rate / 50;
        float mixStep = 0f;
        for (int j = Math.Max(1, from - margin); j < Math.Min(mix.Length, to + margin); j++) mixStep = MathF.Max(mixStep, MathF.Abs(mix[j] - mix[j - 1]));
        long k0 = Math.Max(1, from + before - Rate / 500), k1 = Math.Min(cap.Length, to + after);
        float capStep = 0f;
        for (long k = k0; k < k1; k++) capStep = MathF.Max(capStep, MathF.Abs(cap[k] - cap[k - 1]));
        return capStep > 0.01f && capStep > 2f * mixStep;
    }

    private static float Rms(float[] x, long from, int n)
    {
        if (from < 0 || from + n > x.Length) return 0f;
        double s = 0;
        for (long j = from; j < from + n; j++) s += x[j] * x[j];
        return (float)Math.Sqrt(s / n);
    }

    private static float[] ReadWavMono(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int frames = (bytes.Length - 44) / 4;
        var mono = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            int l = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * f)), r = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + 4 * f));
            mono[f] = (l + r) * 0.5f / 32767f;
        }
        return mono;
    }

    /// <summary>parec on the sink's monitor, read on a thread of its own; each read's arrival is noted.</summary>
    private sealed class Capture : IDisposable
    {
        private readonly Process parec;
        private readonly Thread reader;
        private readonly MemoryStream data = new();
        private readonly List<(long frame, long nanoseconds)> arrivals = new();

        public Capture(string sink)
        {
            var start = new ProcessStartInfo("parec") { RedirectStandardOutput = true };
            foreach (var a in new[] { "-d", sink + ".monitor", "--format=float32le", "--rate=48000", "--channels=2", "--latency-msec=5", "--raw" }) start.ArgumentList.Add(a);
            parec = Process.Start(start)!;
            reader = new Thread(Read) { IsBackground = true, Priority = ThreadPriority.AboveNormal };
            reader.Start();
        }

        private void Read()
        {
            var stream = parec.StandardOutput.BaseStream;
            var buffer = new byte[4096];
            int n;
            while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                long now = (long)(Stopwatch.GetTimestamp() * (1e9 / Stopwatch.Frequency));
                data.Write(buffer, 0, n);
                arrivals.Add((data.Length / 8, now));
            }
        }

        public void Stop()
        {
            parec.Kill();
            reader.Join();
        }

        public void Dispose()
        {
            parec.Dispose();
            data.Dispose();
        }

        public float[] Mono()
        {
            var bytes = data.GetBuffer();
            int frames = (int)(data.Length / 8);
            var mono = new float[frames];
            for (int f = 0; f < frames; f++)
                mono[f] = (BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(8 * f)) + BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(8 * f + 4))) * 0.5f;
            return mono;
        }

        /// <summary>When the read holding frame <paramref name="k"/> arrived.</summary>
        public long ArrivalOf(long k)
        {
            int lo = 0, hi = arrivals.Count - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                if (arrivals[mid].frame > k) hi = mid; else lo = mid + 1;
            }
            return arrivals[lo].nanoseconds;
        }
    }
}
