namespace Salvo.Engine;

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
}
