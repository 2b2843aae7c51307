using Salvo.Engine;
using Salvo.Engine.Input;
using Salvo.Engine.UI;

/// <summary>
/// Presses an interface button as a hand would, through the input record only: the pointer moves over the
/// button, goes down once the interface reports it hovered (shown, on top, taking the pointer), and comes up on
/// the next frame, which clicks it.
/// </summary>
public sealed class PointerTap
{
    private enum Step { Move, Down, Up }

    private Step step;
    private Button? target;

    /// <summary>Writes this frame's part of the tap on <paramref name="button"/> into the record.</summary>
    public void Press(Runtime runtime, ActionState actions, Button button)
    {
        if (!ReferenceEquals(button, target))
        {
            target = button;
            step = Step.Move;
        }
        var current = actions.Current;
        if (button.GetComponent<UIRect>() is { } rect) current.Pointer = rect.ScreenRect.Centre;
        current.Buttons &= ~ActionButtons.PointerPrimary;
        switch (step)
        {
            case Step.Move:
                step = Step.Down;
                break;
            case Step.Down when ReferenceEquals(runtime.Interface.Hovered, button) && button.IsInteractable():
                current.Buttons |= ActionButtons.PointerPrimary;
                step = Step.Up;
                break;
            case Step.Up:
                step = Step.Move;
                break;
        }
        actions.Current = current;
    }
}
