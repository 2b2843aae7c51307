/*
 * Checks how the level title and the first level's steering hint fade in and out. Each test waits
 * out the cover, starts play by StartGame or by the stick, and reads the alphas of the two groups
 * after waits built from the intro's own durations.
 */
using System.Numerics;
using KESTREL;

namespace Salvo.Game.Tests.ui;

/// <summary>"Level N" over the arena as play starts, and the first level's hint until the first steer.</summary>
public class LevelIntroTests : InterfaceTestBase
{
    /// <summary>
    /// Searched anew on each read, so after a change of level it finds the intro of the level now
    /// loaded.
    /// </summary>
    private UILevelIntro Intro => Rt.FindObjectOfType<UILevelIntro>()!;

    private float HintAlpha => Intro.m_hintGroup!.Alpha;

    [Fact]
    public void The_level_title_shows_large_for_a_second_as_play_starts()
    {
        WaitForCover();
        Assert.Equal(0f, Intro.m_titleGroup.Alpha);
        Assert.Contains(Interface.m_levelTexts, l => l.Node.Parent == Intro.m_titleGroup.Node && l.Text == "Level 1");
        Game.StartGame();
        Seconds(UILevelIntro.FADE_DURATION + 0.05f);
        Assert.Equal(1f, Intro.m_titleGroup.Alpha);
        // The waits add up to TITLE_DURATION minus 0.05 s, just before the title starts to go. The
        // next one ends about 0.1 s after its fade out.
        Seconds(UILevelIntro.TITLE_DURATION - UILevelIntro.FADE_DURATION - 0.1f);
        Assert.Equal(1f, Intro.m_titleGroup.Alpha);
        Seconds(UILevelIntro.FADE_DURATION + 0.15f);
        Assert.Equal(0f, Intro.m_titleGroup.Alpha);
    }

    [Fact]
    public void The_first_levels_hint_stays_until_the_first_steer()
    {
        WaitForCover();
        Game.StartGame();
        // Far longer than the title stays, to show that time alone does not remove the hint.
        Seconds(5f);
        Assert.Equal(1f, HintAlpha);
        Assert.Equal(InterfaceAuthoring.FIRST_LEVEL_HINT, Intro.m_hintGroup!.Node.GetComponentInChildren<Salvo.Engine.UI.Label>()!.Text);
        TouchManager.Instance.GetVariableJoystick()!.SetInput(Vector2.UnitX);
        Seconds(UILevelIntro.FADE_DURATION + 0.05f);
        Assert.Equal(0f, HintAlpha);
    }

    [Fact]
    public void A_level_started_by_steering_needs_no_hint()
    {
        WaitForCover();
        TouchManager.Instance.GetVariableJoystick()!.SetInput(Vector2.UnitY);
        Seconds(1f);
        Assert.Equal(EGameState.STARTED, Game.GetGameState());
        Assert.Equal(0f, HintAlpha);
    }

    [Fact]
    public void Later_levels_show_their_title_but_no_hint()
    {
        WaitForCover();
        Win();
        PastWinSlowMotion();
        Interface.m_winPanel.NextLevel();
        // Gives the next level time to load, so that the wait below covers its own cover and not
        // the old level's remains.
        Seconds(0.5f);
        WaitForCover();
        Game.StartGame();
        Seconds(0.5f);
        Assert.Equal(1f, Intro.m_titleGroup.Alpha);
        Assert.Contains(Interface.m_levelTexts, l => l.Node.Parent == Intro.m_titleGroup.Node && l.Text == "Level 2");
        Assert.Equal(0f, HintAlpha);
    }
}
