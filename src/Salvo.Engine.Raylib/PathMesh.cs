using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Mathematics;
using Color = Salvo.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Flat shapes as triangles with a soft edge: a path of points is filled (convex paths only) or stroked, and a
/// fringe a pixel wide fades from the shape's colour to clear along its edge. Without it the interface's
/// corners, discs and icons would show stairs wherever the window has no multisampling (a virtual screen,
/// some drivers). One path is built at a time, on the drawing thread, in buffers that are reused.
/// </summary>
internal static class PathMesh
{
    /// <summary>Width of the soft edge in pixels.</summary>
    public const float Fringe = 1f;

    private static Vector2[] points = new Vector2[256];
    private static Vector2[] normals = new Vector2[256];
    private static int count;

    public static void Begin() => count = 0;

    public static void Add(Vector2 point)
    {
        // Coincident points have no edge between them to take a normal from.
        if (count > 0 && Vector2.DistanceSquared(points[count - 1], point) < 1e-4f) return;
        if (count == points.Length)
        {
            Array.Resize(ref points, count * 2);
            Array.Resize(ref normals, count * 2);
        }
        points[count++] = point;
    }

    /// <summary>Points along an arc from <paramref name="from"/> to <paramref name="to"/> degrees (screen angles, growing clockwise).</summary>
    public static void AddArc(Vector2 centre, float radius, float from, float to, int segments)
    {
        for (int i = 0; i <= segments; i++) Add(Shapes.OnCircle(centre, radius, from + (to - from) * i / segments));
    }

    /// <summary>Fills the path, which must be convex; the soft edge is <paramref name="feather"/> pixels wide, centred on the path.</summary>
    public static void Fill(RColor color, float feather = Fringe)
    {
        DropClosingPoint();
        if (count < 3 || color.A == 0) return;
        ComputeNormals(closed: true, Orientation());
        var clear = color with { A = 0 };
        float half = feather * 0.5f;
        Open(3 * (count - 2) + 6 * count);
        for (int i = 2; i < count; i++)
            Triangle(points[0] - normals[0] * half, color, points[i - 1] - normals[i - 1] * half, color, points[i] - normals[i] * half, color);
        for (int i = 0; i < count; i++)
        {
            int j = (i + 1) % count;
            Vector2 innerI = points[i] - normals[i] * half, innerJ = points[j] - normals[j] * half;
            Vector2 outerI = points[i] + normals[i] * half, outerJ = points[j] + normals[j] * half;
            Triangle(innerI, color, innerJ, color, outerJ, clear);
            Triangle(innerI, color, outerJ, clear, outerI, clear);
        }
        Close();
    }

    /// <summary>Strokes the path with a line <paramref name="width"/> pixels wide, centred on it; open ends are cut square.</summary>
    public static void Stroke(RColor color, float width, bool closed)
    {
        if (closed) DropClosingPoint();
        if (count < (closed ? 3 : 2) || color.A == 0 || width <= 0f) return;
        ComputeNormals(closed, 1f);
        // A line thinner than the fringe is drawn a fringe wide, fainter.
        if (width < Fringe) color = color with { A = (byte)(color.A * width / Fringe) };
        float core = MathF.Max(0f, width - Fringe) * 0.5f, edge = core + Fringe;
        var clear = color with { A = 0 };
        int segments = closed ? count : count - 1;
        Open(18 * segments);
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % count;
            Band(i, j, edge, clear, core, color);
            Band(i, j, core, color, -core, color);
            Band(i, j, -core, color, -edge, clear);
        }
        Close();
    }

    /// <summary>The strip between two offsets along the normals, from point <paramref name="i"/> to point <paramref name="j"/>.</summary>
    private static void Band(int i, int j, float offsetA, RColor colorA, float offsetB, RColor colorB)
    {
        Vector2 ai = points[i] + normals[i] * offsetA, aj = points[j] + normals[j] * offsetA;
        Vector2 bi = points[i] + normals[i] * offsetB, bj = points[j] + normals[j] * offsetB;
        Triangle(ai, colorA, aj, colorA, bj, colorB);
        Triangle(ai, colorA, bj, colorB, bi, colorB);
    }

    private static void DropClosingPoint()
    {
        if (count > 1 && Vector2.DistanceSquared(points[0], points[count - 1]) < 1e-4f) count--;
    }

    /// <summary>+1 when the path runs clockwise on the screen (y down), -1 when it runs the other way.</summary>
    private static float Orientation()
    {
        float area = 0f;
        for (int i = 0; i < count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % count];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area >= 0f ? 1f : -1f;
    }

    /// <summary>
    /// Each point's outward normal, the mean of its two edges' normals lengthened so that the offset edges stay
    /// parallel to the path (as a mitre, up to ten times).
    /// </summary>
    private static void ComputeNormals(bool closed, float orientation)
    {
        int edges = closed ? count : count - 1;
        Vector2 first = default, previous = default;
        for (int i = 0; i < edges; i++)
        {
            var edge = points[(i + 1) % count] - points[i];
            float length = edge.Length();
            var normal = length > 0f ? new Vector2(edge.Y, -edge.X) * (orientation / length) : Vector2.Zero;
            if (i == 0) first = normal;
            else normals[i] = Mitre(previous, normal);
            previous = normal;
        }
        if (closed) normals[0] = Mitre(previous, first);
        else
        {
            normals[0] = first;
            normals[count - 1] = previous;
        }
    }

    private static Vector2 Mitre(Vector2 a, Vector2 b)
    {
        var mean = (a + b) * 0.5f;
        float lengthSquared = mean.LengthSquared();
        return lengthSquared > 1e-6f ? mean * MathF.Min(100f, 1f / lengthSquared) : a;
    }

    private static void Open(int vertices)
    {
        Rlgl.CheckRenderBatchLimit(vertices);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Triangles);
    }

    private static void Close()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One triangle with a colour per corner; raylib culls the ones wound clockwise on the screen, so the winding is put right here.</summary>
    private static void Triangle(Vector2 a, RColor colorA, Vector2 b, RColor colorB, Vector2 c, RColor colorC)
    {
        if ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) > 0f)
        {
            (b, c) = (c, b);
            (colorB, colorC) = (colorC, colorB);
        }
        Vertex(a, colorA);
        Vertex(b, colorB);
        Vertex(c, colorC);
    }

    private static void Vertex(Vector2 at, RColor color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(at.X, at.Y);
    }
}
