using System.Runtime.CompilerServices;
using Salvo.Engine.Devices;

namespace Salvo.Engine.Audio.Synthesis;

/// <summary>
/// Renders <see cref="SynthRecipe"/>s into clips at <see cref="AudioClip.SampleRate"/>. Pure and
/// deterministic: the same recipe always gives the same samples.
/// </summary>
public static partial class Synthesizer
{
    /// <summary>The highest peak a rendered sound may have: -1 dBFS, room for the 16-bit rounding and the mix.</summary>
    public const float MaxPeakDecibels = -1f;

    /// <summary>The fade at either end of a one-shot, so that even a hard attack starts from silence.</summary>
    public const float EdgeFade = 0.0015f;

    /// <summary>The part of a loop's end folded onto its start.</summary>
    public const float LoopCrossfade = 0.05f;

    private const int CoefficientStride = 16;

    public static AudioClip Render(SynthRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (recipe.Notes.Count == 0) throw new ArgumentException($"the recipe '{recipe.Name}' has no notes", nameof(recipe));
        float end = 0f;
        for (int i = 0; i < recipe.Notes.Count; i++)
        {
            Check(recipe, i, recipe.Notes[i]);
            end = MathF.Max(end, recipe.Notes[i].End);
        }
        int total = (int)MathF.Ceiling(end * AudioClip.SampleRate) + 1;
        var buffer = new float[total];
        for (int i = 0; i < recipe.Notes.Count; i++) AddNote(buffer, recipe.Notes[i], NoiseSeed(recipe.Seed, i));

        float[] samples;
        if (recipe.Loop)
        {
            int fold = Math.Min((int)(LoopCrossfade * AudioClip.SampleRate), total / 4);
            samples = Fold(buffer, fold);
        }
        else
        {
            samples = buffer;
            FadeEdges(samples, Math.Min((int)(EdgeFade * AudioClip.SampleRate), samples.Length / 2));
        }
        Normalise(samples, MathF.Pow(10f, MathF.Min(recipe.PeakDecibels, MaxPeakDecibels) / 20f), recipe.Loudness);
        return new AudioClip(recipe.Name, samples);
    }

    private static void Check(SynthRecipe recipe, int index, SynthNote note)
    {
        string? fault = null;
        if (!Finite(note.Start, note.Length, note.Frequency, note.EndFrequency, note.Gain, note.Attack, note.Decay, note.Sustain, note.Release,
                note.VibratoRate, note.VibratoDepth, note.Cutoff, note.CutoffEnd, note.Resonance)) fault = "a number that is not finite";
        else if (note.Start < 0f || note.Length < 0f || note.Attack < 0f || note.Decay < 0f || note.Release < 0f) fault = "a negative time";
        else if (note.Length + note.Release <= 0f || note.End > 30f) fault = "a length outside 0 to 30 s";
        else if (note.Frequency < 0f || note.EndFrequency < 0f || (note.Wave != Waveform.Noise && note.Frequency <= 0f)) fault = "a frequency that is not above 0";
        else if (note.Sustain is < 0f or > 1f || note.Gain is < 0f or > 4f) fault = "a level outside its range";
        else if (note.Resonance is < 0f or > 0.95f) fault = "a resonance outside 0 to 0.95";
        else if (note.Filter != FilterKind.None && (note.Cutoff <= 0f || note.CutoffEnd < 0f)) fault = "a cutoff that is not above 0";
        if (fault is not null) throw new ArgumentException($"note {index} of the recipe '{recipe.Name}' has {fault}", nameof(recipe));
    }

    private static bool Finite(params float[] values)
    {
        foreach (var v in values)
            if (!float.IsFinite(v)) return false;
        return true;
    }

