/*
 * Drives a test runtime frame by frame and checks when components are created, started, updated
 * and destroyed, and that a throwing callback does not stop the rest. Most tests hand a shared
 * journal list to probes, run frames and compare the recorded lines exactly, so both order and
 * absence are checked. Clearing the journal between steps limits a check to what happened since.
 * Each test owns its runtime and disposes it on exit.
 */
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// The labels are added in the reverse of their execution order, so plain creation order would
    /// fail here. Order sorts first, across both nodes of the tree; "a" and "b" tie at 0 and fall
    /// back to creation order, root before child. Each phase finishes for all four probes before
    /// the next one begins.
    /// </summary>
    [Fact]
    public void Steps_run_by_execution_order_then_creation_order()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var root = new Node("root");
        root.AddComponent(new Probe { Journal = journal, Label = "controller", Order = 2 });
        root.AddComponent(new Probe { Journal = journal, Label = "view", Order = 1 });
        root.AddComponent(new Probe { Journal = journal, Label = "a", Order = 0 });
        var child = new Node("child");
        child.SetParent(root);
        child.AddComponent(new Probe { Journal = journal, Label = "b", Order = 0 });

        rt.Spawn(root);
        Assert.Equal(new[] { "a.create", "b.create", "view.create", "controller.create" }, journal);

        journal.Clear();
        rt.RunFrame();
        Assert.Equal(new[]
        {
            "a.start", "b.start", "view.start", "controller.start",
            "a.update", "b.update", "view.update", "controller.update",
            "a.late", "b.late", "view.late", "controller.late",
        }, journal);
    }

    /// <summary>
    /// A detached node runs no creation step, so fields can still be set after AddComponent. Spawn
    /// is what triggers OnCreate, which must then read "set by authoring" and not the initial empty
    /// string.
    /// </summary>
    [Fact]
    public void Creation_sees_fields_set_before_the_tree_went_live()
    {
        using var rt = TestRuntime.Create();
        string? seen = null;
        var node = new Node("n");
        var probe = node.AddComponent(new FieldReader());
        probe.Field = "set by authoring";
        probe.Seen = s => seen = s;
        Assert.Null(seen);
        rt.Spawn(node);
        Assert.Equal("set by authoring", seen);
    }

    private sealed class FieldReader : Component
    {
        public string Field = "";
        public Action<string>? Seen;
        protected override void OnCreate() => Seen?.Invoke(Field);
    }

    /// <summary>
    /// Creation happens at once, inside the host's update, but the start waits for the next frame.
    /// That is why "late-comer.create" falls between "host.update" and "host.late", and why the
    /// newcomer has neither an update nor a late step in its first frame.
    /// </summary>
    [Fact]
    public void A_component_added_during_the_frame_step_starts_next_frame_before_its_first_update()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var host = rt.CreateNode("host");
        bool added = false;
        host.AddComponent(new Probe
        {
            Journal = journal,
            Label = "host",
            OnUpdateDo = () =>
            {
                // Without this guard the host would add another probe in every frame, and the
                // second journal would hold an extra creation.
                if (added) return;
                added = true;
                host.AddComponent(new Probe { Journal = journal, Label = "late-comer" });
            },
        });
        rt.RunFrame();
        Assert.Equal(new[] { "host.create", "host.start", "host.update", "late-comer.create", "host.late" }, journal);
        journal.Clear();
        rt.RunFrame();
        Assert.Equal(new[] { "late-comer.start", "host.update", "late-comer.update", "host.late", "late-comer.late" }, journal);
    }

    /// <summary>
    /// Activation runs the creation step immediately, before any frame; start and update follow in
    /// the next frame. The second comparison repeats "probe.create" because the journal is not
    /// cleared in between, which also proves creation ran only once.
    /// </summary>
    [Fact]
    public void Inactive_nodes_are_created_when_activated_and_get_no_frame_steps()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var node = new Node("sleeper");
        node.SetActive(false);
        node.AddComponent(new Probe { Journal = journal });
        rt.Spawn(node);
        rt.RunFrame();
        Assert.Empty(journal);
        node.SetActive(true);
        Assert.Equal(new[] { "probe.create" }, journal);
        rt.RunFrame();
        Assert.Equal(new[] { "probe.create", "probe.start", "probe.update", "probe.late" }, journal);
        journal.Clear();
        node.SetActive(false);
        rt.RunFrame();
        Assert.Empty(journal);
    }

    /// <summary>
    /// Update.Count and LateUpdate.Count are the lengths of the lists walked each frame, so ten
    /// idle components must add nothing to that walk.
    /// </summary>
    [Fact]
    public void Components_without_frame_steps_stay_off_the_phase_lists()
    {
        using var rt = TestRuntime.Create();
        for (int i = 0; i < 10; i++) rt.CreateNode("idle").AddComponent<Idle>();
        rt.RunFrame();
        Assert.Equal(0, rt.Lifecycle.Update.Count);
        Assert.Equal(0, rt.Lifecycle.LateUpdate.Count);
    }

    /// <summary>
    /// Covers both forms of Destroy: without a delay the node goes in the next destroy phase, with
    /// a delay it goes once enough scaled time has passed. Destroying a node takes its children
    /// along, which is why the child is watched in place of its parent.
    /// </summary>
    [Fact]
    public void Destruction_is_carried_out_in_the_destroy_phase_and_after_a_delay_in_scaled_time()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var now = rt.CreateNode("now");
        now.AddComponent(new Probe { Journal = journal, Label = "now" });
        var later = rt.CreateNode("later");
        var child = new Node("child");
        child.AddComponent(new Probe { Journal = journal, Label = "child" });
        child.SetParent(later);
        rt.RunFrame();
        journal.Clear();

        rt.Destroy(now);
        rt.Destroy(later, 0.25f);
        Assert.True(EngineObject.IsAlive(now)); // still there until the destroy phase
        rt.RunFrame();
        Assert.False(EngineObject.IsAlive(now));
        Assert.Contains("now.destroy", journal);
        Assert.DoesNotContain("now.update", journal); // a pending destruction gets no more frame steps
        Assert.True(EngineObject.IsAlive(child));

        // At time scale 0 the ten frames add nothing to the delay, so the 0.25 seconds must still
        // be running afterwards. Back at scale 1, three steps of Dt are enough to use it up.
        rt.Clock.TimeScale = 0f;
        rt.RunFrames(10, TestRuntime.Dt);
        Assert.True(EngineObject.IsAlive(child)); // delays run on scaled time
        rt.Clock.TimeScale = 1f;
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.False(EngineObject.IsAlive(child));
        Assert.False(EngineObject.IsAlive(later));
        Assert.Empty(rt.Scenes.ActiveScene.Roots);
        Assert.False(EngineObject.IsAlive(null));
    }

    /// <summary>
    /// The start step is pending when Destroy is called, and the destruction cancels it. Creation
    /// already ran in Spawn, so the destroy callback is still owed and must be the only other line.
    /// </summary>
    [Fact]
    public void A_node_destroyed_before_its_start_never_starts()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var node = new Node("doomed");
        node.AddComponent(new Probe { Journal = journal });
        rt.Spawn(node);
        rt.Destroy(node);
        rt.RunFrame();
        Assert.Equal(new[] { "probe.create", "probe.destroy" }, journal);
    }

    /// <summary>
    /// Destroying a component detaches it from its node in the destroy phase: the lookup gives null
    /// while the node itself stays alive.
    /// </summary>
    [Fact]
    public void Destroying_a_component_leaves_its_node()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var node = rt.CreateNode("n");
        var probe = node.AddComponent(new Probe { Journal = journal });
        rt.RunFrame();
        rt.Destroy(probe);
        rt.RunFrame();
        Assert.False(EngineObject.IsAlive(probe));
        Assert.True(EngineObject.IsAlive(node));
        Assert.Null(node.GetComponent<Probe>());
    }

    /// <summary>
    /// In each case the first match in tree order cannot be returned, once because of the component
    /// and once because of its node. A search that gave up on the tree after that match would give
    /// null; it has to go on to the grandchild under "between".
    /// </summary>
    [Theory]
    [InlineData("disabled on the root")]
    [InlineData("disabled on a child")]
    [InlineData("on an inactive child")]
    public void Find_passes_over_a_match_it_cannot_return_and_goes_on_in_the_same_tree(string firstMatch)
    {
        using var rt = TestRuntime.Create();
        var root = rt.CreateNode("root");
        var skipped = firstMatch == "disabled on the root" ? root.AddComponent<Idle>() : rt.CreateNode("first", root).AddComponent<Idle>();
        if (firstMatch == "on an inactive child") skipped.Node.SetActive(false);
        else skipped.Enabled = false;
        var deeper = rt.CreateNode("second", rt.CreateNode("between", root)).AddComponent<Idle>();
        Assert.Same(deeper, rt.FindObjectOfType<Idle>());
        Assert.Equal(new[] { deeper }, rt.FindObjectsOfType<Idle>());
    }

    /// <summary>
    /// Takes away one condition at a time: an inactive node, a disabled component, and a node that
    /// was never spawned. The single and the plural search must agree on what is left out.
    /// </summary>
    [Fact]
    public void Find_returns_only_active_enabled_components_of_loaded_scenes()
    {
        using var rt = TestRuntime.Create();
        var hidden = rt.CreateNode("hidden");
        hidden.AddComponent<Idle>();
        hidden.SetActive(false);
        Assert.Null(rt.FindObjectOfType<Idle>());
        var shown = rt.CreateNode("shown");
        var idle = shown.AddComponent<Idle>();
        Assert.Same(idle, rt.FindObjectOfType<Idle>());
        idle.Enabled = false;
        Assert.Null(rt.FindObjectOfType<Idle>());
        Assert.Empty(rt.FindObjectsOfType<Idle>());
        new Node("detached").AddComponent<Idle>();
        Assert.Empty(rt.FindObjectsOfType<Idle>());
    }

    /// <summary>
    /// OnCreate must already see the final placement. The parent sits at x = 10 and the reader
    /// still sees (1, 2, 3), so the position passed to Instantiate is a world position, not an
    /// offset from the parent.
    /// </summary>
    [Fact]
    public void Instantiate_places_a_template_before_its_creation_steps()
    {
        using var rt = TestRuntime.Create();
        System.Numerics.Vector3 seenAt = default;
        // The factory builds a fresh node on every call and returns the component, not the node.
        // Two instantiations therefore share neither component nor node id.
        var template = new Template<PlacementReader>("reader", () => new Node("reader").AddComponent(new PlacementReader { Seen = p => seenAt = p }));
        var parent = rt.CreateNode("parent");
        parent.LocalPosition = new System.Numerics.Vector3(10f, 0f, 0f);
        var made = rt.Instantiate(template, new System.Numerics.Vector3(1f, 2f, 3f), System.Numerics.Quaternion.Identity, parent);
        Assert.Equal(new System.Numerics.Vector3(1f, 2f, 3f), seenAt);
        Assert.Same(parent, made.Node.Parent);
        var second = rt.Instantiate(template);
        Assert.NotSame(made, second);
        Assert.NotEqual(made.Node.InstanceId, second.Node.InstanceId);
    }

    /// <summary>
    /// Reports the node's world position at the moment of creation, which shows whether placement
    /// came before or after OnCreate.
    /// </summary>
    private sealed class PlacementReader : Component
    {
        public Action<System.Numerics.Vector3>? Seen;
        protected override void OnCreate() => Seen?.Invoke(Node.Position);
    }
}

