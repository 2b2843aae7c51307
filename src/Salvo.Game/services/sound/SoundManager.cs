using Salvo.Engine;

namespace KESTREL;

/// <summary>
/// Plays the game's sounds by key and keeps the sound switch. On creation it gives every sound with clips a
/// source of its own and applies the stored switch; the switch mutes all game audio at once through the
/// listener's volume, is stored as 0 (on) or 1 (off), and is announced on every change.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    public List<Sound> Sounds = new();

    private bool state;

    protected override void OnCreate()
    {
        foreach (var sound in Sounds)
        {
            var source = Node.AddComponent(new AudioSource());
            if (sound.Clips.Length == 0) continue;
            source.Clip = sound.Clips[World.Random.Range(0, sound.Clips.Length)];
            source.Pitch = sound.Pitch;
            source.Volume = sound.Volume;
            source.Loop = sound.IsLoop;
            sound.Source = source;
        }
        state = World.Preferences.GetInt(CommonTypes.SOUND_STATE_KEY) == 0;
        ChangeState(state);
        base.OnCreate();
    }

    /// <summary>Plays one of the key's clips, at random, as a one-shot on its source; an unknown key, no clips or an empty entry plays nothing.</summary>
    public void Play(string tag)
    {
        var sound = Find(tag);
        if (sound is null || sound.Clips.Length == 0) return;
        var clip = sound.Clips[World.Random.Range(0, sound.Clips.Length)];
        if (clip is null) return;
        sound.Source?.PlayOneShot(clip);
    }

    /// <summary>Plays <paramref name="clip"/> on a source of its own, removed once the clip has played.</summary>
    public void Play(AudioClip? clip, float volume, float pitch)
    {
        if (clip is null) return;
        var source = Node.AddComponent(new AudioSource { Clip = clip, Volume = volume, Pitch = pitch });
        source.Play();
        World.Destroy(source, clip.Length);
    }

    /// <summary>A random clip of the key's sound (possibly an empty entry), or null when there is no such sound or it has no clips.</summary>
    public AudioClip? GetRandomAudioClipByKey(string tag)
    {
        var sound = Find(tag);
        if (sound is null || sound.Clips.Length == 0) return null;
        return sound.Clips[World.Random.Range(0, sound.Clips.Length)];
    }

    /// <summary>Switches all sound on or off, stores the switch and announces it.</summary>
    public void ChangeState(bool state)
    {
        this.state = state;
        World.Audio.MasterVolume = state ? 1f : 0f;
        World.Preferences.SetInt(CommonTypes.SOUND_STATE_KEY, state ? 0 : 1);
        EventService.DispatchEvent(new SoundStateChangedEvent { State = state });
    }

    public bool GetState() => state;

    /// <summary>The sound of exactly this key; two of one key are a fault of the table, not a choice.</summary>
    private Sound? Find(string tag)
    {
        Sound? found = null;
        foreach (var sound in Sounds)
        {
            if (!string.Equals(sound.Tag, tag, StringComparison.Ordinal)) continue;
            if (found is not null) throw new InvalidOperationException($"the sound table holds the key \"{tag}\" more than once");
            found = sound;
        }
        return found;
    }
}
