using System.Numerics;

namespace Salvo.Engine;

/// <summary>
/// The maths of framing a ground area: how far back along a fixed viewing direction a camera must stand so
/// that the area (and the figures standing on it, up to a head room) fits the view with insets, and how far it
/// may then lean towards a point without losing any of it.
/// </summary>
public readonly record struct CameraFraming(Vector3 Direction, float FieldOfView, float Aspect, float HeadRoom, float EdgeInset, float TopInset)
{
    private const int Steps = 24;
    private const float NearestDistance = 1f, FarthestDistance = 400f;

    /// <summary>The camera's rotation: looking back along <see cref="Direction"/> (from the target to the eye).</summary>
    public Quaternion Rotation => Angles.LookRotation(-Vector3.Normalize(Direction), Vector3.UnitY);

    public Vector3 Eye(Vector3 target, float distance) => target + Vector3.Normalize(Direction) * distance;

    /// <summary>
    /// Viewport coordinates of <paramref name="world"/> seen from <paramref name="eye"/>: 0 to 1 from the left and
    /// bottom edges, z the depth in front of the eye (as <see cref="Camera.WorldToViewportPoint"/>).
    /// </summary>
    public Vector3 Viewport(Vector3 world, Vector3 eye)
    {
        var local = Vector3.Transform(world - eye, Quaternion.Inverse(Rotation));
        float halfHeight = MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad), halfWidth = halfHeight * Aspect;
        float depth = MathF.Max(local.Z, 1e-6f);
        return new Vector3(0.5f + local.X / (depth * halfWidth) * 0.5f, 0.5f + local.Y / (depth * halfHeight) * 0.5f, local.Z);
    }

    /// <summary>True when every corner of the area, on the ground and at head height, lies inside the insets.</summary>
    public bool Shows(GroundArea area, Vector3 eye)
    {
        for (int rise = 0; rise < 2; rise++)
            for (int i = 0; i < 4; i++)
            {
                var p = Viewport(area.Corner(i, rise * HeadRoom), eye);
                if (p.Z <= 0f || p.X < EdgeInset || p.X > 1f - EdgeInset || p.Y < EdgeInset || p.Y > 1f - TopInset) return false;
            }
        return true;
    }

    /// <summary>The nearest distance from the area's centre at which <see cref="Shows"/> holds.</summary>
    public float FitDistance(GroundArea area)
    {
        var centre = area.Centre;
        float near = NearestDistance, far = FarthestDistance;
        if (Shows(area, Eye(centre, near))) return near;
        for (int k = 0; k < Steps; k++)
        {
            float mid = (near + far) * 0.5f;
            if (Shows(area, Eye(centre, mid))) far = mid;
            else near = mid;
        }
        return far;
    }

    /// <summary>
    /// The look target nearest to <paramref name="point"/> (moved first along x, then along z from the area's
    /// centre) from which, at <paramref name="distance"/>, the area still shows whole.
    /// </summary>
    public Vector3 Follow(GroundArea area, float distance, Vector3 point)
    {
        var target = area.Centre;
        target = Lean(area, distance, target, new Vector3(point.X - target.X, 0f, 0f));
        return Lean(area, distance, target, new Vector3(0f, 0f, point.Z - target.Z));
    }

    private Vector3 Lean(GroundArea area, float distance, Vector3 from, Vector3 shift)
    {
        if (shift == Vector3.Zero || !Shows(area, Eye(from, distance))) return from;
        if (Shows(area, Eye(from + shift, distance))) return from + shift;
        float low = 0f, high = 1f;
        for (int k = 0; k < Steps / 2; k++)
        {
            float mid = (low + high) * 0.5f;
            if (Shows(area, Eye(from + shift * mid, distance))) low = mid;
            else high = mid;
        }
        return from + shift * low;
    }
}
