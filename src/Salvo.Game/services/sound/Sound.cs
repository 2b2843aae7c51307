using Salvo.Engine;
using Salvo.Engine.Audio;

namespace KESTREL;

/// <summary>One entry of the sound table: a key, the clips one of which plays, and its source's settings.</summary>
public class Sound
{
    public AudioClip?[] Clips = Array.Empty<AudioClip?>();
    public string Tag = "";
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool IsLoop;

    /// <summary>The source made for this sound on creation; unset for a sound without clips.</summary>
    public AudioSource? Source;

    /// <summary>A fresh entry with the same key, clips and settings and no source yet, for another manager.</summary>
    public Sound Copy() => new() { Clips = (AudioClip?[])Clips.Clone(), Tag = Tag, Volume = Volume, Pitch = Pitch, IsLoop = IsLoop };
}
