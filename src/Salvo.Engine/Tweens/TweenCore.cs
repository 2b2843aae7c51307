using System.Numerics;

namespace Salvo.Engine;

internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    Scale,
    PunchPosition,
    PunchScale,
    Jump,
    Alpha,
    FillAmount,
    ImageColor,
    Float,
    ColorValue,
    Callback,
    Interval,
    Sequence,
}

/// <summary>The pooled state of one tween or sequence. Public code holds it through versioned handles.</summary>
internal sealed class TweenCore
{
    public int Version;
    public TweenKind Kind;
    public object? Target;
    public Func<float>? FloatGetter;
    public Action<float>? FloatSetter;
    public Func<Color>? ColorGetter;
    public Action<Color>? ColorSetter;
    public Vector4 From, To;
    public Quaternion RotationFrom, RotationTo;
    public float Param0, Param1;
    public float Duration, Delay, Elapsed;
    public int Loops = 1;
    public LoopType LoopType;
    public Ease Ease;
    public TweenId Id;
    public bool HasFrom, Started, Paused, Killed, Finished, Unscaled, InRunner;
    public Action? OnStart, OnComplete;
    public TweenCore? Parent;

    // Sequence members: children with their start times inside one loop.
    public readonly List<TweenCore> Children = new();
    public readonly List<float> ChildStarts = new();
    public readonly List<bool> ChildCompleted = new();
    public float LastChildStart;
    public int SequenceLoop;

    public bool IsAlive => !Killed && !Finished;

    /// <summary>Length of one loop including the own delay for sequence children.</summary>
    public float LoopDuration => Kind == TweenKind.Sequence ? SequenceDuration() : Duration;

    /// <summary>Time from the start (after the delay) to the end of the last loop; infinite loops count once.</summary>
    public float PlayDuration => LoopDuration * Math.Max(1, Loops);

    public float SequenceDuration()
    {
        float end = 0f;
        for (int i = 0; i < Children.Count; i++)
        {
            var c = Children[i];
            end = MathF.Max(end, ChildStarts[i] + c.Delay + c.PlayDuration);
        }
        return end;
    }

    public void Reset()
    {
        Version++;
        Kind = default;
        Target = null;
        FloatGetter = null;
        FloatSetter = null;
        ColorGetter = null;
        ColorSetter = null;
        From = To = default;
        RotationFrom = RotationTo = Quaternion.Identity;
        Param0 = Param1 = 0f;
        Duration = Delay = Elapsed = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        Id = TweenId.None;
        HasFrom = Started = Paused = Killed = Finished = Unscaled = InRunner = false;
        OnStart = OnComplete = null;
        Parent = null;
        Children.Clear();
        ChildStarts.Clear();
        ChildCompleted.Clear();
        LastChildStart = 0f;
        SequenceLoop = 0;
    }
}
