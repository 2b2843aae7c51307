namespace Salvo.Engine.Audio.Synthesis;

/// <summary>
/// A sound described as data, rendered by <see cref="Synthesizer"/>: notes summed, then normalised to a peak
/// of <see cref="PeakDecibels"/>, or to a <see cref="Loudness"/> under that peak. A one-shot fades in from and out to silence; a loop is folded so that its
/// end runs into its start without a seam.
/// </summary>
public sealed record SynthRecipe(string Name, IReadOnlyList<SynthNote> Notes)
{
    /// <summary>Seeds the noise, so a recipe always renders the same samples.</summary>
    public uint Seed { get; init; } = 1;

    public bool Loop { get; init; }

    /// <summary>The peak of the rendered sound in dB below full scale; never above -1.</summary>
    public float PeakDecibels { get; init; } = -1f;

    /// <summary>
    /// When set, the sound is levelled to this loudness while it sounds (LUFS, <see cref="Engine.Loudness.OfSound"/>)
    /// instead of to its peak; the peak still stays under <see cref="PeakDecibels"/>, which makes a sharp click quieter.
    /// </summary>
    public float? Loudness { get; init; }
}
