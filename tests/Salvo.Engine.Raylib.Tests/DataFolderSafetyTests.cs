/*
 * Runs the lock, log, analytics, notification, preference, sound and recording writers against a
 * temporary folder or a device that refuses writes, and checks what is left on disk and what was
 * reported. Each test prepares the bad state first, then runs the writer, then reads the files
 * back. The shared log has no console; its lines are caught in a list, so a test can count how
 * often a failure was told. Stores are opened a second time where a test must see what reached the
 * disk and not what is held in memory.
 */
using System.Text;
using Salvo.Engine.Audio;
using Salvo.Engine.Devices;
using Salvo.Engine.Devices.Analytics;
using Salvo.Engine.Devices.Notifications;
using Salvo.Engine.Input;
using Salvo.Engine.Input.Replay;
using Salvo.Engine.Tests;

namespace Salvo.Engine.Raylib.Tests;

/// <summary>
/// The data folder under an unlucky or hostile user: a second game on it, links placed where the game writes,
/// a full disk under the log and the store, leftovers of games that were killed.
/// </summary>
public sealed class DataFolderSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case a folder of its
    /// own, even when test classes run side by side.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-safety-" + Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel level, string line)> lines = new();
    private readonly Log log = new(null);

    public DataFolderSafetyTests()
    {
        Directory.CreateDirectory(folder);
        // The handler is attached before a test body runs, so lines logged while a store is being
        // opened are caught too.
        log.LineWritten += (level, line) => lines.Add((level, line));
    }

    public void Dispose()
    {
        log.Dispose();
        if (File.Exists(folder)) File.Delete(folder);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_second_lock_on_a_folder_in_use_is_refused_and_the_folder_is_free_again_once_the_first_is_released()
    {
        var first = DataFolderLock.Take(TestProgram.Name, folder);
        var refused = Assert.Throws<DataFolderException>(() => DataFolderLock.Take(TestProgram.Name, folder));
        Assert.Contains("in use by another running game", refused.Message);

        first.Dispose();
        // Taking the lock is itself the check: had Dispose not released the first one, this would
        // throw as the second attempt did.
        using var again = DataFolderLock.Take(TestProgram.Name, folder);
    }

    [Fact]
    public void A_lock_file_left_by_a_game_that_was_killed_holds_no_lock_and_is_taken_over()
    {
        // The file is there but no process holds it, so its mere presence must not count as a
        // lock. The test passes when Take does not throw.
        File.WriteAllText(Path.Combine(folder, DataFolder.LockFile(TestProgram.Name)), "left behind");
        using var taken = DataFolderLock.Take(TestProgram.Name, folder);
    }

    [Fact]
    public void Probe_files_of_a_killed_start_are_removed_and_nothing_else()
    {
        var stale = Path.Combine(folder, DataFolder.ProbePrefix(TestProgram.Name) + "0123456789abcdef");
        File.WriteAllBytes(stale, [0]);
        File.WriteAllText(Path.Combine(folder, "prefs.json"), "{}");

        DataFolder.ClearStaleProbes(TestProgram.Name, folder, log);

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
        // The removal is logged exactly once, with the full path, so a player can see what was
        // deleted.
        Assert.Single(lines, l => l.line.Contains(stale));
    }

    /// <summary>
    /// Each case puts a link at one of these names and then runs all the writers below, so a new
    /// file written into the data folder belongs in this list.
    /// </summary>
    public static TheoryData<string> WrittenFiles => new() { "salvo.log", "salvo.log.1", "analytics.jsonl", "notifications.json.tmp", "prefs.json.tmp", "salvo.lock" };

    [Theory]
    [MemberData(nameof(WrittenFiles))]
    public void A_link_where_the_game_writes_is_replaced_by_a_file_and_its_target_is_left_alone(string name)
    {
        var target = Path.Combine(folder, "outside.txt");
        File.WriteAllText(target, "the player's own file");
        var link = Path.Combine(folder, name);
        // The link must be in place before the first writer opens anything, since replacing it is
        // part of opening or writing.
        File.CreateSymbolicLink(link, target);

        var logFile = new Log(null);
        logFile.OpenFile(Path.Combine(folder, "salvo.log"));
        logFile.Info("a line");
        logFile.Dispose();
        new JsonLinesAnalytics(Path.Combine(folder, "analytics.jsonl"), log, new ManualWallClock(DateTimeOffset.UnixEpoch)).Report("level_started", AnalyticsField.Of("level", "level_1"));
        var notifications = DesktopNotifications.Open(Path.Combine(folder, "notifications.json"), log, null);
        notifications.RegisterChannel(new NotificationChannel("r", "R", "", NotificationImportance.Low));
        var store = Preferences.Open(Path.Combine(folder, "prefs.json"), log);
        store.SetInt("level_data", 3);
        // Taking the lock and letting it go at once is enough to exercise the write of the lock
        // file.
        using (DataFolderLock.Take(TestProgram.Name, folder)) { }

        // A writer that followed the link would have changed or emptied this text.
        Assert.Equal("the player's own file", File.ReadAllText(target));
        // LinkTarget is null for a plain file, and also for a path that no longer exists, so this
        // holds for temporary names that were renamed away.
        Assert.Null(new FileInfo(link).LinkTarget);
    }

    [Fact]
    public void A_log_on_a_full_disk_says_so_once_on_the_console_and_never_throws()
    {
        var console = new StringWriter();
        using var full = new Log(console);
        // On Linux this device opens normally and fails each write with "no space left", so the
        // failure comes while writing and not from OpenFile.
        full.OpenFile("/dev/full");
        // Over 200,000 characters in all, so a buffer of ordinary size must be flushed to the
        // device many times and fail well before the end.
        for (int i = 0; i < 2000; i++) full.Error($"line {i} " + new string('x', 100));
        // Disposed before the checks so that text still buffered is tried as well. The using
        // disposes the log again at the end, which it must tolerate.
        full.Dispose();

        Assert.True(full.FileWriteFailed);
        Assert.Single(console.ToString().Split('\n'), l => l.Contains("could not be written"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_reports_once_keeps_the_values_and_stores_them_when_it_can_again()
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, "prefs.json");
        var store = Preferences.Open(path, log);
        Directory.Delete(data, recursive: true);
        File.WriteAllText(data, "a file where the folder was"); // every write now fails, as on a full disk

        store.SetInt("level_data", 7);
        store.SetString("player_data", "{\"Currency\":999}");
        store.SetInt("sound_state_data", 1);

        // Three changes failed but one error was logged; without that limit a full disk would add
        // an error for every change made.
        Assert.Single(lines, l => l.level == LogLevel.Error && l.line.Contains("could not be written"));
        Assert.NotNull(store.UnstoredReason);
        Assert.False(store.Flush());
        File.Delete(data);
        Directory.CreateDirectory(data);
        Assert.True(store.Flush());
        var reopened = Preferences.Open(path, log);
        // These values come from the first and third failed changes, so both were held in memory
        // until Flush could write them.
        Assert.Equal(7, reopened.GetInt("level_data"));
        Assert.Equal(1, reopened.GetInt("sound_state_data"));
    }

    [Fact]
    public void Changes_written_together_reach_the_file_in_one_write_or_not_at_all()
    {
        var path = Path.Combine(folder, "prefs.json");
        var store = Preferences.Open(path, log);
        store.SetInt("level_data", 4);
        // Changes made inside the scope are held back, and disposing it writes them in one go. The
        // file must therefore be compared once inside and once after.
        using (store.WriteTogether())
        {
            store.SetInt("reward_level_data", 4);
            store.SetString("player_data", "{\"Currency\":50}");
            Assert.Equal("{\"level_data\":4}", File.ReadAllText(path)); // a kill here keeps neither
        }
        // The text is compared exactly: no spaces, keys in the order they were first set, and the
        // inner quotes of the string value escaped with a backslash.
        Assert.Equal("{\"level_data\":4,\"reward_level_data\":4,\"player_data\":\"{\\\"Currency\\\":50}\"}", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("{\"bindings\":{\"fullscreen\":[\"F11\",\"Alt+Enter\"],\"confirm\":\"É\"},\"player_data\":\"{\\\"Currency\\\":3}\"}")]
    [InlineData("{\"level_data\":2,\"note\":\"<b>&'</b>\"}")]
    public void The_store_is_written_back_as_compactly_as_it_was_read(string content)
    {
        var path = Path.Combine(folder, "prefs.json");
        File.WriteAllText(path, content);
        var store = Preferences.Open(path, log);
        store.SetInt("vibration_state_data", 0);

        // Dropping the closing brace and adding one member gives the expected file: what was read
        // must come back byte for byte, with the new key last.
        Assert.Equal(content[..^1] + ",\"vibration_state_data\":0}", File.ReadAllText(path));
    }

    [Fact]
    public void A_store_an_older_build_grew_past_the_limit_by_escaping_is_kept_when_it_fits_written_compactly()
    {
        // Every '+' escaped as "\u002B", as those builds wrote "Alt+Enter": six bytes for one.
        var path = Path.Combine(folder, "prefs.json");
        // Each entry takes 16 bytes with its comma when escaped and 6 when compact, so the list
        // shrinks from about 1,280,000 bytes to 480,000. The size limit must lie between the two
        // for this test to mean anything.
        var keys = string.Join(",", Enumerable.Range(0, 80_000).Select(i => $"\"\\u002B\\u002B{i % 10}\""));
        File.WriteAllText(path, $"{{\"level_data\":7,\"player_data\":\"{{\\\"Currency\\\":999}}\",\"keys\":[{keys}]}}");
        Assert.True(new FileInfo(path).Length > Preferences.MaxFileBytes);

        var store = Preferences.Open(path, log);

        Assert.Equal(7, store.GetInt("level_data"));
        // A rejected store would have been set aside under such a name, so an empty result shows
        // the file was accepted.
        Assert.Empty(Directory.GetFiles(folder, "prefs.json.unreadable-*"));
        // A change makes the store write itself again, this time compactly, which brings the file
        // under the limit.
        store.SetInt("level_data", 8);
        Assert.True(new FileInfo(path).Length <= Preferences.MaxFileBytes);
        Assert.Equal(8, Preferences.Open(path, log).GetInt("level_data"));
    }

    [Fact]
    public void An_analytics_file_that_ends_mid_line_gets_the_next_record_on_a_line_of_its_own()
    {
        var path = Path.Combine(folder, "analytics.jsonl");
        File.WriteAllText(path, "{\"event\":\"level_started\",\"lev");
        new JsonLinesAnalytics(path, log, new ManualWallClock(DateTimeOffset.UnixEpoch)).Report("level_started", AnalyticsField.Of("level", "level_2"));

        var written = File.ReadAllLines(path);
        // The broken record stays as the first line; only a line break is put between it and the
        // new one, so a reader loses one record and not two.
        Assert.Equal(2, written.Length);
        Assert.StartsWith("{\"event\":\"level_started\",\"level\":\"level_2\"", written[1]);
        Assert.EndsWith("\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_wav_file_and_a_recording_on_a_full_disk_report_the_failure_instead_of_throwing()
    {
        var wav = new WavFileOutput("/dev/full");
        var samples = new float[48_000];
        // 960,000 samples in all, enough to push data through to the device before Close is
        // called.
        for (int i = 0; i < 20; i++) wav.Write(samples);
        Assert.NotNull(wav.Close());
        wav.Dispose();

        var recording = new ReplayWriter(new StreamWriter("/dev/full", append: false, new UTF8Encoding(false)), new ReplayHeader("0.1.0", 1, "c", 1f / 60f, "Boot", "{}"), TestProgram.Name);
        // Move.X alternates between 0 and 1, so no two neighbouring frames hold the same input.
        for (int i = 0; i < 20_000; i++) recording.Record(new InputActions { Move = new System.Numerics.Vector2(i % 2, 0.5f) });
        recording.Dispose();
        // Read after Dispose, when the text still buffered has been tried too.
        Assert.NotNull(recording.Failure);
    }
}
