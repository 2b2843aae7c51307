using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Physics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

/// <summary>
/// A coloured ball: grows in on its floor, is collected into a carry slot, flies level at its target, and
/// explodes on a stickman other than its thrower, a wall, an obstacle or another flying missile. Once its target
/// is dead it flies on straight and bursts after a while. Its own movements are tweens tagged with its object
/// id; while one runs the missile is busy.
/// </summary>
public class MissileComponent : BaseComponent, ITriggerHandler
{
    public const float GROW_IN_DURATION = 0.5f;
    public const float COLOR_DURATION = 0.5f;
    public const float FLIGHT_HEIGHT = 1f;

    public Renderer m_renderer = null!;
    public ParticleEffect? m_auraParticle;
    public ParticleEffect? m_trailParticle;
    public AudioSource? m_damageAudio;
    public AudioSource? m_fireLoopAudio;

    private EMissileState state = EMissileState.NONE;

    // Set by Kill: an exploded missile is gone for another missile in the frame it is destroyed at the end of.
    private bool exploded;
    private SlotComponent? targetSlot;
    private StickmanComponent? ownerStickman;
    private StickmanComponent? targetStickman;
    private StickmanComponent? thrower;
    private FloorComponent? relatedFloor;
    private float lostTargetFor;

    private TweenRunner Tweens => World.Tweens;

    private Match? match;

    /// <summary>Makes this missile part of <paramref name="joined"/>; whoever creates it hands it the match it plays in.</summary>
    public void Join(Match joined) => match = joined;

    /// <summary>The match this missile plays in; reaching it before joining one is a fault of whoever made it.</summary>
    public Match Match => match ?? throw new InvalidOperationException($"the missile '{Node.Name}' is not part of a match: join it to one when it is made");

    /// <summary>Busy while a tween tagged with this missile's id runs (a hop, a slide or a throw).</summary>
    public bool IsBusy() => Tweens.IsActive(Node.InstanceId);

    /// <summary>Records the floor, grows in over half a second, then becomes collectable.</summary>
    public void Initialize(FloorComponent floor)
    {
        relatedFloor = floor;
        if (match is null && floor.HasMatch) match = floor.Match;
        templateColor ??= m_renderer.Material.Color;
        Node.LocalScale = Vector3.Zero;
        Tweens.Sequence()
            .Append(Node.TweenScale(1f, GROW_IN_DURATION))
            .OnStart(playAura ??= () => m_auraParticle?.Play())
            .OnComplete(becomeCollectable ??= () => state = EMissileState.READY_FOR_COLLECT);
    }

    // The tween callbacks, made once: a reused missile allocates none of them again.
    private Action? playAura, becomeCollectable, landInSlot, landOnFloor;

    // The material's colour as the template made it, given back when the missile is reused.
    private Color? templateColor;

    /// <summary>True once this destroyed missile and its trail are settled, so the floor can place it again.</summary>
    public bool CanBeReused(Runtime runtime) =>
        runtime.CanRestore(Node) && (m_trailParticle is null || m_trailParticle.Node.Parent == Node || runtime.CanRestore(m_trailParticle.Node));

    /// <summary>Makes this settled missile live again at <paramref name="at"/>, as the template builds one, for <see cref="Initialize"/>.</summary>
    public MissileComponent Reuse(Runtime runtime, Vector3 at)
    {
        runtime.Restore(Node);
        if (m_trailParticle is { } trail && trail.Node.Parent != Node)
        {
            runtime.Restore(trail.Node);
            trail.Node.SetParent(Node, keepWorldPlacement: false);
            trail.Node.LocalPosition = Vector3.Zero;
            trail.Node.LocalRotation = Quaternion.Identity;
            trail.Node.LocalScale = Vector3.One;
        }
        state = EMissileState.NONE;
        exploded = false;
        targetSlot = null;
        ownerStickman = null;
        targetStickman = null;
        thrower = null;
        relatedFloor = null;
        lostTargetFor = 0f;
        m_renderer.DrawScale = 1f;
        if (templateColor is { } color) m_renderer.Material.Color = color;
        Node.LocalPosition = at;
        Node.LocalRotation = Quaternion.Identity;
        runtime.Spawn(Node);
        return this;
    }

    protected override void OnDestroyed() => relatedFloor?.Recycle(this);

    public void UpdateState(EMissileState newState) => state = newState;

    /// <summary>Tweens the ball's own material colour; earlier colour tweens run on.</summary>
    public void UpdateColor(Color color) => Tweens.Sequence().Append(Tweens.Tint(m_renderer.Material, color, COLOR_DURATION));

