using Salvo.Engine.Mathematics;

namespace Salvo.Engine.UI;

/// <summary>What one <see cref="UIDrawItem"/> draws.</summary>
public enum UIDrawKind : byte
{
    /// <summary>A filled rectangle, rounded by <see cref="UIDrawItem.Radius"/>, with an optional outline.</summary>
    Panel,
    /// <summary>A <see cref="VectorIcon"/> drawn to fit the rectangle.</summary>
    Icon,
    /// <summary>Text in the rectangle, aligned across it and centred from top to bottom.</summary>
    Text,
    /// <summary>The ring round the focused button: an outline only, in <see cref="UIDrawItem.Color"/>.</summary>
    FocusRing,
}

/// <summary>
/// One piece of the screen's interface, in the order it is drawn (later on top), with everything the backend
/// needs: pixels, final colours (the panel groups' alpha already applied), and the font size it is drawn at.
/// </summary>
public readonly record struct UIDrawItem
{
    public UIDrawKind Kind { get; init; }
    public ScreenRect Rect { get; init; }
    public Color Color { get; init; }

    /// <summary>Corner radius in pixels (panels and the focus ring).</summary>
    public float Radius { get; init; }

    public Color OutlineColor { get; init; }

    /// <summary>Outline width in pixels; 0 draws none. The focus ring's line width.</summary>
    public float OutlineWidth { get; init; }

    public VectorIcon? Icon { get; init; }
    public string Text { get; init; }

    /// <summary>The text's height in pixels, as it is drawn (already scaled to the window).</summary>
    public float FontSize { get; init; }
    public FontWeight Weight { get; init; }
    public TextAlign Align { get; init; }

    /// <summary>Alpha of a soft dark shadow under text or a panel; 0 draws none.</summary>
    public float ShadowAlpha { get; init; }

    /// <summary>Text wider than <see cref="Rect"/> is cut to it with "…" (<see cref="TextFit"/>) when it is drawn.</summary>
    public bool Ellipsis { get; init; }
}
