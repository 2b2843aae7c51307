using System.Numerics;
using System.Runtime.CompilerServices;
using KESTREL;
using Salvo.Engine;

/// <summary>
/// An AI stickman: walks with its navigation agent to a missile picked at random among the nearest ones it can
/// reach, and fights by the same rules as the player (targeting, firing and contacts are the stickman's). With its
/// column full, or no missile within reach, it hunts: it walks to the player when the player is on its floor (else
/// to the nearest living rival there) until that one is well inside its targeting radius, and turns to face it. A
/// floor without opponents leaves it collecting.
/// </summary>
public class AIComponent : StickmanComponent
{
    /// <summary>The share of its targeting radius a hunter closes to before it stands and faces its prey.</summary>
    public const float HUNT_RANGE = 0.6f;

    public NavAgent m_navMeshAgent = null!;

    /// <summary>The kind of rival the template makes: its silhouette, icon and title.</summary>
    public RivalKind? m_kind;

    protected int spawnIndex;
    private Node? targetGameObject;
    private StickmanComponent? prey;
    // The missile it was walking to when it was last stunned: one lying by a spinner would stun it on every try.
    private Node? shunned;
    private CancellationTokenSource? movementCancellationToken, idleWalkSource;
    // A pick runs to its end without waiting, so one buffer serves every AI stickman.
    [ThreadStatic] private static List<MissileComponent>? nearestBuffer;

