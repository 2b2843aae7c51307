using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;

namespace KESTREL;

/// <summary>
/// The values the game reads from the preference store by type. Checked once when the store opens: a value of
/// another type would read as the default and be overwritten by the next save, so it is first moved under its
/// key with <see cref="Preferences.UnreadableSuffix"/> and named in the log.
/// </summary>
public static class StoredData
{
    private const string WholeNumber = "a whole number from -2147483648 to 2147483647";

    private static readonly (string Key, StoredType Type, string Expected)[] Values =
    [
        (CommonTypes.LEVEL_ID_DATA_KEY, StoredType.Int, WholeNumber),
        (CommonTypes.PLAYER_DATA_KEY, StoredType.String, "a string of JSON text"),
        (CommonTypes.SOUND_STATE_KEY, StoredType.Int, WholeNumber),
        (CommonTypes.VIBRATION_STATE_KEY, StoredType.Int, WholeNumber),
        (CommonTypes.PROGRESS_DATA_KEY, StoredType.String, "a string of JSON text"),
        (CommonTypes.EFFECTS_VOLUME_KEY, StoredType.Int, WholeNumber),
        (CommonTypes.MUSIC_VOLUME_KEY, StoredType.Int, WholeNumber),
        (CommonTypes.REWARD_LEVEL_DATA_KEY, StoredType.Int, WholeNumber),
        (CommonTypes.REMINDER_STATE_KEY, StoredType.Int, WholeNumber),
        (InputBindings.PreferencesKey, StoredType.Object, $"an object of at most {Preferences.MaxObjectBytes} bytes"),
    ];

    /// <summary>The longest excerpt of a stored value a log line quotes.</summary>
    private const int ExcerptLength = 80;

    public static void Check(Preferences store, Log log)
    {
        foreach (var (key, type, expected) in Values)
        {
            if (store.KeepAsideUnless(key, type) is not { } found) continue;
            var excerpt = found.Length > ExcerptLength ? found[..ExcerptLength] + "..." : found;
            log.Error($"Stored data under \"{key}\" is {excerpt}, not {expected}; it was kept under \"{key}{Preferences.UnreadableSuffix}\" and the default is used.");
        }
        // A negative counter selects no level, so nothing would ever be played from it.
        if (store.HasKey(CommonTypes.LEVEL_ID_DATA_KEY) && store.GetInt(CommonTypes.LEVEL_ID_DATA_KEY) < 0 &&
            store.KeepAside(CommonTypes.LEVEL_ID_DATA_KEY) is { } negative)
        {
            log.Error($"Stored data under \"{CommonTypes.LEVEL_ID_DATA_KEY}\" is {negative}, a level counter that selects no level (it counts won levels from 0); it was kept under \"{CommonTypes.LEVEL_ID_DATA_KEY}{Preferences.UnreadableSuffix}\" and play starts from the first level.");
        }
    }
}
