using System.Numerics;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Navigation;

public enum NavSourceKind : byte
{
    /// <summary>A floor box: its top is walkable.</summary>
    Walkable,
    /// <summary>A wall or static obstacle box: it carves the floors it stands on, widened by the agent radius.</summary>
    Obstacle,
}

/// <summary>
/// Marks a box for the navigation build: <see cref="Size"/> and <see cref="Center"/> are in the node's local
/// frame and scale with it; the node may be turned about the vertical axis.
/// </summary>
public sealed class NavSource : Component
{
    public NavSourceKind Kind { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }
}