    /// <summary>Hops into <paramref name="slot"/> of <paramref name="owner"/> and becomes ready to fire when it lands.</summary>
    public void Collect(StickmanComponent owner, SlotComponent slot)
    {
        if (IsBusy() || state != EMissileState.READY_FOR_COLLECT) return;
        targetSlot = slot;
        ownerStickman = owner;
        if (match is null && owner.HasMatch) match = owner.Match;
        Node.SetParent(slot.m_root, keepWorldPlacement: true);
        var midpoint = Vector3.Lerp(Node.Position, slot.Node.Position, 0.5f);
        var local = slot.Node.InverseTransformPoint(midpoint);
        var tweens = Tweens;
        tweens.Sequence()
            .Insert(0f, Node.TweenLocalRotation(Quaternion.Identity, 0.15f))
            .Insert(0f, Node.TweenLocalPosition(local + new Vector3(2.5f, 0f, 0f), 0.15f))
            .Insert(0.075f, Node.TweenPunchScale(new Vector3(0.5f), 0.15f, 10, 1f))
            .Insert(0.15f, Node.TweenLocalPosition(Vector3.Zero, 0.15f))
            .SetId(Node.InstanceId)
            .OnComplete(landInSlot ??= () =>
            {
                relatedFloor?.RemoveMissile(this);
                state = EMissileState.READY_FOR_FIRE;
            });
        m_auraParticle?.Stop();
        UpdateColor(owner.m_renderer?.Material.Color ?? m_renderer.Material.Color);
    }

    /// <summary>Slides into another slot of its owner; only a missile that is ready to fire moves.</summary>
    public void UpdateSlot(SlotComponent slot)
    {
        if (state != EMissileState.READY_FOR_FIRE) return;
        targetSlot = slot;
        Node.SetParent(slot.m_root, keepWorldPlacement: true);
        Tweens.Sequence()
            .Insert(0f, Node.TweenLocalPosition(Vector3.Zero, 0.25f))
            .Insert(0f, Node.TweenLocalRotation(Quaternion.Identity, 0.25f))
            .SetId(Node.InstanceId);
    }

    /// <summary>Leaves its slot for the top of the scene and stops its tagged movements without completing them.</summary>
    public void ResetSlot()
    {
        targetSlot?.UpdateTargetObject(null);
        targetSlot = null;
        Node.SetParent(null, keepWorldPlacement: true);
        Tweens.Kill(Node.InstanceId);
    }

    /// <summary>Launches a ready missile at <paramref name="target"/>.</summary>
    public void Fire(StickmanComponent target)
    {
        if (state != EMissileState.READY_FOR_FIRE) return;
        targetStickman = target;
        m_renderer.DrawScale = 1f;
        thrower = ownerStickman;
        lostTargetFor = 0f;
        Node.SetParent(null, keepWorldPlacement: true);
        m_trailParticle?.Play();
        m_fireLoopAudio?.Play();
        state = EMissileState.FIRED_UP;
        // Only a listener pays for the event object: a level without one allocates nothing per launch.
        if (EventService.ListenerCount<MissileLaunchedEvent>() > 0) EventService.DispatchEvent(new MissileLaunchedEvent { Missile = this });
    }

    /// <summary>Jumps to where <paramref name="targetTransform"/> is now and lies there, collectable again.</summary>
    public void Throw(Node targetTransform)
    {
        var settings = Match.Settings;
        var tweens = Tweens;
        var lying = Angles.Euler(90f, -180f, World.Random.Range(0, 360));
        m_renderer.DrawScale = 1f;
        tweens.Sequence()
            .Insert(0f, Node.TweenScale(1f, 0.5f).SetEase(Ease.Linear))
            .Insert(0f, Node.TweenJump(targetTransform.Position, 5f, 1, 0.5f).SetEase(Ease.Linear))
            .Insert(0f, Node.TweenRotation(lying, 0.5f).SetEase(Ease.Linear))
            .SetId(Node.InstanceId)
            .OnComplete(landOnFloor ??= () =>
            {
                m_auraParticle?.Play();
                state = EMissileState.READY_FOR_COLLECT;
            });
        UpdateColor(settings.MissileDefaultColor);
    }

    /// <summary>Explodes: leaves an explosion and its trail behind and destroys itself.</summary>
    public virtual void Kill()
    {
        exploded = true;
        var runtime = World;
        var settings = Match.Settings;
        if (IsAlive(relatedFloor)) relatedFloor.Explode(settings.MissileExplodeParticlePrefab, Node.Position);
        else runtime.Instantiate(settings.MissileExplodeParticlePrefab, Node.Position, Quaternion.Identity).Play();
        if (m_trailParticle is not null)
        {
            m_trailParticle.Node.SetParent(null, keepWorldPlacement: true);
            runtime.Destroy(m_trailParticle.Node, CommonTypes.DEFAULT_DESTROY_DELAY);
        }
        m_fireLoopAudio?.Stop();
        runtime.Destroy(Node);
    }

