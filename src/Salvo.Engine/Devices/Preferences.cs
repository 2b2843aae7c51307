using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Salvo.Engine;

/// <summary>
/// The preference store kept as one JSON object in a file (<c>prefs.json</c>). Every change is written
/// through at once and atomically: a temporary file beside it is written, flushed to disk and renamed over
/// the old one, so a crash never leaves a half-written store. A file that cannot be read or parsed is moved
/// aside under a name that says so, reported in the log, and the store starts empty; the next write makes a
/// valid file. Values of other JSON types are kept as they are and written back untouched.
/// </summary>
public sealed class Preferences : IPreferences
{
    private readonly string? path;
    private readonly Log? log;
    private readonly JsonObject values;

    /// <summary>An in-memory store that writes nothing.</summary>
    public Preferences() => values = new JsonObject();

    private Preferences(string path, Log log, JsonObject values)
    {
        this.path = path;
        this.log = log;
        this.values = values;
    }

    public string? FilePath => path;

    /// <summary>An in-memory store that starts from <paramref name="json"/> (an object) and writes nothing.</summary>
    public static Preferences FromJson(string json) =>
        new(JsonNode.Parse(json) as JsonObject ?? throw new JsonException("the stored data is not a JSON object"));

    private Preferences(JsonObject values) => this.values = values;

    /// <summary>The whole store as one line of JSON.</summary>
    public string ToJson() => values.ToJsonString();

    /// <summary>The JSON text of an object stored under <paramref name="key"/> (such as the key bindings), or null.</summary>
    public string? GetObjectJson(string key) => values[key] is JsonObject o ? o.ToJsonString() : null;

    /// <summary>Opens the store in <paramref name="path"/>; never fails on a bad file (see the class summary).</summary>
    public static Preferences Open(string path, Log log)
    {
        JsonObject values = new();
        if (File.Exists(path))
        {
            try
            {
                var text = File.ReadAllText(path, Encoding.UTF8);
                var parsed = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = false });
                values = parsed as JsonObject ?? throw new JsonException($"the top level is {parsed?.GetValueKind().ToString() ?? "null"}, not an object");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
            {
                var aside = KeepAside(path);
                log.Error($"Preferences file '{path}' could not be read ({e.Message}); it was kept as '{aside}' and defaults are used.");
                values = new JsonObject();
            }
        }
        return new Preferences(path, log, values);
    }

    private static string KeepAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.unreadable-{stamp}-{i}";
        try
        {
            File.Move(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cannot move it (read-only folder?): copy what we can and leave the original in place.
            try { File.Copy(path, aside); } catch (Exception copy) when (copy is IOException or UnauthorizedAccessException) { return "(could not be copied)"; }
        }
        return aside;
    }

    public string GetString(string key) =>
        values[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : "";

    public int GetInt(string key) =>
        values[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetString(string key, string value)
    {
        values[key] = JsonValue.Create(value ?? "");
        Write();
    }

    public void SetInt(string key, int value)
    {
        values[key] = JsonValue.Create(value);
        Write();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Write();
    }

    private void Write()
    {
        if (path is null) return;
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            var temporary = path + ".tmp";
            var bytes = Encoding.UTF8.GetBytes(values.ToJsonString());
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory; the next successful write stores it.
            log?.Error($"Preferences could not be written to '{path}': {e.Message}");
        }
    }
}
