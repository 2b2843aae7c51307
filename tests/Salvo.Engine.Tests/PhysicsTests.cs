/*
 * Runs a real runtime frame by frame and checks which trigger contacts the physics world reports,
 * to which nodes and in what order. A test spawns nodes, through Body or by hand, whose ContactLog
 * handlers append to a shared journal, then moves or changes them, calls RunFrame so that a step
 * sees the change, and compares the journal with the expected lines. An assertion about contacts
 * therefore has to follow a frame. Two tests also ask the world directly, through OverlapSphere
 * and ContactCount.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Physics;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Tests;

public class PhysicsTests
{
    /// <summary>Writes every contact its node hears as "enter:other" or "exit:other".</summary>
    private sealed class ContactLog : Component, ITriggerHandler
    {
        /// <summary>
        /// Tests hand the same list to the handlers of one runtime, so the order of its lines is
        /// the order of calls across nodes, not just within one node.
        /// </summary>
        public required List<string> Journal { get; init; }
        public void OnTriggerEnter(Collider other) => Journal.Add($"{Node.Name} enter {other.Node.Name}");
        public void OnTriggerExit(Collider other) => Journal.Add($"{Node.Name} exit {other.Node.Name}");
    }

    /// <summary>
    /// Puts the collider and the handler on the node before Spawn, so that it goes live complete.
    /// The order of calls to this method is the registration order that contact delivery and
    /// overlap queries are checked against. With the default radius, two such bodies touch while
    /// their centres are at most 1 apart.
    /// </summary>
    private static Node Body(Runtime rt, string name, Vector3 at, List<string> journal, bool trigger = false, bool rigid = true, float radius = 0.5f)
    {
        var node = new Node(name) { LocalPosition = at };
        if (rigid) node.AddComponent<Rigidbody>();
        node.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
        node.AddComponent(new ContactLog { Journal = journal });
        return rt.Spawn(node);
    }

    [Fact]
    public void Enter_once_nothing_while_overlapping_exit_once()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var mover = Body(rt, "mover", new Vector3(-5f, 0f, 0f), journal);
        Body(rt, "zone", Vector3.Zero, journal, trigger: true, rigid: false);

        rt.RunFrame();
        Assert.Empty(journal);
        // The radii add up to 1, so the jump from 5 away to 0.5 away brings the pair into contact
        // within one step.
        mover.Position = new Vector3(-0.5f, 0f, 0f);
        rt.RunFrame();
        Assert.Equal(new[] { "mover enter zone", "zone enter mover" }, journal);
        // Five moves of 0.1 take the mover from -0.5 to about 0, inside the zone all the way, so
        // the count has to stay at the two enters.
        for (int i = 0; i < 5; i++)
        {
            mover.Position += new Vector3(0.1f, 0f, 0f);
            rt.RunFrame();
        }
        Assert.Equal(2, journal.Count);
        mover.Position = new Vector3(5f, 0f, 0f);
        rt.RunFrame();
        Assert.Equal(new[] { "mover enter zone", "zone enter mover", "mover exit zone", "zone exit mover" }, journal);
    }

    [Fact]
    public void A_body_that_leaves_one_zone_for_another_in_one_frame_hears_the_exit_before_the_enter()
    {
        // A handler that keeps "the zone I am in" must see the old zone go before the new one comes.
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var mover = Body(rt, "mover", new Vector3(-3f, 0f, 0f), journal);
        Body(rt, "west", new Vector3(-3f, 0f, 0f), journal, trigger: true, rigid: false);
        Body(rt, "east", new Vector3(3f, 0f, 0f), journal, trigger: true, rigid: false);
        rt.RunFrame();
        // Drops the enters into west, so that the journal holds just what the jump causes.
        journal.Clear();

        mover.Position = new Vector3(3f, 0f, 0f);
        rt.RunFrame();

        Assert.Equal(new[] { "mover exit west", "west exit mover", "mover enter east", "east enter mover" }, journal);
    }

    [Theory]
    [InlineData(true, false, false, true, true)]   // trigger with a body vs plain collider
    [InlineData(false, true, true, false, true)]   // body vs trigger without a body
    [InlineData(true, false, true, false, false)]  // two triggers, no body
    [InlineData(false, true, false, true, false)]  // two bodies, no trigger
    [InlineData(true, true, true, true, true)]
    public void A_pair_counts_when_one_side_is_a_trigger_and_one_side_has_a_body(bool triggerA, bool bodyA, bool triggerB, bool bodyB, bool counts)
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        Body(rt, "a", Vector3.Zero, journal, triggerA, bodyA);
        // Centres 0.5 apart with radii of 0.5 overlap in each row, so the trigger and body flags
        // alone decide the outcome.
        Body(rt, "b", new Vector3(0.5f, 0f, 0f), journal, triggerB, bodyB);
        rt.RunFrame();
        // A pair that counts gives two lines, one from the handler on each side.
        Assert.Equal(counts ? 2 : 0, journal.Count);
    }

    [Fact]
    public void Contacts_reach_the_colliders_node_and_its_bodys_node()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var root = new Node("root");
        root.AddComponent<Rigidbody>();
        root.AddComponent(new ContactLog { Journal = journal });
        var hitBox = new Node("hitbox");
        hitBox.AddComponent(new SphereCollider { Radius = 0.5f });
        hitBox.AddComponent(new ContactLog { Journal = journal });
        // The collider sits on the child and the body on the parent. They are joined before the
        // spawn, so the pair below already belongs to root's body.
        hitBox.SetParent(root);
        rt.Spawn(root);
        Body(rt, "zone", Vector3.Zero, journal, trigger: true, rigid: false);
        rt.RunFrame();
        // The body's side is heard twice, first on the collider's own node and then on the body's
        // node. The zone hears one line, and it names the collider's node, not the body's.
        Assert.Equal(new[] { "hitbox enter zone", "root enter zone", "zone enter hitbox" }, journal);
        Assert.Same(root.GetComponent<Rigidbody>(), hitBox.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    [Fact]
    public void A_destroyed_or_deactivated_collider_leaves_its_pairs_without_an_exit_and_can_enter_again()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var sleeper = Body(rt, "sleeper", Vector3.Zero, journal);
        var doomed = Body(rt, "doomed", new Vector3(0f, 0f, 0.5f), journal);
        Body(rt, "zone", new Vector3(0.5f, 0f, 0f), journal, trigger: true, rigid: false);
        rt.RunFrame();
        journal.Clear();

        sleeper.SetActive(false);
        rt.Destroy(doomed);
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.Empty(journal);
        // The sleeper has not moved. Its pair was forgotten while it was inactive, so the overlap
        // counts as a new contact and gives fresh enters.
        sleeper.SetActive(true);
        rt.RunFrame();
        Assert.Equal(new[] { "sleeper enter zone", "zone enter sleeper" }, journal);
    }

    [Fact]
    public void Delivery_order_is_the_registration_order_of_the_pairs()
    {
        var first = new List<string>();
        var second = new List<string>();
        // Plays the same scene in two separate runtimes, so an order that hangs on anything but
        // the registrations can show up as a difference between the lists.
        foreach (var journal in new[] { first, second })
        {
            using var rt = TestRuntime.Create();
            Body(rt, "zone", Vector3.Zero, journal, trigger: true, rigid: false, radius: 3f);
            // The balls start at x from 6 down to 4.5, outside the zone's reach of 3 + 0.5, so the
            // first frame finds no contact.
            for (int i = 0; i < 6; i++) Body(rt, $"b{i}", new Vector3(6f - i * 0.3f, 0f, i * 0.2f), journal);
            rt.RunFrame();
            // Moves the balls in reverse, b5 first, each to a place taken from the digit in its
            // name (b3 goes to x 0.3). An order taken from the moves would then start with b5 and
            // not b0.
            foreach (var n in rt.Scenes.ActiveScene.Roots.Where(r => r.Name.StartsWith('b')).Reverse()) n.Position = new Vector3(0.1f * (n.Name[1] - '0'), 0f, 0f);
            rt.RunFrame();
        }
        Assert.Equal(12, first.Count);
        Assert.Equal(first, second);
        Assert.Equal("zone enter b0", first[0]);
        Assert.Equal("b0 enter zone", first[1]);
    }

    [Fact]
    public void Box_and_capsule_shapes_respect_rotation()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        // A long thin box along x, turned 90 degrees about y, lies along z.
        var wall = new Node("wall") { LocalEulerAngles = new Vector3(0f, 90f, 0f) };
        // The size is the full extent: turned, the box reaches 5 along z but 0.1 along x, so the
        // probe at z 4 is inside it.
        wall.AddComponent(new BoxCollider { Size = new Vector3(10f, 1f, 0.2f), IsTrigger = true });
        wall.AddComponent(new ContactLog { Journal = journal });
        rt.Spawn(wall);
        var probe = Body(rt, "probe", new Vector3(0f, 0f, 4f), journal, radius: 0.2f);
        rt.RunFrame();
        Assert.Equal(2, journal.Count);
        // With the rotation ignored, x 4 would be inside the box. Turned, it is well clear, so two
        // exits join the two enters.
        probe.Position = new Vector3(4f, 0f, 0f);
        rt.RunFrame();
        Assert.Equal(4, journal.Count);

        // A capsule lying along x (rolled 90 degrees about z) reaches 1.5 to each side.
        journal.Clear();
        var capsule = new Node("capsule") { LocalPosition = new Vector3(20f, 0f, 0f), LocalEulerAngles = new Vector3(0f, 0f, 90f) };
        capsule.AddComponent(new CapsuleCollider { Radius = 0.5f, Height = 3f, IsTrigger = true });
        capsule.AddComponent(new ContactLog { Journal = journal });
        rt.Spawn(capsule);
        probe.Position = new Vector3(21.5f, 0f, 0f);
        rt.RunFrame();
        Assert.Equal(2, journal.Count);
        // The same distance of 1.5, now across the capsule, is outside: its radius of 0.5 and the
        // probe's 0.2 reach 0.7 together.
        probe.Position = new Vector3(20f, 1.5f, 0f);
        rt.RunFrame();
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void Overlap_sphere_filters_by_layer_includes_triggers_and_keeps_registration_order()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        rt.Physics.Layers.Define(8, "Missile");
        var c = Body(rt, "c", new Vector3(1f, 0f, 0f), journal, trigger: true, rigid: false);
        var a = Body(rt, "a", new Vector3(-1f, 0f, 0f), journal);
        var b = Body(rt, "b", new Vector3(0f, 0f, 1f), journal);
        Body(rt, "far", new Vector3(10f, 0f, 0f), journal);
        // The layer changes after the spawn, and the query by mask below still has to find b
        // through it.
        b.Layer = 8;
        rt.RunFrame();
        var results = new List<Collider>();
        // The centres of c, a and b lie 1 away, within the query's 1 plus their own 0.5. The
        // result follows the spawn order, and c is in it though it is a trigger without a body.
        rt.Physics.OverlapSphere(Vector3.Zero, 1f, PhysicsLayers.Everything, results);
        Assert.Equal(new[] { "c", "a", "b" }, results.Select(r => r.Node.Name));
        results.Clear();
        rt.Physics.OverlapSphere(Vector3.Zero, 1f, rt.Physics.Layers.Mask("Missile"), results);
        Assert.Equal(new[] { "b" }, results.Select(r => r.Node.Name));
        // A misspelt layer name throws, so it cannot pass as a mask that quietly matches nothing.
        Assert.Throws<ArgumentException>(() => rt.Physics.Layers.Mask("Misile"));
        Assert.Single(rt.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f));
    }

    [Fact]
    public void A_collider_switched_to_trigger_starts_counting()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        Body(rt, "a", Vector3.Zero, journal);
        var b = Body(rt, "b", new Vector3(0.5f, 0f, 0f), journal, rigid: false);
        rt.RunFrame();
        Assert.Empty(journal);
        // Neither collider moves here, so the changed flag alone has to make the next step count
        // the pair.
        b.GetComponent<SphereCollider>()!.IsTrigger = true;
        rt.RunFrame();
        Assert.Equal(2, journal.Count);
    }

    [Fact]
    public void A_pair_no_handler_hears_is_left_alone_until_a_handler_joins_either_side()
    {
        using var rt = TestRuntime.Create();
        var body = new Node("body");
        body.AddComponent<Rigidbody>();
        body.AddComponent(new SphereCollider { Radius = 0.5f });
        rt.Spawn(body);
        var zone = new Node("zone") { LocalPosition = new Vector3(0.5f, 0f, 0f) };
        zone.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        rt.Spawn(zone);

        rt.RunFrame();
        // The shapes overlap, one is a trigger and the other has a body, yet no contact is kept
        // while neither node has a handler.
        Assert.Equal(0, rt.Physics.ContactCount);
        // A handler added to a live node hears the pair from the next step on, as a fresh contact.
        var journal = new List<string>();
        zone.AddComponent(new ContactLog { Journal = journal });
        rt.RunFrame();
        Assert.Equal(new[] { "zone enter body" }, journal);
        Assert.Equal(1, rt.Physics.ContactCount);
    }
}