/// <summary>
/// Exceptions thrown by component steps or tween callbacks must end up as log lines, collected in
/// the list given to the runtime, without breaking the frame for anything else.
/// </summary>
public class FailureContainmentTests
{
    /// <summary>
    /// Throws from the one step named by Fails; the message starts with that step's name so the
    /// test can find it in the log.
    /// </summary>
    private sealed class Faulty : Component
    {
        public string Fails = "";
        protected override void OnCreate() { if (Fails == "create") throw new InvalidOperationException("create broke"); }
        protected override void OnStart() { if (Fails == "start") throw new InvalidOperationException("start broke"); }
        protected override void OnUpdate() { if (Fails == "update") throw new InvalidOperationException("update broke"); }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        protected override void OnUpdate() => Updates++;
    }

    [Theory]
    [InlineData("create")]
    [InlineData("start")]
    [InlineData("update")]
    public void A_failing_step_is_logged_and_the_frame_goes_on_for_the_others(string step)
    {
        var lines = new List<string>();
        using var rt = TestRuntime.Create(lines);
        // The faulty component is made first, so it comes before the counter and its exception has
        // a chance to cut the counter off. For "create" the exception must not escape from
        // AddComponent either, or the test would end here.
        rt.CreateNode("faulty").AddComponent(new Faulty { Fails = step });
        var counter = rt.CreateNode("counter").AddComponent<Counter>();
        rt.RunFrames(3, TestRuntime.Dt);
        Assert.Equal(3, counter.Updates);
        Assert.Contains(lines, l => l.Contains($"{step} broke"));
    }

    /// <summary>
    /// Both tweens have the same owner. The first completes after 0.1 seconds and throws; the
    /// second needs 0.3 seconds, so it reaches exactly 1 only if the tween system goes on stepping
    /// it after the failure.
    /// </summary>
    [Fact]
    public void A_failing_tween_callback_is_logged_and_other_tweens_go_on()
    {
        var lines = new List<string>();
        using var rt = TestRuntime.Create(lines);
        var owner = rt.CreateNode("owner");
        float value = 0f;
        rt.Tweens.FromTo(owner, 0f, 1f, _ => { }, 0.1f).OnComplete(() => throw new InvalidOperationException("callback broke"));
        rt.Tweens.FromTo(owner, 0f, 1f, v => value = v, 0.3f);
        rt.RunFrames(5, TestRuntime.Dt);
        Assert.Equal(1f, value);
        Assert.Contains(lines, l => l.Contains("callback broke"));
    }
}
