using KESTREL;
using Salvo.Engine;

/// <summary>
/// Base of every interface panel. It initialises itself on creation (AWAKE), on start (START) or only when its
/// owner calls <see cref="Initialize"/> (METHOD), and raises <see cref="Initialized"/> at the end of every Initialize.
/// </summary>
public class UIPanel : Component
{
    /// <summary>Seconds a panel takes to fade in or out.</summary>
    public const float FADE_DURATION = 0.25f;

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

    /// <summary>Refreshes what the panel shows; the base shows nothing.</summary>
    public virtual void UpdateContent() { }

    public EInitializationType GetInitializationType() => m_initializationType;
}
