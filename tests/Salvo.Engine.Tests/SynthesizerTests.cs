/*
 * Renders small synthesizer recipes and checks the samples by measurement rather than against
 * stored audio. One-shot sounds must hit their peak level, start and end in silence and come out
 * identical on a second rendering; loops must join end to start without a jump; impossible notes
 * must be refused with a message that locates them. Rendering is a plain call from recipe to clip,
 * so no runtime or frame is needed.
 */
using Salvo.Engine;
using Salvo.Engine.Audio.Synthesis;

namespace Salvo.Engine.Tests;

public class SynthesizerTests
{
    /// <summary>
    /// Decibels to amplitude is 10^(dB/20), so -1 dB gives about 0.891.
    /// </summary>
    private static readonly float PeakLimit = MathF.Pow(10f, -1f / 20f);

    /// <summary>
    /// Covers sweeps, filters, overlapping notes, a gain of 3 and an attack of zero, which must
    /// still start silent. Noise may have a frequency of 0, whereas the refusal test below expects
    /// 0 to be rejected for a note of the default wave.
    /// </summary>
    public static TheoryData<SynthRecipe> Recipes => new()
    {
        new SynthRecipe("sine", [new SynthNote { Frequency = 440f, Length = 0.2f, Attack = 0f }]),
        new SynthRecipe("square sweep", [new SynthNote { Wave = Waveform.Square, Frequency = 200f, EndFrequency = 800f, Gain = 3f }]),
        new SynthRecipe("saw through a ringing low-pass", [new SynthNote { Wave = Waveform.Saw, Frequency = 110f, Filter = FilterKind.LowPass, Cutoff = 3000f, CutoffEnd = 200f, Resonance = 0.9f }]),
        new SynthRecipe("noise burst", [new SynthNote { Wave = Waveform.Noise, Frequency = 0f, Length = 0.02f, Release = 0.01f, Filter = FilterKind.HighPass, Cutoff = 4000f }]),
        new SynthRecipe("three notes, a wobble, quieter", [
            new SynthNote { Wave = Waveform.Triangle, Frequency = 523f },
            new SynthNote { Start = 0.1f, Frequency = 659f, VibratoRate = 8f, VibratoDepth = 1f },
            new SynthNote { Start = 0.2f, Wave = Waveform.Noise, Frequency = 3000f, Filter = FilterKind.BandPass },
        ]) { PeakDecibels = -6f },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void A_rendered_sound_peaks_at_most_at_minus_one_dbfs_starts_and_ends_silent_and_renders_the_same_every_time(SynthRecipe recipe)
    {
        var clip = Synthesizer.Render(recipe);
        var samples = clip.Samples;
        float peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        // A recipe may ask for less than -1 dB but not for more: -6 gives a target of about 0.501.
        // The peak must land on the target, not merely below it, whatever the notes' gains are.
        float target = MathF.Pow(10f, MathF.Min(recipe.PeakDecibels, -1f) / 20f);
        Assert.Equal(target, peak, 4);
        Assert.True(peak <= PeakLimit);
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);
        // The first and last milliseconds rise from and fall to silence: no step at either end.
        Assert.True(MathF.Abs(samples[10]) < 0.05f * peak && MathF.Abs(samples[^11]) < 0.05f * peak);
        Assert.Equal(recipe.Name, clip.Name);
        Assert.True(clip.Length >= recipe.Notes.Max(n => n.End));
        // Includes the noise recipes, so the noise must be repeatable from one rendering to the
        // next.
        Assert.True(samples.SequenceEqual(Synthesizer.Render(recipe).Samples));
    }

    [Fact]
    public void A_loop_runs_from_its_end_into_its_start_without_a_step()
    {
        var recipe = new SynthRecipe("hum", [
            new SynthNote { Wave = Waveform.Noise, Frequency = 0f, Length = 1f, Attack = 0.2f, Release = 0.2f, Filter = FilterKind.LowPass, Cutoff = 600f },
            new SynthNote { Wave = Waveform.Sine, Frequency = 120f, Length = 1f, Attack = 0.2f, Release = 0.2f, Gain = 0.2f },
        ])
        { Loop = true };
        var samples = Synthesizer.Render(recipe).Samples;
        // The largest change between neighbouring samples is the yardstick for the seam: the jump
        // from last sample to first may be at most one and a half times what the sound does
        // anyway.
        float largestStep = 0f;
        for (int i = 1; i < samples.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(samples[i] - samples[i - 1]));
        Assert.InRange(MathF.Abs(samples[0] - samples[^1]), 0f, largestStep * 1.5f);
        // Without this, a clip that faded to zero at both ends would pass the seam check while
        // leaving a gap in every round.
        Assert.True(MathF.Abs(samples[0]) > 0f, "a loop starts in its sound, not from silence");
    }

    /// <summary>
    /// Each row breaks one number: start, frequency, then length twice. NaN needs a row of its own
    /// because every ordered comparison with it is false, so a plain test for a negative length
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f, 440f, 0.1f)]
    [InlineData(0f, 0f, 0.1f)]
    [InlineData(0f, 440f, float.NaN)]
    [InlineData(0f, 440f, -0.2f)]
    public void A_note_with_an_impossible_number_is_refused_with_the_recipe_and_note_named(float start, float frequency, float length)
    {
        // The first note is valid and the bad one second, so "note 1" in the message shows that
        // notes are counted from zero.
        var recipe = new SynthRecipe("bad", [new SynthNote(), new SynthNote { Start = start, Frequency = frequency, Length = length }]);
        var e = Assert.Throws<ArgumentException>(() => Synthesizer.Render(recipe));
        Assert.Contains("note 1 of the recipe 'bad'", e.Message);
    }
}
