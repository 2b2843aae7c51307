/*
 * Tests how key names become key chords and what happens to names that are not known. The first
 * two tests parse single names. The last one takes a whole JSON binding text through
 * InputBindings.FromJson and KeyChord.Resolve, collecting log lines to see what was reported. The
 * resolved chords are indexed by InputAction.
 */
using Raylib_cs;
using Salvo.Engine;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;
using Salvo.Engine.Raylib;
using Salvo.Engine.Tweens;

namespace Salvo.Game.Tests.input;

/// <summary>Key names from prefs.json resolved to the desktop's keys; no window is needed for that.</summary>
public class KeyBindingTests
{
    [Theory]
    [InlineData("W", KeyboardKey.W, KeyModifiers.None)]
    [InlineData("up", KeyboardKey.Up, KeyModifiers.None)]
    [InlineData("ENTER", KeyboardKey.Enter, KeyModifiers.None)]
    [InlineData("Space", KeyboardKey.Space, KeyModifiers.None)]
    [InlineData("F11", KeyboardKey.F11, KeyModifiers.None)]
    [InlineData("Alt+Enter", KeyboardKey.Enter, KeyModifiers.Alt)]
    [InlineData("ctrl+shift+K", KeyboardKey.K, KeyModifiers.Control | KeyModifiers.Shift)]
    [InlineData("Zero", KeyboardKey.Zero, KeyModifiers.None)]
    public void Key_names_are_raylib_key_names_in_any_case_after_optional_modifiers(string name, KeyboardKey key, KeyModifiers modifiers)
    {
        Assert.True(KeyChord.TryParse(name, out var chord));
        Assert.Equal(new KeyChord(key, modifiers), chord);
    }

    /// <summary>
    /// Enum.TryParse on its own would accept several of these: "Null" as a member name, "87" as a
    /// number and "W, A" as a list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Null")]
    [InlineData("87")]          // a number is no name, though the key enum would take it
    [InlineData("W, A")]
    [InlineData("Super+W")]
    [InlineData("Alt+")]
    [InlineData("Jump")]
    public void Anything_else_is_no_key(string name) => Assert.False(KeyChord.TryParse(name, out _));

    [Fact]
    public void Unknown_key_names_are_reported_once_each_and_a_binding_of_only_unknown_names_keeps_the_defaults()
    {
        var lines = new List<string>();
        var log = new Log(null);
        // Attached before parsing, so lines from both the parse and the resolve step are caught.
        log.LineWritten += (_, line) => lines.Add(line);
        var bindings = InputBindings.FromJson("""{"confirm":["K","Kay"],"back":["Esc"],"pause":[]}""", log);
        var chords = KeyChord.Resolve(bindings, log);
        // The unknown "Kay" is dropped while the known "K" beside it stays.
        Assert.Equal(new[] { new KeyChord(KeyboardKey.K, KeyModifiers.None) }, chords[(int)InputAction.Confirm]);
        Assert.Equal(new[] { new KeyChord(KeyboardKey.Escape, KeyModifiers.None) }, chords[(int)InputAction.Back]);
        // An empty list leaves the action with no key, unlike a list of unknown names, which falls
        // back to the defaults.
        Assert.Empty(chords[(int)InputAction.Pause]);
        // Absent from the JSON, so it keeps its default chords.
        Assert.Equal(new[] { new KeyChord(KeyboardKey.F11, KeyModifiers.None), new KeyChord(KeyboardKey.Enter, KeyModifiers.Alt) },
            chords[(int)InputAction.Fullscreen]);
        // One line for each unknown name; the empty list and the absent action add none.
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("\"confirm\": unknown key name \"Kay\""));
        Assert.Contains(lines, l => l.Contains("\"back\": unknown key name \"Esc\""));
    }
}
