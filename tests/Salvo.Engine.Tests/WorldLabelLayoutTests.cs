/*
 * Builds small scenes, runs one frame and checks where the renderer placed labels and bars on the
 * screen. WithCamera and Figure set the scene up, RunFrame does the layout, and the tests read
 * rt.Render only after it, mostly through Rects, whose rectangles Intersects compares. The camera
 * gives viewport fractions with Y growing upwards, while label centres are pixels with Y growing
 * downwards, so the tests convert with 1 - Y and the 1280 by 720 size.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

/// <summary>The render service lays the world's labels and bars out on the screen as it builds each frame.</summary>
public class WorldLabelLayoutTests
{
    /// <summary>
    /// The camera looks straight at the world origin, so a figure standing there appears
    /// mid-screen, and its aspect matches the screen size. The caller disposes the runtime.
    /// </summary>
    private static Runtime WithCamera()
    {
        var rt = TestRuntime.Create();
        rt.ScreenSize = new Vector2(1280f, 720f);
        var camera = rt.CreateNode("camera").AddComponent(new Camera { Aspect = 16f / 9f });
        camera.Node.Position = new Vector3(0f, 9.5f, -7.5f);
        camera.Node.Rotation = Angles.LookRotation(-camera.Node.Position, Vector3.UnitY);
        return rt;
    }

    /// <summary>A figure as the game builds one: a group at its feet, a bar 2.8 above them and a name lifted over the bar.</summary>
    private static Node Figure(Runtime rt, string name, Vector3 feet, bool player = false)
    {
        var root = rt.CreateNode(name);
        root.Position = feet;
        root.AddComponent(new LabelGroup { Priority = player ? 1 : 0, KeepClear = player });
        var bar = rt.CreateNode("bar", root);
        bar.LocalPosition = new Vector3(0f, 2.8f, 0f);
        bar.AddComponent(new Image { Shape = ImageShape.Bar, FillAmount = 1f });
        var label = rt.CreateNode("name", root);
        // The name shares the bar's anchor, and only ScreenLift raises it over the bar. A rival's
        // name is optional and may be dropped by the layout, the player's may not.
        label.LocalPosition = bar.LocalPosition;
        label.AddComponent(new Label { Text = name, FontSize = 20f, ScreenLift = 17f, Optional = !player });
        return root;
    }

    /// <summary>
    /// Runs lazily, so enumerate it after RunFrame. Entries that are not on screen are skipped. A
    /// label's box is rebuilt around its centre from the estimated text size, while a bar carries
    /// its own size.
    /// </summary>
    private static IEnumerable<ScreenRect> Rects(Runtime rt)
    {
        foreach (var label in rt.Render.WorldLabels.ToArray())
        {
            if (!label.OnScreen) continue;
            var size = LabelTextEstimate.Measure(label.Text, label.FontSize);
            yield return new ScreenRect(label.Centre.X - size.X / 2f, label.Centre.Y - size.Y / 2f, size.X, size.Y);
        }
        foreach (var bar in rt.Render.Bars.ToArray())
            if (bar.OnScreen) yield return new ScreenRect(bar.Centre.X - bar.Size.X / 2f, bar.Centre.Y - bar.Size.Y / 2f, bar.Size.X, bar.Size.Y);
    }

    /// <summary>
    /// An overlap of up to one pixel on either axis is let pass: if a spans 0 to 10, b starting at
    /// 9 is apart because 9 + 1 &lt; 10 fails, but b starting at 8.5 intersects.
    /// </summary>
    private static bool Intersects(ScreenRect a, ScreenRect b) =>
        a.X + 1f < b.X + b.Width && b.X + 1f < a.X + a.Width && a.Y + 1f < b.Y + b.Height && b.Y + 1f < a.Y + a.Height;

    [Fact]
    public void Three_figures_side_by_side_are_labelled_apart_and_the_players_labels_stay_over_it()
    {
        using var rt = WithCamera();
        Figure(rt, "Me", Vector3.Zero, player: true);
        Figure(rt, "Nova", new Vector3(0.6f, 0f, 0.4f));
        Figure(rt, "Flint", new Vector3(-0.5f, 0f, 0.8f));
        rt.RunFrame();
        var rects = Rects(rt).ToArray();
        // Four is the player's name plus three bars; the two rivals' names are optional and may be
        // missing.
        Assert.True(rects.Length >= 4, "the player's name and every bar are shown");
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Intersects(rects[i], rects[j]), $"{rects[i]} overlaps {rects[j]}");
        Assert.False(rt.Render.LabelsOverlap);
        var me = rt.Render.WorldLabels.ToArray().Single(l => l.Text == "Me");
        var head = rt.Render.Camera!.WorldToViewportPoint(new Vector3(0f, 1.8f, 0f));
        Assert.True(me.OnScreen);
        Assert.Equal(head.X * 1280f, me.Centre.X, 1);
        Assert.True(me.Centre.Y < (1f - head.Y) * 720f, "the name is above the player's head");
    }

    [Fact]
    public void A_name_longer_than_a_leaderboard_row_is_laid_out_cut_with_an_ellipsis()
    {
        using var rt = WithCamera();
        var longName = string.Concat(Enumerable.Repeat("Wanderer", 25));
        Figure(rt, longName, Vector3.Zero, player: true);
        rt.RunFrame();

        var label = Assert.Single(rt.Render.WorldLabels.ToArray());
        Assert.EndsWith(TextFit.Ellipsis, label.Text);
        Assert.StartsWith("Wanderer", label.Text);
        Assert.True(LabelTextEstimate.Measure(label.Text, label.FontSize).X <= 210f * rt.Interface.Scale + 0.5f);
    }

    [Fact]
    public void A_rivals_labels_never_cover_the_player_standing_behind_it()
    {
        using var rt = WithCamera();
        Figure(rt, "Me", Vector3.Zero, player: true);
        // Two units nearer the camera than the player: its bar, left where it is, would lie on the player's body.
        var rival = new Vector3(0f, 0f, -2f);
        Figure(rt, "Nova", rival);
        rt.RunFrame();
        var camera = rt.Render.Camera!;
        var feet = camera.WorldToViewportPoint(Vector3.Zero);
        var top = camera.WorldToViewportPoint(new Vector3(0f, 1.8f, 0f));
        var body = new ScreenRect(feet.X * 1280f - 12f, (1f - top.Y) * 720f, 24f, (top.Y - feet.Y) * 720f);
        var natural = camera.WorldToViewportPoint(rival + new Vector3(0f, 2.8f, 0f));
        // Proves the scene poses the problem: the line from the camera through the bar at (0, 2.8,
        // -2) meets z = 0 at a height of about 0.36, between the player's feet and head.
        Assert.True(body.Contains(new Vector2(natural.X * 1280f, (1f - natural.Y) * 720f)));
        foreach (var rect in Rects(rt)) Assert.False(Intersects(rect, body), $"{rect} covers the player at {body}");
        Assert.False(rt.Render.LabelsOverlap);
    }

    [Fact]
    public void Without_a_camera_labels_are_listed_but_not_placed()
    {
        using var rt = TestRuntime.Create();
        rt.CreateNode("label").AddComponent(new Label { Text = "alone" });
        rt.RunFrame();
        var label = Assert.Single(rt.Render.WorldLabels.ToArray());
        // A listed label may have no place, which is why Rects tests OnScreen before using a
        // centre.
        Assert.False(label.OnScreen);
    }
}
