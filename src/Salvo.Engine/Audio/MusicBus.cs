using Salvo.Engine.Tweens;

namespace Salvo.Engine.Audio;

/// <summary>
/// The music bed: one looping clip at the centre, apart from the voices (never dropped by the voice limit). A
/// new clip fades in while the one before fades out; <see cref="Duck"/> lowers the bed for a moment (under a
/// fanfare) and lets it back up. Every gain glides sample by sample, so nothing the bus does clicks.
/// </summary>
public sealed class MusicBus
{
    /// <summary>Seconds a new loop takes to fade in, and the loop before it to fade out.</summary>
    public const float FadeSeconds = 1f;

    /// <summary>Seconds the bed takes to go down into a duck, and to come back up after it.</summary>
    public const float DuckAttack = 0.08f, DuckRelease = 0.6f;

    private Track current, previous;
    private float volume = 1f, volumeGain = 1f;
    private float duckDepth = 1f, duckGain = 1f;
    private long duckLeft;

    /// <summary>The loop playing (or fading in), or null.</summary>
    public AudioClip? Clip => current.Clip;

    /// <summary>The player's music volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The bed's level under the effects at full volume: where the game sets its mix.</summary>
    public float Level { get; set; } = 1f;

    /// <summary>Samples into the playing loop.</summary>
    public long Position => current.Position;

    /// <summary>
    /// Plays <paramref name="clip"/> as the bed, from its start, fading in over the loop before; the clip that plays
    /// already goes on undisturbed, and null fades the bed out.
    /// </summary>
    public void Play(AudioClip? clip)
    {
        if (ReferenceEquals(clip, current.Clip)) return;
        previous = current;
        previous.Target = 0f;
        current = new Track { Clip = clip, Gain = 0f, Target = 1f };
    }

    /// <summary>Lowers the bed to <paramref name="depth"/> (0 to 1 of its level) for <paramref name="seconds"/>, then lets it back up.</summary>
    public void Duck(float depth, float seconds)
    {
        duckDepth = Math.Clamp(depth, 0f, 1f);
        duckLeft = (long)(MathF.Max(0f, seconds) * AudioClip.SampleRate);
    }

    /// <summary>Adds <paramref name="frames"/> frames of the bed to <paramref name="stereo"/>.</summary>
    internal void MixInto(Span<float> stereo, int frames)
    {
        if (current.Clip is null && previous.Clip is null) return;
        const float rate = AudioClip.SampleRate;
        float fade = 1f / (FadeSeconds * rate);
        float duckDown = 1f - MathF.Exp(-1f / (DuckAttack * rate)), duckUp = 1f - MathF.Exp(-1f / (DuckRelease * rate));
        float volumeStep = (volume * Level - volumeGain) / frames;
        for (int f = 0; f < frames; f++)
        {
            float duckTarget = duckLeft > 0 ? duckDepth : 1f;
            if (duckLeft > 0) duckLeft--;
            duckGain += (duckTarget - duckGain) * (duckTarget < duckGain ? duckDown : duckUp);
            volumeGain += volumeStep;
            float s = current.Next(fade) + previous.Next(fade);
            s *= duckGain * volumeGain;
            stereo[2 * f] += s;
            stereo[2 * f + 1] += s;
        }
        volumeGain = volume * Level;
        if (previous.Clip is not null && previous.Gain <= 0f) previous = default;
    }

    /// <summary>Moves the bed on by <paramref name="frames"/> without rendering it, as a mix without outputs does.</summary>
    internal void Advance(int frames)
    {
        current.Skip(frames);
        previous.Skip(frames);
        if (previous.Clip is not null) previous = default;
        if (current.Clip is not null) current.Gain = current.Target;
        duckLeft = Math.Max(0, duckLeft - frames);
    }

    private struct Track
    {
        public AudioClip? Clip;
        public long Position;
        public float Gain, Target;

        public float Next(float fade)
        {
            if (Clip is not { SampleCount: > 0 } clip) return 0f;
            Gain = Target > Gain ? MathF.Min(Target, Gain + fade) : MathF.Max(Target, Gain - fade);
            float s = clip.Samples[(int)Position] * Gain;
            if (++Position >= clip.SampleCount) Position = 0;
            return s;
        }

        public void Skip(long frames)
        {
            if (Clip is { SampleCount: > 0 } clip) Position = (Position + frames) % clip.SampleCount;
        }
    }
}
