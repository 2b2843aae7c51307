using System.Diagnostics;
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Physics;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Bench;

/// <summary>
/// The scene at scale, with trees shaped like stickmen (a body with a collider, limbs and a column of slots,
/// ten nodes): 2,000 of them each asking three times a frame whether its jump tween is active among thousands
/// of running tweens; and the unload of a scene of 10,000 and of 20,000 nodes, which should cost about twice
/// as much, not four times.
/// </summary>
internal static class SceneBench
{
    private const float Dt = 1f / 60f;
    private const int Stickmen = 2000, Asks = 3, JumpsPerFrame = 20, Frames = 300, Warmup = 120, UnloadRounds = 25;

    /// <summary>The part of a stickman that asks about its jump every frame, as the game's stickman does.</summary>
    private sealed class Jumper : Component
    {
        public static long Jumping;
        protected override void OnUpdate()
        {
            var tweens = World.Tweens;
            for (int i = 0; i < Asks; i++)
                if (tweens.IsActive(Node.InstanceId)) Jumping++;
        }
    }

    /// <summary>A trailing visual with a frame step, like a carry slot.</summary>
    private sealed class Trailer : Component
    {
        protected override void OnUpdate() => Node.LocalPosition += new Vector3(0f, 0f, 0.0001f);
    }

    public static void Run()
    {
        IsActiveCase();
        UnloadCase();
    }

