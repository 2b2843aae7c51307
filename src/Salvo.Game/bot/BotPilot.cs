using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Navigation;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;

/// <summary>
/// The bot's steering while a level is played. It walks (along navigation paths, so it goes round obstacles)
/// to the nearest free missile while it has room, and towards the nearest living opponent, preferring one on
/// its own floor, while it carries missiles, turning to face it once it is in range; an opponent on another
/// floor is reached through the portal that leads there. A goal, once chosen, is kept until it is gone or a
/// clearly nearer one appears. Out of a portal it stands in, it steps in one fixed direction. When the player
/// has not moved a metre in five seconds of play it picks a new goal: another missile, or a far corner of its
/// floor for a few seconds.
/// </summary>
public sealed class BotPilot
{
    /// <summary>Longest walk to a far corner after a stall, in seconds.</summary>
    public const float DETOUR_TIME = 3f;

    /// <summary>How far from a portal's centre stepping off it ends, in metres (well past its trigger).</summary>
    public const float STEP_OFF_DISTANCE = 2.5f;

    /// <summary>Within this share of the targeting radius the bot only turns to face the opponent.</summary>
    public const float IN_RANGE_SHARE = 0.7f;

    /// <summary>The joystick deflection that turns the player without running it.</summary>
    public const float FACE_DEFLECTION = 0.11f;

    // For this long after a landing no portal is taken: an opponent left behind (or one about to cross) would
    // otherwise lead the bot straight back through the portal it came out of.
    private const float SETTLE_AFTER_LANDING = 3f;

    // Closer to a portal's centre than this without a jump, the portal's contact has passed: step out and back in.
    private const float INSIDE_PORTAL = 0.5f;

    // A way closer than this to a portal's centre would touch its contact (its trigger and the player's body, with room).
    private const float PORTAL_CLEARANCE = 1.7f;

    // Corners of a floor are taken this far inside its edges.
    private const float CORNER_MARGIN = 1.5f;

    // Corners already on the path are passed over: the player overshoots a corner by a step and would turn back to it.
    private const float CORNER_REACHED = 0.35f;

    private readonly NavPath path = new();
    private readonly MissileGoalMemory memory = new();
    private readonly StallWatch stallWatch = new();
    private readonly List<PortalComponent> portals = new();
    private MissileComponent? missileGoal;
    private StickmanComponent? opponentGoal;
    private PortalComponent? steppingOff;
    private Vector2 stepOffDirection;
    private Vector3 detourTarget;
    private float detourLeft;
    private double landedAt = double.NegativeInfinity;

    /// <summary>What the last steered frame headed for.</summary>
    public GoalKind Goal { get; private set; }

    /// <summary>Where the last steered frame headed (its goal's position; zero with none).</summary>
    public Vector3 GoalPosition { get; private set; }

    /// <summary>How many stalls have been noticed since the run began.</summary>
    public int Stalls { get; private set; }

    /// <summary>A level has gone live: forgets the last level's goals and finds this one's portals.</summary>
    public void BeginLevel(Runtime world)
    {
        memory.Clear();
        stallWatch.Reset();
        missileGoal = null;
        opponentGoal = null;
        steppingOff = null;
        detourLeft = 0f;
        landedAt = double.NegativeInfinity;
        Goal = GoalKind.None;
        GoalPosition = Vector3.Zero;
        portals.Clear();
        portals.AddRange(world.FindObjectsOfType<PortalComponent>());
    }

