using System.Numerics;

namespace Salvo.Engine.UI;

public enum IconShapeKind : byte
{
    /// <summary>A filled convex polygon, its corners rounded by the radius and grown by it; two corners make a stroke with round ends.</summary>
    Polygon,
    Disc,
    /// <summary>The upper half of a disc, flat side down.</summary>
    Dome,
    /// <summary>A band of the width centred on the circle, from one angle to the other (degrees, 0 pointing right, growing clockwise).</summary>
    Arc,
    /// <summary>A filled rectangle with rounded corners.</summary>
    RoundedRect,
    /// <summary>A rounded rectangle's outline of the width, inside its edge.</summary>
    Outline,
}

/// <summary>
/// One shape of a <see cref="VectorIcon"/>, laid out on the unit square ((0, 0) its top-left corner, (1, 1) its
/// bottom-right), in the icon's colour shaded towards black by <see cref="Shade"/> (1 keeps it) and then lightened
/// towards white by <see cref="Lighten"/> (0 keeps it). <see cref="Points"/> are a polygon's corners, the centre of a
/// disc, dome or arc, or a rectangle's top-left and bottom-right corners.
/// </summary>
public readonly record struct IconShape(IconShapeKind Kind, Vector2[] Points, float Radius, float Width = 0f, float From = 0f, float To = 0f,
    float Shade = 1f, float Lighten = 0f)
{
    public static IconShape Polygon(Vector2[] corners, float radius = 0f) => new(IconShapeKind.Polygon, corners, radius);

    public static IconShape Stroke(Vector2 from, Vector2 to, float width) => new(IconShapeKind.Polygon, [from, to], width * 0.5f);

    public static IconShape Disc(Vector2 centre, float radius) => new(IconShapeKind.Disc, [centre], radius);

    public static IconShape Dome(Vector2 centre, float radius) => new(IconShapeKind.Dome, [centre], radius);

    public static IconShape Arc(Vector2 centre, float radius, float width, float from, float to) => new(IconShapeKind.Arc, [centre], radius, width, from, to);

    public static IconShape RoundedRect(Vector2 min, Vector2 max, float radius) => new(IconShapeKind.RoundedRect, [min, max], radius);

    public static IconShape Outline(Vector2 min, Vector2 max, float radius, float width) => new(IconShapeKind.Outline, [min, max], radius, width);
}
