using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Salvo.Engine.Serialization;

namespace Salvo.Engine.Devices;

/// <summary>
/// The preference store kept as one JSON object in a file (<c>prefs.json</c>). Every change is written
/// through at once and atomically: a temporary file beside it is written, flushed to disk and renamed over
/// the old one, so a crash never leaves a half-written store. The file is read and checked once, when the
/// store opens: one that is not a JSON object with every key written once, not UTF-8, holds a string that is not
/// text, or is larger than <see cref="MaxFileBytes"/>, is moved aside under a name that says so, reported in the
/// log, and the store starts empty; the next write makes a valid file. A file the game may not read is refused,
/// never set aside: the progress in it is whole, and only the player can give the game access to it.
/// Values of other JSON types are kept as they are and written back untouched.
/// </summary>
public sealed class Preferences : IPreferences
{
    /// <summary>Suffix of the key under which a value that could not be read is kept.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>Suffix of the file a write goes to before it is renamed over the store.</summary>
    public const string TemporarySuffix = AtomicFile.TemporarySuffix;

    /// <summary>
    /// The largest store file read. Progress, switches and bindings take a few hundred bytes; a far larger file
    /// was not written by the game, and reading and rewriting it at every change would stall play.
    /// </summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// The largest file read at all. Builds before this one escaped every '+' and non-ASCII character when they
    /// rewrote the store, up to six bytes for one; a file they grew past <see cref="MaxFileBytes"/> that way is
    /// kept when its compact form fits.
    /// </summary>
    public const long MaxReadBytes = 6 * MaxFileBytes;

    /// <summary>The largest object value (the key bindings) read: a full set of remapped keys takes well under a kilobyte.</summary>
    public const int MaxObjectBytes = 64 << 10;

    // Compact, and escaping only what JSON requires: what is written is no larger than what was read.
    private static readonly JsonSerializerOptions CompactJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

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

    private Preferences(JsonObject values) => this.values = values;

    public string? FilePath => path;

    /// <summary>An in-memory store that starts from <paramref name="json"/> (an object of unique keys) and writes nothing.</summary>
    public static Preferences FromJson(string json) => new(ParseObject(json));

    /// <summary>The whole store as one line of JSON.</summary>
    public string ToJson() => values.ToJsonString(CompactJson);

    /// <summary>The JSON text of an object stored under <paramref name="key"/> (such as the key bindings), or null.</summary>
    public string? GetObjectJson(string key) => Reads(values[key], StoredType.Object) ? values[key]!.ToJsonString(CompactJson) : null;

    /// <summary>
    /// Opens the store in <paramref name="path"/>. A path where the store could never be written (see
    /// <see cref="CheckStorable"/>) is refused with a <see cref="DataFolderException"/>; a bad file is not
    /// (see the class summary), unless the game may not read it, which is a <see cref="DataFolderException"/>.
    /// A temporary file left by a write that was cut short is removed.
    /// </summary>
    public static Preferences Open(string path, Log log)
    {
        CheckStorable(path);
        RemoveLeftoverTemporary(path, log);
        JsonObject values = new();
        if (File.Exists(path))
        {
            try
            {
                var bytes = ReadBytes(path);
                var read = ParseObject(StrictJson.Decode(bytes));
                if (bytes.Length > MaxFileBytes && Encoding.UTF8.GetByteCount(read.ToJsonString(CompactJson)) is var compact && compact > MaxFileBytes)
                    throw new IOException($"it is {bytes.Length} bytes ({compact} written compactly), more than the {MaxFileBytes} a store may hold");
                values = read;
            }
            catch (UnauthorizedAccessException e)
            {
                throw new DataFolderException(path, $"cannot be read ({e.Message}); it is left as it is");
            }
            catch (Exception e) when (e is JsonException or IOException or DecoderFallbackException)
            {
                var aside = UnreadableFile.KeepAside(path);
                log.Error($"Preferences file '{path}' could not be read ({e.Message}); it was kept as '{aside}' and defaults are used.");
            }
        }
        return new Preferences(path, log, values);
    }

    /// <summary>
    /// Refuses a store path whose file, or whose temporary file, is a folder, a FIFO, a socket or a device:
    /// reading one can block for ever, and renaming over a folder always fails, so progress would never be kept.
    /// </summary>
    public static void CheckStorable(string path)
    {
        Refuse(path, FileKind.Of(path));
        var temporary = path + TemporarySuffix;
        if (FileKind.Of(temporary) == FileType.Directory) Refuse(temporary, FileType.Directory);
    }

