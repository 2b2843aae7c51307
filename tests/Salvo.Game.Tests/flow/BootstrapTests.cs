/*
 * Boots a scene holding only a BootstrapManager and checks when it requests the first level. Boot
 * registers that scene and a bare level scene S0, then loads the boot scene; each test steps
 * frames and reads the recorded events, log lines and target frame rate.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;

namespace Salvo.Game.Tests.flow;

public class BootstrapTests : FlowTestBase
{
    private void Boot(GameSettings? settings)
    {
        Rt.Scenes.Register(new SceneDefinition("S0", b => b.Add(new Node("level"))));
        Rt.Scenes.Register(new SceneDefinition("Boot", b =>
            b.Add(new Node("boot")).AddComponent(new BootstrapManager { m_gameSettings = settings, m_isPersistant = true })));
        Rt.Scenes.LoadNow("Boot");
    }

    private static GameSettings WithDelay(float delay) =>
        new() { BootstrapDelay = delay, Levels = new[] { new Level { Id = 0, SceneName = "S0" } } };

    [Fact]
    public void With_no_delay_the_level_is_requested_in_the_start_step()
    {
        Boot(WithDelay(0f));
        // Moves the rate away from 60 first, so that the next assertion proves the start step set
        // it.
        Rt.TargetFrameRate = 30;
        Frames(1);
        Assert.Equal(60, Rt.TargetFrameRate);
        Assert.Equal("start 1", Events[0]);
        Frames(8);
        Assert.Contains("loaded S0", Events);
        Assert.True(BootstrapManager.HasInstance); // it survived the level load
    }

    [Fact]
    public void The_delay_runs_in_real_time_whatever_the_time_scale()
    {
        Boot(WithDelay(1.5f));
        Rt.Clock.TimeScale = 0f;
        // At 60 frames a second 1.5 s is 90 frames: nothing may happen by frame 89, and the level
        // must have started by frame 91.
        Frames(89);
        Assert.Empty(Events);
        Frames(2);
        Assert.Equal("start 1", Events[0]);
    }

    [Fact]
    public void Without_settings_the_frame_rate_is_set_one_error_is_reported_and_no_level_starts()
    {
        Boot(null);
        Frames(5);
        Assert.Equal(60, Rt.TargetFrameRate);
        Assert.Equal(new[] { "error Game Settings is null!" }, Events);
        Assert.Contains(LogLines, l => l.Contains("Game Settings is null!"));
        var e = Assert.ThrowsAny<Exception>(() => BootstrapManager.Instance.GetGameSettings());
        Assert.Equal("Game Settings is null!", e.Message);
    }
}
