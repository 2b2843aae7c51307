using System.Numerics;
using System.Runtime.CompilerServices;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Physics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

public partial class StickmanComponent
{
    public ParticleEffect? m_fireParticle;

    // Busy flags of the activities: each is set when its activity begins and cleared in its finally.
    protected bool isTargeting;
    protected bool isFiring;
    protected bool isSniper;

    private readonly List<Collider> targetColliders = new();
    private readonly List<Collider> passCandidates = new();

    public Image? m_areaImage;

    public bool IsSniper() => isSniper;

    /// <summary>A won or lost level is over: nobody throws any more, so its stinger plays clear.</summary>
    private bool IsLevelOver() => Match.IsOver;

    /// <summary>A timed sniper mode: a wider targeting area for a while. A second pick-up while it runs changes nothing.</summary>
    protected virtual ValueTask StartSniperUpgrade() => RunSniperMode(null, null);

    /// <summary>The sniper mode itself; <paramref name="started"/> and <paramref name="ended"/> let a subclass add to it.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    protected async ValueTask RunSniperMode(Action<GameSettings>? started, Action<GameSettings>? ended)
    {
        if (isSniper) return;
        var settings = Match.Settings;
        isSniper = true;
        try
        {
            started?.Invoke(settings);
            m_areaImage?.Node.TweenScale(GetCurrentTargetingRadius(settings), 0.5f);
            await World.Tasks.Delay(settings.UpgradeSniperDuration, DestroyToken);
        }
        finally
        {
            isSniper = false;
        }
        ended?.Invoke(settings);
        m_areaImage?.Node.TweenScale(GetTargetingAreaSize(settings), 0.5f);
    }

    /// <summary>
    /// One targeting pass: the stickmen within the targeting radius, nearest first, each inside the forward cone
    /// served with one fire in turn. At most one pass runs at a time.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    protected async ValueTask CheckTargets()
    {
        if (!IsCanMove() || IsLevelOver() || missiles.Count == 0 || isTargeting) return;
        var runtime = World;
        var settings = Match.Settings;
        float radius = GetCurrentTargetingRadius(settings);
        var colliders = targetColliders;
        colliders.Clear();
        runtime.Physics.OverlapSphere(Node.Position, radius, runtime.Physics.Layers.Mask(GameLayers.STICKMAN), colliders);
        DistanceOrder.Sort(colliders, Node.Position, static c => c.Node.Position);
        if (colliders.Count == 0) return;
        // The candidates are fixed now: a pass of this stickman cannot overlap another, so one buffer serves.
        var candidates = passCandidates;
        candidates.Clear();
        candidates.AddRange(colliders);
        isTargeting = true;
        var token = DestroyToken;
        try
        {
            foreach (var collider in candidates)
            {
                var candidate = collider.AttachedRigidbody?.GetComponent<StickmanComponent>();
                if (candidate is null || candidate == this || candidate.IsDeath() || !IsAlive(collider)) continue;
                var direction = collider.Node.Position - Node.Position;
                if (direction.LengthSquared() > 0f) direction = Vector3.Normalize(direction);
                float angle = Angles.Angle(Node.Forward, direction);
                if (angle < settings.StickmanAngle * 0.5f)
                {
                    await FireProgress(candidate);
                    token.ThrowIfCancellationRequested();
                }
            }
        }
        finally
        {
            isTargeting = false;
        }
    }

    /// <summary>
    /// One fire: the earliest-collected ready missile glides to the fire point for the fire interval, then flies
    /// at <paramref name="target"/>; the others close up behind it.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    protected async ValueTask FireProgress(StickmanComponent target)
    {
        if (!IsCanMove() || IsLevelOver() || isFiring || missiles.Count == 0) return;
        MissileComponent? missile = null;
        foreach (var m in missiles)
        {
            if (m.GetState() != EMissileState.READY_FOR_FIRE) continue;
            missile = m;
            break;
        }
        if (missile is null) return;
        var runtime = World;
        var settings = Match.Settings;
        // A harder loop's rivals are quicker at the player only: quicker at each other too, they wore each other
        // down sooner and the loop came out no harder.
        float interval = settings.PlayerFireInterval * (target is PlayerComponent ? m_fireIntervalScale : 1f);
        isFiring = true;
        fireTarget = target;
        try
        {
            missile.ResetSlot();
            missile.Node.SetParent(m_fireSlotRoot, keepWorldPlacement: true);
            var tweens = runtime.Tweens;
            tweens.Sequence()
                .Insert(0f, missile.Node.TweenLocalPosition(Vector3.Zero, interval))
                .Insert(0f, missile.Node.TweenLocalRotation(Quaternion.Identity, interval))
                .SetId(fireTweenId);
            missiles.Remove(missile);
            await runtime.Tasks.Delay(interval, DestroyToken);
            if (IsPlayer()) m_fireParticle?.Play();
            PlayerFeedback(CommonTypes.SFX_FIRE);
            tweens.Kill(fireTweenId, complete: true);
            missile.Node.SetParent(null, keepWorldPlacement: true);
            missile.Fire(target);
            isFiring = false;
            ReorderSlots();
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e)
        {
            runtime.Log.Error($"{e.Message}  {e.StackTrace}");
        }
        finally
        {
            isFiring = false;
            fireTarget = null;
        }
    }
}
