/*
 * Runs the executable's entry point for a fixed number of frames and reads the files it leaves in
 * its data folder. Run starts the game and returns that folder; Reports and LevelLines cut the
 * analytics and the log down to their first entries, which the tests compare with the expected
 * order of levels. Seed, bot and frame count together decide whether a level is won or lost, so
 * they have to be changed together.
 */
namespace Salvo.Game.Tests.flow;

/// <summary>The executable run in-process, headless, on a fresh data folder: what analytics, notifications and the log hold afterwards.</summary>
public sealed class ServicesRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The name picks a folder under the test's own, so two runs in one test do not share data. A
    /// failing run shows its error text.
    /// </summary>
    private string Run(string data, params string[] options)
    {
        var args = new List<string> { "--headless", "--content", LevelSceneTestBase.ContentFolder, "--data-dir", Path.Combine(folder, data) };
        args.AddRange(options);
        var stderr = new StringWriter();
        Assert.True(App.Run(args, new StringWriter(), stderr) == 0, stderr.ToString());
        return Path.Combine(folder, data);
    }

    /// <summary>The first lines of analytics.jsonl, each as "event [completed=...] level".</summary>
    private static string[] Reports(string data, int count) => File.ReadLines(Path.Combine(data, "analytics.jsonl")).Take(count).Select(line =>
    {
        var json = System.Text.Json.JsonDocument.Parse(line).RootElement;
        // Only some events carry an outcome. With one the line reads "level_finished
        // completed=true level_1", without it "level_started level_1".
        var outcome = json.TryGetProperty("completed", out var completed) ? $" completed={(completed.GetBoolean() ? "true" : "false")}" : "";
        return $"{json.GetProperty("event").GetString()}{outcome} {json.GetProperty("level").GetString()}";
    }).ToArray();

    /// <summary>
    /// Keeps the first three level lines in the order they were logged, since a run may go on to
    /// log more.
    /// </summary>
    private static string[] LevelLines(string data) =>
        File.ReadLines(Path.Combine(data, "salvo.log")).Where(l => l.StartsWith("Level ", StringComparison.Ordinal)).Take(3).ToArray();

    [Fact]
    public void Winning_level_1_and_going_on_reports_it_and_the_start_of_level_2()
    {
        // Within 1500 frames the bot has to win, tap Next and start the second level, or the third
        // entry is missing.
        var data = Run("win", "--frames", "1500", "--seed", "3", "--bot", "play");
        // These names count from one, unlike the stored level counter, which is 1 once the second
        // level is reached.
        Assert.Equal(new[] { "level_started level_1", "level_finished completed=true level_1", "level_started level_2" }, Reports(data, 3));
        Assert.Equal(new[] { "Level Started. ID : 1", "Level Done. ID : 1", "Level Started. ID : 2" }, LevelLines(data));
        // The second line is the finished level. This check and the next search raw text, so they
        // also depend on spacing: none after the colon here, one space in notifications.json.
        Assert.Contains("\"score\":0.0,", File.ReadLines(Path.Combine(data, "analytics.jsonl")).ElementAt(1), StringComparison.Ordinal);
        Assert.Contains("\"status\": \"scheduled\"", File.ReadAllText(Path.Combine(data, "notifications.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void Losing_level_1_and_trying_again_reports_the_failure_and_the_same_level_again()
    {
        // The idle bot never wins the level but still taps to try again, so the third report
        // starts level 1 anew.
        var data = Run("lose", "--frames", "2400", "--seed", "1", "--bot", "idle");
        Assert.Equal(new[] { "level_started level_1", "level_finished completed=false level_1", "level_started level_1" }, Reports(data, 3));
        Assert.Equal(new[] { "Level Started. ID : 1", "Level Failed. ID : 1", "Level Started. ID : 1" }, LevelLines(data));
    }

    [Fact]
    public void A_replay_writes_no_analytics_and_no_notifications_but_logs_its_levels()
    {
        var recording = Path.Combine(folder, "run.rec");
        Run("recorded", "--frames", "1500", "--seed", "3", "--bot", "play", "--record", recording);
        // Seed, bot and length are left out because the recording supplies them. The folder is
        // new, so a file found there could only come from the replay.
        var data = Run("replayed", "--replay", recording);
        Assert.False(File.Exists(Path.Combine(data, "analytics.jsonl")));
        Assert.False(File.Exists(Path.Combine(data, "notifications.json")));
        Assert.Equal(new[] { "Level Started. ID : 1", "Level Done. ID : 1", "Level Started. ID : 2" }, LevelLines(data));
    }
}
