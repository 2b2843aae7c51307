using System.Numerics;

namespace Salvo.Engine.Navigation;

/// <summary>The result of sampling the surface.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance, int Region);

/// <summary>
/// The runtime's navigation surface and the queries on it. The surface is replaced as a whole by
/// <see cref="Build"/>; queries read the current one.
/// </summary>
public sealed class NavigationWorld
{
    private NavPathfinder? pathfinder;

    public NavMesh Mesh { get; private set; } = NavMesh.Empty;

    public NavSettings Settings { get; private set; } = new();

    /// <summary>Builds the surface from every active navigation source in the loaded scenes.</summary>
    public NavMesh Build(Runtime runtime, NavSettings? settings = null) => Build(NavMeshBuilder.Collect(runtime), settings);

    public NavMesh Build(IReadOnlyList<NavMeshBuilder.Box> boxes, NavSettings? settings = null)
    {
        Settings = settings ?? Settings;
        Mesh = NavMeshBuilder.Build(boxes, Settings);
        pathfinder = new NavPathfinder(Mesh);
        return Mesh;
    }

    /// <summary>The nearest surface point within <paramref name="maxDistance"/> (3D) of <paramref name="point"/>, on any region.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        if (maxDistance >= 0f && Mesh.Nearest(point, maxDistance, -1, out var nearest, out int rect))
        {
            hit = new NavHit(nearest, Vector3.Distance(point, nearest), Mesh.Rects[rect].Region);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// A path from <paramref name="start"/> (snapped onto the surface within <paramref name="snap"/>) towards
    /// <paramref name="goal"/>. When the goal is off the surface or in another region, the path ends at the
    /// point of the start's region nearest to it and is <see cref="NavPathStatus.Partial"/>.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 start, Vector3 goal, NavPath path, float snap = 1f)
    {
        path.Clear();
        if (pathfinder is null || !Mesh.Nearest(start, snap, -1, out var from, out int startRect)) return NavPathStatus.Invalid;
        int region = Mesh.Rects[startRect].Region;
        Mesh.Nearest(goal, float.MaxValue, region, out var to, out int goalRect);
        var status = Vector3.DistanceSquared(to, goal) <= 1e-4f ? NavPathStatus.Complete : NavPathStatus.Partial;
        if (!pathfinder.Find(from, startRect, to, goalRect, path)) return NavPathStatus.Invalid;
        path.Status = status;
        return status;
    }

    /// <summary>The region of the surface under a point (within <paramref name="maxDistance"/>), or -1.</summary>
    public int RegionAt(Vector3 point, float maxDistance = 0.5f) =>
        Mesh.Nearest(point, maxDistance, -1, out _, out int rect) ? Mesh.Rects[rect].Region : -1;

    /// <summary>The nearest point to <paramref name="point"/> on the given region; for keeping agents on it.</summary>
    internal bool ClampToRegion(Vector3 point, int region, out Vector3 clamped) =>
        Mesh.Nearest(point, float.MaxValue, region, out clamped, out _);
}
