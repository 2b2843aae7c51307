using System.Numerics;
using Salvo.Engine.Input;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.UI;

/// <summary>
/// The on-screen joystick: two deflections in [-1, 1], 0 while untouched. It reads the frame's actions: the
/// move axis (keys, a gamepad stick, a bot) and a pointer drag from where the press began, the strongest
/// winning; a deflection set through <see cref="SetInput"/> counts as one more source. A press that began on the
/// interface does not steer, nor does the move axis while the interface navigates with it. Values inside the
/// dead zone read as 0. A floating joystick shows its base where the press began. It registers
/// with the render service, which hands the overlay the one to draw.
/// </summary>
public sealed class Joystick : Component, IRenderSlot
{
    private Vector2 raw;

    int IRenderSlot.RenderSlot { get; set; } = -1;

    protected override void OnCreate() => World.Render.Add(this);

    protected override void OnDestroyed() => Runtime?.Render.Remove(this);

    /// <summary>Deflections shorter than this read as none.</summary>
    public float DeadZone { get; set; } = 0.1f;

    /// <summary>Screen pixels from the base to full deflection.</summary>
    public float HandleRange { get; set; } = 90f;

    /// <summary>Where the base is drawn while a drag steers, in screen pixels; null when not dragging.</summary>
    public Vector2? BasePosition => Node?.Runtime is { Pointer: { Held: true, OnInterface: false } } runtime && IsActiveAndEnabled ? runtime.Pointer.PressPosition : null;

    /// <summary>
    /// Where the knob is drawn while a drag steers: under the pointer, held inside the ring. It follows the drag,
    /// not the combined deflection, so the ring shows the hand that steers.
    /// </summary>
    public Vector2? KnobPosition
    {
        get
        {
            if (BasePosition is not { } origin) return null;
            var drag = JoystickInput.FromDrag(origin, Node.Runtime!.Pointer.Position, HandleRange);
            return origin + new Vector2(drag.X, -drag.Y) * HandleRange;
        }
    }

    public float Horizontal => Deflection.X;
    public float Vertical => Deflection.Y;

    /// <summary>The deflection after the dead zone, with length at most 1.</summary>
    public Vector2 Deflection
    {
        get
        {
            if (!IsActiveAndEnabled) return Vector2.Zero;
            var input = raw;
            if (Node.Runtime is { } runtime)
            {
                var pointer = runtime.Pointer;
                // A press that began on the interface is the interface's; so is the move axis while a panel navigates with it.
                var drag = pointer is { Held: true, OnInterface: false } ? JoystickInput.FromDrag(pointer.PressPosition, pointer.Position, HandleRange) : Vector2.Zero;
                var move = runtime.Interface.TakesMoveAxis ? Vector2.Zero : runtime.Actions.Move;
                input = JoystickInput.Combine(raw, move, drag);
            }
            float length = input.Length();
            if (length <= DeadZone) return Vector2.Zero;
            return length > 1f ? input / length : input;
        }
    }

    /// <summary>Sets a deflection that stays until set again; each axis is clamped to [-1, 1].</summary>
    public void SetInput(Vector2 deflection) =>
        raw = new Vector2(Math.Clamp(deflection.X, -1f, 1f), Math.Clamp(deflection.Y, -1f, 1f));

    public Vector2 RawInput => raw;
}
