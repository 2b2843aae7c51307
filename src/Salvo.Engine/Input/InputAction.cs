using Salvo.Engine.Tweens;

namespace Salvo.Engine.Input;

/// <summary>The actions keys can be bound to; <see cref="InputBindings"/> names them in prefs.json.</summary>
public enum InputAction
{
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Confirm,
    Back,
    Pause,
    Fullscreen,
    FocusNext,
    FocusPrevious,
    Shop,
}
