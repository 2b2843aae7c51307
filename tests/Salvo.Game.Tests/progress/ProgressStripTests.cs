/*
 * Reads the menu's progress strip as a short string and follows it through a win, a loss with a
 * retry, and a start in the second loop. Each step changes the stored progress by playing or by
 * writing preferences, then waits in NextLevelLive for the new level before reading the strip
 * again.
 */
using KESTREL;
using Salvo.Game.Tests.ui;

namespace Salvo.Game.Tests.progress;

/// <summary>The menu's row of the current loop's levels after wins and a loss, and in a later loop.</summary>
public class ProgressStripTests : InterfaceTestBase
{
    private IReadOnlyList<UIProgressStrip.Tile> Tiles => Interface.m_progressStrip!.Tiles;

    /// <summary>
    /// One word a tile, the current level taking precedence over a finished one: "3* now -" is a
    /// level won with three stars, the level being played and one not reached.
    /// </summary>
    private string Strip => string.Join(" ", Tiles.Select(t => t.Current ? "now" : t.Done ? $"{t.Stars}*" : "-"));

    private void NextLevelLive()
    {
        Frames(10);
        WaitForCover();
    }

    [Fact]
    public void Wins_fill_the_strip_with_their_stars_and_a_loss_leaves_it_as_it_was()
    {
        WaitForCover();
        Assert.Equal("now - -", Strip);

        Win();
        PastWinSlowMotion();
        // The count comes from the win panel, so the test holds however many stars this win
        // earned. It is read before NextLevel moves on to another level.
        int stars = Interface.m_winPanel.m_starImages.Count(s => s.Color == KESTREL.InterfaceStyle.Gold);
        Interface.m_winPanel.NextLevel();
        NextLevelLive();
        Assert.Equal($"{stars}* now -", Strip);
        var icons = new List<Salvo.Engine.UI.Image>();
        Tiles[0].Node.GetComponentsInChildren(icons, includeInactive: true);
        Assert.Equal(stars, icons.Count(i => i.Icon == KESTREL.GameIcons.Star && i.Color == KESTREL.InterfaceStyle.Gold));

        Lose();
        Seconds(0.5f);
        Interface.m_losePanel.RetryLevel();
        NextLevelLive();
        Assert.Equal($"{stars}* now -", Strip);
        Assert.Equal(1, LevelService.GetCurrentLevel()!.Id);
    }

    [Fact]
    public void A_later_loop_starts_the_strip_afresh_and_names_its_loop()
    {
        Rt.Preferences.SetString(CommonTypes.PROGRESS_DATA_KEY, "{\"Levels\":[{\"Id\":0,\"Stars\":3,\"BestSeconds\":9}]}");
        // With three levels a loop, counter 4 is the second level (4 % 3 = 1) of the second loop
        // (4 / 3 = 1, counted from 0), and its title counts from one: "Level 5".
        Rt.Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 4);
        LevelService.InitializeLevel();
        NextLevelLive();
        Assert.Equal("3* now -", Strip);
        Assert.All(Interface.m_levelTexts, label => Assert.Equal("Level 5 - loop 2", label.Text));
    }
}
