/*
 * Checks the mixed audio output sample by sample, with clips of constant value so that the
 * expected level is a plain product of volumes. The first tests play music through the runtime's
 * frame loop into a capture, which keeps the output blocks; one step of Dt yields a tenth of a
 * second of audio. The others call the synthesizer directly and inspect the rendered loop. Blocks
 * hold two interleaved channels, so Last[^2] is the first channel of the newest sample pair.
 */
using Salvo.Engine.Audio;
using Salvo.Engine.Audio.Synthesis;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Tests;

/// <summary>The music bed through the real frame loop, and music loops rendered round a circle.</summary>
public class MusicBusTests
{
    /// <summary>
    /// Largest absolute sample in the range from (inclusive) to to (exclusive). A negative to means
    /// the end of the block; an empty range gives 0.
    /// </summary>
    private static float Peak(float[] block, int from = 0, int to = -1)
    {
        float peak = 0f;
        for (int i = from; i < (to < 0 ? block.Length : to); i++) peak = MathF.Max(peak, MathF.Abs(block[i]));
        return peak;
    }

    private static void Near(float expected, float actual, float within) =>
        Assert.True(MathF.Abs(expected - actual) <= within, $"expected {expected}, got {actual}");

    /// <summary>
    /// Follows one level through each volume stage. The bed settles at 0.5 * 0.4 = 0.2; halving
    /// both the effects' and the bed's volume gives 0.1 + 0.1. The shot lasts 5 seconds and about
    /// 3.6 pass after it starts, so it stays in every later sum.
    /// </summary>
    [Fact]
    public void The_bed_fades_in_ducks_and_comes_back_keeps_its_own_volume_and_the_master_volume_mutes_it()
    {
        using var rt = TestRuntime.Create();
        var capture = new AudioCapture();
        rt.Audio.AddOutput(capture);
        var bed = AudioCapture.Constant("bed", 0.5f, 1f);
        var shot = AudioCapture.Constant("shot", 0.2f, 5f);
        rt.Audio.Music.Play(bed);
        rt.Audio.Music.Level = 0.4f;
        rt.RunFrame(TestRuntime.Dt);
        Assert.True(capture.Last[^2] > 0f && capture.Last[^2] < 0.5f * 0.4f); // still fading in
        rt.RunFrames(10, TestRuntime.Dt); // past the fade, round the loop
        Assert.Equal(0.2f, capture.Last[^2], 4);

        // The effects' volume leaves the bed alone, the bed's leaves the effects alone.
        rt.CreateNode("s").AddComponent(new AudioSource()).PlayOneShot(shot);
        rt.Audio.EffectsVolume = 0.5f;
        rt.Audio.Music.Volume = 0.5f;
        rt.RunFrames(2, TestRuntime.Dt);
        Assert.Equal(0.2f * 0.5f + 0.2f * 0.5f, capture.Last[^2], 4);

        // Only the bed is ducked: the shot keeps its 0.1 and the bed drops from 0.1 to 0.025,
        // 0.125 in all. The tolerance is wider here because the level glides to its target.
        rt.Audio.Music.Duck(0.25f, 0.5f);
        rt.RunFrames(3, TestRuntime.Dt);
        Near(0.1f + 0.1f * 0.25f, capture.Last[^2], 0.002f);
        rt.RunFrames(30, TestRuntime.Dt); // the duck is over and the bed is back up
        Near(0.2f, capture.Last[^2], 0.002f);

        rt.Audio.MasterVolume = 0f; // the sound switch
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal(0f, Peak(capture.Last));
    }

