/*
 * Drives scene loading and unloading on a headless runtime and checks which nodes live, which die
 * and in what order. A test registers scene definitions, asks for a load or unload, then steps
 * frames by hand, because asynchronous operations are carried out inside RunFrame while LoadNow
 * acts before it returns. Components put into the scenes write to a journal list shared with the
 * test, or call back into it, so the assertions read the engine's behaviour from what the
 * components saw. Nodes are built inside the definitions' builder callbacks, so locals filled
 * there are set only once the scene has loaded.
 */
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Builds a definition with one root, "name-root", whose probe writes lines such as
    /// "first.destroy". The node is created inside the callback, so loading the same scene twice
    /// gives two separate roots. With loadFrames at 1 a load requested between frames is done after
    /// the next RunFrame; with 3 it takes three.
    /// </summary>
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
        // Emptied so that a destroy line found below can only come from the load that follows.
        journal.Clear();

        // The default mode replaces the loaded scenes. The request alone changes nothing; the next
        // frame carries it out.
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

    /// <summary>
    /// Counts nodes, not roots, so the children of survivors and of destroyed nodes weigh in too.
    /// </summary>
    [Fact]
    public void The_live_node_count_covers_the_loaded_scenes_and_the_survivors_and_drops_what_is_destroyed_or_unloaded()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        rt.Scenes.Register(Scene("first", journal));
        rt.Scenes.Register(Scene("second", journal));
        rt.Scenes.LoadNow("first");
        var survivor = rt.CreateNode("survivor");
        rt.CreateNode("survivor child", survivor);
        rt.KeepAcrossLoads(survivor);
        var doomed = rt.CreateNode("doomed");
        rt.CreateNode("doomed child", doomed);
        _ = new Node("never live");
        // Five are first-root, survivor, its child, doomed and its child. The node made with a
        // bare constructor never entered the runtime, so it is not counted.
        Assert.Equal(5, rt.Scenes.LiveNodeCount());

        rt.Destroy(doomed);
        Assert.Equal(5, rt.Scenes.LiveNodeCount()); // until the destroy phase
        rt.RunFrame();
        // Destroying doomed took its child along: 5 - 2 = 3.
        Assert.Equal(3, rt.Scenes.LiveNodeCount());

        rt.Scenes.LoadAsync("second");
        rt.RunFrame();
        Assert.Equal(3, rt.Scenes.LiveNodeCount()); // second-root replaced first-root; the survivors stay
        rt.Scenes.LoadAsync("second", LoadSceneMode.Additive);
        rt.RunFrame();
        // The scene "second" is now loaded twice, so two second-roots stand beside the survivor
        // and its child.
        Assert.Equal(4, rt.Scenes.LiveNodeCount());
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
        // Progress is read before each frame, so a load of four frames gives four readings and the
        // finished value is not among them.
        while (!op.IsDone)
        {
            seen.Add(op.Progress);
            rt.RunFrame();
        }
        // Progress climbs to 0.9 over the load frames: after one of four it is 0.9 * 1/4 = 0.225,
        // after three 0.675. The last tenth comes with activation, when IsDone turns true and ends
        // the loop. Rounding hides float noise.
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
        // No frame is run here: the exception has to come from the request itself, not from a
        // frame that carries it out.
        Assert.Throws<InvalidOperationException>(() => rt.Scenes.LoadAsync("nowhere"));
        Assert.Throws<InvalidOperationException>(() => rt.Scenes.UnloadAsync("nowhere"));
    }

    /// <summary>
    /// The seeker's root is added before the finder's, so its creation step runs while the finder's
    /// is still to come. The search must find the finder all the same.
    /// </summary>
    [Fact]
    public void Components_of_a_scene_going_live_are_found_before_their_creation_steps_run()
    {
        using var rt = TestRuntime.Create();
        Finder? found = null;
        // Starts true, and a null result also sets it to true, so the check for false passes only
        // if the seeker ran and found a finder not yet created.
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

    /// <summary>
    /// Request order is c, a, b, but the loads finish as a, b, c. Scene c needs three frames, a
    /// needs one, and b is requested from a creation step while a is being activated, so b must
    /// wait for the next frame rather than join the current one.
    /// </summary>
    [Fact]
    public void Operations_requested_while_others_are_carried_out_wait_their_own_frames_in_request_order()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        bool otherRootLive = false;
        rt.Scenes.Register(new SceneDefinition("a", b =>
        {
            b.Add(new Node("requester")).AddComponent(new Requester
            {
                OnCreated = world =>
                {
                    // Every root of the scene is live before any creation step runs.
                    otherRootLive = world.FindObjectOfType<Finder>()?.Node.IsLive ?? false;
                    world.Scenes.LoadAsync("b", LoadSceneMode.Additive);
                },
            });
            b.Add(new Node("other")).AddComponent<Finder>();
        }));
        rt.Scenes.Register(Scene("b", journal));
        rt.Scenes.Register(Scene("c", journal, loadFrames: 3));
        var c = rt.Scenes.LoadAsync("c", LoadSceneMode.Additive);
        var a = rt.Scenes.LoadAsync("a", LoadSceneMode.Additive);

        rt.RunFrame();
        Assert.True(a.IsDone);
        Assert.True(otherRootLive);
        // Loaded lists scenes in the order they went live, so a comes first though c was requested
        // before it, and b is not there yet.
        Assert.Equal(new[] { "a" }, rt.Scenes.Loaded.Select(s => s.Name));
        rt.RunFrame();
        Assert.Equal(new[] { "a", "b" }, rt.Scenes.Loaded.Select(s => s.Name));
        Assert.False(c.IsDone);
        rt.RunFrame();
        Assert.True(c.IsDone);
        Assert.Equal(new[] { "a", "b", "c" }, rt.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void Unloading_a_scene_of_many_roots_destroys_every_node_once()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var nodes = new List<Node>();
        rt.Scenes.Register(new SceneDefinition("many", b =>
        {
            // 200 roots with one child each make 400 nodes, every one with a probe label of its
            // own.
            for (int i = 0; i < 200; i++)
            {
                var root = b.Add(new Node($"root{i}"));
                root.AddComponent(new Probe { Journal = journal, Label = $"r{i}" });
                var child = new Node("child");
                child.AddComponent(new Probe { Journal = journal, Label = $"c{i}" });
                child.SetParent(root);
                nodes.Add(root);
                nodes.Add(child);
            }
        }));
        rt.Scenes.LoadNow("many", LoadSceneMode.Additive);
        rt.RunFrame();
        // Drops the create and update lines of the first frame, so the counts below cover the
        // unload alone.
        journal.Clear();

        rt.Scenes.UnloadAsync("many");
        rt.RunFrame();

        Assert.All(nodes, n => Assert.False(EngineObject.IsAlive(n)));
        Assert.Equal(400, journal.Count(line => line.EndsWith(".destroy", StringComparison.Ordinal)));
        // Labels are unique, so 400 lines in all and 400 distinct ones together mean that each
        // node was destroyed exactly once.
        Assert.Equal(400, journal.Distinct().Count(line => line.EndsWith(".destroy", StringComparison.Ordinal)));
        Assert.Equal(0, rt.Lifecycle.Update.Count);
        Assert.Empty(rt.Scenes.Loaded);
        rt.RunFrame();
        // The journal was last cleared before the unload, so this rules out updates in the unload
        // frame as well as in the one after it.
        Assert.DoesNotContain(journal, line => line.EndsWith(".update", StringComparison.Ordinal));
    }

    /// <summary>
    /// The tree is root over first and second, second over grandchild, grandchild over bare. The
    /// witnesses' lines, compared as one exact sequence, pin both the order of the destruction
    /// steps and the state each step sees.
    /// </summary>
    [Fact]
    public void Unloading_destroys_each_tree_children_first_and_last_first_and_each_step_sees_the_tree_as_it_goes()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        // Filled by the builder callback and not to be read before LoadNow has run it.
        Node root = null!, first = null!, second = null!, grandchild = null!, bare = null!;
        rt.Scenes.Register(new SceneDefinition("tree", b =>
        {
            root = b.Add(new Node("root"));
            root.AddComponent(new Witness { Journal = journal, Label = "root.a" });
            root.AddComponent(new Witness { Journal = journal, Label = "root.b" });
            first = new Node("first");
            first.SetParent(root);
            // The sibling is passed as a function because second is not assigned yet; it is looked
            // up when the destruction step runs.
            first.AddComponent(new Witness { Journal = journal, Label = "first", Sibling = () => second });
            second = new Node("second");
            second.SetParent(root);
            second.AddComponent(new Witness { Journal = journal, Label = "second", Sibling = () => first });
            grandchild = new Node("grandchild");
            grandchild.SetParent(second);
            grandchild.AddComponent(new Witness { Journal = journal, Label = "grandchild" });
            // A node with neither children nor components, beside ones that gained theirs.
            bare = new Node("bare");
            bare.SetParent(grandchild);
        }));
        rt.Scenes.LoadNow("tree", LoadSceneMode.Additive);
        rt.RunFrame();
        Assert.Equal(new[] { first, second }, root.Children);
        Assert.Empty(first.Children);
        Assert.Equal(new[] { grandchild }, second.Children);
        Assert.Empty(bare.Children);
        Assert.Empty(bare.Components);
        Assert.Single(first.Components);
        journal.Clear();

        // Destroyed marks go down the tree ahead of the steps, which run from the leaves up:
        // grandchild already sees second destroyed, though second's own step comes later. Siblings
        // go one after the other, last first, so second finds first alive while first finds second
        // destroyed. The components of root also go last first, b before a. The node bare has no
        // component and so leaves no line.
        rt.Scenes.UnloadAsync("tree");
        rt.RunFrame();

        // Each step sees its own node and its ancestors destroyed, its token cancelled, and the sibling not yet reached alive.
        Assert.Equal(new[]
        {
            "grandchild: node destroyed, parent destroyed, token cancelled",
            "second: node destroyed, parent destroyed, token cancelled, sibling alive",
            "first: node destroyed, parent destroyed, token cancelled, sibling destroyed",
            "root.b: node destroyed, token cancelled",
            "root.a: node destroyed, token cancelled",
        }, journal);
        Assert.All(new[] { root, first, second, grandchild, bare }, n =>
        {
            Assert.True(n.IsDestroyed);
            Assert.False(n.IsLive);
            Assert.All(n.Components, c => Assert.True(c.IsDestroyed));
        });
    }

    /// <summary>Writes in its destruction step what it sees of its tree.</summary>
    private sealed class Witness : Component
    {
        public required List<string> Journal { get; init; }
        public required string Label { get; init; }
        public Func<Node>? Sibling { get; init; }
        /// <summary>
        /// Taken at creation and kept, so the destruction step looks at the very token that was
        /// handed out while the component was alive.
        /// </summary>
        private CancellationToken token;

        protected override void OnCreate() => token = DestroyToken;

        protected override void OnDestroyed()
        {
            // The parts come in a fixed order, and those about a parent or sibling are left out
            // where there is none, which is why root's lines are shorter.
            var seen = new List<string> { Node.IsDestroyed ? "node destroyed" : "node alive" };
            if (Node.Parent is { } parent) seen.Add(parent.IsDestroyed ? "parent destroyed" : "parent alive");
            seen.Add(token.IsCancellationRequested ? "token cancelled" : "token live");
            if (Sibling is not null) seen.Add(Sibling().IsDestroyed ? "sibling destroyed" : "sibling alive");
            Journal.Add($"{Label}: {string.Join(", ", seen)}");
        }
    }

    /// <summary>
    /// Runs the test's callback from inside a creation step, the moment at which a scene is only
    /// partly through its activation.
    /// </summary>
    private sealed class Requester : Component
    {
        public Action<Runtime>? OnCreated;
        protected override void OnCreate() => OnCreated?.Invoke(World);
    }

    /// <summary>
    /// WasCreated tells a component that is merely findable from one whose creation step has run.
    /// </summary>
    private sealed class Finder : Component
    {
        public bool WasCreated;
        protected override void OnCreate() => WasCreated = true;
    }

    /// <summary>
    /// Searches from its own creation step and reports the result, null included.
    /// </summary>
    private sealed class Seeker : Component
    {
        public Action<Finder?>? Report;
        protected override void OnCreate() => Report?.Invoke(World.FindObjectOfType<Finder>());
    }
}
