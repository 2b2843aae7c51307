using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Audio.Synthesis;

namespace KESTREL;

/// <summary>
/// The game's sounds as synthesiser recipes, by the names the sound table in the content uses. Every key has
/// a few variations, alike but not the same, so that a sound heard many times in a row does not drone. Each
/// one-shot is levelled to <see cref="ClipLoudness"/> (a click's sharp peak holds it under), so the table's
/// volumes alone set how loud the keys are against each other.
/// </summary>
public static class SoundRecipes
{
    /// <summary>The loudness every one-shot is levelled to, in LUFS while it sounds.</summary>
    public const float ClipLoudness = -14f;

    /// <summary>The flying missile's hum, a loop.</summary>
    public const string MISSILE_FLIGHT = "missile_flight";

    public static IEnumerable<SynthRecipe> All()
    {
        for (int v = 0; v < 3; v++)
        {
            foreach (var recipe in new[] { Click(v), Whoosh(v), Pop(v), Thud(v), Knock(v), Chime(v), Crack(v), Wobble(v), Spring(v), Fanfare(v), Fall(v) })
                yield return recipe with { Loudness = ClipLoudness };
        }
        yield return MissileFlight();
    }

    private static string Name(string kind, int variation) => $"{kind}_{variation + 1}";

    /// <summary>A short bright tick over a faint noise transient.</summary>
    private static SynthRecipe Click(int v) => new(Name("click", v), [
        new SynthNote { Frequency = 1900f + 160f * v, EndFrequency = 1500f + 160f * v, Length = 0.012f, Attack = 0.0005f, Decay = 0.011f, Sustain = 0f, Release = 0.012f },
        new SynthNote { Wave = Waveform.Noise, Frequency = 0f, Length = 0.003f, Attack = 0.0003f, Decay = 0.003f, Sustain = 0f, Release = 0.006f, Gain = 0.45f,
            Filter = FilterKind.HighPass, Cutoff = 3500f },
    ])
    { Seed = (uint)(11 + v) };

    /// <summary>Air rushing past: noise through a band that sweeps up, with a soft push at the start.</summary>
    private static SynthRecipe Whoosh(int v) => new(Name("whoosh", v), [
        new SynthNote { Wave = Waveform.Noise, Frequency = 0f, Length = 0.10f + 0.02f * v, Attack = 0.05f, Decay = 0.05f, Sustain = 0.7f, Release = 0.11f,
            Filter = FilterKind.BandPass, Cutoff = 450f, CutoffEnd = 2300f + 350f * v, Resonance = 0.45f },
        new SynthNote { Frequency = 190f, EndFrequency = 95f, Length = 0.02f, Attack = 0.003f, Decay = 0.02f, Sustain = 0.2f, Release = 0.05f, Gain = 0.35f },
    ])
    { Seed = (uint)(21 + v) };

    /// <summary>A round bubble pop: a sine that leaps upward and dies away at once.</summary>
    private static SynthRecipe Pop(int v) => new(Name("pop", v), [
        new SynthNote { Frequency = 380f + 55f * v, EndFrequency = 1100f + 90f * v, Length = 0.035f, Attack = 0.002f, Decay = 0.03f, Sustain = 0.25f, Release = 0.045f },
        new SynthNote { Wave = Waveform.Noise, Frequency = 0f, Length = 0.004f, Attack = 0.0005f, Decay = 0.004f, Sustain = 0f, Release = 0.008f, Gain = 0.25f,
            Filter = FilterKind.LowPass, Cutoff = 2500f },
    ])
    { Seed = (uint)(31 + v) };

