namespace Salvo.Engine.Audio.Synthesis;

/// <summary>
/// One note of a synthesised sound: an oscillator, a pitch that may sweep and wobble, an envelope and a
/// filter, placed at <see cref="Start"/> seconds into the sound. Times are seconds, frequencies hertz.
/// </summary>
public sealed record SynthNote
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    public float Start { get; init; }

    /// <summary>Seconds from the note's start to its release: attack, decay and the held level.</summary>
    public float Length { get; init; } = 0.1f;

    public float Frequency { get; init; } = 440f;

    /// <summary>The frequency at the end of the release, reached along an exponential sweep; 0 holds <see cref="Frequency"/>.</summary>
    public float EndFrequency { get; init; }

    public float Gain { get; init; } = 1f;

    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.05f;

    /// <summary>The level held after the decay, 0 to 1 of the peak.</summary>
    public float Sustain { get; init; } = 1f;
    public float Release { get; init; } = 0.05f;

    /// <summary>A periodic pitch wobble: its rate in hertz and its depth in semitones either way.</summary>
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }

    public FilterKind Filter { get; init; }
    public float Cutoff { get; init; } = 2000f;

    /// <summary>The cutoff at the end of the release, along an exponential sweep; 0 holds <see cref="Cutoff"/>.</summary>
    public float CutoffEnd { get; init; }

    /// <summary>0 (smooth) to 0.95 (ringing at the cutoff).</summary>
    public float Resonance { get; init; }

    /// <summary>Seconds from the start of the sound to the note's silence.</summary>
    public float End => Start + Length + Release;
}
