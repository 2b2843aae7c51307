namespace Salvo.Engine;

/// <summary>
/// A text label of the interface: on the screen when its node has a <see cref="UIRect"/>, else at its node in
/// the world. It registers with the render service when it goes live and leaves it when destroyed.
/// </summary>
public sealed class Label : Component, IRenderSlot
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float FontSize { get; set; } = 24f;

    int IRenderSlot.RenderSlot { get; set; } = -1;

    /// <summary>The rect that places it on the screen, found when it went live.</summary>
    internal UIRect? Rect;

    protected override void OnCreate()
    {
        Rect = Node.GetComponent<UIRect>();
        World.Render.Add(this);
    }

    protected override void OnDestroyed() => Runtime?.Render.Remove(this);
}