    private static void Refuse(string path, FileType kind)
    {
        switch (kind)
        {
            case FileType.Directory: throw new DataFolderException(path, "is a folder, so progress cannot be stored");
            case FileType.Other: throw new DataFolderException(path, "is not a regular file (a FIFO, socket or device), so progress cannot be stored");
        }
    }

    private static void RemoveLeftoverTemporary(string path, Log log)
    {
        var temporary = path + TemporarySuffix;
        if (FileKind.Of(temporary) is FileType.Missing or FileType.Directory) return;
        try
        {
            File.Delete(temporary);
            log.Info($"Removed '{temporary}', left by a write that was cut short.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException(temporary, $"is left by a write that was cut short and cannot be removed ({e.Message})");
        }
    }

    private static byte[] ReadBytes(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxReadBytes) throw new IOException($"it is {stream.Length} bytes, more than the {MaxFileBytes} a store may hold");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>One JSON object read strictly (<see cref="StrictJson"/>); anything else fails with a <see cref="JsonException"/>.</summary>
    private static JsonObject ParseObject(string text)
    {
        using var document = StrictJson.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"the top level is {root.ValueKind}, not an object");
        return JsonObject.Create(root.Clone())!;
    }

    public string GetString(string key) => Reads(values[key], StoredType.String) ? values[key]!.GetValue<string>() : "";

    public int GetInt(string key) => Reads(values[key], StoredType.Int) ? values[key]!.GetValue<int>() : 0;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// Moves a value under <paramref name="key"/> that does not read as <paramref name="type"/> (a JSON null
    /// included) to <paramref name="key"/> + <see cref="UnreadableSuffix"/>, as it is, and stores the change.
    /// Returns the JSON text of what was moved, or null when the value reads or there is none.
    /// </summary>
    public string? KeepAsideUnless(string key, StoredType type)
    {
        if (!values.TryGetPropertyValue(key, out var value) || Reads(value, type)) return null;
        return KeepAside(key);
    }

    /// <summary>
    /// Moves the value under <paramref name="key"/> to <paramref name="key"/> + <see cref="UnreadableSuffix"/>, as it
    /// is, and stores the change. Returns the JSON text of what was moved, or null when there is none.
    /// </summary>
    public string? KeepAside(string key)
    {
        if (!values.TryGetPropertyValue(key, out var value)) return null;
        values.Remove(key);
        values[key + UnreadableSuffix] = value;
        Write();
        return value?.ToJsonString(CompactJson) ?? "null";
    }

    private static bool Reads(JsonNode? node, StoredType type) => type switch
    {
        StoredType.Object => node is JsonObject o && Encoding.UTF8.GetByteCount(o.ToJsonString(CompactJson)) <= MaxObjectBytes,
        StoredType.String => node is JsonValue v && v.GetValueKind() == JsonValueKind.String,
        _ => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int _),
    };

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

    /// <summary>
    /// Why the last write failed, while what is in memory is not stored (a full disk, a folder gone); null when the
    /// file holds every change.
    /// </summary>
    public string? UnstoredReason { get; private set; }

    /// <summary>Tries once more to store what a failed write left in memory; true when the file now holds every change.</summary>
    public bool Flush()
    {
        if (UnstoredReason is not null) Write();
        return UnstoredReason is null;
    }

    private int together;
    private bool writeHeld;

    public IDisposable WriteTogether()
    {
        together++;
        return new TogetherScope(this);
    }

    private sealed class TogetherScope(Preferences store) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--store.together > 0 || !store.writeHeld) return;
            store.writeHeld = false;
            store.Write();
        }
    }

    private void Write()
    {
        if (path is null) return;
        if (together > 0)
        {
            writeHeld = true;
            return;
        }
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(values.ToJsonString(CompactJson)));
            if (UnstoredReason is not null) log?.Info($"Preferences are stored in '{path}' again.");
            UnstoredReason = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The value stays in memory and the next successful write stores it; a failing disk is reported once.
            if (UnstoredReason is null) log?.Error($"Preferences could not be written to '{path}': {e.Message}");
            UnstoredReason = e.Message;
        }
    }
}
