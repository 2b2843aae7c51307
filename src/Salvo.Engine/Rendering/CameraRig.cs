using System.Numerics;

namespace Salvo.Engine;

/// <summary>
/// Places the scene camera: follows a target from a fixed offset with exponential damping, looks at the
/// target, and owns the lens field of view, which it hands to the camera in the late phase.
/// </summary>
public sealed class CameraRig : Component
{
    public Camera? Camera { get; set; }
    public Node? Follow { get; set; }
    public Vector3 Offset { get; set; } = new(0f, 14f, -11f);

    /// <summary>How quickly the rig catches up; higher is stiffer. 0 snaps.</summary>
    public float Damping { get; set; } = 6f;

    /// <summary>The lens field of view in degrees (vertical).</summary>
    public float FieldOfView { get; set; } = 60f;

    protected override void OnStart() => Snap();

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
            var position = Damping <= 0f ? target : Vector3.Lerp(Node.Position, target, 1f - MathF.Exp(-Damping * dt));
            Place(position, position - Offset);
        }
        if (Camera is not null) Camera.FieldOfView = FieldOfView;
    }

    private void Place(Vector3 position, Vector3 lookAt)
    {
        Node.Position = position;
        Node.Rotation = Angles.LookRotation(lookAt - position, Vector3.UnitY);
        if (Camera is not null && Camera.Node != Node)
        {
            Camera.Node.Position = position;
            Camera.Node.Rotation = Node.Rotation;
        }
    }
}