    public override void Initialize(object[] parameters)
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        // Outside a level (a lone rival in a test or the showcase) the name is drawn from all of them.
        displayName = GameManager.HasInstance && GameManager.Instance.RivalNames is { } names
            ? names.Draw(World.Random)
            : settings.AINames[World.Random.Range(0, settings.AINames.Length)];
        spawnIndex = parameters.Length > 0 && parameters[0] is int index ? index : 0;
        var materials = settings.StickmanMaterials;
        if (m_renderer is not null && materials.Length > 0)
            m_renderer.Material = materials[spawnIndex % materials.Length].Clone();
        base.Initialize(Array.Empty<object>());
    }

    public int GetSpawnIndex() => spawnIndex;

    public RivalKind? GetKind() => m_kind;

    protected override void Movement()
    {
        bool canMove = IsCanMove();
        m_navMeshAgent.IsStopped = !canMove;
        if (IsStun() && IsAlive(targetGameObject))
        {
            shunned = targetGameObject;
            targetGameObject = null;
        }
        if (!canMove) return;
        var settings = BootstrapManager.Instance.GetGameSettings();
        m_animator?.SetFloat(CommonTypes.ANIMATOR_SPEED, m_navMeshAgent.Velocity.Length() * settings.PlayerSpeed);
        int region = World.Navigation.RegionAt(Node.Position, 1f);
        if (!IsHasMaxAmmo())
        {
            if (!IsAlive(targetGameObject)) targetGameObject = GetNearestMissile();
            if (IsAlive(targetGameObject))
            {
                prey = null;
                MoveToTargetGameObject().Forget(World.Log);
                return;
            }
        }
        prey = NearestOpponentOnFloor(region);
        if (prey is not null)
        {
            Hunt(prey, settings);
            return;
        }
        // Nobody to fight here: it goes on collecting, as it would with room in its column.
        if (!IsAlive(targetGameObject)) targetGameObject = GetNearestMissile(anyFloor: true);
        MoveToTargetGameObject().Forget(World.Log);
    }

    /// <summary>
    /// Whom a hunter on <paramref name="region"/> goes for: the player when it stands on that region, otherwise
    /// the nearest living rival there; none when it has no opponent on its floor.
    /// </summary>
    public StickmanComponent? NearestOpponentOnFloor(int region)
    {
        if (region < 0 || !GameManager.HasInstance) return null;
        var game = GameManager.Instance;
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

    /// <summary>Closes in on <paramref name="target"/>; once well inside the targeting radius it stands and turns to it.</summary>
    private void Hunt(StickmanComponent target, GameSettings settings)
    {
        var here = Node.Position;
        var there = target.Node.Position;
        var flat = new Vector3(there.X - here.X, 0f, there.Z - here.Z);
        if (flat.Length() > GetCurrentTargetingRadius(settings) * HUNT_RANGE)
        {
            m_navMeshAgent.SetDestination(there with { Y = here.Y });
            return;
        }
        m_navMeshAgent.ResetPath();
        if (flat.LengthSquared() > 1e-6f)
            Node.Rotation = Angles.RotateTowards(Node.Rotation, Angles.LookRotation(flat), m_navMeshAgent.AngularSpeed * World.Clock.DeltaTime);
    }

    /// <summary>The opponent this AI is hunting, or none while it collects.</summary>
    public StickmanComponent? GetPrey() => prey;

    /// <summary>
    /// A missile picked at random among the nearest n - floor(n / 5) of the world's floors that lie on this AI's
    /// region of the surface (all of them with <paramref name="anyFloor"/>), or none.
    /// </summary>
    public Node? GetNearestMissile(bool anyFloor = false)
    {
        // The same missiles, in the same order, as GetAllMissilesOnWorld, without a new array per pick.
        var nearest = nearestBuffer ??= new List<MissileComponent>();
        nearest.Clear();
        GameManager.Instance.CollectMissilesOnWorld(nearest);
        if (!anyFloor)
        {
            var navigation = World.Navigation;
            int region = navigation.RegionAt(Node.Position, 1f);
            int kept = 0;
            for (int i = 0; i < nearest.Count; i++)
                if (nearest[i].Node != shunned && navigation.RegionAt(nearest[i].Node.Position, 1f) == region) nearest[kept++] = nearest[i];
            nearest.RemoveRange(kept, nearest.Count - kept);
        }
        DistanceOrder.Sort(nearest, Node.Position, static m => m.Node.Position);
        int n = nearest.Count;
        if (n == 0) return null;
        int k = World.Random.Range(0, Math.Max(n - n / 5, 0));
        var picked = nearest[k];
        nearest.Clear();
        return IsAlive(picked) ? picked.Node : null;
    }

    /// <summary>Walks to where the target missile was when the walk began, until within one unit of it; death or destruction ends it.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    public async ValueTask MoveToTargetGameObject()
    {
        if (health <= 0 || movementCancellationToken is not null || !IsAlive(targetGameObject)) return;
        var source = movementCancellationToken = Reuse(ref idleWalkSource);
        try
        {
            var runtime = World;
            var walking = targetGameObject;
            var goal = walking.Position with { Y = Node.Position.Y };
            // A hunt that begins, or a target dropped by a stun, ends the walk.
            while (Vector3.Distance(Node.Position, goal) > 1f && prey is null && targetGameObject == walking)
            {
                m_navMeshAgent.SetDestination(goal);
                // A goal the surface does not reach (a missile against an obstacle) would hold the walk forever:
                // it ends once the agent stands at the nearest point it can reach.
                if (m_navMeshAgent.Path.Status == NavPathStatus.Partial && m_navMeshAgent.RemainingDistance <= m_navMeshAgent.StoppingDistance + 0.1f) break;
                await runtime.Tasks.EndOfFrame(source.Token);
            }
            if (targetGameObject == walking) targetGameObject = null;
        }
        finally
        {
            movementCancellationToken = null;
        }
    }

    public NavAgent GetNavMeshAgent() => m_navMeshAgent;
    public Node? GetTargetGameObject() => IsAlive(targetGameObject) ? targetGameObject : null;
    public bool IsMovementProgress() => movementCancellationToken is not null;

    protected override void Kill()
    {
        m_navMeshAgent.IsStopped = true;
        movementCancellationToken?.Cancel();
        base.Kill();
    }
}
