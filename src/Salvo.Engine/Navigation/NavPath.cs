using System.Numerics;

namespace Salvo.Engine;

public enum NavPathStatus : byte
{
    /// <summary>No path: the start is not on the surface.</summary>
    Invalid,
    /// <summary>The path reaches the goal.</summary>
    Complete,
    /// <summary>The goal cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial,
}

/// <summary>A path's corners, start first; reused between queries so that finding a path allocates nothing.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> corners = new(32);

    public IReadOnlyList<Vector3> Corners => corners;

    public NavPathStatus Status { get; internal set; }

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            float length = 0f;
            for (int i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
            return length;
        }
    }

    public void Clear()
    {
        corners.Clear();
        Status = NavPathStatus.Invalid;
    }
}
