using System.Numerics;
using System.Runtime.CompilerServices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Tweens;

internal enum TweenKind : byte
{
    Position,
    PositionY,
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
    MaterialColor,
    Float,
    ColorValue,
    Callback,
    Interval,
    Sequence,
}

/// <summary>The pooled state of one tween or sequence. Public code holds it through versioned handles.</summary>
internal sealed class TweenCore
{
    // What the update loop reads every frame sits in one struct, so a tween costs about one cache line.
    public State Hot;

    public struct State
    {
        // The setter sits with the values it is called with, and the owner it stops with beside them, so a
        // running float tween touches one block.
        public Delegate? Setter;
        public EngineObject? Owner;
        public Vector4 From, To;
        public float Duration, Delay, Elapsed;
        public int Loops;
        public TweenKind Kind;
        public Ease Ease;
        public LoopType LoopType;
        public byte Flags;
    }

    // One byte of flags, so the update loop decides "skip this one" with a single test.
    public const byte StartedFlag = 1, PausedFlag = 2, KilledFlag = 4, FinishedFlag = 8, UnscaledFlag = 16, HasFromFlag = 32, SequencedFlag = 64;
    public const byte SkipMask = PausedFlag | KilledFlag | FinishedFlag | SequencedFlag;

    private bool Get(byte flag) => (Hot.Flags & flag) != 0;

    private void Set(byte flag, bool on)
    {
        if (on) Hot.Flags |= flag;
        else Hot.Flags &= (byte)~flag;
    }

    public int Version;
    // One getter and one setter slot serve every value type; the kind says which delegate type is in them.
    public Delegate? Getter;
    public Delegate? Setter { get => Hot.Setter; set => Hot.Setter = value; }

    public Func<float>? FloatGetter { get => Unsafe.As<Func<float>>(Getter); set => Getter = value; }
    public Action<float>? FloatSetter { get => Unsafe.As<Action<float>>(Hot.Setter); set => Hot.Setter = value; }
    public Func<Color>? ColorGetter { get => Unsafe.As<Func<Color>>(Getter); set => Getter = value; }
    public Action<Color>? ColorSetter { get => Unsafe.As<Action<Color>>(Hot.Setter); set => Hot.Setter = value; }

    // Rotation tweens keep their quaternions in the from and to vectors.
    public Quaternion RotationFrom
    {
        get => new(Hot.From.X, Hot.From.Y, Hot.From.Z, Hot.From.W);
        set => Hot.From = new Vector4(value.X, value.Y, value.Z, value.W);
    }

    public Quaternion RotationTo
    {
        get => new(Hot.To.X, Hot.To.Y, Hot.To.Z, Hot.To.W);
        set => Hot.To = new Vector4(value.X, value.Y, value.Z, value.W);
    }
    public float Param0, Param1;
    public TweenId Id;

    /// <summary>True while the core waits in the pool; guards against pooling it twice.</summary>
    public bool Pooled;

    public TweenCore() => Hot.Loops = 1;

    public ref Vector4 From => ref Hot.From;
    public ref Vector4 To => ref Hot.To;
    public TweenKind Kind { get => Hot.Kind; set => Hot.Kind = value; }
    public float Duration { get => Hot.Duration; set => Hot.Duration = value; }
    public float Delay { get => Hot.Delay; set => Hot.Delay = value; }
    public float Elapsed { get => Hot.Elapsed; set => Hot.Elapsed = value; }
    public int Loops { get => Hot.Loops; set => Hot.Loops = value; }
    public LoopType LoopType { get => Hot.LoopType; set => Hot.LoopType = value; }
    public Ease Ease { get => Hot.Ease; set => Hot.Ease = value; }
    public bool HasFrom { get => Get(HasFromFlag); set => Set(HasFromFlag, value); }
    public bool Started { get => Get(StartedFlag); set => Set(StartedFlag, value); }
    public bool Paused { get => Get(PausedFlag); set => Set(PausedFlag, value); }
    public bool Killed { get => Get(KilledFlag); set => Set(KilledFlag, value); }
    public bool Finished { get => Get(FinishedFlag); set => Set(FinishedFlag, value); }
    public bool Unscaled { get => Get(UnscaledFlag); set => Set(UnscaledFlag, value); }

    /// <summary>The sequence that drives this tween, or null.</summary>
    public TweenCore? Parent
    {
        get => parent;
        set
        {
            parent = value;
            Set(SequencedFlag, value is not null);
        }
    }
    private TweenCore? parent;

    /// <summary>
    /// What the tween writes to, or for a getter and setter tween its owner; a destroyed engine object drops the
    /// tween. A sequence holds the first engine object of its children.
    /// </summary>
    public object? Target
    {
        get => target;
        set
        {
            target = value;
            Hot.Owner = value as EngineObject;
        }
    }
    private object? target;
    public Action? OnStart, OnComplete;

    // Only sequences carry a timeline; plain tweens stay small so the update loop stays in cache.
    public SequenceData? Timeline;

    public bool IsAlive => (Hot.Flags & (KilledFlag | FinishedFlag)) == 0;

    /// <summary>Length of one loop including the own delay for sequence children.</summary>
    public float LoopDuration => Kind == TweenKind.Sequence ? SequenceDuration() : Duration;

    /// <summary>Time from the start (after the delay) to the end of the last loop; infinite loops count once.</summary>
    public float PlayDuration => LoopDuration * Math.Max(1, Loops);

    public float SequenceDuration()
    {
        if (Timeline is null) return 0f;
        float end = 0f;
        var children = Timeline.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            end = MathF.Max(end, Timeline.Starts[i] + c.Delay + c.PlayDuration);
        }
        return end;
    }

    public void Reset()
    {
        Version++;
        Hot = default;
        Hot.Loops = 1;
        Target = null;
        Getter = Setter = null;
        Param0 = Param1 = 0f;
        Id = TweenId.None;
        OnStart = OnComplete = null;
        Parent = null;
        Timeline?.Clear();
    }
}

/// <summary>A sequence's timeline: children with their start times and per-loop completion marks.</summary>
internal sealed class SequenceData
{
    public readonly List<TweenCore> Children = new();
    public readonly List<float> Starts = new();
    public readonly List<bool> Completed = new();
    public float LastAppendedStart;
    public int Loop;

    public void Clear()
    {
        Children.Clear();
        Starts.Clear();
        Completed.Clear();
        LastAppendedStart = 0f;
        Loop = 0;
    }
}
