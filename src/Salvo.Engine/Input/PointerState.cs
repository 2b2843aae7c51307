using System.Numerics;

namespace Salvo.Engine.Input;

/// <summary>
/// The primary pointer as the input phase left it this frame: position in screen pixels (origin at the top
/// left), where the current press began, and its held, pressed-this-frame and released-this-frame states.
/// The position keeps its last value while nothing touches.
/// </summary>
public sealed class PointerState
{
    public Vector2 Position { get; private set; }

    /// <summary>Where the press that is held (or was last held) began.</summary>
    public Vector2 PressPosition { get; private set; }
    public bool Held { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }

    /// <summary>
    /// True when the press that is held (or was last held) began on the interface: a shown element that blocks
    /// the pointer. Such a press is the interface's, never a steer.
    /// </summary>
    public bool OnInterface { get; internal set; }

    /// <summary>Phase 2: the frame's pointer; pressed and released follow from the held state.</summary>
    public void Update(Vector2 position, bool held)
    {
        Pressed = held && !Held;
        Released = !held && Held;
        Held = held;
        Position = position;
        if (Pressed) PressPosition = position;
    }
}
