using System.Diagnostics;
using System.Text.Json;
using KESTREL;
using Salvo.Game.Tests.flow;
using Salvo.Game.Tests.window;

namespace Salvo.Game.Tests.progress;

/// <summary>
/// The play bot buys a look at each level's menu in a child process killed outright (SIGKILL) at seeded random
/// moments, over and over in the same data folder. Levels pay nothing here, so every coin spent is on an item:
/// whatever moment the kill lands on, the stored record holds either the old balance without the item or the new
/// balance with it, and never one without the other.
/// </summary>
public sealed class ShopKillTests : IDisposable
{
    private const int Lanes = 3;
    private const int KillsPerLane = 8;
    private const int KillSeed = 20261225;

    private static readonly int Purse = ShopCatalogue.Items.Sum(i => i.Price);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "salvo-shop-kill-" + Guid.NewGuid().ToString("N"));
    private readonly ContentCopy content = new();

    public ShopKillTests()
    {
        foreach (var level in new[] { "level_01", "level_02", "level_03" }) content.Set($"levels/{level}.json", "EndGameBonusCurrency", "0");
    }

    public void Dispose()
    {
        content.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private Process StartGame(string dataDir, long frames, ulong seed) =>
        GameProcess.Start(["--headless", "--bot", "play", "--frames", frames.ToString(), "--content", content.Folder, "--data-dir", dataDir, "--seed", seed.ToString()]);

    /// <summary>The items bought so far, checked against the balance: the purse is the balance and the prices of what is owned.</summary>
    private static int CheckedPurchases(string dataDir, string when)
    {
        var text = File.ReadAllText(Path.Combine(dataDir, "prefs.json"));
        using var prefs = JsonDocument.Parse(text, new JsonDocumentOptions { AllowDuplicateProperties = false });
        var record = JsonSerializer.Deserialize<JsonElement>(prefs.RootElement.GetProperty(CommonTypes.PLAYER_DATA_KEY).GetString()!);
        int balance = record.GetProperty("Currency").GetInt32();
        var owned = record.TryGetProperty("Owned", out var o) ? o.EnumerateArray().Select(e => e.GetString()!).ToArray() : [];
        var worn = record.TryGetProperty("Equipped", out var w) ? w.EnumerateArray().Select(e => e.GetString()!).ToArray() : [];
        Assert.True(balance + owned.Sum(id => ShopCatalogue.Find(id)!.Price) == Purse, $"{when}: balance {balance} with {string.Join(", ", owned)} does not add up to {Purse}");
        // Cheapest on sale first, one a level; a shelf stays on sale once it is, so what is owned of each shelf is
        // the start of that shelf's price list.
        foreach (var shelf in ShopCatalogue.Items.GroupBy(i => i.Shelf))
        {
            var ownedHere = owned.Where(id => ShopCatalogue.Find(id)!.Shelf == shelf.Key).ToArray();
            Assert.Equal(shelf.OrderBy(i => i.Price).Take(ownedHere.Length).Select(i => i.Id), ownedHere);
        }
        Assert.All(worn, id => Assert.Contains(id, owned));
        return owned.Length;
    }

    private int PlayAndKill(string dataDir, int lane)
    {
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $"{{\"player_data\":\"{{\\\"Currency\\\":{Purse}}}\"}}");
        var random = new Random(KillSeed + lane);
        int bought = 0;
        for (int kill = 0; kill < KillsPerLane; kill++)
        {
            int delay = random.Next(300, 2500);
            var when = $"lane {lane}, kill {kill} at {delay} ms";
            using var game = StartGame(dataDir, frames: 10_000_000, seed: (ulong)random.Next());
            if (game.WaitForExit(delay)) Assert.Fail($"{when}: the game exited by itself with {game.ExitCode}");
            game.Kill();
            Assert.True(game.WaitForExit(10_000), $"{when}: the killed game did not go away");
            int now = CheckedPurchases(dataDir, when);
            Assert.True(now >= bought, $"{when}: {bought} items bought became {now}");
            bought = now;
        }
        return bought;
    }

    [Fact]
    public async Task A_purchase_killed_at_any_moment_is_stored_whole_or_not_at_all()
    {
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => PlayAndKill(Path.Combine(folder, $"lane{lane}"), lane)));
        var bought = await Task.WhenAll(lanes);
        Assert.True(bought.Sum() >= Lanes * 2, $"only {bought.Sum()} items were bought between the kills, so few purchases were ever at risk");
    }
}
