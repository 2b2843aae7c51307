using Salvo.Engine;
using Salvo.Engine.Navigation;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>
/// What one level scene plays: the settings, the level and the pass through the catalogue it is played in, the
/// stickmen, the layout's floors, and the rules of winning and losing. The level scene's game manager makes one
/// and hands it to the characters and pieces it creates; gameplay reads it rather than the static managers.
/// </summary>
public sealed class Match
{
    private readonly Runtime runtime;
    private readonly List<AIComponent> rivals = new();
    private EGameState gameState = EGameState.NONE;

    /// <param name="loop">The one-based pass through the catalogue: later passes send harder rivals.</param>
    public Match(Runtime runtime, GameSettings settings, Level level, int loop = 1)
    {
        this.runtime = runtime;
        Settings = settings;
        Level = level;
        Loop = loop;
        RivalNames = new RivalNames(settings.AINames);
    }

    /// <summary>The settings the whole game reads: the same object the boot manager hands out.</summary>
    public GameSettings Settings { get; }

    public Level Level { get; }

    public int Loop { get; }

    /// <summary>The names this level's rivals draw from, without repeats while names last.</summary>
    public RivalNames RivalNames { get; }

    public PlayerComponent? Player { get; private set; }

    /// <summary>The placed layout; none until the level is built.</summary>
    public LevelComponent? Layout { get; private set; }

    /// <summary>Builds the level into the running scene: the layout, the navigation surface, the rivals and the player; then stands by.</summary>
    public void Build(PlayerComponent player, NavSurface surface)
    {
        Layout = runtime.Instantiate(Level.Prefab);
        foreach (var floor in Layout.floors) floor.Join(this);
        surface.BuildNavMesh();
        // Each pass through the catalogue after the first sends rivals that fire faster and carry more.
        int extra = LevelLoop.ExtraSlots(Loop);
        for (int i = 0; i < Level.AISpawnDatas.Length; i++)
        {
            var spawn = Level.AISpawnDatas[i];
            var ai = runtime.Instantiate(spawn.Prefab, spawn.Position, System.Numerics.Quaternion.Identity);
            ai.Join(this);
            ai.m_slotCount = ai.GetSlotCount(Settings) + extra;
            ai.m_fireIntervalScale = LevelLoop.FireIntervalScale(Loop);
            ai.Initialize(new object[] { i });
            // A harder loop's extra slots start filled: with few balls on the floors, room alone added few throws.
            for (int k = 0; k < extra; k++)
            {
                var missile = runtime.Instantiate(Settings.missilePrefab, spawn.Position, System.Numerics.Quaternion.Identity);
                missile.Join(this);
                missile.UpdateState(EMissileState.READY_FOR_COLLECT);
                if (!ai.TakeMissile(missile)) runtime.Destroy(missile.Node);
            }
            rivals.Add(ai);
        }
        Player = player;
        player.Join(this);
        player.Initialize(Array.Empty<object>());
    }

    /// <summary>
    /// Changes the state and announces it, except that a finished game (LOSE, WIN) never changes again and a
    /// game in stand-by is neither won nor lost.
    /// </summary>
    public void ChangeGameState(EGameState state)
    {
        var cur = gameState;
        if (cur is EGameState.LOSE or EGameState.WIN) return;
        if (cur == EGameState.STAND_BY && state is EGameState.LOSE or EGameState.WIN) return;
        gameState = state;
        EventBus.Of(runtime).DispatchEvent(new GameStateChangedEvent { GameState = state });
    }

    /// <summary>The win test, run at every stickman's death: all AI dead ends the missiles in flight and wins.</summary>
    public void CheckGameState()
    {
        foreach (var ai in rivals)
            if (!ai.IsDeath()) return;
        foreach (var missile in runtime.FindObjectsOfType<MissileComponent>())
            if (missile.GetState() == EMissileState.FIRED_UP) missile.Kill();
        ChangeGameState(EGameState.WIN);
    }

    public EGameState GetGameState() => gameState;

    /// <summary>A won or lost level is over.</summary>
    public bool IsOver => gameState is EGameState.WIN or EGameState.LOSE;

    public PlayerComponent? GetPlayerComponent() => Player;

    public LevelComponent? GetLevelComponent() => Layout;

    /// <summary>A new array of the missiles listed by the layout's floors, floor by floor.</summary>
    public MissileComponent[] GetAllMissilesOnWorld()
    {
        if (Layout is null) return Array.Empty<MissileComponent>();
        int count = 0;
        foreach (var floor in Layout.floors) count += floor.missiles.Count;
        var all = new MissileComponent[count];
        int at = 0;
        foreach (var floor in Layout.floors)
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
        if (Layout is null) return;
        foreach (var floor in Layout.floors) into.AddRange(floor.missiles);
    }

    /// <summary>The AI stickmen in spawn order: the list itself, dead ones included.</summary>
    public List<AIComponent> GetAllAIOnWorld() => rivals;

    /// <summary>A new list: the player first, then the AI stickmen in spawn order.</summary>
    public List<StickmanComponent> GetAllStickmanOnWorld()
    {
        var all = new List<StickmanComponent>(rivals.Count + 1);
        if (Player is not null) all.Add(Player);
        all.AddRange(rivals);
        return all;
    }
}
