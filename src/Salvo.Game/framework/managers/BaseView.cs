using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>A view that listens to its controller's initialisation from its start step until it is destroyed.</summary>
public abstract class BaseView : Component
{
    public BaseController? m_baseController;

    public override int ExecutionOrder => 1;

    protected override void OnStart()
    {
        // A view without a controller has nothing to listen to.
        if (m_baseController is not null) m_baseController.Initialized += OnControllerInitialized;
    }

    /// <summary>Called with the parameters of the controller's Initialize; the base does nothing.</summary>
    public virtual void OnControllerInitialized(object[] parameters) { }

    protected override void OnDestroyed()
    {
        if (m_baseController is not null) m_baseController.Initialized -= OnControllerInitialized;
    }

    /// <summary>The controller when it is a T, otherwise null.</summary>
    public T? GetController<T>() where T : BaseController => m_baseController as T;
}
