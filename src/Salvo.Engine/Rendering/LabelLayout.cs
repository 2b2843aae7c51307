using System.Numerics;
using Salvo.Engine.Tasks;
using Salvo.Engine.UI;

namespace Salvo.Engine.Rendering;

/// <summary>
/// Places a frame's world labels on the screen so that none covers another or a figure kept clear. Each group
/// (a figure's bar, name and texts) is first stacked upwards from its anchor in the order of the entries' lifts,
/// so its own entries never overlap; the groups are then placed one by one, higher priority first and nearer
/// first, each at the first of a fixed list of nudges (its own place, the nudge it had last frame, then ever
/// farther up, aside and down, never off the screen) where it covers nothing placed before. A group that finds
/// no room leaves out its optional entries (a far rival's name) and tries again; failing that it stays at its
/// own place.
/// Nothing is allocated once the lists have grown to a frame's size.
/// </summary>
public sealed class LabelLayout
{
    /// <summary>Pixels kept between two entries, and by which two rectangles must truly overlap to count (their shadows touch).</summary>
    public const float Gap = 2f, Slack = 1f;

    private struct Entry
    {
        public int Group;
        public Vector2 Anchor;
        public float Lift;
        public Vector2 Size;
        public bool Optional;
        // Results: whether it is drawn, and its centre.
        public bool Shown;
        public Vector2 Centre;
    }

    private struct Group
    {
        public int Priority;
        public float Depth;
        public Vector2 Preferred;
        public Vector2 Offset;
        public int First, Count;
    }

    // Nudges in units of the group's width and height, nearest first, up before down.
    private static readonly Vector2[] Nudges = BuildNudges();

    private Entry[] entries = new Entry[32];
    private Group[] groups = new Group[16];
    private ScreenRect[] keepOuts = new ScreenRect[4];
    private bool[] countedKeepOuts = new bool[4];
    private int[] order = new int[32];
    private int[] groupOrder = new int[16];
    private ScreenRect[] placed = new ScreenRect[64];
    private int entryCount, groupCount, keepOutCount, placedCount;
    private readonly EntryComparer byGroup;
    private readonly GroupComparer byPriority;

    public LabelLayout()
    {
        byGroup = new EntryComparer(this);
        byPriority = new GroupComparer(this);
    }

    public int EntryCount => entryCount;
    /// <summary>Where entry <paramref name="index"/> is drawn (its centre, pixels) and whether it is drawn, after <see cref="Solve"/>.</summary>
    public (Vector2 centre, bool shown) Result(int index) => (entries[index].Centre, entries[index].Shown);

    /// <summary>The screen's size in pixels: a group is nudged only to places wholly on it. Zero leaves it unbounded.</summary>
    public Vector2 Screen { get; set; }

    public void Clear() => entryCount = groupCount = keepOutCount = placedCount = 0;

    /// <summary>A new group; <paramref name="preferred"/> is the nudge it had last frame.</summary>
    public int AddGroup(int priority, float depth, Vector2 preferred)
    {
        Grow(ref groups, groupCount + 1);
        groups[groupCount] = new Group { Priority = priority, Depth = depth, Preferred = preferred };
        return groupCount++;
    }

    /// <summary>An entry of <paramref name="group"/>, <paramref name="size"/> pixels, wanted <paramref name="lift"/> pixels above <paramref name="anchor"/>.</summary>
    public int Add(int group, Vector2 anchor, float lift, Vector2 size, bool optional)
    {
        Grow(ref entries, entryCount + 1);
        entries[entryCount] = new Entry { Group = group, Anchor = anchor, Lift = lift, Size = size, Optional = optional, Shown = true };
        return entryCount++;
    }

