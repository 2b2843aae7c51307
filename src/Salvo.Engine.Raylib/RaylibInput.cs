using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Devices;
using Salvo.Engine.Input;
using Salvo.Engine.Tweens;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Turns the keyboard, the first gamepad (left stick and d-pad steer; south confirms, east goes back, start
/// pauses, north opens the shop), the mouse and the window's focus into the frame's
/// input record. Keys come from the bindings; a chord with modifiers (Alt+Enter) takes its key from the
/// plain bindings of that key while it is held, so Alt+Enter toggles fullscreen without confirming.
/// Fullscreen is toggled here from the live keys, so a replay watched in the window can still be resized.
/// A key tapped between two frames is seen in raylib's queue of pressed keys and goes through the press latch,
/// so the frame still sees its press and its release.
/// </summary>
internal sealed class RaylibInput(InputBindings bindings) : IDisposable
{
    private static readonly int ActionCount = InputBindings.All.Count;
    private InputBindings bindings = bindings;
    private KeyChord[][]? chords;

    /// <summary>The bindings read from here on; the window opens before the player's own are read.</summary>
    public InputBindings Bindings
    {
        get => bindings;
        set
        {
            bindings = value;
            chords = null;
        }
    }
    private readonly bool[] held = new bool[ActionCount];
    private readonly bool[] tapped = new bool[ActionCount];
    private readonly PressLatch latch = new();
    private X11ClickWatch? clicks;
    private bool clicksTried;
    private readonly List<KeyboardKey> takenByChords = new();
    private bool fullscreenWasHeld;

    public void Poll(Runtime runtime)
    {
        chords ??= KeyChord.Resolve(bindings, runtime.Log);
        ReadKeys();
        ReadTaps();
        // A move key tapped between two frames steers for this one, so a tapped arrow still moves the focus.
        var keys = JoystickInput.FromKeys(Steers(InputAction.MoveLeft), Steers(InputAction.MoveRight),
            Steers(InputAction.MoveDown), Steers(InputAction.MoveUp));
        bool pad = IsGamepadAvailable(0);
        var stick = pad
            ? JoystickInput.FromStick(GetGamepadAxisMovement(0, GamepadAxis.LeftX), GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero;
        // The d-pad steers like the arrow keys (and so moves the focus where the interface takes the move axis).
        var dpad = pad
            ? JoystickInput.FromKeys(IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft), IsGamepadButtonDown(0, GamepadButton.LeftFaceRight),
                IsGamepadButtonDown(0, GamepadButton.LeftFaceDown), IsGamepadButtonDown(0, GamepadButton.LeftFaceUp))
            : Vector2.Zero;
        var buttons = Buttons(held, pad, PadDown) | MouseButtons(b => IsMouseButtonDown(b));
        if (!IsWindowFocused()) buttons |= ActionButtons.FocusLost;
        var downs = Buttons(tapped, pad, (p, b) => IsGamepadButtonPressed(p, b)) | MouseButtons(b => IsMouseButtonPressed(b)) | WatchedClicks();
        buttons = latch.Next(buttons, downs);
        runtime.Actions.Current = new InputActions
        {
            Move = JoystickInput.Combine(keys, stick, dpad),
            Pointer = GetMousePosition(),
            Buttons = buttons,
        };

        bool fullscreen = (buttons & ActionButtons.Fullscreen) != 0;
        if (fullscreen && !fullscreenWasHeld) WindowMode.ToggleFullscreen();
        fullscreenWasHeld = fullscreen;
    }

    /// <summary>
    /// Clicks raylib lost, heard by the X11 watch while the window is in front and the pointer over it: a click that
    /// ended with raylib holding the button, or letting it go this frame, was raylib's own and counts already.
    /// </summary>
    private ActionButtons WatchedClicks()
    {
        if (!clicksTried)
        {
            clicksTried = true;
            clicks = X11ClickWatch.TryOpen();
        }
        if (clicks is null) return ActionButtons.None;
        var (primary, secondary) = clicks.TakeClicks();
        var at = GetMousePosition();
        if (!IsWindowFocused() || at.X < 0f || at.Y < 0f || at.X >= GetScreenWidth() || at.Y >= GetScreenHeight()) return ActionButtons.None;
        return (Lost(primary, MouseButton.Left) ? ActionButtons.PointerPrimary : ActionButtons.None) |
               (Lost(secondary, MouseButton.Right) ? ActionButtons.PointerSecondary : ActionButtons.None);
    }

    private static bool Lost(bool clicked, MouseButton button) => clicked && !IsMouseButtonDown(button) && !IsMouseButtonReleased(button);

    public void Dispose() => clicks?.Dispose();

    private bool Steers(InputAction move) => held[(int)move] || tapped[(int)move];

    private static bool PadDown(int pad, GamepadButton button) => IsGamepadButtonDown(pad, button);

    /// <summary>The buttons of the bound actions in <paramref name="keys"/> and of the pad (read by <paramref name="padButton"/>).</summary>
    private static ActionButtons Buttons(bool[] keys, bool pad, Func<int, GamepadButton, bool> padButton)
    {
        var buttons = ActionButtons.None;
        if (keys[(int)InputAction.Confirm] || (pad && padButton(0, GamepadButton.RightFaceDown))) buttons |= ActionButtons.Confirm;
        if (keys[(int)InputAction.Back] || (pad && padButton(0, GamepadButton.RightFaceRight))) buttons |= ActionButtons.Back;
        if (keys[(int)InputAction.Pause] || (pad && padButton(0, GamepadButton.MiddleRight))) buttons |= ActionButtons.Pause;
        if (keys[(int)InputAction.Fullscreen]) buttons |= ActionButtons.Fullscreen;
        if (keys[(int)InputAction.FocusNext]) buttons |= ActionButtons.FocusNext;
        if (keys[(int)InputAction.FocusPrevious]) buttons |= ActionButtons.FocusPrevious;
        if (keys[(int)InputAction.Shop] || (pad && padButton(0, GamepadButton.RightFaceUp))) buttons |= ActionButtons.Shop;
        return buttons;
    }

    private static ActionButtons MouseButtons(Func<MouseButton, bool> mouse) =>
        (mouse(MouseButton.Left) ? ActionButtons.PointerPrimary : ActionButtons.None) |
        (mouse(MouseButton.Right) ? ActionButtons.PointerSecondary : ActionButtons.None);

    /// <summary>
    /// The actions whose key went down since the last frame, from raylib's queue of pressed keys: it keeps a key
    /// that was let go again before the frame, which the held state has lost. Modifiers are read as they stand.
    /// </summary>
    private void ReadTaps()
    {
        Array.Clear(tapped);
        var all = chords!;
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            var pressed = (KeyboardKey)key;
            bool chorded = false;
            foreach (var list in all)
                foreach (var chord in list)
                    if (chord.Key == pressed && chord.Modifiers != KeyModifiers.None && ModifiersDown(chord)) chorded = true;
            for (int a = 0; a < all.Length; a++)
                foreach (var chord in all[a])
                    if (chord.Key == pressed && ModifiersDown(chord) && (chord.Modifiers != KeyModifiers.None || !chorded)) tapped[a] = true;
        }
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

    private static bool IsDown(KeyChord chord) => IsKeyDown(chord.Key) && ModifiersDown(chord);

    private static bool ModifiersDown(KeyChord chord) =>
        ((chord.Modifiers & KeyModifiers.Alt) == 0 || IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) &&
        ((chord.Modifiers & KeyModifiers.Control) == 0 || IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl)) &&
        ((chord.Modifiers & KeyModifiers.Shift) == 0 || IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift));
}
