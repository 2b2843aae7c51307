using Salvo.Engine;
using Salvo.Engine.Audio.Synthesis;

namespace KESTREL;

/// <summary>
/// The music beds, one per theme, composed as data: sixteen bars of pads, bass, an arpeggio, a sparse tune and soft
/// drums over a chord progression, each bar's figure drawn from a seeded sequence so that no bar repeats the one
/// before. Every loop runs well over 30 s before it repeats, and its last notes ring on into its first.
/// </summary>
public static class MusicRecipes
{
    public const int BARS = 16;

    public static IEnumerable<MusicLoop> All()
    {
        yield return Meadow();
        yield return Dusk();
        yield return Night();
        yield return Frost();
        yield return Ember();
    }

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    private static readonly int[] Lydian = [0, 2, 4, 6, 7, 9, 11];

    /// <summary>How one theme's bed is played: key, tempo, the chord of each bar (scale degrees) and the voices' colours.</summary>
    private sealed record Style(string Name, int Root, int[] Scale, float Tempo, int[] Chords, uint Seed)
    {
        public Waveform PadWave { get; init; } = Waveform.Saw;
        public float PadCutoff { get; init; } = 900f;
        public Waveform BassWave { get; init; } = Waveform.Triangle;
        public Waveform ArpWave { get; init; } = Waveform.Square;
        public float ArpCutoff { get; init; } = 1800f;

        /// <summary>Arpeggio notes per beat: 2 (eighths) or 4 (sixteenths); 0 for none.</summary>
        public int ArpRate { get; init; } = 2;
        public bool Snare { get; init; } = true;
        public int KicksPerBar { get; init; } = 2;
        public int HatsPerBeat { get; init; } = 2;
        public float LeadOctave { get; init; } = 1;
    }

    /// <summary>Bright and bouncy, C major.</summary>
    public static MusicLoop Meadow() => Compose(new Style("music_meadow", 60, Major, 104f, [0, 4, 5, 3, 0, 4, 3, 4, 5, 3, 0, 4, 5, 3, 1, 4], 101));

    /// <summary>Warm and rolling, D dorian.</summary>
    public static MusicLoop Dusk() => Compose(new Style("music_dusk", 62, Dorian, 92f, [0, 3, 0, 6, 0, 3, 4, 6, 2, 3, 0, 6, 5, 3, 4, 4], 202)
    {
        PadWave = Waveform.Triangle, PadCutoff = 1400f, ArpWave = Waveform.Triangle, ArpCutoff = 2400f, KicksPerBar = 2,
    });

    /// <summary>Hushed, A minor: no snare, a slow arpeggio, the kick on the downbeat only.</summary>
    public static MusicLoop Night() => Compose(new Style("music_night", 57, Minor, 84f, [0, 5, 2, 6, 0, 5, 3, 4, 5, 2, 6, 0, 3, 5, 4, 4], 303)
    {
        PadCutoff = 650f, ArpWave = Waveform.Sine, ArpCutoff = 3000f, Snare = false, KicksPerBar = 1, HatsPerBeat = 1,
    });

    /// <summary>Airy bells, E lydian, high and light.</summary>
    public static MusicLoop Frost() => Compose(new Style("music_frost", 64, Lydian, 96f, [0, 1, 0, 4, 5, 1, 3, 4, 0, 1, 5, 4, 3, 1, 4, 4], 404)
    {
        PadWave = Waveform.Triangle, PadCutoff = 2200f, BassWave = Waveform.Sine, ArpWave = Waveform.Sine, ArpCutoff = 4000f, ArpRate = 2, KicksPerBar = 1,
        LeadOctave = 2,
    });

    /// <summary>Driving, E minor: sixteenth arpeggio, a saw bass, four on the floor.</summary>
    public static MusicLoop Ember() => Compose(new Style("music_ember", 52, Minor, 116f, [0, 5, 3, 6, 0, 5, 6, 4, 0, 2, 5, 6, 3, 4, 0, 6], 505)
    {
        BassWave = Waveform.Saw, PadCutoff = 750f, ArpRate = 4, ArpCutoff = 1500f, KicksPerBar = 4,
    });

    private static float Hz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>The note of scale degree <paramref name="degree"/> (any integer) above the root, in MIDI numbers.</summary>
    private static int Pitch(Style style, int degree)
    {
        int n = style.Scale.Length;
        int octave = (int)Math.Floor(degree / (double)n);
        return style.Root + 12 * octave + style.Scale[degree - octave * n];
    }

