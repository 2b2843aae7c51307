using System.Numerics;
using Salvo.Engine;

namespace KESTREL;

/// <summary>
/// The manager of a level scene: builds the level's world when the scene starts, holds the game state, decides
/// the win, and answers the queries for the world's stickmen and missiles.
/// </summary>
public class GameManager : Singleton<GameManager>
{
    public PlayerComponent m_playerComponent = null!;
    public PlayerController m_playerController = null!;
    public NavSurface m_navMeshSurface = null!;

    private LevelComponent? levelComponent;
    private EGameState gameState = EGameState.NONE;
    private readonly List<AIComponent> aiComponents = new();

    /// <summary>The names this level's rivals draw from, without repeats while names last.</summary>
    public RivalNames? RivalNames { get; private set; }

    protected override void OnStart()
    {
        World.TargetFrameRate = CommonTypes.DEFAULT_FPS;
        InitializeWorld();
    }

    private void InitializeWorld()
    {
        var level = LevelService.GetCurrentLevel();
        // Without a level the service has already reported why.
        if (level is null) return;
        levelComponent = World.Instantiate(level.Prefab);
        m_navMeshSurface.BuildNavMesh();
        var settings = BootstrapManager.Instance.GetGameSettings();
        RivalNames = new RivalNames(settings.AINames);
        // Each pass through the catalogue after the first sends rivals that fire faster and carry more.
        int loop = LevelService.GetCurrentLoop();
        for (int i = 0; i < level.AISpawnDatas.Length; i++)
        {
            var spawn = level.AISpawnDatas[i];
            var ai = World.Instantiate(spawn.Prefab, spawn.Position, Quaternion.Identity);
            ai.m_slotCount = ai.GetSlotCount(settings) + LevelLoop.ExtraSlots(loop);
            ai.m_fireIntervalScale = LevelLoop.FireIntervalScale(loop);
            ai.Initialize(new object[] { i });
            // A harder loop's extra slots start filled: with few balls on the floors, room alone added few throws.
            for (int k = 0; k < LevelLoop.ExtraSlots(loop); k++)
            {
                var missile = World.Instantiate(settings.missilePrefab, spawn.Position, Quaternion.Identity);
                missile.UpdateState(EMissileState.READY_FOR_COLLECT);
                if (!ai.TakeMissile(missile)) World.Destroy(missile.Node);
            }
            aiComponents.Add(ai);
        }
        m_playerComponent.Initialize(Array.Empty<object>());
        ThemeManager.Instance.Initialize(level.Theme);
        ChangeGameState(EGameState.STAND_BY);
    }

    /// <summary>Moves to STARTED; bound to the player's start control.</summary>
    public void StartGame() => ChangeGameState(EGameState.STARTED);

    /// <summary>
    /// Changes the state and announces it, except that a finished game (LOSE, WIN) never changes again and a
    /// game in stand-by is neither won nor lost.
    /// </summary>
    public void ChangeGameState(EGameState gameState)
    {
        var cur = this.gameState;
        if (cur is EGameState.LOSE or EGameState.WIN) return;
        if (cur == EGameState.STAND_BY && gameState is EGameState.LOSE or EGameState.WIN) return;
        this.gameState = gameState;
        EventService.DispatchEvent(new GameStateChangedEvent { GameState = gameState });
    }

    /// <summary>The win test, run at every stickman's death: all AI dead ends the missiles in flight and wins.</summary>
    public void CheckGameState()
    {
        foreach (var ai in aiComponents)
            if (!ai.IsDeath()) return;
        foreach (var missile in World.FindObjectsOfType<MissileComponent>())
            if (missile.GetState() == EMissileState.FIRED_UP) missile.Kill();
        ChangeGameState(EGameState.WIN);
    }

    public EGameState GetGameState() => gameState;

    public PlayerView? GetPlayerView() => m_playerController.GetView<PlayerView>();

    public PlayerController GetPlayerController() => m_playerController;

    public PlayerComponent GetPlayerComponent() => m_playerComponent;

    public LevelComponent? GetLevelComponent() => levelComponent;

    /// <summary>A new array of the missiles listed by the layout's floors, floor by floor.</summary>
    public MissileComponent[] GetAllMissilesOnWorld()
    {
        if (levelComponent is null) return Array.Empty<MissileComponent>();
        int count = 0;
        foreach (var floor in levelComponent.floors) count += floor.missiles.Count;
        var all = new MissileComponent[count];
        int at = 0;
        foreach (var floor in levelComponent.floors)
        {
            floor.missiles.CopyTo(all, at);
            at += floor.missiles.Count;
        }
        return all;
    }

    /// <summary>
    /// Appends the missiles of <see cref="GetAllMissilesOnWorld"/>, in the same order, to <paramref name="into"/>:
    /// the allocation-free form for frame paths.
    /// </summary>
    public void CollectMissilesOnWorld(List<MissileComponent> into)
    {
        if (levelComponent is null) return;
        foreach (var floor in levelComponent.floors) into.AddRange(floor.missiles);
    }

    /// <summary>The AI stickmen in spawn order: the list itself, dead ones included.</summary>
    public List<AIComponent> GetAllAIOnWorld() => aiComponents;

    /// <summary>A new list: the player first, then the AI stickmen in spawn order.</summary>
    public List<StickmanComponent> GetAllStickmanOnWorld()
    {
        var all = new List<StickmanComponent>(aiComponents.Count + 1) { m_playerComponent };
        all.AddRange(aiComponents);
        return all;
    }
}
