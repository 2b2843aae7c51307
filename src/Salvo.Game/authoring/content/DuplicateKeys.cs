using System.Text.Json;

namespace KESTREL;

/// <summary>
/// Finds every object with a key written twice. The JSON reader keeps both silently, and a reader by name
/// would see only one of them, so a repeated key is reported with the path of the object that holds it.
/// </summary>
public static class DuplicateKeys
{
    public static void Report(JsonElement element, string file, string path, ContentProblems problems)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                var reported = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in element.EnumerateObject())
                {
                    var name = property.Name;
                    var at = $"{path}.{JsonFields.Excerpt(name)}";
                    if (!seen.Add(name) && reported.Add(name)) problems.Add(file, at, "written more than once in one object");
                    Report(property.Value, file, at, problems);
                }
                break;
            case JsonValueKind.Array:
                int index = 0;
                foreach (var item in element.EnumerateArray()) Report(item, file, $"{path}[{index++}]", problems);
                break;
        }
    }
}
