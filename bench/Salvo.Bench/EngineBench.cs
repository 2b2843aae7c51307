using System.Runtime.CompilerServices;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Navigation;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tasks;
using Salvo.Engine.Tweens;

namespace Salvo.Bench;

/// <summary>
/// The frame loop under load: 1,000 nodes with frame steps, 10,000 running tweens (some killed and restarted
/// every frame) and 1,000 activities awaiting delays. Also the tween update against a plain loop that lerps
/// the same 10,000 floats.
/// </summary>
internal static class EngineBench
{
    private const int Nodes = 1000, Tweens = 10_000, Delays = 1000, Frames = 600, Warmup = 120;
    private const float Dt = 1f / 60f;

    private sealed class Spinner : Component
    {
        public float Speed;
        protected override void OnUpdate() => Node.LocalRotation *= System.Numerics.Quaternion.CreateFromYawPitchRoll(Speed * Dt, 0f, 0f);
    }

    private sealed class Box
    {
        public float Value;
    }

    public static void Run()
    {
        using var runtime = new Runtime(new HeadlessBackend(Dt), new Log(null), new SeededRandom(1));
        var random = runtime.Random;
        for (int i = 0; i < Nodes; i++)
        {
            runtime.CreateNode("spinner").AddComponent(new Spinner { Speed = random.Range(0.5f, 2f) });
        }

        var boxes = new Box[Tweens];
        var setters = new Action<float>[Tweens];
        var handles = new Tween[Tweens];
        // The tweens stop with a spinner's node, so the scene keeps the benchmark's node count.
        var owner = runtime.Scenes.ActiveScene.Roots[0];
        for (int i = 0; i < Tweens; i++)
        {
            var box = boxes[i] = new Box();
            setters[i] = v => box.Value = v;
            handles[i] = runtime.Tweens.FromTo(owner, 0f, 1f, setters[i], random.Range(0.5f, 2f)).SetLoops(-1, LoopType.Yoyo).SetId(i);
        }

        using var stop = new CancellationTokenSource();
        for (int i = 0; i < Delays; i++) Waiter(runtime, random.Range(0.05f, 0.5f), stop.Token).Forget(runtime.Log);

        // Every frame, ten tweens are killed by id and started again, so the pools are exercised.
        int turn = 0;
        void Frame()
        {
            for (int k = 0; k < 10; k++)
            {
                int i = turn++ % Tweens;
                runtime.Tweens.Kill(i);
                handles[i] = runtime.Tweens.FromTo(owner, 0f, 1f, setters[i], 1f).SetLoops(-1, LoopType.Yoyo).SetId(i);
            }
            runtime.RunFrame(Dt);
        }
        var (msPerFrame, allocPerFrame) = Measure.Run(Frame, Warmup, Frames);
        stop.Cancel();

        double ratio = TweenVersusPlain();
        Console.WriteLine($"{{\"bench\":\"engine\",\"frames\":{Frames},\"nodes\":{Nodes},\"tweens\":{Tweens},\"tasks\":{Delays}," +
                          $"\"ms_per_frame\":{Measure.F(msPerFrame)},\"alloc_bytes_per_frame\":{Measure.F(allocPerFrame)}," +
                          $"\"tween_vs_plain_ratio\":{Measure.F(ratio)}}}");
    }

    [AsyncMethodBuilder(typeof(FrameTaskBuilder))]
    private static async ValueTask Waiter(Runtime runtime, float seconds, CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested) await runtime.Tasks.Delay(seconds, token);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>The reference: the same looping out-quad lerps written as one loop over arrays.</summary>
    private static void PlainLerps(Box[] boxes, float[] durations, float[] elapsed, float[] from, float[] to)
    {
        for (int i = 0; i < boxes.Length; i++)
        {
            float d = durations[i];
            float t = elapsed[i] += Dt;
            float loops = t / d;
            int loop = (int)loops;
            float f = loops - loop;
            if ((loop & 1) == 1) f = 1f - f;
            float e = Easing.OutQuad(f);
            boxes[i].Value = from[i] + (to[i] - from[i]) * e;
        }
    }

    /// <summary>Cost of updating 10,000 float tweens over the cost of a plain loop doing the same lerps.</summary>
    private static double TweenVersusPlain()
    {
        using var runtime = new Runtime(new HeadlessBackend(Dt), new Log(null), new SeededRandom(2));
        var boxes = new Box[Tweens];
        var durations = new float[Tweens];
        var owner = runtime.CreateNode("tweened");
        for (int i = 0; i < Tweens; i++)
        {
            var box = boxes[i] = new Box();
            durations[i] = runtime.Random.Range(0.5f, 2f);
            runtime.Tweens.FromTo(owner, 0f, 1f, v => box.Value = v, durations[i]).SetLoops(-1, LoopType.Yoyo);
        }
        void TweenFrame() => runtime.RunFrame(Dt);

        var elapsed = new float[Tweens];
        var from = new float[Tweens];
        var to = new float[Tweens];
        Array.Fill(to, 1f);
        void Plain() => PlainLerps(boxes, durations, elapsed, from, to);
        // Alternate the two a few times and compare medians, so that one noisy stretch cannot decide.
        var tween = new List<double>();
        var plain = new List<double>();
        for (int round = 0; round < 7; round++)
        {
            tween.Add(Measure.Run(TweenFrame, Warmup / 4, Frames / 2).msPerCall);
            plain.Add(Measure.Run(Plain, Warmup / 4, Frames / 2).msPerCall);
        }
        tween.Sort();
        plain.Sort();
        return tween[tween.Count / 2] / plain[plain.Count / 2];
    }
}
