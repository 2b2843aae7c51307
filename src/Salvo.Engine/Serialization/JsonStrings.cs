using System.Text.Json;

namespace Salvo.Engine.Serialization;

/// <summary>
/// Finds strings in a parsed document that cannot become .NET strings. JSON lets an escape name half of a
/// UTF-16 pair (<c>"\ud800"</c>); the reader accepts it and throws only when the text is asked for, which
/// would be long after the file was opened and far from any message that names it.
/// </summary>
public static class JsonStrings
{
    /// <summary>The JSON path of the first key or string value that does not decode, or null when all do.</summary>
    public static string? FirstUndecodable(JsonElement element, string path = "$")
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Decodes(element) ? null : path;
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    if (!NameDecodes(property)) return $"{path}.<key>";
                    if (FirstUndecodable(property.Value, $"{path}.{Shortened(property.Name)}") is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                int index = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (FirstUndecodable(item, $"{path}[{index}]") is { } inner) return inner;
                    index++;
                }
                return null;
            default:
                return null;
        }
    }

    // A path names where to look; a key of megabytes would bury the message.
    private static string Shortened(string name) => name.Length <= 40 ? name : name[..40] + "...";

    private static bool Decodes(JsonElement value)
    {
        try
        {
            _ = value.GetString();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static bool NameDecodes(JsonProperty property)
    {
        try
        {
            _ = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
