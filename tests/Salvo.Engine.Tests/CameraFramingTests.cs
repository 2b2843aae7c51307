using System.Numerics;
using Salvo.Engine;

namespace Salvo.Engine.Tests;

public class CameraFramingTests
{
    private static readonly GroundArea Floor = new(new Vector2(-9f, -12f), new Vector2(9f, 12f), 0.5f);

    private static (Runtime rt, Camera camera, CameraRig rig, Node player) Arena(int width, int height, Vector3 player)
    {
        var rt = TestRuntime.Create();
        rt.ScreenSize = new Vector2(width, height);
        var target = rt.CreateNode("player");
        target.Position = player;
        var camera = rt.CreateNode("camera").AddComponent(new Camera { Aspect = (float)width / height });
        var rig = rt.CreateNode("rig").AddComponent(new CameraRig { Camera = camera, Follow = target, Area = Floor });
        return (rt, camera, rig, target);
    }

    private static Vector3[] Corners(float rise) => Enumerable.Range(0, 4).Select(i => Floor.Corner(i, rise)).ToArray();

    [Theory]
    [InlineData(800, 600, 0f, 0f)]
    [InlineData(800, 600, -9f, 12f)]
    [InlineData(1280, 720, 0f, 0f)]
    [InlineData(1280, 720, 9f, -12f)]
    [InlineData(1920, 1080, -9f, -12f)]
    [InlineData(2560, 1080, 0f, 0f)]
    [InlineData(2560, 1080, 9f, 12f)]
    public void Every_corner_of_the_floor_is_in_view_wherever_the_player_stands(int width, int height, float x, float z)
    {
        var (rt, camera, _, _) = Arena(width, height, new Vector3(x, Floor.Height, z));
        using var _rt = rt;
        rt.RunFrames(3, TestRuntime.Dt);
        float left = 1f, right = 0f, bottom = 1f, top = 0f;
        foreach (var corner in Corners(0f).Concat(Corners(3f)))
        {
            var p = camera.WorldToViewportPoint(corner);
            Assert.True(p.Z > 0f, $"{corner} is behind the camera");
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
            left = MathF.Min(left, p.X); right = MathF.Max(right, p.X);
            bottom = MathF.Min(bottom, p.Y); top = MathF.Max(top, p.Y);
        }
        // Fitted, not merely far away: the floor spans most of the view one way or the other.
        Assert.True(right - left > 0.6f || top - bottom > 0.6f, $"the floor spans only {right - left} by {top - bottom}");
    }

    [Fact]
    public void The_first_frame_is_already_in_place_and_the_view_leans_towards_the_player_later()
    {
        var (rt, camera, _, player) = Arena(1280, 720, new Vector3(-6f, Floor.Height, 0f));
        using var _rt = rt;
        rt.RunFrame();
        var first = camera.Node.Position;
        rt.RunFrames(60, TestRuntime.Dt);
        Approx.Near(first, camera.Node.Position, 1e-3f);

        player.Position = new Vector3(6f, Floor.Height, 0f);
        rt.RunFrames(60, TestRuntime.Dt);
        Assert.True(camera.Node.Position.X > first.X + 1f, "the view follows the player across the floor");
    }

    [Fact]
    public void A_resized_window_is_framed_again_for_its_new_shape()
    {
        var (rt, camera, _, _) = Arena(1920, 1080, new Vector3(0f, Floor.Height, 0f));
        using var _rt = rt;
        rt.RunFrame();
        // A window made narrow and tall: as the backend does, the screen size and the camera's aspect change together.
        rt.ScreenSize = new Vector2(600f, 800f);
        camera.Aspect = 600f / 800f;
        rt.RunFrames(60, TestRuntime.Dt);
        foreach (var corner in Corners(0f))
        {
            var p = camera.WorldToViewportPoint(corner);
            Assert.InRange(p.X, 0f, 1f);
            Assert.InRange(p.Y, 0f, 1f);
        }
    }

    [Fact]
    public void A_wider_lens_shows_more_instead_of_moving_the_camera()
    {
        var (rt, camera, rig, _) = Arena(1280, 720, new Vector3(0f, Floor.Height, 0f));
        using var _rt = rt;
        rt.RunFrame();
        var position = camera.Node.Position;
        var corner = camera.WorldToViewportPoint(Floor.Corner(0));
        rig.FieldOfView = 78f;
        rt.RunFrames(2, TestRuntime.Dt);
        Approx.Near(position, camera.Node.Position, 1e-3f);
        Assert.Equal(78f, camera.FieldOfView);
        // The corner moves towards the middle of the view.
        Assert.True(MathF.Abs(camera.WorldToViewportPoint(Floor.Corner(0)).X - 0.5f) < MathF.Abs(corner.X - 0.5f));
    }
}
