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
        var rows = BalanceTable.Measure(settings, first, last, options.BalanceRuns!.Value, options.Jobs ?? Environment.ProcessorCount, options.FixedDelta, options.Pilot ?? BotMode.Play, options.BalanceLoop ?? 1);
        foreach (var row in rows) stdout.WriteLine(row.ToJson());
        return 0;
    }
}
