using System.Numerics;

namespace Salvo.Engine.Input;

/// <summary>
/// Everything the devices said in one frame: the move axis (keys and stick, length at most 1, +y forward),
/// the pointer position in screen pixels and the buttons held. Small and plain so a run can be recorded
/// as a stream of them.
/// </summary>
public struct InputActions
{
    public Vector2 Move { get; set; }
    public Vector2 Pointer { get; set; }
    public ActionButtons Buttons { get; set; }

    public readonly bool IsHeld(ActionButtons button) => (Buttons & button) != 0;

    /// <summary>
    /// True when nothing is steered or held and the pointer stayed where it was. Compared bit for bit, so
    /// a negative zero counts as input and survives a recording.
    /// </summary>
    public readonly bool IsIdleAfter(in InputActions previous) =>
        Buttons == ActionButtons.None && SameBits(Move, Vector2.Zero) && SameBits(Pointer, previous.Pointer);

    public static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>Same move, pointer and buttons, bit for bit.</summary>
    public readonly bool SameAs(in InputActions other) =>
        Buttons == other.Buttons && SameBits(Move, other.Move) && SameBits(Pointer, other.Pointer);
}
