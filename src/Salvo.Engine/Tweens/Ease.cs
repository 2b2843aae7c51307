using System.Runtime.CompilerServices;

namespace Salvo.Engine.Tweens;

/// <summary>Easing curves; <see cref="OutQuad"/> is the default of every tween.</summary>
public enum Ease : byte
{
    OutQuad,
    Linear,
    InQuad,
    InOutQuad,
    OutCubic,
    OutBack,
    InOutSine,
}

public enum LoopType : byte
{
    /// <summary>Every loop plays from the start value to the end value.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
}

/// <summary>The curves of <see cref="Ease"/>, over a fraction of a run from 0 to 1.</summary>
public static class Easing
{
    /// <summary>The default curve: fast at first, slowing to a stop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float OutQuad(float t) => t * (2f - t);

    /// <summary>The curve's value; the default one is tested first, so a tween on it skips the table.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Apply(Ease ease, float t) => ease == Ease.OutQuad ? OutQuad(t) : Evaluate(ease, t);

    public static float Evaluate(Ease ease, float t) => ease switch
    {
        Ease.OutQuad => OutQuad(t),
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
        Ease.OutCubic => 1f - (1f - t) * (1f - t) * (1f - t),
        Ease.OutBack => 1f + 2.70158f * MathF.Pow(t - 1f, 3f) + 1.70158f * MathF.Pow(t - 1f, 2f),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        _ => t,
    };
}
