using Salvo.Engine;

namespace Salvo.Engine.Tests;

public class AudioTests
{
    [Fact]
    public void A_source_plays_for_its_clip_length_over_its_pitch_unless_it_loops_or_is_stopped()
    {
        using var rt = TestRuntime.Create();
        var once = rt.CreateNode("once").AddComponent(new AudioSource { Clip = new AudioClip("blip", 0.5f), Pitch = 2f });
        var loop = rt.CreateNode("loop").AddComponent(new AudioSource { Clip = new AudioClip("hum", 0.2f), Loop = true });
        var silent = rt.CreateNode("silent").AddComponent(new AudioSource());
        once.Play();
        loop.Play();
        silent.Play();
        Assert.True(once.IsPlaying);
        Assert.False(silent.IsPlaying); // no clip, nothing plays
        rt.RunFrames(3, TestRuntime.Dt); // 0.3 s: past 0.5 s at double pitch
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
        loop.Play();
        Assert.Equal(2, loop.PlayCount);
    }

    [Fact]
    public void One_shots_wait_for_the_frame_that_draws_them_and_no_longer()
    {
        using var rt = TestRuntime.Create();
        var source = rt.CreateNode("s").AddComponent(new AudioSource { Volume = 0.5f });
        source.PlayOneShot(new AudioClip("hit", 0.1f));
        source.PlayOneShot(null);
        Assert.Equal(0.5f, Assert.Single(rt.Audio.PendingOneShots).Volume);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Empty(rt.Audio.PendingOneShots);
        rt.Audio.MasterVolume = 3f;
        Assert.Equal(1f, rt.Audio.MasterVolume);
    }
}
