/*
 * Builds a level's node tree from its layout data: a root holding the LevelComponent, with floors,
 * walls, obstacles and linked portal pairs beneath it. Template defers that build until the
 * template's factory runs, while NavBoxes builds a tree of its own and collects the navigation
 * boxes from it. Floors, walls and obstacles keep an unscaled outer node and put the size on a
 * child box, so components on the outer node work in plain units. ObstacleMover then moves or
 * turns the outer node of each non-static obstacle frame by frame.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Navigation;
using Salvo.Engine.Physics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>Turns a level's layout into the template of its level component: floors, walls, obstacles and portals.</summary>
public static class LayoutBuilder
{
    public static readonly Color WallColor = new(0.82f, 0.84f, 0.9f);
    public static readonly Color ObstacleColor = new(0.95f, 0.45f, 0.25f);
    public static readonly Color PortalColor = new(0.35f, 0.6f, 1f);

    public static Template<LevelComponent> Template(string name, LevelLayout layout) => new(name, () => Build(layout));

    /// <summary>
    /// The boxes the navigation surface is built from (floor tops, walls and static obstacles), read from the
    /// very tree the level places, so the content check and the running level cannot disagree.
    /// </summary>
    public static List<NavMeshBuilder.Box> NavBoxes(LevelLayout layout) => NavMeshBuilder.Collect(Build(layout).Node);

    private static LevelComponent Build(LevelLayout layout)
    {
        var root = new Node("Level");
        var level = root.AddComponent(new LevelComponent());
        var floors = new List<FloorComponent>();
        for (int i = 0; i < layout.Floors.Length; i++) floors.Add(Floor(layout.Floors[i], i, root));
        // Keeps the layout's order, so an index into floors matches the same index in
        // layout.Floors and the number in the node's name.
        level.floors = floors.ToArray();
        for (int i = 0; i < layout.Walls.Length; i++) Wall(layout.Walls[i], i, root);
        for (int i = 0; i < layout.Obstacles.Length; i++) Obstacle(layout.Obstacles[i], i, root);
        for (int i = 0; i < layout.Portals.Length; i++) PortalPair(layout.Portals[i], i, root);
        return level;
    }

    private static FloorComponent Floor(FloorData data, int index, Node parent)
    {
        // The node's origin lies on the walking surface: a floor 1 high has its box centred at
        // -0.5, so its top is at 0.
        var node = new Node($"Floor {index}") { LocalPosition = data.Position };
        node.SetParent(parent, keepWorldPlacement: false);
        // The box hangs below the walking surface; its child root carries the floor's width and depth.
        var box = new Node("Box") { LocalPosition = new Vector3(0f, -data.Size.Y / 2f, 0f), LocalScale = data.Size };
        box.SetParent(node, keepWorldPlacement: false);
        box.AddComponent(new Renderer { Mesh = MeshKind.Box, Material = new Material("floor", data.Color) });
        // Unit size, because the box node's scale already carries the real dimensions; data.Size
        // here would count them twice. The navigation source follows the same rule.
        box.AddComponent(new BoxCollider { Size = Vector3.One });
        box.AddComponent(new NavSource { Kind = NavSourceKind.Walkable, Size = Vector3.One });
        return node.AddComponent(new FloorComponent
        {
            m_maxSpawnMissileAmount = data.MaxSpawnMissileAmount,
            m_maxSpawnUpgradeAmount = data.MaxSpawnUpgradeAmount,
            m_spawnUpgradeChance = data.SpawnUpgradeChance,
            m_upgradePrefabs = data.Upgrades,
            m_root = box,
        });
    }

    /// <summary>
    /// The position is the middle of the box's base: a height of 2 puts the child at 1, so it spans
    /// 0 to 2. The box must stay the first child, since Wall and Obstacle fetch it with
    /// GetChild(0).
    /// </summary>
    private static Node StandingBox(string name, string tag, Vector3 position, Vector3 size, float rotation, Color color, Node parent, bool navigationObstacle)
    {
        var node = new Node(name) { Tag = tag, LocalPosition = position, LocalEulerAngles = new Vector3(0f, rotation, 0f) };
        node.SetParent(parent, keepWorldPlacement: false);
        var box = new Node("Box") { Tag = tag, LocalPosition = new Vector3(0f, size.Y / 2f, 0f), LocalScale = size };
        box.SetParent(node, keepWorldPlacement: false);
        box.AddComponent(new Renderer { Mesh = MeshKind.Box, Material = new Material(tag.ToLowerInvariant(), color) });
        box.AddComponent(new BoxCollider { Size = Vector3.One });
        if (navigationObstacle) box.AddComponent(new NavSource { Kind = NavSourceKind.Obstacle, Size = Vector3.One });
        return node;
    }

    private static void Wall(BoxData data, int index, Node parent) =>
        StandingBox($"Wall {index}", CommonTypes.TAG_WALL, data.Position, data.Size, data.Rotation, WallColor, parent, navigationObstacle: true)
            .GetChild(0).AddComponent(new WallComponent());

    private static void Obstacle(ObstacleData data, int index, Node parent)
    {
        var node = StandingBox($"Obstacle {index}", CommonTypes.TAG_OBSTACLE, data.Position, data.Size, data.Rotation, ObstacleColor, parent, navigationObstacle: data.IsStatic);
        node.GetChild(0).AddComponent(new ObstacleComponent());
        // The mover sits on the outer node, so the box keeps its half-height offset while moving.
        // A non-static obstacle must come with a Motion, which OnUpdate reads every frame.
        if (!data.IsStatic) node.AddComponent(new ObstacleMover { Motion = data.Motion! });
    }

    private static void PortalPair(PortalData data, int index, Node parent)
    {
        // Both ends must exist before either can point at the other; the link runs both ways.
        var a = Portal($"Portal {index}A", data.A, parent);
        var b = Portal($"Portal {index}B", data.B, parent);
        a.m_targetPortal = b;
        b.m_targetPortal = a;
    }

    private static PortalComponent Portal(string name, Vector3 position, Node parent)
    {
        var node = new Node(name) { Tag = CommonTypes.TAG_PORTAL, LocalPosition = position };
        node.SetParent(parent, keepWorldPlacement: false);
        node.AddComponent(new Rigidbody());
        var look = new Node("Look") { Tag = CommonTypes.TAG_PORTAL, LocalPosition = new Vector3(0f, 0.03f, 0f), LocalScale = new Vector3(1.8f, 0.06f, 1.8f) };
        look.SetParent(node, keepWorldPlacement: false);
        look.AddComponent(new Renderer { Mesh = MeshKind.Ring, Material = new Material("portal", PortalColor) });
        // Placed on the unscaled node rather than the flattened look, so the radius stays 0.8; the
        // sphere reaches from -0.3 to 1.3 in height.
        node.AddComponent(new SphereCollider { Radius = 0.8f, IsTrigger = true, Center = new Vector3(0f, 0.5f, 0f) });
        // Travellers land on the portal itself; the just-jumped mark keeps them from bouncing straight back.
        var landing = new Node("Landing");
        landing.SetParent(node, keepWorldPlacement: false);
        return node.AddComponent(new PortalComponent { m_root = landing });
    }
}

/// <summary>Moves an obstacle: slides it to an offset and back, or spins it about the vertical axis.</summary>
public sealed class ObstacleMover : Component
{
    /// <summary>
    /// The default kind, None, matches no case in OnUpdate, so the node stays still.
    /// </summary>
    public MotionData Motion = new(MotionKind.None, Vector3.Zero, 1f, 0f);
    private Vector3 start;
    private float time;

    /// <summary>
    /// Slides are measured from this local position, so the node must be placed before OnStart
    /// runs.
    /// </summary>
    protected override void OnStart() => start = Node.LocalPosition;

    protected override void OnUpdate()
    {
        float dt = World.Clock.DeltaTime;
        time += dt;
        switch (Motion.Kind)
        {
            case MotionKind.Slide:
                // Eases from 0 to 1 and back once per period: with a period of 4, time 1 gives
                // 0.5, time 2 gives 1 and time 4 gives 0. The floor of 0.01 prevents division by
                // zero.
                float phase = 0.5f - 0.5f * MathF.Cos(time / MathF.Max(0.01f, Motion.Period) * MathF.Tau);
                // Computed from start rather than added to the last position, so rounding errors
                // don't build up.
                Node.LocalPosition = start + Motion.Offset * phase;
                break;
            case MotionKind.Spin:
                // Adds only this frame's turn, keeping the layout's initial rotation: a speed of
                // 90 with a dt of 0.02 turns it by 1.8.
                Node.LocalRotation = Angles.Euler(0f, Motion.Speed * dt, 0f) * Node.LocalRotation;
                break;
        }
    }
}
