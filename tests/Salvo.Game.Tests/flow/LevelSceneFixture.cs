using KESTREL;
using Salvo.Engine;

namespace Salvo.Game.Tests.flow;

/// <summary>The shipped content, booted into its first level scene with no boot delay.</summary>
public abstract class LevelSceneTestBase : GameTestBase
{
    protected readonly List<EGameState> States = new();
    protected readonly GameSettings Settings;

    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "content");

    protected LevelSceneTestBase()
    {
        Settings = ContentLoader.Load(ContentFolder, StandardRegistry.Create(), SceneAuthoring.LevelScenes);
        Settings.BootstrapDelay = 0f;
        EventService.AddListener<GameStateChangedEvent>(e => States.Add(e.GameState));
        SceneAuthoring.Register(Rt, Settings);
        Rt.Scenes.LoadNow(SceneAuthoring.BootScene);
        Frames(3);
    }

    protected GameManager Game => GameManager.Instance;
}
