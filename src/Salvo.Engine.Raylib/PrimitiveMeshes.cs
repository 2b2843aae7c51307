using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Mesh = Raylib_cs.Mesh;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Indexed round meshes with as few vertices as their size on the screen needs. A software renderer shades
/// every vertex of every instance on the drawing thread, and raylib's own generators repeat each vertex per
/// triangle and cut a cylinder into eight rings where one does: at a level's worth of figures, balls and
/// sparks they cost more than the pixels. The shapes match raylib's: a cylinder of radius 0.5 stands from
/// y = 0 to y = 1, a sphere of radius 0.5 sits on the origin.
/// </summary>
internal static unsafe class PrimitiveMeshes
{
    /// <summary>A capped cylinder: one band of <paramref name="slices"/> quads with smooth normals, and a flat disc at each end.</summary>
    public static Mesh Cylinder(int slices)
    {
        var builder = new Builder();
        for (int i = 0; i <= slices; i++)
        {
            var (x, z) = Around(i, slices);
            var normal = new Vector3(x, 0f, z);
            builder.Vertex(new Vector3(x * 0.5f, 0f, z * 0.5f), normal);
            builder.Vertex(new Vector3(x * 0.5f, 1f, z * 0.5f), normal);
        }
        for (int i = 0; i < slices; i++)
        {
            int bottom = 2 * i, top = bottom + 1, nextBottom = bottom + 2, nextTop = bottom + 3;
            builder.Triangle(bottom, nextTop, top);
            builder.Triangle(bottom, nextBottom, nextTop);
        }
        Cap(builder, slices, y: 1f, up: true);
        Cap(builder, slices, y: 0f, up: false);
        return builder.Upload();
    }

    /// <summary>A sphere of <paramref name="rings"/> bands from pole to pole, each of <paramref name="slices"/> quads.</summary>
    public static Mesh Sphere(int rings, int slices)
    {
        var builder = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float polar = MathF.PI * r / rings;
            float y = MathF.Cos(polar), across = MathF.Sin(polar);
            for (int i = 0; i <= slices; i++)
            {
                var (x, z) = Around(i, slices);
                var normal = new Vector3(x * across, y, z * across);
                builder.Vertex(normal * 0.5f, normal);
            }
        }
        int row = slices + 1;
        for (int r = 0; r < rings; r++)
            for (int i = 0; i < slices; i++)
            {
                int a = r * row + i, b = a + row;
                // The quads at the poles fold into single triangles.
                if (r < rings - 1) builder.Triangle(a, b, b + 1);
                if (r > 0) builder.Triangle(a, b + 1, a + 1);
            }
        return builder.Upload();
    }

    private static void Cap(Builder builder, int slices, float y, bool up)
    {
        var normal = new Vector3(0f, up ? 1f : -1f, 0f);
        int centre = builder.Vertex(new Vector3(0f, y, 0f), normal);
        int first = centre + 1;
        for (int i = 0; i <= slices; i++)
        {
            var (x, z) = Around(i, slices);
            builder.Vertex(new Vector3(x * 0.5f, y, z * 0.5f), normal);
        }
        for (int i = 0; i < slices; i++)
        {
            if (up) builder.Triangle(centre, first + i, first + i + 1);
            else builder.Triangle(centre, first + i + 1, first + i);
        }
    }

    /// <summary>The unit direction of step <paramref name="i"/> of <paramref name="steps"/> round the y axis.</summary>
    private static (float X, float Z) Around(int i, int steps)
    {
        float angle = 2f * MathF.PI * i / steps;
        return (MathF.Sin(angle), MathF.Cos(angle));
    }

    /// <summary>Vertices and triangles (counter-clockwise seen from outside), copied into raylib's memory and uploaded.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new(), normals = new();
        private readonly List<ushort> indices = new();

        public int Vertex(Vector3 position, Vector3 normal)
        {
            positions.Add(position);
            normals.Add(normal);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add((ushort)a);
            indices.Add((ushort)b);
            indices.Add((ushort)c);
        }

        public Mesh Upload()
        {
            var mesh = new Mesh(positions.Count, indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            var vertexData = mesh.VerticesAs<Vector3>();
            var normalData = mesh.NormalsAs<Vector3>();
            for (int i = 0; i < positions.Count; i++)
            {
                vertexData[i] = positions[i];
                normalData[i] = normals[i];
            }
            mesh.TexCoordsAs<Vector2>().Clear();
            var indexData = mesh.IndicesAs<ushort>();
            for (int i = 0; i < indices.Count; i++) indexData[i] = indices[i];
            UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
