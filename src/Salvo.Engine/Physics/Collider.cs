using System.Numerics;
using Salvo.Engine.Navigation;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Physics;

public enum ColliderShape : byte { Sphere, Box, Capsule }

/// <summary>
/// A collision volume on a node: a sphere, an oriented box or a capsule along the local y axis, offset by
/// <see cref="Center"/> and scaled with the node. It registers with the runtime's physics world when it goes
/// live and leaves it when destroyed; while disabled or on an inactive node it takes part in nothing.
/// </summary>
public class Collider : Component
{
    internal int Sequence;
    internal ColliderProxy? Proxy;
    // The entry a destroyed collider left, kept in case its tree is restored for reuse.
    internal ColliderProxy? RetiredProxy;

    protected Collider(ColliderShape shape) => Shape = shape;

    public ColliderShape Shape { get; }

    /// <summary>Local offset of the volume's centre from the node.</summary>
    public Vector3 Center { get; set; }

    /// <summary>A trigger reports contacts; pairs count when one side is a trigger and one side has a rigid body.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body on this node or the nearest ancestor that has one, found when the collider went live.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>True while the collider takes part in contacts and queries.</summary>
    public bool IsOn => Enabled && !IsDestroyed && Node is { IsLive: true, ActiveInHierarchy: true } && !Node.DestroyPending;

    /// <summary>World centre of the volume.</summary>
    public Vector3 WorldCenter => Node.TransformPoint(Center);

    protected override void OnCreate()
    {
        AttachedRigidbody = Node.GetComponentInParent<Rigidbody>();
        World.Physics.Add(this);
    }

    protected override void OnDestroyed() => Runtime?.Physics.Remove(this);

    /// <summary>The volume in world space, for the shape test.</summary>
    internal ConvexVolume WorldVolume(out Vector3 position, out Quaternion orientation)
    {
        position = Node.TransformPoint(Center);
        orientation = Node.Rotation;
        var scale = Vector3.Abs(Node.LossyScale);
        return this switch
        {
            SphereCollider s => ConvexVolume.Sphere(s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))),
            BoxCollider b => ConvexVolume.Box(b.Size * scale * 0.5f),
            CapsuleCollider c => ConvexVolume.Capsule(c.Radius * MathF.Max(scale.X, scale.Z), MathF.Max(0f, c.Height * scale.Y * 0.5f - c.Radius * MathF.Max(scale.X, scale.Z))),
            _ => ConvexVolume.Sphere(0f),
        };
    }
}

public sealed class SphereCollider : Collider
{
    public SphereCollider() : base(ColliderShape.Sphere) { }
    public float Radius { get; set; } = 0.5f;
}

public sealed class BoxCollider : Collider
{
    public BoxCollider() : base(ColliderShape.Box) { }

    /// <summary>Full extents along the local axes.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class CapsuleCollider : Collider
{
    public CapsuleCollider() : base(ColliderShape.Capsule) { }
    public float Radius { get; set; } = 0.5f;

    /// <summary>Full height along the local y axis, the end caps included.</summary>
    public float Height { get; set; } = 2f;
}
