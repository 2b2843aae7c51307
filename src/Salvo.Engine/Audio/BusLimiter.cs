namespace Salvo.Engine.Audio;

/// <summary>
/// Keeps the summed voices under a ceiling of true peak: each frame's peak is the larger of its samples and
/// of the points a 4-times oversampling finds between it and the next frame, so the level between samples,
/// which a device's converter rebuilds, stays under the ceiling as well. The gain drops at once to what that
/// peak needs and recovers smoothly, so many sounds at one moment duck together instead of clipping. It looks
/// ahead only inside the block it is given (the last frames hold their value), so it adds no delay.
/// </summary>
internal sealed class BusLimiter
{
    private const float ReleaseSeconds = 0.15f;
    private const int Taps = 12;
    private const int Before = Taps / 2 - 1;

    // Windowed-sinc taps for the points a quarter, a half and three quarters of the way to the next frame.
    private static readonly float[][] Phases = [Interpolator(0.25f), Interpolator(0.5f), Interpolator(0.75f)];

    private readonly float ceiling;
    private readonly float release;
    private readonly float[] history = new float[Before * 2];
    private float[] scratch = Array.Empty<float>();
    private float gain = 1f;

    public BusLimiter(float ceiling)
    {
        // A little below the ceiling: the oversampled estimate is close, not exact.
        this.ceiling = ceiling * 0.97f;
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * AudioClip.SampleRate));
    }

    private static float[] Interpolator(float phase)
    {
        var taps = new float[Taps];
        float sum = 0f;
        for (int k = 0; k < Taps; k++)
        {
            float t = k - Before - phase;
            float sinc = MathF.Abs(t) < 1e-6f ? 1f : MathF.Sin(MathF.PI * t) / (MathF.PI * t);
            float window = 0.5f * (1f + MathF.Cos(MathF.PI * t / (Taps / 2f)));
            taps[k] = sinc * window;
            sum += taps[k];
        }
        for (int k = 0; k < Taps; k++) taps[k] /= sum;
        return taps;
    }

    /// <summary>Scales <paramref name="stereo"/> (interleaved) in place by the limiter's gain times <paramref name="volume"/>.</summary>
    public void Process(Span<float> stereo, float volume)
    {
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        // The interpolation reads the frames round each one before the gain: the block as it came, after the
        // last frames of the block before.
        int length = history.Length + stereo.Length;
        if (scratch.Length < length) scratch = new float[length];
        history.CopyTo(scratch, 0);
        stereo.CopyTo(scratch.AsSpan(history.Length));
        int last = frames - 1;
        for (int f = 0; f < frames; f++)
        {
            float peak = MathF.Max(MathF.Abs(stereo[2 * f]), MathF.Abs(stereo[2 * f + 1]));
            foreach (var taps in Phases)
            {
                float left = 0f, right = 0f;
                for (int k = 0; k < Taps; k++)
                {
                    int at = Before + Math.Min(f + k - Before, last);
                    left += taps[k] * scratch[2 * at];
                    right += taps[k] * scratch[2 * at + 1];
                }
                peak = MathF.Max(peak, MathF.Max(MathF.Abs(left), MathF.Abs(right)));
            }
            gain += (1f - gain) * release;
            if (peak * gain > ceiling) gain = ceiling / peak;
            stereo[2 * f] *= gain * volume;
            stereo[2 * f + 1] *= gain * volume;
        }
        scratch.AsSpan(length - history.Length, history.Length).CopyTo(history);
    }
}
