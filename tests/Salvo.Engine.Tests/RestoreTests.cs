/*
 * Checks that a destroyed node tree can be restored and spawned again as if newly built. Both
 * tests spawn the tree made by Ball, destroy it, run frames until the runtime has let go of it,
 * then call Restore and Spawn in that order. Journals filled by the components show which
 * lifecycle steps and trigger contacts the second life produces.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Physics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

public class RestoreTests
{
    /// <summary>Writes the contacts its node hears into a shared journal.</summary>
    private sealed class ContactLog : Component, ITriggerHandler
    {
        public required List<string> Journal { get; init; }
        public void OnTriggerEnter(Collider other) => Journal.Add($"{Node.Name} enter {other.Node.Name}");
        public void OnTriggerExit(Collider other) => Journal.Add($"{Node.Name} exit {other.Node.Name}");
    }

    /// <summary>A ball with a body, a trigger, a journal probe on its root and a child with an effect.</summary>
    private static Node Ball(List<string> journal)
    {
        var root = new Node("ball");
        root.AddComponent<Rigidbody>();
        root.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        root.AddComponent(new Probe { Journal = journal, Label = "ball" });
        var glow = new Node("glow");
        glow.SetParent(root, keepWorldPlacement: false);
        glow.AddComponent(new ParticleEffect { Effect = EffectKind.Aura });
        return root;
    }

    [Fact]
    public void A_destroyed_tree_settles_after_a_whole_frame_and_lives_again_as_a_fresh_one()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        var ball = rt.Spawn(Ball(journal));
        rt.RunFrame();
        var effect = ball.Children[0].GetComponent<ParticleEffect>()!;
        effect.Play();
        // Destroy takes effect during the next frame. Restoring is refused after that frame and
        // after the one following it, and becomes possible after the third.
        rt.Destroy(ball);
        Assert.False(rt.CanRestore(ball)); // not destroyed yet
        rt.RunFrame();
        Assert.True(ball.IsDestroyed);
        Assert.False(rt.CanRestore(ball));
        Assert.Throws<InvalidOperationException>(() => rt.Restore(ball));
        rt.RunFrame();
        Assert.False(rt.CanRestore(ball)); // the lists let go during this frame, not before its start
        rt.RunFrame();
        Assert.True(rt.CanRestore(ball));

        // Empties the entries of the first life, so what is compared below comes from the second
        // life alone.
        journal.Clear();
        rt.Restore(ball);
        Assert.True(EngineObject.IsAlive(ball));
        Assert.False(ball.IsLive);
        Assert.False(effect.IsPlaying);
        Assert.Empty(journal); // a detached tree again: nothing runs until it goes live
        ball.LocalPosition = new Vector3(3f, 0f, 0f);
        rt.Spawn(ball);
        rt.RunFrame();
        rt.RunFrame();
        // Create and start come once, followed by an update and late pair for each of the two
        // frames.
        Assert.Equal(new[] { "ball.create", "ball.start", "ball.update", "ball.late", "ball.update", "ball.late" }, journal);
        Assert.True(rt.Render.IsRegistered(effect));
        Assert.Contains(ball, rt.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void A_restored_collider_hears_contacts_again_and_only_once()
    {
        var journal = new List<string>();
        using var rt = TestRuntime.Create();
        // The zone (radius 1) sits 10 units from the ball (radius 0.5), far beyond their combined
        // reach of 1.5, so the first life leaves the journal empty.
        var zone = new Node("zone") { LocalPosition = new Vector3(10f, 0f, 0f) };
        zone.AddComponent(new SphereCollider { Radius = 1f, IsTrigger = true });
        zone.AddComponent(new ContactLog { Journal = journal });
        rt.Spawn(zone);
        var ball = Ball(new List<string>());
        ball.AddComponent(new ContactLog { Journal = journal });
        rt.Spawn(ball);
        rt.RunFrame();
        rt.Destroy(ball);
        // Three frames are what it takes before Restore is allowed; by then the zone's collider is
        // the one left.
        for (int i = 0; i < 3; i++) rt.RunFrame();
        Assert.Equal(1, rt.Physics.ColliderCount);

        rt.Restore(ball);
        // Moved while still detached, so the ball is already inside the zone when it goes live.
        ball.LocalPosition = new Vector3(10f, 0f, 0f);
        rt.Spawn(ball);
        rt.RunFrame();
        // The second frame would expose an enter reported twice for a contact that merely
        // continues.
        rt.RunFrame();
        // Registered anew, after the zone: its contacts come in the order a newly built ball's would.
        Assert.Equal(new[] { "zone enter ball", "ball enter zone" }, journal);
        Assert.Equal(2, rt.Physics.ColliderCount);
        // The zone overlaps this point too, so the filter picks the ball; a collider registered
        // twice would be found twice.
        Assert.Single(rt.Physics.OverlapSphere(new Vector3(10f, 0f, 0f), 0.1f), c => c.Node == ball);
    }
}