    private static MusicLoop Compose(Style style)
    {
        float beat = 60f / style.Tempo, bar = 4f * beat;
        var notes = new List<SynthNote>();
        uint state = style.Seed * 2654435761u | 1u;
        int Draw(int n)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (int)(state % (uint)n);
        }
        for (int b = 0; b < BARS; b++)
        {
            float t0 = b * bar;
            int chord = style.Chords[b];
            bool second = b >= BARS / 2;
            // Pad: the triad, held over the bar and into the next.
            for (int k = 0; k < 3; k++)
                notes.Add(new SynthNote
                {
                    Wave = style.PadWave, Start = t0, Length = bar * 0.9f, Frequency = Hz(Pitch(style, chord + 2 * k)), Gain = 0.16f,
                    Attack = 0.35f, Decay = 0.4f, Sustain = 0.8f, Release = 0.7f, VibratoRate = 4.5f + k, VibratoDepth = 0.05f,
                    Filter = FilterKind.LowPass, Cutoff = style.PadCutoff,
                });
            // Bass: the root on every beat, the fifth on the last in the second half.
            for (int q = 0; q < 4; q++)
            {
                int degree = chord - 7 + (second && q == 3 ? 4 : 0);
                notes.Add(new SynthNote
                {
                    Wave = style.BassWave, Start = t0 + q * beat, Length = beat * 0.55f, Frequency = Hz(Pitch(style, degree) - 12), Gain = 0.42f,
                    Attack = 0.006f, Decay = 0.12f, Sustain = 0.6f, Release = 0.12f, Filter = FilterKind.LowPass, Cutoff = 700f,
                });
            }
            // Arpeggio: chord tones in a figure drawn for this bar.
            if (style.ArpRate > 0)
            {
                int steps = 4 * style.ArpRate;
                float step = beat / style.ArpRate;
                int figure = Draw(4);
                for (int i = 0; i < steps; i++)
                {
                    int tone = figure switch
                    {
                        0 => i % 4,
                        1 => 3 - i % 4,
                        2 => i % 2 == 0 ? 0 : 1 + i / 2 % 3,
                        _ => new[] { 0, 2, 1, 3 }[i % 4],
                    };
                    if (Draw(7) == 0) continue; // a rest now and then
                    notes.Add(new SynthNote
                    {
                        Wave = style.ArpWave, Start = t0 + i * step, Length = step * 0.5f, Frequency = Hz(Pitch(style, chord + 7 + 2 * tone)),
                        Gain = i % style.ArpRate == 0 ? 0.13f : 0.09f, Attack = 0.004f, Decay = step * 0.6f, Sustain = 0.3f, Release = step,
                        Filter = FilterKind.LowPass, Cutoff = style.ArpCutoff,
                    });
                }
            }
            // Tune: in the second half, a few held notes near the chord, a step or two apart.
            if (second)
            {
                int at = 0;
                while (at < 8)
                {
                    int length = 1 + Draw(3);
                    if (Draw(3) != 0)
                        notes.Add(new SynthNote
                        {
                            Wave = Waveform.Sine, Start = t0 + at * beat / 2f, Length = length * beat / 2f * 0.9f,
                            Frequency = Hz(Pitch(style, chord + 7 * (int)style.LeadOctave + 2 * Draw(3))), Gain = 0.22f,
                            Attack = 0.03f, Decay = 0.2f, Sustain = 0.7f, Release = 0.35f, VibratoRate = 5.5f, VibratoDepth = 0.12f,
                        });
                    at += length;
                }
            }
            // Drums: a soft kick, a brushed snare and closed hats.
            for (int k = 0; k < style.KicksPerBar; k++)
                notes.Add(new SynthNote
                {
                    Start = t0 + k * bar / style.KicksPerBar, Length = 0.05f, Frequency = 120f, EndFrequency = 42f, Gain = 0.55f,
                    Attack = 0.002f, Decay = 0.08f, Sustain = 0.3f, Release = 0.12f,
                });
            if (style.Snare)
                for (int k = 1; k < 4; k += 2)
                    notes.Add(new SynthNote
                    {
                        Wave = Waveform.Noise, Frequency = 0f, Start = t0 + k * beat, Length = 0.03f, Gain = 0.16f, Attack = 0.002f, Decay = 0.06f,
                        Sustain = 0.2f, Release = 0.12f, Filter = FilterKind.BandPass, Cutoff = 1800f, Resonance = 0.3f,
                    });
            int hats = 4 * style.HatsPerBeat;
            for (int k = 0; k < hats; k++)
                notes.Add(new SynthNote
                {
                    Wave = Waveform.Noise, Frequency = 0f, Start = t0 + k * bar / hats, Length = 0.01f, Gain = k % 2 == 0 ? 0.07f : 0.045f,
                    Attack = 0.001f, Decay = 0.02f, Sustain = 0.1f, Release = 0.03f, Filter = FilterKind.HighPass, Cutoff = 7000f,
                });
        }
        return new MusicLoop(style.Name, notes, BARS * bar) { Seed = style.Seed, PeakDecibels = -1f };
    }
}
