using System.Numerics;

namespace Salvo.Engine;

/// <summary>
/// Places the scene camera: follows a target from a fixed offset with exponential damping, looks at the
/// target, and owns the lens field of view, which it hands to the camera in the late phase. On a device whose
/// haptics are <see cref="CameraShakeHaptics"/> it answers each haptic with a short shake of the camera,
/// which never moves the rig's own resting place.
/// </summary>
public sealed class CameraRig : Component
{
    private Vector3 rest;
    private CameraShake shake;
    private CameraShakeHaptics? haptics;

    public Camera? Camera { get; set; }
    public Node? Follow { get; set; }
    public Vector3 Offset { get; set; } = new(0f, 14f, -11f);

    /// <summary>How quickly the rig catches up; higher is stiffer. 0 snaps.</summary>
    public float Damping { get; set; } = 6f;

    /// <summary>The lens field of view in degrees (vertical).</summary>
    public float FieldOfView { get; set; } = 60f;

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

    /// <summary>Jumps straight to the follow position.</summary>
    public void Snap()
    {
        if (EngineObject.IsAlive(Follow)) Place(Follow.Position + Offset, Follow.Position);
    }

    protected override void OnLateUpdate()
    {
        if (EngineObject.IsAlive(Follow))
        {
            var target = Follow.Position + Offset;
            float dt = World.Clock.DeltaTime;
            var position = Damping <= 0f ? target : Vector3.Lerp(rest, target, 1f - MathF.Exp(-Damping * dt));
            Place(position, position - Offset);
        }
        if (shake.IsShaking) ApplyShake(shake.Advance(World.Clock.UnscaledDeltaTime));
        if (Camera is not null) Camera.FieldOfView = FieldOfView;
    }

    private void Place(Vector3 position, Vector3 lookAt)
    {
        rest = position;
        Node.Position = position;
        Node.Rotation = Angles.LookRotation(lookAt - position, Vector3.UnitY);
        if (Camera is not null && Camera.Node != Node)
        {
            Camera.Node.Position = position;
            Camera.Node.Rotation = Node.Rotation;
        }
    }

    private void ApplyShake(Vector2 offset)
    {
        var camera = Camera is not null ? Camera.Node : Node;
        camera.Position = rest + Node.Right * offset.X + Node.Up * offset.Y;
    }
}
