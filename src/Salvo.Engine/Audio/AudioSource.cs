using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Audio;

/// <summary>
/// A sound source on a node: its clip, volume, pitch and loop flag. <see cref="Play"/> starts the clip as a
/// voice of the runtime's <see cref="AudioMixer"/>, which reads the source's volume, pitch and position as it
/// mixes; <see cref="PlayOneShot"/> overlaps further plays. A <see cref="Spatial"/> source is heard from where
/// its node is, panned and attenuated; otherwise at the centre. When the source is destroyed a loop stops and
/// anything else plays out.
/// </summary>
public sealed class AudioSource : Component
{
    internal int voice = -1;
    internal long voiceOrder;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Placed in the world at its node, rather than heard at the centre.</summary>
    public bool Spatial { get; set; }

    /// <summary>Counts plays, so a backend can restart a source that was played again.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Playing from <see cref="Play"/> until stopped, dropped by the voice limit or, without looping, run out.</summary>
    public bool IsPlaying => Runtime is { } runtime && runtime.Audio.IsPlaying(this);

    /// <summary>Starts the clip from its beginning; without a clip nothing plays.</summary>
    public void Play()
    {
        if (Clip is null) return;
        World.Audio.Start(this);
        PlayCount++;
    }

    public void Stop() => Runtime?.Audio.Stop(this);

    /// <summary>Plays <paramref name="clip"/> once at this source's volume and pitch, over whatever it plays already.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null) return;
        World.Audio.Play(new OneShot(clip, Volume, Pitch, Spatial ? Node.Position : null));
    }

    protected override void OnDestroyed() => Runtime?.Audio.Release(this);

    internal override void ResetForReuse()
    {
        voice = -1;
        PlayCount = 0;
    }
}
