using KESTREL;
using Salvo.Engine;

/// <summary>A walkable floor that keeps itself stocked with missiles and pick-ups.</summary>
public class FloorComponent : BaseComponent
{
    public int m_maxSpawnMissileAmount;
    public int m_maxSpawnUpgradeAmount;
    public int m_spawnUpgradeChance;

    /// <summary>A child whose local x and z scale are the floor's full width and depth.</summary>
    public Node m_root = null!;

    public readonly List<MissileComponent> missiles = new();
    public readonly List<UpgradeComponent> upgrades = new();
}
