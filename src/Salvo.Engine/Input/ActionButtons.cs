using Salvo.Engine.Tweens;

namespace Salvo.Engine.Input;

/// <summary>The buttons of one frame's input record, held or not. Presses are derived by comparing frames.</summary>
[Flags]
public enum ActionButtons : ushort
{
    None = 0,
    Confirm = 1 << 0,
    Back = 1 << 1,
    Pause = 1 << 2,
    Fullscreen = 1 << 3,
    /// <summary>The primary pointer button (the left mouse button, a touch).</summary>
    PointerPrimary = 1 << 4,
    PointerSecondary = 1 << 5,
    /// <summary>The window is not in front; the game pauses while this is held.</summary>
    FocusLost = 1 << 6,
    /// <summary>Moves the interface's focus to the next button (Tab).</summary>
    FocusNext = 1 << 7,
    /// <summary>Moves the interface's focus to the previous button (Shift+Tab).</summary>
    FocusPrevious = 1 << 8,
    /// <summary>Opens the shop from the menu.</summary>
    Shop = 1 << 9,
}
