/*
 * Compares the physics world's trigger events with a brute-force test of every pair over sixty
 * frames of moving colliders. Each collider's tracker adds to and removes from one shared set of
 * pairs as enters and exits arrive, so a missed, extra or stale event leaves the set wrong from
 * then on. After each frame that set must equal the pairs the reference overlap test finds, and
 * the world's own contact count must match too. Halfway through, many colliders are destroyed at
 * once.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Physics;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Tests;

/// <summary>The world's contacts, frame after frame, against every pair tested directly.</summary>
public class PhysicsAgainstReferenceTests
{
    /// <summary>Keeps the set of pairs its node is in, from the enters and exits it hears.</summary>
    private sealed class PairTracker : Component, ITriggerHandler
    {
        public required HashSet<(int, int)> Pairs { get; init; }
        public int Index { get; init; }

        /// <summary>
        /// Puts the smaller index first, so both colliders of a pair name the same entry and a
        /// report from either side, or from both, counts once. The other node must carry a tracker
        /// too.
        /// </summary>
        private (int, int) Key(Collider other)
        {
            int o = other.Node.GetComponent<PairTracker>()!.Index;
            return Index < o ? (Index, o) : (o, Index);
        }

        public void OnTriggerEnter(Collider other) => Pairs.Add(Key(other));
        public void OnTriggerExit(Collider other) => Pairs.Remove(Key(other));
    }

    /// <summary>
    /// A pair is reported only if at least one side is a trigger and at least one has a rigidbody;
    /// both conditions may be met by the same collider.
    /// </summary>
    private static bool PairCounts(Collider a, Collider b) =>
        (a.IsTrigger || b.IsTrigger) && (a.AttachedRigidbody is not null || b.AttachedRigidbody is not null);

    [Theory]
    [InlineData(1, 150, 20f)]
    [InlineData(2, 240, 16f)]
    // Enough heard colliders for the tree to keep the pairs, until the destruction leaves few enough to query.
    [InlineData(3, 360, 20f)]
    public void Moving_colliders_report_exactly_the_pairs_an_all_pairs_test_finds_also_after_mass_destruction(int seed, int count, float side)
    {
        using var rt = TestRuntime.Create();
        // A fixed seed makes a failing case repeatable. The draws come in loop order, so adding or
        // moving one changes the whole scene.
        var random = new Random(seed);
        float R(float min, float max) => min + (float)random.NextDouble() * (max - min);
        var pairs = new HashSet<(int, int)>();
        var colliders = new Collider[count];
        var velocities = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var node = new Node($"c{i}") { LocalPosition = new Vector3(R(0f, side), R(0f, 1f), R(0f, side)), LocalEulerAngles = new Vector3(0f, R(0f, 360f), 0f) };
            // Shape and trigger go by i % 3, the rigidbody by i % 2, which mixes pairs that count
            // with pairs that do not. Colliders 3 and 9 are both triggers without a body and so
            // never count; 0 and 3 do, because 0 has a body.
            bool trigger = i % 3 == 0;
            if (i % 2 == 0) node.AddComponent<Rigidbody>();
            colliders[i] = (i % 3) switch
            {
                0 => node.AddComponent(new SphereCollider { Radius = R(0.3f, 1f), IsTrigger = trigger }),
                1 => node.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = R(1f, 2f), IsTrigger = trigger }),
                _ => node.AddComponent(new BoxCollider { Size = new Vector3(R(0.5f, 2f), 1f, R(0.5f, 2f)), IsTrigger = trigger }),
            };
            node.AddComponent(new PairTracker { Pairs = pairs, Index = i });
            rt.Spawn(node);
            velocities[i] = new Vector3(R(-4f, 4f), 0f, R(-4f, 4f));
        }

        var alive = Enumerable.Range(0, count).ToHashSet();
        int contactsSeen = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            // Movement is applied before the frame runs, so the world and the reference judge the
            // same placements. Each collider also turns 7 degrees per frame, which keeps the
            // boxes' orientations changing.
            foreach (int i in alive)
            {
                var node = colliders[i].Node;
                node.LocalPosition += velocities[i] * TestRuntime.Dt;
                node.LocalRotation = Angles.Euler(0f, 7f, 0f) * node.LocalRotation;
            }
            if (frame == 30)
            {
                // Two thirds go at once; their pairs end without an exit.
                foreach (int i in alive.Where(i => i % 3 != 2).ToArray())
                {
                    rt.Destroy(colliders[i].Node);
                    alive.Remove(i);
                }
            }
            rt.RunFrame();
            // A collider marked for destruction is off from that moment, so its pairs left quietly in this frame's physics.
            if (frame == 30) pairs.RemoveWhere(p => !alive.Contains(p.Item1) || !alive.Contains(p.Item2));

            var expected = new HashSet<(int, int)>();
            foreach (int i in alive)
                foreach (int j in alive)
                    if (i < j && PairCounts(colliders[i], colliders[j]) && PhysicsReference.Overlaps(colliders[i], colliders[j])) expected.Add((i, j));
            // Sorted, since two equal sets may list their pairs in different orders.
            Assert.Equal(expected.OrderBy(p => p).ToArray(), pairs.OrderBy(p => p).ToArray());
            Assert.Equal(expected.Count, rt.Physics.ContactCount);
            contactsSeen += expected.Count;
        }
        // Guards against a scene so sparse that empty sets would be compared with empty sets. The
        // sum runs over all frames, so a lasting contact is counted once per frame.
        Assert.True(contactsSeen >= count, $"the scene should keep colliders in contact, saw {contactsSeen}");
        Assert.Equal(alive.Count, rt.Physics.ColliderCount);
    }
}
