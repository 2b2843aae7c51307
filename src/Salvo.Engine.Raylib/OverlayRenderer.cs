using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// The flat pieces of the render service's frame: rings on the ground (inside the 3D pass), world-space labels
/// and bars over the 3D view, and the on-screen joystick on top. Labels are drawn in the interface font's
/// bold face.
/// </summary>
internal static class OverlayRenderer
{
    /// <summary>World-space rings (the targeting area) drawn flat on the ground, inside the 3D pass.</summary>
    public static void DrawRings(RenderService render)
    {
        foreach (var ring in render.Rings)
        {
            var centre = Convert.Point(ring.Centre) + new Vector3(0f, 0.03f, 0f);
            var color = Convert.Color(ring.Color);
            for (int k = 0; k < 3; k++) DrawCircle3D(centre, ring.Radius - k * 0.04f, Vector3.UnitX, 90f, color);
        }
    }

    public static void DrawWorldLabels(RenderService render, Camera3D view, TextPainter text)
    {
        foreach (var bar in render.Bars) DrawBar(bar, view);
        foreach (var label in render.WorldLabels) DrawLabel(label, view, text);
    }

    private static bool InFront(Vector3 world, Camera3D view) => Vector3.Dot(world - view.Position, view.Target - view.Position) > 0f;

    private static void DrawLabel(in WorldLabelItem label, Camera3D view, TextPainter text)
    {
        var world = Convert.Point(label.Position);
        if (!InFront(world, view)) return;
        text.DrawCentred(label.Text, GetWorldToScreen(world, view), FontWeight.Bold, label.FontSize, label.Color, LabelShadow);
    }

    /// <summary>The shadow under labels over the 3D view, so they read over any floor or sky; it fades with the label.</summary>
    private const float LabelShadow = 0.6f;

    /// <summary>A world-space bar (a health bar): a dark frame filled from the left by the image's fill amount.</summary>
    private static void DrawBar(in BarItem bar, Camera3D view)
    {
        var world = Convert.Point(bar.Position);
        if (!InFront(world, view)) return;
        var screen = GetWorldToScreen(world, view);
        float width = 56f * bar.Scale.X, height = 8f * bar.Scale.Y, border = 2f * MathF.Min(1f, bar.Scale.Y);
        var frame = new Rectangle(screen.X - width / 2f - border, screen.Y - height / 2f - border, width + 2f * border, height + 2f * border);
        Shapes.RoundedRect(frame, frame.Height * 0.25f, new Raylib_cs.Color(20, 20, 24, 200));
        Shapes.RoundedRect(new Rectangle(screen.X - width / 2f, screen.Y - height / 2f, width * bar.Fill, height), height * 0.25f, Convert.Color(bar.Color));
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
