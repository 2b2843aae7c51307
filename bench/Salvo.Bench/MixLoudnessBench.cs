using System.Buffers.Binary;
using System.Globalization;
using Salvo.Engine;
using Salvo.Engine.Audio;

namespace Salvo.Bench;

/// <summary>
/// How loud each key is in the game's own mix: a run's --audio-out WAV and its trace (SALVO_AUDIO_TRACE) give,
/// for every play, the stretch of the mix the clip covers; the K-weighted loudness of that stretch (LUFS, as
/// ITU-R BS.1770 weighs it, ungated) is taken per play, and each key prints the median over its plays. The
/// mix around a play (other voices, the flight loops) counts as well: it is what a player hears then.
/// </summary>
internal static class MixLoudnessBench
{
    private const int Rate = 48000;

    public static int Run(string[] args)
    {
        if (args.Length < 3)
        {
            Console.Error.WriteLine("usage: Salvo.Bench loudness MIX.wav TRACE");
            return 2;
        }
        var energy = WeightedEnergy(args[1]);
        var byKey = new SortedDictionary<string, List<double>>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(args[2]))
        {
            var parts = line.Split(' ', 4);
            // Frame and device lines carry no sound.
            if (parts.Length < 4 || !char.IsAsciiDigit(parts[0][0])) continue;
            long start = long.Parse(parts[1], CultureInfo.InvariantCulture);
            long length = Math.Clamp(long.Parse(parts[2], CultureInfo.InvariantCulture), Rate / 20, 3 * Rate);
            string key = parts[3].Split('/')[0];
            long end = Math.Min(start + length, energy.Length - 1);
            if (end <= start) continue;
            double mean = (energy[end] - energy[start]) / (end - start);
            if (!byKey.TryGetValue(key, out var list)) byKey[key] = list = new List<double>();
            list.Add(Lufs(mean));
        }
        double whole = Lufs(energy[^1] / Math.Max(1, energy.Length - 1));
        double truePeak = TruePeak(args[1]);
        foreach (var (key, values) in byKey)
        {
            values.Sort();
            Console.WriteLine($"{{\"bench\":\"mix_loudness\",\"key\":\"{key}\",\"plays\":{values.Count},\"lufs_median\":{Measure.F(Math.Round(values[values.Count / 2], 1))}," +
                              $"\"lufs_p10\":{Measure.F(Math.Round(values[values.Count / 10], 1))},\"lufs_p90\":{Measure.F(Math.Round(values[values.Count * 9 / 10], 1))}}}");
        }
        Console.WriteLine($"{{\"bench\":\"mix_loudness\",\"key\":\"(whole mix)\",\"seconds\":{Measure.F(Math.Round((energy.Length - 1) / (double)Rate, 1))},\"lufs\":{Measure.F(Math.Round(whole, 1))},\"true_peak_dbtp\":{Measure.F(Math.Round(20 * Math.Log10(truePeak), 2))}}}");
        return 0;
    }

    private static double Lufs(double meanSquare) => Loudness.ToLufs(meanSquare);

    /// <summary>The highest level between samples too: 8 points between each two, by a 32-tap windowed sinc.</summary>
    private static double TruePeak(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        int frames = (bytes.Length - 44) / 4;
        const int half = 16, points = 8;
        var taps = new double[points, 2 * half];
        for (int p = 0; p < points; p++)
            for (int k = 0; k < 2 * half; k++)
            {
                double t = k - half + 1 - p / (double)points;
                double sinc = Math.Abs(t) < 1e-9 ? 1 : Math.Sin(Math.PI * t) / (Math.PI * t);
                taps[p, k] = sinc * (0.5 + 0.5 * Math.Cos(Math.PI * t / (half + 0.5)));
            }
        double peak = 0;
        for (int c = 0; c < 2; c++)
        {
            var x = new float[frames];
            for (int f = 0; f < frames; f++) x[f] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * f + 2 * c)) / 32768f;
            for (int n = half; n < frames - half; n++)
            {
                // Only near loud samples can the level between them be the run's highest.
                if (Math.Abs(x[n]) < peak * 0.7) continue;
                for (int p = 0; p < points; p++)
                {
                    double v = 0;
                    for (int k = 0; k < 2 * half; k++) v += taps[p, k] * x[n - half + 1 + k];
                    peak = Math.Max(peak, Math.Abs(v));
                }
            }
        }
        return peak;
    }

    /// <summary>Running sums of the K-weighted left and right squares, one entry per frame and one before the first.</summary>
    private static double[] WeightedEnergy(string wav)
    {
        var bytes = File.ReadAllBytes(wav);
        int frames = (bytes.Length - 44) / 4;
        var sums = new double[frames + 1];
        var left = new KWeighting();
        var right = new KWeighting();
        double total = 0;
        for (int f = 0; f < frames; f++)
        {
            double l = left.Next(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + 4 * f)) / 32768.0);
            double r = right.Next(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + 4 * f)) / 32768.0);
            total += l * l + r * r;
            sums[f + 1] = total;
        }
        return sums;
    }
}
