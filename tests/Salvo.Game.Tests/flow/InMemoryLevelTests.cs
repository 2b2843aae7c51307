/*
 * Plays a level assembled in code, showing that GameBoot.PlayLevel needs neither a level file nor
 * the boot scene nor the stored counter. The settings come from the fixture content, and the level
 * borrows its theme from there, while layout, player start and rival are made here. A MatchPlan
 * carries both into the match, which is then played from STAND_BY to WIN.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;

namespace Salvo.Game.Tests.flow;

public class InMemoryLevelTests : GameTestBase
{
    /// <summary>
    /// Shared by the settings load and the rival's template, so both draw on the same registry.
    /// </summary>
    private static readonly ContentRegistry Registry = StandardRegistry.Create();

    /// <summary>One 12 x 12 floor stocked with three balls, the player to the south and one basic rival to the north.</summary>
    private static Level OneFloorLevel(GameSettings settings)
    {
        var layout = new LevelLayout(new[] { new FloorData(Vector3.Zero, new Vector3(12f, 1f, 12f), Color.White, 3, 0, 1) },
            Array.Empty<BoxData>(), Array.Empty<ObstacleData>(), Array.Empty<PortalData>());
        return new Level
        {
            Id = 99,
            SceneName = SceneAuthoring.LevelScene,
            Prefab = LayoutBuilder.Template("in memory", layout),
            Layout = layout,
            PlayerPosition = new Vector3(0f, 0f, -3f),
            AISpawnDatas = new[] { new AISpawnData { Position = new Vector3(0f, 0f, 3f), Prefab = Registry.AITemplates["ai_basic"] } },
            Theme = settings.Levels[0].Theme,
        };
    }

    [Fact]
    public void A_level_made_in_memory_is_built_and_played_without_the_boot_scene_or_the_level_counter()
    {
        var settings = GameBoot.LoadContent(FixtureContent.Folder, Registry);
        var level = OneFloorLevel(settings);
        // A counter that selects a catalogue level: the plan is played, not it.
        Rt.Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 2);
        var states = new List<EGameState>();
        // Must be attached before PlayLevel, or the STAND_BY change would be missed.
        EventBus.Of(Rt).AddListener<GameStateChangedEvent>(e => states.Add(e.GameState));

        GameBoot.PlayLevel(Rt, new MatchPlan(settings, level));
        Frames(2);

        // Entered so that the static GameManager and LevelService calls below refer to this
        // runtime.
        using var scope = Rt.Enter();
        var match = GameManager.Instance.Match!;
        Assert.Same(level, match.Level);
        Assert.Same(settings, match.Settings);
        Assert.Same(level, LevelService.GetCurrentLevel());
        Assert.Null(Rt.Scenes.FindLoaded(SceneAuthoring.BootScene));
        Assert.Equal(new[] { EGameState.STAND_BY }, states);
        Assert.Equal(level.PlayerPosition, match.GetPlayerComponent()!.Node.Position);
        var rival = Assert.Single(match.GetAllAIOnWorld());
        // Height is flattened, so only the position on the ground is compared.
        Assert.Equal(new Vector3(0f, 0f, 3f), rival.Node.Position with { Y = 0f });
        Assert.Equal(settings.StickmanHealth, rival.GetHealth());

        // It plays: the floor stocks itself, and the rival's death wins the level.
        GameManager.Instance.StartGame();
        Frames(5);
        Assert.Equal(3, match.GetLevelComponent()!.floors[0].GetMissiles().Count);
        // Damage equal to full health kills the only rival in one hit, and a single frame later
        // the win has been announced.
        rival.Damage(settings.StickmanHealth);
        Frames(1);
        Assert.Equal(new[] { EGameState.STAND_BY, EGameState.STARTED, EGameState.WIN }, states);
        Assert.Equal(EGameState.WIN, match.GetGameState());
    }
}
