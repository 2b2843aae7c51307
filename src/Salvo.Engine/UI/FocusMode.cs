namespace Salvo.Engine.UI;

/// <summary>
/// How a panel group's buttons take the keyboard and gamepad focus. The topmost group with a mode other than
/// <see cref="None"/> that is shown (alpha above 0, blocking input) and holds a button that can be pressed, or is
/// <see cref="Modal"/>, is the focus scope: only its buttons are focused.
/// </summary>
public enum FocusMode : byte
{
    /// <summary>Not a scope: its buttons belong to the scope above them.</summary>
    None,
    /// <summary>Focus comes only with Tab (the move axis steers the game meanwhile); nothing is focused at first.</summary>
    Manual,
    /// <summary>The first button is focused when the scope opens; Tab moves the focus, the move axis steers.</summary>
    Menu,
    /// <summary>
    /// The first button is focused when the scope opens; Tab and the move axis (arrows, d-pad) move the focus.
    /// While shown it keeps the keys and the move axis even with no button to press, so nothing below takes them.
    /// </summary>
    Modal,
}
