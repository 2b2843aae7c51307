/*
 * Checks that nodes created while a scene is being torn down do not outlive it. One component
 * spawns a tree late, either from its destruction step or from the finally block of an activity
 * that the destruction cancels; another spawns without end. The scenes are ended by a replacing
 * load, an unload or disposal of the runtime, and a shared journal and the live node count show
 * that nothing is left behind.
 */
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

public class TeardownSpawnTests
{
    /// <summary>Spawns a journalled tree while it is torn down: from its destruction step or from its activity's cleanup.</summary>
    private sealed class LateSpawner : Component
    {
        public required List<string> Journal { get; init; }
        public required bool FromCleanup { get; init; }
        public Node? Spawned;

        /// <summary>
        /// The activity begins in the start step, so a frame has to run before the teardown or
        /// there would be no wait to cancel.
        /// </summary>
        protected override void OnStart()
        {
            if (FromCleanup) Wait().Forget(World.Log);
        }

        private async Task Wait()
        {
            try
            {
                // Far longer than the test runs, so only the cancelled DestroyToken can end it.
                // The finally block then spawns while the cancellation passes on to Forget.
                await World.Tasks.Delay(100f, DestroyToken);
            }
            finally
            {
                Spawn();
            }
        }

        protected override void OnDestroyed()
        {
            if (!FromCleanup) Spawn();
        }

        private void Spawn()
        {
            Spawned = World.CreateNode("late");
            Spawned.AddComponent(new Probe { Journal = Journal, Label = "late" });
        }
    }

    /// <summary>Spawns another of itself from every destruction step, which no teardown can outlast.</summary>
    private sealed class EndlessSpawner : Component
    {
        protected override void OnDestroyed() => World.CreateNode("again").AddComponent(new EndlessSpawner());
    }

    public enum Teardown { SingleLoad, Unload, Dispose }

    private static SceneDefinition Level(List<string> journal, bool fromCleanup) =>
        new("level", builder =>
        {
            var node = new Node("spawner");
            node.AddComponent(new LateSpawner { Journal = journal, FromCleanup = fromCleanup });
            builder.Add(node);
        });

    /// <summary>
    /// Crosses the three ways of ending a scene with the two places a spawn can come from.
    /// </summary>
    [Theory]
    [InlineData(Teardown.SingleLoad, false)]
    [InlineData(Teardown.SingleLoad, true)]
    [InlineData(Teardown.Unload, false)]
    [InlineData(Teardown.Unload, true)]
    [InlineData(Teardown.Dispose, false)]
    [InlineData(Teardown.Dispose, true)]
    public void A_tree_spawned_while_its_scene_is_torn_down_goes_with_the_scene(Teardown teardown, bool fromCleanup)
    {
        var journal = new List<string>();
        // Not in a using statement, because disposal is itself one of the cases; the other paths
        // dispose at the end.
        var rt = TestRuntime.Create();
        rt.Scenes.Register(Level(journal, fromCleanup));
        rt.Scenes.Register(new SceneDefinition("next", _ => { }));
        rt.Scenes.LoadNow("level");
        // Fetched while the component is alive; its Spawned field is read after the teardown.
        var spawner = rt.FindObjectOfType<LateSpawner>()!;
        rt.RunFrame();

        switch (teardown)
        {
            case Teardown.SingleLoad:
                rt.Scenes.LoadAsync("next");
                rt.RunFrame();
                break;
            case Teardown.Unload:
                // Another scene is kept loaded, so a late node could also leak into that one; the
                // zero node count below covers this.
                rt.Scenes.LoadNow("next", LoadSceneMode.Additive);
                rt.Scenes.UnloadAsync("level");
                rt.RunFrame();
                break;
            case Teardown.Dispose:
                rt.Dispose();
                break;
        }

        // Shows that the spawn did run, so the check after it is about a real node.
        Assert.NotNull(spawner.Spawned);
        Assert.False(EngineObject.IsAlive(spawner.Spawned));
        // The late tree gets a full life in the right order, created once and destroyed once, with
        // no update between.
        Assert.Equal(new[] { "late.create", "late.destroy" }, journal);
        if (teardown == Teardown.Dispose) return;
        // Two more frames would reveal a node that was only waiting to go live or a second
        // destruction. The scene "next" is empty, so the count must be zero.
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.Equal(new[] { "late.create", "late.destroy" }, journal);
        Assert.Equal(0, rt.Scenes.LiveNodeCount());
        rt.Dispose();
    }

    [Fact]
    public void Spawning_that_never_ends_is_refused_with_an_error_and_the_teardown_finishes()
    {
        var log = new List<string>();
        using var rt = TestRuntime.Create(log);
        rt.Scenes.Register(new SceneDefinition("level", builder =>
        {
            var node = new Node("spawner");
            node.AddComponent(new EndlessSpawner());
            builder.Add(node);
        }));
        rt.Scenes.Register(new SceneDefinition("next", _ => { }));
        rt.Scenes.LoadNow("level");
        rt.RunFrame();

        // Each destroyed spawner leaves a new one, so this call returns only if the engine stops
        // accepting spawns at some point. The log must then name the scene and report the refusal.
        rt.Scenes.LoadNow("next");

        Assert.Equal(0, rt.Scenes.LiveNodeCount());
        Assert.Contains(log, line => line.Contains("kept spawning") && line.Contains("level"));
        Assert.Contains(log, line => line.Contains("which is torn down"));
    }
}
