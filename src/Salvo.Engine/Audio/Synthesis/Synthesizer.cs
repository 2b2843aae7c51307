namespace Salvo.Engine;

/// <summary>
/// Renders <see cref="SynthRecipe"/>s into clips at <see cref="AudioClip.SampleRate"/>. Pure and
/// deterministic: the same recipe always gives the same samples.
/// </summary>
public static class Synthesizer
{
    /// <summary>The highest peak a rendered sound may have: -1 dBFS, room for the 16-bit rounding and the mix.</summary>
    public const float MaxPeakDecibels = -1f;

    /// <summary>The fade at either end of a one-shot, so that even a hard attack starts from silence.</summary>
    public const float EdgeFade = 0.0015f;

    /// <summary>The part of a loop's end folded onto its start.</summary>
    public const float LoopCrossfade = 0.05f;

    private const int CoefficientStride = 8;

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
        Normalise(samples, MathF.Pow(10f, MathF.Min(recipe.PeakDecibels, MaxPeakDecibels) / 20f));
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

    private static void AddNote(float[] buffer, SynthNote note, uint seed)
    {
        const float rate = AudioClip.SampleRate;
        int first = (int)MathF.Round(note.Start * rate);
        int count = Math.Min((int)MathF.Ceiling((note.Length + note.Release) * rate), buffer.Length - first);
        float span = note.Length + note.Release;
        float f0 = note.Frequency, f1 = note.EndFrequency > 0f ? note.EndFrequency : note.Frequency;
        float c0 = note.Cutoff, c1 = note.CutoffEnd > 0f ? note.CutoffEnd : note.Cutoff;
        double phase = 0.0;
        uint noise = seed;
        float held = 0f;
        var filter = new StateVariableFilter(note.Resonance);
        for (int i = 0; i < count; i++)
        {
            float t = i / rate;
            float progress = MathF.Min(t / span, 1f);
            float frequency = f0 > 0f ? f0 * MathF.Pow(f1 / f0, progress) : 0f;
            if (note.VibratoDepth != 0f) frequency *= MathF.Pow(2f, note.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * note.VibratoRate * t));
            float step = MathF.Min(frequency / rate, 0.5f);

            float x;
            float p = (float)phase;
            switch (note.Wave)
            {
                case Waveform.Sine: x = MathF.Sin(2f * MathF.PI * p); break;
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

            if (note.Filter != FilterKind.None)
            {
                if (i % CoefficientStride == 0) filter.Tune(MathF.Min(c0 * MathF.Pow(c1 / c0, progress), rate * 0.45f) / rate);
                x = filter.Process(x, note.Filter);
            }
            buffer[first + i] += x * note.Gain * Envelope(note, t);
        }
    }

    /// <summary>Raised-cosine attack to 1, decay to the sustain level, release to silence: no corners, so no clicks.</summary>
    private static float Envelope(SynthNote note, float t)
    {
        float held = Math.Min(t, note.Length);
        float level;
        if (held < note.Attack) level = Smooth(held / note.Attack);
        else if (held < note.Attack + note.Decay) level = 1f + (note.Sustain - 1f) * Smooth((held - note.Attack) / note.Decay);
        else level = note.Sustain;
        if (t <= note.Length) return level;
        return note.Release > 0f ? level * (1f - Smooth(MathF.Min((t - note.Length) / note.Release, 1f))) : 0f;
    }

    private static float Smooth(float x) => 0.5f - 0.5f * MathF.Cos(MathF.PI * Math.Clamp(x, 0f, 1f));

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

    private static void Normalise(float[] samples, float peak)
    {
        float max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float scale = peak / max;
        // Clamped as well: the rounding of the scaling must not lift the loudest sample past the peak.
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i] * scale, -peak, peak);
    }
}
