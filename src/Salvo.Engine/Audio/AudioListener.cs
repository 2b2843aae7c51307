using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Audio;

/// <summary>
/// Where placed sounds are heard from: the node a player hears the world from (its own character), rather
/// than the camera, which may stand near or far. Left and right still follow the drawing camera, so a sound
/// to the right of the screen is heard on the right. The latest listener to go live is the one heard from;
/// without one the camera is.
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnCreate() => World.Audio.AddListener(this);

    protected override void OnDestroyed() => Runtime?.Audio.RemoveListener(this);
}
