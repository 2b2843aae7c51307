using Salvo.Engine;
using Salvo.Engine.Raylib;

namespace Salvo.Game.Tests.drawing;

/// <summary>The interface can name no icon that the window does not know how to paint.</summary>
public sealed class IconPainterTests
{
    public static TheoryData<IconKind> Icons => new(Enum.GetValues<IconKind>().Where(icon => icon != IconKind.None));

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_icon_has_a_painter(IconKind icon) => Assert.True(IconPainter.Paints(icon), $"{icon} has no painter");

    [Fact]
    public void The_None_icon_has_no_painter() => Assert.False(IconPainter.Paints(IconKind.None));
}
