using System.Diagnostics;
using System.Text.Json;

namespace Salvo.Game.Tests.flow;

/// <summary>
/// A headless game in a child process killed outright (SIGKILL) at seeded random moments, over and over in the
/// same data folder: whatever moment the kill lands on, the stored progress must still read and never go back.
/// Three data folders are played side by side to fit thirty kills, each well into play, in a few seconds.
/// </summary>
[Collection(ChildGamesOneAtATime.Name)]
public sealed class KillTests : IDisposable
{
    private const int Lanes = 3;
    private const int KillsPerLane = 10;
    // Picks the kill moments and the games' seeds. With two meeting missiles drawing one knock instead of two,
    // the games of 20261223 went other ways and a level or two was won between its kills, too few for the test to bite.
    private const int KillSeed = 20261225;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static Process StartGame(string dataDir, long frames, ulong seed) =>
        window.GameProcess.Start(["--headless", "--bot", "play", "--frames", frames.ToString(), "--content", LevelSceneTestBase.ContentFolder, "--data-dir", dataDir, "--seed", seed.ToString()]);

    /// <summary>The stored counter: the file must be one JSON object of unique keys whenever it exists.</summary>
    private static int StoredCounter(string dataDir, string when)
    {
        var path = Path.Combine(dataDir, "prefs.json");
        if (!File.Exists(path)) return 0;
        var text = File.ReadAllText(path);
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false });
            Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
            return document.RootElement.TryGetProperty("level_data", out var counter) ? counter.GetInt32() : 0;
        }
        catch (JsonException e)
        {
            Assert.Fail($"{when}: prefs.json does not read ({e.Message}): {text}");
            return 0;
        }
    }

    /// <summary>Plays and kills in one data folder; returns the counter reached.</summary>
    private static int PlayAndKill(string dataDir, int lane)
    {
        var random = new Random(KillSeed + lane);
        int counter = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            // From start-up (the first level is live after about a second) to a few levels into play.
            int delay = random.Next(300, 3000);
            var when = $"lane {lane}, kill {kill} at {delay} ms";
            using var game = StartGame(dataDir, frames: 10_000_000, seed: (ulong)random.Next());
            if (game.WaitForExit(delay)) Assert.Fail($"{when}: the game exited by itself with {game.ExitCode}");
            game.Kill();
            Assert.True(game.WaitForExit(10_000), $"{when}: the killed game did not go away");

            int stored = StoredCounter(dataDir, when);
            Assert.True(stored >= counter, $"{when}: the counter went back from {counter} to {stored}");
            counter = stored;
        }

        using var last = StartGame(dataDir, frames: 1, seed: 1);
        Assert.True(last.WaitForExit(30_000), $"lane {lane}: the last start did not finish");
        Assert.Equal(0, last.ExitCode);
        Assert.Equal(counter, StoredCounter(dataDir, $"lane {lane}, after a clean run"));
        Assert.False(File.Exists(Path.Combine(dataDir, "prefs.json.tmp")));
        return counter;
    }

    [Fact]
    public async Task Progress_stored_before_a_kill_at_any_moment_still_reads_and_never_goes_back()
    {
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => PlayAndKill(Path.Combine(folder, $"lane{lane}"), lane)));
        var counters = await Task.WhenAll(lanes);
        Assert.True(counters.Sum() >= Lanes, $"only {counters.Sum()} levels were won between the kills, so few writes were ever at risk");
    }
}
