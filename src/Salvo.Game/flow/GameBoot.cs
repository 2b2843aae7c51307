using Salvo.Engine;
using Salvo.Engine.SceneGraph;

namespace KESTREL;

/// <summary>
/// The one way a runtime is given the game: its content read, its scenes registered, and either the boot scene
/// opened (which plays the level the stored counter selects) or a level played straight from a plan, in memory,
/// with the same service managers and no boot scene or counter.
/// </summary>
public static class GameBoot
{
    /// <summary>Reads and checks the content in <paramref name="folder"/>; a <see cref="ContentException"/> lists every problem.</summary>
    public static GameSettings LoadContent(string folder, ContentRegistry? registry = null) =>
        ContentLoader.Load(folder, registry ?? StandardRegistry.Create(), SceneAuthoring.LevelScenes);

    /// <summary>Registers the game's scenes (and the showcase, given the registry its pieces come from) with <paramref name="runtime"/>.</summary>
    public static void Install(Runtime runtime, GameSettings settings, ContentRegistry? registry = null)
    {
        using var entered = runtime.Enter();
        SceneAuthoring.Register(runtime, settings);
        if (registry is not null) runtime.Scenes.Register(ShowcaseScene.Definition(registry));
    }

    /// <summary>Installs the game and opens <paramref name="scene"/>, the boot scene unless another is named.</summary>
    public static void Boot(Runtime runtime, GameSettings settings, ContentRegistry? registry = null, string scene = SceneAuthoring.BootScene)
    {
        Install(runtime, settings, registry);
        // The scene is built between frames: its builders reach the runtime through the facades.
        using var entered = runtime.Enter();
        runtime.Scenes.LoadNow(scene);
    }

    /// <summary>
    /// Installs the game and opens the level scene on <paramref name="plan"/> at once: the service managers the
    /// boot scene would hold are made beside it, with a boot manager that hands out the settings and opens nothing.
    /// </summary>
    public static void PlayLevel(Runtime runtime, MatchPlan plan)
    {
        Install(runtime, plan.Settings);
        using var entered = runtime.Enter();
        SceneAuthoring.RegisterLevel(runtime, plan);
        var settingsHolder = new Node("BootstrapManager");
        settingsHolder.AddComponent(new BootstrapManager { m_gameSettings = plan.Settings, m_opensLevel = false, m_isPersistant = true });
        runtime.Spawn(settingsHolder);
        foreach (var manager in SceneAuthoring.ServiceManagers(plan.Settings)) runtime.Spawn(manager);
        runtime.Scenes.LoadNow(SceneAuthoring.LevelScene);
    }
}
