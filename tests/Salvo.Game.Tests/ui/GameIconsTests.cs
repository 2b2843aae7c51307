using KESTREL;
using Salvo.Engine;
using Salvo.Engine.UI;

namespace Salvo.Game.Tests.ui;

/// <summary>Every icon is drawn inside its square: a shape past it would be cut off by the sprite it is cached in.</summary>
public sealed class GameIconsTests
{
    public static TheoryData<string> Icons => new(GameIcons.All.Select(icon => icon.Name));

    [Theory]
    [MemberData(nameof(Icons))]
    public void An_icon_has_shapes_that_stay_inside_its_unit_square(string name)
    {
        var icon = GameIcons.All.Single(i => i.Name == name);
        Assert.False(icon.Shapes.IsEmpty);
        foreach (var shape in icon.Shapes.ToArray())
        {
            // How far the shape reaches past its points: a disc's or a rounded corner's radius, half an arc's band.
            float reach = shape.Kind switch
            {
                IconShapeKind.Disc or IconShapeKind.Dome or IconShapeKind.Arc => shape.Radius + shape.Width * 0.5f,
                IconShapeKind.Polygon => shape.Radius,
                _ => 0f,
            };
            // A dome is the upper half of its disc.
            float below = shape.Kind == IconShapeKind.Dome ? 0f : reach;
            foreach (var point in shape.Points)
            {
                Assert.InRange(point.X - reach, -0.001f, 1.001f);
                Assert.InRange(point.X + reach, -0.001f, 1.001f);
                Assert.InRange(point.Y - reach, -0.001f, 1.001f);
                Assert.InRange(point.Y + below, -0.001f, 1.001f);
            }
        }
    }

    [Fact]
    public void Icons_have_names_of_their_own() => Assert.Equal(GameIcons.All.Count, GameIcons.All.Select(i => i.Name).Distinct().Count());
}
