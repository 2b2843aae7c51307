using Salvo.Engine;

namespace KESTREL;

/// <summary>
/// A controller that tells its views when it has initialised. Runs after ordinary components and views in
/// every phase, so a controller set to START reaches every view that subscribed in the same Start phase.
/// </summary>
public abstract class BaseController : Component
{
    /// <summary>Raised by <see cref="Initialize"/> with the parameters it received.</summary>
    public event Action<object[]>? Initialized;

    public BaseView? m_baseView;
    public EInitializationType m_initializationType = EInitializationType.METHOD;

    public override int ExecutionOrder => 2;

    protected override void OnCreate()
    {
        if (m_initializationType == EInitializationType.AWAKE) Initialize(Array.Empty<object>());
    }

    protected override void OnStart()
    {
        if (m_initializationType == EInitializationType.START) Initialize(Array.Empty<object>());
    }

    /// <summary>Raises <see cref="Initialized"/>; overrides do their own work first and end by calling this.</summary>
    public virtual bool Initialize(object[] parameters)
    {
        Initialized?.Invoke(parameters);
        return true;
    }

    /// <summary>The paired view when it is a T, otherwise null.</summary>
    public T? GetView<T>() where T : BaseView => m_baseView as T;

    public EInitializationType GetInitializationType() => m_initializationType;
}
