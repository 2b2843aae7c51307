using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Turns the keyboard, the first gamepad's left stick, the mouse and the window's focus into the frame's
/// input record. Keys come from the bindings; a chord with modifiers (Alt+Enter) takes its key from the
/// plain bindings of that key while it is held, so Alt+Enter toggles fullscreen without confirming.
/// Fullscreen is toggled here from the live keys, so a replay watched in the window can still be resized.
/// </summary>
internal sealed class RaylibInput(InputBindings bindings)
{
    private static readonly int ActionCount = InputBindings.All.Count;
    private KeyChord[][]? chords;
    private readonly bool[] held = new bool[ActionCount];
    private readonly List<KeyboardKey> takenByChords = new();
    private bool fullscreenWasHeld;

    public void Poll(Runtime runtime)
    {
        chords ??= KeyChord.Resolve(bindings, runtime.Log);
        ReadKeys();
        var keys = JoystickInput.FromKeys(held[(int)InputAction.MoveLeft], held[(int)InputAction.MoveRight],
            held[(int)InputAction.MoveDown], held[(int)InputAction.MoveUp]);
        var stick = IsGamepadAvailable(0)
            ? JoystickInput.FromStick(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        var buttons = ActionButtons.None;
        if (held[(int)InputAction.Confirm]) buttons |= ActionButtons.Confirm;
        if (held[(int)InputAction.Back]) buttons |= ActionButtons.Back;
        if (held[(int)InputAction.Pause]) buttons |= ActionButtons.Pause;
        if (held[(int)InputAction.Fullscreen]) buttons |= ActionButtons.Fullscreen;
        if (IsMouseButtonDown(MouseButton.Left)) buttons |= ActionButtons.PointerPrimary;
        if (IsMouseButtonDown(MouseButton.Right)) buttons |= ActionButtons.PointerSecondary;
        if (!IsWindowFocused()) buttons |= ActionButtons.FocusLost;
        runtime.Actions.Current = new InputActions
        {
            Move = JoystickInput.Combine(keys, stick, Vector2.Zero),
            Pointer = GetMousePosition(),
            Buttons = buttons,
        };

        bool fullscreen = held[(int)InputAction.Fullscreen];
        if (fullscreen && !fullscreenWasHeld) ToggleFullscreen();
        fullscreenWasHeld = fullscreen;
    }

    private void ReadKeys()
    {
        var all = chords!;
        takenByChords.Clear();
        foreach (var list in all)
            foreach (var chord in list)
                if (chord.Modifiers != KeyModifiers.None && IsDown(chord)) takenByChords.Add(chord.Key);
        for (int a = 0; a < all.Length; a++)
        {
            bool down = false;
            foreach (var chord in all[a])
                if (IsDown(chord) && (chord.Modifiers != KeyModifiers.None || !takenByChords.Contains(chord.Key))) down = true;
            held[a] = down;
        }
    }

    private static bool IsDown(KeyChord chord) =>
        IsKeyDown(chord.Key) &&
        ((chord.Modifiers & KeyModifiers.Alt) == 0 || IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) &&
        ((chord.Modifiers & KeyModifiers.Control) == 0 || IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl)) &&
        ((chord.Modifiers & KeyModifiers.Shift) == 0 || IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift));
}
