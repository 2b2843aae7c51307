using System.Numerics;

namespace Salvo.Engine.Rendering;

/// <summary>Scale-then-translate transforms written out directly: particles and discs need thousands a frame.</summary>
internal static class Placement
{
    public static Matrix4x4 ScaledAt(float scale, Vector3 position) => ScaledAt(new Vector3(scale), position);

    public static Matrix4x4 ScaledAt(Vector3 scale, Vector3 position) => new(
        scale.X, 0f, 0f, 0f,
        0f, scale.Y, 0f, 0f,
        0f, 0f, scale.Z, 0f,
        position.X, position.Y, position.Z, 1f);
}
