using System.Numerics;

namespace Salvo.Engine.Navigation;

public enum NavPathStatus : byte
{
    /// <summary>No path: the start is not on the surface.</summary>
    Invalid,
    /// <summary>The path reaches the goal.</summary>
    Complete,
    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}

/// <summary>A path's points, start first; reused between queries so that finding a path allocates nothing.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> points = new(32);

    public IReadOnlyList<Vector3> Corners => points;

    public NavPathStatus Status { get; internal set; }

    /// <summary>The length along the points.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < points.Count; i++) length += Vector3.Distance(points[i - 1], points[i]);
            return length;
        }
    }

    public void Clear()
    {
        points.Clear();
        Status = NavPathStatus.Invalid;
    }
}
