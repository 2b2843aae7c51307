using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;

/// <summary>
/// The moment of the last kill: when the level is won, game time runs at <see cref="TIME_SCALE"/> for
/// <see cref="DURATION"/> seconds of real time, and the win panel fades in after it, so the fall is seen. The
/// game state itself changes exactly when it would without it; only what runs on scaled time after it slows.
/// </summary>
public class WinSlowMotion : Component
{
    public const float TIME_SCALE = 0.3f;
    public const float DURATION = 0.6f;

    /// <summary>The game time the slow motion lasts: what the win panel and its coins wait before they show.</summary>
    public const float GAME_TIME = DURATION * TIME_SCALE;

    private float left;

    /// <summary>True while the slow motion holds the clock's time scale.</summary>
    public bool IsSlow => left > 0f;

    protected override void OnCreate() => EventService.AddListener<GameStateChangedEvent>(OnGameStateChanged);

    protected override void OnDestroyed()
    {
        EventService.RemoveListener<GameStateChangedEvent>(OnGameStateChanged);
        // A level left during the slow motion must not leave the next one slow.
        if (IsSlow && Runtime is { } runtime) runtime.Clock.TimeScale = 1f;
        left = 0f;
    }

    private void OnGameStateChanged(GameStateChangedEvent e)
    {
        if (e.GameState != EGameState.WIN) return;
        left = DURATION;
        World.Clock.TimeScale = TIME_SCALE;
    }

    protected override void OnUpdate()
    {
        if (!IsSlow) return;
        left -= World.Clock.UnscaledDeltaTime;
        if (left <= 0f) World.Clock.TimeScale = 1f;
    }
}