    /// <summary>Ten nodes: the body with a body and a capsule, the look, four limbs, a slot column with three slots.</summary>
    private static Node Stickman(int index, float side)
    {
        var root = new Node($"stickman {index}") { LocalPosition = new Vector3(index % 50 * side / 50f, 0f, index / 50 * side / 50f) };
        root.AddComponent<Rigidbody>();
        root.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f });
        root.AddComponent<Jumper>();
        var look = Child(root, "look", new Vector3(0f, 0.9f, 0f));
        foreach (var limb in new[] { "arm L", "arm R", "leg L", "leg R" }) Child(look, limb, Vector3.Zero);
        var column = Child(root, "slots", new Vector3(0f, 1.2f, -0.4f));
        for (int k = 0; k < 3; k++) Child(column, $"slot {k}", new Vector3(0f, k * 0.3f, 0f)).AddComponent<Trailer>();
        return root;
    }

    private static Node Child(Node parent, string name, Vector3 at)
    {
        var node = new Node(name) { LocalPosition = at };
        node.SetParent(parent, keepWorldPlacement: false);
        return node;
    }

    private static void RegisterScene(Runtime runtime, string name, int stickmen)
    {
        float side = MathF.Sqrt(stickmen) * 3f;
        runtime.Scenes.Register(new SceneDefinition(name, b =>
        {
            for (int i = 0; i < stickmen; i++) b.Add(Stickman(i, side));
        }));
    }

    private static void IsActiveCase()
    {
        using var runtime = new Runtime(new HeadlessBackend(Dt), new Log(null), new SeededRandom(3));
        RegisterScene(runtime, "stickmen", Stickmen);
        var scene = runtime.Scenes.LoadNow("stickmen", LoadSceneMode.Additive);
        var roots = scene.Roots.ToArray();
        // Every slot bobs on a looping tween, as the game's pieces do: 6,000 tweens that are not jumps.
        foreach (var root in roots)
            for (int k = 0; k < 3; k++)
                root.GetChild(1).GetChild(k).TweenLocalPosition(new Vector3(0f, k * 0.3f + 0.1f, 0f), 0.4f + k * 0.1f).SetLoops(-1, LoopType.Yoyo);
        runtime.RunFrame(Dt);

        int turn = 0;
        void Frame()
        {
            // A few stickmen jump each frame; a jump lasts half a second, so about 600 are in the air.
            for (int j = 0; j < JumpsPerFrame; j++)
            {
                var root = roots[turn++ % roots.Length];
                runtime.Tweens.Kill(root.InstanceId);
                root.TweenJump(root.Position + new Vector3(0.5f, 0f, 0f), 1f, 1, 0.5f).SetId(root.InstanceId);
            }
            runtime.RunFrame(Dt);
        }
        var (ms, alloc) = Measure.Run(Frame, Warmup, Frames);
        Console.WriteLine($"{{\"bench\":\"scene\",\"case\":\"is_active\",\"stickmen\":{Stickmen},\"nodes\":{Stickmen * 10}," +
                          $"\"tweens\":{runtime.Tweens.ActiveCount},\"asks_per_frame\":{Stickmen * Asks}," +
                          $"\"ms_per_frame\":{Measure.F(ms)},\"alloc_bytes_per_frame\":{Measure.F(alloc)}}}");
    }

    private static void UnloadCase()
    {
        int small = Stickmen / 2, large = Stickmen;
        var eviction = NewEviction();
        // Warm-up rounds of both sizes first, so that neither is measured while the JIT is still tiering up (the
        // unload's methods run once a round, and a method is recompiled optimised after 30 calls); then the sizes
        // take turns, so that a slow stretch of the machine weighs on both alike.
        for (int i = 0; i < 20; i++)
        {
            UnloadRound(small, eviction);
            UnloadRound(large, eviction);
        }
        var smallRounds = new List<(double ms, long bytes)>();
        var largeRounds = new List<(double ms, long bytes)>();
        for (int i = 0; i < UnloadRounds; i++)
        {
            smallRounds.Add(UnloadRound(small, eviction));
            largeRounds.Add(UnloadRound(large, eviction));
        }
        var (smallMs, smallBytes) = Median(smallRounds);
        var (largeMs, largeBytes) = Median(largeRounds);
        Console.WriteLine($"{{\"bench\":\"scene\",\"case\":\"unload\",\"nodes\":{small * 10},\"unload_ms\":{Measure.F(smallMs)},\"alloc_bytes\":{smallBytes}}}");
        Console.WriteLine($"{{\"bench\":\"scene\",\"case\":\"unload\",\"nodes\":{large * 10},\"unload_ms\":{Measure.F(largeMs)},\"alloc_bytes\":{largeBytes}," +
                          $"\"ratio_to_half\":{Measure.F(largeMs / smallMs)}}}");
    }

    private static (double ms, long bytes) Median(List<(double ms, long bytes)> rounds)
    {
        rounds.Sort();
        return rounds[rounds.Count / 2];
    }

    // Twice the processor's last-level cache (32 MB here), written once so that its pages are real memory (an
    // untouched one reads as the one shared zero page), then only read, so that it leaves no dirty line to be
    // written back inside the timed frames.
    private static long[] NewEviction()
    {
        var buffer = new long[64 * 1024 * 1024 / sizeof(long)];
        Array.Fill(buffer, 1L);
        return buffer;
    }

    private static void EvictCaches(long[] eviction)
    {
        long sum = 0;
        for (int i = 0; i < eviction.Length; i += 8) sum += eviction[i];
        if (sum != eviction.Length / 8) throw new InvalidOperationException("the eviction buffer changed");
    }

    /// <summary>Unloading a started scene: the unload frame and the frame after it, which finishes the clean-up.</summary>
    private static (double ms, long bytes) UnloadRound(int stickmen, long[] eviction)
    {
        using var runtime = new Runtime(new HeadlessBackend(Dt), new Log(null), new SeededRandom(5));
        RegisterScene(runtime, "stickmen", stickmen);
        runtime.Scenes.LoadNow("stickmen", LoadSceneMode.Additive);
        runtime.RunFrames(3, Dt);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The collection has just walked every live object, which leaves much of the smaller scene in the cache
        // and less of the larger one: both start cold instead, so that the ratio compares the same work.
        EvictCaches(eviction);
        var op = runtime.Scenes.UnloadAsync("stickmen");
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        runtime.RunFrame(Dt);
        runtime.RunFrame(Dt);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (!op.IsDone || runtime.Scenes.FindLoaded("stickmen") is not null) throw new InvalidOperationException("the scene did not unload");
        return (ms, bytes);
    }
}
