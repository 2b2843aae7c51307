using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Rendering;

/// <summary>
/// Gathers the world labels and bars under its node into one group that the screen layout moves as a whole:
/// a figure's health bar with its name and texts stacked above it. Groups of a higher <see cref="Priority"/>
/// are placed first and keep their places; with <see cref="KeepClear"/>, no label is laid over the figure of
/// <see cref="FigureHeight"/> by <see cref="FigureWidth"/> standing at the node.
/// </summary>
public sealed class LabelGroup : Component
{
    public int Priority { get; set; }
    public bool KeepClear { get; set; }
    public float FigureHeight { get; set; } = 1.8f;
    public float FigureWidth { get; set; } = 0.9f;

    /// <summary>Where the layout last moved the group from its own place, in pixels: tried again first, so a nudged group holds still.</summary>
    internal System.Numerics.Vector2 LastOffset;

    // The group's place in this frame's layout, valid while LayoutFrame is the frame's.
    internal int LayoutIndex;
    internal long LayoutFrame = -1;
}
