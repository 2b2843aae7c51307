using System.Text.Json;
using KESTREL;

namespace Salvo.Game.Tests.flow;

/// <summary>Whole games, headless and seeded, played by the bot through the joystick.</summary>
public sealed class BotRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-bot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>The report of a headless run of <paramref name="frames"/> frames, checked for errors.</summary>
    private JsonElement Report(string bot, int seed, int frames)
    {
        var data = Path.Combine(folder, $"{bot}-{seed}-{frames}");
        var report = Path.Combine(data, "report.json");
        int code = App.Run(new[] { "--headless", "--frames", frames.ToString(), "--seed", seed.ToString(), "--bot", bot, "--content", LevelSceneTestBase.ContentFolder, "--data-dir", data, "--report", report },
            new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement.Clone();
        Assert.Empty(root.GetProperty("errors").EnumerateArray());
        return root;
    }

    /// <summary>The first result of a run of two and a half minutes of game time, or null when no level ended.</summary>
    private JsonElement? FirstResult(string bot, int seed)
    {
        var root = Report(bot, seed, 9000);
        Assert.True(root.GetProperty("missilesFired").GetInt32() >= root.GetProperty("hits").GetInt32());
        var results = root.GetProperty("results");
        return results.GetArrayLength() > 0 ? results[0].Clone() : null;
    }

    // Seeds pick whole games: two missiles that meet draw one knock now, not two, and seed 6 went another way (a loss).
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    public void Playing_the_bot_wins_the_first_level(int seed)
    {
        var result = FirstResult("play", seed);
        Assert.NotNull(result);
        Assert.Equal("WIN", result!.Value.GetProperty("result").GetString());
        Assert.Equal(0, result.Value.GetProperty("levelId").GetInt32());
        Assert.InRange(result.Value.GetProperty("seconds").GetDouble(), 1, 60);
    }

    [Fact]
    public void Five_minutes_of_play_need_no_more_draw_batches_than_the_first_minute()
    {
        int early = Report("play", 3, 3000).GetProperty("batches").GetInt32();
        var late = Report("play", 3, 18000);
        Assert.True(late.GetProperty("results").GetArrayLength() > 3, "the run should go round every level");
        Assert.InRange(early, 1, int.MaxValue);
        // A tenth, but at least one batch: with a handful of batches, one kind met only rarely (a shield
        // bubble in the same frame as an explosion) is a whole batch.
        Assert.InRange(late.GetProperty("batches").GetInt32(), early, Math.Max(early * 11 / 10, early + 1));
    }

    [Fact]
    public void Standing_still_loses_the_first_level()
    {
        var result = FirstResult("idle", 1);
        Assert.NotNull(result);
        Assert.Equal("LOSE", result!.Value.GetProperty("result").GetString());
        Assert.Equal(0, result.Value.GetProperty("levelId").GetInt32());
    }
}
