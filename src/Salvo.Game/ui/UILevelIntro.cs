using KESTREL;
using Salvo.Engine;

/// <summary>
/// The start of play: "Level N" large in the middle for <see cref="TITLE_DURATION"/> seconds, and on the very
/// first level a line on how to play that stays until the player first steers.
/// </summary>
public class UILevelIntro : Component
{
    public const float TITLE_DURATION = 1f;
    public const float FADE_DURATION = 0.25f;

    public CanvasGroup m_titleGroup = null!;
    public CanvasGroup? m_hintGroup;

    private float titleLeft;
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
                break;
            case EGameState.WIN or EGameState.LOSE:
                HideHint();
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
