using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;

namespace KESTREL;

/// <summary>
/// The pieces of a level as authored in its file. Floors are placed by the centre of their top face; walls
/// and obstacles by the centre of their bottom face; rotations are degrees about the vertical axis.
/// </summary>
public sealed record LevelLayout(FloorData[] Floors, BoxData[] Walls, ObstacleData[] Obstacles, PortalData[] Portals);

/// <param name="Upgrades">The pick-ups the floor places; null for the settings' list.</param>
public sealed record FloorData(Vector3 Position, Vector3 Size, Color Color, int MaxSpawnMissileAmount, int MaxSpawnUpgradeAmount, int SpawnUpgradeChance,
    Template<UpgradeComponent>[]? Upgrades = null);

public sealed record BoxData(Vector3 Position, Vector3 Size, float Rotation);

public enum MotionKind { None, Slide, Spin }

/// <summary>How a moving obstacle moves: sliding to an offset and back over a period, or spinning at a speed.</summary>
public sealed record MotionData(MotionKind Kind, Vector3 Offset, float Period, float Speed);

public sealed record ObstacleData(Vector3 Position, Vector3 Size, float Rotation, MotionData? Motion)
{
    public bool IsStatic => Motion is null or { Kind: MotionKind.None };
}

/// <summary>Two linked portals: each sends the player to the other.</summary>
public sealed record PortalData(Vector3 A, Vector3 B);
