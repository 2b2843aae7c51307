/*
 * Checks that a heavy haptic shakes the camera through CameraShakeHaptics, while a device that
 * only counts requests leaves it still. The tests never tell the rig to shake: they call the
 * haptics object given to the runtime, and the effect shows in later frames. The rig's own node
 * serves as the resting place against which the camera is compared.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Tests;

public class CameraShakeTests
{
    private static (Runtime rt, Camera camera, CameraRig rig) Rig(IHaptics haptics, float distance = 17.8f)
    {
        var rt = TestRuntime.Create();
        rt.Haptics = haptics;
        var target = rt.CreateNode("target");
        var camera = rt.CreateNode("camera").AddComponent(new Camera());
        // Only the direction comes from the vector; its length is about 17.8, so the default
        // distance keeps it nearly unchanged.
        var offset = Vector3.Normalize(new Vector3(0f, 14f, -11f)) * distance;
        var rig = rt.CreateNode("rig").AddComponent(new CameraRig { Camera = camera, Follow = target, Damping = 0f, Offset = offset });
        // Places the camera before a test records its resting view.
        rt.RunFrame(0.01f);
        return (rt, camera, rig);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(17.8f)]
    [InlineData(60f)]
    public void On_the_desktop_a_heavy_haptic_moves_the_picture_a_few_pixels_at_any_distance_and_it_settles_where_the_rig_is(float distance)
    {
        var haptics = new CameraShakeHaptics();
        var (rt, camera, rig) = Rig(haptics, distance);
        using var _ = rt;
        var rest = rig.Node.Position;
        var looked = camera.WorldToViewportPoint(Vector3.Zero);
        haptics.Haptic(HapticKind.HeavyImpact);
        var offsets = new List<float>();
        for (int i = 0; i < 15; i++)
        {
            rt.RunFrame(0.01f);
            // How far the point the camera looks at moves on a 1280 by 720 screen.
            var moved = camera.WorldToViewportPoint(Vector3.Zero) - looked;
            // Viewport shares are scaled to pixels per axis before taking the length, as one share
            // is wider than it is high.
            offsets.Add(new Vector2(moved.X * 1280f, moved.Y * 720f).Length());
            Assert.Equal(rest, rig.Node.Position); // the rig itself never moves
        }
        Assert.True(offsets.Max() >= 2.5f && offsets.Max() <= 6f, $"largest move {offsets.Max()} px");
        // Compares the peaks of frames 1 to 5 and 10 to 14, because a single frame of a shake may
        // happen to lie near rest.
        Assert.True(offsets.Take(5).Max() > offsets.Skip(9).Take(5).Max(), "the shake dies away");
        rt.RunFrame(0.01f); // past 0.15 s
        Assert.False(rig.IsShaking);
        // Exact equality, so no leftover of the shake may stay in the camera's position.
        Assert.Equal(rest, camera.Node.Position);
    }

    [Fact]
    public void A_device_that_only_counts_haptics_never_moves_the_camera()
    {
        var haptics = new HapticRequests();
        var (rt, camera, rig) = Rig(haptics);
        using var _ = rt;
        haptics.Haptic(HapticKind.HeavyImpact);
        rt.RunFrame(0.01f);
        Assert.False(rig.IsShaking);
        Assert.Equal(rig.Node.Position, camera.Node.Position);
        // Shows the request did reach the device, so the still camera is not due to a lost call.
        Assert.Equal(1, haptics.Count);
    }
}
