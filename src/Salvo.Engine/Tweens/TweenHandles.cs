namespace Salvo.Engine.Tweens;

/// <summary>
/// The fluent setters every tween handle has, tween and sequence alike. Each returns the handle it was called
/// on, and does nothing on a stale one.
/// </summary>
public static class TweenHandles
{
    /// <summary>Waits this many seconds before starting; the start values are read when the wait ends.</summary>
    public static T SetDelay<T>(this T handle, float seconds) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.Delay = MathF.Max(0f, seconds);
        return handle;
    }

    public static T SetId<T>(this T handle, TweenId id) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) handle.Runner!.SetId(c, id);
        return handle;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: forever).</summary>
    public static T SetLoops<T>(this T handle, int loops, LoopType type = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c)
        {
            c.Loops = loops == 0 ? 1 : loops;
            c.LoopType = type;
        }
        return handle;
    }

    /// <summary>Advances on unscaled time, so it keeps playing while the game is paused.</summary>
    public static T SetUnscaled<T>(this T handle, bool unscaled = true) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.Unscaled = unscaled;
        return handle;
    }

    public static T OnStart<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.OnStart += callback;
        return handle;
    }

    public static T OnComplete<T>(this T handle, Action callback) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.OnComplete += callback;
        return handle;
    }

    public static T Pause<T>(this T handle) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.Paused = true;
        return handle;
    }

    public static T Play<T>(this T handle) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) c.Paused = false;
        return handle;
    }

    /// <summary>Stops it; with <paramref name="complete"/> it first jumps to its end and raises its completion.</summary>
    public static void Kill<T>(this T handle, bool complete = false) where T : struct, ITweenHandle
    {
        if (handle.Live is { } c) handle.Runner!.Kill(c, complete);
    }
}
