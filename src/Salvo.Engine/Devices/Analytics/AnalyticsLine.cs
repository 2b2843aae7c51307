using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Salvo.Engine;

/// <summary>One report as one line of JSON: the event, its fields, and the UTC time it was made.</summary>
public static class AnalyticsLine
{
    public static string Started(string level, DateTimeOffset time) => Line("level_started", null, level, time);

    public static string Finished(bool completed, float score, string level, DateTimeOffset time) => Line("level_finished", (completed, score), level, time);

    /// <summary>A score as a JSON number that always reads as a float (0.0, not 0); one that is not finite has no JSON form and is written as 0.0.</summary>
    public static string Score(float score)
    {
        if (!float.IsFinite(score)) return "0.0";
        var text = score.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.', StringComparison.Ordinal) || text.Contains('E', StringComparison.Ordinal) ? text : text + ".0";
    }

    private static string Line(string name, (bool completed, float score)? outcome, string level, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            if (outcome is { } o)
            {
                json.WriteBoolean("completed", o.completed);
                json.WritePropertyName("score");
                json.WriteRawValue(Score(o.score));
            }
            json.WriteString("level", level);
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
