using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Color = Salvo.Engine.Mathematics.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Rings and soft discs lying on the ground, drawn inside the 3D pass as triangle fans in the immediate batch.
/// A disc is cut to its clip area by pulling each rim point into the area: with the centre inside, that keeps
/// the fan inside both the circle and the area.
/// </summary>
internal static class GroundMarks
{
    private const int Segments = 48;
    private const int Triangles = 0x0004;
    private const float Lift = 0.03f;

    /// <summary>Fill alpha of a disc relative to its colour's, and where its brighter rim starts.</summary>
    private const float DiscFill = 0.45f, DiscRimStart = 0.86f;

    /// <summary>A marker ring's band: solid from its inner edge to the radius, then fading out beyond it.</summary>
    private const float RingInner = 0.78f, RingFade = 1.18f;

    private static readonly Vector2[] Circle = MakeCircle();

    public static void Draw(RenderService render)
    {
        if (render.Rings.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(Triangles);
        foreach (var ring in render.Rings)
        {
            if (ring.Shape == ImageShape.Disc)
            {
                Disc(ring);
                if (ring.SectorHalfAngle > 0f) Sector(ring);
            }
            else Band(ring);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Disc(in RingItem ring)
    {
        var centre = new Vector2(ring.Centre.X, ring.Centre.Z);
        float height = (ring.Clip?.Height ?? ring.Centre.Y) + Lift;
        if (ring.Clip is { } clip && !clip.Contains(ring.Centre)) return;
        var c = ring.Color;
        var fill = c.WithAlpha(c.A * DiscFill);
        for (int i = 0; i < Segments; i++)
        {
            var a = Circle[i];
            var b = Circle[i + 1];
            var innerA = Clip(centre + a * ring.Radius * DiscRimStart, ring.Clip);
            var innerB = Clip(centre + b * ring.Radius * DiscRimStart, ring.Clip);
            var outerA = Clip(centre + a * ring.Radius, ring.Clip);
            var outerB = Clip(centre + b * ring.Radius, ring.Clip);
            Triangle(centre, fill, innerA, fill, innerB, fill, height);
            Quad(innerA, innerB, fill, outerB, outerA, c, height);
        }
    }

    /// <summary>Alphas of the firing sector's fill and edges, relative to its colour's, and the width of its edges in world units.</summary>
    private const float SectorFill = 0.5f, SectorEdgeAlpha = 1f, SectorEdge = 0.08f;

    /// <summary>The sector of the disc in front of its owner, brighter, with its two edges drawn as lines to the rim.</summary>
    private static void Sector(in RingItem ring)
    {
        if (ring.Clip is { } area && !area.Contains(ring.Centre)) return;
        var centre = new Vector2(ring.Centre.X, ring.Centre.Z);
        float height = (ring.Clip?.Height ?? ring.Centre.Y) + Lift * 1.5f;
        var c = ring.SectorColor;
        var fill = c.WithAlpha(c.A * SectorFill);
        var edge = c.WithAlpha(MathF.Min(1f, c.A * SectorEdgeAlpha));
        float half = ring.SectorHalfAngle * MathF.PI / 180f;
        float heading = MathF.Atan2(ring.Forward.Y, ring.Forward.X);
        int steps = Math.Max(2, (int)MathF.Ceiling(2f * half / (MathF.Tau / Segments)));
        float radius = ring.Radius;
        var clip = ring.Clip;
        Vector2 Rim(float angle) => Clip(centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius, clip);
        var previous = Rim(heading - half);
        for (int i = 1; i <= steps; i++)
        {
            var next = Rim(heading - half + 2f * half * i / steps);
            Triangle(centre, c.WithAlpha(fill.A * 0.5f), previous, fill, next, fill, height);
            previous = next;
        }
        foreach (float side in stackalloc[] { -half, half })
        {
            var direction = new Vector2(MathF.Cos(heading + side), MathF.Sin(heading + side));
            var across = new Vector2(-direction.Y, direction.X) * SectorEdge;
            var tip = Rim(heading + side);
            Quad(centre - across, centre + across, edge, tip + across, tip - across, edge, height);
        }
    }

    private static void Band(in RingItem ring)
    {
        var centre = new Vector2(ring.Centre.X, ring.Centre.Z);
        float height = ring.Centre.Y + Lift;
        var c = ring.Color;
        var clear = c.WithAlpha(0f);
        for (int i = 0; i < Segments; i++)
        {
            var a = Circle[i];
            var b = Circle[i + 1];
            Quad(centre + a * ring.Radius * RingInner, centre + b * ring.Radius * RingInner, c,
                centre + b * ring.Radius, centre + a * ring.Radius, c, height);
            Quad(centre + a * ring.Radius, centre + b * ring.Radius, c,
                centre + b * ring.Radius * RingFade, centre + a * ring.Radius * RingFade, clear, height);
        }
    }

    private static Vector2 Clip(Vector2 point, GroundArea? clip) => clip is { } area ? Vector2.Clamp(point, area.Min, area.Max) : point;

    /// <summary>Two triangles: the inner edge (a, b) in one colour, the outer edge (c, d) in another.</summary>
    private static void Quad(Vector2 a, Vector2 b, Color inner, Vector2 c, Vector2 d, Color outer, float height)
    {
        Triangle(a, inner, b, inner, c, outer, height);
        Triangle(a, inner, c, outer, d, outer, height);
    }

    private static void Triangle(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, float height)
    {
        Vertex(a, ca, height);
        Vertex(b, cb, height);
        Vertex(c, cc, height);
    }

    private static void Vertex(Vector2 ground, Color color, float height)
    {
        var rc = Convert.Color(color);
        Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
        var p = Convert.Point(new Vector3(ground.X, height, ground.Y));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Vector2[] MakeCircle()
    {
        var points = new Vector2[Segments + 1];
        for (int i = 0; i <= Segments; i++)
        {
            float angle = i * MathF.Tau / Segments;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return points;
    }
}
