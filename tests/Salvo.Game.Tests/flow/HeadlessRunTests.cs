/*
 * Runs the whole program through App.Run with captured output and judges it by exit code, console
 * text, JSON report and the files left in the data folder. Run supplies a common set of options
 * and parses the report; Store plants a preferences file beforehand when a test needs earlier
 * progress. Runs within one test share the data folder, so progress stored by the first is seen by
 * the second unless the folder is deleted between them.
 */
using System.Text.Json;
using KESTREL;

namespace Salvo.Game.Tests.flow;

/// <summary>The executable run in-process, headless, on the fixture content and a fresh data folder.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The folder must not exist yet, because one test asserts that a
    /// failed start never creates it.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "salvo-data-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// Extra options go after the defaults, and tests repeat --frames or --content there, relying
    /// on the later value to win. Without a report file the element is left at its default, so only
    /// the exit code and the console text are then usable.
    /// </summary>
    private (int code, string stdout, string stderr, JsonElement report) Run(params string[] extra)
    {
        var report = Path.Combine(dataDir, "report.json");
        var args = new List<string> { "--headless", "--frames", "90", "--seed", "3", "--content", LevelSceneTestBase.ContentFolder, "--data-dir", dataDir, "--report", report };
        args.AddRange(extra);
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = App.Run(args, stdout, stderr);
        var json = File.Exists(report) ? JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone() : default;
        return (code, stdout.ToString(), stderr.ToString(), json);
    }

    /// <summary>
    /// Takes raw text instead of an object so that a test can store malformed JSON as well.
    /// </summary>
    private void Store(string json)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), json);
    }

    [Fact]
    public void A_fresh_data_folder_opens_level_zero_and_logs_the_player_record_as_not_found()
    {
        var (code, stdout, _, report) = Run("--verbose");
        Assert.Equal(0, code);
        Assert.Contains("Data Not Found. Type : KESTREL.Player", stdout);
        Assert.Equal(0, report.GetProperty("levelId").GetInt32());
        Assert.Equal(90, report.GetProperty("frames").GetInt32());
        Assert.Equal("STAND_BY", report.GetProperty("gameState").GetString());
        // 90 frames at 1/60 s each make 1.5 s of game time.
        Assert.Equal(1.5, report.GetProperty("gameTime").GetDouble(), 3);
        var stickmen = report.GetProperty("stickmen");
        Assert.True(stickmen[0].GetProperty("isPlayer").GetBoolean());
        // The player, listed first, and two AIs.
        Assert.Equal(3, stickmen.GetArrayLength());
        Assert.Empty(report.GetProperty("errors").EnumerateArray());
        Assert.True(File.Exists(Path.Combine(dataDir, "salvo.log")));
    }

    [Fact]
    public void A_stored_counter_of_five_opens_level_five_mod_three_and_a_stored_record_is_found()
    {
        // The player record is a JSON string inside the JSON file, hence the double escaping; the
        // log shows the inner text unescaped. The level id is 5 mod 3 = 2, while the reported
        // counter stays 5.
        Store("{\"level_data\":5,\"player_data\":\"{\\\"Currency\\\":7}\"}");
        var (code, stdout, _, report) = Run("--verbose");
        Assert.Equal(0, code);
        Assert.Equal(2, report.GetProperty("levelId").GetInt32());
        Assert.Equal(5, report.GetProperty("levelCounter").GetInt32());
        Assert.Contains("Data Found. Type : KESTREL.Player JSON Data : {\"Currency\":7}", stdout);
    }

    [Fact]
    public void A_corrupt_preferences_file_is_kept_aside_and_the_game_starts()
    {
        Store("{ not json");
        var (code, stdout, _, report) = Run();
        Assert.Equal(0, code);
        // The unreadable file survives under a new name, and exactly one such copy is made. The
        // game then opens level 0, as it does with no stored counter.
        Assert.Single(Directory.GetFiles(dataDir, "prefs.json.unreadable-*"));
        Assert.Contains("could not be read", stdout);
        Assert.Equal(0, report.GetProperty("levelId").GetInt32());
    }

    [Fact]
    public void Invalid_content_exits_1_naming_the_file_before_the_data_folder_is_touched()
    {
        var content = Path.Combine(Path.GetTempPath(), "salvo-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        Directory.CreateDirectory(Path.Combine(content, "themes"));
        File.WriteAllText(Path.Combine(content, "settings.json"), "{}");
        try
        {
            // This second --content overrides the fixture folder given by Run. An empty object is
            // valid JSON, so what gets reported is the first missing field, with its path.
            var (code, _, stderr, _) = Run("--content", content);
            Assert.Equal(1, code);
            Assert.Contains("settings.json: $.StickmanHealth: missing field", stderr);
            Assert.False(Directory.Exists(dataDir));
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>
    /// An out-of-range number, a negative seed, a word where a number belongs, an unknown option,
    /// and two options lacking their value. An empty second argument means that the option is
    /// passed alone.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--seed", "-3")]
    [InlineData("--fixed-dt", "fast")]
    [InlineData("--wat", "")]
    [InlineData("--record", "")]
    [InlineData("--replay", "")]
    public void A_bad_option_prints_one_line_and_the_usage_and_exits_2(string option, string value)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var args = value.Length > 0 ? new[] { option, value } : new[] { option };
        Assert.Equal(2, App.Run(args, stdout, stderr));
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Contains(option, lines[0]);
        Assert.StartsWith("usage: salvo", lines[1]);
    }

    [Fact]
    public void Help_prints_the_usage_then_one_line_for_every_option_the_controls_the_data_folder_and_the_exit_codes()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, App.Run(new[] { "--help" }, stdout, new StringWriter()));
        var help = stdout.ToString();
        Assert.StartsWith("usage: salvo", help);
        var lines = help.Split('\n');
        foreach (var (syntax, meaning) in HelpText.Options)
        {
            Assert.Contains($"[{syntax}]", lines[0]);
            // The space after the syntax keeps an option from matching the line of a longer one
            // that starts with the same text, and Single rejects an option described twice.
            Assert.Single(lines, l => l.TrimStart().StartsWith(syntax + " ", StringComparison.Ordinal) && l.TrimEnd().EndsWith(meaning, StringComparison.Ordinal));
        }
        foreach (var heading in new[] { "Controls:", "Data folder:", "Exit codes:" }) Assert.Contains(heading, lines);
        Assert.Contains(lines, l => l.Contains("WASD", StringComparison.Ordinal) || l.Contains("W A S D", StringComparison.Ordinal));
        foreach (var code in new[] { "0  ", "1  ", "2  ", "3  " }) Assert.Contains(lines, l => l.TrimStart().StartsWith(code, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_option_in_the_help_is_one_the_command_line_takes()
    {
        foreach (var (syntax, _) in HelpText.Options)
        {
            var words = syntax.Split(' ');
            var args = new List<string> { words[0] };
            // Turns the placeholder in the help syntax into a value of the right shape; any
            // placeholder not named here gets 5, and an option without one is passed alone.
            if (words.Length > 1) args.Add(words[1] switch { "WxH" => "800x600", "play|idle" => "play", "NAME" => "showcase", "SECONDS" => "0.02", "FILE.wav" => "a.wav", _ => "5" });
            try
            {
                CommandLine.Parse(args);
            }
            catch (UsageException e)
            {
                // Only an unknown option fails the test. A UsageException for another reason still
                // proves that the parser knows the name.
                Assert.DoesNotContain("unknown option", e.Message);
            }
        }
    }

    /// <summary>
    /// Without --verbose, the planted corrupt file supplies the one error the console should show,
    /// while ordinary lines such as the level start must appear in the file only. The level is
    /// logged as 1 because its number is the counter plus one.
    /// </summary>
    [Fact]
    public void The_console_shows_only_errors_and_the_log_file_keeps_every_line()
    {
        Store("{ not json");
        var (code, stdout, _, _) = Run();
        Assert.Equal(0, code);
        Assert.Contains("could not be read", stdout);
        Assert.DoesNotContain("Data Not Found", stdout);
        Assert.DoesNotContain("Level Started", stdout);
        var file = File.ReadAllText(Path.Combine(dataDir, "salvo.log"));
        Assert.Contains("Data Not Found. Type : KESTREL.Player", file);
        Assert.Contains("Level Started. ID : 1", file);
        Assert.Contains("ERROR Preferences file", file);
    }

    /// <summary>
    /// The raw report texts are compared, so anything in them that varied between runs, such as
    /// wall-clock time, would break the test. 1500 frames are 25 s of play, and the two checks
    /// inside Played make sure that missiles flew and a level ended, or equality would prove
    /// little.
    /// </summary>
    [Fact]
    public void The_same_seed_repeats_a_played_run_through_the_end_of_a_level()
    {
        string Played()
        {
            var (code, _, _, report) = Run("--bot", "play", "--frames", "1500");
            Assert.Equal(0, code);
            Assert.NotEqual(0, report.GetProperty("missilesFired").GetInt32());
            Assert.NotEmpty(report.GetProperty("results").EnumerateArray());
            return report.GetRawText();
        }
        var first = Played();
        // The first run's stored progress would otherwise give the second a different start.
        Directory.Delete(dataDir, recursive: true);
        Assert.Equal(first, Played());
    }
}
