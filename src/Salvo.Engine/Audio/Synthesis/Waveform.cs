namespace Salvo.Engine.Audio.Synthesis;

/// <summary>The shape of a synthesised note's oscillator.</summary>
public enum Waveform : byte
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>White noise; with a frequency above 0, noise held for one period at a time (coarser, pitched).</summary>
    Noise,
}
