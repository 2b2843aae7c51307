using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>
/// The flat pieces of the render service's frame: rings on the ground (inside the 3D pass), world-space labels
/// and bars over the 3D view, and the on-screen joystick on top.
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

    public static void DrawWorldLabels(RenderService render, Camera3D view)
    {
        foreach (var bar in render.Bars) DrawBar(bar, view);
        foreach (var label in render.WorldLabels) DrawLabel(label, view);
    }

    private static bool InFront(Vector3 world, Camera3D view) => Vector3.Dot(world - view.Position, view.Target - view.Position) > 0f;

    private static void DrawLabel(in WorldLabelItem label, Camera3D view)
    {
        var world = Convert.Point(label.Position);
        if (!InFront(world, view)) return;
        var screen = GetWorldToScreen(world, view);
        int size = (int)label.FontSize;
        int width = MeasureText(label.Text, size);
        int x = (int)screen.X - width / 2, y = (int)screen.Y - size / 2;
        DrawShadowedText(label.Text, x, y, size, label.Color, 120);
    }

    /// <summary>A world-space bar (a health bar): a dark frame filled from the left by the image's fill amount.</summary>
    private static void DrawBar(in BarItem bar, Camera3D view)
    {
        var world = Convert.Point(bar.Position);
        if (!InFront(world, view)) return;
        var screen = GetWorldToScreen(world, view);
        float width = 56f * bar.Scale.X, height = 8f * bar.Scale.Y, border = 2f * MathF.Min(1f, bar.Scale.Y);
        var frame = new Rectangle(screen.X - width / 2f - border, screen.Y - height / 2f - border, width + 2f * border, height + 2f * border);
        DrawRectangleRounded(frame, 0.5f, 4, new Raylib_cs.Color(20, 20, 24, 200));
        DrawRectangleRounded(new Rectangle(screen.X - width / 2f, screen.Y - height / 2f, width * bar.Fill, height), 0.5f, 4, Convert.Color(bar.Color));
    }

    /// <summary>Text with a soft drop shadow, so it reads over any floor or sky.</summary>
    private static void DrawShadowedText(string text, int x, int y, int size, Color color, int shadowAlpha)
    {
        DrawText(text, x + 2, y + 2, size, new Raylib_cs.Color(0, 0, 0, shadowAlpha));
        DrawText(text, x, y, size, Convert.Color(color));
    }

    public static void DrawJoystick(Joystick? joystick)
    {
        if (joystick is not { IsActiveAndEnabled: true, BasePosition: { } origin }) return;
        var knob = origin + new Vector2(joystick.RawInput.X, -joystick.RawInput.Y) * joystick.HandleRange;
        DrawCircleV(origin, joystick.HandleRange, new Raylib_cs.Color(255, 255, 255, 50));
        DrawCircleLinesV(origin, joystick.HandleRange, new Raylib_cs.Color(255, 255, 255, 140));
        DrawCircleV(knob, joystick.HandleRange * 0.4f, new Raylib_cs.Color(255, 255, 255, 170));
    }
}
