using System.Numerics;

namespace Salvo.Engine;

/// <summary>
/// Places the scene camera in the late phase and owns the lens field of view, which it hands to the camera.
/// With an <see cref="Area"/> it frames that ground area whole (plus <see cref="Margin"/>, fitted to the
/// screen's aspect ratio), looking along <see cref="Offset"/>, and leans towards the followed node as far as
/// the area stays in view; without one it follows the node from <see cref="Offset"/>. Either way it eases
/// after the target with exponential damping, and jumps straight there the first time. On a device whose
/// haptics are <see cref="CameraShakeHaptics"/> it answers each haptic with a short shake of the camera, which
/// never moves the rig's own resting place.
/// </summary>
public sealed class CameraRig : Component
{
    private Vector3 rest;
    private CameraShake shake;
    private CameraShakeHaptics? haptics;

    public Camera? Camera { get; set; }
    public Node? Follow { get; set; }

    /// <summary>Where the camera sits from its target; with an area, only its direction counts.</summary>
    public Vector3 Offset { get; set; } = new(0f, 14f, -11f);

    /// <summary>How quickly the rig catches up; higher is stiffer. 0 snaps.</summary>
    public float Damping { get; set; } = 6f;

    /// <summary>The lens field of view in degrees (vertical).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The ground area to keep in view, or null to follow from the offset alone. The first area is jumped to.</summary>
    public GroundArea? Area
    {
        get => area;
        set
        {
            if (area is null && value is not null) placed = false;
            area = value;
        }
    }

    /// <summary>World units of ground kept in view round the area; also how far the view may lean towards the followed node.</summary>
    public float Margin { get; set; } = 1.5f;

    /// <summary>The farthest the view leans from the area's centre towards the followed node, in world units per axis.</summary>
    public float MaxLean { get; set; } = 3f;

    /// <summary>How high above the area figures and their labels reach, kept in view as well.</summary>
    public float HeadRoom { get; set; } = 3f;

    /// <summary>Fractions of the screen kept clear at the sides and bottom, and at the top (where the interface sits).</summary>
    public float EdgeInset { get; set; } = 0.03f;
    public float TopInset { get; set; } = 0.12f;

    /// <summary>
    /// The field of view the area is fitted at: a lens widened past it (the sniper's) shows more round the
    /// area instead of moving the camera in.
    /// </summary>
    public float FramingFieldOfView { get; set; } = 60f;

    private GroundArea? area;
    private bool placed;
    // The fit changes only with the area, the screen's shape or the rig's settings: worked out again only then.
    private (GroundArea area, CameraFraming framing, float margin, float distance)? fitted;
    private Vector3 lookAt;
    private float distance;

    /// <summary>The framing for the screen as it is now.</summary>
    public CameraFraming Framing
    {
        get
        {
            var screen = World.ScreenSize;
            float aspect = screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;
            return new CameraFraming(Offset, FramingFieldOfView, aspect, HeadRoom, EdgeInset, TopInset);
        }
    }

    protected override void OnCreate()
    {
        rest = Node.Position;
        haptics = World.Haptics as CameraShakeHaptics;
        if (haptics is not null) haptics.Requested += Shake;
    }

    protected override void OnDestroyed()
    {
        if (haptics is not null) haptics.Requested -= Shake;
    }

    protected override void OnStart() => Snap();

    /// <summary>Shakes the camera as a haptic of <paramref name="kind"/> would be felt.</summary>
    public void Shake(HapticKind kind) => shake.Start(kind);

    public bool IsShaking => shake.IsShaking;

    /// <summary>Jumps straight to where the rig is heading.</summary>
    public void Snap()
    {
        placed = false;
        Step(0f);
    }

    protected override void OnLateUpdate()
    {
        Step(World.Clock.DeltaTime);
        if (shake.IsShaking) ApplyShake(shake.Advance(World.Clock.UnscaledDeltaTime));
        if (Camera is not null) Camera.FieldOfView = FieldOfView;
    }

    private void Step(float dt)
    {
        if (!EngineObject.IsAlive(Follow)) return;
        Vector3 target;
        float wanted;
        if (area is { } framed)
        {
            var framing = Framing;
            if (fitted is not { } fit || fit.area != framed || fit.framing != framing || fit.margin != Margin)
                fitted = fit = (framed, framing, Margin, framing.FitDistance(framed.Expanded(Margin)));
            wanted = fit.distance;
            var centre = framed.Centre;
            var lean = Vector3.Clamp(Follow.Position - centre, new Vector3(-MaxLean), new Vector3(MaxLean));
            target = framing.Follow(framed, wanted, centre + lean with { Y = 0f });
        }
        else
        {
            wanted = Offset.Length();
            target = Follow.Position;
        }
        if (!placed || Damping <= 0f)
        {
            lookAt = target;
            distance = wanted;
            placed = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-Damping * dt);
            lookAt = Vector3.Lerp(lookAt, target, k);
            distance += (wanted - distance) * k;
        }
        Place(lookAt + Vector3.Normalize(Offset) * distance, lookAt);
    }

    private void Place(Vector3 position, Vector3 target)
    {
        rest = position;
        Node.Position = position;
        Node.Rotation = Angles.LookRotation(target - position, Vector3.UnitY);
        if (Camera is not null && Camera.Node != Node)
        {
            Camera.Node.Position = position;
            Camera.Node.Rotation = Node.Rotation;
        }
    }

    private void ApplyShake(Vector2 offset)
    {
        var camera = Camera is not null ? Camera.Node : Node;
        // The view's height where the camera looks: the shake moves the picture by the same pixels at any distance.
        float viewHeight = 2f * distance * MathF.Tan(FieldOfView * 0.5f * Angles.Deg2Rad);
        offset *= viewHeight;
        camera.Position = rest + Node.Right * offset.X + Node.Up * offset.Y;
    }
}
