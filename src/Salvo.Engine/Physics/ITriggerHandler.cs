namespace Salvo.Engine.Physics;

/// <summary>
/// Receives trigger contacts, in the physics phase: components on a collider's node, and on its rigid body's
/// node when that is another node, hear about every pair the collider enters and leaves.
/// </summary>
public interface ITriggerHandler
{
    /// <summary>The pair began to overlap in this frame's placements.</summary>
    void OnTriggerEnter(Collider other);

    /// <summary>The pair stopped overlapping. Not raised when a side was destroyed or deactivated.</summary>
    void OnTriggerExit(Collider other);
}
