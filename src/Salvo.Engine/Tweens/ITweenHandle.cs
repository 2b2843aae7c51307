namespace Salvo.Engine.Tweens;

/// <summary>
/// A versioned handle to a pooled tween or sequence (<see cref="Tween"/>, <see cref="Sequence"/>); the fluent
/// setters they share are written once, in <see cref="TweenHandles"/>. Only the engine implements it.
/// </summary>
public interface ITweenHandle
{
    internal TweenRunner? Runner { get; }

    /// <summary>The pooled state while the handle is current: not finished, not killed, not reused.</summary>
    internal TweenCore? Live { get; }
}
