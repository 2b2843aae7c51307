namespace Salvo.Engine;

/// <summary>
/// Where a stickman renderer reads its pose each frame it is drawn. The game implements it over its own
/// animator parameters, so the engine never knows their names.
/// </summary>
public interface IPoseSource
{
    StickmanPose Pose { get; }
}
