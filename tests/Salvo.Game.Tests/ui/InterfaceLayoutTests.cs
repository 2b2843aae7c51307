/*
 * Measures the screen rectangles of the live interface at several window sizes. Each test sets the
 * screen size first, starts the game and runs two frames, so that the layout has settled before it
 * is read. Shown picks the rectangles that count, and Overlap compares two of them. The first test
 * goes through each layer on its own and also holds the menu and game buttons against the balance;
 * the second checks the elements of the playing screen against one another at the smallest size.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Game.Tests.ui;

/// <summary>Every layer of the interface at the window sizes it must fit: on screen, and no button over another.</summary>
public class InterfaceLayoutTests : InterfaceTestBase
{
    public static TheoryData<int, int> Screens => new() { { 800, 600 }, { 1280, 720 }, { 1920, 1080 } };

    private static List<UIRect> Shown(Node layer)
    {
        var rects = new List<UIRect>();
        layer.GetComponentsInChildren(rects);
        // Inactive rectangles cannot be seen, and stretched ones take their size from the parent,
        // so neither is measured.
        return rects.Where(r => r.Node.ActiveInHierarchy && !r.Stretch).ToList();
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't overlap: one from 0
    /// to 100 and one starting at 100 fail the test 100 &lt; 100.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_layer_lies_inside_the_screen_and_its_buttons_do_not_overlap(int width, int height)
    {
        // Set before the frames run, since the layout is computed from this size.
        Rt.ScreenSize = new Vector2(width, height);
        Game.StartGame();
        Frames(2);
        var m = Interface;
        var balance = Shown(m.m_commonCanvasGroup!.Node);
        var layers = new[]
        {
            m.m_menuCanvasGroup.Node, m.m_gameCanvasGroup.Node, m.m_winPanel.Node, m.m_losePanel.Node,
            m.m_settingsCanvasGroup.Node, m.m_commonCanvasGroup.Node, m.m_loadingPanel.Node,
        };
        foreach (var layer in layers)
        {
            var shown = Shown(layer);
            // Without this, a layer with nothing shown would pass with no checks made. It also
            // means that every listed layer must stay active in the hierarchy, even the win and
            // lose panels during play.
            Assert.NotEmpty(shown);
            foreach (var rect in shown)
            {
                var r = rect.ScreenRect;
                // The margin of 0.01 allows for rounding in the layout arithmetic.
                Assert.True(r.X >= -0.01f && r.Y >= -0.01f && r.X + r.Width <= width + 0.01f && r.Y + r.Height <= height + 0.01f,
                    $"{layer.Name}/{rect.Node.Name} at {r} leaves the {width}x{height} screen");
            }
            var buttons = shown.Where(r => r.GetComponent<Button>() is not null).ToList();
            // The layers shown with the balance must keep their buttons off it.
            var others = layer == m.m_menuCanvasGroup.Node || layer == m.m_gameCanvasGroup.Node ? balance : new List<UIRect>();
            for (int i = 0; i < buttons.Count; i++)
            {
                // Starting at i + 1 takes each pair once and never holds a button against itself.
                for (int j = i + 1; j < buttons.Count; j++)
                    Assert.False(Overlap(buttons[i].ScreenRect, buttons[j].ScreenRect), $"{layer.Name}: {buttons[i].Node.Name} overlaps {buttons[j].Node.Name}");
                foreach (var other in others)
                    Assert.False(Overlap(buttons[i].ScreenRect, other.ScreenRect), $"{layer.Name}: {buttons[i].Node.Name} overlaps the balance's {other.Node.Name}");
            }
        }
    }

    [Fact]
    public void The_leaderboard_rows_the_level_and_the_balance_do_not_overlap_on_a_narrow_screen()
    {
        Rt.ScreenSize = new Vector2(800, 600);
        Game.StartGame();
        Frames(2);
        var m = Interface;
        // The balance is measured by the parent of its text, so the whole box counts and not just
        // the digits.
        var boxes = m.m_leaderBoardPanel.GetUIPlayers().Select(r => r.GetComponent<UIRect>()!.ScreenRect)
            .Append(m.m_levelTexts[0].GetComponent<UIRect>()!.ScreenRect)
            .Append(m.m_rivalsLeftText!.GetComponent<UIRect>()!.ScreenRect)
            .Append(m.m_currencyText!.Node.Parent!.GetComponent<UIRect>()!.ScreenRect).ToArray();
        // All pairs are compared, so leaderboard rows must also keep clear of each other, not only
        // of the level, rivals and balance boxes.
        for (int i = 0; i < boxes.Length; i++)
            for (int j = i + 1; j < boxes.Length; j++)
                Assert.False(Overlap(boxes[i], boxes[j]), $"{boxes[i]} overlaps {boxes[j]}");
    }
}
