using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;

namespace Salvo.Game.Tests.flow;

/// <summary>A boot manager with a hand-made catalogue, and a journal of the flow's events.</summary>
public abstract class FlowTestBase : GameTestBase
{
    protected readonly List<string> Events = new();

    protected FlowTestBase()
    {
        EventService.AddListener<LevelStartEvent>(e => Events.Add($"start {e.Id}"));
        EventService.AddListener<LevelDoneEvent>(e => Events.Add($"done {e.Id} {e.Score} counter {Rt.Preferences.GetInt(CommonTypes.LEVEL_ID_DATA_KEY)}"));
        EventService.AddListener<LevelFailedEvent>(e => Events.Add($"failed {e.Id} {e.Score}"));
        EventService.AddListener<LoadLevelEvent>(e => Events.Add($"loaded {e.Name}"));
        EventService.AddListener<LoadLevelProgressEvent>(e => Events.Add($"progress {e.Name}"));
        EventService.AddListener<UnLoadLevelEvent>(e => Events.Add($"unloaded {e.Name}"));
        EventService.AddListener<UnLoadLevelProgressEvent>(e => Events.Add($"unload progress {e.Name}"));
        EventService.AddListener<ErrorEvent>(e => Events.Add($"error {e.Message}"));
    }

    /// <summary>Scenes "S0".."S9" that take <paramref name="loadFrames"/> frames, a persistent boot manager and levels with these ids.</summary>
    protected GameSettings Catalogue(int loadFrames, params int[] ids)
    {
        for (int i = 0; i < 10; i++)
        {
            string name = $"S{i}";
            Rt.Scenes.Register(new SceneDefinition(name, b => b.Add(new Node(name + " root")), loadFrames));
        }
        var settings = new GameSettings { Levels = ids.Select(id => new Level { Id = id, SceneName = $"S{id}" }).ToArray() };
        var boot = new Node("boot");
        // Disabled, so that it hands out the settings without booting a level of its own.
        boot.AddComponent(new BootstrapManager { m_gameSettings = settings, m_isPersistant = true, Enabled = false });
        Rt.Spawn(boot);
        Rt.KeepAcrossLoads(boot);
        return settings;
    }

    protected void Counter(int value) => Rt.Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, value);

    protected string[] LoadedScenes => Rt.Scenes.Loaded.Select(s => s.Name).ToArray();
}
