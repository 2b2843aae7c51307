using KESTREL;
using Salvo.Engine;

/// <summary>
/// The character shared by the player and the AI: name, health, movement gate and looks. Targeting, contacts,
/// stun and the portal jump build on this.
/// </summary>
public class StickmanComponent : Component
{
    public Renderer? m_renderer;
    public Label? m_nameLabel;
    public Animator? m_animator;

    protected internal int health;
    protected float speed;
    protected string displayName = "";
    protected CancellationTokenSource? stunCancellation;

    private TweenId jumpTweenId;

    protected override void OnCreate() => jumpTweenId = TweenId.Of(new JumpTweenKey(this));

    /// <summary>The id of this stickman's portal jump tween.</summary>
    protected TweenId JumpTweenId => jumpTweenId;

    /// <summary>The every-frame step: movement (targeting joins it).</summary>
    protected override void OnUpdate() => Movement();

    /// <summary>Moves the stickman for this frame; the base does nothing.</summary>
    protected virtual void Movement() { }

    /// <summary>Prepares the stickman for a level; the parameter array is empty except for AI spawn indices.</summary>
    public virtual bool Initialize(object[] parameters)
    {
        health = BootstrapManager.Instance.GetGameSettings().StickmanHealth;
        if (m_nameLabel is not null) m_nameLabel.Text = displayName;
        return true;
    }

    /// <summary>
    /// Whether the stickman may act this frame: not when dead, stunned or jumping, and not while the game
    /// stands by.
    /// </summary>
    public virtual bool IsCanMove()
    {
        if (health <= 0 || stunCancellation is not null || IsJumping()) return false;
        return GameManager.Instance.GetGameState() != EGameState.STAND_BY;
    }

    public bool IsDeath() => health <= 0;

    /// <summary>True while this stickman's portal jump tween runs.</summary>
    public bool IsJumping() => World.Tweens.IsActive(jumpTweenId);

    public int GetHealth() => health;

    public string GetName() => displayName;

    public float GetSpeed() => speed;

    // Each stickman's jump tween is tagged with an object of its own, so ids never collide.
    private sealed record JumpTweenKey(StickmanComponent Owner);
}
