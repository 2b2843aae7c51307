using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Salvo.Engine.Raylib;

/// <summary>The flat layer over the 3D view: world-space labels, screen-space labels and the on-screen joystick.</summary>
internal sealed class OverlayRenderer
{
    private readonly Stack<Node> walk = new();

    /// <summary>Visits every active node of the loaded scenes, parents before children.</summary>
    private void Walk(Runtime runtime, Action<Node> visit)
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
                    visit(node);
                    for (int i = node.ChildCount - 1; i >= 0; i--) walk.Push(node.GetChild(i));
                }
            }
        }
    }

    private Camera3D labelView;
    private Vector2 screenSize;
    private Action<Node>? drawLabelsOf, drawRingOf, drawScreenLabelOf;

    public void DrawWorldLabels(Runtime runtime, Camera3D view)
    {
        labelView = view;
        Walk(runtime, drawLabelsOf ??= node =>
        {
            if (node.GetComponent<UIRect>() is not null) return;
            if (node.GetComponent<Label>() is { Enabled: true } label && label.Text.Length > 0) DrawLabel(label, labelView);
            if (node.GetComponent<Image>() is { Enabled: true, Shape: "bar" } bar) DrawBar(bar, labelView);
        });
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
        DrawShadowedText(label.Text, x, y, size, label.Color, 120);
    }

    /// <summary>A world-space bar (a health bar): a dark frame filled from the left by the image's fill amount.</summary>
    private static void DrawBar(Image bar, Camera3D view)
    {
        var world = Convert.Point(bar.Node.Position);
        if (Vector3.Dot(world - view.Position, view.Target - view.Position) <= 0f) return;
        // The bar follows its node's scale, so a panel shrunk to nothing (a dead stickman's) leaves no trace.
        var scale = bar.Node.LossyScale;
        if (MathF.Abs(scale.X) < 0.01f || MathF.Abs(scale.Y) < 0.01f) return;
        var screen = GetWorldToScreen(world, view);
        float width = 56f * MathF.Abs(scale.X), height = 8f * MathF.Abs(scale.Y), border = 2f * MathF.Min(1f, MathF.Abs(scale.Y));
        var frame = new Rectangle(screen.X - width / 2f - border, screen.Y - height / 2f - border, width + 2f * border, height + 2f * border);
        DrawRectangleRounded(frame, 0.5f, 4, new Raylib_cs.Color(20, 20, 24, 200));
        DrawRectangleRounded(new Rectangle(screen.X - width / 2f, screen.Y - height / 2f, width * bar.FillAmount, height), 0.5f, 4, Convert.Color(bar.Color));
    }

    /// <summary>World-space rings (the targeting area) drawn flat on the ground, inside the 3D pass.</summary>
    public void DrawRings(Runtime runtime) => Walk(runtime, drawRingOf ??= static node =>
    {
        if (node.GetComponent<Image>() is not { Enabled: true, Shape: "ring" } ring) return;
        float radius = MathF.Abs(node.LossyScale.X) * 0.5f;
        var centre = Convert.Point(node.Position) + new Vector3(0f, 0.03f, 0f);
        var color = Convert.Color(ring.Color);
        for (int k = 0; k < 3; k++) DrawCircle3D(centre, radius - k * 0.04f, Vector3.UnitX, 90f, color);
    });

    /// <summary>
    /// Labels placed on the screen by a <see cref="UIRect"/>: anchored to a fraction of the screen, offset in
    /// pixels (y up), centred in their rect and faded by the panel groups above them.
    /// </summary>
    public void DrawScreenLabels(Runtime runtime)
    {
        screenSize = runtime.ScreenSize;
        Walk(runtime, drawScreenLabelOf ??= node =>
        {
            if (node.GetComponent<UIRect>() is not { } rect || node.GetComponent<Label>() is not { Enabled: true } label || label.Text.Length == 0) return;
            float alpha = GroupAlpha(node);
            if (alpha <= 0f) return;
            var anchor = new Vector2(rect.Anchor.X * screenSize.X, (1f - rect.Anchor.Y) * screenSize.Y);
            var centre = anchor + new Vector2(rect.AnchoredPosition.X, -rect.AnchoredPosition.Y)
                         + new Vector2((0.5f - rect.Pivot.X) * rect.Size.X, (rect.Pivot.Y - 0.5f) * rect.Size.Y);
            int size = (int)label.FontSize;
            int lines = 1 + label.Text.Count(c => c == '\n');
            int width = MeasureText(label.Text, size);
            // raylib spaces lines by the font size plus its line spacing.
            int height = size * lines + (lines - 1) * size / 2;
            int x = (int)centre.X - width / 2, y = (int)centre.Y - height / 2;
            var color = label.Color;
            int pad = size / 2;
            DrawRectangleRounded(new Rectangle(x - pad, y - pad / 2, width + 2 * pad, height + pad), 0.3f, 6, new Raylib_cs.Color(0, 0, 0, (int)(110 * alpha)));
            DrawShadowedText(label.Text, x, y, size, color with { A = color.A * alpha }, (int)(140 * alpha * color.A));
        });
    }

    /// <summary>Text with a soft drop shadow, so it reads over any floor or sky.</summary>
    private static void DrawShadowedText(string text, int x, int y, int size, Color color, int shadowAlpha)
    {
        DrawText(text, x + 2, y + 2, size, new Raylib_cs.Color(0, 0, 0, shadowAlpha));
        DrawText(text, x, y, size, Convert.Color(color));
    }

    private static float GroupAlpha(Node node)
    {
        float alpha = 1f;
        for (var at = node; at is not null; at = at.Parent)
            if (at.GetComponent<CanvasGroup>() is { Enabled: true } group) alpha *= group.Alpha;
        return alpha;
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
