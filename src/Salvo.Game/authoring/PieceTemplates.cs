/*
 * Wraps small node trees in named templates whose factory lambdas assemble the nodes only when a
 * template is built. StandardRegistry.Create registers the templates, and other code such as the
 * showcase scene then looks them up by name and calls Build. A factory makes the nodes, hangs
 * children under the root, and returns the component callers work with, reaching the rest through
 * its Node or the references it holds. The flight sound is the one piece prepared ahead and shared
 * between missiles.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Audio.Synthesis;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Navigation;
using Salvo.Engine.Physics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace KESTREL;

/// <summary>Builds the small templates: carry slots, throw points, missiles, pick-ups, labels and effects.</summary>
public static class PieceTemplates
{
    public static Template<SlotComponent> Slot() => new("slot", () =>
    {
        var node = new Node("Slot");
        var root = new Node("Slot Root");
        // With keepWorldPlacement false the child keeps its local placement, so it sits relative
        // to the parent it joins.
        root.SetParent(node, keepWorldPlacement: false);
        return node.AddComponent(new SlotComponent { m_root = root });
    });

    /// <summary>
    /// A bare node with no component to hand back, hence a NodeTemplate rather than a Template of
    /// some component.
    /// </summary>
    public static NodeTemplate ThrowPoint() => new("throw_point", () => new Node("Throw Point"));

    /// <summary>Width of the shadow disc under a missile.</summary>
    public const float MissileShadowSize = 0.5f;

    /// <summary>
    /// Rendered once, when the class is initialised; missiles share this clip instead of
    /// synthesising it again on each build.
    /// </summary>
    private static readonly AudioClip FlightClip = Synthesizer.Render(SoundRecipes.MissileFlight());

    public static Template<MissileComponent> Missile() => new("missile", () =>
    {
        var root = new Node("Missile") { Tag = CommonTypes.TAG_MISSILE, LocalScale = new Vector3(0.6f) };
        root.AddComponent(new Rigidbody());
        root.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        var renderer = root.AddComponent(new Renderer { Mesh = MeshKind.Sphere, Material = new Material("missile", new Color(0.91f, 0.91f, 0.91f)), ShadowSize = MissileShadowSize });
        var aura = new Node("Aura");
        aura.SetParent(root, keepWorldPlacement: false);
        // Neither this effect nor the trail sets PlayOnCreate, so whoever builds a missile decides
        // when they show; the showcase switches the aura on itself.
        var auraEffect = aura.AddComponent(new ParticleEffect { Effect = EffectKind.Aura, Color = new Color(1f, 1f, 0.8f) });
        var trail = new Node("Trail");
        trail.SetParent(root, keepWorldPlacement: false);
        var trailEffect = trail.AddComponent(new ParticleEffect { Effect = EffectKind.Trail, Color = new Color(1f, 0.85f, 0.5f) });
        var damageAudio = root.AddComponent(new AudioSource { Volume = 0.8f, Spatial = true });
        var flightAudio = root.AddComponent(new AudioSource { Clip = FlightClip, Loop = true, Volume = 0.12f, Spatial = true });
        // Added last because its initialiser takes references to the parts made above.
        return root.AddComponent(new MissileComponent
        {
            m_renderer = renderer, m_auraParticle = auraEffect, m_trailParticle = trailEffect, m_damageAudio = damageAudio, m_fireLoopAudio = flightAudio,
        });
    });

    /// <summary>
    /// The name serves twice, as the template's key and as the material's name, while the type
    /// picks the icon and what m_type reports. A type that IconOf doesn't list gets an icon node
    /// with a null Icon.
    /// </summary>
    public static Template<UpgradeComponent> Upgrade(string name, EUpgradeType type, Color color) => new(name, () =>
    {
        var root = new Node($"Upgrade ({type})") { Tag = CommonTypes.TAG_UPGRADE };
        root.AddComponent(new Rigidbody());
        root.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true, Center = new Vector3(0f, 0.5f, 0f) });
        var look = new Node("Look") { LocalPosition = new Vector3(0f, 0.5f, 0f), LocalScale = new Vector3(0.6f) };
        look.SetParent(root, keepWorldPlacement: false);
        look.AddComponent(new Renderer { Mesh = MeshKind.Box, Material = new Material(name, color) });
        // What the pick-up gives, drawn over the cube; it grows in and out with it.
        var icon = new Node("Icon") { LocalPosition = new Vector3(0f, UpgradeIconHeight, 0f) };
        // Parented to the root and not to the look, so the cube's 0.6 scale doesn't shrink the
        // icon or its height.
        icon.SetParent(root, keepWorldPlacement: false);
        icon.AddComponent(new Image { Shape = ImageShape.Icon, Icon = IconOf(type), Color = Color.White });
        return root.AddComponent(new UpgradeComponent { m_type = type });
    });

    /// <summary>How high over a pick-up's feet its icon floats: just above the cube.</summary>
    public const float UpgradeIconHeight = 1.35f;

    /// <summary>A heart for health, a shield for the shield, a crosshair for the sniper mode.</summary>
    public static VectorIcon? IconOf(EUpgradeType type) => type switch
    {
        EUpgradeType.HEALTH => GameIcons.Heart,
        EUpgradeType.SHIELD => GameIcons.Shield,
        EUpgradeType.SNIPER => GameIcons.Crosshair,
        _ => null,
    };

    /// <summary>
    /// Its lift of 38 pixels puts the text between a figure's name, at 17, and the "FULL" label, at
    /// 60.
    /// </summary>
    public static Template<Label> FloatingText() => new("floating_text", () =>
    {
        var node = new Node("Floating Text");
        node.AddComponent(new FaceToCamera());
        return node.AddComponent(new Label { Text = "+1", FontSize = 28f, Color = new Color(1f, 0.9f, 0.3f), ScreenLift = StickmanTemplates.FloatingTextLift });
    });

    /// <summary>
    /// PlayOnCreate starts the burst without a call to Play, so building it and placing it in a
    /// scene is enough.
    /// </summary>
    public static Template<ParticleEffect> Explosion() => new("missile_explosion", () =>
        new Node("Explosion").AddComponent(new ParticleEffect { Effect = EffectKind.Explosion, PlayOnCreate = true }));
}
