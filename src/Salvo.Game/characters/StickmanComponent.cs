using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Physics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

/// <summary>
/// The character shared by the player and the AI: name, health, movement gate and looks. Targeting, contacts,
/// stun and the portal jump build on this.
/// </summary>
public partial class StickmanComponent : Component, ITriggerHandler
{
    /// <summary>How many throw points are drawn before the nearest surface point is used instead.</summary>
    public const int MAX_THROW_SLOT_DRAWS = 16;

    public Renderer? m_renderer;
    public Label? m_nameLabel;
    public Animator? m_animator;

    /// <summary>The point missiles home on.</summary>
    public Node m_hitRoot = null!;
    public ParticleEffect? m_shieldParticle;
    public Node? m_healthPanel;
    public Image? m_healthFillImage;
    public Node m_ammoSlotsRoot = null!;
    public Node m_throwSlotsRoot = null!;
    public Node m_fireSlotRoot = null!;
    public StickmanFeedback? m_feedback;

    /// <summary>The template's own targeting radius and carry slots; none takes the settings' defaults.</summary>
    public float? m_targetingAreaSize;
    public int? m_slotCount;

    /// <summary>The factor on the settings' fire interval when throwing at the player: below 1 for the rivals of a harder loop.</summary>
    public float m_fireIntervalScale = 1f;

    protected readonly SlotColumn ammoSlots = new();
    protected readonly List<Node> missileThrowSlots = new();
    protected readonly List<MissileComponent> missiles = new();
    private Node? throwFallback;

    protected internal int health;
    protected float speed;
    protected string displayName = "";
    protected bool isStunned;
    protected bool isShield;

    private TweenId jumpTweenId, pushTweenId, fireTweenId;
    private Match? match;

    /// <summary>Makes this stickman part of <paramref name="joined"/>; the level's build does it before <see cref="Initialize"/>.</summary>
    public void Join(Match joined) => match = joined;

    /// <summary>The match this stickman plays in; reaching it before joining one is a fault of whoever made the stickman.</summary>
    public Match Match => match ?? throw new InvalidOperationException($"the stickman '{Node.Name}' is not part of a match: join it to one before it plays");

    /// <summary>True once the stickman has joined a match.</summary>
    public bool HasMatch => match is not null;

    // An activity that other code may cancel before the stickman goes marks itself with a source linked to the
    // destroy token; the last one, if never cancelled, serves the next activity of the same kind, so starting
    // one allocates nothing. Its token has no waits left once the activity ended.
    protected CancellationTokenSource Reuse(ref CancellationTokenSource? idle)
    {
        var source = idle is { IsCancellationRequested: false } ? idle : CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        idle = source;
        return source;
    }

    // "<node id>_tween_jump": each stickman's jump has an id of its own.
    protected override void OnCreate()
    {
        jumpTweenId = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", Node.InstanceId, CommonTypes.TWEEN_JUMP);
        pushTweenId = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", Node.InstanceId, "tween_push");
        fireTweenId = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", Node.InstanceId, CommonTypes.TWEEN_MISSILE_TO_FIRE_SLOT);
    }

    /// <summary>The id of this stickman's glide of a missile to its fire point; a launch completes its own glide only.</summary>
    public TweenId FireTweenId => fireTweenId;

    /// <summary>The id of this stickman's portal jump tween.</summary>
    protected TweenId JumpTweenId => jumpTweenId;

    /// <summary>The every-frame step: movement, then a targeting pass unless one is running.</summary>
    protected override void OnUpdate()
    {
        Movement();
        CheckTargets().Forget(World.Log);
    }

    /// <summary>Moves the stickman for this frame; the base does nothing.</summary>
    protected virtual void Movement() { }

    /// <summary>Prepares the stickman for a level; the parameter array is empty except for AI spawn indices.</summary>
    public virtual void Initialize(object[] parameters)
    {
        health = Match.Settings.StickmanHealth;
        CreateSlots();
        CreateThrowSlots();
        if (m_areaImage is not null) m_areaImage.Node.LocalScale = new System.Numerics.Vector3(GetTargetingAreaSize(Match.Settings));
        UpdateContent();
    }

