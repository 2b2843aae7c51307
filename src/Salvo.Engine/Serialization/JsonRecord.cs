using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Salvo.Engine.Serialization;

/// <summary>
/// JSON of plain records: public instance fields by name, compact, enums as integers. Properties are left
/// out, so a record's computed members (its storage key, say) never reach the text. The record types come from
/// a source-generated context (<paramref name="types"/> below), so nothing is looked up by reflection and a
/// native build reads and writes the same text.
/// </summary>
public static class JsonRecord
{
    private static readonly ConcurrentDictionary<IJsonTypeInfoResolver, JsonSerializerOptions> OptionsByTypes = new();

    private static JsonSerializerOptions Options(IJsonTypeInfoResolver types) => OptionsByTypes.GetOrAdd(types, static t => new JsonSerializerOptions
    {
        IncludeFields = true,
        WriteIndented = false,
        TypeInfoResolver = t.WithAddedModifier(FieldsOnly),
    });

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo) info.Properties.RemoveAt(i);
        }
    }

    /// <summary>The record's text; its runtime type must be one of <paramref name="types"/>.</summary>
    public static string Serialize(object record, IJsonTypeInfoResolver types) =>
        JsonSerializer.Serialize(record, Options(types).GetTypeInfo(record.GetType()));

    /// <summary>Reads a record back; empty text gives null. Malformed text fails with a <see cref="JsonException"/>.</summary>
    public static T? Deserialize<T>(string text, IJsonTypeInfoResolver types) where T : class
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        return JsonSerializer.Deserialize(text, (JsonTypeInfo<T>)Options(types).GetTypeInfo(typeof(T)));
    }
}
