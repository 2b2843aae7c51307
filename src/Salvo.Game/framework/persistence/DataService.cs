using System.Text.Json;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Serialization;

namespace KESTREL;

/// <summary>Records stored as JSON text in the preference store.</summary>
public static class DataService
{
    /// <summary>Suffix of the key under which stored text that could not be read is kept.</summary>
    public const string UNREADABLE_SUFFIX = Preferences.UnreadableSuffix;

    /// <summary>
    /// The record stored under <paramref name="key"/>, or a new default record when there is none. Stored text
    /// that is not a valid record reads as none; it is first copied under the key with
    /// <see cref="UNREADABLE_SUFFIX"/>, so a later save cannot lose it.
    /// </summary>
    public static T LoadObjectWithKey<T>(string key) where T : class, new()
    {
        var runtime = Runtime.CurrentFor(nameof(DataService));
        var text = runtime.Preferences.GetString(key);
        T? record = null;
        try
        {
            record = JsonRecord.Deserialize<T>(text, StoredRecords.Default);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            var aside = key + UNREADABLE_SUFFIX;
            runtime.Preferences.SetString(aside, text);
            runtime.Log.Error($"Stored data under \"{key}\" is not a valid {typeof(T).FullName} ({e.Message}); it was kept under \"{aside}\".");
        }
        if (record is not null)
        {
            runtime.Log.Info($"Data Found. Type : {typeof(T).FullName} JSON Data : {text}");
            return record;
        }
        runtime.Log.Info($"Data Not Found. Type : {typeof(T).FullName}");
        return new T();
    }

    /// <summary>Stores <paramref name="data"/> as compact JSON text under <paramref name="key"/>.</summary>
    public static void SaveDataAsJson(string key, object data) =>
        Runtime.CurrentFor(nameof(DataService)).Preferences.SetString(key, ObjectToJson(data));

    /// <summary>The compact JSON text of an object's public fields.</summary>
    public static string ObjectToJson(object targetObject) => JsonRecord.Serialize(targetObject, StoredRecords.Default);
}
