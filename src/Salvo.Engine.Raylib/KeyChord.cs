using Raylib_cs;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;

namespace Salvo.Engine.Raylib;

/// <summary>Modifier keys a binding may ask for.</summary>
[Flags]
public enum KeyModifiers : byte
{
    None = 0,
    Alt = 1,
    Control = 2,
    Shift = 4,
}

/// <summary>
/// A bound key with the modifiers it needs, read from a name such as "W", "F11" or "Alt+Enter": raylib's
/// <see cref="KeyboardKey"/> names, matched without regard to case, after "Alt+", "Ctrl+" or "Shift+".
/// </summary>
public readonly record struct KeyChord(KeyboardKey Key, KeyModifiers Modifiers)
{
    public static bool TryParse(string name, out KeyChord chord)
    {
        chord = default;
        var parts = name.Split('+');
        var modifiers = KeyModifiers.None;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            var modifier = parts[i].Trim().ToLowerInvariant() switch
            {
                "alt" => KeyModifiers.Alt,
                "ctrl" or "control" => KeyModifiers.Control,
                "shift" => KeyModifiers.Shift,
                _ => KeyModifiers.None,
            };
            if (modifier == KeyModifiers.None) return false;
            modifiers |= modifier;
        }
        var keyName = parts[^1].Trim();
        // Enum parsing also takes numbers and comma lists; only a single letter-led name is a key's name.
        if (keyName.Length == 0 || !char.IsLetter(keyName[0]) || keyName.Contains(',')) return false;
        if (!Enum.TryParse(keyName, ignoreCase: true, out KeyboardKey key) || key == KeyboardKey.Null || !Enum.IsDefined(key)) return false;
        chord = new KeyChord(key, modifiers);
        return true;
    }

    /// <summary>The chords of every action, by <see cref="InputAction"/>; each unknown key name is reported once and left out.</summary>
    public static KeyChord[][] Resolve(InputBindings bindings, Log log)
    {
        var result = new KeyChord[InputBindings.All.Count][];
        foreach (var action in InputBindings.All)
        {
            var names = bindings.KeysFor(action);
            var known = new List<KeyChord>();
            foreach (var name in names)
            {
                if (TryParse(name, out var chord)) known.Add(chord);
                else log.Error($"Key bindings in prefs.json: \"{InputBindings.NameOf(action)}\": unknown key name \"{name}\" is ignored.");
            }
            if (known.Count == 0 && names.Count > 0 && bindings.IsOverridden(action))
            {
                // A binding made only of typos must not leave the player without the action.
                foreach (var name in InputBindings.DefaultKeysFor(action))
                    if (TryParse(name, out var chord)) known.Add(chord);
            }
            result[(int)action] = known.ToArray();
        }
        return result;
    }
}
