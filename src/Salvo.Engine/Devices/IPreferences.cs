namespace Salvo.Engine.Devices;

/// <summary>
/// The preference store: strings and 32-bit integers by key. A missing key, or a value of the other type,
/// reads as "" or 0.
/// </summary>
public interface IPreferences
{
    string GetString(string key);
    void SetString(string key, string value);
    int GetInt(string key);
    void SetInt(string key, int value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>
    /// Until the returned scope is disposed, changes are kept in memory and then stored in one write, so a crash
    /// stores all of them or none (a reward with the level it was paid for).
    /// </summary>
    IDisposable WriteTogether();
}
