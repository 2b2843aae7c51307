using System.Diagnostics;
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Backend;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;

namespace Salvo.Bench;

/// <summary>
/// K AI stickmen and the player (played by the bot) on one large floor stocked with missiles, all playing,
/// nothing drawn: frame time percentiles and bytes allocated per frame. Health is set out of reach, so that
/// the measure is steady play and never a level reload.
/// </summary>
internal static class ArenaBench
{
    private const int Frames = 600, Warmup = 1200;
    private const float Dt = 1f / 60f;

    public static void Run(IReadOnlyList<int> counts, bool sampleAllocations)
    {
        foreach (var k in counts) RunOne(k, sampleAllocations);
    }

    private static void RunOne(int stickmen, bool sampleAllocations)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var registry = StandardRegistry.Create();
        var settings = GameBoot.LoadContent(content, registry);
        settings.BootstrapDelay = 0f;
        // Steady play: nobody dies during the run, so no level ends and reloads in the middle of the measure.
        settings.StickmanHealth = 100_000;
        var random = new SeededRandom(7);
        float side = MathF.Ceiling(MathF.Sqrt(stickmen * 30f) + 10f);
        var layout = new LevelLayout(
            new[] { new FloorData(Vector3.Zero, new Vector3(side, 1f, side), new Color(0.5f, 0.7f, 0.45f), stickmen * 2, stickmen / 10 + 1, 6) },
            Array.Empty<BoxData>(), Array.Empty<ObstacleData>(), Array.Empty<PortalData>());
        float half = side / 2f - 2f;
        var spawns = Enumerable.Range(0, stickmen)
            .Select(_ => new AISpawnData { Position = new Vector3(random.Range(-half, half), 0f, random.Range(-half, half)), Prefab = registry.AITemplates["ai_basic"] })
            .ToArray();
        var arena = new Level { Id = 0, SceneName = SceneAuthoring.LevelScene, Prefab = LayoutBuilder.Template("arena", layout), PlayerPosition = Vector3.Zero, AISpawnDatas = spawns, Theme = settings.Levels[0].Theme, Layout = layout };
        using var runtime = new Runtime(new HeadlessBackend(Dt), new Log(null), new SeededRandom(11), new Preferences());
        // Play alone: building the draw data is the render benchmark's part.
        runtime.Render.BuildsFrames = false;
        GameBoot.PlayLevel(runtime, new MatchPlan(settings, arena));
        runtime.AddInputSource(new PlayBot());

        var times = new List<double>(Frames);
        long allocated = 0;
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        int frames = sampleAllocations ? Frames * 10 : Frames;
        for (int frame = 0; frame < Warmup + frames; frame++)
        {
            if (frame == Warmup) sampler?.Start();
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            runtime.RunFrame(Dt);
            if (frame < Warmup) continue;
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        sampler?.Report(Console.Error);
        times.Sort();
        Console.WriteLine($"{{\"bench\":\"arena\",\"stickmen\":{stickmen},\"ms_per_frame_p50\":{Measure.F(times[times.Count / 2])}," +
                          $"\"ms_per_frame_p99\":{Measure.F(times[(int)(times.Count * 0.99)])},\"alloc_bytes_per_frame\":{Measure.F((double)allocated / frames)}}}");
    }
}
