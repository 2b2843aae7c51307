using System.Buffers.Binary;
using System.Globalization;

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
        foreach (var (key, values) in byKey)
        {
            values.Sort();
            Console.WriteLine($"{{\"bench\":\"mix_loudness\",\"key\":\"{key}\",\"plays\":{values.Count},\"lufs_median\":{Measure.F(Math.Round(values[values.Count / 2], 1))}," +
                              $"\"lufs_p10\":{Measure.F(Math.Round(values[values.Count / 10], 1))},\"lufs_p90\":{Measure.F(Math.Round(values[values.Count * 9 / 10], 1))}}}");
        }
        Console.WriteLine($"{{\"bench\":\"mix_loudness\",\"key\":\"(whole mix)\",\"seconds\":{Measure.F(Math.Round((energy.Length - 1) / (double)Rate, 1))},\"lufs\":{Measure.F(Math.Round(whole, 1))}}}");
        return 0;
    }

    private static double Lufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare + 1e-20);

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

    /// <summary>The two biquads of BS.1770's K-weighting at 48 kHz: the head's high shelf, then the high pass.</summary>
    private struct KWeighting
    {
        private double x1, x2, y1, y2, z1, z2, w1, w2;

        public double Next(double x)
        {
            double y = 1.53512485958697 * x - 2.69169618940638 * x1 + 1.19839281085285 * x2 + 1.69065929318241 * y1 - 0.73248077421585 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            double w = y - 2.0 * z1 + z2 + 1.99004745483398 * w1 - 0.99007225036621 * w2;
            z2 = z1; z1 = y; w2 = w1; w1 = w;
            return w;
        }
    }
}
