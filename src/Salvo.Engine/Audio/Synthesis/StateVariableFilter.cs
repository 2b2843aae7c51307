using System.Runtime.CompilerServices;
namespace Salvo.Engine.Audio.Synthesis;

/// <summary>
/// A two-pole state-variable filter in its trapezoidal form, which stays stable at any cutoff below half the
/// sample rate and while the cutoff sweeps.
/// </summary>
internal struct StateVariableFilter
{
    private readonly float k;
    private float a1, a2, a3;
    private float ic1, ic2;

    public StateVariableFilter(float resonance)
    {
        k = MathF.Max(2f * (1f - resonance), 0.05f);
        a1 = 1f;
    }

    /// <summary>Sets the cutoff as a fraction of the sample rate.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Tune(float cutoff)
    {
        float g = MathF.Tan(MathF.PI * cutoff);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x, FilterKind kind)
    {
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return kind switch
        {
            FilterKind.LowPass => v2,
            FilterKind.HighPass => x - k * v1 - v2,
            _ => v1,
        };
    }
}
