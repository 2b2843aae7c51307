/*
 * Checks the segment count for rounded corners from both sides: the count given must be accurate
 * enough, and one fewer must not be.
 */
using Salvo.Engine.Raylib;

namespace Salvo.Engine.Raylib.Tests;

/// <summary>Round corners take as few segments as keep the outline within a quarter pixel of the true curve.</summary>
public sealed class ShapesTests
{
    /// <summary>
    /// Half of one segment's angle is π/4 over the count, and the gap at its middle is radius × (1
    /// − cos). Radius 12 strays 0.41 px with 3 segments and 0.23 px with 4.
    /// </summary>
    private static float ChordError(float radius, int segments) => radius * (1f - MathF.Cos(MathF.PI / 4f / segments));

    [Theory]
    [InlineData(0.5f)]
    [InlineData(3f)]
    [InlineData(12f)]
    [InlineData(19f)]
    [InlineData(60f)]
    [InlineData(400f)]
    public void A_quarter_circle_stays_within_a_quarter_pixel_with_no_segment_to_spare(float radius)
    {
        int segments = Shapes.QuarterSegments(radius);
        Assert.True(ChordError(radius, segments) <= 0.25f, $"{segments} segments stray {ChordError(radius, segments):0.000} px at radius {radius}");
        // One segment is the floor, so there is nothing fewer to compare with.
        if (segments > 1) Assert.True(ChordError(radius, segments - 1) > 0.25f, $"radius {radius} would look the same with {segments - 1} segments");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-4f)]
    [InlineData(float.NaN)]
    public void A_corner_with_no_radius_is_one_segment(float radius) => Assert.Equal(1, Shapes.QuarterSegments(radius));
}
