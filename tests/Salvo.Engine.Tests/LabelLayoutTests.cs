/*
 * Checks LabelLayout, which places bars and names over figures on the screen so that they do not
 * cover each other or areas kept clear. A test adds groups and entries, usually through Figure,
 * marks areas with KeepOut, calls Solve and only then reads Result, OffsetOf or AnyOverlap. A
 * group moves as a whole by one offset, and an optional entry may be hidden instead of moved.
 * Coordinates are pixels with y down, so a lift makes y smaller.
 */
using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Rendering;
using Salvo.Engine.UI;

namespace Salvo.Engine.Tests;

public class LabelLayoutTests
{
    /// <summary>
    /// Full widths and heights, while the layout works with centres. The half heights are 6 and 12.
    /// </summary>
    private static readonly Vector2 Bar = new(60f, 12f), Name = new(56f, 24f);

    /// <summary>A figure's bar at its anchor and its name 17 pixels above it, as the game lays them out.</summary>
    private static (int bar, int name) Figure(LabelLayout layout, int priority, Vector2 anchor, bool optionalName = true)
    {
        // Both entries go into one group, so they are moved together. A group with higher priority
        // keeps its place and the others give way.
        int group = layout.AddGroup(priority, 10f, Vector2.Zero);
        return (layout.Add(group, anchor, 0f, Bar, optional: false), layout.Add(group, anchor, 17f, Name, optionalName));
    }

