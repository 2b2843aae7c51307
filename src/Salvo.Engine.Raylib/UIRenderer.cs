using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Mathematics;
using Salvo.Engine.UI;
using static Salvo.Engine.Raylib.Shapes;
using Color = Salvo.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Draws the render service's interface over everything else, item by item in its order (later on top):
/// rounded panels with their outlines and shadows, icons, text and the focus ring. The items come in final
/// pixels and colours; nothing here lays them out. Panels, icons and text that hold still are drawn from
/// <see cref="SpriteCache"/>; the labels over the 3D view come through here for the same reason.
/// </summary>
internal sealed class UIRenderer : IDisposable
{
    // The panel shadow is this many rounded rectangles, each larger and fainter, summing to its alpha.
    private const int ShadowLayers = 4;

    private static readonly SpriteCache.Painter PanelPainter = DrawPanel, IconPainter = PaintIcon;

    private readonly TextPainter text;
    private readonly SpriteCache.Painter textPainter;
    private readonly SpriteCache sprites = new();

    public UIRenderer(TextPainter text)
    {
        this.text = text;
        textPainter = PaintText;
    }

    /// <summary>Once a frame, before anything is drawn.</summary>
    public void NextFrame() => sprites.NextFrame();

    public void Draw(ReadOnlySpan<UIDrawItem> items)
    {
        foreach (ref readonly var item in items) Draw(item);
    }

    public void Draw(in UIDrawItem item)
    {
        switch (item.Kind)
        {
            case UIDrawKind.Panel:
                float margin = PanelMargin(item);
                sprites.Draw(item, margin, margin, PanelPainter);
                break;
            case UIDrawKind.Icon:
                sprites.Draw(item, SoftEdge, SoftEdge, IconPainter);
                break;
            case UIDrawKind.Text:
                if (string.IsNullOrEmpty(item.Text)) break;
                var block = text.Measure(item.Text, item.Weight, item.FontSize);
                if (item.Ellipsis && block.X > item.Rect.Width)
                {
                    var cut = item with { Text = CutToWidth(item.Text, item.Rect.Width, item.FontSize, item.Weight) };
                    DrawText(cut, text.Measure(cut.Text, cut.Weight, cut.FontSize));
                }
                else
                {
                    DrawText(item, block);
                }
                break;
            case UIDrawKind.FocusRing:
                DrawFocusRing(item);
                break;
        }
    }

    // Cut texts by what they were cut from and to: a long name is cut once, not every frame.
    private readonly Dictionary<(string Text, float Width, float Size, FontWeight Weight), string> cuts = new();

    /// <summary><paramref name="value"/> cut with "…" to <paramref name="width"/> pixels (<see cref="TextFit"/>), kept for the frames after.</summary>
    public string CutToWidth(string value, float width, float size, FontWeight weight)
    {
        var key = (value, width, size, weight);
        if (cuts.TryGetValue(key, out var cut)) return cut;
        if (text.Measure(value, weight, size).X <= width) return value;
        if (cuts.Count >= 256) cuts.Clear();
        return cuts[key] = TextFit.Ellipsize(value, width, t => text.Measure(t, weight, size).X);
    }

    /// <summary>The pixels a shape's soft edge reaches past its outline, and one to spare.</summary>
    private const float SoftEdge = PathMesh.Fringe + 1f;

    /// <summary>
    /// Draws a text item whose lines measure <paramref name="block"/>. Text may reach past its rectangle (a long
    /// name, a line taller than its row), and its shadow lies below and right.
    /// </summary>
    public void DrawText(in UIDrawItem item, Vector2 block)
    {
        float shadow = item.ShadowAlpha > 0f ? TextPainter.ShadowReach(item.FontSize) : 0f;
        float padX = MathF.Max(0f, block.X - item.Rect.Width) + shadow + SoftEdge;
        float padY = MathF.Max(0f, (block.Y - item.Rect.Height) * 0.5f) + shadow + SoftEdge;
        sprites.Draw(item, padX, padY, textPainter);
    }

    private void PaintText(in UIDrawItem item) =>
        text.Draw(item.Text, item.Rect, item.Align, item.Weight, item.FontSize, item.Color, item.ShadowAlpha);

    private static Rectangle RectOf(ScreenRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);

    private static void PaintIcon(in UIDrawItem item) => Raylib.IconPainter.Paint(item.Icon, item.Rect, item.Color);

    /// <summary>How far past its rectangle a panel reaches: its soft edge, and its shadow's spread and drop.</summary>
    private static float PanelMargin(in UIDrawItem item) =>
        SoftEdge + (item.ShadowAlpha > 0f ? 2.2f * ShadowSpread(RectOf(item.Rect)) : 0f);

    private static float ShadowSpread(Rectangle rect) => Math.Clamp(MathF.Min(rect.Width, rect.Height) * 0.1f, 3f, 20f);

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
        float spread = ShadowSpread(rect);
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

    public void Dispose() => sprites.Dispose();
}