    /// <summary>The frame's joystick direction while the level is played.</summary>
    public Vector2 Steer(Runtime world, Match game)
    {
        if (game.GetPlayerComponent() is not { } player) return Vector2.Zero;
        var here = player.Node.Position;
        var navigation = world.Navigation;
        double now = world.Clock.Time;
        float dt = world.Clock.DeltaTime;
        int region = navigation.RegionAt(here, 1f);
        memory.Observe(here, player.IsStun(), now, dt);
        if (stallWatch.Observe(here, player.IsCanMove(), dt)) OnStall(world, game, here, now);
        // In the air the joystick does nothing, and the portal under it is not yet the one it lands in.
        if (player.IsJumping()) return Vector2.Zero;

        if (detourLeft > 0f)
        {
            detourLeft -= dt;
            if (FlatDistance(here, detourTarget) > 1f) return Walk(world, GoalKind.Detour, detourTarget, here);
            detourLeft = 0f;
        }
        // Out of the portal it landed in first: a path from there may lead straight back into it.
        if (steppingOff is null && player.IsJumped() && PortalUnder(here) is { } landed)
        {
            landedAt = now;
            return BeginStepOff(game, landed);
        }
        if (steppingOff is not null)
        {
            if (player.IsJumped() || FlatDistance(here, steppingOff.Node.Position) < STEP_OFF_DISTANCE) return StepOff(steppingOff);
            steppingOff = null;
        }

        var settings = game.Settings;
        int carried = player.GetMissiles().Count;
        var missile = !player.IsHasMaxAmmo() && carried < 2 ? ChooseMissile(world, game, here, region) : null;
        if (missile is null && carried > 0 && ChooseOpponent(world, game, here, region) is { } enemy)
        {
            memory.Head(null, here);
            int enemyRegion = navigation.RegionAt(enemy.Node.Position, 1f);
            if (enemyRegion == region)
            {
                var toEnemy = enemy.Node.Position - here;
                float range = player.GetCurrentTargetingRadius(settings);
                if (toEnemy.Length() >= range * IN_RANGE_SHARE) return Walk(world, GoalKind.Opponent, enemy.Node.Position, here);
                Head(GoalKind.Opponent, enemy.Node.Position);
                return Direction(toEnemy) * FACE_DEFLECTION;
            }
            if (now - landedAt >= SETTLE_AFTER_LANDING && PortalTowards(world, region, enemyRegion) is { } portal)
            {
                // Standing in the very portal it wants without a jump, its contact has passed: out first, then back in.
                if (FlatDistance(here, portal.Node.Position) < INSIDE_PORTAL) return BeginStepOff(game, portal);
                return Walk(world, GoalKind.Portal, portal.Node.Position, here, portal);
            }
        }
        if (missile is null) missile = ChooseMissile(world, game, here, region);
        memory.Head(missile, here);
        if (missile is not null) return Walk(world, GoalKind.Missile, missile.Node.Position, here);
        Head(GoalKind.None, Vector3.Zero);
        return Vector2.Zero;
    }

    private void OnStall(Runtime world, Match game, Vector3 here, double now)
    {
        Stalls++;
        if (Goal == GoalKind.Missile && missileGoal is not null)
        {
            memory.GiveUp(missileGoal, now);
            missileGoal = null;
            return;
        }
        opponentGoal = null;
        steppingOff = null;
        if (FarCorner(world, game, here) is not { } corner) return;
        detourTarget = corner;
        detourLeft = DETOUR_TIME;
    }

    private Vector2 Walk(Runtime world, GoalKind kind, Vector3 goal, Vector3 here, PortalComponent? wanted = null)
    {
        Head(kind, goal);
        var towards = goal;
        if (world.Navigation.CalculatePath(here, goal, path, snap: 1f) != NavPathStatus.Invalid && path.Corners.Count >= 2)
        {
            var corners = path.Corners;
            int next = 1;
            while (next < corners.Count - 1 && FlatDistance(corners[next], here) < CORNER_REACHED) next++;
            towards = corners[next];
        }
        return Direction(AroundPortals(here, towards, wanted) - here);
    }

