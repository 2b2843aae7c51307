/*
 * Boots the game from the content folder with a capturing audio output and measures the loudness
 * and position of the music. The constructor adds the output, silences the effects and removes the
 * boot delay before booting, then runs three frames so that a level is open when a test begins.
 * Capture gathers the left channel as frames run, and Rms turns its tail into decibels, which the
 * tests compare before, during and after an event. The last test needs no playback: it checks the
 * samples of the shipped loops directly.
 */
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Audio.Synthesis;
using Salvo.Engine.Devices;
using Salvo.Game.Tests.flow;

namespace Salvo.Game.Tests.services;

/// <summary>The music bed of a booted game with an output: the theme's loop from stand-by, ducked under the result, muted by the switch.</summary>
public class MusicTests : GameTestBase
{
    private readonly Capture capture = new();
    private readonly GameSettings settings;

    /// <summary>Keeps the last second of the mix.</summary>
    private sealed class Capture : IAudioOutput
    {
        public readonly List<float> Left = new();

        public void Write(ReadOnlySpan<float> stereo)
        {
            // Samples are interleaved left and right, so a step of two keeps the left channel
            // alone.
            for (int i = 0; i < stereo.Length; i += 2) Left.Add(stereo[i]);
            // Trimming waits until more than four seconds have gathered and then cuts back to one,
            // so the list isn't shifted on each write. Measurements must therefore ask for no more
            // than one second.
            if (Left.Count > 4 * AudioClip.SampleRate) Left.RemoveRange(0, Left.Count - AudioClip.SampleRate);
        }

        /// <summary>Level of the last <paramref name="seconds"/> in dB below full scale.</summary>
        public double Rms(float seconds)
        {
            int n = Math.Min(Left.Count, (int)(seconds * AudioClip.SampleRate));
            double sum = 0;
            for (int i = Left.Count - n; i < Left.Count; i++) sum += Left[i] * (double)Left[i];
            // The tiny addend keeps the logarithm finite: pure silence gives 10 * log10(1e-20) =
            // -200 dB, the value the mute check expects. At least one sample must have been
            // captured, since n = 0 gives NaN.
            return 10 * Math.Log10(sum / n + 1e-20);
        }
    }

    public MusicTests()
    {
        Rt.Audio.AddOutput(capture);
        // The bed alone: the effects (the fanfares among them) are silent.
        Rt.Preferences.SetInt(CommonTypes.EFFECTS_VOLUME_KEY, 0);
        settings = GameBoot.LoadContent(LevelSceneTestBase.ContentFolder);
        settings.BootstrapDelay = 0f;
        using var _ = Rt.Enter();
        GameBoot.Boot(Rt, settings);
        Frames(3);
    }

    /// <summary>
    /// Needs an open level whose theme has music, so it is read only after the boot in the
    /// constructor.
    /// </summary>
    private MusicLoop Theme => LevelService.GetCurrentLevel()!.Theme.Music!;

    [Fact]
    public void The_level_plays_its_themes_loop_which_ducks_under_the_result_and_the_switch_mutes()
    {
        using var _ = Rt.Enter();
        Frames(90);
        Assert.Same(MusicLibrary.Get(Theme), Rt.Audio.Music.Clip);
        double before = capture.Rms(0.5f);
        Assert.True(before > -40, $"the bed plays at {before:F1} dB");

        GameManager.Instance.StartGame();
        // Each rival is hit until it dies, however many hits that takes, which brings on the
        // result that ducks the music.
        foreach (var ai in GameManager.Instance.GetAllAIOnWorld())
            while (!ai.IsDeath()) ai.Damage(1);
        Frames(30);
        double ducked = capture.Rms(0.4f);
        // A drop of 6 dB is about half the amplitude. With the effects at zero, the drop can only
        // come from the bed itself.
        Assert.True(ducked < before - 6, $"{ducked:F1} dB under the fanfare, {before:F1} dB before");
        Frames(240);
        // The half second measured lies at the end of the 240 frames, so the return to full level
        // is over by then.
        Assert.True(capture.Rms(0.5f) > before - 2, "the bed came back up");

        SoundManager.Instance.ChangeState(false);
        Frames(10);
        Assert.Equal(-200, capture.Rms(0.1f), 0);
    }

    [Fact]
    public void A_level_played_again_goes_on_with_the_same_loop()
    {
        using var _ = Rt.Enter();
        Frames(90);
        long at = Rt.Audio.Music.Position;
        var clip = Rt.Audio.Music.Clip;
        LevelService.RetryLevel(0);
        Frames(60);
        Assert.Same(clip, Rt.Audio.Music.Clip);
        // A frame plays 800 samples, so 60 frames move the position by 48,000; the modulo covers a
        // loop that wraps meanwhile. A restart at zero or a pause during the retry would miss this
        // exact position.
        Assert.Equal((at + 60 * 800) % clip!.SampleCount, Rt.Audio.Music.Position);
    }

    [Fact]
    public void The_shipped_themes_have_at_least_three_different_loops_each_over_30_s_and_seamless()
    {
        var used = ContentLoader.Load(FixtureContent.ShippedFolder, StandardRegistry.Create(), SceneAuthoring.LevelScenes)
            .Levels.Select(l => l.Theme.Music).OfType<MusicLoop>().Distinct().ToArray();
        Assert.True(used.Length >= 3, $"{used.Length} loops");
        foreach (var loop in used)
        {
            var s = MusicLibrary.Get(loop).Samples;
            Assert.True(s.Length >= 30 * AudioClip.SampleRate, $"{loop.Name} repeats after {s.Length / (float)AudioClip.SampleRate:F1} s");
            float largest = 0f;
            for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
            // The step from the last sample back to the first is what is heard at the loop point.
            // It passes if it is no larger than the largest step between neighbours inside the
            // loop, so it cannot stand out as a click.
            float seam = MathF.Abs(s[0] - s[^1]);
            Assert.True(seam <= largest, $"{loop.Name}: the loop point steps {seam}, the loop at most {largest}");
        }
        // Different music, not one loop under several names.
        Assert.Equal(used.Length, used.Select(l => MusicLibrary.Get(l).SampleCount).Distinct().Count());
    }
}
