using System.Numerics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.UI;

/// <summary>
/// The rectangle of an interface element, in canvas units of a 720-line reference screen (so the interface
/// keeps its proportions at any window height), y up: a size, a pivot (0..1 within the rectangle), an anchor in
/// the parent's rectangle (0..1, (0, 0) bottom left) and an offset from that anchor. A stretched rectangle fills
/// its parent's. Only nodes with a rect take part in a <see cref="Canvas"/>'s interface; a node without one ends
/// its branch.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 Size { get; set; } = new(100f, 100f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Fill the parent's rectangle; size, pivot, anchor and offset are then not used.</summary>
    public bool Stretch { get; set; }

    /// <summary>Where the element was last laid out, in screen pixels (the input phase and the draw phase lay out).</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>True once a canvas has laid the element out and it was shown (its node active) at that moment.</summary>
    public bool WasLaidOut { get; internal set; }

    // The element's parts on the same node, found once: the interface walk reads them every frame.
    internal Image? Image;
    internal Label? Label;
    internal Button? Button;
    internal CanvasGroup? Group;
    internal VerticalLayout? Layout;

    protected override void OnCreate()
    {
        Node.InterfaceRect = this;
        Image ??= GetComponent<Image>();
        Label ??= GetComponent<Label>();
        Button ??= GetComponent<Button>();
        Group ??= GetComponent<CanvasGroup>();
        Layout ??= GetComponent<VerticalLayout>();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Node.InterfaceRect, this)) Node.InterfaceRect = null;
    }

    /// <summary>The rectangle in pixels inside <paramref name="parent"/>, <paramref name="scale"/> pixels to a canvas unit.</summary>
    public ScreenRect Resolve(ScreenRect parent, float scale)
    {
        if (Stretch) return parent;
        float width = Size.X * scale, height = Size.Y * scale;
        float anchorX = parent.X + Anchor.X * parent.Width;
        float anchorY = parent.Y + (1f - Anchor.Y) * parent.Height;
        return new ScreenRect(anchorX + AnchoredPosition.X * scale - Pivot.X * width,
            anchorY - AnchoredPosition.Y * scale - (1f - Pivot.Y) * height, width, height);
    }
}
