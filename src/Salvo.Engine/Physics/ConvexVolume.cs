using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Salvo.Engine.Navigation;

namespace Salvo.Engine.Physics;

/// <summary>
/// The support mapping of one collider volume in its local frame, for Jitter2's convex overlap test. A single
/// struct serves all three shapes, so changing a size (a scale tween) allocates nothing.
/// </summary>
internal readonly struct ConvexVolume : ISupportMappable
{
    public readonly ColliderShape Shape;
    public readonly Vector3 HalfExtents; // box half sizes; sphere and capsule use X as the radius
    public readonly float HalfLength;    // capsule: half the length of the straight part

    private ConvexVolume(ColliderShape shape, Vector3 halfExtents, float halfLength)
    {
        Shape = shape;
        HalfExtents = halfExtents;
        HalfLength = halfLength;
    }

    public static ConvexVolume Sphere(float radius) => new(ColliderShape.Sphere, new Vector3(radius), 0f);
    public static ConvexVolume Box(Vector3 halfExtents) => new(ColliderShape.Box, halfExtents, 0f);
    public static ConvexVolume Capsule(float radius, float halfLength) => new(ColliderShape.Capsule, new Vector3(radius), halfLength);

    public float Radius => HalfExtents.X;

    public void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = direction;
        switch (Shape)
        {
            case ColliderShape.Box:
                result = new JVector(
                    d.X >= 0f ? HalfExtents.X : -HalfExtents.X,
                    d.Y >= 0f ? HalfExtents.Y : -HalfExtents.Y,
                    d.Z >= 0f ? HalfExtents.Z : -HalfExtents.Z);
                return;
            case ColliderShape.Capsule:
            {
                var round = RoundPart(d);
                result = new JVector(round.X, round.Y + (d.Y >= 0f ? HalfLength : -HalfLength), round.Z);
                return;
            }
            default:
            {
                var round = RoundPart(d);
                result = new JVector(round.X, round.Y, round.Z);
                return;
            }
        }
    }

    private Vector3 RoundPart(Vector3 d)
    {
        float length = d.Length();
        return length < 1e-12f ? new Vector3(Radius, 0f, 0f) : d * (Radius / length);
    }

    public void GetCenter(out JVector point) => point = JVector.Zero;

    /// <summary>Half size of the world-aligned box around the volume at this orientation.</summary>
    public Vector3 AabbHalfSize(Quaternion orientation)
    {
        switch (Shape)
        {
            case ColliderShape.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(orientation);
                return new Vector3(
                    MathF.Abs(m.M11) * HalfExtents.X + MathF.Abs(m.M21) * HalfExtents.Y + MathF.Abs(m.M31) * HalfExtents.Z,
                    MathF.Abs(m.M12) * HalfExtents.X + MathF.Abs(m.M22) * HalfExtents.Y + MathF.Abs(m.M32) * HalfExtents.Z,
                    MathF.Abs(m.M13) * HalfExtents.X + MathF.Abs(m.M23) * HalfExtents.Y + MathF.Abs(m.M33) * HalfExtents.Z);
            }
            case ColliderShape.Capsule:
            {
                var axis = Vector3.Abs(Vector3.Transform(Vector3.UnitY, orientation)) * HalfLength;
                return axis + new Vector3(Radius);
            }
            default:
                return new Vector3(Radius);
        }
    }
}
