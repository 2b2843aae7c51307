using System.Numerics;
using System.Runtime.CompilerServices;
using KESTREL;
using Salvo.Engine;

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
        var node = other.Node;
        var body = other.AttachedRigidbody;
        if (node.CompareTag(CommonTypes.TAG_MISSILE))
        {
            var missile = body?.GetComponent<MissileComponent>();
            if (missile is null || missile.IsBusy() || missile.GetState() != EMissileState.READY_FOR_COLLECT) return;
            var slot = GetAvailableSlot();
            if (slot is null) return;
            slot.UpdateTargetObject(missile.Node);
            missile.Collect(this, slot);
            AddMissile(missile);
        }
        else if (node.CompareTag(CommonTypes.TAG_PORTAL))
        {
            if (!IsPlayer()) return;
            var portal = body?.GetComponent<PortalComponent>();
            if (portal?.GetTargetPortal() is not { } target) return;
            JumpToTarget(target.GetRoot());
        }
        else if (node.CompareTag(CommonTypes.TAG_UPGRADE))
        {
            var upgrade = body?.GetComponent<UpgradeComponent>();
            if (upgrade is null || upgrade.IsDeath()) return;
            switch (upgrade.GetUpgradeType())
            {
                case EUpgradeType.SNIPER: StartSniperUpgrade().Forget(World.Log); break;
                case EUpgradeType.SHIELD: StartShieldUpgrade(); break;
                case EUpgradeType.HEALTH: StartHealthUpgrade(); break;
            }
            PlayerFeedback(CommonTypes.SFX_TAKE_UPGRADE);
            upgrade.Kill();
        }
        else if (node.CompareTag(CommonTypes.TAG_STICKMAN))
        {
            var stickman = body?.GetComponent<StickmanComponent>();
            if (stickman is null || !stickman.IsCanMove()) return;
            float a = GameUtils.CalculateAngleBetweenTwoTransform(Node, stickman.Node);
            float b = GameUtils.CalculateAngleBetweenTwoTransform(stickman.Node, Node);
            // The one facing the other more directly stuns it; equal angles stun nobody.
            if (a < b) stickman.Stun().Forget(World.Log);
        }
    }

    /// <summary>Walking out of a portal the player landed in lets it jump back later.</summary>
    public virtual void OnTriggerExit(Collider other)
    {
        if (!other.Node.CompareTag(CommonTypes.TAG_PORTAL) || !IsPlayer() || IsJumping()) return;
        if (other.AttachedRigidbody?.GetComponent<PortalComponent>() is not null) isJumped = false;
    }

    /// <summary>
    /// Knocked back behind its facing with a hop, drops every carried missile, and cannot act for the stun
    /// duration. A stun is neither restarted nor extended, and ends with the stickman. In the second after a stun
    /// ends a bump or an obstacle only pushes it back, so nothing can hold it stunned.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    public async ValueTask Stun()
    {
        if (isStunned) return;
        var settings = BootstrapManager.Instance.GetGameSettings();
        var runtime = World;
        if (IsStunImmune())
        {
            Push(settings);
            return;
        }
        isStunned = true;
        StunCount++;
        try
        {
            float startY = Node.Position.Y;
            runtime.Tweens.Sequence()
                .Append(Node.TweenPosition(KnockBackPoint(settings), settings.StickmanStunAnimationDuration))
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

    /// <summary>Straight behind the way the stickman faces, on the surface when the surface is near.</summary>
    private System.Numerics.Vector3 KnockBackPoint(GameSettings settings)
    {
        var p = Node.Position - Node.Forward * settings.StickmanStunPower;
        if (World.Navigation.SamplePosition(p, settings.StickmanStunPower, out var hit)) p = hit.Position;
        return p;
    }

    /// <summary>The knock-back alone, without the hop, the drop or the lost time; one at a time.</summary>
    private void Push(GameSettings settings)
    {
        var tweens = World.Tweens;
        if (tweens.IsActive(pushTweenId)) return;
        tweens.Sequence().Append(Node.TweenPosition(KnockBackPoint(settings), settings.StickmanStunAnimationDuration)).SetId(pushTweenId);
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
        var settings = BootstrapManager.Instance.GetGameSettings();
        float d = Vector3.Distance(Node.Position, target.Position);
        var animator = m_animator;
        World.Tweens.Sequence()
            .Append(Node.TweenJump(target.Position, d * settings.StickmanJumpPower, 1, d / settings.StickmanJumpDuration).SetEase(Ease.Linear))
            .OnStart(() => animator?.SetBool(CommonTypes.ANIMATOR_IS_FALLING, true))
            .OnComplete(() =>
            {
                animator?.SetBool(CommonTypes.ANIMATOR_IS_FALLING, false);
                protectedUntil = World.Clock.Time + CommonTypes.PORTAL_LANDING_PROTECTION;
            })
            .SetId(JumpTweenId);
        isJumped = true;
        return true;
    }

    public bool IsJumped() => isJumped;

    /// <summary>
    /// Protected from damage through a portal jump and for a second after landing, so the player can see where it
    /// landed before the rivals at that edge strike.
    /// </summary>
    public bool IsLandingProtected() => IsJumping() || World.Clock.Time < protectedUntil;

    /// <summary>Seconds of landing protection left after the jump; 0 once it is over or while still in the air.</summary>
    public float GetLandingProtectionLeft() => (float)Math.Max(0.0, protectedUntil - World.Clock.Time);
}
