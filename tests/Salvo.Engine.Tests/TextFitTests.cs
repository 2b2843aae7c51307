using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

/// <summary>A line cut to a width with an ellipsis, measured here one unit a character (the ellipsis too).</summary>
public sealed class TextFitTests
{
    private static float Chars(string text) => text.Length;

    /// <summary>
    /// Spaces before the cut are dropped, so "Ab   " becomes "Ab…". An emoji is two chars and is
    /// kept whole: 1 + 2 + 1 fills a width of 4. Below one unit the ellipsis still remains.
    /// </summary>
    [Theory]
    [InlineData("Moss", 10f, "Moss")]
    [InlineData("Moss", 4f, "Moss")]
    [InlineData("Abcdefghij", 6f, "Abcde…")]
    [InlineData("Ab   cdefgh", 6f, "Ab…")]
    [InlineData("Abcdef", 0.5f, "…")]
    [InlineData("A\U0001F600\U0001F600bcdef", 4f, "A\U0001F600…")]
    public void A_line_wider_than_its_room_ends_in_an_ellipsis_within_it(string text, float width, string expected)
    {
        var cut = TextFit.Ellipsize(text, width, Chars);
        Assert.Equal(expected, cut);
        Assert.False(char.IsHighSurrogate(cut[^1]));
    }

    [Fact]
    public void A_name_of_two_hundred_characters_is_cut_to_the_longest_opening_that_fits()
    {
        var name = new string('W', 200);
        var cut = TextFit.Ellipsize(name, 30f, Chars);
        Assert.Equal(new string('W', 29) + "…", cut);
    }
}
