using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Turns the keyboard, the first gamepad (left stick and d-pad steer; south confirms, east goes back, start
/// pauses, north opens the shop), the mouse and the window's focus into the frame's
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
        bool pad = IsGamepadAvailable(0);
        var stick = pad
            ? JoystickInput.FromStick(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        // The d-pad steers like the arrow keys (and so moves the focus where the interface takes the move axis).
        var dpad = pad
            ? JoystickInput.FromKeys(IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft), IsGamepadButtonDown(0, GamepadButton.LeftFaceRight),
                IsGamepadButtonDown(0, GamepadButton.LeftFaceDown), IsGamepadButtonDown(0, GamepadButton.LeftFaceUp))
            : Vector2.Zero;
        var buttons = ActionButtons.None;
        if (held[(int)InputAction.Confirm] || PadDown(pad, GamepadButton.RightFaceDown)) buttons |= ActionButtons.Confirm;
        if (held[(int)InputAction.Back] || PadDown(pad, GamepadButton.RightFaceRight)) buttons |= ActionButtons.Back;
        if (held[(int)InputAction.Pause] || PadDown(pad, GamepadButton.MiddleRight)) buttons |= ActionButtons.Pause;
        if (held[(int)InputAction.Fullscreen]) buttons |= ActionButtons.Fullscreen;
        if (held[(int)InputAction.FocusNext]) buttons |= ActionButtons.FocusNext;
        if (held[(int)InputAction.FocusPrevious]) buttons |= ActionButtons.FocusPrevious;
        if (held[(int)InputAction.Shop] || PadDown(pad, GamepadButton.RightFaceUp)) buttons |= ActionButtons.Shop;
        if (IsMouseButtonDown(MouseButton.Left)) buttons |= ActionButtons.PointerPrimary;
        if (IsMouseButtonDown(MouseButton.Right)) buttons |= ActionButtons.PointerSecondary;
        if (!IsWindowFocused()) buttons |= ActionButtons.FocusLost;
        runtime.Actions.Current = new InputActions
        {
            Move = JoystickInput.Combine(keys, stick, dpad),
            Pointer = GetMousePosition(),
            Buttons = buttons,
        };

        bool fullscreen = held[(int)InputAction.Fullscreen];
        if (fullscreen && !fullscreenWasHeld) WindowMode.ToggleFullscreen();
        fullscreenWasHeld = fullscreen;
    }

    private static bool PadDown(bool pad, GamepadButton button) => pad && IsGamepadButtonDown(0, button);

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
