using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Time;
using Salvo.Engine.Tweens;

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
    public void Before_a_scene_load_a_live_device_is_given_sound_ahead_and_the_frames_after_mix_that_much_less()
    {
        const float dt = 1f / 60f;
        int lead = (int)(Runtime.SceneLoadAudioLead * AudioClip.SampleRate);
        (List<int> blocks, long mixed) Run(bool live)
        {
            using var rt = TestRuntime.Create();
            rt.Scenes.Register(new SceneDefinition("level", builder => builder.Add(new Node("root"))));
            var capture = new AudioCapture { PlaysLive = live };
            rt.Audio.AddOutput(capture);
            rt.RunFrames(3, dt);
            rt.Scenes.LoadAsync("level");
            rt.RunFrames(10, dt);
            Assert.Equal(rt.Audio.FramesMixed, capture.Blocks.Sum(b => b.Length / 2L));
            return (capture.Blocks.Select(b => b.Length / 2).ToList(), rt.Audio.FramesMixed);
        }
        var (device, deviceMixed) = Run(live: true);
        var (file, fileMixed) = Run(live: false);
        // The load's frame opens with the lead; the next frames mix nothing until the time has caught up with it.
        Assert.Equal(lead, device[3]);
        Assert.Equal(file.Take(3), device.Take(3));
        Assert.DoesNotContain(lead, file);
        Assert.All(file, frames => Assert.InRange(frames, 799, 801));
        Assert.True(device.Count < file.Count, "frames after the lead mixed as much as before");
        // Over the whole run, no more sound than the time it took, and no less.
        Assert.Equal(fileMixed, deviceMixed);
    }

    [Fact]
    public void A_lead_not_yet_used_up_counts_towards_the_next_so_loads_close_together_stay_one_lead_ahead()
    {
        const float dt = 1f / 60f;
        using var rt = TestRuntime.Create();
        rt.Scenes.Register(new SceneDefinition("level", builder => builder.Add(new Node("root"))));
        rt.Audio.AddOutput(new AudioCapture { PlaysLive = true });
        rt.RunFrames(3, dt);
        rt.Scenes.LoadAsync("level");
        rt.RunFrame(dt);
        long afterFirst = rt.Audio.FramesMixed;
        rt.Scenes.LoadAsync("level");
        rt.RunFrame(dt);
        // One frame of the first lead was used up: the second tops it up by that much, not by a whole lead.
        Assert.InRange(rt.Audio.FramesMixed - afterFirst, 799, 801);
    }

    [Fact]
    public void One_shots_overlap_and_the_master_volume_applies_last()
    {
        using var rt = TestRuntime.Create();
        var capture = new AudioCapture();
        rt.Audio.AddOutput(capture);
        var clip = AudioCapture.Constant("tone", 0.2f, 1f);
        var source = rt.CreateNode("s").AddComponent(new AudioSource { Volume = 0.5f });
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);
        source.PlayOneShot(null);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal(2, rt.Audio.VoiceCount);
        Assert.Equal(0.2f, capture.FirstFrame.left, 5);
        Assert.Equal(0.2f, capture.FirstFrame.right, 5);

        rt.Audio.MasterVolume = 0.25f;
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal(0.05f, capture.FirstFrame.left, 5);
        rt.Audio.MasterVolume = 3f;
        Assert.Equal(1f, rt.Audio.MasterVolume);
        Assert.Equal(2, rt.Audio.PlaysOf(clip));

        rt.RunFrames(9, TestRuntime.Dt); // the clip has run out
        Assert.Equal(0, rt.Audio.VoiceCount);
        Assert.All(capture.Last, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void The_mix_stays_under_minus_one_dbfs_however_many_sounds_meet()
    {
        using var rt = TestRuntime.Create();
        var capture = new AudioCapture();
        rt.Audio.AddOutput(capture);
        var clip = AudioCapture.Constant("loud", 0.9f, 1f);
        var source = rt.CreateNode("s").AddComponent(new AudioSource());
        for (int i = 0; i < 100; i++) source.PlayOneShot(clip);
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.Equal(AudioMixer.MaxVoices, rt.Audio.VoiceCount);
        Assert.All(capture.Blocks.SelectMany(b => b), s => Assert.True(MathF.Abs(s) <= AudioMixer.Ceiling + 1e-6f));
        Assert.InRange(capture.Last[^1], AudioMixer.Ceiling * 0.95f, AudioMixer.Ceiling);
    }

    [Theory]
    [InlineData(0.25f)] // a tone at a quarter of the rate, sampled off its crests: every sample is 3 dB under its peak
    [InlineData(0.23f)]
    [InlineData(0.4f)]
    public void Between_samples_too_the_mix_stays_under_minus_one_dbtp(float cycle)
    {
        using var rt = TestRuntime.Create();
        var capture = new AudioCapture();
        rt.Audio.AddOutput(capture);
        var samples = new float[AudioClip.SampleRate / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.95f * MathF.Sin(2f * MathF.PI * cycle * i + MathF.PI / 4f);
        var clip = new AudioClip("crests", samples);
        var source = rt.CreateNode("s").AddComponent(new AudioSource());
        source.PlayOneShot(clip);
        source.PlayOneShot(clip);
        rt.RunFrames(3, TestRuntime.Dt);
        var left = capture.Blocks.SelectMany(b => b).Where((_, i) => i % 2 == 0).ToArray();
        // A finer, longer interpolation than the limiter's own: 16 points between samples, 32 taps.
        float truePeak = 0f;
        for (int n = 16; n < left.Length - 16; n++)
            for (int p = 0; p < 16; p++)
            {
                float t = p / 16f, v = 0f;
                for (int k = -15; k <= 16; k++)
                {
                    float x = k - t;
                    float sinc = MathF.Abs(x) < 1e-6f ? 1f : MathF.Sin(MathF.PI * x) / (MathF.PI * x);
                    v += left[n + k] * sinc * (0.5f + 0.5f * MathF.Cos(MathF.PI * x / 16.5f));
                }
                truePeak = MathF.Max(truePeak, MathF.Abs(v));
            }
        Assert.True(truePeak <= AudioMixer.Ceiling, $"true peak {20f * MathF.Log10(truePeak):0.00} dBTP");
        Assert.True(truePeak > AudioMixer.Ceiling * 0.9f, "the limiter holds the peak near the ceiling, not far under it");
    }

    /// <summary>
    /// Voice k plays a clip of the constant value k + 1 thousandths, so the first frame of the mix is the sum
    /// over the voices that were kept, and names the one dropped.
    /// </summary>
    [Theory]
    [InlineData(-1, false, 0)]   // all alike: the oldest goes
    [InlineData(7, false, 7)]    // one quieter: it goes, though younger than most
    [InlineData(-1, true, 1)]    // the oldest loops: the oldest one-shot goes instead
    public void Beyond_32_voices_the_quietest_oldest_one_shot_is_dropped(int quieter, bool oldestLoops, int dropped)
    {
        using var rt = TestRuntime.Create();
        var capture = new AudioCapture();
        rt.Audio.AddOutput(capture);
        var node = rt.CreateNode("s");
        const float volume = 0.02f;
        for (int k = 0; k <= AudioMixer.MaxVoices; k++)
        {
            var clip = AudioCapture.Constant($"v{k}", (k + 1) / 1000f, 1f);
            if (k == 0 && oldestLoops)
            {
                node.AddComponent(new AudioSource { Clip = clip, Loop = true, Volume = volume }).Play();
                continue;
            }
            var shot = k == quieter ? volume / 2f : volume;
            rt.Audio.Play(new OneShot(clip, shot, 1f));
        }
        rt.RunFrame(TestRuntime.Dt);

        Assert.Equal(AudioMixer.MaxVoices, rt.Audio.VoiceCount);
        float expected = 0f;
        for (int k = 0; k <= AudioMixer.MaxVoices; k++)
            if (k != dropped) expected += (k + 1) / 1000f * (k == quieter ? volume / 2f : volume);
        Assert.Equal(expected, capture.FirstFrame.left, 6);
    }

    [Fact]
    public void A_one_shot_quieter_than_every_playing_voice_is_the_one_dropped()
    {
        using var rt = TestRuntime.Create();
        var loud = AudioCapture.Constant("loud", 0.01f, 1f);
        var faint = AudioCapture.Constant("faint", 0.01f, 1f);
        for (int k = 0; k < AudioMixer.MaxVoices; k++) rt.Audio.Play(new OneShot(loud, 0.5f, 1f));
        rt.Audio.Play(new OneShot(faint, 0.1f, 1f));
        var capture = new AudioCapture();
        rt.Audio.AddOutput(capture);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal(AudioMixer.MaxVoices * 0.01f * 0.5f, capture.FirstFrame.left, 5);
        Assert.Equal(1, rt.Audio.PlaysOf(faint)); // asked for, though never heard
    }

    /// <summary>The camera at the origin looking along +z, +x to its right.</summary>
    [Theory]
    [InlineData(0f, 10f, 1f, 1f)]         // ahead, within full level: centre
    [InlineData(10f, 10f, 0.6305f, 1f)]     // to the right: the left ear hears less
    [InlineData(-10f, 10f, 1f, 0.6305f)]
    [InlineData(0f, 60f, 0.28f, 0.28f)]   // 20/60 of the level, tapering to nothing at 120 m
    [InlineData(0f, 130f, 0f, 0f)]        // past the silent distance
    public void A_placed_sound_is_panned_and_attenuated_by_where_it_is_from_the_camera(float x, float z, float left, float right)
    {
        using var rt = TestRuntime.Create();
        rt.CreateNode("camera").AddComponent(new Camera());
        var heard = FirstFrameOfAToneAt(rt, x, z);
        Assert.Equal(0.5f * left, heard.left, 2);
        Assert.Equal(0.5f * right, heard.right, 2);
    }

    /// <summary>The first frame heard of a tone of 0.5 played at (x, 0, z), after a frame in which the camera drew (so it listens).</summary>
    private static (float left, float right) FirstFrameOfAToneAt(Runtime rt, float x, float z)
    {
        var capture = new AudioCapture();
        rt.Audio.AddOutput(capture);
        rt.RunFrame(TestRuntime.Dt);
        var node = rt.CreateNode("source");
        node.Position = new Vector3(x, 0f, z);
        node.AddComponent(new AudioSource { Spatial = true }).PlayOneShot(AudioCapture.Constant("tone", 0.5f, 1f));
        rt.RunFrame(TestRuntime.Dt);
        return capture.FirstFrame;
    }

    /// <summary>The camera 60 m behind the ear, looking at it: the view reaches about 61.6 m to either side there.</summary>
    [Theory]
    [InlineData(0f, 0f, true, 1f, 1f)]             // at the ear
    [InlineData(0f, 0f, false, 0.28f, 0.28f)]      // without an ear the camera hears it 60 m away
    [InlineData(40f, 0f, true, 0.309f, 1f)]        // on the screen's right: full level, the left ear hearing less
    [InlineData(0f, 80f, true, 0.744f, 0.744f)]    // past the view's reach: 61.6/80 of the level, tapering
    public void Placed_sounds_are_heard_from_the_listener_at_full_level_as_far_as_the_view_reaches(float x, float z, bool ear, float left, float right)
    {
        using var rt = TestRuntime.Create();
        var camera = rt.CreateNode("camera").AddComponent(new Camera { FieldOfView = 60f, Aspect = 16f / 9f });
        camera.Node.Position = new Vector3(0f, 0f, -60f);
        if (ear) rt.CreateNode("player").AddComponent(new AudioListener());
        var heard = FirstFrameOfAToneAt(rt, x, z);
        Assert.Equal(0.5f * left, heard.left, 2);
        Assert.Equal(0.5f * right, heard.right, 2);
    }

    [Fact]
    public void Without_a_camera_and_for_unplaced_sources_everything_is_centred_and_unattenuated()
    {
        using var rt = TestRuntime.Create();
        var capture = new AudioCapture();
        rt.Audio.AddOutput(capture);
        var node = rt.CreateNode("source");
        node.Position = new Vector3(50f, 0f, 0f);
        node.AddComponent(new AudioSource { Spatial = true }).PlayOneShot(AudioCapture.Constant("tone", 0.5f, 1f));
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal((0.5f, 0.5f), capture.FirstFrame);
    }

    [Fact]
    public void A_started_source_follows_its_node_and_a_destroyed_one_ends_its_loop_but_lets_a_one_off_play_out()
    {
        using var rt = TestRuntime.Create();
        rt.CreateNode("camera").AddComponent(new Camera());
        var capture = new AudioCapture();
        rt.Audio.AddOutput(capture);
        var node = rt.CreateNode("missile");
        node.Position = new Vector3(0f, 0f, 10f);
        var loop = node.AddComponent(new AudioSource { Clip = AudioCapture.Constant("hum", 0.1f, 0.05f), Loop = true, Spatial = true });
        var hit = node.AddComponent(new AudioSource { Clip = AudioCapture.Constant("hit", 0.3f, 0.5f), Spatial = true });
        loop.Play();
        rt.RunFrame(TestRuntime.Dt);
        node.Position = new Vector3(30f, 0f, 10f);
        rt.RunFrame(TestRuntime.Dt);
        var (left, right) = (capture.Last[^2], capture.Last[^1]);
        Assert.True(right > 2f * left, $"moved right: {left} {right}");

        hit.Play();
        rt.Destroy(node);
        rt.RunFrame(TestRuntime.Dt);
        Assert.False(loop.IsPlaying);
        Assert.Equal(1, rt.Audio.VoiceCount); // the hit plays on where its source last was
        rt.RunFrames(5, TestRuntime.Dt);
        Assert.Equal(0, rt.Audio.VoiceCount);
    }

    [Theory]
    [InlineData(1f / 7f, 7, 48000)]
    [InlineData(1f / 60f, 600, 480000)]
    [InlineData(0.1f, 3, 14400)]
    public void Each_frame_mixes_what_its_unscaled_delta_covers_and_the_remainder_carries_over(float dt, int frames, long total)
    {
        using var rt = TestRuntime.Create();
        var capture = new AudioCapture();
        rt.Audio.AddOutput(capture);
        rt.Clock.TimeScale = 0f; // game time stands still; the sound does not
        rt.RunFrames(frames, dt);
        long exact = (long)Math.Floor(frames * (double)dt * AudioClip.SampleRate);
        Assert.Equal(total, exact);
        Assert.Equal(total, capture.Blocks.Sum(b => b.Length / 2L));
        Assert.Equal(total, rt.Audio.FramesMixed);
        int each = (int)(dt * AudioClip.SampleRate);
        Assert.All(capture.Blocks, b => Assert.InRange(b.Length / 2, each, each + 1));
    }
}
