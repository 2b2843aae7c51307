using System.Numerics;

namespace Salvo.Engine.Input;

/// <summary>
/// Combines the ways of steering into one joystick deflection: keys (full deflection, diagonals normalised),
/// a gamepad stick, and a pointer drag measured from where the press began. The strongest source wins, so a
/// drag is not cancelled by a resting stick.
/// </summary>
public static class JoystickInput
{
    /// <summary>Keys held: each true adds full deflection in its direction; opposite keys cancel.</summary>
    public static Vector2 FromKeys(bool left, bool right, bool down, bool up)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    /// <summary>
    /// A drag from <paramref name="origin"/> to <paramref name="pointer"/> in screen pixels (y grows downwards):
    /// full deflection at <paramref name="range"/> pixels, pointing up the screen for a drag upwards.
    /// </summary>
    public static Vector2 FromDrag(Vector2 origin, Vector2 pointer, float range)
    {
        var d = (pointer - origin) / MathF.Max(1f, range);
        var v = new Vector2(d.X, -d.Y);
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    /// <summary>A gamepad stick (y grows downwards on most pads); components clamped to [-1, 1].</summary>
    public static Vector2 FromStick(float x, float y) => new(Math.Clamp(x, -1f, 1f), Math.Clamp(-y, -1f, 1f));

    public static Vector2 Combine(Vector2 keys, Vector2 stick, Vector2 drag)
    {
        var best = keys;
        if (stick.LengthSquared() > best.LengthSquared()) best = stick;
        if (drag.LengthSquared() > best.LengthSquared()) best = drag;
        return best;
    }
}
