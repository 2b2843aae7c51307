using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Physics;

/// <summary>
/// A kinematic rigid body: it moves only where code puts it, and it lets the colliders on its node and
/// below it take part in trigger contacts. Add it before the colliders go live.
/// </summary>
public sealed class Rigidbody : Component
{
    public bool IsKinematic { get; set; } = true;
}
