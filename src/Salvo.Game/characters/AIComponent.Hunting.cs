using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Navigation;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;

/// <summary>
/// The AI's hunt: whom it goes for on its floor, how it closes in, and the portal it takes when its floor has held
/// nobody to fight and nothing to collect for a while.
/// </summary>
public partial class AIComponent
{
    /// <summary>The share of its targeting radius a hunter closes to before it stands and faces its prey.</summary>
    public const float HUNT_RANGE = 0.6f;

    private StickmanComponent? prey;
    private PortalComponent? crossing;
    private readonly List<PortalComponent> portals = new();
    private bool portalsFound;
    private double idleSince = double.NaN;

    /// <summary>Seconds a rival with nobody to fight and nothing to collect waits before it crosses to the player's floor.</summary>
    public const float CROSSING_DELAY = 10f;

    /// <summary>
    /// Nobody to fight on its floor and nothing it can collect: it waits at the edge nearest the player, facing it,
    /// and after <see cref="CROSSING_DELAY"/> takes a portal towards it, so a level whose last rivals stand on
    /// another floor still ends, while a player on the way up still finds them there.
    /// </summary>
    private void WaitOrCross(int region, GameSettings settings)
    {
        var player = Match.GetPlayerComponent();
        if (!IsAlive(player) || player.IsDeath()) return;
        double now = World.Clock.Time;
        if (double.IsNaN(idleSince)) idleSince = now;
        // Chosen once, so a player between floors does not turn it from one portal to another.
        if (crossing is null && now - idleSince >= CROSSING_DELAY) crossing = PortalTowards(region, World.Navigation.RegionAt(player.Node.Position, 1f));
        if (crossing is null)
        {
            Hunt(player, settings);
            return;
        }
        m_navMeshAgent.SetDestination(crossing.Node.Position with { Y = Node.Position.Y });
        // Standing in the portal (its contact came while the player was landing): it goes once the player is down.
        if (Vector3.Distance(Node.Position, crossing.Node.Position) < PORTAL_REACH && TakesPortal(crossing) && crossing.GetTargetPortal() is { } target)
            JumpToTarget(target.GetRoot());
    }

    /// <summary>How near a portal's centre a crossing rival stands to be in it.</summary>
    public const float PORTAL_REACH = 0.8f;

    /// <summary>
    /// Whom a hunter on <paramref name="region"/> goes for: the player when it stands on that region, otherwise
    /// the nearest living rival there; none when it has no opponent on its floor.
    /// </summary>
    public StickmanComponent? NearestOpponentOnFloor(int region)
    {
        if (region < 0) return null;
        var game = Match;
        var navigation = World.Navigation;
        var player = game.GetPlayerComponent();
        if (IsAlive(player) && !player.IsDeath() && navigation.RegionAt(player.Node.Position, 1f) == region) return player;
        StickmanComponent? nearest = null;
        float best = float.MaxValue;
        foreach (var ai in game.GetAllAIOnWorld())
        {
            if (!IsAlive(ai) || ai == this || ai.IsDeath()) continue;
            float d = Vector3.DistanceSquared(ai.Node.Position, Node.Position);
            if (d >= best || navigation.RegionAt(ai.Node.Position, 1f) != region) continue;
            best = d;
            nearest = ai;
        }
        return nearest;
    }

    /// <summary>
    /// Closes in on <paramref name="target"/>; once well inside the targeting radius, or as near as its floor goes
    /// when the target stands on another floor, it stands and turns to it.
    /// </summary>
    private void Hunt(StickmanComponent target, GameSettings settings)
    {
        var here = Node.Position;
        var there = target.Node.Position;
        var flat = new Vector3(there.X - here.X, 0f, there.Z - here.Z);
        var agent = m_navMeshAgent;
        if (flat.Length() > GetCurrentTargetingRadius(settings) * HUNT_RANGE)
        {
            agent.SetDestination(there with { Y = here.Y });
            if (agent.Path.Status != NavPathStatus.Partial || agent.RemainingDistance > agent.StoppingDistance + 0.1f) return;
        }
        else
        {
            agent.ResetPath();
        }
        if (flat.LengthSquared() > 1e-6f)
            Node.Rotation = Angles.RotateTowards(Node.Rotation, Angles.LookRotation(flat), agent.AngularSpeed * World.Clock.DeltaTime);
    }

    /// <summary>The opponent this AI is hunting, or none while it collects.</summary>
    public StickmanComponent? GetPrey() => prey;

    /// <summary>A portal on <paramref name="from"/> that lands on <paramref name="to"/>, else one that leaves <paramref name="from"/> at all; none without.</summary>
    private PortalComponent? PortalTowards(int from, int to)
    {
        if (!portalsFound)
        {
            portals.AddRange(World.FindObjectsOfType<PortalComponent>());
            portalsFound = true;
        }
        var navigation = World.Navigation;
        PortalComponent? away = null;
        foreach (var portal in portals)
        {
            if (!IsAlive(portal) || portal.GetTargetPortal() is not { } target || navigation.RegionAt(portal.Node.Position, 1f) != from) continue;
            int lands = navigation.RegionAt(target.GetRoot().Position, 1f);
            if (lands == to) return portal;
            if (lands != from) away ??= portal;
        }
        return away;
    }

    /// <summary>
    /// The portal it is crossing by, but not while the player is in a portal's jump or landing: the player may be
    /// coming to this floor, and the two would swap floors.
    /// </summary>
    protected override bool TakesPortal(PortalComponent portal) =>
        portal == crossing && !(Match.GetPlayerComponent() is { } player && player.IsLandingProtected());
}