    /// <summary>
    /// The point to steer at so that the way to <paramref name="towards"/> passes clear of every portal but the
    /// wanted one: a portal's contact would throw the player to another floor.
    /// </summary>
    private Vector3 AroundPortals(Vector3 here, Vector3 towards, PortalComponent? wanted)
    {
        var from = new Vector2(here.X, here.Z);
        var to = new Vector2(towards.X, towards.Z);
        var segment = to - from;
        float length = segment.Length();
        if (length < 1e-3f) return towards;
        var along = segment / length;
        foreach (var portal in portals)
        {
            if (portal == wanted || !EngineObject.IsAlive(portal) || MathF.Abs(portal.Node.Position.Y - here.Y) > 1f) continue;
            var centre = new Vector2(portal.Node.Position.X, portal.Node.Position.Z);
            float t = Math.Clamp(Vector2.Dot(centre - from, along), 0f, length);
            var closest = from + along * t;
            var away = closest - centre;
            if (away.Length() >= PORTAL_CLEARANCE || Vector2.Distance(from, centre) < PORTAL_CLEARANCE) continue;
            // Pass on the side the way already leans to; straight at it, pass on the right.
            var side = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : new Vector2(along.Y, -along.X);
            var aside = centre + side * (PORTAL_CLEARANCE * 1.2f);
            return new Vector3(aside.X, here.Y, aside.Y);
        }
        return towards;
    }

    private void Head(GoalKind kind, Vector3 position)
    {
        Goal = kind;
        GoalPosition = position;
    }

    private Vector2 BeginStepOff(Match game, PortalComponent portal)
    {
        steppingOff = portal;
        var p = portal.Node.Position;
        // Towards the middle of its floor: a fixed direction, unlike one taken from the facing, which the
        // player turns to at once.
        var floor = FloorUnder(game, p);
        var toMiddle = floor is null ? Vector2.Zero : new Vector2(floor.Node.Position.X - p.X, floor.Node.Position.Z - p.Z);
        stepOffDirection = toMiddle.LengthSquared() > 1e-4f ? Vector2.Normalize(toMiddle) : Vector2.UnitY;
        return StepOff(portal);
    }

    private Vector2 StepOff(PortalComponent portal)
    {
        Head(GoalKind.StepOff, portal.Node.Position);
        return stepOffDirection;
    }

    private MissileComponent? ChooseMissile(Runtime world, Match game, Vector3 here, int region)
    {
        var level = game.GetLevelComponent();
        if (level is null) return missileGoal = null;
        MissileComponent? best = null;
        float bestDistance = float.MaxValue;
        foreach (var floor in level.floors)
            foreach (var missile in floor.missiles)
            {
                if (!IsFree(world, missile, region)) continue;
                float d = Vector3.Distance(here, missile.Node.Position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = missile;
                }
            }
        bool keep = missileGoal is not null && EngineObject.IsAlive(missileGoal) && IsFree(world, missileGoal, region)
            && (best is null || !NearerChoice.Replaces(bestDistance, Vector3.Distance(here, missileGoal.Node.Position)));
        if (!keep) missileGoal = best;
        return missileGoal;
    }

    private bool IsFree(Runtime world, MissileComponent missile, int region)
    {
        if (missile.GetState() is not (EMissileState.READY_FOR_COLLECT or EMissileState.NONE) || missile.IsBusy() || memory.IsGivenUp(missile)) return false;
        var p = missile.Node.Position;
        return world.Navigation.RegionAt(p with { Y = p.Y - 0.1f }, 1f) == region && !OnAPortal(p);
    }

    // A ball this near a portal's centre is touched only from inside the portal's contact, which throws the
    // player to another floor instead.
    private const float BALL_PORTAL_CLEARANCE = 1.3f;

    private bool OnAPortal(Vector3 point)
    {
        foreach (var portal in portals)
            if (EngineObject.IsAlive(portal) && MathF.Abs(portal.Node.Position.Y - point.Y) < 1f && FlatDistance(point, portal.Node.Position) < BALL_PORTAL_CLEARANCE)
                return true;
        return false;
    }

