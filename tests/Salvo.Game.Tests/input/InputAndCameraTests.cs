/*
 * Covers the path from pointer and joystick to direction vectors, and two camera helpers: the
 * field of view tween and labels that face the camera. Each test builds the few nodes it needs
 * instead of booting the game. The order of pointer updates and frames matters, because touch
 * movement is measured against the position at the last frame step.
 */
using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Game.Tests.input;

public class InputAndCameraTests : GameTestBase
{
    [Fact]
    public void Touch_velocity_and_direction_follow_the_pointer()
    {
        var touch = Rt.CreateNode("touch").AddComponent(new TouchManager());
        Rt.Pointer.Update(new Vector2(100f, 100f), held: false);
        Frames(1);
        // The pointer starts at the origin, so the first move is 100 * sqrt(2), about 141.4.
        Assert.Equal(Vector2.Distance(Vector2.Zero, new Vector2(100f, 100f)), touch.GetTouchVelocity(false), 3); // from the origin at first
        Frames(3);
        Assert.Equal(0f, touch.GetTouchVelocity(false));
        // Without movement the normalized direction must be zero, not the NaN that dividing by a
        // zero length would give.
        Assert.Equal(Vector3.Zero, touch.GetTouchDirection(true));

        Rt.Pointer.Update(new Vector2(140f, 100f), held: true);
        Assert.Equal(new Vector3(1f, 0f, 0f), touch.GetTouchDirection(true)); // before the frame step: the move since the last frame
        // Passing false keeps the length of the move, 140 - 100 = 40, where true scales it to 1.
        Assert.Equal(new Vector3(40f, 0f, 0f), touch.GetTouchDirection(false));
        Frames(1);
        Assert.Equal(40f, touch.GetTouchVelocity(false), 3);
        Assert.Equal(1f, touch.GetTouchVelocity(true));
        Assert.True(touch.IsTouching());
    }

    [Fact]
    public void The_joystick_direction_lies_on_the_ground_and_hides_with_the_joystick()
    {
        var node = Rt.CreateNode("touch");
        // With no dead zone the input passes through unaltered, so exact values can be compared.
        var joystick = Rt.CreateNode("joystick", node).AddComponent(new Joystick { DeadZone = 0f });
        var touch = node.AddComponent(new TouchManager { m_variableJoystick = joystick });
        joystick.SetInput(new Vector2(0.5f, -0.25f));
        // The stick's Y becomes world Z, and height stays zero.
        Assert.Equal(new Vector3(0.5f, 0f, -0.25f), touch.GetJoystickDirection());
        touch.ChangeJoystickState(false);
        Assert.False(joystick.Node.ActiveSelf);
        // The stick's input was not reset, so the zero comes from hiding it.
        Assert.Equal(Vector3.Zero, touch.GetJoystickDirection());
    }

    [Fact]
    public void ChangeFOV_tweens_the_rig_over_one_second_and_earlier_tweens_run_on()
    {
        var camera = Rt.CreateNode("camera").AddComponent<Camera>();
        var rig = Rt.CreateNode("rig").AddComponent(new CameraRig { Camera = camera, FieldOfView = 60f });
        var manager = Rt.CreateNode("CameraManager").AddComponent(new CameraManager { m_camera = camera, m_virtualCamera = rig });
        manager.ChangeFOV(78f);
        Frames(30);
        // Half way through the second the value must have left 60 without reaching 78. The wide
        // range leaves the easing curve open.
        Assert.InRange(rig.FieldOfView, 61f, 77.9f);
        // Makes 61 frames in all, one past the full second.
        Frames(31);
        Assert.Equal(78f, rig.FieldOfView, 3);
        Assert.Equal(78f, camera.FieldOfView, 3);
        Assert.Same(rig, manager.GetVirtualCamera());
        Assert.Same(camera, manager.GetCamera());
    }

    [Fact]
    public void FaceToCamera_turns_a_label_along_the_line_of_sight_whatever_its_parent_does()
    {
        var camera = Rt.CreateNode("camera").AddComponent<Camera>();
        camera.Node.Position = new Vector3(0f, 10f, -10f);
        Rt.CreateNode("CameraManager").AddComponent(new CameraManager { m_camera = camera });
        var body = Rt.CreateNode("body");
        var label = Rt.CreateNode("label", body);
        label.LocalPosition = new Vector3(0f, 2f, 0f);
        label.AddComponent(new FaceToCamera());
        for (int i = 0; i < 5; i++)
        {
            // Turns the parent by 70 degrees a round, up to 280, which the label has to cancel out
            // within one frame.
            body.LocalEulerAngles = new Vector3(0f, i * 70f, 0f);
            var before = label.Position;
            Frames(1);
            // Forward points from the camera to the label, so the label faces away from the
            // camera, not towards it.
            Assert.True(Angles.Angle(label.Forward, label.Position - camera.Node.Position) < 0.1f);
            Assert.Equal(before, label.Position);
        }
    }
}
