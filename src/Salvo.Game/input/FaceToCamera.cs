using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;

/// <summary>Turns its node every frame so that it faces along the camera's line of sight.</summary>
public class FaceToCamera : Component
{
    protected override void OnUpdate()
    {
        var camera = CameraManager.Instance.GetCamera();
        if (camera is null) return;
        var d = Node.Position - camera.Node.Position;
        Node.Rotation = Angles.LookRotation(d, Vector3.UnitY);
    }
}
