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

    /// <summary>The point missiles home on.</summary>
    public Node m_hitRoot = null!;
    public ParticleEffect? m_shieldParticle;

    protected internal int health;
    protected float speed;
    protected string displayName = "";
    protected CancellationTokenSource? stunCancellation;
    protected bool isShield;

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

    public bool IsPlayer() => this is PlayerComponent;

    /// <summary>
    /// A hit: refused by the dead, absorbed whole by a shield (which it uses up), otherwise health lost; at zero
    /// the stickman dies. True when health was lost.
    /// </summary>
    public virtual bool Damage(int amount)
    {
        if (health <= 0) return false;
        if (isShield)
        {
            StopShieldUpgrade();
            return false;
        }
        health = Math.Max(0, health - amount);
        if (health <= 0) Kill();
        UpdateContent();
        return true;
    }

    public void StartShieldUpgrade()
    {
        if (isShield) return;
        isShield = true;
        m_shieldParticle?.Play();
    }

    public void StopShieldUpgrade()
    {
        isShield = false;
        m_shieldParticle?.Stop();
    }

    public bool IsShield() => isShield;

    /// <summary>Refreshes what the stickman shows of its state (its name label for now).</summary>
    protected virtual void UpdateContent()
    {
        if (m_nameLabel is not null) m_nameLabel.Text = displayName;
    }

    /// <summary>Death: the fall-over animation and the game's win check. The stickman stays in the scene.</summary>
    protected virtual void Kill()
    {
        m_animator?.SetTrigger(CommonTypes.ANIMATOR_DEATH);
        GameManager.Instance.CheckGameState();
    }

    /// <summary>True while this stickman's portal jump tween runs.</summary>
    public bool IsJumping() => World.Tweens.IsActive(jumpTweenId);

    public int GetHealth() => health;

    public string GetName() => displayName;

    public float GetSpeed() => speed;

    // Each stickman's jump tween is tagged with an object of its own, so ids never collide.
    private sealed record JumpTweenKey(StickmanComponent Owner);
}
