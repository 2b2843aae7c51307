using System.Numerics;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Rendering;

/// <summary>
/// A particle effect on a node, as data: which effect, its colour, and whether it is emitting. It registers
/// with the render service when it goes live and leaves it when destroyed; the service simulates its
/// particles while it is enabled on an active node. Game code only plays and stops it.
/// </summary>
public sealed class ParticleEffect : Component, IRenderSlot
{
    public EffectKind Effect { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The width of a <see cref="EffectKind.Bubble"/>.</summary>
    public float Size { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>Starts playing when the node goes live.</summary>
    public bool PlayOnCreate { get; set; }

    /// <summary>Counts plays, so that a one-shot effect bursts once per play.</summary>
    public int PlayCount { get; private set; }

    int IRenderSlot.RenderSlot { get; set; } = -1;

    // The emitter's state, kept by the particle system between frames.
    internal int PlaysSeen;
    internal float Accumulator;
    internal Vector3 LastPosition;
    internal bool Emitting;

    protected override void OnCreate()
    {
        World.Render.Add(this);
        if (PlayOnCreate) Play();
    }

    protected override void OnDestroyed() => Runtime?.Render.Remove(this);

    internal override void ResetForReuse()
    {
        IsPlaying = false;
        PlayCount = 0;
        PlaysSeen = 0;
        Accumulator = 0f;
        Emitting = false;
    }

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;
}
