using System.Numerics;
using System.Runtime.CompilerServices;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;

namespace Salvo.Engine.Tweens;

/// <summary>
/// Runs tweens and sequences in the tween phase, on the scaled delta (or the unscaled one when asked).
/// A tween made in a frame starts advancing in that frame's tween phase; one made by a tween callback starts
/// in the next frame. Tweens whose target node or component has been destroyed are dropped without
/// completing. Finished and killed tweens go back to a pool, so steady play allocates nothing.
/// </summary>
public sealed partial class TweenRunner
{
    private readonly Clock clock;
    private readonly List<TweenCore> active = new();
    private readonly List<TweenCore> added = new();
    private readonly Stack<TweenCore> pool = new();
    private readonly List<TweenCore> dead = new();
    private readonly TweenIdIndex liveIds = new();

    private readonly Log? log;

    // The index the walk is at, for the guard that ends a failing tween.
    private int walking;

    internal TweenRunner(Clock clock, Log? log = null)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>Runs a tween callback; a failing one is logged and the tweens go on.</summary>
    private void Invoke(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            if (log is null) throw;
            log.Error($"tween callback failed: {e}");
        }
    }

    // One whose target was destroyed is dropped unadvanced by the next tween phase.
    private static bool IsRunning(TweenCore c) => c.IsAlive && c.Parent is null && c.Target is not EngineObject { IsDestroyed: true };

    /// <summary>
    /// Tweens and sequences that are alive (playing, waiting on a delay, or paused), top level only; one whose
    /// object has been destroyed no longer counts.
    /// </summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var c in active) if (IsRunning(c)) n++;
            foreach (var c in added) if (IsRunning(c)) n++;
            return n;
        }
    }

    internal TweenCore Rent(TweenKind kind, object? target, float duration)
    {
        var core = pool.Count > 0 ? pool.Pop() : new TweenCore();
        core.Pooled = false;
        core.Kind = kind;
        core.Target = target;
        core.Duration = MathF.Max(0f, duration);
        added.Add(core);
        return core;
    }

    /// <summary>
    /// True when a tween or sequence with this id is alive (playing, waiting on its delay, or paused) and so is
    /// every sequence above it. One lookup: the runner keeps a count per id.
    /// </summary>
    public bool IsActive(TweenId id) => liveIds.Contains(id);

    /// <summary>Gives a live tween its id, moving it from the old id's count to the new one's.</summary>
    internal void SetId(TweenCore core, TweenId id)
    {
        bool counted = IsCounted(core);
        if (counted) liveIds.Remove(core.Id);
        core.Id = id;
        if (counted) liveIds.Add(id);
    }

    /// <summary>A tween counts under its id while it and every sequence above it are alive.</summary>
    private static bool IsCounted(TweenCore core)
    {
        for (var c = core; c is not null; c = c.Parent)
            if (!c.IsAlive) return false;
        return true;
    }

    /// <summary>Ends a tween (killed or finished); it and the live tweens of its timeline leave the id counts.</summary>
    private void End(TweenCore core, byte flag)
    {
        if (IsCounted(core)) Uncount(core);
        core.Hot.Flags |= flag;
    }

    private void Uncount(TweenCore core)
    {
        liveIds.Remove(core.Id);
        if (core.Timeline is null) return;
        foreach (var child in core.Timeline.Children)
            if (child.IsAlive) Uncount(child);
    }

    /// <summary>Kills every tween with this id; with <paramref name="complete"/> each first jumps to its end and completes. Returns how many.</summary>
    public int Kill(TweenId id, bool complete = false)
    {
        if (!liveIds.Contains(id)) return 0;
        int killed = 0;
        // Completion callbacks may add tweens; walk by index over what exists now.
        int activeCount = active.Count, addedCount = added.Count;
        for (int i = 0; i < activeCount; i++) killed += KillWithId(active[i], id, complete);
        for (int i = 0; i < addedCount && i < added.Count; i++) killed += KillWithId(added[i], id, complete);
        return killed;
    }

    private int KillWithId(TweenCore c, TweenId id, bool complete)
    {
        if (!c.IsAlive) return 0;
        if (c.Id.Equals(id))
        {
            Kill(c, complete);
            return 1;
        }
        int n = 0;
        if (c.Timeline is not null)
            foreach (var child in c.Timeline.Children) n += KillWithId(child, id, complete);
        return n;
    }

    /// <summary>Kills every tween; none completes.</summary>
    public void KillAll()
    {
        foreach (var c in active) c.Killed = true;
        foreach (var c in added) c.Killed = true;
        // Every live tween sits under a listed one, so nothing is left to count.
        liveIds.Clear();
    }

    internal void Kill(TweenCore core, bool complete)
    {
        if (!core.IsAlive) return;
        if (complete)
        {
            if (!core.Started) StartCore(core);
            GotoEnd(core);
            Finish(core);
        }
        End(core, TweenCore.KilledFlag);
    }

    /// <summary>Phase 8: advances every live tween by this frame's delta.</summary>
    internal void Run()
    {
        if (added.Count > 0)
        {
            active.AddRange(added);
            added.Clear();
        }
        if (active.Count == 0) return;
        float scaled = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        bool needsSweep = false;
        // A failing setter or getter ends its own tween and the walk goes on after it. The guard sits
        // outside the walk, which keeps the walk's own loop free of exception handling.
        int from = 0;
        while (true)
        {
            try
            {
                needsSweep |= Walk(from, scaled, unscaled);
                break;
            }
            catch (Exception e) when (log is not null)
            {
                var failed = active[walking];
                log.Error($"tween failed and was killed: {e}");
                if (failed.IsAlive) End(failed, TweenCore.KilledFlag);
                needsSweep = true;
                from = walking + 1;
            }
        }
        // Finished and killed tweens leave the list in one pass, only in frames that have any.
        if (needsSweep) Sweep();
    }

    /// <summary>Advances the active tweens from index <paramref name="from"/> on; true when some ended.</summary>
    private bool Walk(int from, float scaled, float unscaled)
    {
        bool needsSweep = false;
        // Callbacks add tweens to the pending list only, so the active list keeps its length during the walk.
        var cores = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(active);
        for (int i = from; i < cores.Length; i++)
        {
            walking = i;
            var core = cores[i];
            byte flags = core.Hot.Flags;
            if ((flags & TweenCore.SkipMask) != 0)
            {
                // The uncommon cases, sorted out here so that a plain running tween costs one test.
                if (core.Parent is not null || !core.IsAlive)
                {
                    needsSweep = true;
                    continue;
                }
                if (core.Paused) continue;
            }
            // One that writes to, or is owned by, a destroyed node or component stops without completing.
            if (core.Hot.Owner is { IsDestroyed: true })
            {
                End(core, TweenCore.KilledFlag);
                needsSweep = true;
                continue;
            }
            // The hot path: a started, scaled float tween in the middle of its run, done on its state alone.
            if ((flags & ~TweenCore.HasFromFlag) == TweenCore.StartedFlag && core.Hot.Kind == TweenKind.Float && RunFloat(core, scaled)) continue;
            Advance(core, (flags & TweenCore.UnscaledFlag) != 0 ? unscaled : scaled);
            if (!core.IsAlive) needsSweep = true;
        }
        return needsSweep;
    }

    private void Sweep()
    {
        // Compact first and recycle afterwards: recycling a sequence resets its children, which may still be
        // listed further on and must not be mistaken for live tweens.
        dead.Clear();
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var core = active[i];
            if (core.Parent is not null) continue; // driven by its sequence
            if (core.IsAlive) active[kept++] = core;
            else dead.Add(core);
        }
        active.RemoveRange(kept, active.Count - kept);
        foreach (var core in dead) Recycle(core);
        dead.Clear();
    }

    private void Recycle(TweenCore core)
    {
        if (core.Pooled) return;
        if (core.Timeline is not null)
            foreach (var child in core.Timeline.Children) Recycle(child);
        core.Reset();
        core.Pooled = true;
        pool.Push(core);
    }

    /// <summary>Advances a running float tween that is not at its end; false leaves the step to <see cref="Advance"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool RunFloat(TweenCore core, float dt)
    {
        ref var hot = ref core.Hot;
        float t = hot.Elapsed + dt - hot.Delay;
        float duration = hot.Duration;
        if (t < 0f || duration <= 0f || (hot.Loops > 0 && t >= duration * hot.Loops)) return false;
        hot.Elapsed += dt;
        // Within the first loop this is plain t / duration (loop 0).
        float loops = t / duration;
        int loop = (int)loops;
        float fraction = loops - loop;
        if (hot.LoopType == LoopType.Yoyo && (loop & 1) == 1) fraction = 1f - fraction;
        float e = Easing.Apply(hot.Ease, fraction);
        Unsafe.As<Action<float>>(hot.Setter)!(hot.From.X + (hot.To.X - hot.From.X) * e);
        return true;
    }

    private void Advance(TweenCore core, float dt)
    {
        float elapsed = core.Elapsed += dt;
        if (elapsed < core.Delay) return;
        if (!core.Started)
        {
            StartCore(core);
            if (!core.IsAlive) return;
        }
        float t = elapsed - core.Delay;
        if (core.Kind == TweenKind.Sequence)
        {
            if (core.Loops > 0 && t >= core.PlayDuration)
            {
                GotoEnd(core);
                Finish(core);
            }
            else
            {
                Goto(core, t);
            }
            return;
        }
        float duration = core.Duration;
        if (duration <= 0f || (core.Loops > 0 && t >= duration * core.Loops))
        {
            GotoEnd(core);
            Finish(core);
            return;
        }
        float fraction;
        if (t < duration)
        {
            fraction = t / duration;
        }
        else
        {
            float loops = t / duration;
            int loop = (int)loops;
            fraction = loops - loop;
            if (core.LoopType == LoopType.Yoyo && (loop & 1) == 1) fraction = 1f - fraction;
        }
        if (core.Kind == TweenKind.Float)
        {
            // The common case, kept free of the general dispatch.
            ref var hot = ref core.Hot;
            float e = Easing.Apply(hot.Ease, fraction);
            core.FloatSetter!(hot.From.X + (hot.To.X - hot.From.X) * e);
            return;
        }
        Apply(core, fraction);
    }

    /// <summary>Captures the start values and raises the start callback; runs when the delay has passed.</summary>
    private void StartCore(TweenCore core)
    {
        core.Started = true;
        if (!core.HasFrom) CaptureFrom(core);
        Invoke(core.OnStart);
    }

    private void Finish(TweenCore core)
    {
        End(core, TweenCore.FinishedFlag);
        Invoke(core.OnComplete);
    }

    private void GotoEnd(TweenCore core)
    {
        int loops = Math.Max(1, core.Loops);
        bool backAtStart = core.LoopType == LoopType.Yoyo && loops % 2 == 0;
        if (core.Kind == TweenKind.Sequence)
        {
            GotoSequence(core, backAtStart ? 0f : core.LoopDuration, loopIndex: loops - 1);
            return;
        }
        Apply(core, backAtStart ? 0f : 1f);
    }

    /// <summary>Places the tween at time <paramref name="t"/> after its delay.</summary>
    private void Goto(TweenCore core, float t)
    {
        float loopDuration = core.LoopDuration;
        if (loopDuration <= 0f)
        {
            GotoEnd(core);
            return;
        }
        int loopIndex = (int)(t / loopDuration);
        float local = t - loopIndex * loopDuration;
        bool backwards = core.LoopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        if (core.Kind == TweenKind.Sequence)
        {
            GotoSequence(core, backwards ? loopDuration - local : local, loopIndex);
            return;
        }
        float fraction = local / loopDuration;
        Apply(core, backwards ? 1f - fraction : fraction);
    }

    private void GotoSequence(TweenCore sequence, float time, int loopIndex)
    {
        var timeline = sequence.Timeline;
        if (timeline is null) return;
        // A new loop of a restarting sequence replays its children's completions.
        if (loopIndex != timeline.Loop)
        {
            timeline.Loop = loopIndex;
            if (sequence.LoopType == LoopType.Restart)
                for (int i = 0; i < timeline.Completed.Count; i++) timeline.Completed[i] = false;
        }
        var children = timeline.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsAlive) continue; // killed by id
            float local = time - timeline.Starts[i] - child.Delay;
            if (local < 0f && !child.Started) continue;
            if (child.Target is EngineObject target && target.IsDestroyed) continue;
            if (!child.Started) StartCore(child);
            float playDuration = child.PlayDuration;
            if (local >= playDuration)
            {
                if (timeline.Completed[i]) continue;
                GotoEnd(child);
                timeline.Completed[i] = true;
                Invoke(child.OnComplete);
            }
            else
            {
                Goto(child, MathF.Max(0f, local));
                timeline.Completed[i] = false;
            }
        }
    }
}
