using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// The flat pieces of the render service's frame over the 3D view: world-space labels and bars, the arrows
/// towards what is out of view, and the on-screen joystick on top. Labels are drawn in the interface font's
/// bold face.
/// </summary>
internal static class OverlayRenderer
{
    /// <summary>Bars and labels over the 3D view, sized with the interface's <paramref name="scale"/> so they read alike at every window size.</summary>
    public static void DrawWorldLabels(RenderService render, Camera3D view, TextPainter text, float scale)
    {
        foreach (var bar in render.Bars) DrawBar(bar, view, scale);
        foreach (var label in render.WorldLabels) DrawLabel(label, view, text, scale);
    }

    private static bool InFront(Vector3 world, Camera3D view) => Vector3.Dot(world - view.Position, view.Target - view.Position) > 0f;

    private static void DrawLabel(in WorldLabelItem label, Camera3D view, TextPainter text, float scale)
    {
        var world = Convert.Point(label.Position);
        if (!InFront(world, view)) return;
        text.DrawCentred(label.Text, GetWorldToScreen(world, view), FontWeight.Bold, label.FontSize * scale, label.Color, LabelShadow);
    }

    /// <summary>The shadow under labels over the 3D view, so they read over any floor or sky; it fades with the label.</summary>
    private const float LabelShadow = 0.6f;

    /// <summary>A world-space bar (a health bar): a dark frame filled from the left by the image's fill amount.</summary>
    private static void DrawBar(in BarItem bar, Camera3D view, float scale)
    {
        var world = Convert.Point(bar.Position);
        if (!InFront(world, view)) return;
        var screen = GetWorldToScreen(world, view);
        float width = 56f * bar.Scale.X * scale, height = 8f * bar.Scale.Y * scale, border = 2f * MathF.Min(1f, bar.Scale.Y) * scale;
        var frame = new Rectangle(screen.X - width / 2f - border, screen.Y - height / 2f - border, width + 2f * border, height + 2f * border);
        // The frame fades with the fill, so a fading bar leaves no dark outline behind.
        Shapes.RoundedRect(frame, frame.Height * 0.25f, new Raylib_cs.Color(20, 20, 24, (int)(200 * Math.Clamp(bar.Color.A, 0f, 1f))));
        Shapes.RoundedRect(new Rectangle(screen.X - width / 2f, screen.Y - height / 2f, width * bar.Fill, height), height * 0.25f, Convert.Color(bar.Color));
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

    public static void DrawJoystick(Joystick? joystick)
    {
        if (joystick is not { IsActiveAndEnabled: true, BasePosition: { } origin }) return;
        var knob = origin + new Vector2(joystick.RawInput.X, -joystick.RawInput.Y) * joystick.HandleRange;
        Shapes.Disc(origin, joystick.HandleRange, new Raylib_cs.Color(255, 255, 255, 50));
        Shapes.Arc(origin, joystick.HandleRange, 1.5f, 0f, 360f, new Raylib_cs.Color(255, 255, 255, 140));
        Shapes.Disc(knob, joystick.HandleRange * 0.4f, new Raylib_cs.Color(255, 255, 255, 170));
    }
}