    /// <summary>The column of carry slots, lowest first, spaced by the slot interval.</summary>
    private void CreateSlots()
    {
        var settings = Match.Settings;
        float y = 0f;
        for (int k = 0; k < GetSlotCount(settings); k++)
        {
            var slot = World.Instantiate(settings.slotPrefab, m_ammoSlotsRoot);
            slot.Node.LocalPosition = new System.Numerics.Vector3(0f, y, 0f);
            slot.Initialize(this);
            ammoSlots.Add(slot);
            y += settings.PlayerSlotYInterval;
        }
    }

    /// <summary>Throw points on two rings: four at radius 1, nine at radius 2, each ring starting one step from zero.</summary>
    private void CreateThrowSlots()
    {
        var settings = Match.Settings;
        for (int r = 1; r <= 2; r++)
        {
            int points = r == 1 ? 4 : 9;
            for (int m = 1; m <= points; m++)
            {
                float theta = 2f * m * 3.1415927f / (4f * r);
                var point = World.Instantiate(settings.throwSlotPrefab, m_throwSlotsRoot);
                point.LocalPosition = new System.Numerics.Vector3(MathF.Sin(theta) * r, 0.1f, MathF.Cos(theta) * r);
                missileThrowSlots.Add(point);
            }
        }
    }

    public int GetSlotCount(GameSettings settings) => m_slotCount ?? settings.PlayerMaxSlotCount;

    /// <summary>The targeting radius out of sniper mode.</summary>
    public float GetTargetingAreaSize(GameSettings settings) => m_targetingAreaSize ?? settings.DefaultTargetingAreaSize;

    /// <summary>The radius now: sniper mode never narrows a template's wider own one.</summary>
    public float GetCurrentTargetingRadius(GameSettings settings) =>
        isSniper ? MathF.Max(settings.UpgradeSniperTargetingAreaSize, GetTargetingAreaSize(settings)) : GetTargetingAreaSize(settings);

    public SlotColumn GetSlots() => ammoSlots;
    public List<Node> GetMissileThrowSlots() => missileThrowSlots;
    public List<MissileComponent> GetMissiles() => missiles;

    /// <summary>The lowest empty slot, or none.</summary>
    public SlotComponent? GetAvailableSlot()
    {
        foreach (var slot in ammoSlots) if (slot.IsEmpty()) return slot;
        return null;
    }

    /// <summary>True when every slot holds a missile.</summary>
    public bool IsHasMaxAmmo() => GetAvailableSlot() is null;

    /// <summary>Collects a missile that is ready for it into the lowest free slot; false when every slot is taken.</summary>
    public bool TakeMissile(MissileComponent missile)
    {
        var slot = GetAvailableSlot();
        if (slot is null) return false;
        slot.UpdateTargetObject(missile.Node);
        missile.Collect(this, slot);
        AddMissile(missile);
        return true;
    }

    /// <summary>Takes a collected missile into the list of carried ones.</summary>
    protected virtual void AddMissile(MissileComponent missile)
    {
        missiles.Add(missile);
        UpdateContent();
    }

    /// <summary>Re-packs the carried missiles into the lowest slots, in the order they were collected.</summary>
    public void ReorderSlots()
    {
        foreach (var slot in ammoSlots) slot.UpdateTargetObject(null);
        foreach (var missile in missiles)
        {
            var slot = GetAvailableSlot();
            if (slot is null) continue;
            slot.UpdateTargetObject(missile.Node);
            missile.UpdateSlot(slot);
        }
    }

    /// <summary>Drops every carried missile onto a throw point around the stickman.</summary>
    public void ThrowAllMissiles()
    {
        foreach (var missile in missiles)
        {
            missile.ResetSlot();
            var point = GetRandomColorBallThrowSlot();
            if (point is not null) missile.Throw(point);
        }
        missiles.Clear();
    }

