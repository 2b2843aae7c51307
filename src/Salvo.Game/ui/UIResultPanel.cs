using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

/// <summary>
/// What the win and lose panels share: their group faded in when the panel opens, with the result's sound, and
/// a button that goes on from the result once.
/// </summary>
public abstract class UIResultPanel : UIPanel
{
    public CanvasGroup m_canvasGroup = null!;

    /// <summary>The sound tag the result plays as the panel opens.</summary>
    protected abstract string ResultSound { get; }

    /// <summary>Seconds the fade waits before it begins.</summary>
    protected virtual float FadeDelay => 0f;

    public override bool Initialize(object[] parameters)
    {
        UpdateContent();
        return base.Initialize(parameters);
    }

    public override void UpdateContent()
    {
        ShowResult();
        GameUtils.SwitchCanvasGroup(null, m_canvasGroup, FADE_DURATION, delay: FadeDelay);
        SoundManager.Instance.Play(ResultSound);
    }

    /// <summary>Fills in what the result shows, before the fade begins.</summary>
    protected virtual void ShowResult() { }

    /// <summary>
    /// Spends <paramref name="button"/> by its first click and says whether this is it: the load that follows takes
    /// frames, and a second click in them would load again.
    /// </summary>
    protected static bool FirstClick(Button? button)
    {
        if (button is null) return true;
        if (!button.Interactable) return false;
        button.Interactable = false;
        return true;
    }
}
