namespace Salvo.Engine.Audio;

public sealed partial class AudioMixer
{
    /// <summary>The effects' volume (every voice), 0 to 1: the player's effects slider.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = Math.Clamp(value, 0f, 1f);
    }
    private float effectsVolume = 1f;
    private float effectsGain = 1f;

    /// <summary>The music bed, a bus of its own mixed under the voices before the limiter and the master volume.</summary>
    public MusicBus Music { get; } = new();

    /// <summary>True when something takes the mix (the device, a WAV file); without outputs nothing is rendered.</summary>
    public bool HasOutputs => outputs.Count > 0;

    /// <summary>Scales the voices by the effects volume (gliding across the block) and adds the music bed.</summary>
    private void MixMusic(Span<float> stereo, int frames)
    {
        float from = effectsGain, to = effectsVolume;
        if (from != 1f || to != 1f)
        {
            float step = (to - from) / frames;
            for (int f = 0; f < frames; f++)
            {
                from += step;
                stereo[2 * f] *= from;
                stereo[2 * f + 1] *= from;
            }
        }
        effectsGain = to;
        Music.MixInto(stereo, frames);
    }
}
