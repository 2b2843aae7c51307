using System.Globalization;
using Salvo.Engine;
using Salvo.Engine.Devices;

namespace KESTREL;

/// <summary>
/// Keeps the player's two volumes, effects and music, each a percentage from 0 to 100 stored beside the switches
/// (100 when none is stored) and applied to the mix: the effects' volume to every voice, the music's to the bed.
/// A stored volume outside 0 to 100 is named in one log line and the default is used. The sound switch stays over
/// both: off, nothing is heard whatever they say.
/// </summary>
public class VolumeManager : Singleton<VolumeManager>
{
    public const int MAX_VOLUME = 100;
    public const int DEFAULT_VOLUME = 100;

    /// <summary>One press of a slider's key moves it this far.</summary>
    public const int VOLUME_STEP = 10;

    private int effects = DEFAULT_VOLUME, music = DEFAULT_VOLUME;

    protected override void OnCreate()
    {
        effects = Read(CommonTypes.EFFECTS_VOLUME_KEY);
        music = Read(CommonTypes.MUSIC_VOLUME_KEY);
        Apply();
        base.OnCreate();
    }

    public int GetEffectsVolume() => effects;
    public int GetMusicVolume() => music;

    public void SetEffectsVolume(int percent) => Store(CommonTypes.EFFECTS_VOLUME_KEY, effects = Math.Clamp(percent, 0, MAX_VOLUME));
    public void SetMusicVolume(int percent) => Store(CommonTypes.MUSIC_VOLUME_KEY, music = Math.Clamp(percent, 0, MAX_VOLUME));

    private void Store(string key, int percent)
    {
        World.Preferences.SetInt(key, percent);
        Apply();
    }

    private void Apply()
    {
        World.Audio.EffectsVolume = effects / (float)MAX_VOLUME;
        World.Audio.Music.Volume = music / (float)MAX_VOLUME;
    }

    private int Read(string key)
    {
        var store = World.Preferences;
        if (!store.HasKey(key)) return DEFAULT_VOLUME;
        int value = store.GetInt(key);
        if (value is >= 0 and <= MAX_VOLUME) return value;
        World.Log.Error($"Stored data under \"{key}\" is {value.ToString(CultureInfo.InvariantCulture)}, not a volume from 0 to {MAX_VOLUME}; the default ({DEFAULT_VOLUME}) is used.");
        return DEFAULT_VOLUME;
    }
}
