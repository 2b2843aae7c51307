/*
 * Pins down how a Singleton finds, creates, keeps and gives up its instance. Most tests register
 * scenes whose builders add manager nodes, load them, and then compare Instance with the node
 * expected to win. The cases cover duplicates within a scene, persistence across scenes, lookups
 * before creation, unloading, and two runtimes at once. TestManager counts its creation steps in a
 * static field, so a test that reads the count must reset it first.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;

namespace Salvo.Game.Tests.framework;

public sealed class TestManager : Singleton<TestManager>
{
    public static int Created { get; set; }
    protected override void OnCreate()
    {
        // Counted before the base step, which is where a duplicate is dealt with, so duplicates
        // count too.
        Created++;
        base.OnCreate();
    }
}

/// <summary>
/// No scene here places one, so a lookup of this type starts with nothing to find.
/// </summary>
public sealed class OtherManager : Singleton<OtherManager>
{
}

public class SingletonTests : GameTestBase
{
    /// <summary>
    /// The node is built outside any scene. Its creation step waits until a scene holding it is
    /// loaded, which is why a test can reset the counter after calling this.
    /// </summary>
    private static Node ManagerNode(string name, bool persistent = false)
    {
        var node = new Node(name);
        node.AddComponent(new TestManager { m_isPersistant = persistent });
        return node;
    }

    [Fact]
    public void The_first_of_two_managers_in_a_scene_is_registered_and_the_other_removes_its_node()
    {
        var first = ManagerNode("first");
        var second = ManagerNode("second");
        Rt.Scenes.Register(new SceneDefinition("s", b => { b.Add(first); b.Add(second); }));
        TestManager.Created = 0;
        Rt.Scenes.LoadNow("s");
        Frames(1);
        Assert.Equal(2, TestManager.Created); // the duplicate did its own creation work first
        Assert.Same(first.GetComponent<TestManager>(), TestManager.Instance);
        Assert.False(EngineObject.IsAlive(second));
    }

    [Fact]
    public void A_persistent_manager_survives_and_a_newcomer_of_the_next_scene_removes_itself()
    {
        var keeper = ManagerNode("keeper", persistent: true);
        Rt.Scenes.Register(new SceneDefinition("boot", b => b.Add(keeper)));
        // Assigned inside the builder, so it stays null until the level scene is built.
        Node? newcomer = null;
        Rt.Scenes.Register(new SceneDefinition("level", b => b.Add(newcomer = ManagerNode("newcomer"))));
        Rt.Scenes.LoadNow("boot");
        var kept = TestManager.Instance;
        Rt.Scenes.LoadAsync("level");
        Frames(2);
        Assert.Same(kept, TestManager.Instance);
        Assert.True(EngineObject.IsAlive(keeper));
        Assert.False(EngineObject.IsAlive(newcomer));
    }

    [Fact]
    public void A_lookup_with_no_manager_anywhere_makes_one_on_a_node_named_after_the_class()
    {
        var made = OtherManager.Instance;
        Assert.Equal("OtherManager", made.Node.Name);
        Assert.False(made.m_isPersistant);
        // The second lookup must return the manager the first one made, and the count below
        // confirms that no other was added.
        Assert.Same(made, OtherManager.Instance);
        Assert.Single(Rt.FindObjectsOfType<OtherManager>());
    }

    [Fact]
    public void A_lookup_before_the_managers_creation_step_finds_it_and_the_creation_step_keeps_it()
    {
        TestManager? seen = null;
        var asker = new Node("asker");
        asker.AddComponent(new Asker { Seen = m => seen = m });
        var manager = ManagerNode("manager");
        // The order matters: asker comes first, so its creation step asks for the manager before
        // the manager's own step has run. The lookup must find the waiting component instead of
        // making one, and that component must later not take itself for a duplicate.
        Rt.Scenes.Register(new SceneDefinition("s", b => { b.Add(asker); b.Add(manager); }));
        Rt.Scenes.LoadNow("s");
        Assert.Same(manager.GetComponent<TestManager>(), seen);
        Assert.Same(seen, TestManager.Instance);
        Assert.True(EngineObject.IsAlive(manager));
    }

    private sealed class Asker : Component
    {
        public Action<TestManager>? Seen;
        protected override void OnCreate() => Seen?.Invoke(TestManager.Instance);
    }

    [Fact]
    public void After_its_scene_is_unloaded_the_destroyed_manager_reads_as_none()
    {
        Rt.Scenes.Register(new SceneDefinition("one", b => b.Add(ManagerNode("one"))));
        Rt.Scenes.Register(new SceneDefinition("two", b => b.Add(ManagerNode("two"))));
        Rt.Scenes.LoadNow("one");
        var old = TestManager.Instance;
        Rt.Scenes.LoadAsync("two");
        Frames(1);
        Assert.False(EngineObject.IsAlive(old));
        // The lookup moves on to the new scene's manager instead of returning the destroyed one.
        Assert.Equal("two", TestManager.Instance.Node.Name);
        // Asking HasInstance reports absence without creating a manager.
        Assert.False(OtherManager.HasInstance);
    }

    [Fact]
    public void Two_runtimes_side_by_side_each_keep_their_own_manager()
    {
        Rt.Scenes.Register(new SceneDefinition("s", b => b.Add(ManagerNode("mine"))));
        Rt.Scenes.LoadNow("s");
        var mine = TestManager.Instance;
        using var other = new Runtime(new HeadlessBackend(Dt), new Log(null), new SeededRandom(2));
        TestManager theirs;
        using (other.Enter())
        {
            // Rt already has a manager at this point, yet the other runtime must not see it. The
            // lookup on the next line then makes a separate one.
            Assert.False(TestManager.HasInstance);
            theirs = TestManager.Instance;
        }
        Assert.Same(other, theirs.Runtime);
        Assert.Same(mine, TestManager.Instance);
        // Both runtimes step a frame, after which lookups out here must still reach Rt's manager
        // and lookups inside Enter the other's.
        other.RunFrame(Dt);
        Frames(1);
        Assert.Same(mine, TestManager.Instance);
        using (other.Enter()) Assert.Same(theirs, TestManager.Instance);
        Assert.True(EngineObject.IsAlive(mine));
        Assert.True(EngineObject.IsAlive(theirs));
    }
}
