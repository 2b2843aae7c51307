namespace Salvo.Engine.Navigation;

/// <summary>How a navigation surface is built.</summary>
public sealed record NavSettings
{
    /// <summary>Agents keep this far from floor edges and obstacles.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Obstacles whose bottom is below this height above a floor carve it.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>The rasterisation step; smaller is more exact and slower to build.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Floor tops closer in height than this join one region.</summary>
    public float HeightTolerance { get; init; } = 0.05f;
}
