using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Salvo.Engine.Physics;

/// <summary>A collider's entry in the broad-phase tree; its box is refreshed by the physics step.</summary>
internal sealed class ColliderProxy : IDynamicTreeProxy, IUpdatableBoundingBox
{
    public ColliderProxy(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    // Placement captured this step, reused by the shape tests.
    public ConvexVolume Volume;
    public System.Numerics.Vector3 Position;
    public System.Numerics.Quaternion Orientation;
    public bool InTree;
    // A handler on the collider's node or its body's node hears its contacts (read each step).
    public bool Heard;

    public int NodePtr { get; set; }
    public int SetIndex { get; set; } = -1;
    // The tree widens a moving proxy's box along its motion by a tenth of this "velocity"; reporting ten
    // frames' worth of the last step's displacement lets a steadily moving collider stay put in the tree
    // for several frames instead of being reinserted every other frame.
    public JVector Velocity { get; private set; }
    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>Reads the collider's world placement and sizes the box around it.</summary>
    public void Refresh()
    {
        var last = Position;
        Volume = Collider.WorldVolume(out Position, out Orientation);
        Velocity = InTree ? (Position - last) * 100f : JVector.Zero;
        var half = Volume.AabbHalfSize(Orientation);
        WorldBoundingBox = new JBoundingBox(Position - half, Position + half);
    }

    // The physics step computes boxes itself, from the node placements of this frame.
    public void UpdateWorldBoundingBox(float dt) { }
}
