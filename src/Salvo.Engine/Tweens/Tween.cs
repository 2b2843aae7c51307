namespace Salvo.Engine.Tweens;

/// <summary>
/// A handle to a running tween. Tweens are pooled: once a tween has finished or been killed its handle goes
/// stale, and every call on a stale handle does nothing (<see cref="IsActive"/> reads false). The setters it
/// shares with <see cref="Sequence"/> are in <see cref="TweenHandles"/>.
/// </summary>
public readonly struct Tween : ITweenHandle
{
    internal readonly TweenRunner? Runner;
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenRunner runner, TweenCore core)
    {
        Runner = runner;
        Core = core;
        Version = core.Version;
    }

    private TweenCore? Live => Core is not null && Core.Version == Version && Core.IsAlive ? Core : null;

    TweenRunner? ITweenHandle.Runner => Runner;
    TweenCore? ITweenHandle.Live => Live;

    /// <summary>True while the tween is playing, waiting on its delay, or paused.</summary>
    public bool IsActive => Live is not null;

    public bool IsPlaying => Live is { Paused: false } core && core.Elapsed >= core.Delay;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }
}
