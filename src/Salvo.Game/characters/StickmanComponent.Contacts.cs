using System.Numerics;
using System.Runtime.CompilerServices;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Physics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

public partial class StickmanComponent
{
    protected bool isJumped;
    private double stunImmuneUntil = double.NegativeInfinity;
    private double protectedUntil = double.NegativeInfinity;

    /// <summary>
    /// Contacts while the stickman may act: it collects a free missile into its lowest empty slot, the player
    /// jumps through portals, pick-ups are taken, and a bump stuns whichever stickman faces away more.
    /// </summary>
    public virtual void OnTriggerEnter(Collider other)
    {
        if (!IsCanMove()) return;
        var body = other.AttachedRigidbody;
        if (body is null) return;
        if (body.GetComponent<MissileComponent>() is { } missile)
        {
            if (missile.IsBusy() || missile.GetState() != EMissileState.READY_FOR_COLLECT) return;
            TakeMissile(missile);
        }
        else if (body.GetComponent<PortalComponent>() is { } portal)
        {
            if (portal.GetTargetPortal() is not { } target || !TakesPortal(portal)) return;
            JumpToTarget(target.GetRoot());
        }
        else if (body.GetComponent<UpgradeComponent>() is { } upgrade)
        {
            if (upgrade.IsDeath()) return;
            switch (upgrade.GetUpgradeType())
            {
                case EUpgradeType.SNIPER: StartSniperUpgrade().Forget(World.Log); break;
                case EUpgradeType.SHIELD: StartShieldUpgrade(); break;
                case EUpgradeType.HEALTH: StartHealthUpgrade(); break;
            }
            PlayerFeedback(CommonTypes.SFX_TAKE_UPGRADE);
            upgrade.Kill();
        }
        else if (body.GetComponent<StickmanComponent>() is { } stickman)
        {
            if (!stickman.IsCanMove()) return;
            float a = GameUtils.CalculateAngleBetweenTwoTransform(Node, stickman.Node);
            float b = GameUtils.CalculateAngleBetweenTwoTransform(stickman.Node, Node);
            // The one facing the other more directly stuns it; equal angles stun nobody.
            if (a < b) stickman.Stun().Forget(World.Log);
        }
    }

    /// <summary>Whether a portal contact sends this stickman through: the player always; a rival when it means to cross.</summary>
    protected virtual bool TakesPortal(PortalComponent portal) => IsPlayer();

    /// <summary>Walking out of a portal it landed in lets the stickman jump back later.</summary>
    public virtual void OnTriggerExit(Collider other)
    {
        if (IsJumping()) return;
        if (other.AttachedRigidbody?.GetComponent<PortalComponent>() is not null) isJumped = false;
    }

    /// <summary>
    /// Knocked back behind its facing with a hop, drops every carried missile, and cannot act for the stun
    /// duration. A stun is neither restarted nor extended, and ends with the stickman. In the second after a stun
    /// ends a bump or an obstacle only pushes it back, so nothing can hold it stunned.
    /// </summary>
    public ValueTask Stun() => Stun(null);

    /// <summary>
    /// A stun by something at <paramref name="source"/> (an obstacle): the knock-back goes away from it rather than
    /// behind the facing, so a spinner's sweep cannot knock a stickman back into its own path.
    /// </summary>
    public ValueTask StunFrom(System.Numerics.Vector3 source) => Stun(source);

    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    private async ValueTask Stun(System.Numerics.Vector3? source)
    {
        if (isStunned) return;
        var settings = Match.Settings;
        var runtime = World;
        if (IsStunImmune())
        {
            Push(settings, source);
            return;
        }
        isStunned = true;
        StunCount++;
        try
        {
            float startY = Node.Position.Y;
            runtime.Tweens.Sequence()
                .Append(Node.TweenPosition(KnockBackPoint(settings, source), settings.StickmanStunAnimationDuration))
                .Join(Node.TweenPositionY(startY + settings.StickmanStunPower * 0.5f, settings.StickmanStunAnimationDuration * 0.5f).SetLoops(2, LoopType.Yoyo));
            ThrowAllMissiles();
            m_animator?.SetBool(CommonTypes.ANIMATOR_IS_STUN, true);
            PlayerFeedback(CommonTypes.SFX_STUN);
            await runtime.Tasks.Delay(settings.StickmanStunDuration, DestroyToken);
        }
        finally
        {
            isStunned = false;
            stunImmuneUntil = runtime.Clock.Time + CommonTypes.STUN_IMMUNITY_DURATION;
        }
        m_animator?.SetBool(CommonTypes.ANIMATOR_IS_STUN, false);
    }

