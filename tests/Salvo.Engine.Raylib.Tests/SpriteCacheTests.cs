/*
 * Tests how a draw item is split into a look, which a texture can hold, and a strength, the alpha
 * to draw it at. Look takes the stronger of the fill's and the outline's alpha out of both, so
 * items that differ by a common fade compare equal. SteadyLooks is tested apart from that, with
 * strings as looks: NextFrame opens a frame, and DrawnAgain both notes a look and tells whether
 * the frame before had it.
 */
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Raylib;
using Salvo.Engine.UI;

namespace Salvo.Engine.Raylib.Tests;

/// <summary>
/// A piece of the interface is drawn from a texture once it holds still: a fade keeps its texture, any other
/// change of look does not, and a piece that changes every frame never gets one.
/// </summary>
public sealed class SpriteCacheTests
{
    private static readonly UIDrawItem Panel = new()
    {
        Kind = UIDrawKind.Panel,
        Rect = new ScreenRect(10f, 20f, 250f, 38f),
        Radius = 19f,
        Color = new Color(0.08f, 0.08f, 0.12f, 0.85f),
        OutlineWidth = 2f,
        OutlineColor = new Color(1f, 1f, 1f, 0.5f),
        ShadowAlpha = 0.4f,
    };

    /// <summary>
    /// Scales fill and outline by the same factor, which keeps their ratio; ShadowAlpha stays at
    /// 0.4.
    /// </summary>
    private static UIDrawItem Faded(UIDrawItem item, float alpha) =>
        item with { Color = item.Color with { A = item.Color.A * alpha }, OutlineColor = item.OutlineColor with { A = item.OutlineColor.A * alpha } };

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.13f)]
    public void A_panel_fading_keeps_one_look_drawn_at_the_fades_alpha(float alpha)
    {
        var (full, fullStrength) = SpriteCache.Look(Panel);
        var (faded, strength) = SpriteCache.Look(Faded(Panel, alpha));
        Assert.Equal(full, faded);
        Assert.Equal(fullStrength * alpha, strength, 4);
    }

    [Fact]
    public void The_look_is_drawn_at_the_stronger_of_the_fills_and_the_outlines_alpha()
    {
        var (look, strength) = SpriteCache.Look(Panel);
        Assert.Equal(0.85f, strength, 4);
        Assert.Equal(1f, look.Color.A, 2);
        // The outline keeps its share of the fill's alpha: 0.5 / 0.85 is about 0.59.
        Assert.Equal(0.5f / 0.85f, look.OutlineColor.A, 2);
        // Without an outline, only the fill counts.
        Assert.Equal(0.3f, SpriteCache.Look(Panel with { OutlineWidth = 0f, Color = Panel.Color with { A = 0.3f } }).Strength, 4);
    }

    /// <summary>
    /// Each entry departs from Panel in something a plain alpha cannot reproduce. Lowering only the
    /// outline's alpha to 0.2 leaves the strength at 0.85 but moves the outline's share from 0.59
    /// to 0.24.
    /// </summary>
    public static TheoryData<string, UIDrawItem> Changes => new()
    {
        { "fill colour", Panel with { Color = Panel.Color with { R = 0.5f } } },
        { "outline against fill", Panel with { OutlineColor = Panel.OutlineColor with { A = 0.2f } } },
        { "radius", Panel with { Radius = 12f } },
        { "size", Panel with { Rect = Panel.Rect with { Width = 251f } } },
        { "text", Panel with { Kind = UIDrawKind.Text, Text = "Gale" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_other_change_is_another_look(string change, UIDrawItem changed) =>
        Assert.True(SpriteCache.Look(Panel).Look != SpriteCache.Look(changed).Look, $"a change of {change} kept the look");

    [Fact]
    public void A_look_is_steady_once_drawn_in_two_frames_running()
    {
        var looks = new SteadyLooks<string>();
        looks.NextFrame();
        Assert.False(looks.DrawnAgain("Level 3"));
        Assert.False(looks.DrawnAgain("12 coins"));
        looks.NextFrame();
        Assert.True(looks.DrawnAgain("Level 3"));
        Assert.False(looks.DrawnAgain("13 coins"));
        // A frame without it and it is new again.
        looks.NextFrame();
        // The frame opened above draws nothing, so this one has no look to match.
        looks.NextFrame();
        Assert.False(looks.DrawnAgain("Level 3"));
    }
}
