using System.Numerics;
using Salvo.Engine.Mathematics;

namespace Salvo.Engine.Rendering;

/// <summary>
/// The instances of one mesh with one draw material in this frame: world transforms (the engine's frame,
/// row-vector convention) and a colour for each. The backend uploads and draws it in one call.
/// </summary>
public sealed class DrawBatch
{
    private Matrix4x4[] transforms = new Matrix4x4[16];
    private Color[] colors = new Color[16];

    internal DrawBatch(MeshKind mesh, DrawMaterial material) => Reset(mesh, material);

    public MeshKind Mesh { get; private set; }
    public DrawMaterial Material { get; private set; }
    public int Count { get; private set; }

    public ReadOnlySpan<Matrix4x4> Transforms => transforms.AsSpan(0, Count);
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, Count);

    internal void Reset(MeshKind mesh, DrawMaterial material)
    {
        Mesh = mesh;
        Material = material;
        Count = 0;
    }

    internal void Clear() => Count = 0;

    internal void Add(in Matrix4x4 world, Color color)
    {
        if (Count == transforms.Length) Reserve(Count + 1);
        transforms[Count] = world;
        colors[Count] = color;
        Count++;
    }

    /// <summary>Adds an unrotated instance of uniform <paramref name="scale"/>, written in place: particles add thousands a frame.</summary>
    internal void AddScaled(float scale, Vector3 position, Color color)
    {
        if (Count == transforms.Length) Reserve(Count + 1);
        ref var m = ref transforms[Count];
        m = default;
        m.M11 = m.M22 = m.M33 = scale;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        m.M44 = 1f;
        colors[Count] = color;
        Count++;
    }

    /// <summary>Grows the arrays, by doubling, to hold at least <paramref name="capacity"/> instances.</summary>
    internal void Reserve(int capacity)
    {
        if (capacity <= transforms.Length) return;
        int size = transforms.Length;
        while (size < capacity) size *= 2;
        Array.Resize(ref transforms, size);
        Array.Resize(ref colors, size);
    }
}