    /// <summary>
    /// Straight behind the way the stickman faces, or straight away from <paramref name="source"/> when one is
    /// given; on the surface when the surface is near.
    /// </summary>
    private System.Numerics.Vector3 KnockBackPoint(GameSettings settings, System.Numerics.Vector3? source)
    {
        var back = -Node.Forward;
        if (source is { } from)
        {
            var away = new System.Numerics.Vector3(Node.Position.X - from.X, 0f, Node.Position.Z - from.Z);
            if (away.LengthSquared() > 1e-6f) back = System.Numerics.Vector3.Normalize(away);
        }
        var p = Node.Position + back * settings.StickmanStunPower;
        if (World.Navigation.SamplePosition(p, settings.StickmanStunPower, out var hit)) p = hit.Position;
        return p;
    }

    /// <summary>The knock-back alone, without the hop, the drop or the lost time; one at a time.</summary>
    private void Push(GameSettings settings, System.Numerics.Vector3? source)
    {
        var tweens = World.Tweens;
        if (tweens.IsActive(pushTweenId)) return;
        tweens.Sequence().Append(Node.TweenPosition(KnockBackPoint(settings, source), settings.StickmanStunAnimationDuration)).SetId(pushTweenId);
    }

    /// <summary>True in the second after a stun ended, when a bump or an obstacle only pushes.</summary>
    public bool IsStunImmune() => World.Clock.Time < stunImmuneUntil;

    /// <summary>How many times this stickman has been stunned.</summary>
    public int StunCount { get; private set; }

    public bool IsStun() => isStunned;

    /// <summary>
    /// A portal jump in one arc to <paramref name="target"/>; a contact right after landing only uses up the
    /// just-jumped mark, so the player does not bounce straight back.
    /// </summary>
    protected virtual bool JumpToTarget(Node target)
    {
        if (IsJumping()) return false;
        if (isJumped)
        {
            isJumped = false;
            return false;
        }
        var settings = Match.Settings;
        float d = Vector3.Distance(Node.Position, target.Position);
        var animator = m_animator;
        World.Tweens.Sequence()
            .Append(Node.TweenJump(target.Position, d * settings.StickmanJumpPower, 1, d / settings.StickmanJumpDuration).SetEase(Ease.Linear))
            .OnStart(() => animator?.SetBool(CommonTypes.ANIMATOR_IS_FALLING, true))
            .OnComplete(() =>
            {
                animator?.SetBool(CommonTypes.ANIMATOR_IS_FALLING, false);
                if (IsPlayer()) protectedUntil = World.Clock.Time + CommonTypes.PORTAL_LANDING_PROTECTION;
            })
            .SetId(JumpTweenId);
        isJumped = true;
        return true;
    }

    public bool IsJumped() => isJumped;

    /// <summary>
    /// The player is protected from damage through a portal jump and for a second after landing, so it can see
    /// where it landed before the rivals at that edge strike.
    /// </summary>
    public bool IsLandingProtected() => IsPlayer() && (IsJumping() || World.Clock.Time < protectedUntil);

    /// <summary>Seconds of landing protection left after the jump; 0 once it is over or while still in the air.</summary>
    public float GetLandingProtectionLeft() => (float)Math.Max(0.0, protectedUntil - World.Clock.Time);
}
