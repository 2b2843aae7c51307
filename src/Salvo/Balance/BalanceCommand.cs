using System.Runtime;
using KESTREL;

namespace Salvo;

/// <summary>--balance: measures the levels with the play bot (or an idle player) and prints one JSON line per level, nothing else.</summary>
public static class BalanceCommand
{
    public static int Run(CommandLine options, GameSettings settings, TextWriter stdout)
    {
        int count = settings.Levels.Length;
        var (first, last) = options.BalanceLevels ?? (0, count - 1);
        if (last >= count) throw new UsageException($"--levels {first}-{last} is outside the catalogue's levels 0-{count - 1}");
        // Nobody waits on a frame here, while every core allocates: the background collector's work beside the
        // runs cost more than the pauses it saves (3.8 s against 3.3 s for 240 runs on 15 cores).
        var latency = GCSettings.LatencyMode;
        GCSettings.LatencyMode = GCLatencyMode.Batch;
        IReadOnlyList<BalanceRow> rows;
        try
        {
            rows = BalanceTable.Measure(settings, first, last, options.BalanceRuns!.Value, options.Jobs ?? Environment.ProcessorCount, options.FixedDelta, options.Pilot ?? BotMode.Play, options.BalanceLoop ?? 1);
        }
        finally
        {
            GCSettings.LatencyMode = latency;
        }
        foreach (var row in rows) stdout.WriteLine(row.ToJson());
        return 0;
    }
}
