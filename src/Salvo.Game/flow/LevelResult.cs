using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;

/// <summary>
/// Times the level from the start of play and, when it is won, counts its stars and stores them with the best
/// time under "progress_data". A loss stores nothing.
/// </summary>
public class LevelResult : Component
{
    public PlayerComponent m_playerComponent = null!;

    private double? startedAt;

    /// <summary>True once the win has been counted and stored.</summary>
    public bool IsSettled { get; private set; }

    /// <summary>The stars of the win; 0 until it is settled.</summary>
    public int Stars { get; private set; }

    /// <summary>Seconds of play from the start to the win.</summary>
    public float Seconds { get; private set; }

    /// <summary>True when the win beat the level's stored stars or time.</summary>
    public bool IsNewBest { get; private set; }

    protected override void OnCreate() => EventService.AddListener<GameStateChangedEvent>(OnGameStateChanged);

    protected override void OnDestroyed() => EventService.RemoveListener<GameStateChangedEvent>(OnGameStateChanged);

    private void OnGameStateChanged(GameStateChangedEvent e)
    {
        if (e.GameState == EGameState.STARTED) startedAt ??= World.Clock.Time;
        else if (e.GameState == EGameState.WIN) Settle();
    }

    /// <summary>
    /// Counts and stores the win once; the win panel calls it too, so what it shows is settled whichever of the
    /// two hears the win first.
    /// </summary>
    public void Settle()
    {
        if (IsSettled || !GameManager.HasInstance || GameManager.Instance.GetGameState() != EGameState.WIN) return;
        if (LevelService.GetCurrentLevel() is not { } level) return;
        IsSettled = true;
        var settings = LevelService.GetGameSettings();
        Seconds = (float)(World.Clock.Time - (startedAt ?? World.Clock.Time));
        Stars = LevelStars.Count(m_playerComponent.GetHealth(), settings.StickmanHealth, Seconds, level.ParSeconds);
        var progress = DataService.LoadObjectWithKey<Progress>(CommonTypes.PROGRESS_DATA_KEY);
        IsNewBest = progress.Record(level.Id, Stars, Seconds);
        if (IsNewBest) progress.SaveData();
    }
}
