using Salvo.Engine;
using Salvo.Engine.Rendering;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>The scene camera and its rig; animates the rig's field of view.</summary>
public class CameraManager : Singleton<CameraManager>
{
    public const float FOV_TWEEN_DURATION = 1f;

    public Camera? m_camera;
    public CameraRig? m_virtualCamera;

    /// <summary>Tweens the rig's field of view to <paramref name="targetFOV"/> over one second; earlier tweens run on.</summary>
    public void ChangeFOV(float targetFOV)
    {
        var rig = m_virtualCamera;
        if (rig is null) return;
        var tweens = World.Tweens;
        tweens.Sequence().Append(tweens.To(rig, () => rig.FieldOfView, v => rig.FieldOfView = v, targetFOV, FOV_TWEEN_DURATION));
    }

    public CameraRig? GetVirtualCamera() => m_virtualCamera;

    public Camera? GetCamera() => m_camera;
}
