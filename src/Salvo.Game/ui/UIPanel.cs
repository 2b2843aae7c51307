using KESTREL;
using Salvo.Engine;

/// <summary>Base of every interface panel: it initialises itself as its initialisation type says (see the base).</summary>
public class UIPanel : SelfInitializingComponent
{
    /// <summary>Seconds a panel takes to fade in or out.</summary>
    public const float FADE_DURATION = 0.25f;

    /// <summary>Refreshes what the panel shows; the base shows nothing.</summary>
    public virtual void UpdateContent() { }
}
