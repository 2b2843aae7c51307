using System.Numerics;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Rendering;

/// <summary>
/// Marks its node for an arrow at the screen's edge while the node is out of view, pointing the way to it.
/// It registers with the render service when it goes live, which places the arrows as it builds the frame.
/// </summary>
public sealed class EdgeArrow : Component, IRenderSlot
{
    public Color Color { get; set; } = Color.White;

    /// <summary>How far inside the screen's edge the arrow's tip stays, in pixels.</summary>
    public float Inset { get; set; } = 28f;

    /// <summary>
    /// The fraction of the screen's height at the top that counts as out of view (the interface covers it);
    /// arrows stay below it.
    /// </summary>
    public float TopInset { get; set; }

    int IRenderSlot.RenderSlot { get; set; } = -1;

    protected override void OnCreate() => World.Render.Add(this);

    protected override void OnDestroyed() => Runtime?.Render.Remove(this);

    /// <summary>
    /// Where the arrow for a point at <paramref name="viewport"/> (as <see cref="Camera.WorldToViewportPoint"/>
    /// gives it) goes on a screen of <paramref name="screen"/> pixels: on the rectangle <paramref name="inset"/>
    /// inside the edge, along the line from the screen's centre towards the point, pointing outwards; null
    /// while the point is in view. A point behind the camera shows on the side it would turn to. The top
    /// <paramref name="topInset"/> of the screen's height counts as out of view, and the arrows stay below it.
    /// </summary>
    public static (Vector2 position, Vector2 direction)? Place(Vector3 viewport, Vector2 screen, float inset, float topInset = 0f)
    {
        float top = 1f - topInset;
        bool inView = viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y >= 0f && viewport.Y <= top;
        float visibleHeight = screen.Y * top;
        if (inView || screen.X <= 2f * inset || visibleHeight <= 2f * inset) return null;
        // Measured from the middle of the part of the screen left in view.
        var middle = new Vector2(screen.X * 0.5f, screen.Y * topInset + visibleHeight * 0.5f);
        var away = new Vector2(viewport.X * screen.X, (1f - viewport.Y) * screen.Y) - middle;
        if (viewport.Z <= 0f) away = -away;
        if (away.LengthSquared() < 1e-6f) away = new Vector2(0f, 1f);
        var half = new Vector2(screen.X * 0.5f, visibleHeight * 0.5f) - new Vector2(inset);
        float reach = MathF.Min(
            MathF.Abs(away.X) > 1e-6f ? half.X / MathF.Abs(away.X) : float.PositiveInfinity,
            MathF.Abs(away.Y) > 1e-6f ? half.Y / MathF.Abs(away.Y) : float.PositiveInfinity);
        return (middle + away * reach, Vector2.Normalize(away));
    }
}
