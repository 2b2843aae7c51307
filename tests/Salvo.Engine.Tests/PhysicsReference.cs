using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Physics;

namespace Salvo.Engine.Tests;

/// <summary>
/// The physics world's shape test on single pairs, with a plain box check in front, for all-pairs references
/// that check the world from outside. The benchmarks compile this file too.
/// </summary>
internal static class PhysicsReference
{
    public static bool Overlaps(Collider a, Collider b)
    {
        var va = a.WorldVolume(out var pa, out var qa);
        var vb = b.WorldVolume(out var pb, out var qb);
        var ha = va.AabbHalfSize(qa);
        var hb = vb.AabbHalfSize(qb);
        if (MathF.Abs(pa.X - pb.X) > ha.X + hb.X || MathF.Abs(pa.Y - pb.Y) > ha.Y + hb.Y || MathF.Abs(pa.Z - pb.Z) > ha.Z + hb.Z) return false;
        return PhysicsWorld.VolumesOverlap(va, pa, qa, vb, pb, qb);
    }

    public static bool OverlapsSphere(Collider c, Vector3 centre, float radius)
    {
        var v = c.WorldVolume(out var p, out var q);
        var h = v.AabbHalfSize(q);
        if (MathF.Abs(p.X - centre.X) > h.X + radius || MathF.Abs(p.Y - centre.Y) > h.Y + radius || MathF.Abs(p.Z - centre.Z) > h.Z + radius) return false;
        return PhysicsWorld.VolumesOverlap(ConvexVolume.Sphere(radius), centre, Quaternion.Identity, v, p, q);
    }
}
