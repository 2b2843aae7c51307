namespace Salvo.Engine;

/// <summary>
/// A flat interface image: shape, colour and a horizontal fill amount (health bars fill from the left). It
/// registers with the render service when it goes live and leaves it when destroyed.
/// </summary>
public sealed class Image : Component, IRenderSlot
{
    private float fillAmount = 1f;

    public Color Color { get; set; } = Color.White;

    /// <summary>The filled fraction, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public ImageShape Shape { get; set; }

    int IRenderSlot.RenderSlot { get; set; } = -1;

    /// <summary>The rect that places it on the screen, found when it went live; null in world space.</summary>
    internal UIRect? Rect;

    protected override void OnCreate()
    {
        Rect = Node.GetComponent<UIRect>();
        World.Render.Add(this);
    }

    protected override void OnDestroyed() => Runtime?.Render.Remove(this);
}
