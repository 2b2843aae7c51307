namespace Salvo.Engine.Rendering;

/// <summary>
/// Tells a camera rig, in the rig's own late step and just before it frames, where to look and what to keep in
/// view: what the frame's tweens and tasks changed (a radius that widened, a jump that began) is seen the same frame.
/// </summary>
public interface ICameraDirector
{
    void Direct(CameraRig rig);
}
