using System.Numerics;

namespace Salvo.Engine.UI;

/// <summary>
/// A button that holds a value from 0 to 1: the pointer sets it where it presses and drags along the slider; with
/// the focus on it, left and right (keys, d-pad, stick) step it by <see cref="Step"/>, where up and down move the
/// focus on. Its fill image is filled and its knob placed to show the value; <see cref="ValueChanged"/> hears every
/// change the player makes.
/// </summary>
public sealed class Slider : Button
{
    /// <summary>Filled from the left to the value.</summary>
    public Image? Fill { get; set; }

    /// <summary>Anchored along the slider at the value.</summary>
    public UIRect? Knob { get; set; }

    /// <summary>What one step of the keys moves the value.</summary>
    public float Step { get; set; } = 0.1f;

    public float Value { get; private set; }

    /// <summary>Runs, in the input phase, when the player changes the value; not for <see cref="SetValue"/>.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Shows <paramref name="value"/> (clamped to 0 to 1) without announcing it: for a value read from the store.</summary>
    public void SetValue(float value)
    {
        Value = Math.Clamp(value, 0f, 1f);
        if (Fill is not null) Fill.FillAmount = Value;
        if (Knob is not null) Knob.Anchor = new Vector2(Value, Knob.Anchor.Y);
    }

    /// <summary>Moves the value by whole steps, to the step grid.</summary>
    internal void StepBy(int steps)
    {
        if (!IsInteractable() || Step <= 0f) return;
        Change(MathF.Round(Value / Step + steps) * Step);
    }

    /// <summary>Sets the value where the pointer is along the slider's laid-out rectangle.</summary>
    internal void PointAt(float screenX)
    {
        var rect = GetComponent<UIRect>()?.ScreenRect ?? default;
        if (!IsInteractable() || rect.Width <= 0f) return;
        float value = (screenX - rect.X) / rect.Width;
        // The pointer lands on the step grid, so a value the keys can reach again.
        Change(Step > 0f ? MathF.Round(value / Step) * Step : value);
    }

    private void Change(float value)
    {
        float before = Value;
        SetValue(value);
        if (Value != before) ValueChanged?.Invoke(Value);
    }
}
