/*
 * Plays whole runs with the bot and checks what they leave in the preferences and the report: a
 * win followed by Next raises the level counter and pays the bonus, while losses tried again
 * change neither. The win test first steps a HeadlessGame with the same seed to learn when the
 * counter is stored, then gives App.Run slightly more frames than that.
 */
using System.Text.Json;
using KESTREL;

namespace Salvo.Game.Tests.flow;

/// <summary>The executable, headless on a fresh data folder, with the bot tapping the result panels' buttons.</summary>
public sealed class ResultButtonRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-buttons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Returns the stored preferences and hands out the report, after checking that the run exited
    /// with 0 and reported no errors. It leaves the data folder as it finds it, so a test may put a
    /// prefs.json there first.
    /// </summary>
    private JsonElement Run(string bot, int seed, long frames, out JsonElement report)
    {
        var data = Path.Combine(folder, "data");
        var reportPath = Path.Combine(folder, "report.json");
        int code = App.Run(new[] { "--headless", "--frames", frames.ToString(), "--seed", seed.ToString(), "--bot", bot, "--content", LevelSceneTestBase.ContentFolder, "--data-dir", data, "--report", reportPath },
            new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        report = JsonDocument.Parse(File.ReadAllText(reportPath)).RootElement.Clone();
        Assert.Empty(report.GetProperty("errors").EnumerateArray());
        return JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "prefs.json"))).RootElement.Clone();
    }

    /// <summary>The frame in which the same game, stepped in-process, first stores a level counter of 1.</summary>
    private static long FrameOfFirstNext(int seed)
    {
        using var game = new HeadlessGame(seed);
        // Counting from 1 makes the result the number of steps taken, which is what --frames
        // expects. The search gives up after 7200 frames.
        for (long frame = 1; frame <= 60 * 120; frame++)
        {
            game.Step();
            if (game.Runtime.Preferences.GetInt(CommonTypes.LEVEL_ID_DATA_KEY) == 1) return frame;
        }
        throw new Xunit.Sdk.XunitException("the bot never went on from the first level");
    }

    [Fact]
    public void A_won_first_level_and_next_store_the_counter_and_the_first_level_bonus()
    {
        const int Seed = 3;
        long next = FrameOfFirstNext(Seed);
        // The 60 extra frames let the run pass the moment of storing, yet are few enough that the
        // second level is still in STAND_BY.
        var prefs = Run("play", Seed, next + 60, out var report);
        Assert.Equal(1, prefs.GetProperty("level_data").GetInt32());
        Assert.Equal("{\"Currency\":50}", prefs.GetProperty("player_data").GetString());
        Assert.Equal("WIN", report.GetProperty("results")[0].GetProperty("result").GetString());
        Assert.Equal(1, report.GetProperty("levelId").GetInt32());
        Assert.Equal("STAND_BY", report.GetProperty("gameState").GetString());
    }

    [Fact]
    public void Lost_levels_tried_again_keep_the_counter_and_the_balance()
    {
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        // The player's data is JSON text inside a JSON string, hence the doubly escaped quotes.
        File.WriteAllText(Path.Combine(folder, "data", "prefs.json"), "{\"level_data\":3,\"player_data\":\"{\\\"Currency\\\":40}\"}");
        // 9000 frames have to be enough for the idle bot to lose, try again and lose again.
        var prefs = Run("idle", 1, 60 * 150, out var report);
        var results = report.GetProperty("results");
        Assert.True(results.GetArrayLength() >= 2, "a loss should be tried again and lost again");
        Assert.All(results.EnumerateArray(), r => Assert.Equal("LOSE", r.GetProperty("result").GetString()));
        Assert.Equal(3, prefs.GetProperty("level_data").GetInt32());
        Assert.Equal("{\"Currency\":40}", prefs.GetProperty("player_data").GetString());
    }
}
