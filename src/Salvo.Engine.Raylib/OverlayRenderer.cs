using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.UI;
using static Raylib_cs.Raylib;
using Color = Salvo.Engine.Mathematics.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// The flat pieces of the render service's frame over the 3D view: world-space labels and bars, the arrows
/// towards what is out of view, and the on-screen joystick on top. Labels are drawn in the interface font's
/// bold face.
/// </summary>
internal static class OverlayRenderer
{
    /// <summary>
    /// Icons, bars and labels over the 3D view, where the render service's layout placed them. They are drawn as
    /// the interface's own panels and text, so that a name or a bar that does not change is drawn from its
    /// texture as the stickman runs.
    /// </summary>
    public static void DrawWorldLabels(RenderService render, TextPainter text, UIRenderer ui)
    {
        foreach (var icon in render.WorldIcons) DrawIcon(icon);
        foreach (var bar in render.Bars) DrawBar(bar, ui);
        foreach (var label in render.WorldLabels) DrawLabel(label, text, ui);
    }

    private static void DrawLabel(in WorldLabelItem label, TextPainter text, UIRenderer ui)
    {
        if (!label.OnScreen) return;
        var block = text.Measure(label.Text, FontWeight.Bold, label.FontSize);
        var centre = label.Centre;
        // Measured once here, for the rectangle and for the texture's margin.
        ui.DrawText(new UIDrawItem
        {
            Kind = UIDrawKind.Text,
            Rect = new ScreenRect(centre.X - block.X * 0.5f, centre.Y - block.Y * 0.5f, block.X, block.Y),
            Text = label.Text,
            FontSize = label.FontSize,
            Weight = FontWeight.Bold,
            Align = TextAlign.Centre,
            Color = label.Color,
            ShadowAlpha = LabelShadow,
        }, block);
    }

    /// <summary>The shadow under labels over the 3D view, so they read over any floor or sky; it fades with the label.</summary>
    private const float LabelShadow = 0.6f;

    /// <summary>A world-space bar (a health bar): a dark frame filled from the left by the image's fill amount.</summary>
    private static void DrawBar(in BarItem bar, UIRenderer ui)
    {
        if (!bar.OnScreen) return;
        var screen = bar.Centre;
        float width = bar.Size.X, height = bar.Size.Y, border = MathF.Min(RenderService.BarBorder * height / RenderService.BarHeight, height * 0.5f);
        var frame = new ScreenRect(screen.X - width / 2f - border, screen.Y - height / 2f - border, width + 2f * border, height + 2f * border);
        // The frame fades with the fill, so a fading bar leaves no dark outline behind.
        var frameColor = new Color(20f / 255f, 20f / 255f, 24f / 255f, 200f / 255f * Math.Clamp(bar.Color.A, 0f, 1f));
        ui.Draw(new UIDrawItem { Kind = UIDrawKind.Panel, Rect = frame, Radius = frame.Height * 0.25f, Color = frameColor });
        var fill = new ScreenRect(screen.X - width / 2f, screen.Y - height / 2f, width * Math.Clamp(bar.Fill, 0f, 1f), height);
        ui.Draw(new UIDrawItem { Kind = UIDrawKind.Panel, Rect = fill, Radius = height * 0.25f, Color = bar.Color });
    }

    /// <summary>A pick-up's icon: a dark disc behind it, so it reads over its cube and any floor.</summary>
    private static void DrawIcon(in WorldIconItem icon)
    {
        float size = icon.Size;
        if (size < 2f) return;
        Shapes.Disc(icon.Centre, size * 0.62f, new Raylib_cs.Color(20, 20, 24, (int)(150 * Math.Clamp(icon.Color.A, 0f, 1f))));
        IconPainter.Paint(icon.Icon, new ScreenRect(icon.Centre.X - size * 0.5f, icon.Centre.Y - size * 0.5f, size, size), icon.Color);
    }

    /// <summary>Each arrow is a triangle in its colour over a larger dark one, so it reads on sky and floor alike.</summary>
    public static void DrawEdgeArrows(RenderService render)
    {
        foreach (var arrow in render.EdgeArrows)
        {
            Arrow(arrow.Position, arrow.Direction, 1.35f, new Raylib_cs.Color(20, 20, 24, 170));
            Arrow(arrow.Position - arrow.Direction * 2f, arrow.Direction, 1f, Convert.Color(arrow.Color));
        }
    }

    private static void Arrow(Vector2 tip, Vector2 direction, float scale, Raylib_cs.Color color)
    {
        var side = new Vector2(-direction.Y, direction.X) * 11f * scale;
        var back = tip - direction * 22f * scale;
        // raylib fills a triangle given counter-clockwise on the screen.
        DrawTriangle(tip, back - side, back + side, color);
        DrawTriangle(tip, back + side, back - side, color);
    }

    public static void DrawJoystick(JoystickItem joystick)
    {
        Shapes.Disc(joystick.Base, joystick.Range, new Raylib_cs.Color(255, 255, 255, 50));
        Shapes.Arc(joystick.Base, joystick.Range, 1.5f, 0f, 360f, new Raylib_cs.Color(255, 255, 255, 140));
        Shapes.Disc(joystick.Knob, joystick.Range * 0.4f, new Raylib_cs.Color(255, 255, 255, 170));
    }
}
