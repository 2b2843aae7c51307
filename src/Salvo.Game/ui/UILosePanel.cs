using KESTREL;
using Salvo.Engine;
using Salvo.Engine.UI;

/// <summary>The panel a lost level shows: the button to try it again, faded in with the lose sound.</summary>
public class UILosePanel : UIResultPanel
{
    /// <summary>Bound to <see cref="RetryLevel"/>; spent by its first click.</summary>
    public Button? m_retryButton;

    protected override string ResultSound => CommonTypes.SFX_LOSE;

    /// <summary>Loads the level again, once: a second click before the load ends would load it twice.</summary>
    public void RetryLevel()
    {
        if (FirstClick(m_retryButton)) LevelService.RetryLevel(0);
    }
}
