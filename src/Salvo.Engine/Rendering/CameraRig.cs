using System.Numerics;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Rendering;

/// <summary>
/// Places the scene camera in the late phase and owns the lens field of view, which it hands to the camera.
/// It looks at the followed node (or at the <see cref="Anchor"/> the game gives) from <see cref="Offset"/>,
/// easing after it with exponential damping, and jumps straight there the first time. Whatever the easing,
/// the followed node and every point asked for with <see cref="KeepInView"/> this frame are inside the screen's
/// insets (with <see cref="HeadRoom"/> above them): the view slides as little as that takes, and steps back
/// only when sliding cannot show them all, never so far that a figure of <see cref="FigureHeight"/> takes less
/// than <see cref="MinFigureFraction"/> of the screen's height at the <see cref="FramingFieldOfView"/>. On a device whose haptics are
/// <see cref="CameraShakeHaptics"/> it answers each haptic with a short shake of the camera, which never moves
/// the rig's own resting place.
/// </summary>
public sealed class CameraRig : Component
{
    private const int MaxKept = 8;

    private Vector3 rest;
    private CameraShake shake;
    private CameraShakeHaptics? haptics;

    public Camera? Camera { get; set; }
    public Node? Follow { get; set; }

    /// <summary>Where the camera sits from its target: the viewing direction and the distance it rests at.</summary>
    public Vector3 Offset { get; set; } = new(0f, 14f, -11f);

    /// <summary>How quickly the rig catches up; higher is stiffer. 0 snaps.</summary>
    public float Damping { get; set; } = 6f;

    /// <summary>The lens field of view in degrees (vertical).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The point the view eases towards instead of the followed node; null follows the node itself.</summary>
    public Vector3? Anchor { get; set; }

    /// <summary>The point held in view before all others instead of the followed node (a landing spot); null holds the node.</summary>
    public Vector3? Focus { get; set; }

    /// <summary>How high above each point kept in view its figure and labels reach, kept in view as well.</summary>
    public float HeadRoom { get; set; } = 3f;

    /// <summary>Fractions of the screen kept clear at the sides and bottom, and at the top (where the interface sits).</summary>
    public float EdgeInset { get; set; } = 0.03f;
    public float TopInset { get; set; } = 0.12f;

    /// <summary>The band of the screen's height (from the bottom) the followed node's feet and head room are held in.</summary>
    public float FollowBottom { get; set; }
    public float FollowTop { get; set; } = 1f;

    /// <summary>The height of a figure, and the least fraction of the screen's height it takes at the look target (0: no limit).</summary>
    public float FigureHeight { get; set; } = 1.8f;
    public float MinFigureFraction { get; set; }

    private readonly Vector3[] kept = new Vector3[MaxKept + 1];
    private int keptCount;
    private bool placed;
    private Vector3 lookAt;
    private float distance;

    /// <summary>The framing for the screen and the lens as they are now.</summary>
    public CameraFraming Framing
    {
        get
        {
            var screen = World.ScreenSize;
            float aspect = screen.Y > 0f ? screen.X / screen.Y : 16f / 9f;
            return new CameraFraming(Offset, FieldOfView, aspect, HeadRoom, EdgeInset, TopInset, FollowBottom, FollowTop);
        }
    }

    /// <summary>
    /// The lens the least figure size is measured at: a lens widened past it (the sniper's) shows more round the
    /// player, its figures smaller, instead of moving the camera in.
    /// </summary>
    public float FramingFieldOfView { get; set; } = 60f;

    /// <summary>The nearest and farthest distances the camera stands at, from the offset and the least figure size at the framing lens.</summary>
    public (float near, float far) DistanceRange
    {
        get
        {
            float far = MinFigureFraction > 0f
                ? (Framing with { FieldOfView = MathF.Min(FieldOfView, FramingFieldOfView) }).FarthestFor(FigureHeight, MinFigureFraction)
                : float.PositiveInfinity;
            return (MathF.Min(Offset.Length(), far), far);
        }
    }

    /// <summary>
    /// Keeps <paramref name="point"/> (the feet of a figure) in view in the next late step; up to eight points a
    /// frame, the most wanted first: when they cannot all be shown, the last asked for are let go first.
    /// </summary>
    public void KeepInView(Vector3 point)
    {
        if (keptCount < MaxKept) kept[1 + keptCount++] = point;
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

    /// <summary>Asked, at the start of every late step, where to look and what to keep in view this frame.</summary>
    public ICameraDirector? Director { get; set; }

    protected override void OnLateUpdate()
    {
        Director?.Direct(this);
        Step(World.Clock.DeltaTime);
        keptCount = 0;
        if (shake.IsShaking) ApplyShake(shake.Advance(World.Clock.UnscaledDeltaTime));
        if (Camera is not null) Camera.FieldOfView = FieldOfView;
    }

    private void Step(float dt)
    {
        if (!EngineObject.IsAlive(Follow)) return;
        var framing = Framing;
        var (near, far) = DistanceRange;
        var wanted = Anchor ?? Follow.Position;
        if (!placed || Damping <= 0f)
        {
            lookAt = wanted;
            distance = near;
            placed = true;
        }
        else
        {
            float k = 1f - MathF.Exp(-Damping * dt);
            lookAt = Vector3.Lerp(lookAt, wanted, k);
            distance += (near - distance) * k;
        }
        // The easing may lag; what must be seen is seen this frame.
        kept[0] = Focus ?? Follow.Position;
        (lookAt, distance) = framing.Fit(kept.AsSpan(0, keptCount + 1), lookAt, Math.Clamp(distance, near, far), far);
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
