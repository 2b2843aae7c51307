using System.Globalization;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.UI;

/// <summary>
/// The panel a won level shows: its reward and the button to the next level, faded in once the last kill's
/// slow motion is over; the win sound plays at once.
/// </summary>
public class UIWinPanel : UIResultPanel
{
    public ParticleEffect? m_confettiParticle;

    /// <summary>Bound to <see cref="NextLevel"/>; spent by its first click.</summary>
    public Button? m_nextButton;

    /// <summary>Shows the level's reward, "+B".</summary>
    public Label? m_rewardText;

    /// <summary>The coin beside the reward, where the flying coins set off.</summary>
    public UIRect? m_rewardIcon;

    /// <summary>The three stars, earned ones in gold.</summary>
    public Image[] m_starImages = Array.Empty<Image>();

    /// <summary>The win's time against the level's par, and whether it is a best.</summary>
    public Label? m_timeText;

    public LevelResult? m_levelResult;

    public static readonly Color UnearnedStar = new(1f, 1f, 1f, 0.18f);

    /// <summary>What a win of <paramref name="level"/> pays in the loop being played.</summary>
    public static int Reward(Level level) =>
        LevelLoop.Reward(level.EndGameBonusCurrency, LevelService.GetCurrentLoop());

    private void ShowStars()
    {
        if (m_levelResult is null) return;
        m_levelResult.Settle();
        int stars = m_levelResult.IsSettled ? m_levelResult.Stars : 0;
        for (int i = 0; i < m_starImages.Length; i++) m_starImages[i].Color = i < stars ? InterfaceStyle.Gold : UnearnedStar;
        if (m_timeText is null) return;
        float par = LevelService.GetCurrentLevel()?.ParSeconds ?? 0f;
        string time = Seconds(m_levelResult.Seconds);
        string text = par > 0f ? $"{time} (par {Seconds(par)})" : time;
        m_timeText.Text = m_levelResult.IsNewBest ? text + " - new best!" : text;
    }

    private static string Seconds(float seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    protected override string ResultSound => CommonTypes.SFX_WIN;

    // Faded in once the last kill's slow motion is over.
    protected override float FadeDelay => WinSlowMotion.GAME_TIME;

    protected override void ShowResult()
    {
        ShowReward(LevelService.GetCurrentLevel() is { } level ? Reward(level) : 0);
        ShowStars();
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
        if (FirstClick(m_nextButton)) LevelService.NextLevel(0);
    }
}
