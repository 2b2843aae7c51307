/*
 * Exercises three static helpers: the cross-fade between two canvas groups, the angle from one
 * node's forward direction to another node, and the projection of a world point onto a canvas.
 * Each test builds its nodes in the base class's runtime and compares the helper's result with
 * values worked out by hand. The fade alone runs over time, so its test steps frames before it
 * looks.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Game.Tests.framework;

public class GameUtilsTests : GameTestBase
{
    private CanvasGroup Group(float alpha, bool blocks) =>
        Rt.CreateNode("group").AddComponent(new CanvasGroup { Alpha = alpha, BlocksInput = blocks });

    /// <summary>
    /// At sixty frames a second 0.25 s lasts 15 frames, so frame 10 falls inside the fade and frame
    /// 16 just after it.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, 10, false)] // half way through both fades
    [InlineData(true, 0.25f, 16, true)]  // both fades done
    [InlineData(false, 0.25f, 20, true)] // nothing to fade out: only b fades in
    [InlineData(true, 0f, 1, true)]      // no duration: both at their ends in one frame
    public void A_cross_fade_moves_input_blocking_only_when_both_fades_are_done(bool withA, float duration, int frames, bool done)
    {
        var a = withA ? Group(1f, true) : null;
        var b = Group(0f, false);
        // Never passed to the switch, so any change to it would mean the fade reached beyond its
        // two groups.
        var bystander = Group(0.5f, false);
        GameUtils.SwitchCanvasGroup(a, b, duration);
        Frames(frames);

        if (done)
        {
            if (a is not null) Assert.Equal(0f, a.Alpha);
            Assert.Equal(1f, b.Alpha);
        }
        else
        {
            // The one row that is not done has withA true, so a is not null here.
            Assert.True(a!.Alpha is > 0f and < 1f);
            Assert.True(b.Alpha is > 0f and < 1f);
        }
        if (a is not null) Assert.Equal(!done, a.BlocksInput);
        Assert.Equal(done, b.BlocksInput);
        Assert.Equal(0.5f, bystander.Alpha);
        Assert.False(bystander.BlocksInput);
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 0f)]     // straight ahead
    [InlineData(0f, 0f, -5f, 180f)]  // straight behind
    [InlineData(3f, 0f, 0f, 90f)]    // to the right
    [InlineData(0f, 0f, 0f, 0f)]     // same position
    public void Angle_between_a_forward_direction_and_another_node(float bx, float by, float bz, float expected)
    {
        // Left at the origin and unturned, so it faces +Z and a node at (3, 0, 0) is 90 degrees
        // off.
        var a = Rt.CreateNode("a");
        var b = Rt.CreateNode("b");
        b.Position = new Vector3(bx, by, bz);
        Assert.Equal(expected, GameUtils.CalculateAngleBetweenTwoTransform(a, b), 3);
    }

    [Fact]
    public void The_viewport_centre_lands_on_a_centred_canvas_pivot()
    {
        var camera = Rt.CreateNode("camera").AddComponent<Camera>();
        camera.Node.Position = new Vector3(0f, 5f, -5f);
        camera.Node.LookAt(Vector3.Zero);
        var canvas = Rt.CreateNode("canvas").AddComponent(new UIRect { Size = new Vector2(1280f, 720f), Pivot = new Vector2(0.5f, 0.5f) });
        // The camera looks straight at the origin, so that point sits at viewport (0.5, 0.5). The
        // result is measured from the pivot: zero for a centred one, and 0.5 * 1280 = 640 by 0.5 *
        // 720 = 360 for a corner one.
        var p = GameUtils.WorldToCanvasPosition(canvas, camera, Vector3.Zero);
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(0f, p.Y, 2);
        canvas.Pivot = Vector2.Zero;
        p = GameUtils.WorldToCanvasPosition(canvas, camera, Vector3.Zero);
        Assert.Equal(640f, p.X, 2);
        Assert.Equal(360f, p.Y, 2);
    }
}
