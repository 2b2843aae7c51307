using System.Numerics;
using System.Text.Json;
using Salvo.Engine;
using Salvo.Engine.Mathematics;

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
        Problem(name, v.ValueKind == JsonValueKind.Number ? $"expected a number a float holds (at most 3.4e38 either way), found {Describe(v)}" : $"expected a number, found {Describe(v)}");
        return 0f;
    }

    /// <summary>
    /// A number that must lie in <paramref name="range"/>; outside it, a problem (the value is still returned). A
    /// number too large for a float is outside the range, and its problem says which bound it passes.
    /// </summary>
    public float Float(string name, NumberRange range)
    {
        if (OutOfRangeNumber(name, range)) return 0f;
        float value = Float(name);
        CheckRange(name, value, range);
        return value;
    }

    public int Int(string name, NumberRange range)
    {
        if (OutOfRangeNumber(name, range)) return 0;
        int value = Int(name);
        CheckRange(name, value, range);
        return value;
    }

    /// <summary>A whole number or a finite double beyond what the field's type holds: the range's problem, once.</summary>
    private bool OutOfRangeNumber(string name, NumberRange range)
    {
        if (!IsObject || !element.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.Number) return false;
        if (!v.TryGetDouble(out double d) || !double.IsFinite(d) || (!(Math.Abs(d) > float.MaxValue) && !(Math.Abs(d) > int.MaxValue && d == Math.Floor(d)))) return false;
        if (range.Check(d, Excerpt(v.GetRawText())) is not { } message) return false;
        read.Add(name);
        Problem(name, message);
        return true;
    }

    /// <summary>Records a problem when a field that was read well lies outside <paramref name="range"/>.</summary>
    public void CheckRange(string name, double value, NumberRange range)
    {
        if (IsObject && element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && range.Check(value, Excerpt(v.GetRawText())) is { } message)
            Problem(name, message);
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
        if (v.ValueKind == JsonValueKind.String) return Text(v, File, PathOf(name), Problems);
        Problem(name, $"expected a string, found {Describe(v)}");
        return "";
    }

    /// <summary>A string value; one longer than <see cref="ContentLimits.MaxTextLength"/> is a problem and reads as its opening.</summary>
    private static string Text(JsonElement v, string file, string path, ContentProblems problems)
    {
        var text = v.GetString()!;
        if (text.Length <= ContentLimits.MaxTextLength) return text;
        problems.Add(file, path, $"longer than {ContentLimits.MaxTextLength} characters ({text.Length}): {Quote(text)}");
        return Excerpt(text);
    }

    /// <summary>A string or null; a missing field is a problem, an explicit null is not.</summary>
    public string? NullableString(string name)
    {
        if (Field(name) is not { } v) return null;
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind == JsonValueKind.String) return Text(v, File, PathOf(name), Problems);
        Problem(name, $"expected a string or null, found {Describe(v)}");
        return null;
    }

    /// <summary>A point or size written as [x, y, z].</summary>
    public Vector3 Vector3(string name) => Vector3(name, tooLarge: null);

    /// <summary>
    /// [x, y, z]. Three numbers, one of them beyond a float, get <paramref name="tooLarge"/>'s problem (the bound they
    /// pass) when it is given, rather than a complaint about their form.
    /// </summary>
    private Vector3 Vector3(string name, string? tooLarge)
    {
        if (Field(name) is not { } v) return default;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 3)
        {
            Span<float> xyz = stackalloc float[3];
            int i = 0;
            bool ok = true, finite = true;
            foreach (var item in v.EnumerateArray())
            {
                ok &= item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out xyz[i]) && float.IsFinite(xyz[i]);
                finite &= item.ValueKind == JsonValueKind.Number && item.TryGetDouble(out double d) && double.IsFinite(d);
                i++;
            }
            if (ok) return new Vector3(xyz[0], xyz[1], xyz[2]);
            if (finite && tooLarge is not null)
            {
                Problem(name, $"{tooLarge}, found {Excerpt(v.GetRawText())}");
                return default;
            }
        }
        Problem(name, $"expected [x, y, z] numbers, found {Describe(v)}");
        return default;
    }

    /// <summary>A point that must lie within the arena.</summary>
    public Vector3 Position(string name)
    {
        int before = Problems.All.Count;
        var p = Vector3(name, ContentLimits.OutsideArena);
        if (Problems.All.Count == before && !ContentLimits.InArena(p)) Problem(name, $"{ContentLimits.OutsideArena}, found {Format(p)}");
        return p;
    }

    /// <summary>The size of a box: every side above 0 and at most <see cref="ContentLimits.Side"/>'s maximum.</summary>
    public Vector3 Size(string name)
    {
        int before = Problems.All.Count;
        var size = Vector3(name, $"every side must be at most {ContentLimits.Side.Max}");
        if (Problems.All.Count != before || Field(name, optional: true) is not { ValueKind: JsonValueKind.Array }) return size;
        if (size.X <= 0f || size.Y <= 0f || size.Z <= 0f) Problem(name, "every side must be above 0");
        else if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > ContentLimits.Side.Max)
            Problem(name, $"every side must be at most {ContentLimits.Side.Max}, found {Format(size)}");
        return size;
    }

    public static string Format(Vector3 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");

    /// <summary>A colour written as "#RRGGBB" or "#RRGGBBAA".</summary>
    public Color Color(string name)
    {
        if (Field(name) is not { } v) return Salvo.Engine.Mathematics.Color.White;
        if (v.ValueKind == JsonValueKind.String && Salvo.Engine.Mathematics.Color.TryParseHex(v.GetString(), out var c)) return c;
        Problem(name, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Describe(v)}");
        return Salvo.Engine.Mathematics.Color.White;
    }

    /// <summary>The items of an array field, each read by <paramref name="item"/> with its own path.</summary>
    public T[] Array<T>(string name, Func<JsonElement, string, T> item, int maxItems = ContentLimits.MaxListItems)
    {
        if (Field(name) is not { } v) return System.Array.Empty<T>();
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problem(name, $"expected an array, found {Describe(v)}");
            return System.Array.Empty<T>();
        }
        int count = v.GetArrayLength();
        if (count > maxItems) Problem(name, $"at most {maxItems} items, found {count}");
        var items = new List<T>(Math.Min(count, maxItems));
        // Items past the limit are not read: the content is already refused, and reading them costs.
        foreach (var element in v.EnumerateArray())
        {
            if (items.Count == maxItems) break;
            items.Add(item(element, $"{PathOf(name)}[{items.Count}]"));
        }
        return items.ToArray();
    }

    public string[] Strings(string name) => Array(name, (e, path) =>
    {
        if (e.ValueKind == JsonValueKind.String) return Text(e, File, path, Problems);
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
            if (!read.Contains(property.Name)) Problem(Excerpt(property.Name), "unknown field");
    }

    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the string {Quote(e.GetString()!)}",
        JsonValueKind.Number => $"the number {Excerpt(e.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => $"{e.GetRawText()}",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    /// <summary>The text in quotes, cut to <see cref="ContentLimits.QuoteLength"/> characters.</summary>
    public static string Quote(string text) => $"\"{Excerpt(text)}\"";

    /// <summary>At most <see cref="ContentLimits.QuoteLength"/> characters of a value, marked when cut.</summary>
    public static string Excerpt(string text) =>
        text.Length <= ContentLimits.QuoteLength ? text : text[..ContentLimits.QuoteLength] + "...";
}
