using System.Numerics;
using System.Runtime.CompilerServices;
using KESTREL;
using Salvo.Engine;

public partial class StickmanComponent
{
    protected bool isJumped;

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
            TakeMissile(missile);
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
    /// duration. A stun is neither restarted nor extended, and ends with the stickman.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    public async ValueTask Stun()
    {
        if (isStunned) return;
        var settings = BootstrapManager.Instance.GetGameSettings();
        var runtime = World;
        isStunned = true;
        try
        {
            var p = Node.Position - Node.Forward * settings.StickmanStunPower;
            if (runtime.Navigation.SamplePosition(p, settings.StickmanStunPower, out var hit)) p = hit.Position;
            float startY = Node.Position.Y;
            var tweens = runtime.Tweens;
            tweens.Sequence()
                .Append(Node.TweenPosition(p, settings.StickmanStunAnimationDuration))
                .Join(Node.TweenPositionY(startY + settings.StickmanStunPower * 0.5f, settings.StickmanStunAnimationDuration * 0.5f).SetLoops(2, LoopType.Yoyo));
            ThrowAllMissiles();
            m_animator?.SetBool(CommonTypes.ANIMATOR_IS_STUN, true);
            PlayerFeedback(CommonTypes.SFX_STUN);
            await runtime.Tasks.Delay(settings.StickmanStunDuration, DestroyToken);
        }
        finally
        {
            isStunned = false;
        }
        m_animator?.SetBool(CommonTypes.ANIMATOR_IS_STUN, false);
    }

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
            .OnComplete(() => animator?.SetBool(CommonTypes.ANIMATOR_IS_FALLING, false))
            .SetId(JumpTweenId);
        isJumped = true;
        return true;
    }

    public bool IsJumped() => isJumped;
}
