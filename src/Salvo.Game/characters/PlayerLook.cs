using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

/// <summary>
/// Dresses the player's stickman in the shop's looks it wears: the body's colour, a hat that follows the head
/// through every pose, and a trail of specks behind it. Applied when the level starts and whenever the worn
/// looks change.
/// </summary>
public class PlayerLook : Component
{
    /// <summary>The figure's renderer, whose node the hat's parts hang under.</summary>
    public Renderer m_body = null!;

    /// <summary>The body's colour without a bought one.</summary>
    public Color m_plainColor;

    public ParticleEffect? m_trail;

    /// <summary>Reads the worn looks from the level's profile when it starts; false where a scene sets them itself.</summary>
    public bool m_followProfile = true;

    private readonly List<(Renderer Part, Vector3 Offset)> hatParts = new();
    private readonly FigurePart[] pose = new FigurePart[StickmanPose.PartCount];

    /// <summary>The items worn now, by kind; none for the plain look.</summary>
    public ShopItem? Body { get; private set; }
    public ShopItem? Hat { get; private set; }
    public ShopItem? Trail { get; private set; }

    /// <summary>Adds a look to a stickman tree that is still being built: the trail at its feet and the look itself.</summary>
    public static PlayerLook Attach(StickmanComponent stickman, bool followProfile)
    {
        var trail = new Node("Trail") { LocalPosition = new Vector3(0f, 0.25f, 0f) };
        trail.SetParent(stickman.Node, keepWorldPlacement: false);
        var body = stickman.m_renderer!;
        return stickman.Node.AddComponent(new PlayerLook
        {
            m_body = body,
            m_plainColor = body.Material.Color,
            m_trail = trail.AddComponent(new ParticleEffect { Effect = EffectKind.Trail }),
            m_followProfile = followProfile,
        });
    }

    protected override void OnCreate() => EventService.AddListener<LookChangedEvent>(OnLookChanged);

    protected override void OnDestroyed() => EventService.RemoveListener<LookChangedEvent>(OnLookChanged);

    protected override void OnStart()
    {
        // The stored profile is the framework's, not the match's: the scene's game manager holds its controller.
        if (m_followProfile && GameManager.HasInstance) Apply(GameManager.Instance.GetPlayerController().GetPlayer());
    }

    private void OnLookChanged(LookChangedEvent e) => Apply(e.Player);

    public void Apply(Player player)
    {
        Body = player.EquippedOf(ELookKind.BODY);
        m_body.Material.Color = Body?.Color ?? m_plainColor;
        var hat = player.EquippedOf(ELookKind.HAT);
        if (hat != Hat)
        {
            foreach (var (part, _) in hatParts) World.Destroy(part.Node);
            hatParts.Clear();
            if (hat is not null)
                foreach (var (mesh, scale, offset, shade) in HatParts.Of(hat.Hat))
                {
                    var node = new Node("Hat") { LocalScale = scale };
                    var part = node.AddComponent(new Renderer { Mesh = mesh, Material = new Material("hat", Shade(hat.Color, shade)) });
                    node.SetParent(m_body.Node, keepWorldPlacement: false);
                    hatParts.Add((part, offset));
                }
            Hat = hat;
            FollowHead();
        }
        Trail = player.EquippedOf(ELookKind.TRAIL);
        if (m_trail is null) return;
        if (Trail is null) m_trail.Stop();
        else
        {
            m_trail.Color = Trail.Color;
            if (!m_trail.IsPlaying) m_trail.Play();
        }
    }

    protected override void OnLateUpdate() => FollowHead();

    /// <summary>Sets the hat's parts on the head as the figure is posed this frame: swaying, stunned or fallen.</summary>
    private void FollowHead()
    {
        if (hatParts.Count == 0) return;
        var figure = (m_body.Figure as StickmanAnimation)?.Pose ?? default;
        figure.Compute(pose);
        Matrix4x4.Decompose(pose[0].Local, out _, out var rotation, out var head);
        foreach (var (part, offset) in hatParts)
        {
            part.Node.LocalPosition = head + Vector3.Transform(offset, rotation);
            part.Node.LocalRotation = rotation;
        }
    }

    private static Color Shade(Color c, float by) => new(c.R * by, c.G * by, c.B * by, c.A);
}

/// <summary>The primitives of each hat shape: mesh, size, where it sits from the head's centre, and how much darker it is than the hat's colour.</summary>
public static class HatParts
{
    public static IEnumerable<(MeshKind Mesh, Vector3 Scale, Vector3 Offset, float Shade)> Of(HatShape shape) => shape switch
    {
        HatShape.CAP =>
        [
            (MeshKind.Sphere, new Vector3(0.44f, 0.22f, 0.44f), new Vector3(0f, 0.12f, 0f), 1f),
            (MeshKind.Cylinder, new Vector3(0.34f, 0.03f, 0.34f), new Vector3(0f, 0.1f, 0.17f), 0.75f),
        ],
        HatShape.TOP_HAT =>
        [
            (MeshKind.Cylinder, new Vector3(0.52f, 0.03f, 0.52f), new Vector3(0f, 0.14f, 0f), 1f),
            (MeshKind.Cylinder, new Vector3(0.32f, 0.36f, 0.32f), new Vector3(0f, 0.15f, 0f), 1f),
        ],
        HatShape.CROWN => [(MeshKind.Cylinder, new Vector3(0.38f, 0.14f, 0.38f), new Vector3(0f, 0.12f, 0f), 1f)],
        HatShape.HALO => [(MeshKind.Ring, new Vector3(0.46f, 0.03f, 0.46f), new Vector3(0f, 0.36f, 0f), 1f)],
        _ => [],
    };
}
