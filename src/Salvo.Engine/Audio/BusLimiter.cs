namespace Salvo.Engine;

/// <summary>
/// Keeps the summed voices under a ceiling: the gain drops at once to what the loudest sample needs and
/// recovers smoothly, so many sounds at one moment duck together instead of clipping.
/// </summary>
internal struct BusLimiter
{
    private const float ReleaseSeconds = 0.15f;
    private readonly float ceiling;
    private readonly float release;
    private float gain;

    public BusLimiter(float ceiling)
    {
        this.ceiling = ceiling;
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * AudioClip.SampleRate));
        gain = 1f;
    }

    /// <summary>The gain for a frame whose louder channel reaches <paramref name="peak"/>.</summary>
    public float Next(float peak)
    {
        gain += (1f - gain) * release;
        if (peak * gain > ceiling) gain = ceiling / peak;
        return gain;
    }
}
