using System.Text;
using System.Text.Json;

namespace Salvo;

/// <summary>
/// One level's line of the balance table: how often the level was won, with the 95% Wilson interval of that
/// share, how long its runs lasted, the share of runs the time cap ended, the most stuns one stickman took in a
/// run, and the hits on the player by its own missiles.
/// </summary>
public sealed record BalanceRow(int Level, int Runs, double WinRate, double WinLow, double WinHigh, double MeanSeconds, double P90Seconds, double Capped, int MaxStuns, int SelfHits)
{
    /// <summary>The normal quantile of a two-sided 95% interval.</summary>
    public const double Z95 = 1.959964;

    /// <summary>The row of <paramref name="outcomes"/>, in run order; a capped run is a loss.</summary>
    public static BalanceRow Of(int level, IReadOnlyList<BalanceOutcome> outcomes)
    {
        int wins = outcomes.Count(o => o.Won);
        int n = outcomes.Count;
        var seconds = outcomes.Select(o => o.Seconds).Order().ToArray();
        // Nearest rank: the shortest time that at least 90% of the runs took no longer than.
        int rank = Math.Max(1, (int)Math.Ceiling(0.9 * seconds.Length));
        var (low, high) = Wilson(wins, n);
        return new BalanceRow(level, n, (double)wins / n, low, high, seconds.Average(), seconds[rank - 1],
            (double)outcomes.Count(o => o.Capped) / n, outcomes.Max(o => o.MaxStuns), outcomes.Sum(o => o.SelfHits));
    }

    /// <summary>The 95% Wilson score interval of <paramref name="wins"/> in <paramref name="n"/>: it stays inside 0 to 1 and is fair at 0 and n wins.</summary>
    public static (double Low, double High) Wilson(int wins, int n)
    {
        double p = (double)wins / n, z2 = Z95 * Z95;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = Z95 * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / (1 + z2 / n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("level", Level);
            json.WriteNumber("runs", Runs);
            json.WriteNumber("win_rate", Math.Round(WinRate, 3));
            json.WriteNumber("win_low", Math.Round(WinLow, 3));
            json.WriteNumber("win_high", Math.Round(WinHigh, 3));
            json.WriteNumber("mean_seconds", Math.Round(MeanSeconds, 2));
            json.WriteNumber("p90_seconds", Math.Round(P90Seconds, 2));
            json.WriteNumber("capped", Math.Round(Capped, 3));
            json.WriteNumber("max_stuns", MaxStuns);
            json.WriteNumber("self_hits", SelfHits);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
