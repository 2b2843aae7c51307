/*
 * Times a repeated step and counts the bytes it allocates, and formats numbers for the benchmarks'
 * JSON lines.
 */
using System.Diagnostics;

namespace Salvo.Bench;

internal static class Measure
{
    /// <summary>Milliseconds per call of <paramref name="step"/> over <paramref name="count"/> calls, after a warm-up.</summary>
    public static (double msPerCall, double allocPerCall) Run(Action step, int warmup, int count)
    {
        for (int i = 0; i < warmup; i++) step();
        // Garbage left by the warm-up is collected here, before the clock starts; the byte count
        // covers the calling thread only.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++) step();
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds / count, (double)allocated / count);
    }

    /// <summary>
    /// Invariant culture keeps the decimal point JSON needs; 0.00004 prints as 0.
    /// </summary>
    public static string F(double value) => value.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);
}