    /// <summary>
    /// The flight step: level flight at the move speed, turning part of the way onto the target each frame. Once
    /// the target is dead or gone the missile flies on in its last direction and bursts when that has lasted
    /// <see cref="CommonTypes.LOST_TARGET_FLIGHT"/> seconds, so it never circles a body.
    /// </summary>
    protected override void OnUpdate()
    {
        if (state != EMissileState.FIRED_UP) return;
        var settings = Match.Settings;
        float dt = World.Clock.DeltaTime;
        var up = Node.Up;
        var right = Node.Right;
        if (!IsAlive(targetStickman) || targetStickman.IsDeath())
        {
            lostTargetFor += dt;
            if (lostTargetFor >= CommonTypes.LOST_TARGET_FLIGHT)
            {
                Kill();
                return;
            }
            var ahead = new Vector3(up.X, 0f, up.Z);
            if (ahead.LengthSquared() > 1e-8f) Node.Position += Vector3.Normalize(ahead) * (settings.MissileMoveSpeed * dt);
            if (Node.Position.Y < FLIGHT_HEIGHT) Node.Position = Node.Position with { Y = FLIGHT_HEIGHT };
            return;
        }
        var target = targetStickman.m_hitRoot.Position;
        Node.Position += new Vector3((up.X * settings.MissileMoveSpeed + right.X) * dt, 0f, (up.Z * settings.MissileMoveSpeed + right.Z) * dt);
        if (Node.Position.Y < FLIGHT_HEIGHT) Node.Position = Node.Position with { Y = FLIGHT_HEIGHT };
        var p = Node.Position;
        var d = new Vector3(target.X - p.X, 0f, target.Z - p.Z);
        var toward = d.LengthSquared() < 1e-12f ? Quaternion.Identity : FromToRotation(Vector3.UnitY, Vector3.Normalize(d));
        var level = Angles.Euler(0f, Angles.ToEuler(Node.Rotation).Y, -90f);
        float f = Math.Clamp(settings.MissileRotateSpeed * dt, 0f, 1f);
        if (Quaternion.Dot(level, toward) < 0f) toward = Quaternion.Negate(toward);
        Node.Rotation = Quaternion.Normalize(Quaternion.Lerp(level, toward, f));
    }

    /// <summary>The shortest-arc rotation that turns unit vector <paramref name="from"/> onto unit vector <paramref name="to"/>.</summary>
    private static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(axis, 1f + dot));
    }

    public void OnTriggerEnter(Collider other)
    {
        if (state != EMissileState.FIRED_UP) return;
        var body = other.AttachedRigidbody;
        if (body?.GetComponent<MissileComponent>() is { } missile)
        {
            // Two missiles that meet both hear of it: the first explodes the pair and plays the one knock.
            if (missile.state != EMissileState.FIRED_UP || missile.exploded || exploded) return;
            PlayImpactSound(CommonTypes.SFX_DAMAGE_TO_WALL);
            missile.Kill();
            Kill();
        }
        else if (body?.GetComponent<StickmanComponent>() is { } stickman)
        {
            // Its thrower is flown through: a missile leaves from inside the body that threw it.
            if (stickman.IsDeath() || stickman == thrower) return;
            stickman.Damage(1);
            if (EventService.ListenerCount<MissileStruckEvent>() > 0) EventService.DispatchEvent(new MissileStruckEvent { Missile = this, Stickman = stickman });
            PlayImpactSound(CommonTypes.SFX_DAMAGE_TO_STICKMAN);
            Kill();
        }
        else if (other.Node.GetComponent<WallComponent>() is not null || other.Node.GetComponent<ObstacleComponent>() is not null)
        {
            PlayImpactSound(CommonTypes.SFX_DAMAGE_TO_WALL);
            Kill();
        }
    }

    /// <summary>One of the key's clips on the missile's own source, at the key's table level; it plays out after the missile is gone.</summary>
    private void PlayImpactSound(string key)
    {
        if (m_damageAudio is null) return;
        var sounds = SoundManager.Instance;
        m_damageAudio.Clip = sounds.GetRandomAudioClipByKey(key);
        sounds.SetPlayLevel(m_damageAudio, key);
        m_damageAudio.Play();
    }

    public void OnTriggerExit(Collider other) { }

    public EMissileState GetState() => state;
    public StickmanComponent? GetOwnerStickman() => ownerStickman;
    public StickmanComponent? GetTargetStickman() => targetStickman;

    /// <summary>The stickman that fired it, whom it never strikes.</summary>
    public StickmanComponent? GetThrower() => thrower;
    public SlotComponent? GetTargetSlot() => targetSlot;
    public FloorComponent? GetRelatedFloor() => relatedFloor;
}
