using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Navigation;
using Salvo.Engine.Physics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace KESTREL;

/// <summary>Builds stickman trees: the player placed in a level scene and the AI templates.</summary>
public static class StickmanTemplates
{
    public const float BodyRadius = 0.45f;
    public const float BodyHeight = 1.8f;

    /// <summary>The health bar's height over the feet; the name and the player's floating texts are drawn above it.</summary>
    public const float BarHeight = BodyHeight + 1f;

    /// <summary>Screen pixels (of the 720-line reference) from the bar's centre to the name's, to where the floating "+1" texts start, and to "FULL"</summary>
    public const float NameLift = 17f, FloatingTextLift = 38f, FullLift = 60f;

    /// <summary>Width of the shadow disc under a stickman.</summary>
    public const float ShadowSize = 0.9f;

    /// <summary>Diameter and colour of the ring at the player's feet.</summary>
    public const float MarkerSize = 1.5f;
    /// <summary>The top of the screen that the interface covers: a rival there is pointed at from below it.</summary>
    public const float EdgeArrowTopInset = 0.1f;

    public static readonly Color MarkerColor = new(1f, 0.92f, 0.35f, 0.95f);

    /// <summary>The ring round the feet of the rival the player is firing at.</summary>
    public const float LockSize = 1.7f;
    public static readonly Color LockColor = new(1f, 0.3f, 0.2f, 0.95f);

    /// <summary>The "!" over a rival aiming at the player, pixels above its bar (over its name).</summary>
    public const float WarningLift = 38f;
    public static readonly Color WarningColor = new(1f, 0.32f, 0.25f);
    /// <summary>The see-through bubble round a shielded stickman.</summary>
    public const float ShieldSize = 2.2f;
    public static readonly Color ShieldColor = new(0.4f, 0.75f, 1f, 0.3f);
    /// <summary>The bubble of a portal landing's protection: warm, where the shield is blue.</summary>
    public const float LandingBubbleSize = 2.3f;
    public static readonly Color LandingBubbleColor = new(1f, 0.95f, 0.6f, LandingBubble.MAX_ALPHA);

