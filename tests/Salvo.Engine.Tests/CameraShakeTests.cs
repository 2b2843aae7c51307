using System.Numerics;
using Salvo.Engine;

namespace Salvo.Engine.Tests;

public class CameraShakeTests
{
    private static (Runtime rt, Camera camera, CameraRig rig) Rig(IHaptics haptics)
    {
        var rt = TestRuntime.Create();
        rt.Haptics = haptics;
        var target = rt.CreateNode("target");
        var camera = rt.CreateNode("camera").AddComponent(new Camera());
        var rig = rt.CreateNode("rig").AddComponent(new CameraRig { Camera = camera, Follow = target, Damping = 0f });
        rt.RunFrame(0.01f);
        return (rt, camera, rig);
    }

    [Fact]
    public void On_the_desktop_a_heavy_haptic_shakes_the_camera_a_little_for_a_moment_and_it_settles_where_the_rig_is()
    {
        var haptics = new CameraShakeHaptics();
        var (rt, camera, rig) = Rig(haptics);
        using var _ = rt;
        var rest = rig.Node.Position;
        haptics.Haptic(HapticKind.HeavyImpact);
        var offsets = new List<float>();
        for (int i = 0; i < 15; i++)
        {
            rt.RunFrame(0.01f);
            offsets.Add(Vector3.Distance(camera.Node.Position, rig.Node.Position));
            Assert.Equal(rest, rig.Node.Position); // the rig itself never moves
        }
        Assert.True(offsets.Max() > 0.02f && offsets.Max() <= 0.12f, $"largest offset {offsets.Max()}");
        Assert.True(offsets.Take(5).Max() > offsets.Skip(9).Take(5).Max(), "the shake dies away");
        rt.RunFrame(0.01f); // past 0.15 s
        Assert.False(rig.IsShaking);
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
        Assert.Equal(1, haptics.Count);
    }
}
