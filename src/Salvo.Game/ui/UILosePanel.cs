using KESTREL;
using Salvo.Engine;

/// <summary>The panel a lost level shows: the button to try it again, faded in with the lose sound.</summary>
public class UILosePanel : UIPanel
{
    public CanvasGroup m_canvasGroup = null!;

    /// <summary>Bound to <see cref="RetryLevel"/>; spent by its first click.</summary>
    public Button? m_retryButton;

    public override bool Initialize(object[] parameters)
    {
        UpdateContent();
        return base.Initialize(parameters);
    }

    public override void UpdateContent()
    {
        GameUtils.SwitchCanvasGroup(null, m_canvasGroup, FADE_DURATION);
        SoundManager.Instance.Play(CommonTypes.SFX_LOSE);
    }

    /// <summary>Loads the level again, once: a second click before the load ends would load it twice.</summary>
    public void RetryLevel()
    {
        if (m_retryButton is not null)
        {
            if (!m_retryButton.Interactable) return;
            m_retryButton.Interactable = false;
        }
        LevelService.RetryLevel(0);
    }
}
