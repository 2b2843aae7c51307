using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Physics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;

/// <summary>An obstacle: a stickman that runs into it loses its shield, or is stunned and knocked away from it when it has none.</summary>
public class ObstacleComponent : BaseComponent, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody?.GetComponent<StickmanComponent>() is not { } stickman) return;
        if (stickman.IsShield())
        {
            stickman.StopShieldUpgrade();
            return;
        }
        stickman.StunFrom(Node.Position).Forget(World.Log);
    }

    public void OnTriggerExit(Collider other) { }
}
