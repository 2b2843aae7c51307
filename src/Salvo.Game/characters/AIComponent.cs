using System.Numerics;
using System.Runtime.CompilerServices;
using KESTREL;
using Salvo.Engine;

/// <summary>
/// An AI stickman: walks with its navigation agent to a missile picked at random among the nearest ones, and
/// fights by the same rules as the player (targeting, firing and contacts are the stickman's).
/// </summary>
public class AIComponent : StickmanComponent
{
    public NavAgent m_navMeshAgent = null!;

    /// <summary>The template's own body colours, taken by spawn index; none takes the settings' StickmanMaterials.</summary>
    public Material[]? m_materials;

    protected int spawnIndex;
    private Node? targetGameObject;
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
        var materials = m_materials is { Length: > 0 } own ? own : settings.StickmanMaterials;
        if (m_renderer is not null && materials.Length > 0)
            m_renderer.Material = materials[spawnIndex % materials.Length].Clone();
        base.Initialize(Array.Empty<object>());
    }

    public int GetSpawnIndex() => spawnIndex;

    protected override void Movement()
    {
        bool canMove = IsCanMove();
        m_navMeshAgent.IsStopped = !canMove;
        if (!canMove) return;
        var settings = BootstrapManager.Instance.GetGameSettings();
        m_animator?.SetFloat(CommonTypes.ANIMATOR_SPEED, m_navMeshAgent.Velocity.Length() * settings.PlayerSpeed);
        if (!IsAlive(targetGameObject))
        {
            targetGameObject = GetNearestMissile();
            MoveToTargetGameObject().Forget(World.Log);
        }
    }

    /// <summary>A missile picked at random among the nearest n - floor(n / 5) of the world's floors, or none.</summary>
    public Node? GetNearestMissile()
    {
        // The same missiles, in the same order, as GetAllMissilesOnWorld, without a new array per pick.
        var nearest = nearestBuffer ??= new List<MissileComponent>();
        nearest.Clear();
        GameManager.Instance.CollectMissilesOnWorld(nearest);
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
            var goal = targetGameObject.Position with { Y = Node.Position.Y };
            while (Vector3.Distance(Node.Position, goal) > 1f)
            {
                m_navMeshAgent.SetDestination(goal);
                // A goal the surface does not reach (a missile against an obstacle) would hold the walk forever:
                // it ends once the agent stands at the nearest point it can reach.
                if (m_navMeshAgent.Path.Status == NavPathStatus.Partial && m_navMeshAgent.RemainingDistance <= m_navMeshAgent.StoppingDistance + 0.1f) break;
                await runtime.Tasks.EndOfFrame(source.Token);
            }
            targetGameObject = null;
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
