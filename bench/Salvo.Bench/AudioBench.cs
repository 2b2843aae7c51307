/*
 * Times two parts of the audio path and, on request, writes out and measures the clips themselves.
 * Run builds the sound table repeatedly from the settings file, then hands the clips of the last
 * build to MixFrames, which drives a headless runtime frame by frame. Describe comes last and only
 * when a folder is given, so file writing and spectrum work stay outside the timings. Its
 * frequency figures come from Spectrum, which relies on the in-place transform in Fft. Results go
 * to standard output as one JSON object a line.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Rendering;
using Salvo.Engine.Tweens;

namespace Salvo.Bench;

/// <summary>
/// The sound table built from the shipped settings (every recipe rendered: the first build, as at start,
/// and the median of nine after a warm-up), and the mixer's frame with every voice playing placed sounds (cost and bytes per frame). With
/// --write DIR each clip of the table is written there as a WAV file and described: length, peak, RMS, the
/// strongest frequency and the spectral centroid.
/// </summary>
internal static class AudioBench
{
    public static void Run(string? writeTo)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var registry = StandardRegistry.Create();
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, ContentLoader.SettingsFile)));
        Sound[] Build()
        {
            // A new problem list for each build; any problem stops the benchmark, so a partly read
            // table is never timed as a good one.
            var problems = new ContentProblems();
            var table = SoundTableReader.Read(new JsonFields(document.RootElement, ContentLoader.SettingsFile, "$", problems), registry);
            if (problems.Any) throw new InvalidOperationException(string.Join("\n", problems.All));
            return table;
        }
        // Must come before any other build: this one also pays for JIT compilation and first-use
        // setup, which the later builds no longer show.
        long cold = Stopwatch.GetTimestamp();
        Build();
        double firstBuild = Stopwatch.GetElapsedTime(cold).TotalMilliseconds;
        for (int i = 0; i < 3; i++) Build();
        var builds = new List<double>();
        var sounds = Array.Empty<Sound>();
        for (int i = 0; i < 9; i++)
        {
            long t = Stopwatch.GetTimestamp();
            sounds = Build();
            builds.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // Sorted so that index 4 of the nine is the median and the last is the slowest.
        builds.Sort();
        var clips = sounds.SelectMany(s => s.Clips).OfType<AudioClip>().ToArray();
        Console.WriteLine($"{{\"bench\":\"sound_table\",\"clips\":{clips.Length},\"seconds\":{Measure.F(clips.Sum(c => c.Length))}," +
                          $"\"first_build_ms\":{Measure.F(firstBuild)},\"build_ms_median\":{Measure.F(builds[4])},\"build_ms_max\":{Measure.F(builds[^1])},\"budget_ms\":50}}");

        MixFrames(clips);
        if (writeTo is not null) Describe(sounds, writeTo);
    }

    private static void MixFrames(AudioClip[] clips)
    {
        using var runtime = new Runtime(new HeadlessBackend(1f / 60f), new Log(null), new SeededRandom(1));
        runtime.CreateNode("camera").AddComponent(new Camera());
        var output = new Discard();
        runtime.Audio.AddOutput(output);
        var node = runtime.CreateNode("sources");
        int frame = 0;
        void Step()
        {
            // Keep every voice busy: a placed one-shot a frame, the oldest dropped once the limit is reached.
            var clip = clips[frame % clips.Length];
            // The x position sweeps from -20 to 19 and repeats every 40 frames, so the panning and
            // distance inputs keep changing.
            runtime.Audio.Play(new OneShot(clip, 0.5f, 1f, new Vector3(frame % 40 - 20f, 0f, 25f)));
            node.Position = new Vector3(MathF.Sin(frame * 0.05f) * 20f, 0f, 30f);
            runtime.RunFrame(1f / 60f);
            frame++;
        }
        // Four looping sources share the one moving node, so the table has to hold at least four
        // clips.
        for (int i = 0; i < 4; i++) node.AddComponent(new AudioSource { Clip = clips[i], Loop = true, Spatial = true }).Play();
        var (ms, bytes) = Measure.Run(Step, warmup: 600, count: 3000);
        Console.WriteLine($"{{\"bench\":\"mixer\",\"voices\":{runtime.Audio.VoiceCount},\"ms_per_frame\":{Measure.F(ms)},\"bytes_per_frame\":{Measure.F(bytes)}}}");
    }

    private sealed class Discard : IAudioOutput
    {
        /// <summary>
        /// Takes the mixed samples and drops them, so no sound device or file cost enters the
        /// measure.
        /// </summary>
        public void Write(ReadOnlySpan<float> stereo) { }
    }

    private static void Describe(Sound[] sounds, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var sound in sounds)
        {
            foreach (var clip in sound.Clips.OfType<AudioClip>())
            {
                var samples = clip.Samples;
                // A slash in a clip name would otherwise be taken as a subfolder, which is not
                // created here.
                var name = clip.Name.Replace('/', '-');
                WavFile.Write(Path.Combine(folder, name + ".wav"), samples, channels: 1);
                float peak = 0f;
                double power = 0.0;
                foreach (var s in samples)
                {
                    peak = MathF.Max(peak, MathF.Abs(s));
                    // Widened to double before multiplying, so that the sum over a long clip keeps
                    // its precision.
                    power += s * (double)s;
                }
                var (strongest, centroid) = Spectrum(samples);
                Console.WriteLine($"{{\"clip\":\"{clip.Name}\",\"seconds\":{Measure.F(clip.Length)},\"peak_dbfs\":{Measure.F(Db(peak))}," +
                                  $"\"rms_dbfs\":{Measure.F(Db(Math.Sqrt(power / samples.Length)))},\"strongest_hz\":{Measure.F(strongest)},\"centroid_hz\":{Measure.F(centroid)}," +
                                  $"\"first\":{Measure.F(samples[0])},\"last\":{Measure.F(samples[^1])}}}");
            }
        }
    }

    /// <summary>
    /// Full scale (1.0) gives 0 dB and 0.5 about -6 dB; silence is held at -200, since the
    /// logarithm of zero is minus infinity, which JSON cannot carry.
    /// </summary>
    private static double Db(double level) => level > 0 ? 20.0 * Math.Log10(level) : -200.0;

    /// <summary>The power spectrum summed over Hann-windowed blocks of 2048 samples.</summary>
    private static (double strongest, double centroid) Spectrum(ReadOnlySpan<float> samples)
    {
        const int n = 2048;
        var power = new double[n / 2];
        var re = new double[n];
        var im = new double[n];
        // Blocks overlap by half, so sound faded by the window at one block's edge sits near the
        // middle of the next. A clip of 2048 samples gives two blocks, at 0 and 1024.
        for (int start = 0; start < samples.Length; start += n / 2)
        {
            for (int i = 0; i < n; i++)
            {
                double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1));
                // Past the clip's end the block is filled with zeros, so short clips and the tail
                // are still analysed.
                re[i] = start + i < samples.Length ? samples[start + i] * w : 0.0;
                im[i] = 0.0;
            }
            Fft(re, im);
            // Bin 0, the constant offset, is left out so that it cannot win as the strongest or
            // pull the centroid down.
            for (int k = 1; k < n / 2; k++) power[k] += re[k] * re[k] + im[k] * im[k];
        }
        double total = 0, weighted = 0;
        int best = 1;
        for (int k = 1; k < n / 2; k++)
        {
            total += power[k];
            weighted += power[k] * k;
            if (power[k] > power[best]) best = k;
        }
        // Width of one bin in hertz, turning bin numbers into frequencies. For silence the
        // strongest stays at bin 1 and the centroid is 0.
        double bin = AudioClip.SampleRate / (double)n;
        return (best * bin, total > 0 ? weighted / total * bin : 0);
    }

    /// <summary>
    /// In-place radix-2 transform: the length must be a power of two and both arrays equally long,
    /// and the input is overwritten with the spectrum.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Puts the input in bit-reversed order, which the passes below need to work in place. j
        // counts with its bits mirrored: for n = 8, i = 1, 2, 3 gives j = 4, 2, 6.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // Swaps each pair once; without the test the second visit would undo the first.
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        // Each pass joins neighbouring transforms of half the length into one, from pairs up to
        // the whole array.
        for (int length = 2; length <= n; length <<= 1)
        {
            double angle = -2 * Math.PI / length;
            for (int i = 0; i < n; i += length)
            {
                for (int k = 0; k < length / 2; k++)
                {
                    double wr = Math.Cos(angle * k), wi = Math.Sin(angle * k);
                    int a = i + k, b = i + k + length / 2;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    // The upper half is written first because it needs re[a] and im[a] before they
                    // are changed.
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
    }
}
