namespace Salvo.Engine.UI;

/// <summary>How a <see cref="Button"/> looks, as the last input phase left it.</summary>
public enum ButtonState : byte
{
    Normal,
    Hovered,
    /// <summary>The pointer went down on it and is still over it.</summary>
    Pressed,
    /// <summary>Shown but not interactable (itself or a panel group above it).</summary>
    Disabled,
}
