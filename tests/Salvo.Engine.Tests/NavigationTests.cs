/*
 * Checks the navigation surface, path finding and agents against small levels whose geometry can
 * be worked out by hand. Floor and Wall make the source boxes, NavigationWorld.Build turns them
 * into a surface, and sampling, paths or agents are then measured on it. The surface must be built
 * before anything is asked of it. Walkable edges are pulled in and walls widened by the agent
 * radius of 0.5, and edges fall on cells of 0.25, which explains the expected positions and their
 * tolerance of 0.3.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Navigation;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Tests;

public class NavigationTests
{
    private static readonly NavSettings Settings = new() { AgentRadius = 0.5f, CellSize = 0.25f };

    /// <summary>
    /// The box is 1 thick and its centre lies half a unit below top, so that top is the height
    /// walked on. The builder takes half sizes, hence the divisions by two.
    /// </summary>
    private static NavMeshBuilder.Box Floor(float x, float z, float w, float d, float top = 0f) =>
        new(NavSourceKind.Walkable, new Vector3(x, top - 0.5f, z), new Vector3(w / 2f, 0.5f, d / 2f), 0f);

    /// <summary>
    /// A box 2 high that stands on floorTop. Yaw is in degrees about the vertical axis and turns
    /// the footprint.
    /// </summary>
    private static NavMeshBuilder.Box Wall(float x, float z, float w, float d, float yaw = 0f, float floorTop = 0f) =>
        new(NavSourceKind.Obstacle, new Vector3(x, floorTop + 1f, z), new Vector3(w / 2f, 1f, d / 2f), yaw);

    /// <summary>A 20 x 20 floor centred on the origin, cut by a wall along x = 0 from z = -10 to z = 6.</summary>
    private static NavigationWorld WalledRoom()
    {
        var nav = new NavigationWorld();
        nav.Build(new[] { Floor(0f, 0f, 20f, 20f), Wall(0f, -2f, 1f, 16f) }, Settings);
        return nav;
    }

    /// <summary>
    /// The last two columns are read only when a hit is expected, so the miss has zeros there. The
    /// distance counts height as well: from 2 above the floor a reach of 2.5 hits and a reach of 1
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 3f, 0.2f, true, 3f, 3f)]      // on the floor: the same point
    [InlineData(3f, 2f, 3f, 2.5f, true, 3f, 3f)]      // above it: dropped onto it
    [InlineData(3f, 2f, 3f, 1f, false, 0f, 0f)]       // too high for the distance
    [InlineData(12f, 0f, 3f, 5f, true, 9.5f, 3f)]     // past the edge: the eroded edge
    [InlineData(0f, 0f, -3f, 2f, true, -1f, -3f)]     // inside the wall: its widened side (-x is nearer the cell grid)
    public void Sampling_finds_the_nearest_surface_point(float x, float y, float z, float maxDistance, bool found, float ex, float ez)
    {
        var nav = WalledRoom();
        Assert.Equal(found, nav.SamplePosition(new Vector3(x, y, z), maxDistance, out var hit));
        if (!found) return;
        Assert.Equal(ex, hit.Position.X, 0.3f);
        Assert.Equal(ez, hit.Position.Z, 0.3f);
        Assert.Equal(0f, hit.Position.Y);
        Assert.Equal(Vector3.Distance(new Vector3(x, y, z), hit.Position), hit.Distance, 3);
    }

    /// <summary>
    /// Three regions are expected from four floors: the touching pair, the one across the gap, and
    /// the upper one. The upper floor overlaps the first in plan, so regions must be told apart by
    /// height too.
    /// </summary>
    [Fact]
    public void Floors_apart_or_at_other_heights_are_separate_regions_and_level_neighbours_join()
    {
        var nav = new NavigationWorld();
        nav.Build(new[]
        {
            Floor(0f, 0f, 10f, 10f), Floor(10f, 0f, 10f, 10f),   // touching at x = 5: one region
            Floor(30f, 0f, 10f, 10f),                            // across a gap
            Floor(0f, 0f, 6f, 6f, top: 4f),                      // a floor above the first
        }, Settings);
        Assert.Equal(3, nav.Mesh.RegionCount);
        int a = nav.RegionAt(new Vector3(-3f, 0f, 0f)), b = nav.RegionAt(new Vector3(13f, 0f, 0f));
        Assert.Equal(a, b);
        Assert.NotEqual(a, nav.RegionAt(new Vector3(30f, 0f, 0f)));
        Assert.NotEqual(a, nav.RegionAt(new Vector3(0f, 4f, 0f)));
        // In the gap between 15 and 25, the nearest point is on an eroded edge.
        Assert.True(nav.SamplePosition(new Vector3(16f, 0f, 0f), 2f, out var hit));
        Assert.Equal(14.5f, hit.Position.X, 0.3f);
        // At x = 20 the eroded edges are at 14.5 and 25.5, both 5.5 away and out of reach.
        Assert.False(nav.SamplePosition(new Vector3(20f, 0f, 0f), 2f, out _));
    }

    /// <summary>
    /// Start and goal face each other across the wall, so the only way leads round its end at z =
    /// 6. The first and last corners must be exactly the points asked for, not cell centres.
    /// </summary>
    [Fact]
    public void A_path_goes_around_a_wall_through_its_gap()
    {
        var nav = WalledRoom();
        var path = new NavPath();
        var status = nav.CalculatePath(new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, -5f), path);
        Assert.Equal(NavPathStatus.Complete, status);
        var corners = path.Corners;
        Assert.Equal(new Vector3(-5f, 0f, -5f), corners[0]);
        Assert.Equal(new Vector3(5f, 0f, -5f), corners[^1]);
        Assert.InRange(corners.Count, 3, 5);
        // It must turn past the wall's end (z = 6 plus the radius) and never cross the wall.
        Assert.Contains(corners, c => c.Z >= 6.4f);
        for (int i = 1; i < corners.Count; i++) Assert.False(CrossesWall(corners[i - 1], corners[i]), $"segment {i} crosses the wall");
        // The reference length goes from start to goal by way of (0, 6.5), about 25.1. The real
        // path turns at both corners of the widened wall, near (-1, 6.5) and (1, 6.5), which makes
        // about 26.4 and explains the larger allowance upwards.
        float straight = 2f * Vector2.Distance(new Vector2(-5f, -5f), new Vector2(0f, 6.5f));
        Assert.InRange(path.Length, straight - 0.5f, straight + 1.5f);
    }

    private static bool CrossesWall(Vector3 a, Vector3 b)
    {
        // The wall's widened footprint: |x| < 1, z < 6.5. A segment crosses x = 0 at some z.
        if (MathF.Sign(a.X) == MathF.Sign(b.X) && MathF.Abs(a.X) > 1f && MathF.Abs(b.X) > 1f) return false;
        // A segment parallel to the wall has no single crossing of x = 0 and would divide by zero
        // below, so it is judged by its own x and its lower z. The limit 6.4 leaves 0.1 of slack
        // to the widened end at 6.5.
        if (a.X == b.X) return MathF.Abs(a.X) < 1f && MathF.Min(a.Z, b.Z) < 6.4f;
        // The fraction t along the segment is where x becomes 0, and z is the height on the plan
        // at that point. From (-5, -5) to (5, -5), t is 0.5 and z is -5, which is inside the wall.
        float t = (0f - a.X) / (b.X - a.X);
        float z = a.Z + (b.Z - a.Z) * t;
        return z < 6.4f;
    }

    /// <summary>
    /// An unreachable goal still yields a usable path, ending at the start floor's eroded edge of 5
    /// - 0.5 = 4.5. A start point far from any surface is different: nothing can be followed, so
    /// the status is Invalid.
    /// </summary>
    [Fact]
    public void A_goal_on_another_floor_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var nav = new NavigationWorld();
        nav.Build(new[] { Floor(0f, 0f, 10f, 10f), Floor(20f, 0f, 10f, 10f) }, Settings);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Partial, nav.CalculatePath(new Vector3(0f, 0f, 0f), new Vector3(20f, 0f, 0f), path));
        Assert.Equal(4.5f, path.Corners[^1].X, 0.3f);
        Assert.Equal(NavPathStatus.Invalid, nav.CalculatePath(new Vector3(50f, 0f, 0f), Vector3.Zero, path));
    }

    /// <summary>
    /// The wall is 12 by 1. Unturned it would cover x from -6 to 6 and with it the point (5, 0, 0),
    /// so the two samples tell a turned footprint from an unturned one.
    /// </summary>
    [Fact]
    public void A_rotated_wall_carves_its_turned_footprint()
    {
        var nav = new NavigationWorld();
        nav.Build(new[] { Floor(0f, 0f, 20f, 20f), Wall(0f, 0f, 12f, 1f, yaw: 90f) }, Settings);
        // Turned 90 degrees, the wall runs along z: (0, 0, 5) is inside it, (5, 0, 0) is free.
        Assert.True(nav.SamplePosition(new Vector3(0f, 0f, 5f), 3f, out var hit));
        // Half the wall's thickness plus the radius is 1; the limit of 0.9 allows for rounding.
        Assert.True(MathF.Abs(hit.Position.X) >= 0.9f);
        Assert.True(nav.SamplePosition(new Vector3(5f, 0f, 0f), 0.01f, out _));
    }

    /// <summary>
    /// Builds the surface first, then spawns the agent on it and runs one frame so that its start
    /// step is done. The runtime is handed over undisposed, so each caller has to dispose it.
    /// </summary>
    private static (Runtime rt, NavAgent agent) AgentIn(Func<NavMeshBuilder.Box[]> level, Vector3 at)
    {
        var rt = TestRuntime.Create();
        rt.Navigation.Build(level(), Settings);
        var node = new Node("agent") { LocalPosition = at };
        var agent = node.AddComponent(new NavAgent { Speed = 4f, Acceleration = 20f, StoppingDistance = 0.1f });
        rt.Spawn(node);
        rt.RunFrame();
        return (rt, agent);
    }

    /// <summary>
    /// Position is checked after every frame, not just at the goal: it must lie within 0.001 of the
    /// surface, and the move from the previous position must not cut through the wall. The final
    /// 0.2 leaves room for the stopping distance of 0.1.
    /// </summary>
    [Fact]
    public void An_agent_walks_around_the_wall_to_its_goal_and_never_leaves_the_surface()
    {
        var (rt, agent) = AgentIn(() => new[] { Floor(0f, 0f, 20f, 20f), Wall(0f, -2f, 1f, 16f) }, new Vector3(-5f, 0f, -5f));
        using var owner = rt;
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, -5f)));
        var last = agent.Node.Position;
        for (int i = 0; i < 600; i++)
        {
            rt.RunFrame();
            var p = agent.Node.Position;
            Assert.True(rt.Navigation.SamplePosition(p, 0.001f, out _), $"left the surface at {p}");
            Assert.False(CrossesWall(last, p));
            last = p;
        }
        Assert.True(Vector3.Distance(agent.Node.Position, new Vector3(5f, 0f, -5f)) < 0.2f);
        Assert.True(agent.Velocity.Length() < 0.01f);
        Assert.True(agent.Node.Forward.Z < 0f); // it turned towards its motion, which ended heading -z
    }

    /// <summary>
    /// Two floors of equal size lie 5 apart in height with no link. SetDestination still returns
    /// true, and the agent walks to the point of its own floor directly below the goal, (4, 4),
    /// which is inside the eroded edge of 4.5.
    /// </summary>
    [Fact]
    public void An_agent_sent_to_another_floor_goes_as_near_as_it_can_and_stays()
    {
        var (rt, agent) = AgentIn(() => new[] { Floor(0f, 0f, 10f, 10f), Floor(0f, 0f, 10f, 10f, top: 5f) }, new Vector3(-3f, 0f, 0f));
        using var owner = rt;
        // The goal lies above the far corner of the lower floor, on the upper one.
        Assert.True(agent.SetDestination(new Vector3(4f, 5f, 4f)));
        rt.RunFrames(300, TestRuntime.Dt);
        var p = agent.Node.Position;
        Assert.Equal(0f, p.Y);
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(4f, 4f)) < 0.3f, $"stopped at {p}");
        // The comparison is exact: once the agent has arrived it must not creep or jitter around
        // the end of its partial path.
        rt.RunFrames(60, TestRuntime.Dt);
        Assert.Equal(p, agent.Node.Position);
    }

    /// <summary>
    /// The trip is 16 units at a speed of 4, so the agent is still on its way after ten frames.
    /// Stopping must zero the velocity at once, without braking distance, yet keep the path, since
    /// no new destination is set before it resumes.
    /// </summary>
    [Fact]
    public void A_stopped_agent_keeps_its_path_and_resumes()
    {
        var (rt, agent) = AgentIn(() => new[] { Floor(0f, 0f, 20f, 20f) }, new Vector3(-8f, 0f, 0f));
        using var owner = rt;
        agent.SetDestination(new Vector3(8f, 0f, 0f));
        rt.RunFrames(10, TestRuntime.Dt);
        agent.IsStopped = true;
        var held = agent.Node.Position;
        rt.RunFrames(30, TestRuntime.Dt);
        Assert.Equal(held, agent.Node.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        rt.RunFrames(200, TestRuntime.Dt);
        Assert.True(Vector3.Distance(agent.Node.Position, new Vector3(8f, 0f, 0f)) < 0.2f);
    }

    /// <summary>
    /// BuildNavMesh gathers the sources from the loaded scenes, so floor and wall must be spawned
    /// before it is called. It also installs the mesh it returns as the runtime's current one.
    /// </summary>
    [Fact]
    public void The_surface_is_built_from_the_sources_of_the_loaded_scenes()
    {
        using var rt = TestRuntime.Create();
        var floor = new Node("floor") { LocalPosition = new Vector3(0f, -0.5f, 0f) };
        floor.AddComponent(new NavSource { Kind = NavSourceKind.Walkable, Size = new Vector3(10f, 1f, 10f) });
        // The node's scale applies to the source's size: 1 * 2 gives a wall 2 wide, which with the
        // radius blocks 1.5 on each side of the origin. A reach of 0.5 from the centre therefore
        // finds nothing.
        var wall = new Node("wall") { LocalPosition = new Vector3(0f, 1f, 0f), LocalScale = new Vector3(2f, 2f, 2f) };
        wall.AddComponent(new NavSource { Kind = NavSourceKind.Obstacle, Size = Vector3.One });
        var surface = new Node("surface");
        surface.AddComponent(new NavSurface { Settings = Settings });
        rt.Spawn(floor);
        rt.Spawn(wall);
        rt.Spawn(surface);
        var mesh = surface.GetComponent<NavSurface>()!.BuildNavMesh();
        Assert.Same(mesh, rt.Navigation.Mesh);
        Assert.False(rt.Navigation.SamplePosition(new Vector3(0f, 0f, 0f), 0.5f, out _)); // carved: 1 wide half size plus radius
        Assert.True(rt.Navigation.SamplePosition(new Vector3(2f, 0f, 2f), 0.01f, out _));
    }

    /// <summary>
    /// Collecting from a detached tree and from the live runtime must give equal boxes, so a level
    /// can be examined before it is spawned. Of the three sources only "box" counts: one sits on an
    /// inactive node, and the root's is disabled.
    /// </summary>
    [Fact]
    public void A_tree_gives_the_same_boxes_before_it_goes_live_as_after_and_skips_inactive_and_disabled_sources()
    {
        using var rt = TestRuntime.Create();
        var root = new Node("level") { LocalPosition = new Vector3(3f, 0f, -2f) };
        var wall = new Node("wall") { LocalPosition = new Vector3(1f, 0f, 0f), LocalEulerAngles = new Vector3(0f, 30f, 0f) };
        // With keepWorldPlacement off, the local values set above are kept and read relative to
        // the parent; otherwise they would not add up to the expected centre.
        wall.SetParent(root, keepWorldPlacement: false);
        var box = new Node("box") { LocalPosition = new Vector3(0f, 1f, 0f), LocalScale = new Vector3(4f, 2f, 0.5f) };
        box.SetParent(wall, keepWorldPlacement: false);
        box.AddComponent(new NavSource { Kind = NavSourceKind.Obstacle, Center = new Vector3(0.25f, 0f, 0f) });
        var hidden = new Node("hidden");
        hidden.SetParent(root, keepWorldPlacement: false);
        hidden.AddComponent(new NavSource());
        hidden.SetActive(false);
        root.AddComponent(new NavSource { Kind = NavSourceKind.Walkable, Size = new Vector3(10f, 1f, 10f), Enabled = false });

        var detached = NavMeshBuilder.Collect(root);
        rt.Spawn(root);
        var live = NavMeshBuilder.Collect(rt);

        var only = Assert.Single(detached);
        Assert.Equal(live, detached);
        Assert.Equal(NavSourceKind.Obstacle, only.Kind);
        // Half of the scale (4, 2, 0.5), as the source's size is left at its default of one unit
        // per axis.
        Approx.Near(new Vector3(2f, 1f, 0.25f), only.HalfSize, 1e-4f);
        Assert.Equal(30f, only.YawDegrees, 3);
        // The centre offset is in the box's frame: scaled by 4 along x, then turned with the wall.
        var turned = Vector3.Transform(new Vector3(1f, 0f, 0f), Angles.Euler(0f, 30f, 0f));
        // The parents' offsets add up to (3 + 1, 1, -2), to which the turned centre offset is
        // added.
        Approx.Near(new Vector3(4f, 1f, -2f) + turned, only.Centre, 1e-4f);
    }
}
