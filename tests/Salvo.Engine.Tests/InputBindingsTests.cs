/*
 * Checks how a JSON object of key bindings is laid over the defaults, and that the preference
 * store carries that object through a rewrite without loss. Read collects the log lines, so a test
 * can count the problems reported as well as look at the keys. The last test joins the two halves:
 * store, reopen, then parse what came back.
 */
using System.Text.Json.Nodes;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Tests;

public class InputBindingsTests
{
    /// <summary>
    /// Returns the same list that the log handler fills, so its count is the number of lines logged
    /// while parsing.
    /// </summary>
    private static (InputBindings bindings, List<string> log) Read(string? json)
    {
        var lines = new List<string>();
        var log = new Log(null);
        log.LineWritten += (_, line) => lines.Add(line);
        return (InputBindings.FromJson(json, log), lines);
    }

    /// <summary>
    /// Keys are joined with "|" so that one comparison checks both their number and their order;
    /// the last column is the number of lines logged. In the row that mixes "B" with 3, the bad
    /// entry rejects the whole list, so back keeps Escape and does not become B.
    /// </summary>
    [Theory]
    [InlineData(null, InputAction.Confirm, "Enter|Space", 0)]
    [InlineData("""{"confirm":["K","L"]}""", InputAction.Confirm, "K|L", 0)]
    [InlineData("""{"pause":"Q"}""", InputAction.Pause, "Q", 0)]
    [InlineData("""{"pause":"Q"}""", InputAction.MoveUp, "W|Up", 0)]            // the other actions keep their defaults
    [InlineData("""{"back":[]}""", InputAction.Back, "", 0)]                     // an empty list unbinds
    [InlineData("""{"jump":"J","back":"B"}""", InputAction.Back, "B", 1)]        // an unknown action is reported and skipped
    [InlineData("""{"back":7}""", InputAction.Back, "Escape", 1)]                // not a name: the defaults stay
    [InlineData("""{"back":["B",3]}""", InputAction.Back, "Escape", 1)]
    [InlineData("""["W"]""", InputAction.MoveUp, "W|Up", 1)]                     // not an object
    [InlineData("""{"fullscreen":"F2"}""", InputAction.Fullscreen, "F2", 0)]
    public void A_bindings_object_overrides_the_defaults_per_action(string? json, InputAction action, string keys, int problems)
    {
        var (bindings, log) = Read(json);
        Assert.Equal(keys, string.Join("|", bindings.KeysFor(action)));
        Assert.Equal(problems, log.Count);
    }

    [Fact]
    public void Every_action_has_its_name_and_default_keys()
    {
        // Pins the order of InputBindings.All as well as the names. The names are the keys used in
        // the JSON, so renaming one would make bindings already saved under it unknown.
        Assert.Equal(new[] { "move_up", "move_down", "move_left", "move_right", "confirm", "back", "pause", "fullscreen", "focus_next", "focus_previous", "shop" },
            InputBindings.All.Select(InputBindings.NameOf));
        Assert.Equal(new[] { "Shift+Tab" }, InputBindings.DefaultKeysFor(InputAction.FocusPrevious));
        Assert.Equal(new[] { "F11", "Alt+Enter" }, InputBindings.DefaultKeysFor(InputAction.Fullscreen));
        Assert.Equal(new[] { "B" }, InputBindings.DefaultKeysFor(InputAction.Shop));
        // Each name must parse back to its own action, which also rules out two actions sharing
        // one.
        foreach (var action in InputBindings.All)
            Assert.True(InputBindings.TryParseAction(InputBindings.NameOf(action), out var parsed) && parsed == action);
        Assert.False(InputBindings.TryParseAction("Confirm", out _)); // names are exact
    }

    /// <summary>
    /// Compares structure, not text, so spacing and the order of properties do not matter. A null
    /// actual stays null and fails against any expected object.
    /// </summary>
    private static void SameJson(string expected, string? actual) =>
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(expected), actual is null ? null : JsonNode.Parse(actual)), $"expected {expected}, got {actual}");

    [Fact]
    public void The_bindings_object_in_the_preference_store_is_read_and_written_back_unchanged()
    {
        var folder = Path.Combine(Path.GetTempPath(), "salvo-bindings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "prefs.json");
            // "nested" is no action, so it shows that the store keeps the object whole and does
            // not filter it down to what the bindings understand.
            const string bindings = """{"confirm":["K","Alt+L"],"pause":"Q","nested":{"x":[1,2]}}""";
            // With two dollar signs only double braces mark an inserted value, so the single
            // braces of the JSON stay literal.
            File.WriteAllText(path, $$"""{"level_data":4,"bindings":{{bindings}},"sound_state_data":1}""");
            var log = new Log(null);
            var store = Preferences.Open(path, log);
            SameJson(bindings, store.GetObjectJson(InputBindings.PreferencesKey));
            Assert.Null(store.GetObjectJson("level_data")); // not an object
            // Both writes touch other keys, yet each rewrites the file, which is where the
            // bindings could be lost or altered.
            store.SetInt("level_data", 5);
            store.SetString("player_data", "{}");

            var reopened = Preferences.Open(path, log);
            SameJson(bindings, reopened.GetObjectJson(InputBindings.PreferencesKey));
            // Reads the file without the store, so that a fault shared by its reading and writing
            // cannot hide a change.
            SameJson(bindings, JsonNode.Parse(File.ReadAllText(path))![InputBindings.PreferencesKey]!.ToJsonString());
            Assert.Equal(5, reopened.GetInt("level_data"));
            Assert.Equal(1, reopened.GetInt("sound_state_data"));
            Assert.Equal("{}", reopened.GetString("player_data"));
            // The unknown "nested" entry must not stop confirm from being read.
            Assert.Equal("K|Alt+L", string.Join("|", InputBindings.FromJson(reopened.GetObjectJson(InputBindings.PreferencesKey), log).KeysFor(InputAction.Confirm)));
        }
        finally
        {
            // In a finally block, so the folder goes even when an assertion above throws.
            Directory.Delete(folder, recursive: true);
        }
    }
}
