using System.Numerics;
using Salvo.Engine.Mathematics;

namespace Salvo.Engine.Rendering;

/// <summary>
/// The maths of a close follow camera looking along a fixed direction: where figures land on the screen, how
/// far back the camera may stand before a figure drops below a least height on the screen, and the smallest
/// move of the look target (and, failing that, the least step back) that brings a set of points, each with a
/// figure's head room above it, inside the screen's insets. The first point (the followed figure) is held
/// between <see cref="FollowBottom"/> and <see cref="FollowTop"/> of the height as well: low on the screen a
/// figure is seen from so steeply above that it looks short.
/// </summary>
public readonly record struct CameraFraming(Vector3 Direction, float FieldOfView, float Aspect, float HeadRoom, float EdgeInset, float TopInset,
    float FollowBottom = 0f, float FollowTop = 1f)
{
    private const int SearchSteps = 12, CentringSteps = 12;
    private const float Tolerance = 1e-4f;

    /// <summary>The camera's rotation: looking back along <see cref="Direction"/> (from the target to the eye).</summary>
    public Quaternion Rotation => Angles.LookRotation(-Vector3.Normalize(Direction), Vector3.UnitY);

    public Vector3 Eye(Vector3 target, float distance) => target + Vector3.Normalize(Direction) * distance;

    private float HalfHeight => MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad);

    /// <summary>
    /// Viewport coordinates of <paramref name="world"/> seen from <paramref name="eye"/>: 0 to 1 from the left and
    /// bottom edges, z the depth in front of the eye (as <see cref="Camera.WorldToViewportPoint"/>).
    /// </summary>
    public Vector3 Viewport(Vector3 world, Vector3 eye)
    {
        var local = Vector3.Transform(world - eye, Quaternion.Inverse(Rotation));
        float halfHeight = HalfHeight, halfWidth = halfHeight * Aspect;
        float depth = MathF.Max(local.Z, 1e-6f);
        return new Vector3(0.5f + local.X / (depth * halfWidth) * 0.5f, 0.5f + local.Y / (depth * halfHeight) * 0.5f, local.Z);
    }

    /// <summary>The fraction of the screen's height a figure of <paramref name="height"/> standing at <paramref name="feet"/> takes.</summary>
    public float FigureFraction(Vector3 feet, float height, Vector3 eye) =>
        Viewport(feet + new Vector3(0f, height, 0f), eye).Y - Viewport(feet, eye).Y;

    /// <summary>
    /// The farthest distance from the look target at which a figure of <paramref name="height"/> standing on it
    /// still takes <paramref name="fraction"/> of the screen's height.
    /// </summary>
    public float FarthestFor(float height, float fraction)
    {
        if (fraction <= 0f) return float.PositiveInfinity;
        // The figure shrinks steadily as the camera backs away; halve the bracket until it is tight.
        float near = height, far = 1000f;
        if (FigureFraction(Vector3.Zero, height, Eye(Vector3.Zero, far)) >= fraction) return far;
        for (int k = 0; k < 24; k++)
        {
            float mid = (near + far) * 0.5f;
            var eye = Eye(Vector3.Zero, mid);
            bool large = Viewport(new Vector3(0f, height, 0f), eye).Z > 0f && FigureFraction(Vector3.Zero, height, eye) >= fraction;
            if (large) near = mid;
            else far = mid;
        }
        return near;
    }

    /// <summary>True when every point, on the ground and at head height, lies inside the insets (the first inside its own band).</summary>
    public bool Shows(ReadOnlySpan<Vector3> points, Vector3 eye)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var (bottom, top) = Band(i);
            for (int rise = 0; rise < 2; rise++)
            {
                var p = Viewport(points[i] + new Vector3(0f, rise * HeadRoom, 0f), eye);
                if (p.Z <= 0f || p.X < EdgeInset - Tolerance || p.X > 1f - EdgeInset + Tolerance ||
                    p.Y < bottom - Tolerance || p.Y > top + Tolerance) return false;
            }
        }
        return true;
    }

    /// <summary>The lowest and highest viewport height point <paramref name="index"/> may take.</summary>
    private (float bottom, float top) Band(int index) =>
        index == 0 ? (MathF.Max(EdgeInset, FollowBottom), MathF.Min(1f - TopInset, FollowTop)) : (EdgeInset, 1f - TopInset);

    /// <summary>
    /// The look target and distance nearest to <paramref name="start"/> and <paramref name="near"/> that show every
    /// point: the target slides on the ground as little as it must, and the camera steps back towards
    /// <paramref name="far"/> only when no slide shows them all. When even <paramref name="far"/> cannot show them
    /// all, the last points are let go one by one (callers list them nearest first) until the rest show; the first
    /// point, the followed figure, is always kept.
    /// </summary>
    public (Vector3 target, float distance) Fit(ReadOnlySpan<Vector3> points, Vector3 start, float near, float far)
    {
        if (points.IsEmpty) return (start, near);
        far = MathF.Max(near, far);
        for (int count = points.Length; count > 1; count--)
            if (TryFit(points[..count], start, near, far) is { } fitted) return fitted;
        return (Centre(points[..1], start, near), near);
    }

    private (Vector3 target, float distance)? TryFit(ReadOnlySpan<Vector3> points, Vector3 start, float near, float far)
    {
        var target = Centre(points, start, near);
        if (Shows(points, Eye(target, near))) return (target, near);
        var atFar = Centre(points, start, far);
        if (!Shows(points, Eye(atFar, far))) return null;
        float low = near, high = far;
        var best = atFar;
        for (int k = 0; k < SearchSteps; k++)
        {
            float mid = (low + high) * 0.5f;
            var candidate = Centre(points, start, mid);
            if (Shows(points, Eye(candidate, mid)))
            {
                high = mid;
                best = candidate;
            }
            else low = mid;
        }
        return (best, high);
    }

    /// <summary>
    /// Slides the target on the ground, from <paramref name="start"/>, as little as brings every point inside its
    /// bounds; where the points want more than the screen holds, the followed figure still keeps its own.
    /// </summary>
    private Vector3 Centre(ReadOnlySpan<Vector3> points, Vector3 start, float distance)
    {
        var forward = Vector3.Normalize(-Direction with { Y = 0f });
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float pitch = MathF.Asin(Math.Clamp(Vector3.Normalize(Direction).Y, -1f, 1f));
        float halfHeight = HalfHeight, halfWidth = halfHeight * Aspect;
        float ground = MathF.Max(0.2f, MathF.Sin(pitch));
        var target = start;
        for (int step = 0; step < CentringSteps; step++)
        {
            var eye = Eye(target, distance);
            var x = new ShiftRange();
            var y = new ShiftRange();
            bool behind = false;
            for (int i = 0; i < points.Length && !behind; i++)
            {
                var (bottom, top) = Band(i);
                for (int rise = 0; rise < 2; rise++)
                {
                    var p = Viewport(points[i] + new Vector3(0f, rise * HeadRoom, 0f), eye);
                    if (p.Z < distance * 0.25f)
                    {
                        // Too near the eye, or behind it, to measure on the screen: look at it first, then measure again.
                        target = new Vector3(points[i].X, target.Y, points[i].Z);
                        behind = true;
                        break;
                    }
                    x.Add(EdgeInset - p.X, 1f - EdgeInset - p.X, i == 0);
                    y.Add(bottom - p.Y, top - p.Y, i == 0);
                }
            }
            if (behind) continue;
            float sx = x.Shift, sy = y.Shift;
            if (MathF.Abs(sx) < Tolerance && MathF.Abs(sy) < Tolerance) break;
            // A point moves left on the screen as the target moves right; down as the target moves forward, foreshortened by the pitch.
            var move = right * (sx * 2f * halfWidth * distance) + forward * (sy * 2f * halfHeight * distance / ground);
            // The screen's measure is a linear guess; far off it, steps are kept to the distance so they cannot run away.
            float length = move.Length();
            if (length > distance) move *= distance / length;
            target -= move;
        }
        return target;
    }

    /// <summary>The shifts of the view (in viewport units) that keep every point inside its bounds, and the first point's own.</summary>
    private struct ShiftRange
    {
        private float low, high, ownLow, ownHigh;
        private bool any, own;

        public void Add(float min, float max, bool first)
        {
            if (!any) (low, high, any) = (min, max, true);
            else (low, high) = (MathF.Max(low, min), MathF.Min(high, max));
            if (!first) return;
            if (!own) (ownLow, ownHigh, own) = (min, max, true);
            else (ownLow, ownHigh) = (MathF.Max(ownLow, min), MathF.Min(ownHigh, max));
        }

        /// <summary>The least shift inside every bound; failing that, the middle of them, kept inside the first point's.</summary>
        public readonly float Shift
        {
            get
            {
                if (!any) return 0f;
                if (low <= high) return Math.Clamp(0f, low, high);
                float middle = (low + high) * 0.5f;
                return own && ownLow <= ownHigh ? Math.Clamp(middle, ownLow, ownHigh) : middle;
            }
        }
    }
}
