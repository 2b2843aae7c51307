using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Tests;

public class EdgeArrowTests
{
    private static readonly Vector2 Screen = new(1280f, 720f);

    [Theory]
    // viewport x, y, depth -> the arrow's place on the screen (y down) and the way it points
    [InlineData(1.5f, 0.5f, 10f, 1252f, 360f, 1f, 0f)]
    [InlineData(-0.5f, 0.5f, 10f, 28f, 360f, -1f, 0f)]
    [InlineData(0.5f, 2f, 10f, 640f, 28f, 0f, -1f)]
    [InlineData(0.5f, -3f, 10f, 640f, 692f, 0f, 1f)]
    // Behind the camera, to the right of its line of sight, the point shows on the left.
    [InlineData(0.9f, 0.5f, -5f, 28f, 360f, -1f, 0f)]
    public void An_out_of_view_point_gets_an_arrow_on_the_edge_towards_it(float x, float y, float z, float px, float py, float dx, float dy)
    {
        var placed = EdgeArrow.Place(new Vector3(x, y, z), Screen, 28f);
        Assert.NotNull(placed);
        Approx.Near(new Vector3(px, py, 0f), new Vector3(placed.Value.position, 0f), 0.01f);
        Approx.Near(new Vector3(dx, dy, 0f), new Vector3(placed.Value.direction, 0f), 1e-3f);
    }

    [Fact]
    public void A_point_under_the_covered_top_of_the_screen_is_pointed_at_from_below_it()
    {
        // Seen, but in the top tenth that the interface covers.
        var placed = EdgeArrow.Place(new Vector3(0.5f, 0.95f, 10f), Screen, 28f, topInset: 0.1f)!.Value;
        Approx.Near(new Vector3(640f, 72f + 28f, 0f), new Vector3(placed.position, 0f), 0.01f);
        Approx.Near(new Vector3(0f, -1f, 0f), new Vector3(placed.direction, 0f), 1e-3f);
        Assert.Null(EdgeArrow.Place(new Vector3(0.5f, 0.85f, 10f), Screen, 28f, topInset: 0.1f));
    }

    [Fact]
    public void A_corner_point_lands_on_the_inset_rectangle_along_its_line_from_the_centre()
    {
        var placed = EdgeArrow.Place(new Vector3(3f, 3f, 10f), Screen, 28f)!.Value;
        // Up and to the right by the same viewport amount: the top edge is reached first on a wide screen.
        Assert.Equal(28f, placed.position.Y, 3);
        Assert.InRange(placed.position.X, 640f, 1252f);
        var fromCentre = Vector2.Normalize(placed.position - Screen / 2f);
        Approx.Near(new Vector3(fromCentre, 0f), new Vector3(placed.direction, 0f), 1e-3f);
    }

    [Fact]
    public void The_render_service_lists_arrows_only_for_marked_nodes_out_of_view_and_enabled()
    {
        using var rt = TestRuntime.Create();
        var camera = rt.CreateNode("camera").AddComponent(new Camera());
        camera.Node.Position = new Vector3(0f, 0f, -10f);
        rt.CreateNode("seen").AddComponent(new EdgeArrow { Color = Color.Red });
        var hidden = rt.CreateNode("hidden").AddComponent(new EdgeArrow { Color = Color.Red });
        hidden.Node.Position = new Vector3(100f, 0f, 0f);
        rt.RunFrame();
        var arrow = Assert.Single(rt.Render.EdgeArrows.ToArray());
        Assert.Equal(Color.Red, arrow.Color);
        Assert.True(arrow.Direction.X > 0.99f, $"the arrow points {arrow.Direction}");

        hidden.Enabled = false;
        rt.RunFrame();
        Assert.Empty(rt.Render.EdgeArrows.ToArray());
    }
}
