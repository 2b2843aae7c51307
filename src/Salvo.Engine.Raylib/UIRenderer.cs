using Raylib_cs;
using static Salvo.Engine.Raylib.Shapes;
using RColor = Raylib_cs.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Draws the render service's interface over everything else, item by item in its order (later on top):
/// rounded panels with their outlines and shadows, icons, text and the focus ring. The items come in final
/// pixels and colours; nothing here lays them out.
/// </summary>
internal sealed class UIRenderer(TextPainter text)
{
    // The panel shadow is this many rounded rectangles, each larger and fainter, summing to its alpha.
    private const int ShadowLayers = 4;

    public void Draw(ReadOnlySpan<UIDrawItem> items)
    {
        foreach (ref readonly var item in items)
        {
            switch (item.Kind)
            {
                case UIDrawKind.Panel:
                    DrawPanel(item);
                    break;
                case UIDrawKind.Icon:
                    IconPainter.Paint(item.Icon, item.Rect, item.Color);
                    break;
                case UIDrawKind.Text:
                    if (item.Text is { } value)
                        text.Draw(value, item.Rect, item.Align, item.Weight, item.FontSize, item.Color, item.ShadowAlpha);
                    break;
                case UIDrawKind.FocusRing:
                    DrawFocusRing(item);
                    break;
            }
        }
    }

    private static Rectangle RectOf(ScreenRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static void DrawPanel(in UIDrawItem item)
    {
        var rect = RectOf(item.Rect);
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        // The shadow fades with its panel, so a panel group fading out takes its shadow with it.
        float shadow = item.ShadowAlpha * item.Color.A;
        if (shadow > 0f) DrawPanelShadow(rect, item.Radius, shadow);
        if (item.Color.A > 0f) RoundedRect(rect, item.Radius, Convert.Color(item.Color));
        if (item.OutlineWidth > 0f && item.OutlineColor.A > 0f)
            RoundedOutlineInside(rect, item.Radius, MathF.Min(item.OutlineWidth, MathF.Min(rect.Width, rect.Height) * 0.5f), Convert.Color(item.OutlineColor));
    }

    /// <summary>
    /// Rounded rectangles under the panel, each a little lower, larger and softer-edged than the last, their
    /// overlaps darkest near it.
    /// </summary>
    private static void DrawPanelShadow(Rectangle rect, float radius, float alpha)
    {
        float spread = Math.Clamp(MathF.Min(rect.Width, rect.Height) * 0.1f, 3f, 20f);
        var color = new RColor(0, 0, 0, (int)MathF.Round(Math.Clamp(alpha / ShadowLayers, 0f, 1f) * 255f));
        for (int layer = 1; layer <= ShadowLayers; layer++)
        {
            float grow = spread * (layer - 1) / ShadowLayers;
            var below = Grow(rect, grow);
            below.Y += spread * (0.2f + 0.4f * layer / ShadowLayers);
            RoundedRect(below, radius + grow, color, feather: 2f * grow + PathMesh.Fringe);
        }
    }

    /// <summary>The ring stands a little off the rectangle, so it never covers the button's own outline.</summary>
    private static void DrawFocusRing(in UIDrawItem item)
    {
        if (item.OutlineWidth <= 0f || item.Color.A <= 0f) return;
        float gap = MathF.Max(2f, item.OutlineWidth * 0.75f);
        RoundedOutlineOutside(Grow(RectOf(item.Rect), gap), item.Radius + gap, item.OutlineWidth, Convert.Color(item.Color));
    }
}
