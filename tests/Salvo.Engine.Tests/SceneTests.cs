using Salvo.Engine;

namespace Salvo.Engine.Tests;

public class SceneTests
{
    private static SceneDefinition Scene(string name, List<string> journal, int loadFrames = 1) =>
        new(name, builder =>
        {
            var node = new Node(name + "-root");
            node.AddComponent(new Probe { Journal = journal, Label = name });
            builder.Add(node);
        }, loadFrames);

    [Fact]
    public void A_single_load_destroys_everything_but_the_survivors()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        rt.Scenes.Register(Scene("first", journal));
        rt.Scenes.Register(Scene("second", journal));
        rt.Scenes.LoadNow("first");
        var survivor = rt.CreateNode("survivor");
        survivor.AddComponent(new Probe { Journal = journal, Label = "survivor" });
        rt.KeepAcrossLoads(survivor);
        var doomed = rt.CreateNode("doomed");
        rt.RunFrame();
        journal.Clear();

        var op = rt.Scenes.LoadAsync("second");
        Assert.False(op.IsDone);
        rt.RunFrame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Contains("first.destroy", journal);
        Assert.DoesNotContain("survivor.destroy", journal);
        Assert.True(EngineObject.IsAlive(survivor));
        Assert.False(EngineObject.IsAlive(doomed));
        Assert.Equal(new[] { "second" }, rt.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("second", rt.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void An_additive_load_keeps_the_loaded_scenes_and_progress_climbs_until_activation()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        rt.Scenes.Register(Scene("base", journal));
        rt.Scenes.Register(Scene("extra", journal, loadFrames: 4));
        rt.Scenes.LoadNow("base");
        var op = rt.Scenes.LoadAsync("extra", LoadSceneMode.Additive);
        var seen = new List<float>();
        while (!op.IsDone)
        {
            seen.Add(op.Progress);
            rt.RunFrame();
        }
        Assert.Equal(new[] { 0f, 0.225f, 0.45f, 0.675f }, seen.Select(p => MathF.Round(p, 3)));
        Assert.Equal(new[] { "base", "extra" }, rt.Scenes.Loaded.Select(s => s.Name));

        var unload = rt.Scenes.UnloadAsync("extra");
        rt.RunFrame();
        Assert.True(unload.IsDone);
        Assert.Contains("extra.destroy", journal);
        Assert.Equal(new[] { "base" }, rt.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Unknown_scenes_fail_at_once()
    {
        using var rt = TestRuntime.Create();
        Assert.Throws<InvalidOperationException>(() => rt.Scenes.LoadAsync("nowhere"));
        Assert.Throws<InvalidOperationException>(() => rt.Scenes.UnloadAsync("nowhere"));
    }

    [Fact]
    public void Components_of_a_scene_going_live_are_found_before_their_creation_steps_run()
    {
        using var rt = TestRuntime.Create();
        Finder? found = null;
        bool createdWhenFound = true;
        rt.Scenes.Register(new SceneDefinition("s", b =>
        {
            var first = new Node("first");
            first.AddComponent(new Seeker { Report = f => { found = f; createdWhenFound = f?.WasCreated ?? true; } });
            b.Add(first);
            b.Add(new Node("second")).AddComponent<Finder>();
        }));
        rt.Scenes.LoadNow("s");
        Assert.NotNull(found);
        Assert.False(createdWhenFound);
        Assert.True(found!.WasCreated);
    }

    private sealed class Finder : Component
    {
        public bool WasCreated;
        protected override void OnCreate() => WasCreated = true;
    }

    private sealed class Seeker : Component
    {
        public Action<Finder?>? Report;
        protected override void OnCreate() => Report?.Invoke(World.FindObjectOfType<Finder>());
    }
}
