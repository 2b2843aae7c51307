using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Tweens;

/// <summary>
/// A handle to a sequence: tweens placed on one timeline (appended one after another, joined to the last
/// appended, or inserted at a time), with its own callbacks, loops and id. Stale once finished or killed. The
/// setters it shares with <see cref="Tween"/> are in <see cref="TweenHandles"/>.
/// </summary>
public readonly struct Sequence : ITweenHandle
{
    private readonly TweenRunner? runner;
    private readonly TweenCore? core;
    private readonly int version;

    internal Sequence(TweenRunner runner, TweenCore core)
    {
        this.runner = runner;
        this.core = core;
        version = core.Version;
    }

    private TweenCore? Live => core is not null && core.Version == version && core.IsAlive ? core : null;

    TweenRunner? ITweenHandle.Runner => runner;
    TweenCore? ITweenHandle.Live => Live;

    public bool IsActive => Live is not null;

    /// <summary>Adds a tween after everything already on the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        if (Live is { } c) Place(c, tween, c.SequenceDuration(), asLastAppended: true);
        return this;
    }

    /// <summary>Adds a tween that starts with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        if (Live is { } c) Place(c, tween, c.Timeline?.LastAppendedStart ?? 0f, asLastAppended: false);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (Live is { } c) Place(c, tween, MathF.Max(0f, time), asLastAppended: false);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (Live is { } c) Place(c, runner!.Interval(seconds), c.SequenceDuration(), asLastAppended: true);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        if (Live is { } c) Place(c, runner!.Callback(callback), c.SequenceDuration(), asLastAppended: true);
        return this;
    }

    public Sequence InsertCallback(float time, Action callback)
    {
        if (Live is { } c) Place(c, runner!.Callback(callback), MathF.Max(0f, time), asLastAppended: false);
        return this;
    }

    private static void Place(TweenCore sequence, Tween tween, float start, bool asLastAppended)
    {
        var child = tween.Core;
        if (child is null || child.Version != tween.Version || !child.IsAlive) return;
        if (child.Parent is not null || child.Started || child == sequence)
            throw new InvalidOperationException("a tween can join one sequence only, before it has started");
        child.Parent = sequence;
        // A sequence stops with the first object it moves, as a plain tween does: otherwise the tweens of
        // an unloaded scene would play out their time on destroyed nodes.
        if (sequence.Target is null && child.Target is EngineObject) sequence.Target = child.Target;
        var timeline = sequence.Timeline ??= new SequenceData();
        timeline.Children.Add(child);
        timeline.Starts.Add(start);
        timeline.Completed.Add(false);
        if (asLastAppended) timeline.LastAppendedStart = start;
    }
}
