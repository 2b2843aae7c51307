using Salvo.Engine;
using Salvo.Engine.Audio;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace KESTREL;

/// <summary>
/// Plays the game's sounds by key and keeps the sound switch. On creation it gives every sound with clips a
/// source of its own and applies the stored switch; the switch mutes all game audio at once through the
/// listener's volume, is stored as 0 (on) or 1 (off), and is announced on every change. Every play, the
/// missiles' impacts too, is at its table volume and pitch with a small jitter, and a key with several clips
/// never plays the same one twice running. When a level is won or lost the sounds placed in the world fade
/// out, so the stinger plays clear; they come back with the next level.
/// </summary>
public class SoundManager : Singleton<SoundManager>
{
    /// <summary>Each play's pitch is the table's within this fraction either way.</summary>
    public const float PITCH_JITTER = 0.03f;

    /// <summary>Each play's level is the table's within this many decibels either way.</summary>
    public const float LEVEL_JITTER_DB = 1f;

    /// <summary>Seconds the world's sounds take to fade at a win or a loss.</summary>
    public const float END_FADE = 0.3f;

    public List<Sound> Sounds = new();

    private bool state;

    // The jitter and the choice away from the last clip draw on a source of their own: the game's random
    // numbers, and so a seed's play, stay what they were.
    private readonly SeededRandom variation = new(0x50D5);
    private readonly Dictionary<Sound, AudioClip?> lastClips = new(ReferenceEqualityComparer.Instance);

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
        EventService.AddListener<GameStateChangedEvent>(OnGameStateChanged);
        base.OnCreate();
    }

    protected override void OnDestroyed()
    {
        EventService.RemoveListener<GameStateChangedEvent>(OnGameStateChanged);
        base.OnDestroyed();
    }

    private void OnGameStateChanged(GameStateChangedEvent e)
    {
        if (e.GameState is EGameState.WIN or EGameState.LOSE) World.Audio.FadePlaced(0f, END_FADE);
        else if (e.GameState == EGameState.STAND_BY) World.Audio.PlacedVolume = 1f;
    }

    /// <summary>Plays one of the key's clips, at random, as a one-shot on its source; an unknown key, no clips or an empty entry plays nothing.</summary>
    public void Play(string tag)
    {
        var sound = Find(tag);
        if (sound is null || sound.Clips.Length == 0) return;
        var clip = Pick(sound);
        if (clip is null || sound.Source is not { } source) return;
        Level(source, sound);
        source.PlayOneShot(clip);
    }

    /// <summary>Sets <paramref name="source"/> to the key's table volume and pitch, with this play's jitter; an unknown key leaves it as it is.</summary>
    public void SetPlayLevel(AudioSource source, string tag)
    {
        if (Find(tag) is { } sound) Level(source, sound);
    }

    private void Level(AudioSource source, Sound sound)
    {
        source.Volume = sound.Volume * MathF.Pow(10f, variation.Range(-LEVEL_JITTER_DB, LEVEL_JITTER_DB) / 20f);
        source.Pitch = sound.Pitch * (1f + variation.Range(-PITCH_JITTER, PITCH_JITTER));
    }

    /// <summary>One of the sound's clips at random, never the one it gave last when it has others.</summary>
    private AudioClip? Pick(Sound sound)
    {
        int count = sound.Clips.Length;
        int index = World.Random.Range(0, count);
        if (count > 1 && lastClips.TryGetValue(sound, out var last) && ReferenceEquals(sound.Clips[index], last))
            index = (index + 1 + variation.Range(0, count - 1)) % count;
        var clip = sound.Clips[index];
        lastClips[sound] = clip;
        return clip;
    }

    /// <summary>Plays <paramref name="clip"/> on a source of its own, removed once the clip has played.</summary>
    public void Play(AudioClip? clip, float volume, float pitch)
    {
        if (clip is null) return;
        var source = Node.AddComponent(new AudioSource { Clip = clip, Volume = volume, Pitch = pitch });
        source.Play();
        World.Destroy(source, clip.Length);
    }

    /// <summary>A random clip of the key's sound (possibly an empty entry, never the last one given when it has others), or null when there is no such sound or it has no clips.</summary>
    public AudioClip? GetRandomAudioClipByKey(string tag)
    {
        var sound = Find(tag);
        if (sound is null || sound.Clips.Length == 0) return null;
        return Pick(sound);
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
