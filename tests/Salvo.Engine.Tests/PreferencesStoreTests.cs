/*
 * Tests the JSON preference store and the check of the data folder against real files. A case
 * typically writes content at PrefsPath, opens it with Preferences.Open, and then looks at the
 * values read, the files left in the folder and the log lines gathered in lines. Content that does
 * not parse strictly is set aside and the store starts empty, while a path that cannot be read or
 * written throws DataFolderException. xUnit builds a new instance for each case, so folder, log
 * and lines are not shared, and Dispose deletes the folder with whatever the case left there.
 */
using System.Text;
using System.Text.Json;
using Salvo.Engine.Devices;

namespace Salvo.Engine.Tests;

/// <summary>The preference store's file: read once and strictly, values of the wrong type kept aside, paths it could never write refused.</summary>
public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// The fresh GUID keeps one case's files away from another's, also when two test runs overlap.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-store-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> lines = new();
    private readonly Log log = new(null);

    public PreferencesStoreTests()
    {
        Directory.CreateDirectory(folder);
        // Subscribed before a test opens a store, so lines also holds what Open itself logs.
        log.LineWritten += (_, line) => lines.Add(line);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    /// <summary>
    /// The repeated key sits at the top level, in a nested object and in an object inside an array.
    /// The last row repeats nothing: its trailing comma breaks strict JSON and has to end the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("{\"level_data\":1,\"level_data\":2}")]
    [InlineData("{\"level_data\":1,\"bindings\":{\"confirm\":\"E\",\"confirm\":\"F\"}}")]
    [InlineData("{\"a\":[{\"x\":1,\"x\":1}]}")]
    [InlineData("{\"level_data\":1,}")]
    public void A_key_written_twice_at_any_depth_sets_the_file_aside_when_it_opens(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var prefs = Preferences.Open(PrefsPath, log);

        // Nothing is salvaged from the refused file, not even the first value of 1: GetInt gives
        // 0, as for a missing key.
        Assert.Equal(0, prefs.GetInt("level_data"));
        Assert.Null(prefs.GetObjectJson("bindings"));
        var aside = Assert.Single(Directory.GetFiles(folder, "prefs.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Single(lines, l => l.Contains("could not be read") && l.Contains(aside));
        // The store stays usable after the file was set aside. The new value is written at once,
        // into a file that holds nothing of the old content.
        prefs.SetInt("level_data", 4);
        Assert.Equal("{\"level_data\":4}", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void Bytes_that_are_not_UTF8_set_the_file_aside_unchanged()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. A lenient decoder
        // would put a replacement character there and lose the original bytes.
        byte[] bytes = [.. Encoding.ASCII.GetBytes("{\"player_data\":\""), 0xC3, 0x28, .. Encoding.ASCII.GetBytes("\"}")];
        File.WriteAllBytes(PrefsPath, bytes);
        Assert.Equal("", Preferences.Open(PrefsPath, log).GetString("player_data"));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, "prefs.json.unreadable-*"))));
    }

    [Fact]
    public void A_byte_order_mark_is_read_past()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. Encoding.ASCII.GetBytes("{\"level_data\":3}")]);
        Assert.Equal(3, Preferences.Open(PrefsPath, log).GetInt("level_data"));
        Assert.Empty(Directory.GetFiles(folder, "prefs.json.unreadable-*"));
    }

    /// <summary>
    /// The int rows fail in different ways: another kind of value, a fraction, or a number out of
    /// range, such as 2147483648, which is int.MaxValue + 1. Null fits neither type, and a number
    /// or an object is not turned into a string.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", StoredType.Int)]
    [InlineData("1e309", StoredType.Int)]
    [InlineData("2.5", StoredType.Int)]
    [InlineData("2147483648", StoredType.Int)]
    [InlineData("-2147483649", StoredType.Int)]
    [InlineData("{}", StoredType.Int)]
    [InlineData("null", StoredType.Int)]
    [InlineData("true", StoredType.Int)]
    [InlineData("12", StoredType.String)]
    [InlineData("{\"Currency\":1}", StoredType.String)]
    [InlineData("null", StoredType.String)]
    public void A_value_of_another_type_is_moved_aside_as_it_is_and_stored(string raw, StoredType type)
    {
        File.WriteAllText(PrefsPath, $"{{\"key\":{raw},\"bindings\":{{\"confirm\":\"E\"}}}}");
        var prefs = Preferences.Open(PrefsPath, log);

        // The return value is the raw JSON text that was moved, or null when there was nothing to
        // move.
        Assert.Equal(raw, prefs.KeepAsideUnless("key", type));
        Assert.False(prefs.HasKey("key"));
        Assert.Equal(0, prefs.GetInt("key"));
        Assert.Equal("", prefs.GetString("key"));
        Assert.Null(prefs.KeepAsideUnless("key", type)); // once is enough
        // Reads the file again to show that the move is already stored without a further Set.
        // Comparing raw text proves that a value such as 1e309 keeps its exact spelling, and that
        // the neighbouring bindings are untouched.
        using var stored = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(raw, stored.RootElement.GetProperty("key" + Preferences.UnreadableSuffix).GetRawText());
        Assert.Equal("{\"confirm\":\"E\"}", stored.RootElement.GetProperty("bindings").GetRawText());
        Assert.False(stored.RootElement.TryGetProperty("key", out _));
    }

    /// <summary>
    /// Both ends of the 32-bit range still fit an int. In the last row the string's content is
    /// itself JSON, which does not make it an object.
    /// </summary>
    [Theory]
    [InlineData("2147483647", StoredType.Int)]
    [InlineData("-2147483648", StoredType.Int)]
    [InlineData("-1", StoredType.Int)]
    [InlineData("\"\"", StoredType.String)]
    [InlineData("\"{\\\"Currency\\\":3}\"", StoredType.String)]
    public void A_value_that_reads_stays_where_it_is_and_nothing_is_written(string raw, StoredType type)
    {
        // The store writes compact JSON, so a rewrite would lose the spaces inside the braces and
        // the comparison at the end would notice it.
        var content = $"{{ \"key\": {raw} }}";
        File.WriteAllText(PrefsPath, content);
        var prefs = Preferences.Open(PrefsPath, log);
        Assert.Null(prefs.KeepAsideUnless("key", type));
        Assert.Null(prefs.KeepAsideUnless("absent", type));
        Assert.True(prefs.HasKey("key"));
        Assert.Equal(content, File.ReadAllText(PrefsPath));
    }

    // A FIFO in the store's place is told apart by the kernel: its rows are in the backend's tests.
    [Theory]
    [InlineData("prefs.json", "is a folder")]
    [InlineData("prefs.json.tmp", "is a folder")]
    public void A_store_path_that_could_never_be_written_is_refused_unopened(string name, string reason)
    {
        // The blocked name is either the store itself or the temporary file that a write goes
        // through, since a folder in either place would make saving impossible.
        var path = Path.Combine(folder, name);
        Directory.CreateDirectory(path);
        var refused = Assert.Throws<DataFolderException>(() => Preferences.Open(PrefsPath, log));
        Assert.Equal(path, refused.Path);
        Assert.Contains(reason, refused.Reason);
        Assert.Contains(path, refused.Message);
        // The refusal changes nothing on disk: no store, no temporary file and no set-aside copy
        // appears beside the folder.
        Assert.Equal(new[] { name }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_temporary_file_left_by_a_cut_short_write_is_removed_when_the_store_opens()
    {
        File.WriteAllText(PrefsPath, "{\"level_data\":6}");
        var temporary = PrefsPath + Preferences.TemporarySuffix;
        // This fragment would not parse, so the 6 read below can come only from the finished
        // store.
        File.WriteAllText(temporary, "{\"level_da");

        var prefs = Preferences.Open(PrefsPath, log);
        Assert.False(File.Exists(temporary));
        Assert.Equal(6, prefs.GetInt("level_data"));
        Assert.Contains(lines, l => l.Contains(temporary) && l.Contains("cut short"));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_value_in_memory_says_so_and_leaves_no_temporary_file()
    {
        var prefs = Preferences.Open(PrefsPath, log);
        prefs.SetInt("level_data", 1);
        // The file is swapped for a folder after Open has made its own check of the path, so the
        // failure is met by the write itself.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath); // the rename over it now fails

        prefs.SetInt("level_data", 2);
        Assert.Equal(2, prefs.GetInt("level_data"));
        Assert.Contains(lines, l => l.Contains("could not be written") && l.Contains(PrefsPath));
        Assert.False(File.Exists(PrefsPath + Preferences.TemporarySuffix));
    }

    [Fact]
    public void A_stored_copy_with_a_key_written_twice_is_refused()
    {
        Assert.Throws<JsonException>(() => Preferences.FromJson("{\"level_data\":1,\"level_data\":2}"));
        // An array is valid JSON, but a store has to be an object at its root.
        Assert.Throws<JsonException>(() => Preferences.FromJson("[1]"));
        Assert.Equal(1, Preferences.FromJson("{\"level_data\":1}").GetInt("level_data"));
    }

    [Fact]
    public void A_ready_data_folder_is_made_and_tried_without_leaving_anything_in_it()
    {
        // Neither level exists yet, so Prepare has to make both.
        var data = Path.Combine(folder, "a", "b");
        DataFolder.Prepare(TestProgram.Name, data, storesProgress: true);
        Assert.True(Directory.Exists(data));
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    /// <summary>
    /// A blank name puts a file where the data folder should be; the other rows put a folder where
    /// a file has to go. The log rows pass false for storesProgress, because the log must be
    /// writable even in a run that stores nothing.
    /// </summary>
    [Theory]
    [InlineData("", "is a file, not a folder", true)]
    [InlineData("salvo.log", "the log cannot be written", false)]
    [InlineData("salvo.log.1", "the log cannot be written", false)]
    [InlineData("prefs.json", "progress cannot be stored", true)]
    [InlineData("prefs.json.tmp", "progress cannot be stored", true)]
    public void A_data_folder_that_cannot_hold_the_log_or_the_store_is_refused(string blocked, string reason, bool storesProgress)
    {
        var data = Path.Combine(folder, "data");
        if (blocked.Length == 0) File.WriteAllText(data, "");
        else Directory.CreateDirectory(Path.Combine(data, blocked));

        var refused = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(TestProgram.Name, data, storesProgress));
        Assert.Equal(Path.Combine(data, blocked).TrimEnd('/'), refused.Path);
        Assert.Contains(reason, refused.Reason);
    }

    [Fact]
    public void A_folder_that_takes_no_new_files_is_refused_even_for_root()
    {
        // Permission bits do not stop root, but the kernel's own folders take no files from anyone.
        if (!OperatingSystem.IsLinux()) return;
        var refused = Assert.Throws<DataFolderException>(() => DataFolder.Prepare(TestProgram.Name, "/proc/self", storesProgress: true));
        Assert.Equal("/proc/self", refused.Path);
        Assert.Contains("does not take new files", refused.Reason);
    }

    [Fact]
    public void A_folder_that_only_holds_the_log_serves_a_run_that_stores_nothing()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(Path.Combine(data, "prefs.json"));
        DataFolder.Prepare(TestProgram.Name, data, storesProgress: false);
        Assert.Throws<DataFolderException>(() => DataFolder.Prepare(TestProgram.Name, data, storesProgress: true));
    }

    [Fact]
    public void A_store_larger_than_a_megabyte_is_set_aside_whole()
    {
        // The padding alone is as long as the limit, at one byte a character, so the text around
        // it pushes the file over. The JSON is well formed, so size is the sole reason to set it
        // aside.
        var content = "{\"level_data\":3,\"pad\":\"" + new string('x', (int)Preferences.MaxFileBytes) + "\"}";
        File.WriteAllText(PrefsPath, content);
        var prefs = Preferences.Open(PrefsPath, log);

        Assert.Equal(0, prefs.GetInt("level_data"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, "prefs.json.unreadable-*"))));
        Assert.Single(lines, l => l.Contains($"more than the {Preferences.MaxFileBytes} a store may hold"));
    }

    [Fact]
    public void A_store_the_game_may_not_read_is_refused_and_left_where_it_is()
    {
        // A write-only kernel setting stands in for a file the player's account may not read: even root cannot.
        const string writeOnly = "/proc/sys/vm/compact_memory";
        if (!File.Exists(writeOnly)) return;
        File.CreateSymbolicLink(PrefsPath, writeOnly);

        var refused = Assert.Throws<DataFolderException>(() => Preferences.Open(PrefsPath, log));
        Assert.Equal(PrefsPath, refused.Path);
        Assert.Contains("cannot be read", refused.Reason);
        // The link itself is still in place with its target, so the store was neither renamed
        // aside nor replaced.
        Assert.Equal(writeOnly, new FileInfo(PrefsPath).LinkTarget);
        Assert.Empty(Directory.GetFiles(folder, "prefs.json.unreadable-*"));
    }
}
