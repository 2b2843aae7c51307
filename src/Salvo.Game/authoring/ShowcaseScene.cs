/*
 * Lays out a fixed display scene: a small level, four posed figures, a dressed shopper, effects,
 * missiles, pick-ups, and a still camera under a day sky. Definition wraps the private Build,
 * which takes materials and templates from the registry by name, so those names must be registered
 * before the scene is built. Three small components finish the work once the scene runs:
 * EffectLooper repeats the explosion, StoredLook dresses the shopper from the player record, and
 * SkySetter hands the sky to the world.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>A scene with one of every drawn piece, for looking at the renderers and for the window test.</summary>
public static class ShowcaseScene
{
    public const string Name = "showcase";

    /// <summary>
    /// The registry is captured here but read only when the scene is built.
    /// </summary>
    public static SceneDefinition Definition(ContentRegistry registry) => new(Name, builder => Build(builder, registry));

    private static void Build(SceneBuilder builder, ContentRegistry registry)
    {
        // The floor's top face is centred on the origin, so pieces at y 0 stand on it. It spans x
        // -10 to 10 and z -8 to 8; the wall, 0.5 deep at z 7.75, covers z 7.5 to 8 and ends flush
        // with the far edge. Both spawn amounts are 0.
        var layout = new LevelLayout(
            new[] { new FloorData(Vector3.Zero, new Vector3(20f, 1f, 16f), new Color(0.55f, 0.76f, 0.48f), 0, 0, 1) },
            new[] { new BoxData(new Vector3(0f, 0f, 7.75f), new Vector3(20f, 1.2f, 0.5f), 0f) },
            new[]
            {
                new ObstacleData(new Vector3(-6f, 0f, 3f), new Vector3(1.5f, 1.2f, 1.5f), 45f, null),
                new ObstacleData(new Vector3(6f, 0f, 3f), new Vector3(3f, 0.5f, 0.5f), 0f, new MotionData(MotionKind.Spin, default, 1f, 90f)),
            },
            new[] { new PortalData(new Vector3(-7f, 0f, -5f), new Vector3(7f, 0f, -5f)) });
        var level = LayoutBuilder.Template("showcase layout", layout).Build();
        builder.Add(level.Node);

        var materials = registry.Materials;
        // The fallen figure faces sideways: falling onto its back away from the camera, it would look upright from above.
        var poses = new (string name, Vector3 at, float facing, string material, Action<Animator> pose)[]
        {
            ("Runner", new Vector3(-3f, 0f, 0f), 180f, "stickman_red", a => a.SetFloat(CommonTypes.ANIMATOR_SPEED, 1f)),
            ("Dizzy", new Vector3(-1f, 0f, 0f), 180f, "stickman_blue", a => a.SetBool(CommonTypes.ANIMATOR_IS_STUN, true)),
            ("Jumper", new Vector3(1f, 0.8f, 0f), 180f, "stickman_cyan", a => a.SetBool(CommonTypes.ANIMATOR_IS_FALLING, true)),
            ("Fallen", new Vector3(3.5f, 0f, 0f), 90f, "stickman_orchid", a => a.SetTrigger(CommonTypes.ANIMATOR_DEATH)),
        };
        // Keyed by the names in the table above; the lookups of "Runner" and "Dizzy" below throw
        // if those names change.
        var figures = new Dictionary<string, Node>();
        foreach (var (name, at, facing, material, pose) in poses)
        {
            // A plain StickmanComponent is not a PlayerComponent, so Build gives these figures the
            // rival's markers and no landing bubble.
            var stickman = StickmanTemplates.Build(name, new StickmanComponent(), materials[material]);
            stickman.Node.LocalPosition = at;
            // Figures face along +z when unturned, and the camera sits on the -z side, so 180
            // degrees turns them towards it.
            stickman.Node.LocalEulerAngles = new Vector3(0f, facing, 0f);
            if (stickman.m_nameLabel is { } label) label.Text = name;
            pose(stickman.Node.GetComponent<Animator>()!);
            builder.Add(stickman.Node);
            figures[name] = stickman.Node;
        }

        // The player's figure in the look it wears; with none bought yet, in a sample of the shop's, so the pieces show.
        var shopper = StickmanTemplates.Build("Shopper", new StickmanComponent(), materials["stickman_player"]);
        shopper.Node.LocalPosition = new Vector3(0f, 0f, -1.2f);
        shopper.Node.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        if (shopper.m_nameLabel is { } shopperLabel) shopperLabel.Text = "Me";
        // The look is only attached here; StoredLook, added just below, applies the pieces when it
        // starts.
        var look = PlayerLook.Attach(shopper, followProfile: false);
        builder.Add(shopper.Node);
        builder.Add(new Node("Shopper Look")).AddComponent(new StoredLook { m_look = look });

        // The world-space pieces a stickman wears: health bar, targeting ring, shield; and a missile's effects.
        var runner = figures["Runner"];
        // The null-forgiving marks rest on StickmanTemplates.Build, which fills in the health bar
        // and area image for any stickman.
        var runnerBar = runner.GetComponent<StickmanComponent>()!.m_healthFillImage!;
        runnerBar.FillAmount = 0.66f;
        runnerBar.Color = new Color(0.98f, 0.78f, 0.31f);
        // The area node's scale is the targeting radius: 3 here, times the ring child's own scale
        // of 2, draws a ring 6 units across.
        runner.GetComponent<StickmanComponent>()!.m_areaImage!.Node.LocalScale = new Vector3(3f);
        var dizzy = figures["Dizzy"];
        var shield = new Node("Shield") { LocalPosition = new Vector3(0f, 1f, 0f) };
        shield.SetParent(dizzy, keepWorldPlacement: false);
        // A separate bubble that plays by itself, since the one Build puts on the figure doesn't
        // set PlayOnCreate.
        shield.AddComponent(new ParticleEffect { Effect = EffectKind.Bubble, Color = StickmanTemplates.ShieldColor, Size = StickmanTemplates.ShieldSize, PlayOnCreate = true });
        var burst = new Node("Explosion") { LocalPosition = new Vector3(5f, 0.5f, -5f) };
        burst.AddComponent(new ParticleEffect { Effect = EffectKind.Explosion, Color = new Color(1f, 0.6f, 0.2f) });
        // The burst has no PlayOnCreate; the looper's first update starts it.
        burst.AddComponent(new EffectLooper { Period = 0.7f });
        builder.Add(burst);

        var colors = new[] { "stickman_red", "stickman_blue", "stickman_green", "stickman_cyan", "stickman_orange" };
        for (int i = 0; i < colors.Length; i++)
        {
            var missile = registry.MissileTemplates["missile"].Build();
            // Five missiles in a row at x -4, -2, 0, 2 and 4, in front of the figures.
            missile.Node.LocalPosition = new Vector3(-4f + i * 2f, 0.3f, -3f);
            missile.m_auraParticle!.PlayOnCreate = true;
            // Cloned so that a change to this missile's material doesn't reach the registry's
            // entry.
            missile.Node.GetComponent<Renderer>()!.Material = materials[colors[i]].Clone();
            builder.Add(missile.Node);
        }
        var upgrades = new[] { "upgrade_health", "upgrade_shield", "upgrade_sniper" };
        for (int i = 0; i < upgrades.Length; i++)
        {
            var upgrade = registry.UpgradeTemplates[upgrades[i]].Build();
            // The three pick-ups stand at x -2, 0 and 2, between the obstacles at x -6 and 6.
            upgrade.Node.LocalPosition = new Vector3(-2f + i * 2f, 0f, 3f);
            builder.Add(upgrade.Node);
        }

        var cameraNode = new Node("Main Camera");
        var camera = cameraNode.AddComponent(new Camera { FieldOfView = 60f });
        builder.Add(cameraNode);
        // The rig follows this fixed node instead of a figure, which keeps the view still.
        var anchor = new Node("Camera Target") { LocalPosition = new Vector3(0f, 0f, -1f) };
        builder.Add(anchor);
        builder.Add(new Node("Camera Rig")).AddComponent(new CameraRig { Camera = camera, Follow = anchor, Offset = new Vector3(0f, 11f, -10f), Damping = 0f });
        builder.Add(new Node("Sky")).AddComponent(new SkySetter { Sky = materials["sky_day"] });
    }
}

/// <summary>Replays the effect on its node every <see cref="Period"/> seconds.</summary>
public sealed class EffectLooper : Component
{
    public float Period = 1f;
    /// <summary>
    /// Seconds left until the next replay; it starts at 0, so the first update plays at once.
    /// </summary>
    private float next;

    protected override void OnUpdate()
    {
        // The countdown restarts from the full Period and drops any overshoot, so replays fall on
        // frames and never come sooner than Period. With Period 0.7 and frames of 0.5 s it goes
        // 0.7, 0.2, -0.3 and plays after 1.0 s.
        next -= World.Clock.DeltaTime;
        if (next > 0f) return;
        next = Period;
        GetComponent<ParticleEffect>()?.Play();
    }
}

/// <summary>Dresses a figure in the look stored in the player record, or in a sample of the shop's when none is worn.</summary>
public sealed class StoredLook : Component
{
    /// <summary>
    /// Must be set before the component starts; when null, OnStart does nothing.
    /// </summary>
    public PlayerLook? m_look;

    protected override void OnStart()
    {
        if (m_look is null) return;
        var player = DataService.LoadObjectWithKey<Player>(CommonTypes.PLAYER_DATA_KEY);
        // The pattern also catches a null list. The sample owns the pieces it wears and replaces
        // only the local variable; nothing is saved here.
        if (player.Equipped is not { Count: > 0 }) player = new Player { Owned = ["body_navy", "hat_top", "trail_sparks"], Equipped = ["body_navy", "hat_top", "trail_sparks"] };
        m_look.Apply(player);
    }
}

/// <summary>Sets the scene's sky when it goes live.</summary>
public sealed class SkySetter : Component
{
    /// <summary>
    /// Set it in the initialiser, as OnCreate reads it once; a later change here doesn't reach the
    /// world.
    /// </summary>
    public Material? Sky;
    protected override void OnCreate() => World.Sky = Sky;
}
