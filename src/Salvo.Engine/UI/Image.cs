namespace Salvo.Engine;

/// <summary>A flat interface image: colour and a horizontal fill amount (health bars fill from the left).</summary>
public sealed class Image : Component
{
    private float fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The filled fraction, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Name of the shape the backend draws ("rect", "ring", "circle", "rounded").</summary>
    public string Shape { get; set; } = "rect";
}
