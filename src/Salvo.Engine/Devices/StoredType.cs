namespace Salvo.Engine.Devices;

/// <summary>
/// The kinds of value the preference store reads: text, 32-bit whole numbers, and JSON objects (the key
/// bindings) of at most <see cref="Preferences.MaxObjectBytes"/>.
/// </summary>
public enum StoredType { String, Int, Object }
