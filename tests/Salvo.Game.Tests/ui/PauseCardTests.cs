/*
 * Checks that losing focus shows the pause card and stops the game clock, and that regaining it
 * undoes both. Focus is simulated by holding the FocusLost button in the base class's input.
 */
using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.UI;

namespace Salvo.Game.Tests.ui;

/// <summary>The "Paused" card: up exactly while the window is in the background, over a game that stands still.</summary>
public class PauseCardTests : InterfaceTestBase
{
    [Fact]
    public void Focus_loss_shows_the_card_over_a_still_game_until_the_window_comes_back()
    {
        WaitForCover();
        Game.StartGame();
        Frames(10);
        var card = Rt.FindObjectsOfType<UIPauseCard>().Single().m_canvasGroup;
        var labels = new List<Label>();
        card.Node.GetComponentsInChildren(labels);
        var title = labels.Single(l => l.Node.Name == "Title");
        Assert.Equal("Paused", title.Text);
        Assert.Equal(0f, card.Alpha);

        Input.Buttons = ActionButtons.FocusLost;
        Frames(1);
        // Read after the first frame without focus, when the pause is in force; from here on the
        // clock must not move at all.
        double at = Rt.Clock.Time;
        Assert.Equal(1f, card.Alpha);
        Frames(30);
        Assert.Equal(1f, card.Alpha);
        Assert.Equal(at, Rt.Clock.Time);

        Input.Buttons = ActionButtons.None;
        Frames(1);
        Assert.Equal(0f, card.Alpha);
        // The card goes in the first frame back, but the clock is only required to have moved
        // after a second one.
        Frames(1);
        Assert.True(Rt.Clock.Time > at);
    }
}
