using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Salvo.Engine;

/// <summary>
/// JSON of plain records: public instance fields by name, compact, enums as integers. Properties are left
/// out, so a record's computed members (its storage key, say) never reach the text.
/// </summary>
public static class JsonRecord
{
    private static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
        }
    }

    public static string Serialize(object record) => JsonSerializer.Serialize(record, record.GetType(), options);

    /// <summary>Reads a record back; empty text gives null. Malformed text fails with a <see cref="JsonException"/>.</summary>
    public static T? Deserialize<T>(string text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return JsonSerializer.Deserialize<T>(text, options);
    }
}