    /// <summary>A body blow: a low sine falling in pitch under a burst of dull noise, with a slap of 1 to 4 kHz that small speakers carry.</summary>
    private static SynthRecipe Thud(int v) => new(Name("thud", v), [
        new SynthNote { Wave = Waveform.Noise, Frequency = 0f, Length = 0.018f, Attack = 0.0005f, Decay = 0.018f, Sustain = 0.2f, Release = 0.06f, Gain = 1.3f,
            Filter = FilterKind.BandPass, Cutoff = 2300f + 250f * v, CutoffEnd = 1300f, Resonance = 0.35f },
        new SynthNote { Wave = Waveform.Triangle, Frequency = 1500f - 110f * v, EndFrequency = 900f, Length = 0.025f, Attack = 0.001f, Decay = 0.025f, Sustain = 0.15f, Release = 0.05f, Gain = 0.45f },
        new SynthNote { Frequency = 135f - 12f * v, EndFrequency = 42f, Length = 0.07f, Attack = 0.002f, Decay = 0.07f, Sustain = 0.35f, Release = 0.16f },
        new SynthNote { Wave = Waveform.Triangle, Frequency = 95f - 8f * v, EndFrequency = 50f, Length = 0.05f, Attack = 0.002f, Decay = 0.05f, Sustain = 0.3f, Release = 0.1f, Gain = 0.35f },
        new SynthNote { Wave = Waveform.Noise, Frequency = 0f, Length = 0.025f, Attack = 0.001f, Decay = 0.025f, Sustain = 0.2f, Release = 0.06f, Gain = 0.7f,
            Filter = FilterKind.LowPass, Cutoff = 520f - 60f * v, CutoffEnd = 180f },
    ])
    { Seed = (uint)(41 + v) };

    /// <summary>A hard, hollow knock: a short mid tone with a woody overtone and a sharp noise edge.</summary>
    private static SynthRecipe Knock(int v) => new(Name("knock", v), [
        new SynthNote { Frequency = 540f + 60f * v, EndFrequency = 320f + 40f * v, Length = 0.025f, Attack = 0.001f, Decay = 0.025f, Sustain = 0.2f, Release = 0.08f },
        new SynthNote { Wave = Waveform.Triangle, Frequency = 1250f + 110f * v, EndFrequency = 980f, Length = 0.015f, Attack = 0.001f, Decay = 0.015f, Sustain = 0.15f, Release = 0.04f, Gain = 0.3f },
        new SynthNote { Wave = Waveform.Noise, Frequency = 0f, Length = 0.008f, Attack = 0.0005f, Decay = 0.008f, Sustain = 0.1f, Release = 0.03f, Gain = 0.6f,
            Filter = FilterKind.BandPass, Cutoff = 1900f + 200f * v, Resonance = 0.6f },
    ])
    { Seed = (uint)(51 + v) };

    /// <summary>A rising major arpeggio of bell tones, each with a faint inharmonic partial.</summary>
    private static SynthRecipe Chime(int v)
    {
        float root = 1046.5f * MathF.Pow(2f, 2f * v / 12f);
        var notes = new List<SynthNote>();
        float[] steps = [0f, 4f, 7f, 12f];
        for (int i = 0; i < steps.Length; i++)
        {
            float f = root * MathF.Pow(2f, steps[i] / 12f);
            float start = 0.065f * i;
            float tail = i == steps.Length - 1 ? 0.45f : 0.25f;
            notes.Add(new SynthNote { Start = start, Frequency = f, Length = 0.04f, Attack = 0.003f, Decay = 0.06f, Sustain = 0.45f, Release = tail, Gain = 0.8f });
            notes.Add(new SynthNote { Start = start, Frequency = f * 2.76f, Length = 0.02f, Attack = 0.002f, Decay = 0.04f, Sustain = 0.2f, Release = tail * 0.5f, Gain = 0.18f });
        }
        return new SynthRecipe(Name("chime", v), notes);
    }

