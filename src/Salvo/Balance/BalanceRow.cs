using System.Text;
using System.Text.Json;

namespace Salvo;

/// <summary>One level's line of the balance table: how often the bot won it and how long its runs lasted.</summary>
public sealed record BalanceRow(int Level, int Runs, double WinRate, double MeanSeconds, double P90Seconds)
{
    /// <summary>The row of <paramref name="outcomes"/>, in run order; a capped run is a loss.</summary>
    public static BalanceRow Of(int level, IReadOnlyList<BalanceOutcome> outcomes)
    {
        int wins = outcomes.Count(o => o.Won);
        var seconds = outcomes.Select(o => o.Seconds).Order().ToArray();
        // Nearest rank: the shortest time that at least 90% of the runs took no longer than.
        int rank = Math.Max(1, (int)Math.Ceiling(0.9 * seconds.Length));
        return new BalanceRow(level, outcomes.Count, (double)wins / outcomes.Count, seconds.Average(), seconds[rank - 1]);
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
            json.WriteNumber("mean_seconds", Math.Round(MeanSeconds, 2));
            json.WriteNumber("p90_seconds", Math.Round(P90Seconds, 2));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
