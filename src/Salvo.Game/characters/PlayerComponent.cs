using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

/// <summary>The player's stickman: steered with the joystick and kept on the navigation surface.</summary>
public class PlayerComponent : StickmanComponent
{
    public const string PLAYER_NAME = "Me";

    /// <summary>The least height between two floating texts, in world units, so that fast pickups read one by one.</summary>
    public const float FLOATING_TEXT_SPACING = 0.45f;

    public Node? m_floatingTextSlot;
    public Label? m_maxSlotText;

    private Vector3 lastPosition;
    private Vector3 jumpLanding;

    /// <summary>Shows the full-ammunition label exactly while every slot is taken.</summary>
    protected override void UpdateContent()
    {
        m_maxSlotText?.Node.SetActive(IsHasMaxAmmo());
        base.UpdateContent();
    }

    /// <summary>A collected missile shows a rising "+1", with its sound and a haptic.</summary>
    protected override void AddMissile(MissileComponent missile)
    {
        PrintFloatingText("+1");
        SoundManager.Instance.Play(CommonTypes.SFX_TAKE_MISSILE);
        HeavyImpact();
        base.AddMissile(missile);
    }

    /// <summary>A jump through a portal that starts is heard and felt.</summary>
    protected override bool JumpToTarget(Node target)
    {
        bool jumped = base.JumpToTarget(target);
        if (jumped)
        {
            jumpLanding = target.Position;
            SoundManager.Instance.Play(CommonTypes.SFX_JUMP);
            HeavyImpact();
        }
        return jumped;
    }

    /// <summary>Where the portal jump under way lands, or null when the player is not jumping.</summary>
    public Vector3? GetJumpLanding() => IsJumping() ? jumpLanding : null;

    /// <summary>A hit that costs health is felt; one the shield takes has the shield's own feedback.</summary>
    public override bool Damage(int amount)
    {
        bool hurt = base.Damage(amount);
        if (hurt) HeavyImpact();
        return hurt;
    }

    /// <summary>A text that grows in, rises, fades and goes, above the player.</summary>
    public void PrintFloatingText(string text)
    {
        if (IsDeath() || m_floatingTextSlot is null) return;
        var settings = Match.Settings;
        // A text that would start inside one still rising starts above the highest instead, so fast pickups stack.
        float start = 0f, highest = float.NegativeInfinity;
        bool crowded = false;
        foreach (var other in m_floatingTextSlot.Children)
        {
            float y = other.LocalPosition.Y;
            highest = Math.Max(highest, y);
            crowded |= y < FLOATING_TEXT_SPACING;
        }
        if (crowded) start = highest + FLOATING_TEXT_SPACING;
        var label = World.Instantiate(settings.floatingTextPrefab, m_floatingTextSlot);
        label.Text = text;
        var node = label.Node;
        node.LocalPosition = node.LocalPosition with { Y = start };
        var tweens = World.Tweens;
        var color = label.Color;
        var runtime = World;
        tweens.Sequence()
            .OnStart(() => node.LocalScale = Vector3.Zero)
            .Insert(0f, node.TweenScale(1f, 0.25f))
            .Insert(0f, node.TweenLocalPosition(node.LocalPosition with { Y = start + 1f }, 1f))
            .Insert(0.5f, tweens.ColorTo(label, () => label.Color, c => label.Color = c, color.WithAlpha(0f), 0.25f))
            .OnComplete(() => runtime.Destroy(node));
    }

    public override void Initialize(object[] parameters)
    {
        displayName = PLAYER_NAME;
        Node.Position = Match.Level.PlayerPosition;
        base.Initialize(Array.Empty<object>());
    }

    /// <summary>
    /// Runs along the current facing, turns at once to the joystick's direction, and eases its speed towards
    /// the joystick's deflection; released, it coasts while the speed decays.
    /// </summary>
    protected override void Movement()
    {
        if (!IsCanMove())
        {
            m_animator?.SetFloat(CommonTypes.ANIMATOR_SPEED, 0f);
            return;
        }
        var settings = Match.Settings;
        float dt = World.Clock.DeltaTime;
        var d = TouchManager.Instance.GetJoystickDirection();
        float deflection = d.Length();
        speed = Lerp(speed, MathF.Min(deflection, 1f) * settings.PlayerSpeed, settings.PlayerLerpSpeed * dt);
        Node.Position += Node.Forward * (speed * dt);
        if (deflection > CommonTypes.MIN_ROTATION_VALUE) Node.Rotation = Angles.LookRotation(d, Vector3.UnitY);
        m_animator?.SetFloat(CommonTypes.ANIMATOR_SPEED, speed);
        FixPosition();
    }

    /// <summary>
    /// Keeps the player within reach of the navigation surface: the move as made, else undone along x, else
    /// undone along z, else back to the last good position. At an edge the player slides along it.
    /// </summary>
    private void FixPosition()
    {
        if (IsJumping()) return;
        var p = Node.Position;
        var navigation = World.Navigation;
        Span<Vector3> candidates = stackalloc Vector3[3]
        {
            p,
            new Vector3(lastPosition.X, p.Y, p.Z),
            new Vector3(p.X, p.Y, lastPosition.Z),
        };
        foreach (var candidate in candidates)
        {
            if (!navigation.SamplePosition(candidate, CommonTypes.DEFAULT_NAVIGATION_THRESHOLD, out _)) continue;
            Node.Position = candidate;
            lastPosition = candidate;
            return;
        }
        Node.Position = lastPosition;
    }

    /// <summary>The sniper mode, with the camera widening for its length and narrowing after.</summary>
    protected override ValueTask StartSniperUpgrade() => RunSniperMode(
        static s => CameraManager.Instance.ChangeFOV(s.UpgradeSniperCameraFOV),
        static s => CameraManager.Instance.ChangeFOV(s.PlayerDefaultCameraFOV));

    /// <summary>The player's death loses the game before the common death handling runs the win check.</summary>
    protected override void Kill()
    {
        m_maxSlotText?.Node.TweenScale(0f, 0.5f);
        Match.ChangeGameState(EGameState.LOSE);
        base.Kill();
    }

    /// <summary>False once the game is won; otherwise the stickman's own rule.</summary>
    public override bool IsCanMove() => Match.GetGameState() != EGameState.WIN && base.IsCanMove();

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
