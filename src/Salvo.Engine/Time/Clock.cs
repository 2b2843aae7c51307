using Salvo.Engine.Tweens;

namespace Salvo.Engine.Time;

/// <summary>
/// Frame time. Each frame the scaled delta is min(real delta, <see cref="MaxDeltaTime"/>) x
/// <see cref="TimeScale"/>; the unscaled delta is the same capped value before scaling, and
/// <see cref="RealTime"/> adds up the uncapped real deltas. While anything holds the clock paused
/// (<see cref="Pause"/>) the scaled delta is 0 whatever the time scale, so pauses for different reasons (the
/// window losing focus, a settings screen) and the game's own slow motion never undo one another.
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;
    private readonly List<object> pausedBy = new();

    /// <summary>True while at least one reason holds the clock paused.</summary>
    public bool IsPaused => pausedBy.Count > 0;

    /// <summary>Holds scaled time still for <paramref name="reason"/> until it is resumed; holding twice for one reason counts once.</summary>
    public void Pause(object reason)
    {
        if (!pausedBy.Contains(reason)) pausedBy.Add(reason);
    }

    /// <summary>Lets go of the pause held for <paramref name="reason"/>; time runs again once no reason holds it.</summary>
    public void Resume(object reason) => pausedBy.Remove(reason);

    /// <summary>Scales game time (slow motion); 0 stops everything that runs on scaled time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be a finite value of at least 0");
    }

    /// <summary>The cap a new clock starts with.</summary>
    public const float DefaultMaxDeltaTime = 1f / 3f;

    /// <summary>The longest step one frame may take, so that a stall does not tunnel objects through walls.</summary>
    public float MaxDeltaTime { get; set; } = DefaultMaxDeltaTime;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Capped real seconds of this frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Capped, unscaled seconds since the runtime started.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the runtime started, as reported by the backend's frames.</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0f) || !float.IsFinite(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        DeltaTime = pausedBy.Count > 0 ? 0f : UnscaledDeltaTime * timeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        RealTime += realDelta;
    }
}
