using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>The flat layer over the 3D view: world-space labels and the on-screen joystick.</summary>
internal sealed class OverlayRenderer
{
    private readonly Stack<Node> walk = new();

    public void DrawWorldLabels(Runtime runtime, Camera3D view)
    {
        foreach (var scene in runtime.Scenes.Loaded)
        {
            foreach (var root in scene.Roots)
            {
                walk.Push(root);
                while (walk.Count > 0)
                {
                    var node = walk.Pop();
                    if (!node.ActiveInHierarchy) continue;
                    if (node.GetComponent<Label>() is { Enabled: true } label && label.Text.Length > 0 && node.GetComponent<UIRect>() is null)
                        DrawLabel(label, view);
                    for (int i = node.ChildCount - 1; i >= 0; i--) walk.Push(node.GetChild(i));
                }
            }
        }
    }

    private static void DrawLabel(Label label, Camera3D view)
    {
        var world = Convert.Point(label.Node.Position);
        // Only labels in front of the camera.
        if (Vector3.Dot(world - view.Position, view.Target - view.Position) <= 0f) return;
        var screen = GetWorldToScreen(world, view);
        int size = (int)label.FontSize;
        int width = MeasureText(label.Text, size);
        int x = (int)screen.X - width / 2, y = (int)screen.Y - size / 2;
        DrawText(label.Text, x + 2, y + 2, size, new Raylib_cs.Color(0, 0, 0, 120));
        DrawText(label.Text, x, y, size, Convert.Color(label.Color));
    }

    public void DrawJoystick(Joystick? joystick)
    {
        if (joystick is not { IsActiveAndEnabled: true, BasePosition: { } origin }) return;
        var knob = origin + new Vector2(joystick.RawInput.X, -joystick.RawInput.Y) * joystick.HandleRange;
        DrawCircleV(origin, joystick.HandleRange, new Raylib_cs.Color(255, 255, 255, 50));
        DrawCircleLinesV(origin, joystick.HandleRange, new Raylib_cs.Color(255, 255, 255, 140));
        DrawCircleV(knob, joystick.HandleRange * 0.4f, new Raylib_cs.Color(255, 255, 255, 170));
    }
}
