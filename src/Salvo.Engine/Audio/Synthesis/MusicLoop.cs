namespace Salvo.Engine.Audio.Synthesis;

/// <summary>
/// A piece of music as data: notes placed anywhere in a loop of <see cref="Length"/> seconds (longer than one
/// recipe may be), rendered by <see cref="Synthesizer.RenderLoop"/>. A note that rings past the end goes on at
/// the start, so the loop repeats without a seam.
/// </summary>
public sealed record MusicLoop(string Name, IReadOnlyList<SynthNote> Notes, float Length)
{
    public uint Seed { get; init; } = 1;

    /// <summary>The peak of the rendered loop in dB below full scale; never above -1.</summary>
    public float PeakDecibels { get; init; } = -1f;
}
