/*
 * Covers steering input from its raw sources to the joystick, the pointer's one-frame flags, and
 * the camera rig that follows a target. The conversions are pure functions checked by value: each
 * turns keys, a drag or a stick into a vector with up positive, and Combine picks one of them. The
 * joystick and rig tests need a runtime because they depend on nodes.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// The tolerance leaves room for expected values written to four digits, such as 0.7071 for the
    /// square root of one half.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(false, false, false, false, 0f, 0f)]
    [InlineData(false, true, false, false, 1f, 0f)]
    [InlineData(true, false, false, false, -1f, 0f)]
    [InlineData(false, false, false, true, 0f, 1f)]
    [InlineData(false, true, false, true, 0.7071f, 0.7071f)]   // diagonals are normalised
    [InlineData(true, true, true, false, 0f, -1f)]             // opposite keys cancel
    public void Keys_give_full_deflection(bool left, bool right, bool down, bool up, float x, float y) =>
        Near(new Vector2(x, y), JoystickInput.FromKeys(left, right, down, up));

    /// <summary>
    /// The last argument, 90, is the drag length for full deflection: 45 to the right gives 45 / 90
    /// = 0.5. Screen Y grows downwards, so going from 100 to 10 gives +1 after the flip.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 145f, 100f, 0.5f, 0f)]
    [InlineData(100f, 100f, 100f, 10f, 0f, 1f)]    // dragging up the screen steers forward
    [InlineData(100f, 100f, 400f, 400f, 0.7071f, -0.7071f)] // beyond the range: clamped to length 1
    public void A_drag_from_the_press_point_steers(float ox, float oy, float px, float py, float x, float y) =>
        Near(new Vector2(x, y), JoystickInput.FromDrag(new Vector2(ox, oy), new Vector2(px, py), 90f));

    [Fact]
    public void A_stick_is_flipped_to_up_positive_and_the_strongest_source_wins()
    {
        // Y is flipped from -1.5 to 1.5 and then limited to 1, while X stays 0.5. The result is
        // longer than 1, so the limit applies to each axis and not to the length.
        Near(new Vector2(0.5f, 1f), JoystickInput.FromStick(0.5f, -1.5f));
        var keys = new Vector2(1f, 0f);
        // The longest vector is taken whole and nothing is added up; a sum would give 1.2 here.
        Near(keys, JoystickInput.Combine(keys, new Vector2(0.2f, 0f), Vector2.Zero));
        Near(new Vector2(0f, -1f), JoystickInput.Combine(Vector2.Zero, new Vector2(0.1f, 0f), new Vector2(0f, -1f)));
    }

    [Fact]
    public void The_joystick_reads_zero_in_its_dead_zone_and_while_hidden()
    {
        using var rt = TestRuntime.Create();
        var joystick = rt.CreateNode("joystick").AddComponent(new Joystick { DeadZone = 0.2f });
        // The length of (0.1, 0.1) is about 0.14, under the dead zone of 0.2, so it reads as
        // exactly zero.
        joystick.SetInput(new Vector2(0.1f, 0.1f));
        Assert.Equal(Vector2.Zero, joystick.Deflection);
        joystick.SetInput(new Vector2(3f, 0f));
        Assert.Equal(1f, joystick.Horizontal);
        // The input of 3 is still set, so the zero comes from the node being inactive.
        joystick.Node.SetActive(false);
        Assert.Equal(0f, joystick.Horizontal);
    }

    [Fact]
    public void Pointer_pressed_and_released_last_one_frame()
    {
        var pointer = new PointerState();
        pointer.Update(new Vector2(5f, 5f), held: true);
        Assert.True(pointer.Pressed && pointer.Held && !pointer.Released);
        // Held for a second update: Pressed marks only the change from up to down, so it must drop
        // although the button is still held.
        pointer.Update(new Vector2(6f, 5f), held: true);
        Assert.False(pointer.Pressed);
        pointer.Update(new Vector2(6f, 5f), held: false);
        Assert.True(pointer.Released && !pointer.Held);
        Assert.Equal(new Vector2(6f, 5f), pointer.Position);
    }

    [Fact]
    public void The_camera_rig_follows_with_damping_and_hands_its_field_of_view_to_the_camera()
    {
        using var rt = TestRuntime.Create();
        var target = rt.CreateNode("target");
        var camera = rt.CreateNode("camera").AddComponent<Camera>();
        var rig = rt.CreateNode("rig").AddComponent(new CameraRig { Camera = camera, Follow = target, Offset = new Vector3(0f, 10f, -10f), Damping = 5f, FieldOfView = 70f });
        rt.RunFrame();
        // The first frame puts the camera exactly at target plus offset; damping shows only once
        // the target moves.
        Assert.Equal(new Vector3(0f, 10f, -10f), camera.Node.Position);
        Assert.Equal(70f, camera.FieldOfView);
        target.Position = new Vector3(10f, 0f, 0f);
        rt.RunFrame();
        float x = camera.Node.Position.X;
        Assert.InRange(x, 0.1f, 9.9f); // on its way, not there
        rt.RunFrames(60, TestRuntime.Dt);
        // After 60 more frames the camera must have settled at (10, 0, 0) + (0, 10, -10) = (10,
        // 10, -10), and it must also face the target.
        Assert.True(Vector3.Distance(new Vector3(10f, 10f, -10f), camera.Node.Position) < 0.01f);
        Assert.True(Angles.Angle(camera.Node.Forward, target.Position - camera.Node.Position) < 0.5f);
    }
}
