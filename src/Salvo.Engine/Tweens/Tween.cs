namespace Salvo.Engine;

/// <summary>
/// A handle to a running tween. Tweens are pooled: once a tween has finished or been killed its handle goes
/// stale, and every call on a stale handle does nothing (<see cref="IsActive"/> reads false).
/// </summary>
public readonly struct Tween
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

    /// <summary>True while the tween is playing, waiting on its delay, or paused.</summary>
    public bool IsActive => Live is not null;

    public bool IsPlaying => Live is { Paused: false } core && core.Elapsed >= core.Delay;

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) c.Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting; the start values are read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } c) c.Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetId(TweenId id)
    {
        if (Live is { } c) Runner!.SetId(c, id);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = loops == 0 ? 1 : loops;
            c.LoopType = type;
        }
        return this;
    }

    /// <summary>Advances on unscaled time, so it keeps playing while the game is paused.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    public Tween OnStart(Action callback)
    {
        if (Live is { } c) c.OnStart += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.OnComplete += callback;
        return this;
    }

    public Tween Pause()
    {
        if (Live is { } c) c.Paused = true;
        return this;
    }

    public Tween Play()
    {
        if (Live is { } c) c.Paused = false;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and raises its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c) Runner!.Kill(c, complete);
    }
}
