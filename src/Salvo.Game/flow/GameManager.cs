using Salvo.Engine;
using Salvo.Engine.Navigation;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>
/// The manager of a level scene: makes the scene's <see cref="KESTREL.Match"/> when the scene starts (from its plan,
/// or from the stored counter) and answers for it to the interface and the framework.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public PlayerComponent m_playerComponent = null!;
    public PlayerController m_playerController = null!;
    public NavSurface m_navMeshSurface = null!;

    /// <summary>The level to play; none plays the one the stored counter selects.</summary>
    public MatchPlan? m_plan;

    /// <summary>This scene's match: made when the scene starts, none before or when there is no level to play.</summary>
    public Match? Match { get; private set; }

    protected override void OnStart()
    {
        World.TargetFrameRate = CommonTypes.DEFAULT_FPS;
        InitializeWorld();
    }

    private void InitializeWorld()
    {
        var plan = m_plan ?? PlanFromCounter();
        // Without a level the service has already reported why.
        if (plan is null) return;
        Match = new Match(World, plan.Settings, plan.Level, plan.Loop);
        Match.Build(m_playerComponent, m_navMeshSurface);
        ThemeManager.Instance.Initialize(plan.Level.Theme);
        ChangeGameState(EGameState.STAND_BY);
    }

    // Asked before this scene's match exists, the level service answers from the stored counter.
    private static MatchPlan? PlanFromCounter() =>
        LevelService.GetCurrentLevel() is { } level
            ? new MatchPlan(BootstrapManager.Instance.GetGameSettings(), level, LevelService.GetCurrentLoop())
            : null;

    /// <summary>Moves to STARTED; bound to the player's start control.</summary>
    public void StartGame() => ChangeGameState(EGameState.STARTED);

    /// <inheritdoc cref="Match.ChangeGameState"/>
    public void ChangeGameState(EGameState gameState) => Match?.ChangeGameState(gameState);

    /// <inheritdoc cref="Match.CheckGameState"/>
    public void CheckGameState() => Match?.CheckGameState();

    public EGameState GetGameState() => Match?.GetGameState() ?? EGameState.NONE;

    public PlayerView? GetPlayerView() => m_playerController.GetView<PlayerView>();

    public PlayerController GetPlayerController() => m_playerController;

    public PlayerComponent GetPlayerComponent() => m_playerComponent;

    public LevelComponent? GetLevelComponent() => Match?.GetLevelComponent();

    /// <inheritdoc cref="Match.GetAllMissilesOnWorld"/>
    public MissileComponent[] GetAllMissilesOnWorld() => Match?.GetAllMissilesOnWorld() ?? Array.Empty<MissileComponent>();

    /// <inheritdoc cref="Match.CollectMissilesOnWorld"/>
    public void CollectMissilesOnWorld(List<MissileComponent> into) => Match?.CollectMissilesOnWorld(into);

    /// <summary>The AI stickmen in spawn order: the list itself, dead ones included.</summary>
    public List<AIComponent> GetAllAIOnWorld() => Match?.GetAllAIOnWorld() ?? new List<AIComponent>();

    /// <summary>A new list: the player first, then the AI stickmen in spawn order.</summary>
    public List<StickmanComponent> GetAllStickmanOnWorld() => Match?.GetAllStickmanOnWorld() ?? new List<StickmanComponent> { m_playerComponent };
}
