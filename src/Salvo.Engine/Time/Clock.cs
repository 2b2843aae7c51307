namespace Salvo.Engine;

/// <summary>
/// Frame time. Each frame the scaled delta is min(real delta, <see cref="MaxDeltaTime"/>) x
/// <see cref="TimeScale"/>; the unscaled delta is the same capped value before scaling, and
/// <see cref="RealTime"/> adds up the uncapped real deltas.
/// </summary>
public sealed class Clock
{
    private float timeScale = 1f;

    /// <summary>Scales game time; 0 pauses everything that runs on scaled time.</summary>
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
        DeltaTime = UnscaledDeltaTime * timeScale;
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        RealTime += realDelta;
    }
}
