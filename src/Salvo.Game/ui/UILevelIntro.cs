using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

/// <summary>
/// The start of play: "Level N" large in the middle for <see cref="TITLE_DURATION"/> seconds, and on the very
/// first level a line on how to play that stays until the player first steers; on a level that brings a new
/// piece, its one-line hint for <see cref="LEVEL_HINT_DURATION"/> seconds.
/// </summary>
public class UILevelIntro : Component
{
    public const float TITLE_DURATION = 1f;
    public const float FADE_DURATION = 0.25f;

    public CanvasGroup m_titleGroup = null!;
    public CanvasGroup? m_hintGroup;
    public const float LEVEL_HINT_DURATION = 5f;

    public CanvasGroup? m_levelHintGroup;
    public Label? m_levelHintText;

    private float titleLeft;
    private float levelHintLeft;
    private bool levelHintShown;
    private bool hintShown;

    protected override void OnCreate() => EventService.AddListener<GameStateChangedEvent>(OnGameStateChanged);

    protected override void OnDestroyed() => EventService.RemoveListener<GameStateChangedEvent>(OnGameStateChanged);

    /// <summary>True while the hint is up or fading in.</summary>
    public bool IsHintShown => hintShown;

    private void OnGameStateChanged(GameStateChangedEvent e)
    {
        switch (e.GameState)
        {
            case EGameState.STARTED:
                titleLeft = TITLE_DURATION;
                Fade(m_titleGroup, 1f);
                // The counter stands at 0 until the first level is won.
                if (m_hintGroup is not null && LevelService.GetCachedLevel(0) == 0 && !Steering())
                {
                    hintShown = true;
                    Fade(m_hintGroup, 1f);
                }
                else if (m_levelHintGroup is not null && m_levelHintText is not null && LevelService.GetCurrentLevel()?.Hint is { Length: > 0 } text)
                {
                    m_levelHintText.Text = text;
                    levelHintLeft = LEVEL_HINT_DURATION;
                    levelHintShown = true;
                    Fade(m_levelHintGroup, 1f);
                }
                break;
            case EGameState.WIN or EGameState.LOSE:
                HideHint();
                HideLevelHint();
                break;
        }
    }

    protected override void OnUpdate()
    {
        if (titleLeft > 0f)
        {
            titleLeft -= World.Clock.UnscaledDeltaTime;
            if (titleLeft <= 0f) Fade(m_titleGroup, 0f);
        }
        if (hintShown && Steering()) HideHint();
        if (levelHintShown)
        {
            levelHintLeft -= World.Clock.UnscaledDeltaTime;
            if (levelHintLeft <= 0f) HideLevelHint();
        }
    }

    /// <summary>True while a level's hint is up.</summary>
    public bool IsLevelHintShown => levelHintShown;

    private void HideLevelHint()
    {
        if (m_levelHintGroup is null || !levelHintShown) return;
        levelHintShown = false;
        levelHintLeft = 0f;
        Fade(m_levelHintGroup, 0f);
    }

    private void HideHint()
    {
        if (!hintShown || m_hintGroup is null) return;
        hintShown = false;
        Fade(m_hintGroup, 0f);
    }

    private static bool Steering() => TouchManager.HasInstance && TouchManager.Instance.GetJoystickDirection().LengthSquared() > 0f;

    /// <summary>Fades on real time, so a pause or the last kill's slow motion never holds the text on the screen.</summary>
    private void Fade(CanvasGroup group, float alpha) =>
        World.Tweens.Sequence().Append(group.TweenAlpha(alpha, FADE_DURATION)).SetUnscaled();
}
