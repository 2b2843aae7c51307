using System.Numerics;

namespace Salvo.Engine.Input;

/// <summary>
/// This frame's input record and the previous one, from which presses and releases follow. The runtime
/// starts each frame's record in the input phase; the backend fills it from the devices, then input
/// sources (a bot, a replay) may change or replace it.
/// </summary>
public sealed class ActionState
{
    public InputActions Current { get; set; }
    public InputActions Previous { get; private set; }

    public Vector2 Move => Current.Move;
    public Vector2 Pointer => Current.Pointer;

    public bool IsHeld(ActionButtons button) => Current.IsHeld(button);

    /// <summary>Held this frame and not the one before.</summary>
    public bool WasPressed(ActionButtons button) => Current.IsHeld(button) && !Previous.IsHeld(button);

    /// <summary>Held the frame before and not this one.</summary>
    public bool WasReleased(ActionButtons button) => !Current.IsHeld(button) && Previous.IsHeld(button);

    /// <summary>
    /// Input phase: the last record becomes the previous one; the new one starts from the pointer as it
    /// stands, so a backend without a pointer leaves it where it was.
    /// </summary>
    internal void BeginFrame(PointerState pointer)
    {
        Previous = Current;
        Current = new InputActions
        {
            Pointer = pointer.Position,
            Buttons = pointer.Held ? ActionButtons.PointerPrimary : ActionButtons.None,
        };
    }
}
