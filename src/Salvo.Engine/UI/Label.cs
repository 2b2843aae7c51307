using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.UI;

/// <summary>
/// A text label: on a canvas when its node has a <see cref="UIRect"/> (drawn through the canvas, aligned across
/// its rectangle), else at its node in the world, registered with the render service while it is live.
/// </summary>
public sealed class Label : Component, IRenderSlot
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>The text's height: canvas units on a canvas, pixels in the world.</summary>
    public float FontSize { get; set; } = 24f;

    public FontWeight Weight { get; set; }
    public TextAlign Align { get; set; }

    /// <summary>Alpha of the soft shadow under the text, multiplied by the text's own alpha; 0 draws none.</summary>
    public float ShadowAlpha { get; set; } = 0.5f;

    /// <summary>On a canvas: a line wider than its rectangle is cut to it and ends with "…" (a long name in a row).</summary>
    public bool Ellipsis { get; set; }

    /// <summary>
    /// In the world: how far above its node's point on the screen the text is drawn, in pixels of the 720-line
    /// reference, so that it keeps clear of what is drawn at that point (a health bar) at any distance.
    /// </summary>
    public float ScreenLift { get; set; }

    /// <summary>In the world: the screen layout may leave it out when its group finds no room with it (a far rival's name).</summary>
    public bool Optional { get; set; }

    int IRenderSlot.RenderSlot { get; set; } = -1;

    /// <summary>The rect that places it on the screen, found when it went live.</summary>
    internal UIRect? Rect;

    protected override void OnCreate()
    {
        Rect = Node.GetComponent<UIRect>();
        if (Rect is not null) Rect.Label = this;
        else World.Render.Add(this);
    }

    protected override void OnDestroyed() => Runtime?.Render.Remove(this);
}
