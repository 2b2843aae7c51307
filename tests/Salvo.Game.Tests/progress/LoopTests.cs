using KESTREL;
using Salvo.Game.Tests.flow;
using Salvo.Game.Tests.ui;

namespace Salvo.Game.Tests.progress;

/// <summary>The passes through the catalogue: later loops' titles, rivals and rewards.</summary>
public class LoopTests : InterfaceTestBase
{
    [Theory]
    [InlineData(0, 24, "Level 1")]
    [InlineData(23, 24, "Level 24")]
    [InlineData(26, 24, "Level 27 - loop 2")]
    [InlineData(48, 24, "Level 49 - loop 3")]
    [InlineData(int.MaxValue, 24, "Level 2147483648 - loop 89478486")]
    public void The_title_names_the_loop_after_the_first(int counter, int levels, string title) =>
        Assert.Equal(title, LevelLoop.Title(counter, levels));

    private void PlayCounter(int counter)
    {
        Rt.Preferences.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, counter);
        LevelService.InitializeLevel();
        Frames(10);
        WaitForCover();
    }

    [Theory]
    // The fixture has three levels; level 0's rivals are basic (five slots) and it pays 50.
    [InlineData(0, 5, 1f, 50)]
    [InlineData(3, 6, 0.85f, 75)]
    [InlineData(6, 7, 0.7f, 100)]
    // From the third loop on rivals grow no harder; the reward keeps growing.
    [InlineData(9, 7, 0.7f, 125)]
    public void Rivals_of_a_later_loop_fire_faster_and_start_with_more_and_its_win_pays_more(int counter, int slots, float fireScale, int reward)
    {
        PlayCounter(counter);
        foreach (var ai in Game.GetAllAIOnWorld())
        {
            Assert.Equal(slots, ai.GetSlotCount(Settings));
            // The extra slots start filled.
            Assert.Equal(slots - 5, ai.GetMissiles().Count);
            Assert.Equal(fireScale, ai.m_fireIntervalScale, 3);
        }
        Win();
        PastWinSlowMotion();
        Assert.Equal("+" + reward, Interface.m_winPanel.m_rewardText!.Text);
        Assert.Equal(reward, Game.GetPlayerController().GetPlayer().Currency);
    }
}
