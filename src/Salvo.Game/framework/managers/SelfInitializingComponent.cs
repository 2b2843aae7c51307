using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>
/// A component that initialises itself on creation (AWAKE), on start (START) or only when its owner calls
/// <see cref="Initialize"/> (METHOD), and raises <see cref="Initialized"/> at the end of every Initialize.
/// Controllers and interface panels share this contract.
/// </summary>
public abstract class SelfInitializingComponent : Component
{
    /// <summary>Raised by <see cref="Initialize"/> with the parameters it received.</summary>
    public event Action<object[]>? Initialized;

    public EInitializationType m_initializationType = EInitializationType.METHOD;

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

    public EInitializationType GetInitializationType() => m_initializationType;
}
