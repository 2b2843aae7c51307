namespace Salvo.Engine;

/// <summary>
/// A sound source on a node, as data: its clip, volume, pitch and loop flag, and whether it plays. The
/// backend mixes what the sources ask for; game code only plays and stops them. Overlapping one-shots go to
/// the runtime's <see cref="AudioMixer"/> for the backend to pick up in the same frame.
/// </summary>
public sealed class AudioSource : Component
{
    private bool playing;
    private double endsAt;

    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Counts plays, so a backend can restart a source that was played again.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Playing from <see cref="Play"/> until stopped or, without looping, until the clip has run out.</summary>
    public bool IsPlaying => playing && Clip is not null && (Loop || World.Clock.Time < endsAt);

    /// <summary>Starts the clip from its beginning; without a clip nothing plays.</summary>
    public void Play()
    {
        if (Clip is null) return;
        playing = true;
        endsAt = World.Clock.Time + Clip.Length / MathF.Max(Pitch, 0.01f);
        PlayCount++;
    }

    public void Stop() => playing = false;

    /// <summary>Plays <paramref name="clip"/> once at this source's volume and pitch, over whatever it plays already.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null) return;
        World.Audio.Request(new OneShot(clip, Volume, Pitch, Node.Position));
    }
}

/// <summary>One overlapping play of a clip, as a source asked for it.</summary>
public readonly record struct OneShot(AudioClip Clip, float Volume, float Pitch, System.Numerics.Vector3 Position);
