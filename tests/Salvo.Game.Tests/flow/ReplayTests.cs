
/*
 * Records runs with App.Run, replays them, and compares the reports byte for byte, so a recording
 * must hold everything that shapes a run. Each test works in a temporary folder of its own: In
 * names paths inside it and Run returns the exit code with the error text. The refusal tests
 * damage a good recording or contradict it with options, then expect exit code 2 and a precise
 * message. The content tests pin down which files the content hash, which ties a recording to its
 * content, depends on.
 */
namespace Salvo.Game.Tests.flow;

/// <summary>Runs recorded and replayed through the executable, headless, on the shipped content.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case a separate
    /// folder and parallel runs cannot meet in one.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests()
    {
        Directory.CreateDirectory(folder);
    }

    /// <summary>
    /// Runs after each test case, passed or failed. The recursive delete removes symbolic links
    /// themselves, not what they point to.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string In(string name) => Path.Combine(folder, name);

    /// <summary>
    /// Ordinary output is dropped; the error text is kept so that tests can check it or show it
    /// when a run fails.
    /// </summary>
    private (int code, string stderr) Run(params string[] args)
    {
        var stderr = new StringWriter();
        int code = App.Run(args, new StringWriter(), stderr);
        return (code, stderr.ToString());
    }

    /// <summary>A short bot run recorded into <paramref name="recording"/>.</summary>
    /// <summary>A short bot run recorded into <paramref name="recording"/>, from a data folder of its own so that every recording starts alike.</summary>
    private void Record(string recording, int frames = 600) =>
        Assert.Equal(0, Run("--headless", "--frames", frames.ToString(), "--seed", "4", "--bot", "play", "--data-dir", In("data-" + Path.GetFileName(recording)), "--record", recording).code);

    [Fact]
    public void A_recorded_bot_run_replayed_without_the_bot_gives_the_identical_report_and_leaves_the_stored_data_alone()
    {
        var recording = In("run.rec");
        Assert.Equal(0, Run("--headless", "--frames", "3600", "--seed", "1", "--bot", "play", "--data-dir", In("data"),
            "--report", In("recorded.json"), "--record", recording).code);
        // Read before the replay, which is given the same data folder, so that anything the replay
        // stored would show up as a difference.
        var prefsAfterRecording = File.ReadAllText(In("data/prefs.json"));
        var lines = File.ReadAllLines(recording);
        // An idle line stands for a stretch of frames without input, and the end line gives the
        // total number of frames.
        Assert.Contains(lines, l => l.StartsWith("idle ", StringComparison.Ordinal));
        Assert.Equal("end 3600", lines[^1]);

        // Same data folder: the replay must start from the data the recording began with, not from what it stored.
        var (code, stderr) = Run("--headless", "--data-dir", In("data"), "--report", In("replayed.json"), "--replay", recording);
        Assert.True(code == 0, stderr);
        var recorded = File.ReadAllBytes(In("recorded.json"));
        // Bytes are compared, not parsed values, so even a last-digit difference in a number
        // fails.
        Assert.Equal(recorded, File.ReadAllBytes(In("replayed.json")));
        Assert.Equal(prefsAfterRecording, File.ReadAllText(In("data/prefs.json")));
        Assert.Contains("\"result\":\"WIN\"", File.ReadAllText(In("recorded.json"))); // the run got somewhere worth replaying
    }

    [Fact]
    public void A_replay_stopped_early_by_frames_matches_a_recording_of_that_length()
    {
        // Both recordings use Record's seed 4 and start from separate, empty data folders, so
        // their first 500 frames should be the same run.
        Record(In("long.rec"), 900);
        Record(In("short.rec"), 500);
        // Here --frames cuts the 900 recorded frames to 500; the replay below has no --frames and
        // runs to the end of its recording.
        Assert.Equal(0, Run("--headless", "--frames", "500", "--data-dir", In("a"), "--report", In("long.json"), "--replay", In("long.rec")).code);
        Assert.Equal(0, Run("--headless", "--data-dir", In("b"), "--report", In("short.json"), "--replay", In("short.rec")).code);
        Assert.Equal(File.ReadAllBytes(In("short.json")), File.ReadAllBytes(In("long.json")));
    }

    /// <summary>
    /// The first column picks the switch branch in the test below. In the last row 2147483000
    /// frames of 0.016666668 s make about 35,791,386 s, or 9942.05 hours, which the message rounds
    /// to 9942.1.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // what is changed in the recording, the line to write, and what the one line of error says
        { "line 3", "move=0.5", "run.rec:3: bad field 'move=0.5'" },
        { "line 4", "hold=jump", "run.rec:4: unknown button 'jump'" },
        { "version", "9.9.9", "was recorded by salvo 9.9.9" },
        { "content", "0123456789abcdef", "was recorded on other content (content 0123456789ab" },
        { "prefs", "prefs [1]", "run.rec:2: the stored data is not a JSON object" },
        // a header value goes through the checks of its option
        { "header", "dt=1e-30", "run.rec:1: dt=1E-30 is not a step --fixed-dt takes (0.001 to 1/3 of a second)" },
        { "header", "dt=0.5", "run.rec:1: dt=0.5 is not a step --fixed-dt takes" },
        { "header", "screen=100000x100000", "run.rec:1: screen=100000x100000 is not a size --size takes (320x240 to 7680x4320)" },
        { "header", "scene=Level", "run.rec:1: scene=Level is not a scene --scene takes (Boot, showcase)" },
        { "idle", "idle 2147483000", "holds 2147483000 frames of 0.016666668 s, 9942.1 hours of play; a recording may hold at most 24 hours" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_recording_this_build_cannot_play_exactly_is_refused_with_one_line_and_exit_2(string change, string text, string message)
    {
        var recording = In("run.rec");
        Record(recording);
        var lines = File.ReadAllLines(recording);
        switch (change)
        {
            case "version": lines[0] = System.Text.RegularExpressions.Regex.Replace(lines[0], "version=[^ ]+", "version=" + text); break;
            case "content": lines[0] = System.Text.RegularExpressions.Regex.Replace(lines[0], "content=[^ ]+", "content=" + text); break;
            case "prefs": lines[1] = text; break;
            case "header":
                var field = text[..text.IndexOf('=')];
                // For dt=0.5 the field is dt. The space before the name keeps the pattern from
                // matching the tail of a longer field name, and a field the header does not have
                // is appended.
                lines[0] = lines[0].Contains($" {field}=") ? System.Text.RegularExpressions.Regex.Replace(lines[0], $" {field}=[^ ]+", " " + text) : lines[0] + " " + text;
                break;
            // Rebuilds the recording as header, stored data, one idle stretch and an end line with
            // the same count, so that the two agree and only the length is out of bounds.
            case "idle": lines = [lines[0], lines[1], text, "end " + text["idle ".Length..]]; break;
            default: lines[int.Parse(change["line ".Length..]) - 1] = text; break;
        }
        File.WriteAllLines(recording, lines);
        var (code, stderr) = Run("--headless", "--data-dir", In("replay-data"), "--replay", recording);
        Assert.Equal(2, code);
        // Dropping empty entries removes the one after the final line break, so the count is of
        // real lines.
        var output = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(output);
        Assert.Contains(message, output[0]);
        Assert.False(Directory.Exists(In("replay-data"))); // refused before the data folder is touched
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_a_bad_option_refused_before_the_data_folder_is_touched()
    {
        // A folder in the recording's place cannot be opened for writing by any user, root
        // included, so the test does not depend on file permissions.
        Directory.CreateDirectory(In("taken.rec"));
        var (code, stderr) = Run("--headless", "--frames", "10", "--data-dir", In("data"), "--record", In("taken.rec"));
        Assert.Equal(2, code);
        Assert.Contains($"--record '{In("taken.rec")}' is a folder", stderr);
        Assert.False(Directory.Exists(In("data")));
    }

    [Fact]
    public void A_missing_recording_is_named_in_one_line()
    {
        var (code, stderr) = Run("--headless", "--data-dir", In("data"), "--replay", In("nowhere.rec"));
        Assert.Equal(2, code);
        var output = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(output);
        Assert.Contains("cannot read the recording", output[0]);
        Assert.Contains("nowhere.rec", output[0]);
    }

    [Fact]
    public void Content_that_differs_by_one_byte_is_other_content()
    {
        var content = In("content");
        CopyFolder(LevelSceneTestBase.ContentFolder, content);
        var before = ContentHash.Compute(content);
        // The copy lies at another path and hashes the same, so the hash does not depend on where
        // the content folder is.
        Assert.Equal(before, ContentHash.Compute(LevelSceneTestBase.ContentFolder));
        var theme = Directory.GetFiles(Path.Combine(content, "themes"))[0];
        // A space after the end of a JSON document changes nothing it says, yet the hash must
        // change: it covers bytes, not parsed values.
        File.AppendAllText(theme, " ");
        Assert.NotEqual(before, ContentHash.Compute(content));
        // Cuts off the added space to restore the file. This works for a theme file without a byte
        // order mark, which ReadAllText would strip and WriteAllText would not put back.
        File.WriteAllText(theme, File.ReadAllText(theme)[..^1]);
        Assert.Equal(before, ContentHash.Compute(content));
        File.WriteAllText(Path.Combine(content, "themes", "extra.json"), "");
        Assert.NotEqual(before, ContentHash.Compute(content)); // a new file the loader reads, even an empty one, counts
        File.Delete(Path.Combine(content, "themes", "extra.json"));
        File.WriteAllText(Path.Combine(content, "notes.txt"), "not content");
        Assert.Equal(before, ContentHash.Compute(content)); // what the loader never reads is not the content
    }

    [Fact]
    public void Recording_and_replaying_read_only_the_contents_files_so_pipes_devices_and_broken_links_beside_them_change_nothing()
    {
        var content = In("content");
        CopyFolder(LevelSceneTestBase.ContentFolder, content);
        var before = ContentHash.Compute(content);
        // Opening a pipe that has no writer blocks, /dev/zero never ends, and the dangling and
        // looping links fail to open. Code that read every entry in the folder would therefore
        // hang or throw here.
        Salvo.Engine.Tests.Fifo.Create(Path.Combine(content, "pipe"));
        File.CreateSymbolicLink(Path.Combine(content, "zeros"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(content, "dangling"), In("nowhere"));
        File.CreateSymbolicLink(Path.Combine(content, "loop-a"), Path.Combine(content, "loop-b"));
        File.CreateSymbolicLink(Path.Combine(content, "loop-b"), Path.Combine(content, "loop-a"));
        // The L is needed: 3 << 30 is 3,221,225,472, which does not fit an int.
        using (var huge = File.Create(Path.Combine(content, "huge.bin"))) huge.SetLength(3L << 30); // sparse: 3 GB that take no room
        Assert.Equal(before, ContentHash.Compute(content));

        var recording = In("run.rec");
        // Both runs are given the copied content, so recording and replaying each have to get past
        // the odd entries beside it.
        Assert.Equal(0, Run("--headless", "--frames", "120", "--seed", "2", "--bot", "play", "--content", content, "--data-dir", In("data"), "--record", recording).code);
        Assert.Equal(0, Run("--headless", "--content", content, "--data-dir", In("data"), "--replay", recording).code);
    }

    /// <summary>
    /// The rows contradict what Record writes: seed 4, 600 frames, scene Boot and the default step.
    /// Asking for 601 frames is one too many, while fewer than 600 would be accepted.
    /// </summary>
    [Theory]
    [InlineData("--seed", "5", "--seed 5 disagrees with the recording's seed 4")]
    [InlineData("--fixed-dt", "0.02", "--fixed-dt 0.02 disagrees with the recording's step")]
    [InlineData("--frames", "601", "--frames 601 is beyond the recording's 600 frames")]
    [InlineData("--scene", "showcase", "--scene showcase disagrees with the recording's scene Boot")]
    [InlineData("--bot", "play", "--bot cannot be used with --replay")]
    [InlineData("--record", "again.rec", "--record and --replay cannot be used together")]
    public void Options_that_contradict_the_recording_are_usage_errors(string option, string value, string message)
    {
        var recording = In("run.rec");
        Record(recording);
        var (code, stderr) = Run("--headless", "--data-dir", In("replay-data"), "--replay", recording, option, value);
        Assert.Equal(2, code);
        var output = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A usage error prints its message and then the usage line, unlike a recording that is
        // refused, which prints one line only.
        Assert.Equal(2, output.Length);
        Assert.Contains(message, output[0]);
        Assert.StartsWith("usage: salvo", output[1]);
    }

    /// <summary>
    /// The target must not hold the same files yet, because File.Copy throws rather than overwrite.
    /// Folders are made only as files need them, so empty ones are not copied.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
