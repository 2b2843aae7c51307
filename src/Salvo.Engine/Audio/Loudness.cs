namespace Salvo.Engine.Audio;

/// <summary>
/// Loudness as ears weigh it (ITU-R BS.1770's K-weighting at 48 kHz, in LUFS), for levelling sounds by how loud
/// they are heard rather than by their peaks: a short bright tick and a long low thud of one peak are far apart.
/// </summary>
public static class Loudness
{
    // Blocks quieter than this under the loudest block are the sound's tail, not the sound.
    private const double RelativeGate = 0.01;
    private const int BlockFrames = AudioClip.SampleRate / 100;

    /// <summary>The loudness of a mono sound while it sounds: the K-weighted power of its 10 ms blocks within 20 dB of its loudest.</summary>
    public static double OfSound(ReadOnlySpan<float> mono)
    {
        var filter = new KWeighting();
        int blocks = (mono.Length + BlockFrames - 1) / BlockFrames;
        if (blocks == 0) return double.NegativeInfinity;
        var power = new double[blocks];
        for (int i = 0; i < mono.Length; i++)
        {
            double w = filter.Next(mono[i]);
            power[i / BlockFrames] += w * w;
        }
        double loudest = 0;
        for (int b = 0; b < blocks; b++)
        {
            power[b] /= Math.Min(BlockFrames, mono.Length - b * BlockFrames);
            loudest = Math.Max(loudest, power[b]);
        }
        double sum = 0;
        int counted = 0;
        foreach (var p in power)
        {
            if (p < loudest * RelativeGate) continue;
            sum += p;
            counted++;
        }
        return ToLufs(counted == 0 ? 0 : sum / counted);
    }

    /// <summary>LUFS of a mean square of K-weighted samples (of one channel, or summed over channels).</summary>
    public static double ToLufs(double meanSquare) => -0.691 + 10 * Math.Log10(meanSquare + 1e-20);
}

/// <summary>The two biquads of BS.1770's K-weighting at 48 kHz: the head's high shelf, then the high pass.</summary>
public struct KWeighting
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
