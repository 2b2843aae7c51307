using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Mathematics;
using Color = Salvo.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// The interface's flat shapes with sizes in pixels and soft edges (<see cref="PathMesh"/>): rounded
/// rectangles by corner radius, their outlines, rounded convex polygons, strokes with round ends, discs and
/// arcs of a ring.
/// </summary>
internal static class Shapes
{
    /// <summary>
    /// Segments of a quarter circle: as few as keep every chord within a quarter of a pixel of the true curve,
    /// which the soft edge hides. Each triangle costs a software rasteriser far more than its few pixels, and
    /// a pixel per segment would draw four times as many for the same look.
    /// </summary>
    public static int QuarterSegments(float radius)
    {
        if (!(radius > MaxChordError)) return 1;
        float step = MathF.Acos(1f - MaxChordError / radius);
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 4f / step), 1, 32);
    }

    /// <summary>How far, in pixels, a chord of an arc may stand inside the curve.</summary>
    private const float MaxChordError = 0.25f;

    /// <summary>Segments of an arc of <paramref name="degrees"/> on a circle of <paramref name="radius"/> pixels.</summary>
    public static int ArcSegments(float radius, float degrees) =>
        Math.Max(2, (int)MathF.Ceiling(QuarterSegments(radius) * MathF.Abs(degrees) / 90f));

    public static Rectangle Grow(Rectangle rect, float by) => new(rect.X - by, rect.Y - by, rect.Width + 2f * by, rect.Height + 2f * by);

    public static void RoundedRect(Rectangle rect, float radius, RColor color, float feather = PathMesh.Fringe)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        RoundedRectPath(rect, radius);
        PathMesh.Fill(color, feather);
    }

    /// <summary>An outline <paramref name="width"/> pixels wide inside the edge of <paramref name="rect"/>.</summary>
    public static void RoundedOutlineInside(Rectangle rect, float radius, float width, RColor color)
    {
        if (width <= 0f) return;
        float half = width * 0.5f;
        var centreLine = Grow(rect, -half);
        if (centreLine.Width <= 0f || centreLine.Height <= 0f) return;
        RoundedRectPath(centreLine, radius - half);
        PathMesh.Stroke(color, width, closed: true);
    }

    /// <summary>An outline <paramref name="width"/> pixels wide round the outside of <paramref name="rect"/>, whose corners have <paramref name="radius"/>.</summary>
    public static void RoundedOutlineOutside(Rectangle rect, float radius, float width, RColor color)
    {
        if (width <= 0f) return;
        float half = width * 0.5f;
        RoundedRectPath(Grow(rect, half), radius + half);
        PathMesh.Stroke(color, width, closed: true);
    }

    /// <summary>The rectangle's outline as a path, corners rounded by <paramref name="radius"/> (at most half the shorter side).</summary>
    private static void RoundedRectPath(Rectangle rect, float radius)
    {
        float r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        float left = rect.X, top = rect.Y, right = rect.X + rect.Width, bottom = rect.Y + rect.Height;
        PathMesh.Begin();
        if (r < 0.5f)
        {
            PathMesh.Add(new Vector2(left, top));
            PathMesh.Add(new Vector2(right, top));
            PathMesh.Add(new Vector2(right, bottom));
            PathMesh.Add(new Vector2(left, bottom));
            return;
        }
        int segments = QuarterSegments(r);
        PathMesh.AddArc(new Vector2(left + r, top + r), r, 180f, 270f, segments);
        PathMesh.AddArc(new Vector2(right - r, top + r), r, 270f, 360f, segments);
        PathMesh.AddArc(new Vector2(right - r, bottom - r), r, 0f, 90f, segments);
        PathMesh.AddArc(new Vector2(left + r, bottom - r), r, 90f, 180f, segments);
    }

    /// <summary>A convex polygon (corners in order round it, either way) with every corner rounded by <paramref name="radius"/>, grown by it.</summary>
    public static void RoundedPolygon(ReadOnlySpan<Vector2> corners, float radius, RColor color)
    {
        int n = corners.Length;
        float area = 0f;
        for (int i = 0; i < n; i++) area += corners[i].X * corners[(i + 1) % n].Y - corners[(i + 1) % n].X * corners[i].Y;
        PathMesh.Begin();
        // Walked clockwise on the screen, each corner's arc turns from the normal of the edge before it to that of the edge after.
        for (int k = 0; k < n; k++)
        {
            int i = area >= 0f ? k : n - 1 - k;
            int before = area >= 0f ? (i + n - 1) % n : (i + 1) % n, after = area >= 0f ? (i + 1) % n : (i + n - 1) % n;
            float from = NormalAngle(corners[before], corners[i]), to = NormalAngle(corners[i], corners[after]);
            if (to < from) to += 360f;
            if (radius <= 0f) PathMesh.Add(corners[i]);
            else PathMesh.AddArc(corners[i], radius, from, to, ArcSegments(radius, to - from));
        }
        PathMesh.Fill(color);
    }

    /// <summary>The screen angle of the outward normal of the edge from <paramref name="a"/> to <paramref name="b"/> on a clockwise path.</summary>
    private static float NormalAngle(Vector2 a, Vector2 b) => MathF.Atan2(-(b.X - a.X), b.Y - a.Y) * 180f / MathF.PI;

    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color) => RoundedPolygon([a, b, c], 0f, color);

    /// <summary>A filled convex quadrilateral, corners in order round it.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color) => RoundedPolygon([a, b, c, d], 0f, color);

    /// <summary>A straight stroke with round ends.</summary>
    public static void Stroke(Vector2 from, Vector2 to, float width, RColor color) => RoundedPolygon([from, to], width * 0.5f, color);

    public static void Disc(Vector2 centre, float radius, RColor color)
    {
        PathMesh.Begin();
        PathMesh.AddArc(centre, radius, 0f, 360f, ArcSegments(radius, 360f));
        PathMesh.Fill(color);
    }

    /// <summary>The upper half of a disc, flat side down.</summary>
    public static void Dome(Vector2 centre, float radius, RColor color)
    {
        PathMesh.Begin();
        PathMesh.AddArc(centre, radius, 180f, 360f, ArcSegments(radius, 180f));
        PathMesh.Fill(color);
    }

    /// <summary>
    /// A band <paramref name="width"/> wide centred on the circle of <paramref name="radius"/>, from
    /// <paramref name="from"/> to <paramref name="to"/> degrees (0 points right, angles grow clockwise on the screen).
    /// </summary>
    public static void Arc(Vector2 centre, float radius, float width, float from, float to, RColor color)
    {
        PathMesh.Begin();
        PathMesh.AddArc(centre, radius, from, to, ArcSegments(radius + width * 0.5f, to - from));
        PathMesh.Stroke(color, width, closed: MathF.Abs(to - from) >= 360f);
    }

    /// <summary>The point at <paramref name="degrees"/> on the circle (screen angles, as <see cref="Arc"/>).</summary>
    public static Vector2 OnCircle(Vector2 centre, float radius, float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * radius;
    }
}
