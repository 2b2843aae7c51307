/*
 * Checks where a CameraRig puts its camera so that the followed player, and sometimes a second
 * point, stays inside the screen's insets at a readable size. Each test builds its scene with Rig,
 * runs frames so the rig can place the camera, and projects world points with
 * WorldToViewportPoint. Where a test changes an input of the rig, it does so after those first
 * frames and then runs more before it measures. AssertInView judges place on the screen,
 * FigureFraction judges size.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Tests;

public class CameraFramingTests
{
    private static readonly Vector3 Offset = new(0f, 9.5f, -7.5f);
    /// <summary>
    /// HeadRoom is in world units above the feet; the insets and MinFraction are shares of the
    /// viewport. MinFraction is 50 pixels on a screen 720 high, about 0.069.
    /// </summary>
    private const float HeadRoom = 3.4f, EdgeInset = 0.03f, TopInset = 0.1f, MinFraction = 50f / 720f;

    /// <summary>
    /// Hands over a runtime that has not run a frame yet, so a test must run one before it reads
    /// the camera. The caller also has to dispose the runtime.
    /// </summary>
    private static (Runtime rt, Camera camera, CameraRig rig, Node player) Rig(int width, int height, Vector3 player)
    {
        var rt = TestRuntime.Create();
        rt.ScreenSize = new Vector2(width, height);
        var target = rt.CreateNode("player");
        target.Position = player;
        // The cast comes before the division because 1280 / 720 in integers would give an aspect
        // of 1.
        var camera = rt.CreateNode("camera").AddComponent(new Camera { Aspect = (float)width / height });
        var rig = rt.CreateNode("rig").AddComponent(new CameraRig
        {
            Camera = camera, Follow = target, Offset = Offset, HeadRoom = HeadRoom, EdgeInset = EdgeInset, TopInset = TopInset, MinFigureFraction = MinFraction,
        });
        return (rt, camera, rig, target);
    }

    private static void AssertInView(Camera camera, Vector3 feet, string what)
    {
        // Both the feet and the point HeadRoom above them must fit, since a camera can show one
        // and cut off the other.
        foreach (var rise in new[] { 0f, HeadRoom })
        {
            var p = camera.WorldToViewportPoint(feet + new Vector3(0f, rise, 0f));
            // Depth is checked first: a point behind the camera can still project to an X and Y
            // that look valid.
            Assert.True(p.Z > 0f, $"{what} is behind the camera");
            Assert.InRange(p.X, EdgeInset - 1e-3f, 1f - EdgeInset + 1e-3f);
            Assert.InRange(p.Y, EdgeInset - 1e-3f, 1f - TopInset + 1e-3f);
        }
    }

    /// <summary>
    /// Share of the viewport's height taken by a figure 1.8 units tall, measured from its feet to
    /// its head.
    /// </summary>
    private static float FigureFraction(Camera camera, Vector3 feet) =>
        camera.WorldToViewportPoint(feet + new Vector3(0f, 1.8f, 0f)).Y - camera.WorldToViewportPoint(feet).Y;

    [Theory]
    [InlineData(1280, 720, 0f, -7f)]   // straight behind, towards the camera
    [InlineData(1280, 720, 0f, 7f)]    // ahead, up the screen towards the top card
    [InlineData(1280, 720, 7f, 0f)]
    [InlineData(1280, 720, -5f, -5f)]
    [InlineData(800, 600, 7f, 0f)]
    [InlineData(800, 600, -7f, 0f)]
    [InlineData(800, 600, 0f, -7f)]
    [InlineData(800, 600, 5f, 5f)]
    public void A_point_kept_in_view_is_inside_the_insets_at_once_and_the_figure_stays_large(int width, int height, float x, float z)
    {
        var (rt, camera, rig, player) = Rig(width, height, new Vector3(3f, 0f, 2f));
        using var owned = rt;
        rt.RunFrames(5, TestRuntime.Dt);
        var rival = player.Position + new Vector3(x, 0f, z);
        rig.KeepInView(rival);
        // A single frame after the request has to be enough; easing towards the new view over
        // several frames would fail here.
        rt.RunFrame(TestRuntime.Dt);
        AssertInView(camera, rival, "the rival");
        AssertInView(camera, player.Position, "the player");
        // A tenth below the minimum is accepted while two points share the view: 0.0625 of the
        // height, or 45 pixels of 720.
        Assert.True(FigureFraction(camera, player.Position) >= MinFraction * 0.9f, $"the figure takes {FigureFraction(camera, player.Position)} of the height");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Alone_the_player_stands_at_the_look_target_large_enough_to_read(int width, int height)
    {
        var (rt, camera, _, player) = Rig(width, height, new Vector3(-4f, 3f, 9f));
        using var owned = rt;
        rt.RunFrame(TestRuntime.Dt);
        var p = camera.WorldToViewportPoint(player.Position);
        Assert.Equal(0.5f, p.X, 3);
        Assert.Equal(0.5f, p.Y, 3);
        // Measured in pixels, so the smaller screen asks for more: 48 of 600 is 0.08 of the
        // height, while MinFraction alone would give about 41.7 pixels.
        Assert.True(FigureFraction(camera, player.Position) * height >= 48f);
    }

    [Fact]
    public void The_view_eases_towards_the_anchor_but_never_loses_the_player()
    {
        var (rt, camera, rig, player) = Rig(1280, 720, Vector3.Zero);
        using var owned = rt;
        rt.RunFrame(TestRuntime.Dt);
        var first = camera.Node.Position;
        rig.Anchor = new Vector3(2f, 0f, 0f);
        rt.RunFrame(TestRuntime.Dt);
        // The anchor moved 2 units, so one frame must show some movement but not all of it; a snap
        // would land at first.X + 2.
        Assert.InRange(camera.Node.Position.X, first.X + 0.01f, first.X + 1.9f);
        rt.RunFrames(90, TestRuntime.Dt);
        Assert.Equal(first.X + 2f, camera.Node.Position.X, 2);
        // An anchor far away: the view goes no farther than keeps the player in it.
        rig.Anchor = new Vector3(60f, 0f, 0f);
        rt.RunFrames(120, TestRuntime.Dt);
        AssertInView(camera, player.Position, "the player");
    }

    [Fact]
    public void Points_too_far_apart_to_show_together_leave_the_view_on_the_player()
    {
        var (rt, camera, rig, player) = Rig(1280, 720, Vector3.Zero);
        using var owned = rt;
        rt.RunFrame(TestRuntime.Dt);
        // Showing a point 80 units away together with the player would shrink the figure below its
        // minimum, so the player has to win.
        rig.KeepInView(new Vector3(80f, 0f, 0f));
        rt.RunFrame(TestRuntime.Dt);
        AssertInView(camera, player.Position, "the player");
        Assert.True(FigureFraction(camera, player.Position) >= MinFraction * 0.99f);
    }

    [Fact]
    public void A_wider_lens_shows_more_round_the_player_instead_of_moving_the_camera()
    {
        var (rt, camera, rig, player) = Rig(1280, 720, Vector3.Zero);
        using var owned = rt;
        rt.RunFrame(TestRuntime.Dt);
        var position = camera.Node.Position;
        var side = new Vector3(11f, 0f, 0f);
        float before = camera.WorldToViewportPoint(side).X;
        rig.FieldOfView = 78f;
        rt.RunFrames(120, TestRuntime.Dt);
        // Compared exactly: the lens must arrive at 78, not just come near it.
        Assert.Equal(78f, camera.FieldOfView);
        Approx.Near(position, camera.Node.Position, 1e-3f);
        Assert.True(camera.WorldToViewportPoint(side).X < before, "the wider lens shows more to the side");
        // The figure may fall below MinFraction here. Restoring its size by moving closer would
        // break the position check above.
        Assert.True(FigureFraction(camera, player.Position) < MinFraction);
    }
}
