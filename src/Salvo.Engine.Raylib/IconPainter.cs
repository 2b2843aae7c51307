/*
 * Icon points are fractions of a square's side, so one icon serves at any size: Paint finds the
 * square's side and origin in pixels, then places each shape at origin + point * size. Rect does
 * the same for shapes given by two corners, and Tint works out each shape's colour from the
 * caller's. Later shapes cover earlier ones, so their order matters.
 */
using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Mathematics;
using Salvo.Engine.UI;
using static Salvo.Engine.Raylib.Shapes;
using Color = Salvo.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Paints a <see cref="VectorIcon"/>: its shapes, in order, in the largest square that fits its rectangle, in its
/// colour and the shades its shapes ask for.
/// </summary>
internal static class IconPainter
{
    public static void Paint(VectorIcon? icon, ScreenRect rect, Salvo.Engine.Mathematics.Color color)
    {
        if (icon is null || color.A <= 0f) return;
        float size = MathF.Min(rect.Width, rect.Height);
        if (size < 1f) return;
        // Centres the square: a 40 by 20 rectangle gives size 20 and an origin 10 pixels in from
        // the left.
        var origin = new Vector2(rect.X + (rect.Width - size) * 0.5f, rect.Y + (rect.Height - size) * 0.5f);
        var plain = Convert.Color(color);
        // Allocated outside the loop because stack memory is freed only on return; each polygon
        // overwrites it.
        Span<Vector2> corners = stackalloc Vector2[16];
        foreach (var shape in icon.Shapes)
        {
            var tint = Tint(plain, shape);
            var points = shape.Points;
            float radius = shape.Radius * size, width = shape.Width * size;
            switch (shape.Kind)
            {
                case IconShapeKind.Polygon:
                    // The slice hides corners left by an earlier polygon; past 16 points an array
                    // is allocated instead.
                    var placed = points.Length <= corners.Length ? corners[..points.Length] : new Vector2[points.Length];
                    for (int i = 0; i < points.Length; i++) placed[i] = origin + points[i] * size;
                    RoundedPolygon(placed, radius, tint);
                    break;
                case IconShapeKind.Disc:
                    Disc(origin + points[0] * size, radius, tint);
                    break;
                case IconShapeKind.Dome:
                    Dome(origin + points[0] * size, radius, tint);
                    break;
                case IconShapeKind.Arc:
                    Arc(origin + points[0] * size, radius, width, shape.From, shape.To, tint);
                    break;
                case IconShapeKind.RoundedRect:
                    RoundedRect(Rect(origin, size, points), radius, tint);
                    break;
                case IconShapeKind.Outline:
                    RoundedOutlineInside(Rect(origin, size, points), radius, width, tint);
                    break;
            }
        }
    }

    /// <summary>
    /// Expects the minimum corner first, as the width and height are the second minus the first.
    /// </summary>
    private static Rectangle Rect(Vector2 origin, float size, Vector2[] corners)
    {
        var min = origin + corners[0] * size;
        var max = origin + corners[1] * size;
        return new Rectangle(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Shade darkens before Lighten moves the result towards white, fractions dropped: 200 at Shade
    /// 0.5 and Lighten 0.5 becomes 100, then 177. Alpha is kept.
    /// </summary>
    private static RColor Tint(RColor c, in IconShape shape)
    {
        if (shape.Shade != 1f) c = new RColor((byte)(c.R * shape.Shade), (byte)(c.G * shape.Shade), (byte)(c.B * shape.Shade), c.A);
        if (shape.Lighten != 0f)
            c = new RColor((byte)(c.R + (255 - c.R) * shape.Lighten), (byte)(c.G + (255 - c.G) * shape.Lighten), (byte)(c.B + (255 - c.B) * shape.Lighten), c.A);
        return c;
    }
}
