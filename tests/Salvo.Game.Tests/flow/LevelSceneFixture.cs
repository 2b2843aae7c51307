using KESTREL;
using Salvo.Engine;

namespace Salvo.Game.Tests.flow;

/// <summary>The fixture content, booted into its first level scene with no boot delay.</summary>
public abstract class LevelSceneTestBase : GameTestBase
{
    protected readonly List<EGameState> States = new();
    protected readonly GameSettings Settings;

    /// <summary>The content the tests play: the shipped settings with the fixture levels.</summary>
    public static string ContentFolder => FixtureContent.Folder;

    protected LevelSceneTestBase()
    {
        Settings = GameBoot.LoadContent(ContentFolder);
        Settings.BootstrapDelay = 0f;
        EventService.AddListener<GameStateChangedEvent>(e => States.Add(e.GameState));
        GameBoot.Boot(Rt, Settings);
        Frames(3);
    }

    protected GameManager Game => GameManager.Instance;

    /// <summary>The match the level scene plays, for pieces a test makes beside the level's own.</summary>
    protected Match Match => Game.Match!;
}