    /// <summary>A clear, brittle crack: a full-band snap, a bright crackle, a glassy ring and a few falling splinters.</summary>
    private static SynthRecipe Crack(int v)
    {
        var notes = new List<SynthNote>
        {
            new() { Wave = Waveform.Noise, Frequency = 0f, Length = 0.004f, Attack = 0.0003f, Decay = 0.004f, Sustain = 0.4f, Release = 0.03f, Gain = 1.2f },
            new() { Wave = Waveform.Noise, Frequency = 0f, Length = 0.03f, Attack = 0.0005f, Decay = 0.03f, Sustain = 0.35f, Release = 0.09f, Gain = 0.8f,
                Filter = FilterKind.HighPass, Cutoff = 2400f },
            new() { Wave = Waveform.Noise, Frequency = 0f, Length = 0.05f, Attack = 0.001f, Decay = 0.05f, Sustain = 0.3f, Release = 0.14f, Gain = 0.5f,
                Filter = FilterKind.BandPass, Cutoff = 1300f, CutoffEnd = 3400f, Resonance = 0.3f },
            new() { Frequency = 3150f + 140f * v, EndFrequency = 3000f + 140f * v, Length = 0.02f, Attack = 0.001f, Decay = 0.06f, Sustain = 0.25f, Release = 0.22f, Gain = 0.3f },
            new() { Frequency = 4730f + 190f * v, Length = 0.015f, Attack = 0.001f, Decay = 0.04f, Sustain = 0.2f, Release = 0.16f, Gain = 0.2f },
            new() { Wave = Waveform.Square, Frequency = 950f + 70f * v, EndFrequency = 260f, Length = 0.04f, Attack = 0.001f, Decay = 0.04f, Sustain = 0.3f, Release = 0.1f, Gain = 0.12f,
                Filter = FilterKind.LowPass, Cutoff = 2800f },
        };
        for (int i = 0; i < 3; i++)
        {
            notes.Add(new SynthNote
            {
                Wave = Waveform.Noise, Frequency = 0f, Start = 0.03f + 0.028f * i + 0.006f * v, Length = 0.004f, Attack = 0.0005f, Decay = 0.004f, Sustain = 0f,
                Release = 0.025f, Gain = 0.45f - 0.1f * i, Filter = FilterKind.BandPass, Cutoff = 4200f - 700f * i, Resonance = 0.5f,
            });
        }
        return new SynthRecipe(Name("crack", v), notes) { Seed = (uint)(71 + v) };
    }

    /// <summary>A dizzy wobble: a tone whose pitch swings and sinks, with a fifth above swinging against it.</summary>
    private static SynthRecipe Wobble(int v) => new(Name("wobble", v), [
        new SynthNote { Wave = Waveform.Triangle, Frequency = 340f + 25f * v, EndFrequency = 210f + 15f * v, Length = 0.32f, Attack = 0.01f, Decay = 0.1f, Sustain = 0.75f, Release = 0.16f,
            VibratoRate = 8.5f + v, VibratoDepth = 2.5f },
        new SynthNote { Frequency = 510f + 37f * v, EndFrequency = 315f + 22f * v, Length = 0.3f, Attack = 0.02f, Decay = 0.1f, Sustain = 0.6f, Release = 0.15f, Gain = 0.35f,
            VibratoRate = 6.5f + v, VibratoDepth = 3f },
    ]);

    /// <summary>A spring let go: a pitch that shoots up with a fast flutter, and its octave.</summary>
    private static SynthRecipe Spring(int v) => new(Name("spring", v), [
        new SynthNote { Frequency = 170f + 20f * v, EndFrequency = 760f + 60f * v, Length = 0.16f, Attack = 0.004f, Decay = 0.08f, Sustain = 0.6f, Release = 0.12f,
            VibratoRate = 17f + 2f * v, VibratoDepth = 0.9f },
        new SynthNote { Wave = Waveform.Triangle, Frequency = 340f + 40f * v, EndFrequency = 1520f + 120f * v, Length = 0.12f, Attack = 0.006f, Decay = 0.06f, Sustain = 0.4f, Release = 0.1f,
            Gain = 0.25f, VibratoRate = 17f + 2f * v, VibratoDepth = 0.9f },
    ]);

