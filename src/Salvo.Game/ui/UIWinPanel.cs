using System.Globalization;
using KESTREL;
using Salvo.Engine;

/// <summary>
/// The panel a won level shows: its reward and the button to the next level, faded in once the last kill's
/// slow motion is over; the win sound plays at once.
/// </summary>
public class UIWinPanel : UIPanel
{
    public ParticleEffect? m_confettiParticle;
    public CanvasGroup m_canvasGroup = null!;

    /// <summary>Bound to <see cref="NextLevel"/>; spent by its first click.</summary>
    public Button? m_nextButton;

    /// <summary>Shows the level's reward, "+B".</summary>
    public Label? m_rewardText;

    /// <summary>The coin beside the reward, where the flying coins set off.</summary>
    public UIRect? m_rewardIcon;

    public override bool Initialize(object[] parameters)
    {
        UpdateContent();
        return base.Initialize(parameters);
    }

    public override void UpdateContent()
    {
        ShowReward(LevelService.GetCurrentLevel()?.EndGameBonusCurrency ?? 0);
        GameUtils.SwitchCanvasGroup(null, m_canvasGroup, FADE_DURATION, delay: WinSlowMotion.GAME_TIME);
        SoundManager.Instance.Play(CommonTypes.SFX_WIN);
    }

    /// <summary>The reward the panel shows, "+N" coins.</summary>
    public void ShowReward(int amount)
    {
        if (m_rewardText is not null) m_rewardText.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Goes on to the next level, once: the button is spent at once, since the load takes frames and a second
    /// click in them would skip a level.
    /// </summary>
    public void NextLevel()
    {
        if (m_nextButton is not null)
        {
            if (!m_nextButton.Interactable) return;
            m_nextButton.Interactable = false;
        }
        LevelService.NextLevel(0);
    }
}
