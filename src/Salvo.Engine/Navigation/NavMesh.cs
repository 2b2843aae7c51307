using System.Numerics;

namespace Salvo.Engine.Navigation;

/// <summary>
/// A built navigation surface: per floor height a grid of walkable cells merged into axis-aligned rectangles
/// (convex polygons), linked where they share an edge. Rectangles of one connected component form a region;
/// separate floors are separate regions.
/// </summary>
public sealed class NavMesh
{
    internal readonly NavLevel[] Levels;
    internal readonly NavRect[] Rects;
    internal readonly NavLink[] Links;

    internal NavMesh(NavLevel[] levels, NavRect[] rects, NavLink[] links, int regions)
    {
        Levels = levels;
        Rects = rects;
        Links = links;
        RegionCount = regions;
    }

    public static readonly NavMesh Empty = new(Array.Empty<NavLevel>(), Array.Empty<NavRect>(), Array.Empty<NavLink>(), 0);

    public int RectCount => Rects.Length;

    /// <summary>Connected regions of the surface.</summary>
    public int RegionCount { get; }

    /// <summary>The rectangle under <paramref name="point"/> on the level nearest in height within <paramref name="maxHeight"/>, or -1.</summary>
    internal int RectAt(Vector3 point, float maxHeight)
    {
        int best = -1;
        float bestHeight = float.MaxValue;
        foreach (var level in Levels)
        {
            float dy = MathF.Abs(point.Y - level.Y);
            if (dy > maxHeight || dy >= bestHeight) continue;
            int rect = level.RectAt(point.X, point.Z);
            if (rect < 0) continue;
            best = rect;
            bestHeight = dy;
        }
        return best;
    }

    /// <summary>The nearest surface point to <paramref name="point"/> within <paramref name="maxDistance"/> (3D), restricted to a region when given.</summary>
    internal bool Nearest(Vector3 point, float maxDistance, int region, out Vector3 nearest, out int rect)
    {
        nearest = default;
        rect = -1;
        float best = maxDistance * maxDistance;
        bool found = false;
        // Standing on the surface is the common case: answer it from the grid.
        int under = RectAt(point, maxDistance);
        if (under >= 0 && (region < 0 || Rects[under].Region == region))
        {
            float dy = point.Y - Rects[under].Y;
            if (dy * dy <= best)
            {
                nearest = new Vector3(point.X, Rects[under].Y, point.Z);
                rect = under;
                if (dy == 0f) return true;
                best = dy * dy;
                found = true;
            }
        }
        foreach (var level in Levels)
        {
            float dy = point.Y - level.Y;
            float dy2 = dy * dy;
            // Nothing on a level can be nearer than the point's height above it.
            if (dy2 > best || (found && dy2 >= best)) continue;
            level.Nearest(this, point, region, ref best, ref found, ref nearest, ref rect);
        }
        return found;
    }
}

/// <summary>One floor height: the grid that maps cells to rectangles.</summary>
internal sealed class NavLevel
{
    public float Y;
    public float OriginX, OriginZ, CellSize;
    public int Width, Depth;
    public int[] CellRect = Array.Empty<int>();

    // Buckets of rectangles on a coarse grid, so that a search for the nearest one looks near the point first.
    public float BucketSize;
    public int BucketsX, BucketsZ;
    public int[] BucketStart = Array.Empty<int>();
    public int[] BucketRects = Array.Empty<int>();

    /// <summary>Searches rings of buckets around the point until no nearer rectangle can lie further out.</summary>
    public void Nearest(NavMesh mesh, Vector3 point, int region, ref float best, ref bool found, ref Vector3 nearest, ref int rect)
    {
        if (BucketsX == 0) return;
        float dy = point.Y - Y;
        float dy2 = dy * dy;
        int bx = Math.Clamp((int)MathF.Floor((point.X - OriginX) / BucketSize), 0, BucketsX - 1);
        int bz = Math.Clamp((int)MathF.Floor((point.Z - OriginZ) / BucketSize), 0, BucketsZ - 1);
        int maxRing = Math.Max(Math.Max(bx, BucketsX - 1 - bx), Math.Max(bz, BucketsZ - 1 - bz));
        var rects = mesh.Rects;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            bool anyNear = false;
            for (int z = bz - ring; z <= bz + ring; z++)
            {
                if ((uint)z >= (uint)BucketsZ) continue;
                bool edgeRow = z == bz - ring || z == bz + ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int x = bx - ring; x <= bx + ring; x += Math.Max(1, step))
                {
                    if ((uint)x >= (uint)BucketsX) continue;
                    // The bucket's nearest possible point bounds what it can hold.
                    float minX = OriginX + x * BucketSize, minZ = OriginZ + z * BucketSize;
                    float ddx = MathF.Max(0f, MathF.Max(minX - point.X, point.X - (minX + BucketSize)));
                    float ddz = MathF.Max(0f, MathF.Max(minZ - point.Z, point.Z - (minZ + BucketSize)));
                    if (ddx * ddx + ddz * ddz + dy2 > best) continue;
                    anyNear = true;
                    int b = z * BucketsX + x;
                    for (int k = BucketStart[b]; k < BucketStart[b + 1]; k++)
                    {
                        int i = BucketRects[k];
                        ref readonly var r = ref rects[i];
                        if (region >= 0 && r.Region != region) continue;
                        float cx = Math.Clamp(point.X, r.MinX, r.MaxX), cz = Math.Clamp(point.Z, r.MinZ, r.MaxZ);
                        float dx = point.X - cx, dz = point.Z - cz;
                        float d2 = dx * dx + dz * dz + dy2;
                        // Ties go to the lower rectangle index, so the answer does not depend on the search order.
                        if (d2 < best || (d2 == best && (!found || i < rect)))
                        {
                            best = d2;
                            nearest = new Vector3(cx, r.Y, cz);
                            rect = i;
                            found = true;
                        }
                    }
                }
            }
            if (!anyNear && ring > 0) break;
        }
    }

    public int RectAt(float x, float z)
    {
        int cx = (int)MathF.Floor((x - OriginX) / CellSize);
        int cz = (int)MathF.Floor((z - OriginZ) / CellSize);
        if ((uint)cx >= (uint)Width || (uint)cz >= (uint)Depth) return -1;
        return CellRect[cz * Width + cx];
    }
}

internal struct NavRect
{
    public float MinX, MinZ, MaxX, MaxZ, Y;
    public int Region;
    public int FirstLink, LinkCount;

    public readonly Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);
}

/// <summary>A shared edge from one rectangle into a neighbour: the portal's two ends on the xz plane.</summary>
internal struct NavLink
{
    public int To;
    public Vector2 A, B;
    /// <summary>The unit direction across the portal, into the neighbour.</summary>
    public Vector2 Across;
}
