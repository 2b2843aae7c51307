namespace Salvo.Engine.Audio.Synthesis;

public static partial class Synthesizer
{
    /// <summary>The longest music loop rendered, in seconds.</summary>
    public const float MaxLoopLength = 600f;

    /// <summary>
    /// Renders a music loop: its notes summed on a circle of <see cref="MusicLoop.Length"/> seconds (what rings past
    /// the end is added at the start), then normalised once to its peak. Pure and deterministic.
    /// </summary>
    public static AudioClip RenderLoop(MusicLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (loop.Notes.Count == 0) throw new ArgumentException($"the music loop '{loop.Name}' has no notes", nameof(loop));
        if (!(loop.Length > 0f) || loop.Length > MaxLoopLength)
            throw new ArgumentException($"the music loop '{loop.Name}' is {loop.Length} s long, not above 0 to {MaxLoopLength} s", nameof(loop));
        int length = (int)MathF.Round(loop.Length * AudioClip.SampleRate);
        float end = 0f;
        // Each note is checked as a recipe's note would be, wherever it starts in the loop.
        var recipe = new SynthRecipe(loop.Name, loop.Notes);
        for (int i = 0; i < loop.Notes.Count; i++)
        {
            var note = loop.Notes[i];
            if (!float.IsFinite(note.Start) || note.Start < 0f || note.Start >= loop.Length)
                throw new ArgumentException($"note {i} of the music loop '{loop.Name}' starts outside the loop", nameof(loop));
            Check(recipe, i, note with { Start = 0f });
            end = MathF.Max(end, note.End);
        }
        var buffer = new float[Math.Max(length, (int)MathF.Ceiling(end * AudioClip.SampleRate) + 1)];
        for (int i = 0; i < loop.Notes.Count; i++) AddNote(buffer, loop.Notes[i], NoiseSeed(loop.Seed, i));
        var samples = new float[length];
        for (int i = 0; i < buffer.Length; i++) samples[i % length] += buffer[i];
        // A loop is levelled by its peak: the bed's level under the effects is set where it is played.
        Normalise(samples, MathF.Pow(10f, MathF.Min(loop.PeakDecibels, MaxPeakDecibels) / 20f), loudness: null);
        return new AudioClip(loop.Name, samples);
    }
}
