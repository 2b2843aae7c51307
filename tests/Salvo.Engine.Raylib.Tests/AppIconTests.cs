/*
 * Samples single points of the generated icon by fractions of its side, so one set of expected
 * colours and alpha values holds at 48, 128 and 256 pixels.
 */
using Salvo.Engine.Raylib;

namespace Salvo.Engine.Raylib.Tests;

public sealed class AppIconTests
{
    private static (byte R, byte G, byte B, byte A) At(byte[] pixels, int size, float u, float v)
    {
        // Pixels lie row by row, four bytes each: at size 48, (0.5, 0.9) is column 24 of row 43,
        // so byte (43 * 48 + 24) * 4 = 8352. Both fractions must stay below 1.
        int i = ((int)(v * size) * size + (int)(u * size)) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    [Theory]
    [InlineData(48)]
    [InlineData(128)]
    [InlineData(256)]
    public void The_icon_is_an_opaque_rounded_card_with_the_orange_figure_at_every_theme_size(int size)
    {
        var pixels = AppIcon.Pixels(size);
        Assert.Equal(size * size * 4, pixels.Length);
        // Outside the rounded corners nothing is painted; inside, the card is opaque.
        Assert.Equal(0, At(pixels, size, 0.01f, 0.01f).A);
        Assert.Equal(0, At(pixels, size, 0.99f, 0.99f).A);
        Assert.Equal(255, At(pixels, size, 0.5f, 0.9f).A);
        var head = At(pixels, size, 0.41f, 0.35f);
        Assert.True(head.R > 230 && head.G is > 90 and < 130 && head.B < 70, $"the figure's head is {head}");
        var card = At(pixels, size, 0.2f, 0.85f);
        Assert.True(card.R < 40 && card.B < 60, $"the card is {card}");
    }
}