    /// <summary>The opponent to go for: on its own floor if any is, else the nearest anywhere.</summary>
    private StickmanComponent? ChooseOpponent(Runtime world, Match game, Vector3 here, int region)
    {
        var navigation = world.Navigation;
        StickmanComponent? best = null;
        float bestDistance = float.MaxValue;
        bool bestOnFloor = false;
        foreach (var ai in game.GetAllAIOnWorld())
        {
            if (ai.IsDeath()) continue;
            bool onFloor = navigation.RegionAt(ai.Node.Position, 1f) == region;
            float d = Vector3.Distance(here, ai.Node.Position);
            if (bestOnFloor && !onFloor) continue;
            if (onFloor == bestOnFloor && d >= bestDistance) continue;
            best = ai;
            bestDistance = d;
            bestOnFloor = onFloor;
        }
        var current = opponentGoal;
        bool keep = current is not null && EngineObject.IsAlive(current) && !current.IsDeath() && best is not null
            && (navigation.RegionAt(current.Node.Position, 1f) == region) == bestOnFloor
            && !NearerChoice.Replaces(bestDistance, Vector3.Distance(here, current.Node.Position));
        if (!keep) opponentGoal = best;
        return opponentGoal;
    }

    private PortalComponent? PortalTowards(Runtime world, int from, int to)
    {
        var navigation = world.Navigation;
        foreach (var portal in portals)
        {
            if (!EngineObject.IsAlive(portal) || portal.m_targetPortal is not { } target) continue;
            if (navigation.RegionAt(portal.Node.Position, 1f) != from) continue;
            if (navigation.RegionAt(target.Node.Position, 1f) == to) return portal;
        }
        return null;
    }

    private PortalComponent? PortalUnder(Vector3 here)
    {
        PortalComponent? nearest = null;
        float nearestDistance = STEP_OFF_DISTANCE;
        foreach (var portal in portals)
        {
            if (!EngineObject.IsAlive(portal) || MathF.Abs(portal.Node.Position.Y - here.Y) > 1f) continue;
            float d = FlatDistance(portal.Node.Position, here);
            if (d >= nearestDistance) continue;
            nearest = portal;
            nearestDistance = d;
        }
        return nearest;
    }

    private static FloorComponent? FloorUnder(Match game, Vector3 p)
    {
        var level = game.GetLevelComponent();
        if (level is null) return null;
        foreach (var floor in level.floors)
        {
            var centre = floor.Node.Position;
            var size = floor.m_root.LocalScale;
            if (MathF.Abs(p.Y - centre.Y) <= 1f && MathF.Abs(p.X - centre.X) <= size.X * 0.5f && MathF.Abs(p.Z - centre.Z) <= size.Z * 0.5f)
                return floor;
        }
        return null;
    }

    /// <summary>The corner of its floor farthest from the player that is on the player's part of the surface.</summary>
    private static Vector3? FarCorner(Runtime world, Match game, Vector3 here)
    {
        if (FloorUnder(game, here) is not { } floor) return null;
        var navigation = world.Navigation;
        int region = navigation.RegionAt(here, 1f);
        var centre = floor.Node.Position;
        var size = floor.m_root.LocalScale;
        float halfX = MathF.Max(0f, size.X * 0.5f - CORNER_MARGIN), halfZ = MathF.Max(0f, size.Z * 0.5f - CORNER_MARGIN);
        Vector3? best = null;
        float bestDistance = -1f;
        for (int i = 0; i < 4; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -halfX : halfX, 0f, (i & 2) == 0 ? -halfZ : halfZ);
            if (!navigation.SamplePosition(corner, CORNER_MARGIN, out var hit) || hit.Region != region) continue;
            float d = FlatDistance(hit.Position, here);
            if (d <= bestDistance) continue;
            best = hit.Position;
            bestDistance = d;
        }
        return best;
    }

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private static Vector2 Direction(Vector3 d)
    {
        var flat = new Vector2(d.X, d.Z);
        return flat.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(flat);
    }
}
