using System.Numerics;

namespace Salvo.Engine;

/// <summary>
/// The rectangle of an interface element in canvas units: size, pivot (0..1 within the rectangle), an
/// anchor in its parent (0..1) and an offset from that anchor.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 Size { get; set; } = new(100f, 100f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
}
