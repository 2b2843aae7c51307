using System.Diagnostics.CodeAnalysis;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.SceneGraph;

/// <summary>
/// A script component on a node. The runtime calls its steps, all on the main thread:
/// <list type="bullet">
/// <item><see cref="OnCreate"/> once, when the component first becomes part of a live scene on an active
/// node (added to a live node, its template instantiated, its scene activated). Within one tree going live,
/// components are created by <see cref="ExecutionOrder"/>, then in the order they were added.</item>
/// <item><see cref="OnStart"/> once, in the Start phase of the first frame after its creation in which it is
/// enabled and on an active node, before its first <see cref="OnUpdate"/>.</item>
/// <item><see cref="OnUpdate"/> every frame in the frame-step phase, and <see cref="OnLateUpdate"/> in the
/// late phase, while enabled and on an active node; ordered by execution order, then start order.</item>
/// <item><see cref="OnDestroyed"/> once, in the destroy phase that carries out its node's destruction.</item>
/// </list>
/// <see cref="DestroyToken"/> is cancelled in that same destroy step, just before <see cref="OnDestroyed"/>, so
/// the activities linked to it have ended (their cancellations and <c>finally</c> blocks have run) by the time
/// the destruction step looks at the component.
/// Only the steps a type overrides are put on the runtime's phase lists. An activity that awaits work outside
/// the engine (<c>Task.Delay</c>, <c>Task.Run</c>) resumes on the frame thread in the task phase after it ends.
/// </summary>
[DynamicallyAccessedMembers(ComponentTraits.Steps)]
public abstract class Component : EngineObject
{
    internal bool created;
    internal bool started;
    internal long creationSequence;
    // Two bits for each of the runtime's phase lists: listed, and holding an entry there (see PhaseList).
    internal byte phaseBits;
    private CancellationTokenSource? destroySource;

    /// <summary>The node this component sits on.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>The runtime of the node, or null while the node is not live.</summary>
    public Runtime? Runtime => Node?.Runtime;

    /// <summary>The live runtime; fails when used on a component that is not part of a live scene.</summary>
    protected Runtime World => Node?.Runtime ?? throw new InvalidOperationException($"{GetType().Name} is not part of a live scene");

    /// <summary>A disabled component gets no frame or late step; its creation and destruction still run.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Order within each phase: 0 ordinary components, 1 views, 2 controllers.</summary>
    public virtual int ExecutionOrder => 0;

    /// <summary>True while enabled on an active node of a live scene.</summary>
    public bool IsActiveAndEnabled => Enabled && Node is { IsLive: true, ActiveInHierarchy: true } && !IsDestroyed;

    /// <summary>
    /// Cancelled when the component is destroyed (its own destruction or its node's), in the destroy step just
    /// before <see cref="OnDestroyed"/>; already cancelled once the component is destroyed. Made on first use,
    /// so a component that never asks pays nothing.
    /// </summary>
    public CancellationToken DestroyToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(canceled: true);
            return (destroySource ??= new CancellationTokenSource()).Token;
        }
    }

    /// <summary>Cancels <see cref="DestroyToken"/>; the continuations it resumes run here, inline.</summary>
    internal void CancelDestroyToken()
    {
        var source = destroySource;
        if (source is null) return;
        destroySource = null;
        source.Cancel();
    }

    protected virtual void OnCreate() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDestroyed() { }

    /// <summary>Clears the engine's own run-time state when a destroyed tree is restored for reuse.</summary>
    internal virtual void ResetForReuse() { }

    internal void RunCreate() => OnCreate();
    internal void RunStart() => OnStart();
    internal void RunUpdate() => OnUpdate();
    internal void RunLateUpdate() => OnLateUpdate();
    internal void RunDestroyed() => OnDestroyed();

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on '{Node?.Name}'";
}
