using System.Numerics;
using System.Runtime.CompilerServices;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Navigation;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

/// <summary>
/// An AI stickman: walks with its navigation agent to a missile picked at random among the nearest ones it can
/// reach, and fights by the same rules as the player (targeting, firing and contacts are the stickman's). With its
/// column full, or no missile within reach, it hunts: it walks to the player when the player is on its floor (else
/// to the nearest living rival there) until that one is well inside its targeting radius, and turns to face it. On a
/// floor without opponents it goes on collecting while it can; otherwise it waits, then takes a portal towards the
/// player.
/// </summary>
public partial class AIComponent : StickmanComponent
{
    /// <summary>How near to where it was last stunned, and for how many seconds after, an AI picks no missile.</summary>
    public const float SHUN_RADIUS = 4f, SHUN_DURATION = 20f;

    public NavAgent m_navMeshAgent = null!;

    /// <summary>The kind of rival the template makes: its silhouette, icon and title.</summary>
    public RivalKind? m_kind;

    protected int spawnIndex;
    private Node? targetGameObject;

    // Where it was last stunned: missiles lying by a spinner or a slider would stun it on every try.
    private Vector3 stunnedAt;
    private double stunnedTime = double.NegativeInfinity;
    private bool wasStunned;
    private bool wasJumping;
    private CancellationTokenSource? movementCancellationToken, idleWalkSource;
    // A pick runs to its end without waiting, so one buffer serves every AI stickman.
    [ThreadStatic] private static List<MissileComponent>? nearestBuffer;

    public override void Initialize(object[] parameters)
    {
        var settings = Match.Settings;
        displayName = Match.RivalNames.Draw(World.Random);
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
        bool stunned = IsStun();
        if (stunned && !wasStunned)
        {
            stunnedAt = Node.Position;
            stunnedTime = World.Clock.Time;
            targetGameObject = null;
        }
        wasStunned = stunned;
        bool jumping = IsJumping();
        // Landed from a portal: the agent stands on the new floor from here.
        if (wasJumping && !jumping)
        {
            m_navMeshAgent.Warp(Node.Position);
            crossing = null;
            idleSince = double.NaN;
        }
        wasJumping = jumping;
        if (!canMove) return;
        var settings = Match.Settings;
        m_animator?.SetFloat(CommonTypes.ANIMATOR_SPEED, m_navMeshAgent.Velocity.Length() * settings.PlayerSpeed);
        int region = World.Navigation.RegionAt(Node.Position, 1f);
        if (!IsHasMaxAmmo())
        {
            if (!IsAlive(targetGameObject)) targetGameObject = GetNearestMissile();
            if (IsAlive(targetGameObject))
            {
                prey = null;
                idleSince = double.NaN;
                crossing = null;
                MoveToTargetGameObject().Forget(World.Log);
                return;
            }
        }
        // A full column ends any walk to a ball: the hunt or the wait steers the agent from here.
        targetGameObject = null;
        prey = NearestOpponentOnFloor(region);
        if (prey is not null)
        {
            idleSince = double.NaN;
            crossing = null;
            Hunt(prey, settings);
            return;
        }
        WaitOrCross(region, settings);
    }

    /// <summary>
    /// A missile picked at random among the nearest n - floor(n / 5) of the world's floors that lie on this AI's
    /// region of the surface, or none; for a while after a stun, those near where it was stunned are left out.
    /// </summary>
    public Node? GetNearestMissile()
    {
        // The same missiles, in the same order, as GetAllMissilesOnWorld, without a new array per pick.
        var nearest = nearestBuffer ??= new List<MissileComponent>();
        nearest.Clear();
        Match.CollectMissilesOnWorld(nearest);
        var navigation = World.Navigation;
        int region = navigation.RegionAt(Node.Position, 1f);
        bool shunning = World.Clock.Time - stunnedTime < SHUN_DURATION;
        int kept = 0;
        for (int i = 0; i < nearest.Count; i++)
        {
            var at = nearest[i].Node.Position;
            if (shunning && Vector3.DistanceSquared(at with { Y = stunnedAt.Y }, stunnedAt) < SHUN_RADIUS * SHUN_RADIUS) continue;
            if (navigation.RegionAt(at, 1f) == region) nearest[kept++] = nearest[i];
        }
        nearest.RemoveRange(kept, nearest.Count - kept);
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