    /// <summary>The root carries the character, a kinematic body and its hit volume; children carry its looks.</summary>
    public static T Build<T>(string name, T stickman, Material material, FigureBuild build = FigureBuild.Standard) where T : StickmanComponent
    {
        var root = new Node(name) { Tag = CommonTypes.TAG_STICKMAN, Layer = GameLayers.STICKMAN_LAYER };
        root.AddComponent(new Rigidbody());
        var animator = root.AddComponent(StickmanAnimation.CreateAnimator());
        stickman.m_animator = animator;
        root.AddComponent(new CapsuleCollider { Radius = BodyRadius, Height = BodyHeight, Center = new Vector3(0f, BodyHeight / 2f, 0f), IsTrigger = true });
        var body = new Node("Body");
        body.SetParent(root, keepWorldPlacement: false);
        stickman.m_renderer = body.AddComponent(new Renderer { Material = material.Clone(), Figure = new StickmanAnimation(animator) { Build = build }, ShadowSize = ShadowSize });
        var hitRoot = new Node("Hit Root") { LocalPosition = new Vector3(0f, BodyHeight * 0.6f, 0f) };
        hitRoot.SetParent(root, keepWorldPlacement: false);
        stickman.m_hitRoot = hitRoot;
        var shield = new Node("Shield") { LocalPosition = new Vector3(0f, BodyHeight * 0.5f, 0f) };
        shield.SetParent(root, keepWorldPlacement: false);
        stickman.m_shieldParticle = shield.AddComponent(new ParticleEffect { Effect = EffectKind.Bubble, Color = ShieldColor, Size = ShieldSize });
        // Slots stack up behind the back; throw points ring the feet; missiles leave from the chest.
        var ammo = new Node("Ammo Slots") { LocalPosition = new Vector3(0f, 0.6f, -0.8f) };
        ammo.SetParent(root, keepWorldPlacement: false);
        stickman.m_ammoSlotsRoot = ammo;
        var throws = new Node("Throw Slots");
        throws.SetParent(root, keepWorldPlacement: false);
        stickman.m_throwSlotsRoot = throws;
        var fire = new Node("Fire Slot") { LocalPosition = new Vector3(0.4f, 1.2f, 0.6f) };
        fire.SetParent(root, keepWorldPlacement: false);
        stickman.m_fireSlotRoot = fire;
        stickman.m_fireParticle = fire.AddComponent(new ParticleEffect { Effect = EffectKind.Fire, Color = new Color(1f, 0.9f, 0.5f) });
        // The targeting area: the node is scaled to the radius, the ring under it to twice that (a diameter).
        var area = new Node("Targeting Area") { LocalPosition = new Vector3(0f, 0.02f, 0f) };
        area.SetParent(root, keepWorldPlacement: false);
        var ring = new Node("Ring") { LocalScale = new Vector3(2f, 1f, 2f) };
        ring.SetParent(area, keepWorldPlacement: false);
        var disc = ring.AddComponent(new Image { Shape = ImageShape.Disc, Color = new Color(1f, 1f, 1f, 0.35f) });
        stickman.m_areaImage = area.AddComponent(new Image { Shape = ImageShape.Rect, Color = Color.Clear });
        var markers = new StickmanMarkers { m_stickman = stickman, m_disc = disc };
        if (stickman is PlayerComponent)
        {
            // A bright ring at the player's feet finds it on any floor, the darkest themes included.
            var marker = new Node("Marker") { LocalPosition = new Vector3(0f, 0.03f, 0f), LocalScale = new Vector3(MarkerSize, 1f, MarkerSize) };
            marker.SetParent(root, keepWorldPlacement: false);
            markers.m_marker = marker.AddComponent(new Image { Shape = ImageShape.Ring, Color = MarkerColor });
            var bubble = new Node("Landing Bubble") { LocalPosition = new Vector3(0f, BodyHeight * 0.5f, 0f), LocalScale = new Vector3(LandingBubbleSize) };
            bubble.SetParent(root, keepWorldPlacement: false);
            var look = bubble.AddComponent(new Renderer { Mesh = MeshKind.Sphere, Material = new Material("landing_bubble", LandingBubbleColor), Visible = false });
            root.AddComponent(new LandingBubble { m_stickman = stickman, m_renderer = look });
        }
        else
        {
            markers.m_edgeArrow = hitRoot.AddComponent(new EdgeArrow { TopInset = EdgeArrowTopInset });
            var lockNode = new Node("Lock") { LocalPosition = new Vector3(0f, 0.04f, 0f), LocalScale = new Vector3(LockSize, 1f, LockSize) };
            lockNode.SetParent(root, keepWorldPlacement: false);
            markers.m_lock = lockNode.AddComponent(new Image { Shape = ImageShape.Ring, Color = LockColor, Enabled = false });
            // Above the rival's name: it is aiming at the player.
            var warning = new Node("Warning") { LocalPosition = new Vector3(0f, BarHeight, 0f) };
            warning.SetParent(root, keepWorldPlacement: false);
            markers.m_warning = warning.AddComponent(new Label { Text = "!", FontSize = 30f, Color = WarningColor, ScreenLift = WarningLift, Enabled = false });
        }
        root.AddComponent(markers);
        // The labels over a figure move together on the screen; the player's are placed first and none covers the player.
        root.AddComponent(new LabelGroup { Priority = stickman is PlayerComponent ? 1 : 0, KeepClear = stickman is PlayerComponent, FigureHeight = BodyHeight, FigureWidth = BodyRadius * 2f });
        stickman.m_feedback = root.AddComponent(new StickmanFeedback { m_stickman = stickman });
        var health = new Node("Health Panel") { LocalPosition = new Vector3(0f, BarHeight, 0f) };
        health.SetParent(root, keepWorldPlacement: false);
        stickman.m_healthPanel = health;
        stickman.m_healthFillImage = health.AddComponent(new Image { Shape = ImageShape.Bar, FillAmount = 1f, Color = new Color(0.26f, 0.67f, 0.55f) });
        // The name sits just above the bar on the screen, whatever the distance, so neither covers the other.
        var label = new Node("Name") { LocalPosition = health.LocalPosition };
        label.SetParent(root, keepWorldPlacement: false);
        // A rival's name gives way to its bar where there is no room for both; the player's always shows.
        stickman.m_nameLabel = label.AddComponent(new Label { FontSize = 20f, ScreenLift = NameLift, Optional = stickman is not PlayerComponent });
        label.AddComponent(new FaceToCamera());
        root.AddComponent(stickman);
        return stickman;
    }

    /// <summary>A rival of <paramref name="kind"/>; it takes its body colour by spawn index when initialised.</summary>
    public static Template<AIComponent> AI(RivalKind kind, Material look) => new(kind.Name, () =>
    {
        var ai = Build($"AI ({kind.Name})", new AIComponent { m_kind = kind }, look, kind.Build);
        ai.m_targetingAreaSize = kind.TargetingAreaSize;
        ai.m_slotCount = kind.SlotCount;
        ai.m_navMeshAgent = ai.Node.AddComponent(new NavAgent { Speed = kind.Speed, Acceleration = kind.Acceleration, AngularSpeed = 540f, StoppingDistance = 0.2f, Radius = BodyRadius });
        return ai;
    });
}
