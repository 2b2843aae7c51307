/*
 * Prints one JSON line for each collider count, giving the cost of a physics step with its sphere
 * queries. Run calls RunOne, which builds a seeded world and hands Timed two delegates: a move
 * that stays off the clock and a step that is measured. Up to 2000 colliders, BruteForce then
 * replaces the physics step over the same nodes and velocities, going on from the positions the
 * first measurement left. Both sides add to the one static enter count and reuse one result list.
 */
using System.Diagnostics;
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Physics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tests;

namespace Salvo.Bench;

/// <summary>
/// Moving colliders (spheres, capsules and boxes; 10% triggers with bodies) at a constant density, each step
/// with 16 overlap-sphere queries, against an all-pairs reference on the same data in the same process.
/// </summary>
internal static class PhysicsBench
{
    private const int Steps = 600, Warmup = 300, Queries = 16;
    private const float Density = 0.05f; // colliders per square unit
    private const float Dt = 1f / 60f;

    private sealed class Counter : Component, ITriggerHandler
    {
        public static int Enters;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerExit(Collider other) { }
    }

    public static void Run()
    {
        // A throwaway pass first, so that the first configuration is not measured while the JIT is still tiering up.
        RunOne(500, print: false);
        foreach (int count in new[] { 500, 2000, 8000 }) RunOne(count);
    }

    private static void RunOne(int count, bool print = true)
    {
        // The seed is the count, so a given size gets the same layout, speeds and query centres
        // each time. They share one generator, so an added or moved draw changes those after it.
        using var runtime = new Runtime(new HeadlessBackend(Dt), new Log(null), new SeededRandom((ulong)count));
        var random = runtime.Random;
        // The area is count / Density, so crowding stays equal as the count grows: 500 / 0.05 =
        // 10,000 square units, a side of 100; 8000 colliders get a side of 400.
        float side = MathF.Sqrt(count / Density);
        var nodes = new Node[count];
        var velocities = new Vector3[count];
        var colliders = new Collider[count];
        for (int i = 0; i < count; i++)
        {
            var node = new Node("c") { LocalPosition = new Vector3(random.Range(0f, side), random.Range(0f, 2f), random.Range(0f, side)) };
            // Of indices 0 to 29, three are triggers (0 a sphere, 10 a capsule, 20 a box) and
            // twelve have a rigidbody: the ten multiples of 3, plus 10 and 20.
            bool triggerWithBody = i % 10 == 0;
            if (triggerWithBody || i % 3 == 0) node.AddComponent<Rigidbody>();
            colliders[i] = (i % 3) switch
            {
                0 => node.AddComponent(new SphereCollider { Radius = random.Range(0.3f, 1f), IsTrigger = triggerWithBody }),
                1 => node.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = random.Range(1f, 2f), IsTrigger = triggerWithBody }),
                _ => node.AddComponent(new BoxCollider { Size = new Vector3(random.Range(0.5f, 2f), 1f, random.Range(0.5f, 2f)), IsTrigger = triggerWithBody }),
            };
            node.LocalEulerAngles = new Vector3(0f, random.Range(0f, 360f), 0f);
            node.AddComponent<Counter>();
            runtime.Spawn(node);
            nodes[i] = node;
            velocities[i] = new Vector3(random.Range(-3f, 3f), 0f, random.Range(-3f, 3f));
        }
        var queryCentres = new Vector3[Queries];
        for (int q = 0; q < Queries; q++) queryCentres[q] = new Vector3(random.Range(0f, side), 1f, random.Range(0f, side));
        var results = new List<Collider>(256);

        void Move()
        {
            for (int i = 0; i < count; i++)
            {
                var p = nodes[i].LocalPosition + velocities[i] * Dt;
                // Only the velocity turns at an edge; the position stays just outside for one
                // step. From X = 0.03 at -3 units a second, a step of 0.05 gives -0.02, and the
                // next move returns to about 0.03.
                if (p.X < 0f || p.X > side) velocities[i].X = -velocities[i].X;
                if (p.Z < 0f || p.Z > side) velocities[i].Z = -velocities[i].Z;
                nodes[i].LocalPosition = p;
            }
        }

        var physics = runtime.Physics;
        void Step()
        {
            physics.Step();
            for (int q = 0; q < Queries; q++)
            {
                results.Clear();
                physics.OverlapSphere(queryCentres[q], 3f, PhysicsLayers.Everything, results);
            }
        }

        var (stepMs, alloc) = Timed(Move, Step, Warmup, Steps);

        double? bruteMs = null;
        // Pairs grow with the square of the count: 1,999,000 a step for 2000 colliders but
        // 31,996,000 for 8000, where bruteforce_ms is printed as null.
        if (count <= 2000)
        {
            var brute = new BruteForce(colliders);
            void BruteStep()
            {
                brute.Step();
                for (int q = 0; q < Queries; q++)
                {
                    results.Clear();
                    brute.OverlapSphere(queryCentres[q], 3f, results);
                }
            }
            bruteMs = Timed(Move, BruteStep, Warmup / 4, Steps / 4).ms;
        }
        if (print) Console.WriteLine($"{{\"bench\":\"physics\",\"colliders\":{count},\"step_ms\":{Measure.F(stepMs)}," +
                          $"\"bruteforce_ms\":{(bruteMs is { } b ? Measure.F(b) : "null")},\"alloc_bytes_per_step\":{Measure.F(alloc)}}}");
    }

    /// <summary>Times <paramref name="step"/> only; <paramref name="move"/> runs before each step, untimed.</summary>
    private static (double ms, double alloc) Timed(Action move, Action step, int warmup, int steps)
    {
        for (int i = 0; i < warmup; i++) { move(); step(); }
        GC.Collect();
        long ticks = 0, bytes = 0;
        for (int i = 0; i < steps; i++)
        {
            move();
            // The byte counter is read outside the two timestamps, so its own cost is not timed.
            // It covers this thread only.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            step();
            ticks += Stopwatch.GetTimestamp() - start;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // At a frequency of 10,000,000, for example, 60,000,000 ticks over 600 steps are 6000 ms
        // in total, or 10 ms a step.
        return (ticks * 1000.0 / Stopwatch.Frequency / steps, (double)bytes / steps);
    }

    /// <summary>The reference: every pair tested every step, with the same pair rule and the same shape test.</summary>
    private sealed class BruteForce(Collider[] colliders)
    {
        private readonly HashSet<long> contacts = new();
        private readonly HashSet<long> next = new();

        public void Step()
        {
            next.Clear();
            for (int i = 0; i < colliders.Length; i++)
            {
                var a = colliders[i];
                for (int j = i + 1; j < colliders.Length; j++)
                {
                    var b = colliders[j];
                    if (!(a.IsTrigger || b.IsTrigger) || (a.AttachedRigidbody is null && b.AttachedRigidbody is null)) continue;
                    // As i < j, each pair has a single key, with i in the high 32 bits and j in
                    // the low: (1, 2) gives 4294967298.
                    if (PhysicsReference.Overlaps(a, b)) next.Add(((long)i << 32) | (uint)j);
                }
            }
            // contacts still holds the previous step's pairs here, so only overlaps that have just
            // begun are counted; replacing it before this loop would count none.
            foreach (var key in next) if (!contacts.Contains(key)) Counter.Enters++;
            contacts.Clear();
            contacts.UnionWith(next);
        }

        public void OverlapSphere(Vector3 centre, float radius, List<Collider> results)
        {
            foreach (var c in colliders)
                if (PhysicsReference.OverlapsSphere(c, centre, radius)) results.Add(c);
        }
    }
}
