using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;

namespace Salvo.Bench;

/// <summary>
/// The sound path to a real device, measured on a virtual one (run under bench/virtual-audio.sh): the sink's
/// monitor is captured with the time every piece of it arrived, a command (the game in its window, writing its
/// mix with --audio-out and its trace) is run meanwhile, and the capture is lined up with the mix
/// (<see cref="DeviceAudioAnalysis"/>). The capture, its arrivals, the mix and the trace stay in the folder, so
/// <c>audio-device --analyse DIR</c> can look at a run again.
/// </summary>
internal static class DeviceAudioBench
{
    private const int Rate = 48000;

    public static int Run(string[] args)
    {
        int analyseAt = Array.IndexOf(args, "--analyse");
        if (analyseAt > 0 && analyseAt + 1 < args.Length) return Analyse(Path.GetFullPath(args[analyseAt + 1]));
        int dirAt = Array.IndexOf(args, "--dir"), dash = Array.IndexOf(args, "--");
        if (dirAt < 0 || dirAt + 1 >= args.Length || dash < 0 || dash + 1 >= args.Length)
        {
            Console.Error.WriteLine("usage: Salvo.Bench audio-device --dir DIR -- COMMAND... (COMMAND writes its mix to DIR/mix.wav; run under bench/virtual-audio.sh)");
            Console.Error.WriteLine("       Salvo.Bench audio-device --analyse DIR (a run's folder, again)");
            return 2;
        }
        var dir = Path.GetFullPath(args[dirAt + 1]);
        Directory.CreateDirectory(dir);
        var sink = Environment.GetEnvironmentVariable("VIRTUAL_AUDIO_SINK") ?? "virtual_sink";
        var loads = new List<string> { Load() };
        using (var capture = new Capture(sink))
        {
            // An idle null sink renders ahead at first; the game starts once the capture runs in real time.
            Thread.Sleep(2500);
            var game = new ProcessStartInfo(args[dash + 1]) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args[(dash + 2)..]) game.ArgumentList.Add(a);
            game.Environment["SALVO_AUDIO_TRACE"] = Path.Combine(dir, "trace.txt");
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
            capture.Save(dir);
        }
        loads.Add(Load());
        File.WriteAllLines(Path.Combine(dir, "load.txt"), loads);
        return Analyse(dir);
    }

    private static string Load() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "null";

    private static int Analyse(string dir)
    {
        var mix = ReadWavMono(Path.Combine(dir, "mix.wav"));
        var capture = Capture.Load(dir);
        var trace = DeviceAudioTrace.Read(Path.Combine(dir, "trace.txt"));
        var analysis = new DeviceAudioAnalysis(mix, capture.Mono(), capture.ArrivalOf, capture.FrameArrivedAt, trace);
        var summary = analysis.Summarise();
        // The machine's load (one-minute average) as the run began and ended: a shared machine is seldom quiet.
        var loadFile = Path.Combine(dir, "load.txt");
        if (File.Exists(loadFile) && File.ReadAllLines(loadFile) is [var before, var after])
            summary = summary[..^1] + $",\"load_before\":{before},\"load_after\":{after}}}";
        File.WriteAllLines(Path.Combine(dir, "changes.txt"), analysis.Notes.OrderBy(n => double.Parse(n.AsSpan(0, 9), CultureInfo.InvariantCulture)));
        File.WriteAllText(Path.Combine(dir, "summary.json"), summary + "\n");
        Console.WriteLine(summary);
        return 0;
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
        private readonly Process? parec;
        private readonly Thread? reader;
        private readonly MemoryStream data = new();
        private readonly List<(long frame, long nanoseconds)> arrivals = new();

        private Capture() { }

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
            var stream = parec!.StandardOutput.BaseStream;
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
            parec?.Kill();
            reader?.Join();
        }

        public void Dispose()
        {
            parec?.Dispose();
            data.Dispose();
        }

        /// <summary>The capture (float32 stereo) and a line per read: the frames held by then and when they arrived.</summary>
        public void Save(string dir)
        {
            using (var file = File.Create(Path.Combine(dir, "capture.raw"))) data.WriteTo(file);
            File.WriteAllLines(Path.Combine(dir, "arrivals.txt"), arrivals.Select(a => string.Create(CultureInfo.InvariantCulture, $"{a.frame} {a.nanoseconds}")));
        }

        public static Capture Load(string dir)
        {
            var capture = new Capture();
            capture.data.Write(File.ReadAllBytes(Path.Combine(dir, "capture.raw")));
            foreach (var line in File.ReadLines(Path.Combine(dir, "arrivals.txt")))
            {
                var parts = line.Split(' ');
                capture.arrivals.Add((long.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture)));
            }
            return capture;
        }

        /// <summary>The first frame of the first read that arrived at or after <paramref name="nanoseconds"/>.</summary>
        public long FrameArrivedAt(long nanoseconds)
        {
            long before = 0;
            foreach (var (frame, at) in arrivals)
            {
                if (at >= nanoseconds) return before;
                before = frame;
            }
            return before;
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