    /// <summary>A short brassy fanfare up a major chord, the top note held.</summary>
    private static SynthRecipe Fanfare(int v)
    {
        float[] roots = [523.25f, 587.33f, 466.16f];
        float root = roots[v];
        float[] steps = v == 2 ? [0f, 7f, 4f, 12f] : [0f, 4f, 7f, 12f];
        float beat = 0.11f;
        var notes = new List<SynthNote>();
        for (int i = 0; i < steps.Length; i++)
        {
            bool last = i == steps.Length - 1;
            float f = root * MathF.Pow(2f, steps[i] / 12f);
            float start = beat * i + (last ? 0.04f : 0f);
            float length = last ? 0.38f : 0.07f;
            notes.Add(new SynthNote
            {
                Wave = Waveform.Square, Start = start, Frequency = f, Length = length, Attack = 0.01f, Decay = 0.05f, Sustain = 0.7f,
                Release = last ? 0.25f : 0.05f, Gain = 0.45f, Filter = FilterKind.LowPass, Cutoff = 2600f, CutoffEnd = last ? 1400f : 0f,
                VibratoRate = last ? 5.5f : 0f, VibratoDepth = last ? 0.15f : 0f
            });
            notes.Add(new SynthNote
            {
                Wave = Waveform.Saw, Start = start, Frequency = f * 0.5f, Length = length, Attack = 0.015f, Decay = 0.05f, Sustain = 0.6f,
                Release = last ? 0.25f : 0.05f, Gain = 0.25f, Filter = FilterKind.LowPass, Cutoff = 1500f
            });
        }
        return new SynthRecipe(Name("fanfare", v), notes);
    }

    /// <summary>A falling phrase of soft tones, the last one sagging in pitch.</summary>
    private static SynthRecipe Fall(int v)
    {
        float[][] phrases = [[392f, 370f, 349.2f, 329.6f], [440f, 392f, 349.2f, 293.7f], [349.2f, 329.6f, 311.1f, 261.6f]];
        var phrase = phrases[v];
        var notes = new List<SynthNote>();
        for (int i = 0; i < phrase.Length; i++)
        {
            bool last = i == phrase.Length - 1;
            float start = 0.2f * i;
            notes.Add(new SynthNote
            {
                Wave = Waveform.Triangle, Start = start, Frequency = phrase[i], EndFrequency = last ? phrase[i] * 0.84f : 0f,
                Length = last ? 0.45f : 0.15f, Attack = 0.015f, Decay = 0.08f, Sustain = 0.7f, Release = last ? 0.35f : 0.06f,
                VibratoRate = last ? 5f : 0f, VibratoDepth = last ? 0.3f : 0f
            });
            notes.Add(new SynthNote
            {
                Start = start, Frequency = phrase[i] * 0.5f, EndFrequency = last ? phrase[i] * 0.42f : 0f,
                Length = last ? 0.45f : 0.15f, Attack = 0.02f, Decay = 0.08f, Sustain = 0.6f, Release = last ? 0.35f : 0.06f, Gain = 0.4f
            });
        }
        return new SynthRecipe(Name("fall", v), notes);
    }

    /// <summary>Soft rushing air with a faint whistle, held level throughout and folded into a seamless loop.</summary>
    public static SynthRecipe MissileFlight() => new(MISSILE_FLIGHT, [
        new SynthNote { Wave = Waveform.Noise, Frequency = 0f, Length = 1.05f, Attack = 0f, Decay = 0f, Release = 0f,
            Filter = FilterKind.BandPass, Cutoff = 900f, Resonance = 0.3f },
        new SynthNote { Frequency = 1400f, Length = 1.05f, Attack = 0f, Decay = 0f, Release = 0f, Gain = 0.08f, VibratoRate = 5f, VibratoDepth = 0.4f },
    ])
    { Seed = 91, Loop = true };
}
