using System.Numerics;
using Salvo.Engine.Mathematics;
using RColor = Raylib_cs.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// From the engine's frame (y up, +z forward, +x right) to raylib's right-handed one: z is mirrored, so that
/// +x shows on the right. A transform is conjugated by the mirror, which keeps it a proper rotation, so
/// triangle winding is unchanged.
/// </summary>
internal static class Convert
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A world transform (row-vector convention) as the matrix raylib expects.</summary>
    public static Matrix4x4 Transform(in Matrix4x4 world) => Matrix4x4.Transpose(Mirror * world * Mirror);

    /// <summary>
    /// An affine world transform as raylib expects it, with the colour in the bottom row that an affine
    /// transform leaves (0, 0, 0, 1); the instancing shader reads it out and restores the row.
    /// </summary>
    public static Matrix4x4 Instance(in Matrix4x4 world, Salvo.Engine.Mathematics.Color color)
    {
        var m = Transform(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }

    public static RColor Color(Salvo.Engine.Mathematics.Color c, float alpha = 1f) => new(
        (byte)Math.Clamp(c.R * 255f, 0f, 255f), (byte)Math.Clamp(c.G * 255f, 0f, 255f),
        (byte)Math.Clamp(c.B * 255f, 0f, 255f), (byte)Math.Clamp(c.A * alpha * 255f, 0f, 255f));
}
