/*
 * Listens in-process to the .NET runtime's own event source and adds up sampled allocation bytes
 * under each type name. The source is enabled as soon as it is announced, but ticks are dropped
 * until Start sets the flag, so a caller can keep its warm-up out of the totals. The event
 * callback and Report share one dictionary and both lock it, because a tick can arrive on a thread
 * other than the one reporting.
 */
using System.Diagnostics.Tracing;

namespace Salvo.Bench;

/// <summary>
/// Which types a run allocates, from the runtime's sampled allocation events (one roughly every 100 KB):
/// enough to tell where steady per-frame garbage comes from without an external profiler.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, long> bytesByType = new();
    private bool listening;

    public void Start() => listening = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int typeIndex = e.PayloadNames!.IndexOf("TypeName");
        int amountIndex = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeIndex < 0) return;
        string type = e.Payload[typeIndex] as string ?? "?";
        long amount = amountIndex >= 0 ? Convert.ToInt64(e.Payload[amountIndex]) : 100_000;
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    public void Report(TextWriter writer, int top = 25)
    {
        lock (bytesByType)
        {
            long total = bytesByType.Values.Sum();
            // Shares are of all sampled bytes, so the rows printed need not add up to 100%.
            foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(top))
                writer.WriteLine($"{bytes * 100.0 / Math.Max(1, total),6:0.0}%  {type}");
        }
    }
}