    /// <summary>
    /// A rectangle no entry may cover where it can help it: a figure kept clear, or (not <paramref name="counted"/>
    /// by <see cref="AnyOverlap"/>) an interface card the labels keep out from under.
    /// </summary>
    public void KeepOut(ScreenRect rect, bool counted = true)
    {
        Grow(ref keepOuts, keepOutCount + 1);
        Grow(ref countedKeepOuts, keepOutCount + 1);
        countedKeepOuts[keepOutCount] = counted;
        keepOuts[keepOutCount++] = rect;
    }

    /// <summary>The nudge the layout gave <paramref name="group"/>, in pixels.</summary>
    public Vector2 OffsetOf(int group) => groups[group].Offset;

    public void Solve()
    {
        SortEntries();
        Grow(ref groupOrder, groupCount);
        for (int g = 0; g < groupCount; g++) groupOrder[g] = g;
        Array.Sort(groupOrder, 0, groupCount, byPriority);
        Grow(ref placed, entryCount + keepOutCount);
        placedCount = 0;
        for (int k = 0; k < keepOutCount; k++) placed[placedCount++] = keepOuts[k];
        for (int k = 0; k < groupCount; k++) Place(groupOrder[k]);
    }

    /// <summary>True when two shown entries overlap, or one covers a counted rectangle kept clear (after <see cref="Solve"/>).</summary>
    public bool AnyOverlap()
    {
        for (int i = 0; i < entryCount; i++)
        {
            if (!entries[i].Shown) continue;
            var a = RectOf(entries[i], Vector2.Zero);
            for (int k = 0; k < keepOutCount; k++) if (countedKeepOuts[k] && Overlaps(a, keepOuts[k])) return true;
            for (int j = i + 1; j < entryCount; j++)
                if (entries[j].Shown && Overlaps(a, RectOf(entries[j], Vector2.Zero))) return true;
        }
        return false;
    }

    private void Place(int g)
    {
        ref var group = ref groups[g];
        Stack(group);
        var extent = Extent(group);
        if (TryNudges(ref group, extent)) return;
        bool dropped = false;
        for (int i = group.First; i < group.First + group.Count; i++)
        {
            ref var e = ref entries[order[i]];
            if (!e.Optional || !e.Shown) continue;
            e.Shown = false;
            dropped = true;
        }
        if (dropped)
        {
            Stack(group);
            extent = Extent(group);
            if (TryNudges(ref group, extent)) return;
        }
        Commit(ref group, Vector2.Zero);
    }

    private bool TryNudges(ref Group group, Vector2 extent)
    {
        if (Fits(group, Vector2.Zero))
        {
            Commit(ref group, Vector2.Zero);
            return true;
        }
        if (group.Preferred != Vector2.Zero && Fits(group, group.Preferred))
        {
            Commit(ref group, group.Preferred);
            return true;
        }
        foreach (var nudge in Nudges)
        {
            var offset = nudge * (extent + new Vector2(Gap));
            if (!Fits(group, offset)) continue;
            Commit(ref group, offset);
            return true;
        }
        return false;
    }

    private bool Fits(in Group group, Vector2 offset)
    {
        // Its own place too must lie wholly on the screen: a label cut by the edge is tried lower or aside first.
        bool bounded = Screen.X > 0f && Screen.Y > 0f;
        for (int i = group.First; i < group.First + group.Count; i++)
        {
            ref var e = ref entries[order[i]];
            if (!e.Shown) continue;
            var rect = RectOf(e, offset);
            if (bounded && (rect.X < 0f || rect.Y < 0f || rect.X + rect.Width > Screen.X || rect.Y + rect.Height > Screen.Y)) return false;
            for (int p = 0; p < placedCount; p++) if (Overlaps(rect, placed[p])) return false;
        }
        return true;
    }

    private void Commit(ref Group group, Vector2 offset)
    {
        group.Offset = offset;
        for (int i = group.First; i < group.First + group.Count; i++)
        {
            ref var e = ref entries[order[i]];
            if (!e.Shown) continue;
            e.Centre += offset;
            placed[placedCount++] = RectOf(e, Vector2.Zero);
        }
    }

