using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Salvo.Engine.Devices.Analytics;

/// <summary>One report as one line of JSON: the event, its fields in order, and the UTC time it was made.</summary>
public static class AnalyticsLine
{
    /// <summary>A number as JSON that always reads as a float (0.0, not 0); one that is not finite has no JSON form and is written as 0.0.</summary>
    public static string Number(float value)
    {
        if (!float.IsFinite(value)) return "0.0";
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.Contains('.', StringComparison.Ordinal) || text.Contains('E', StringComparison.Ordinal) ? text : text + ".0";
    }

    public static string Of(string name, ReadOnlySpan<AnalyticsField> fields, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            foreach (var field in fields)
            {
                switch (field.Kind)
                {
                    case AnalyticsFieldKind.Flag:
                        json.WriteBoolean(field.Key, field.Flag);
                        break;
                    case AnalyticsFieldKind.Number:
                        json.WritePropertyName(field.Key);
                        json.WriteRawValue(Number(field.Number));
                        break;
                    default:
                        json.WriteString(field.Key, field.Text);
                        break;
                }
            }
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