    // Rendered once at start, when tiered compilation would still run the loop unoptimised; what it calls per
    // sample is inlined into it, or it would run unoptimised code until tiering caught up, well after start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddNote(float[] buffer, SynthNote note, uint seed)
    {
        const float rate = AudioClip.SampleRate;
        int first = (int)MathF.Round(note.Start * rate);
        int count = Math.Min((int)MathF.Ceiling((note.Length + note.Release) * rate), buffer.Length - first);
        double samplesOfSpan = (note.Length + note.Release) * (double)rate;
        // Exponential sweeps as a constant factor per sample: no power function in the loop.
        double frequency = note.Frequency;
        double frequencyStep = Sweep(note.Frequency, note.EndFrequency, samplesOfSpan);
        double cutoff = note.Cutoff;
        double cutoffStep = Sweep(note.Cutoff, note.CutoffEnd, samplesOfSpan);
        double vibratoStep = 2.0 * Math.PI * note.VibratoRate / rate;
        float vibratoDepth = note.VibratoDepth / 12f * MathF.Log(2f);
        double phase = 0.0;
        uint noise = seed;
        float held = 0f, vibrato = 1f;
        var filter = new StateVariableFilter(note.Resonance);
        var envelope = new Envelope(note);
        var wave = note.Wave;
        var filterKind = note.Filter;
        float gain = note.Gain;
        for (int i = 0; i < count; i++)
        {
            // The wobble changes slowly next to the sample rate: its factor is worked out every few samples.
            if (vibratoDepth != 0f && i % CoefficientStride == 0) vibrato = MathF.Exp(vibratoDepth * MathF.Sin((float)(vibratoStep * i)));
            float step = MathF.Min((float)frequency * vibrato / rate, 0.5f);

            float x;
            float p = (float)phase;
            switch (wave)
            {
                case Waveform.Sine: x = SinOfTurns(p); break;
                case Waveform.Square:
                    x = (p < 0.5f ? 1f : -1f) + PolyBlep(p, step) - PolyBlep(p + 0.5f >= 1f ? p - 0.5f : p + 0.5f, step);
                    break;
                case Waveform.Saw: x = 2f * p - 1f - PolyBlep(p, step); break;
                case Waveform.Triangle: x = 4f * MathF.Abs(p - 0.5f) - 1f; break;
                default:
                    // White noise draws every sample; pitched noise holds each draw for one period.
                    if (step <= 0f || phase + step >= 1.0 || i == 0) held = NextNoise(ref noise);
                    x = held;
                    break;
            }
            phase += step;
            if (phase >= 1.0) phase -= 1.0;
            frequency *= frequencyStep;

            if (filterKind != FilterKind.None)
            {
                if (i % CoefficientStride == 0) filter.Tune(MathF.Min((float)cutoff, rate * 0.45f) / rate);
                x = filter.Process(x, filterKind);
                cutoff *= cutoffStep;
            }
            buffer[first + i] += x * gain * envelope.Next();
        }
    }

    /// <summary>sin(2 pi <paramref name="turns"/>) for turns in [0, 1), to about 4e-6: the library's sine costs far more, sample by sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SinOfTurns(float turns)
    {
        float x = turns >= 0.5f ? turns - 1f : turns;
        if (x > 0.25f) x = 0.5f - x;
        else if (x < -0.25f) x = -0.5f - x;
        float t = 2f * MathF.PI * x, t2 = t * t;
        return t * (1f - t2 / 6f * (1f - t2 / 20f * (1f - t2 / 42f * (1f - t2 / 72f))));
    }

    private static double Sweep(float from, float to, double samples) =>
        to > 0f && from > 0f && samples > 0 ? Math.Exp(Math.Log(to / (double)from) / samples) : 1.0;

    /// <summary>Smooth attack to 1, decay to the sustain level, release to silence: no corners, so no clicks.</summary>
    private struct Envelope
    {
        private readonly int attack, decay, release, hold;
        private readonly float sustain;
        private int at;
        private float releaseFrom;

        public Envelope(SynthNote note)
        {
            const float rate = AudioClip.SampleRate;
            attack = (int)(note.Attack * rate);
            decay = (int)(note.Decay * rate);
            hold = (int)(note.Length * rate);
            release = (int)(note.Release * rate);
            sustain = note.Sustain;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            int i = at++;
            if (i < hold)
            {
                float level = i < attack ? Smooth(i / (float)attack)
                    : i < attack + decay ? 1f + (sustain - 1f) * Smooth((i - attack) / (float)decay)
                    : sustain;
                releaseFrom = level;
                return level;
            }
            return release > 0 && i < hold + release ? releaseFrom * (1f - Smooth((i - hold) / (float)release)) : 0f;
        }
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private static uint NoiseSeed(uint seed, int note)
    {
        uint h = seed * 0x9E3779B9u ^ (uint)(note + 1) * 0x85EBCA6Bu;
        h ^= h >> 16;
        return h == 0 ? 0x6D2B79F5u : h;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) / (float)(1 << 23) - 1f;
    }

    private static void FadeEdges(float[] samples, int fade)
    {
        if (samples.Length == 0) return;
        for (int i = 0; i < fade; i++)
        {
            float w = Smooth(i / (float)fade);
            samples[i] *= w;
            samples[samples.Length - 1 - i] *= w;
        }
        samples[0] = 0f;
        samples[^1] = 0f;
    }

    /// <summary>Crossfades the last <paramref name="fold"/> samples over the first ones (equal power: the noise in them is uncorrelated).</summary>
    private static float[] Fold(float[] buffer, int fold)
    {
        var loop = new float[buffer.Length - fold];
        Array.Copy(buffer, loop, loop.Length);
        for (int i = 0; i < fold; i++)
        {
            float w = (i + 0.5f) / fold * MathF.PI * 0.5f;
            loop[i] = buffer[i] * MathF.Sin(w) + buffer[loop.Length + i] * MathF.Cos(w);
        }
        return loop;
    }

    private static void Normalise(float[] samples, float peak, float? loudness)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float scale = peak / max;
        if (loudness is { } target)
            scale = MathF.Min(scale, MathF.Pow(10f, (float)(target - Loudness.OfSound(samples)) / 20f));
        // Clamped as well: the rounding of the scaling must not lift the loudest sample past the peak.
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * scale, -peak, peak);
    }
}
