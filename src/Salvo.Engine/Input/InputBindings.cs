using System.Text.Json;
using Salvo.Engine.Devices;

namespace Salvo.Engine.Input;

/// <summary>
/// Which key names each action listens to: the defaults, overridden per action by the <c>bindings</c>
/// object of prefs.json (<c>{"confirm": ["Enter", "Space"], "pause": "P"}</c>). Key names are the
/// backend's to resolve; a name may carry modifiers, as in <c>"Alt+Enter"</c>. An unknown action, or a
/// value that is not a name or a list of names, is reported once in the log and ignored.
/// </summary>
public sealed class InputBindings
{
    public const string PreferencesKey = "bindings";

    private static readonly string[] ActionNames =
        ["move_up", "move_down", "move_left", "move_right", "confirm", "back", "pause", "fullscreen", "focus_next", "focus_previous", "shop"];

    private static readonly string[][] DefaultKeys =
    [
        ["W", "Up"], ["S", "Down"], ["A", "Left"], ["D", "Right"],
        ["Enter", "Space"], ["Escape"], ["P"], ["F11", "Alt+Enter"], ["Tab"], ["Shift+Tab"], ["B"],
    ];

    private readonly string[]?[] overrides = new string[ActionNames.Length][];

    public static InputBindings Defaults { get; } = new();

    public static IReadOnlyList<InputAction> All { get; } = Enum.GetValues<InputAction>();

    /// <summary>The name of an action in prefs.json, such as "move_up".</summary>
    public static string NameOf(InputAction action) => ActionNames[(int)action];

    public static bool TryParseAction(string name, out InputAction action)
    {
        int i = Array.IndexOf(ActionNames, name);
        action = (InputAction)Math.Max(0, i);
        return i >= 0;
    }

    /// <summary>The key names bound to the action: its override, else its defaults.</summary>
    public IReadOnlyList<string> KeysFor(InputAction action) => overrides[(int)action] ?? DefaultKeys[(int)action];

    public static IReadOnlyList<string> DefaultKeysFor(InputAction action) => DefaultKeys[(int)action];

    public bool IsOverridden(InputAction action) => overrides[(int)action] is not null;

    /// <summary>
    /// Reads a bindings object given as JSON text (null when prefs.json has none). Every problem goes to
    /// <paramref name="log"/> once; what can be read is kept.
    /// </summary>
    public static InputBindings FromJson(string? json, Log log)
    {
        var bindings = new InputBindings();
        if (json is null) return bindings;
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            log.Error($"Key bindings in prefs.json could not be read ({e.Message}); the default keys are used.");
            return bindings;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Key bindings in prefs.json are not an object; the default keys are used.");
                return bindings;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!TryParseAction(property.Name, out var action))
                {
                    log.Error($"Key bindings in prefs.json: unknown action \"{property.Name}\" is ignored (known: {string.Join(", ", ActionNames)}).");
                    continue;
                }
                var keys = ReadKeys(property.Value);
                if (keys is null)
                {
                    log.Error($"Key bindings in prefs.json: \"{property.Name}\" needs a key name or a list of key names; its default keys are used.");
                    continue;
                }
                bindings.overrides[(int)action] = keys;
            }
        }
        return bindings;
    }

    private static string[]? ReadKeys(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String) return [value.GetString()!];
        if (value.ValueKind != JsonValueKind.Array) return null;
        var keys = new string[value.GetArrayLength()];
        int i = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) return null;
            keys[i++] = item.GetString()!;
        }
        return keys;
    }
}