    /// <summary>
    /// A throw point over the navigation surface, drawn at random. After a bounded number of misses the
    /// surface point nearest the stickman is used instead, so a stickman at an edge never loops.
    /// </summary>
    public Node? GetRandomColorBallThrowSlot()
    {
        if (missileThrowSlots.Count == 0) return null;
        var navigation = World.Navigation;
        for (int draw = 0; draw < MAX_THROW_SLOT_DRAWS; draw++)
        {
            var point = missileThrowSlots[World.Random.Range(0, missileThrowSlots.Count)];
            var p = point.Position;
            if (navigation.SamplePosition(new System.Numerics.Vector3(p.X, 0f, p.Z), 0.25f, out _)) return point;
        }
        throwFallback ??= World.CreateNode("Throw Fallback", Node);
        var here = Node.Position;
        throwFallback.Position = navigation.SamplePosition(here, float.MaxValue, out var hit) ? hit.Position : here;
        return throwFallback;
    }

    /// <summary>
    /// Whether the stickman may act this frame: not when dead, stunned or jumping, and not while the game
    /// stands by.
    /// </summary>
    public virtual bool IsCanMove()
    {
        if (health <= 0 || isStunned || IsJumping()) return false;
        return Match.GetGameState() != EGameState.STAND_BY;
    }

    public bool IsDeath() => health <= 0;

    public bool IsPlayer() => this is PlayerComponent;

    /// <summary>
    /// A hit: refused by the dead and by a player landing from a portal, absorbed whole by a shield (which it uses up), otherwise health lost; at zero
    /// the stickman dies. True when health was lost.
    /// </summary>
    public virtual bool Damage(int amount)
    {
        if (health <= 0 || IsLandingProtected()) return false;
        m_feedback?.Struck();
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

    internal void StartShieldUpgrade()
    {
        if (isShield) return;
        isShield = true;
        m_shieldParticle?.Play();
    }

    internal void StartHealthUpgrade()
    {
        var settings = Match.Settings;
        health = Math.Min(health + settings.UpgradeHealthAmount, settings.StickmanHealth);
        UpdateContent();
    }

    public void StopShieldUpgrade()
    {
        isShield = false;
        m_shieldParticle?.Stop();
        PlayerFeedback(CommonTypes.SFX_SHIELD_BREAK);
    }

    public bool IsShield() => isShield;

    /// <summary>Refreshes what the stickman shows: its name, and its health bar's fill and colour (over half a second).</summary>
    protected virtual void UpdateContent()
    {
        var settings = Match.Settings;
        float ratio = (float)health / settings.StickmanHealth;
        if (m_nameLabel is not null) m_nameLabel.Text = displayName;
        if (m_healthFillImage is null) return;
        m_healthFillImage.TweenFill(ratio, 0.5f);
        m_healthFillImage.TweenColor(settings.HealthGradient.Evaluate(ratio), 0.5f);
    }

    /// <summary>Death: the carried missiles are thrown away, the fall-over plays, the game checks for a win and the leaderboard re-sorts.</summary>
    protected virtual void Kill()
    {
        var tweens = World.Tweens;
        var shrink = tweens.Sequence();
        if (m_areaImage is not null) shrink.Insert(0f, m_areaImage.Node.TweenScale(0f, 0.5f));
        if (m_healthPanel is not null) shrink.Insert(0f, m_healthPanel.TweenScale(0f, 0.5f));
        ThrowAllMissiles();
        m_animator?.SetTrigger(CommonTypes.ANIMATOR_DEATH);
        Match.CheckGameState();
        // The leaderboard re-sorts; only a level scene has an interface, and a stickman dying elsewhere must not conjure an empty one.
        if (InterfaceManager.HasInstance) InterfaceManager.Instance.UpdateContent();
    }

    /// <summary>True while this stickman's portal jump tween runs.</summary>
    public bool IsJumping() => World.Tweens.IsActive(jumpTweenId);

    public int GetHealth() => health;

    public string GetDisplayName() => displayName;
    public Animator? GetAnimator() => m_animator;
    public Node GetHitRoot() => m_hitRoot;
    public Renderer? GetRenderer() => m_renderer;

    public float GetSpeed() => speed;
}