    /// <summary>
    /// Result returns only a centre and whether the entry is shown, so the caller must pass the
    /// size the entry was added with. A hidden entry still yields a rectangle; check shown first
    /// where that matters.
    /// </summary>
    private static ScreenRect RectOf(LabelLayout layout, int entry, Vector2 size)
    {
        var (centre, _) = layout.Result(entry);
        return new ScreenRect(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
    }

    [Theory]
    [InlineData(640f, 20f)]   // the name over the bar would stand above the top edge
    [InlineData(5f, 300f)]    // half of it left of the screen
    [InlineData(1275f, 300f)] // half of it right of the screen
    public void A_label_its_own_place_would_cut_at_the_screens_edge_is_moved_wholly_onto_it(float x, float y)
    {
        // The name is not optional here, so it cannot pass by being hidden. At y = 20 its centre
        // would be at 3 and its top at -9, so the group has to move down.
        var layout = new LabelLayout { Screen = new Vector2(1280f, 720f) };
        var (bar, name) = Figure(layout, 0, new Vector2(x, y), optionalName: false);
        layout.Solve();
        foreach (var (entry, size) in new[] { (bar, Bar), (name, Name) })
        {
            var rect = RectOf(layout, entry, size);
            Assert.True(rect.X >= 0f && rect.Y >= 0f && rect.X + rect.Width <= 1280f && rect.Y + rect.Height <= 720f, $"{rect} is cut by the screen's edge");
        }
    }

    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 4f)]
    [InlineData(5, 10f)]
    [InlineData(8, 25f)]
    public void Figures_crowded_together_get_labels_that_overlap_nothing(int figures, float spread)
    {
        var layout = new LabelLayout();
        var entries = new List<(int bar, int name)>();
        // Only the first figure has priority 1. Odd ones are also shifted down by the spread, and
        // a spread of 0 puts them on one point.
        for (int i = 0; i < figures; i++) entries.Add(Figure(layout, i == 0 ? 1 : 0, new Vector2(640f + i * spread, 300f + (i % 2) * spread)));
        layout.Solve();
        Assert.False(layout.AnyOverlap());
        // The first (the player's) keeps its own place, and every group stays whole: the name right over its bar.
        Assert.Equal(new Vector2(640f, 300f), layout.Result(entries[0].bar).centre);
        foreach (var (bar, name) in entries)
        {
            var (barAt, barShown) = layout.Result(bar);
            var (nameAt, nameShown) = layout.Result(name);
            Assert.True(barShown);
            // A name may be dropped for lack of room, but a shown one must share its bar's x,
            // which proves that the group moved as one.
            if (nameShown) Assert.Equal(barAt.X, nameAt.X, 3);
        }
    }

    [Fact]
    public void A_groups_entries_stack_upwards_clear_of_each_other()
    {
        var layout = new LabelLayout();
        int group = layout.AddGroup(0, 5f, Vector2.Zero);
        var anchor = new Vector2(200f, 400f);
        // Three texts whose lifts alone would pile them onto each other.
        int bar = layout.Add(group, anchor, 0f, Bar, false);
        // The bar and this text need 6 + 15 = 21 pixels between centres, but the lift gives 10, so
        // the layout has to push it higher. The next text needs 30 more.
        int a = layout.Add(group, anchor, 10f, new Vector2(40f, 30f), false);
        int b = layout.Add(group, anchor, 20f, new Vector2(40f, 30f), false);
        layout.Solve();
        Assert.False(layout.AnyOverlap());
        Assert.Equal(anchor, layout.Result(bar).centre);
        // Smaller y is higher, so this checks that the stack keeps the order in which the entries
        // were added.
        Assert.True(layout.Result(a).centre.Y < anchor.Y && layout.Result(b).centre.Y < layout.Result(a).centre.Y);
    }

    [Fact]
    public void No_label_is_laid_over_a_figure_kept_clear()
    {
        var layout = new LabelLayout();
        // Covers x 630 to 660 and y 280 to 350. The bar's own place, 615 to 675 by 304 to 316,
        // lies across it, so the group must be nudged.
        var figure = new ScreenRect(630f, 280f, 30f, 70f);
        layout.KeepOut(figure);
        // A rival behind the player: its bar would sit on the player's chest.
        var (bar, name) = Figure(layout, 0, new Vector2(645f, 310f));
        layout.Solve();
        Assert.False(layout.AnyOverlap());
        Assert.False(Intersects(RectOf(layout, bar, Bar), figure));
        Assert.False(Intersects(RectOf(layout, name, Name), figure));
    }

    [Fact]
    public void A_name_with_no_room_is_left_out_and_its_bar_keeps_its_place()
    {
        var layout = new LabelLayout();
        var anchor = new Vector2(400f, 300f);
        // Everything round the bar's own rectangle is taken.
        float left = anchor.X - Bar.X / 2f - 1f, top = anchor.Y - Bar.Y / 2f - 1f, right = anchor.X + Bar.X / 2f + 1f, bottom = anchor.Y + Bar.Y / 2f + 1f;
        // The four areas leave a hole one pixel wider than the bar on each side, 62 by 14. The bar
        // fits, but the name is 24 high and does not.
        layout.KeepOut(new ScreenRect(0f, 0f, 2000f, top));
        layout.KeepOut(new ScreenRect(0f, bottom, 2000f, 2000f));
        layout.KeepOut(new ScreenRect(0f, 0f, left, 2000f));
        layout.KeepOut(new ScreenRect(right, 0f, 2000f, 2000f));
        var (bar, name) = Figure(layout, 0, anchor);
        layout.Solve();
        Assert.False(layout.Result(name).shown);
        // The bar must stay exactly on its anchor: dropping the optional name comes before moving
        // the group.
        Assert.Equal((anchor, true), layout.Result(bar));
        Assert.False(layout.AnyOverlap());
    }

    [Fact]
    public void Labels_that_cannot_be_parted_are_reported()
    {
        var layout = new LabelLayout();
        var anchor = new Vector2(400f, 300f);
        // Walled in on every side, two figures at one point, names kept: the second has nowhere to go.
        layout.KeepOut(new ScreenRect(0f, 0f, 2000f, 250f), counted: false);
        layout.KeepOut(new ScreenRect(0f, 320f, 2000f, 2000f), counted: false);
        layout.KeepOut(new ScreenRect(0f, 0f, 360f, 2000f), counted: false);
        layout.KeepOut(new ScreenRect(440f, 0f, 2000f, 2000f), counted: false);
        // The walls leave 80 by 70 pixels. Two figures need 2 * (12 + 24) = 72 in height or 120 in
        // width, so no arrangement parts them.
        Figure(layout, 1, anchor, optionalName: false);
        Figure(layout, 0, anchor, optionalName: false);
        layout.Solve();
        Assert.True(layout.AnyOverlap());
    }

    [Fact]
    public void A_nudged_group_holds_its_nudge_while_its_place_stays_taken()
    {
        var layout = new LabelLayout();
        Vector2 offset = default;
        for (int frame = 0; frame < 3; frame++)
        {
            // The layout object is reused, so last frame's entries must go first. The nudge is not
            // remembered for the caller, who hands it back through AddGroup.
            layout.Clear();
            Figure(layout, 1, new Vector2(500f, 300f));
            int group = layout.AddGroup(0, 10f, offset);
            // Moves one pixel a frame and still overlaps the first figure's bar at (500, 300). The
            // offset must stay the same, or the label would jitter.
            layout.Add(group, new Vector2(505f + frame, 302f), 0f, Bar, false);
            layout.Solve();
            var now = layout.OffsetOf(group);
            Assert.NotEqual(Vector2.Zero, now);
            // The first frame starts from a zero offset, so there is no earlier nudge to compare
            // with.
            if (frame > 0) Assert.Equal(offset, now);
            offset = now;
        }
    }

    [Fact]
    public void A_group_is_never_nudged_off_the_screen()
    {
        var layout = new LabelLayout { Screen = new Vector2(800f, 600f) };
        // A card over the top edge where a rival's labels stand: going up would leave the screen.
        layout.KeepOut(new ScreenRect(300f, 0f, 200f, 60f), counted: false);
        // The bar would span y 44 to 56, inside the card, and no room is left above it, so the way
        // out is down or sideways.
        var (bar, name) = Figure(layout, 0, new Vector2(400f, 50f));
        layout.Solve();
        foreach (var (entry, size) in new[] { (bar, Bar), (name, Name) })
        {
            var rect = RectOf(layout, entry, size);
            // A hidden name has no place on the screen to check.
            if (!layout.Result(entry).shown) continue;
            Assert.True(rect.Y >= 0f && rect.Y + rect.Height <= 600f && rect.X >= 0f && rect.X + rect.Width <= 800f, $"{rect} leaves the screen");
            Assert.False(Intersects(rect, new ScreenRect(300f, 0f, 200f, 60f)));
        }
    }

    /// <summary>
    /// An overlap of up to one pixel counts as touching, so labels set edge to edge do not fail
    /// through rounding.
    /// </summary>
    private static bool Intersects(ScreenRect a, ScreenRect b) =>
        a.X + 1f < b.X + b.Width && b.X + 1f < a.X + a.Width && a.Y + 1f < b.Y + b.Height && b.Y + 1f < a.Y + a.Height;
}
