using System.Numerics;
using System.Text.Json;
using Salvo.Engine;

namespace KESTREL;

/// <summary>
/// Reads the fields of one JSON object by name, recording a problem (with its JSON path) for every missing
/// field and every value of the wrong type, and, at <see cref="Finish"/>, for every field nobody asked for.
/// A field with a problem reads as its default, so that reading goes on and every problem is found at once.
/// </summary>
public sealed class JsonFields
{
    private readonly JsonElement element;
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    public JsonFields(JsonElement element, string file, string path, ContentProblems problems)
    {
        this.element = element;
        File = file;
        Path = path;
        Problems = problems;
        IsObject = element.ValueKind == JsonValueKind.Object;
        if (!IsObject) problems.Add(file, path, $"expected an object, found {Describe(element)}");
    }

    public string File { get; }
    public string Path { get; }
    public ContentProblems Problems { get; }
    public bool IsObject { get; }

    public string PathOf(string name) => $"{Path}.{name}";

    public void Problem(string name, string message) => Problems.Add(File, PathOf(name), message);

    /// <summary>The field's value, or null (with a problem recorded) when it is missing.</summary>
    public JsonElement? Field(string name, bool optional = false)
    {
        read.Add(name);
        if (!IsObject) return null;
        if (element.TryGetProperty(name, out var value)) return value;
        if (!optional) Problem(name, "missing field");
        return null;
    }

    public float Float(string name)
    {
        if (Field(name) is not { } v) return 0f;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        Problem(name, $"expected a number, found {Describe(v)}");
        return 0f;
    }

    public int Int(string name)
    {
        if (Field(name) is not { } v) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        Problem(name, $"expected a whole number, found {Describe(v)}");
        return 0;
    }

    public bool Bool(string name)
    {
        if (Field(name) is not { } v) return false;
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
        Problem(name, $"expected true or false, found {Describe(v)}");
        return false;
    }

    public string String(string name)
    {
        if (Field(name) is not { } v) return "";
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        Problem(name, $"expected a string, found {Describe(v)}");
        return "";
    }

    /// <summary>A string or null; a missing field is a problem, an explicit null is not.</summary>
    public string? NullableString(string name)
    {
        if (Field(name) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.String) return v.GetString();
        Problem(name, $"expected a string or null, found {Describe(v)}");
        return null;
    }

    /// <summary>A point or size written as [x, y, z].</summary>
    public Vector3 Vector3(string name)
    {
        if (Field(name) is not { } v) return default;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            Span<float> xyz = stackalloc float[3];
            int i = 0;
            bool ok = true;
            foreach (var item in v.EnumerateArray())
            {
                ok &= item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out xyz[i]) && float.IsFinite(xyz[i]);
                i++;
            }
            if (ok) return new Vector3(xyz[0], xyz[1], xyz[2]);
        }
        Problem(name, $"expected [x, y, z] numbers, found {Describe(v)}");
        return default;
    }

    /// <summary>A colour written as "#RRGGBB" or "#RRGGBBAA".</summary>
    public Color Color(string name)
    {
        if (Field(name) is not { } v) return Salvo.Engine.Color.White;
        if (v.ValueKind == JsonValueKind.String && Salvo.Engine.Color.TryParseHex(v.GetString(), out var c)) return c;
        Problem(name, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Describe(v)}");
        return Salvo.Engine.Color.White;
    }

    /// <summary>The items of an array field, each read by <paramref name="item"/> with its own path.</summary>
    public T[] Array<T>(string name, Func<JsonElement, string, T> item)
    {
        if (Field(name) is not { } v) return System.Array.Empty<T>();
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problem(name, $"expected an array, found {Describe(v)}");
            return System.Array.Empty<T>();
        }
        var items = new List<T>();
        int index = 0;
        foreach (var element in v.EnumerateArray()) items.Add(item(element, $"{PathOf(name)}[{index++}]"));
        return items.ToArray();
    }

    public string[] Strings(string name) => Array(name, (e, path) =>
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString()!;
        Problems.Add(File, path, $"expected a string, found {Describe(e)}");
        return "";
    });

    /// <summary>The fields of a nested object.</summary>
    public JsonFields Object(string name)
    {
        var v = Field(name);
        return new JsonFields(v ?? default, File, PathOf(name), v is null ? new ContentProblems() : Problems);
    }

    /// <summary>Records every field of the object that was not read.</summary>
    public void Finish()
    {
        if (!IsObject) return;
        foreach (var property in element.EnumerateObject())
            if (!read.Contains(property.Name)) Problem(property.Name, "unknown field");
    }

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string \"{e.GetString()}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"{e.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
