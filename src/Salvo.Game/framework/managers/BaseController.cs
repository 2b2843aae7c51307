using Salvo.Engine;

namespace KESTREL;

/// <summary>
/// A controller that tells its views when it has initialised. Runs after ordinary components and views in
/// every phase, so a controller set to START reaches every view that subscribed in the same Start phase.
/// </summary>
public abstract class BaseController : SelfInitializingComponent
{
    public BaseView? m_baseView;

    public override int ExecutionOrder => 2;

    /// <summary>The paired view when it is a T, otherwise null.</summary>
    public T? GetView<T>() where T : BaseView => m_baseView as T;
}
