using System.Numerics;

namespace Salvo.Engine;

/// <summary>
/// The on-screen joystick: two deflections in [-1, 1], 0 while untouched. The input layer feeds it (pointer
/// drags, keys, a gamepad stick, or a bot); values inside the dead zone read as 0. A floating joystick shows
/// its base where the press began. It registers with the render service, which hands the input layer the
/// one to feed and the overlay the one to draw.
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
    public Vector2? BasePosition { get; set; }

    public float Horizontal => Deflection.X;
    public float Vertical => Deflection.Y;

    /// <summary>The deflection after the dead zone, with length at most 1.</summary>
    public Vector2 Deflection
    {
        get
        {
            if (!IsActiveAndEnabled) return Vector2.Zero;
            float length = raw.Length();
            if (length <= DeadZone) return Vector2.Zero;
            return length > 1f ? raw / length : raw;
        }
    }

    /// <summary>Sets the raw deflection; each axis is clamped to [-1, 1].</summary>
    public void SetInput(Vector2 deflection) =>
        raw = new Vector2(Math.Clamp(deflection.X, -1f, 1f), Math.Clamp(deflection.Y, -1f, 1f));

    public Vector2 RawInput => raw;
}