    /// <summary>
    /// Playing the loop that is already running must not restart it: Position moves on by exactly
    /// one frame's worth of samples. A different loop is blended in over ten frames, and five
    /// frames in, 0.25 from the first and -0.25 from the second add up to zero.
    /// </summary>
    [Fact]
    public void A_new_loop_crossfades_with_the_one_before_and_the_same_loop_goes_on_undisturbed()
    {
        using var rt = TestRuntime.Create();
        var capture = new AudioCapture();
        rt.Audio.AddOutput(capture);
        var first = AudioCapture.Constant("first", 0.5f, 10f);
        rt.Audio.Music.Play(first);
        rt.RunFrames(15, TestRuntime.Dt);
        long at = rt.Audio.Music.Position;
        rt.Audio.Music.Play(first);
        rt.RunFrame(TestRuntime.Dt);
        Assert.Equal(at + AudioClip.SampleRate / 10, rt.Audio.Music.Position);

        rt.Audio.Music.Play(AudioCapture.Constant("second", -0.5f, 10f));
        rt.RunFrames(5, TestRuntime.Dt);
        // Half way through the fade the two cancel; no step anywhere on the way.
        Assert.True(MathF.Abs(capture.Last[^2]) < 0.01f, $"{capture.Last[^2]}");
        // Measures the largest jump between neighbouring samples of one channel over everything
        // captured. Carrying last from block to block includes the block boundaries, and NaN marks
        // that the very first sample has no neighbour. A hard cut from 0.5 to -0.5 would show up
        // as a step of 1.
        float largestStep = 0f;
        float last = float.NaN;
        rt.RunFrames(10, TestRuntime.Dt);
        foreach (var block in capture.Blocks)
            for (int i = 0; i < block.Length; i += 2)
            {
                if (!float.IsNaN(last)) largestStep = MathF.Max(largestStep, MathF.Abs(block[i] - last));
                last = block[i];
            }
        Assert.True(largestStep < 1e-3f, $"a step of {largestStep}");
        Assert.Equal(-0.5f, capture.Last[^2], 4);
    }

    [Fact]
    public void A_loop_is_rendered_round_a_circle_what_rings_past_the_end_sounds_at_the_start_and_the_seam_has_no_step()
    {
        // The loop lasts 1 second. The second note starts at 0.8 and is held for 0.3, so it passes
        // the end even before its release, and that part must be added to the beginning of the
        // clip.
        var notes = new List<SynthNote>
        {
            new() { Wave = Waveform.Triangle, Start = 0f, Length = 0.4f, Frequency = 220f, Release = 0.3f },
            // Starts near the end and rings on over the loop point.
            new() { Wave = Waveform.Saw, Start = 0.8f, Length = 0.3f, Frequency = 330f, Release = 0.3f, Filter = FilterKind.LowPass, Cutoff = 1500f },
        };
        var loop = new MusicLoop("test", notes, 1f);
        var clip = Synthesizer.RenderLoop(loop);
        Assert.Equal(AudioClip.SampleRate, clip.SampleCount);
        var s = clip.Samples.ToArray();
        // The rendered loop is scaled to a peak of 1 dB below full scale, 10^(-1/20), about 0.891.
        Assert.Equal(MathF.Pow(10f, -1f / 20f), Peak(s), 4);
        // The tail of the second note is there at the start, over the first note alone.
        var tail = Synthesizer.RenderLoop(loop with { Notes = [notes[1]] }).Samples.ToArray();
        Assert.True(Peak(tail, 0, 4800) > 0.3f, "nothing of the note that rings past the end at the start");
        // The clip plays round and round, so its last sample is followed by its first. That step
        // may be no larger than the largest one inside the loop, otherwise the seam would click.
        float largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largest, $"the seam steps {MathF.Abs(s[0] - s[^1])}, the loop at most {largest}");
        Assert.Equal(s, Synthesizer.RenderLoop(loop).Samples.ToArray()); // deterministic
    }

    /// <summary>
    /// The first assertion takes the length from the data. The second is the same in both cases: a
    /// note starting at 2 seconds lies outside a 1 second loop.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(700f)]
    public void A_loop_of_no_length_or_too_long_or_with_a_note_outside_it_is_refused(float length)
    {
        var note = new SynthNote { Start = 0f };
        Assert.Throws<ArgumentException>(() => Synthesizer.RenderLoop(new MusicLoop("bad", [note], length)));
        Assert.Throws<ArgumentException>(() => Synthesizer.RenderLoop(new MusicLoop("bad", [note with { Start = 2f }], 1f)));
    }
}
