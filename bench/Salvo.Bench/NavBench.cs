/*
 * Builds a navigation mesh from a seeded random level, then times builds, path queries and
 * position samples against it and prints one JSON line. The last build is the mesh that the
 * queries run on, and the point list made from it feeds both timed loops. Each loop fills an array
 * allocated beforehand, so the allocation counts leave the arrays out.
 */
using System.Diagnostics;
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Navigation;

namespace Salvo.Bench;

/// <summary>A 60 x 60 level with 40 obstacles and two floors: build time, path queries and sampling.</summary>
internal static class NavBench
{
    private const int Queries = 20_000, Samples = 20_000;

    public static void Run()
    {
        var random = new SeededRandom(7);
        var boxes = new List<NavMeshBuilder.Box>
        {
            new(NavSourceKind.Walkable, new Vector3(0f, -0.5f, 0f), new Vector3(30f, 0.5f, 30f), 0f),
            // An upper floor over one quarter, high enough to walk under.
            new(NavSourceKind.Walkable, new Vector3(15f, 4.5f, 15f), new Vector3(10f, 0.5f, 10f), 0f),
        };
        // Layout and query points draw from one seeded generator, so adding or reordering a draw
        // changes everything after it.
        for (int i = 0; i < 40; i++)
        {
            boxes.Add(new(NavSourceKind.Obstacle,
                new Vector3(random.Range(-27f, 27f), 1f, random.Range(-27f, 27f)),
                new Vector3(random.Range(0.5f, 3f), 1f, random.Range(0.5f, 3f)),
                random.Range(0f, 180f)));
        }
        var nav = new NavigationWorld();
        var settings = new NavSettings();
        for (int i = 0; i < 5; i++) nav.Build(boxes, settings); // warm the JIT
        var builds = new List<double>();
        for (int i = 0; i < 10; i++)
        {
            long t = Stopwatch.GetTimestamp();
            nav.Build(boxes, settings);
            builds.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        builds.Sort();

        // Random start and goal points, on the surface (both floors) and off it.
        var points = new Vector3[Queries * 2];
        // Even entries are starts, moved onto the surface when a sample finds one; odd entries are
        // goals and stay where they fell, perhaps inside an obstacle or off the mesh. About a
        // fifth begin at height 4, near the upper floor.
        for (int i = 0; i < points.Length; i++)
        {
            float y = random.Range(0f, 1f) < 0.2f ? 4f : 0f;
            var p = new Vector3(random.Range(-30f, 30f), y, random.Range(-30f, 30f));
            if (i % 2 == 0 && nav.SamplePosition(p, 100f, out var hit)) p = hit.Position;
            points[i] = p;
        }
        var path = new NavPath();
        // Untimed queries first, reusing the one path object that the timed loop also passes in.
        for (int i = 0; i < 2000; i++) nav.CalculatePath(points[2 * i], points[2 * i + 1], path);
        var pathTimes = new double[Queries];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long total = Stopwatch.GetTimestamp();
        for (int i = 0; i < Queries; i++)
        {
            long t = Stopwatch.GetTimestamp();
            nav.CalculatePath(points[2 * i], points[2 * i + 1], path);
            pathTimes[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        // Total time includes the per-query clock reads, so the rate comes out slightly below what
        // the queries alone would give.
        double seconds = Stopwatch.GetElapsedTime(total).TotalSeconds;
        long pathAlloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        var sampleTimes = new double[Samples];
        allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Samples; i++)
        {
            long t = Stopwatch.GetTimestamp();
            // The first 20,000 points mix starts and goals, raised half a unit so the search has a
            // height to close.
            nav.SamplePosition(points[i] + new Vector3(0f, 0.5f, 0f), 2f, out _);
            sampleTimes[i] = Stopwatch.GetElapsedTime(t).TotalMicroseconds;
        }
        long sampleAlloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(pathTimes);
        Array.Sort(sampleTimes);
        // Times are sorted by now: index 5 of ten builds is the upper middle one, and index 19,800
        // of 20,000 leaves 199 slower calls above it.
        Console.WriteLine($"{{\"bench\":\"nav\",\"build_ms\":{Measure.F(builds[builds.Count / 2])},\"queries_per_s\":{Measure.F(Math.Round(Queries / seconds))}," +
                          $"\"path_p99_us\":{Measure.F(pathTimes[(int)(Queries * 0.99)])},\"sample_p99_us\":{Measure.F(sampleTimes[(int)(Samples * 0.99)])}," +
                          $"\"alloc_bytes_per_query\":{Measure.F((double)(pathAlloc + sampleAlloc) / (Queries + Samples))},\"rects\":{nav.Mesh.RectCount},\"regions\":{nav.Mesh.RegionCount}}}");
    }
}
