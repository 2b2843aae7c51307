using System.Numerics;
using System.Runtime.CompilerServices;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

/// <summary>
/// A walkable floor that keeps itself stocked: every frame it starts one restock step, which places at most
/// one missile at the end of the frame and, on a one-in-N roll at each placement, an upgrade.
/// </summary>
public class FloorComponent : BaseComponent
{
    public int m_maxSpawnMissileAmount;
    public int m_maxSpawnUpgradeAmount;
    public int m_spawnUpgradeChance;

    /// <summary>The pick-ups this floor places, one drawn at random; none takes the settings' list.</summary>
    public Template<UpgradeComponent>[]? m_upgradePrefabs;

    /// <summary>A child whose local x and z scale are the floor's full width and depth.</summary>
    public Node m_root = null!;

    public readonly List<MissileComponent> missiles = new();
    public readonly List<UpgradeComponent> upgrades = new();

    private Match? match;

    /// <summary>Makes this floor part of <paramref name="joined"/>; whoever creates it hands it the match it plays in.</summary>
    public void Join(Match joined) => match = joined;

    /// <summary>True once the floor has joined a match.</summary>
    public bool HasMatch => match is not null;

    /// <summary>The match this floor plays in; reaching it before joining one is a fault of whoever made it.</summary>
    public Match Match => match ?? throw new InvalidOperationException($"the floor '{Node.Name}' is not part of a match: join it to one when it is made");

    // Exploded missiles of this floor, oldest first, placed again once the engine has let go of them: a floor
    // restocks all game long, and building a missile's tree each time was most of what a frame allocated.
    private readonly Queue<MissileComponent> spent = new();

    // Explosions left by this floor's missiles, played again where the next one bursts.
    private readonly List<ParticleEffect> explosions = new();
    private readonly List<long> explodedAtFrame = new();

    public List<MissileComponent> GetMissiles() => missiles;
    public List<UpgradeComponent> GetUpgrades() => upgrades;

    public void RemoveMissile(MissileComponent missile) => missiles.Remove(missile);
    public void RemoveUpgrade(UpgradeComponent upgrade) => upgrades.Remove(upgrade);

    protected override void OnUpdate()
    {
        // A stocked floor costs one comparison: the step returns before it waits or allocates.
        if (missiles.Count >= m_maxSpawnMissileAmount) return;
        CheckMissiles().Forget(World.Log);
    }

    /// <summary>One restock step: waits for the end of the frame, then places a missile and maybe an upgrade.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    public async ValueTask CheckMissiles()
    {
        if (missiles.Count >= m_maxSpawnMissileAmount) return;
        var runtime = World;
        await runtime.Tasks.EndOfFrame();
        if (!IsAlive(this) || !IsAlive(m_root)) return;
        var settings = Match.Settings;
        var random = runtime.Random;

        var point = RandomPoint(settings.FloorPadding, random);
        var at = Node.TransformPoint(new Vector3(point.X, 0.1f, point.Y));
        var missile = spent.Count > 0 && spent.Peek().CanBeReused(runtime)
            ? spent.Dequeue().Reuse(runtime, at)
            : runtime.Instantiate(settings.missilePrefab, at, Quaternion.Identity);
        missile.Node.Rotation = Angles.Euler(90f, -180f, random.Range(0, 360));
        missile.Join(Match);
        missile.Initialize(this);
        missiles.Add(missile);

        int roll = random.Range(0, m_spawnUpgradeChance);
        if (roll != 0 || upgrades.Count >= m_maxSpawnUpgradeAmount) return;
        var upgradePoint = RandomPoint(settings.FloorPadding, random);
        var prefabs = m_upgradePrefabs ?? settings.UpgradePrefabs;
        var template = prefabs[random.Range(0, prefabs.Length)];
        var upgrade = runtime.Instantiate(template, Node.TransformPoint(new Vector3(upgradePoint.X, 0.5f, upgradePoint.Y)), Quaternion.Identity);
        upgrade.Initialize(this);
        upgrades.Add(upgrade);
    }

    /// <summary>Keeps a destroyed missile of this floor to place again; one the floor still lists is left alone.</summary>
    public void Recycle(MissileComponent missile)
    {
        if (IsAlive(this) && !missiles.Contains(missile)) spent.Enqueue(missile);
    }

    /// <summary>Bursts an explosion at <paramref name="at"/>: one that burst in an earlier frame plays again there.</summary>
    public void Explode(Template<ParticleEffect> template, Vector3 at)
    {
        var runtime = World;
        long frame = runtime.Clock.FrameCount;
        for (int i = 0; i < explosions.Count; i++)
        {
            if (explodedAtFrame[i] == frame || !IsAlive(explosions[i])) continue;
            explodedAtFrame[i] = frame;
            explosions[i].Node.Position = at;
            explosions[i].Play();
            return;
        }
        var made = runtime.Instantiate(template, at, Quaternion.Identity);
        made.Play();
        explosions.Add(made);
        explodedAtFrame.Add(frame);
    }

    /// <summary>A point of the floor's rectangle shrunk by the padding, in the floor node's local x and z.</summary>
    private Vector2 RandomPoint(float padding, IRandom random)
    {
        var size = m_root.LocalScale;
        float x = random.Range(padding - size.X * 0.5f, size.X * 0.5f - padding);
        float z = random.Range(padding - size.Z * 0.5f, size.Z * 0.5f - padding);
        return new Vector2(x, z);
    }
}
