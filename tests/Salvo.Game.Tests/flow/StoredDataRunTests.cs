/*
 * Runs the program through App.Run inside the test process and judges it by exit code, output text
 * and the files left on disk. Each test case gets its own instance, so the constructor makes a
 * fresh temporary folder and Dispose deletes it with its contents. A typical test plants a
 * prefs.json or an obstacle, calls Run, then reads the store or the report back. A run that
 * completes gives 0, a data folder or store that cannot be used gives 1, and a bad option gives 2.
 */
using System.Text.Json;
using Salvo.Engine.Tests;

namespace Salvo.Game.Tests.flow;

/// <summary>The executable run in-process, headless, on stored data and data folders that are not as the game left them.</summary>
public sealed class StoredDataRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-stored-" + Guid.NewGuid().ToString("N"));

    public StoredDataRunTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The constructor does not create this subfolder, so a test can assert its absence to show
    /// that a refused run never got as far as the data folder.
    /// </summary>
    private string DataDir => Path.Combine(folder, "data");
    private string PrefsPath => Path.Combine(DataDir, "prefs.json");
    private string ReportPath => Path.Combine(folder, "report.json");

    /// <summary>
    /// Extra options go after the defaults and a repeated one must win: a test that passes --frames
    /// 50 relies on it replacing the 60. Empty entries are dropped from stderr so that the final
    /// line break does not count as a line when tests check how many were written.
    /// </summary>
    private (int code, string stdout, string[] stderr) Run(params string[] extra)
    {
        var args = new List<string> { "--headless", "--frames", "60", "--seed", "3", "--data-dir", DataDir, "--report", ReportPath };
        args.AddRange(extra);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = App.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// Parses the file afresh on each call, so it reflects the latest Run. Clone detaches the
    /// element from the document's buffers, which lets it outlive the JsonDocument.
    /// </summary>
    private JsonElement Report() => JsonDocument.Parse(File.ReadAllText(ReportPath)).RootElement.Clone();

    /// <summary>
    /// Writes the text unchecked, so a test can store JSON that the game itself would not have
    /// written.
    /// </summary>
    private void Store(string json)
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(PrefsPath, json);
    }

    /// <summary>
    /// Each raw value is JSON text spliced in unquoted. 2147483648 is one more than an int can hold
    /// and 1e309 is beyond a double, while -2147483648 fits an int and is still set aside because
    /// it is negative.
    /// </summary>
    [Theory]
    [InlineData("level_data", "\"abc\"")]
    [InlineData("level_data", "1e309")]
    [InlineData("level_data", "2.5")]
    [InlineData("level_data", "2147483648")]
    [InlineData("level_data", "{}")]
    [InlineData("level_data", "null")]
    [InlineData("level_data", "true")]
    [InlineData("player_data", "12")]
    [InlineData("player_data", "{\"Currency\":9}")]
    [InlineData("level_data", "-3")] // a counter that selects no level
    [InlineData("level_data", "-2147483648")]
    [InlineData("bindings", "5")]
    [InlineData("bindings", "[\"E\"]")]
    [InlineData("bindings", "\"E\"")]
    public void A_stored_value_of_the_wrong_type_is_kept_aside_with_one_log_line_and_the_default_is_used(string key, string raw)
    {
        // The sound switch is a valid neighbour: it must still be 1 afterwards, which shows that
        // one bad key does not cost the others.
        Store($"{{\"{key}\":{raw},\"sound_state_data\":1}}");
        var (code, stdout, _) = Run();

        Assert.Equal(0, code);
        Assert.Single(stdout.Split('\n'), l => l.Contains($"\"{key}\"") && l.Contains($"\"{key}.unreadable\""));
        using var stored = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        // Raw text is compared, not a parsed number, so 1e309 or 2.5 must survive character for
        // character.
        Assert.Equal(raw, stored.RootElement.GetProperty($"{key}.unreadable").GetRawText());
        Assert.Equal(1, stored.RootElement.GetProperty("sound_state_data").GetInt32());
        // Zero is expected in the player_data and bindings cases too, because their store holds no
        // level_data.
        Assert.Equal(0, Report().GetProperty("levelCounter").GetInt32());
        Assert.Equal(0, Report().GetProperty("levelId").GetInt32());

        // A second start finds nothing more to set aside, and what was kept stays.
        var (again, stdoutAgain, _) = Run();
        Assert.Equal(0, again);
        Assert.DoesNotContain("kept under", stdoutAgain);
        Assert.Contains($"\"{key}.unreadable\":{raw}", File.ReadAllText(PrefsPath));
    }

    /// <summary>
    /// In the second case the duplicate sits inside bindings while level_data is a sound 2, yet the
    /// whole file is set aside, not just the bindings key.
    /// </summary>
    [Theory]
    [InlineData("{\"level_data\":1,\"level_data\":2}")]
    [InlineData("{\"level_data\":2,\"bindings\":{\"confirm\":\"E\",\"confirm\":\"F\"}}")]
    public void A_file_with_a_key_written_twice_is_set_aside_at_start_and_the_run_reports_from_level_zero(string content)
    {
        Store(content);
        var (code, stdout, _) = Run();

        Assert.Equal(0, code);
        // The name carries a varying ending, hence the pattern. Exactly one match is expected,
        // holding the stored text unchanged.
        var aside = Assert.Single(Directory.GetFiles(DataDir, "prefs.json.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains("could not be read", stdout);
        Assert.Equal(0, Report().GetProperty("levelCounter").GetInt32());
        Assert.Equal("STAND_BY", Report().GetProperty("gameState").GetString());
    }

    [Fact]
    public void A_temporary_file_left_by_a_kill_is_removed_at_the_next_start()
    {
        // The complete store says 2 and the temporary file is cut off in mid-key. A reported
        // counter of 2 shows that progress came from prefs.json and not from the leftover.
        Store("{\"level_data\":2}");
        File.WriteAllText(PrefsPath + ".tmp", "{\"level_da");
        Assert.Equal(0, Run().code);
        Assert.False(File.Exists(PrefsPath + ".tmp"));
        Assert.Equal(2, Report().GetProperty("levelCounter").GetInt32());
    }

    public enum Blocker { Folder, Fifo, File }

    /// <summary>
    /// An empty name aims the obstacle at the data folder itself; the other names put it inside
    /// that folder, where the game keeps its files.
    /// </summary>
    [Theory]
    [InlineData("prefs.json", Blocker.Folder, "is a folder")]
    [InlineData("prefs.json", Blocker.Fifo, "is not a regular file")]
    [InlineData("prefs.json.tmp", Blocker.Folder, "is a folder")]
    [InlineData("salvo.log", Blocker.Folder, "the log cannot be written")]
    [InlineData("salvo.log", Blocker.Fifo, "the log cannot be written")]
    [InlineData("", Blocker.File, "is a file, not a folder")]
    public void A_data_folder_where_progress_cannot_be_stored_is_refused_before_anything_is_played(string name, Blocker blocker, string reason)
    {
        var blocked = Path.Combine(DataDir, name).TrimEnd('/');
        // Skipped for the empty name, since a file must take the data folder's own path and could
        // not if a folder were already there.
        if (name.Length > 0) Directory.CreateDirectory(DataDir);
        switch (blocker)
        {
            case Blocker.Folder: Directory.CreateDirectory(blocked); break;
            case Blocker.Fifo: Fifo.Create(blocked); break;
            case Blocker.File: File.WriteAllText(blocked, "mine"); break;
        }
        // A listing taken before the run is compared with one taken after it, so a refused start
        // may not leave even a log behind. When the data folder is a file there is nothing to
        // list, and its content is checked instead.
        var before = name.Length > 0 ? Directory.GetFileSystemEntries(DataDir) : [];

        var (code, _, stderr) = Run("--bot", "play");

        Assert.Equal(1, code);
        var line = Assert.Single(stderr);
        // The closing quote pins the end of the path, so a message about prefs.json.tmp cannot
        // pass for one about prefs.json.
        Assert.Contains($"'{blocked}' ", line);
        Assert.Contains(reason, line);
        // Run always asks for a report, so its absence shows that the game stopped before
        // finishing a run.
        Assert.False(File.Exists(ReportPath));
        if (name.Length > 0) Assert.Equal(before, Directory.GetFileSystemEntries(DataDir));
        else Assert.Equal("mine", File.ReadAllText(blocked));
    }

    /// <summary>
    /// The steps lie just outside the accepted range of 0.001 to a third: 0.3334 is slightly too
    /// long and 0.0009 slightly too short, while 1e-45 is positive but tiny. Attribute arguments
    /// must be constants, so {folder} is filled in by the test.
    /// </summary>
    [Theory]
    [InlineData("--scene", "bogus", "unknown scene 'bogus'")]
    [InlineData("--scene", "Level", "unknown scene 'Level'")] // a level scene alone would wait on "Get ready" for ever
    [InlineData("--data-dir", " ", "--data-dir needs a folder, not the blank ' '")]
    [InlineData("--data-dir", "\t", "--data-dir needs a folder")]
    [InlineData("--report", " ", "--report needs a file")]
    [InlineData("--fixed-dt", "0.5", "--fixed-dt")]
    [InlineData("--fixed-dt", "1", "--fixed-dt")]
    [InlineData("--fixed-dt", "0.3334", "--fixed-dt")]
    [InlineData("--fixed-dt", "1e-45", "--fixed-dt")]
    [InlineData("--fixed-dt", "0.0009", "--fixed-dt")]
    [InlineData("--fixed-dt", "NaN", "--fixed-dt")]
    [InlineData("--report", "{folder}", "is a folder")]
    [InlineData("--report", "{folder}/taken/report.json", "is a file, not a folder")]
    [InlineData("--record", "{folder}", "is a folder")]
    [InlineData("--record", "{folder}/taken/run.rec", "is a file, not a folder")]
    public void A_bad_option_exits_2_before_the_data_folder_is_touched(string option, string value, string expected)
    {
        // A plain file that two cases use as if it were a folder, as in taken/report.json.
        File.WriteAllText(Path.Combine(folder, "taken"), "");
        var (code, _, stderr) = Run(option, value.Replace("{folder}", folder));
        Assert.Equal(2, code);
        // One line gives the reason and the next the usage, in that order.
        Assert.Equal(2, stderr.Length);
        Assert.Contains(expected, stderr[0]);
        Assert.StartsWith("usage: salvo", stderr[1]);
        Assert.False(Directory.Exists(DataDir));
        // Only the planted file may remain, which rules out a report, a recording or a data folder
        // created before the refusal.
        Assert.Equal(new[] { "taken" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The pairs meet by equal paths, by a detour through sub/.. and by a hard link. In the last
    /// two cases a single output aims at a content file, and --frames 5 merely fills the second
    /// pair.
    /// </summary>
    [Theory]
    [InlineData("--replay", "{folder}/x", "--report", "{folder}/x")]
    [InlineData("--record", "{folder}/x", "--report", "{folder}/x")]
    [InlineData("--record", "{folder}/x", "--audio-out", "{folder}/x")]
    [InlineData("--record", "{folder}/x", "--audio-out", "{folder}/sub/../x")]
    [InlineData("--replay", "{folder}/x", "--audio-out", "{folder}/hard-link-of-x")]
    [InlineData("--report", "{content}/settings.json", "--frames", "5")]
    [InlineData("--record", "{content}/levels/level_01.json", "--frames", "5")]
    public void Two_files_of_a_run_that_are_one_file_are_a_bad_option_and_neither_is_touched(string first, string a, string second, string b)
    {
        // The run is given this copy as its content, because two cases name a file in it as an
        // output.
        using var copy = new ContentCopy();
        var content = copy.Folder;
        // The folder has to exist for sub/../x to lead to x in the file system as well as in the
        // text of the path.
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllText(Path.Combine(folder, "x"), "the recording");
        // Both names now lead to the same data though their paths differ, so comparing path text
        // alone would miss this case. link returns 0 on success.
        Assert.Equal(0, Link(Path.Combine(folder, "x"), Path.Combine(folder, "hard-link-of-x")));
        var settings = File.ReadAllText(Path.Combine(content, "settings.json"));
        string Expand(string v) => v.Replace("{folder}", folder).Replace("{content}", content);

        var (code, _, stderr) = Run("--content", content, first, Expand(a), second, Expand(b));

        Assert.Equal(2, code);
        Assert.Contains("are the same file", stderr[0]);
        Assert.Equal("the recording", File.ReadAllText(Path.Combine(folder, "x")));
        Assert.Equal(settings, File.ReadAllText(Path.Combine(content, "settings.json")));
        Assert.False(Directory.Exists(DataDir));
    }

    /// <summary>
    /// libc expects byte strings, so both paths are marshalled as UTF-8.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string existing,
        [System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string link);

    /// <summary>
    /// The limits themselves are accepted. 0.33333334 parses to the same float as 1f / 3f, so the
    /// comparison with the upper limit is exact.
    /// </summary>
    [Theory]
    [InlineData("0.001", 0.001f)]
    [InlineData("1e-3", 0.001f)]
    [InlineData("0.016666668", 1f / 60f)]
    [InlineData("0.33333334", 1f / 3f)]
    public void A_fixed_step_from_a_thousandth_to_a_third_of_a_second_is_taken_as_given(string value, float expected)
    {
        var options = CommandLine.Parse(["--fixed-dt", value]);
        Assert.Equal(expected, options.FixedDelta);
        Assert.True(options.FixedDeltaGiven);
    }

    [Fact]
    public void The_shortest_and_longest_steps_run_and_advance_game_time_by_each_frame()
    {
        // Game time should be 50 × 0.001 = 0.05 and 3 × 0.33333334, about 1; the check allows for
        // float rounding by comparing three decimals.
        foreach (var (step, frames) in new[] { ("0.001", 50), ("0.33333334", 3) })
        {
            var (code, _, stderr) = Run("--fixed-dt", step, "--frames", frames.ToString());
            Assert.True(code == 0, string.Join('\n', stderr));
            Assert.Equal(frames * double.Parse(step, System.Globalization.CultureInfo.InvariantCulture), Report().GetProperty("gameTime").GetDouble(), 3);
        }
    }

    /// <summary>
    /// The paths name files the game keeps in its data folder, including temporary and older ones.
    /// The last two reach the folder through a symbolic link and through a .. segment.
    /// </summary>
    [Theory]
    [InlineData("--report", "{data}/prefs.json")]
    [InlineData("--record", "{data}/prefs.json")]
    [InlineData("--record", "{data}/prefs.json.tmp")]
    [InlineData("--report", "{data}/salvo.log.1")]
    [InlineData("--report", "{data}/notifications.json")]
    [InlineData("--record", "{data}/notifications.json.tmp")]
    [InlineData("--report", "{data}/analytics.jsonl")]
    [InlineData("--report", "{link}/prefs.json")]
    [InlineData("--record", "{data}/../data/salvo.log")]
    public void An_output_file_that_is_one_the_game_keeps_is_refused_and_the_progress_stays(string option, string value)
    {
        // Store also creates the data folder that the link below points to.
        Store("{\"level_data\":4}");
        File.WriteAllText(Path.Combine(DataDir, "salvo.log.1"), "last run");
        var link = Path.Combine(folder, "link");
        File.CreateSymbolicLink(link, DataDir);
        var target = value.Replace("{data}", DataDir).Replace("{link}", link);

        var (code, _, stderr) = Run(option, target);

        Assert.Equal(2, code);
        // The message must quote the path as it was given, not the one it resolves to.
        Assert.Contains($"{option} '{target}' is the game's own", stderr[0]);
        Assert.Equal("{\"level_data\":4}", File.ReadAllText(PrefsPath));
        Assert.Equal("last run", File.ReadAllText(Path.Combine(DataDir, "salvo.log.1")));
        // The refusal has to come before the log is opened, or this file would exist.
        Assert.False(File.Exists(Path.Combine(DataDir, "salvo.log")));
    }

    [Fact]
    public void A_store_that_cannot_be_read_stops_the_start_with_one_line_and_is_left_alone()
    {
        // A write-only kernel setting stands in for a file the player's account may not read: even root cannot.
        const string writeOnly = "/proc/sys/vm/compact_memory";
        // Where the kernel offers no such setting the test ends here without checking anything.
        if (!File.Exists(writeOnly)) return;
        Directory.CreateDirectory(DataDir);
        File.CreateSymbolicLink(PrefsPath, writeOnly);

        var (code, _, stderr) = Run();

        Assert.Equal(1, code);
        Assert.Contains($"'{PrefsPath}' cannot be read", Assert.Single(stderr));
        // The link itself must survive: replacing it with a new store or renaming it aside would
        // change or lose the target read here.
        Assert.Equal(writeOnly, new FileInfo(PrefsPath).LinkTarget);
        Assert.Empty(Directory.GetFiles(DataDir, "prefs.json.unreadable-*"));
    }
}
