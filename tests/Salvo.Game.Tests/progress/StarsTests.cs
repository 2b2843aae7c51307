using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Mathematics;
using Salvo.Game.Tests.ui;

namespace Salvo.Game.Tests.progress;

/// <summary>A won level's stars, from the player's health and the time against the level's par, and the best kept of them.</summary>
public class StarsTests : InterfaceTestBase
{
    private Progress Stored => DataService.LoadObjectWithKey<Progress>(CommonTypes.PROGRESS_DATA_KEY);

    /// <summary>Plays the first level for <paramref name="seconds"/>, takes <paramref name="damage"/> off the player and wins it.</summary>
    private void WinAfter(float seconds, int damage, float par)
    {
        Settings.Levels[0].ParSeconds = par;
        WaitForCover();
        Game.StartGame();
        Seconds(seconds);
        for (int i = 0; i < damage; i++) Game.GetPlayerComponent().Damage(1);
        KillAll(Game.GetAllAIOnWorld());
        PastWinSlowMotion();
    }

    [Theory]
    // Full health is 3: 2 left is at least half, 1 is not. A par of 0 gives no time star.
    [InlineData(0, 0.5f, 10f, 3)]
    [InlineData(1, 0.5f, 10f, 3)]
    [InlineData(2, 0.5f, 10f, 2)]
    [InlineData(0, 0.5f, 0.25f, 2)]
    [InlineData(2, 0.5f, 0.25f, 1)]
    [InlineData(0, 0.5f, 0f, 2)]
    public void A_win_earns_stars_for_itself_for_half_health_and_for_beating_par(int damage, float seconds, float par, int stars)
    {
        WinAfter(seconds, damage, par);
        Assert.Equal(EGameState.WIN, Game.GetGameState());
        var panel = Interface.m_winPanel;
        Assert.Equal(stars, panel.m_starImages.Count(s => s.Color == InterfaceStyle.Gold));
        var best = Stored.Find(0)!;
        Assert.Equal(stars, best.Stars);
        Assert.InRange(best.BestSeconds, seconds, seconds + 0.1f);
        Assert.Contains(par > 0f ? "(par " : " s", panel.m_timeText!.Text);
    }

    [Fact]
    public void A_loss_stores_no_stars()
    {
        WaitForCover();
        Lose();
        Seconds(0.5f);
        Assert.False(Rt.Preferences.HasKey(CommonTypes.PROGRESS_DATA_KEY));
    }

    [Fact]
    public void A_worse_win_keeps_the_stored_best_stars_and_time_apart()
    {
        Rt.Preferences.SetString(CommonTypes.PROGRESS_DATA_KEY, "{\"Levels\":[{\"Id\":0,\"Stars\":3,\"BestSeconds\":0.2}]}");
        WinAfter(0.5f, 2, 10f);
        Assert.Equal(2, Interface.m_winPanel.m_starImages.Count(s => s.Color == InterfaceStyle.Gold));
        var best = Stored.Find(0)!;
        Assert.Equal((3, 0.2f), (best.Stars, best.BestSeconds));
        Assert.DoesNotContain("new best", Interface.m_winPanel.m_timeText!.Text);
    }

    [Theory]
    [InlineData(1, 5f, 3, 4f, 3, 4f)]
    [InlineData(3, 5f, 1, 4f, 3, 4f)]
    [InlineData(2, 3f, 3, 4f, 3, 3f)]
    // A stored time that is no time is replaced by the win's.
    [InlineData(2, 0f, 1, 4f, 2, 4f)]
    public void The_best_keeps_the_most_stars_and_the_shortest_time(int stars, float best, int newStars, float newSeconds, int keptStars, float keptSeconds)
    {
        var progress = new Progress { Levels = { new LevelBest { Id = 4, Stars = stars, BestSeconds = best } } };
        progress.Record(4, newStars, newSeconds);
        Assert.Equal((keptStars, keptSeconds), (progress.Find(4)!.Stars, progress.Find(4)!.BestSeconds));
    }
}