    /// <summary>Each shown entry at its lift, pushed up clear of the one below it.</summary>
    private void Stack(in Group group)
    {
        float ceiling = float.PositiveInfinity;
        for (int i = group.First; i < group.First + group.Count; i++)
        {
            ref var e = ref entries[order[i]];
            if (!e.Shown) continue;
            float y = MathF.Min(e.Anchor.Y - e.Lift, ceiling - Gap - e.Size.Y * 0.5f);
            e.Centre = new Vector2(e.Anchor.X, y);
            ceiling = y - e.Size.Y * 0.5f;
        }
    }

    private Vector2 Extent(in Group group)
    {
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        for (int i = group.First; i < group.First + group.Count; i++)
        {
            ref var e = ref entries[order[i]];
            if (!e.Shown) continue;
            left = MathF.Min(left, e.Centre.X - e.Size.X * 0.5f);
            right = MathF.Max(right, e.Centre.X + e.Size.X * 0.5f);
            top = MathF.Min(top, e.Centre.Y - e.Size.Y * 0.5f);
            bottom = MathF.Max(bottom, e.Centre.Y + e.Size.Y * 0.5f);
        }
        return left > right ? Vector2.Zero : new Vector2(right - left, bottom - top);
    }

    /// <summary>Entries by group, then by lift (lowest first), recording each group's run.</summary>
    private void SortEntries()
    {
        Grow(ref order, entryCount);
        for (int i = 0; i < entryCount; i++) order[i] = i;
        Array.Sort(order, 0, entryCount, byGroup);
        for (int g = 0; g < groupCount; g++) groups[g].First = groups[g].Count = 0;
        for (int i = 0; i < entryCount; i++)
        {
            ref var group = ref groups[entries[order[i]].Group];
            if (group.Count == 0) group.First = i;
            group.Count++;
        }
    }

    private static ScreenRect RectOf(in Entry e, Vector2 offset) =>
        new(e.Centre.X + offset.X - e.Size.X * 0.5f, e.Centre.Y + offset.Y - e.Size.Y * 0.5f, e.Size.X, e.Size.Y);

    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        a.X + Slack < b.X + b.Width && b.X + Slack < a.X + a.Width && a.Y + Slack < b.Y + b.Height && b.Y + Slack < a.Y + a.Height;

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }

    private static Vector2[] BuildNudges()
    {
        var list = new List<Vector2>();
        float[] xs = [0f, -0.55f, 0.55f, -1.1f, 1.1f, -1.65f, 1.65f, -2.2f, 2.2f];
        float[] ys = [0f, -0.5f, -1f, -1.5f, -2f, -3f, 0.5f, 1f, 1.5f, 2f, 3f];
        foreach (var x in xs)
            foreach (var y in ys)
                if (x != 0f || y != 0f) list.Add(new Vector2(x, y));
        // Downwards costs more than upwards: below a bar stands its own figure.
        return list.OrderBy(v => v.X * v.X + (v.Y > 0f ? 2.5f : 1f) * v.Y * v.Y).ToArray();
    }

    private sealed class EntryComparer(LabelLayout layout) : IComparer<int>
    {
        public int Compare(int a, int b)
        {
            var entries = layout.entries;
            int byGroup = entries[a].Group.CompareTo(entries[b].Group);
            if (byGroup != 0) return byGroup;
            int byLift = entries[a].Lift.CompareTo(entries[b].Lift);
            return byLift != 0 ? byLift : a.CompareTo(b);
        }
    }

    private sealed class GroupComparer(LabelLayout layout) : IComparer<int>
    {
        public int Compare(int a, int b)
        {
            var groups = layout.groups;
            int byPriority = groups[b].Priority.CompareTo(groups[a].Priority);
            if (byPriority != 0) return byPriority;
            int byDepth = groups[a].Depth.CompareTo(groups[b].Depth);
            return byDepth != 0 ? byDepth : a.CompareTo(b);
        }
    }
}
