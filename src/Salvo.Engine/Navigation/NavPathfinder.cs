/*
 * Finds the shortest-looking route between two points on a built mesh and writes its corners into
 * a NavPath. Find searches the rectangles with Visit, Push and Pop, follows the parents back from
 * the goal, turns the crossed links into left and right portal ends, and hands them to StringPull.
 * The scratch arrays are shared by successive queries on one instance, so queries must not
 * overlap. NavigationWorld makes a new instance with each mesh it builds, because the array sizes
 * and link indexes belong to that mesh.
 */
using System.Numerics;

namespace Salvo.Engine.Navigation;

/// <summary>
/// A* over the rectangles of a <see cref="NavMesh"/>, entering each rectangle at the point of its portal
/// nearest the previous entry, then string-pulling (the funnel algorithm) through the portals. All scratch
/// memory is sized to the mesh once, so a query allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private readonly NavMesh mesh;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] parentLink;
    /// <summary>
    /// The generation that last wrote a rectangle's entries. Those of an older query count as
    /// unseen, so nothing has to be cleared between queries.
    /// </summary>
    private readonly int[] stamp;
    private readonly bool[] closed;
    private readonly Vector2[] entry;
    private readonly (float key, int rect)[] heap;
    private int heapCount;
    private int generation;
    private readonly List<int> chain = new(64);
    private readonly List<(Vector2 left, Vector2 right)> portals = new(64);

    public NavPathfinder(NavMesh mesh)
    {
        this.mesh = mesh;
        int n = mesh.Rects.Length;
        cost = new float[n];
        parent = new int[n];
        parentLink = new int[n];
        stamp = new int[n];
        closed = new bool[n];
        entry = new Vector2[n];
        // A rectangle is expanded once at most, so each link causes at most one push, and the
        // start adds one more; the heap can't outgrow this array.
        heap = new (float, int)[n + mesh.Links.Length + 1];
    }

    /// <summary>Finds the path from <paramref name="start"/> to <paramref name="goal"/> (both on the surface, in rectangles).</summary>
    public bool Find(Vector3 start, int startRect, Vector3 goal, int goalRect, NavPath path)
    {
        var rects = mesh.Rects;
        var links = mesh.Links;
        // Starts at 1, which differs from the zeros in a new stamp array. At the limit the stamps
        // are cleared and counting restarts, so old stamps can't match.
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamp);
            generation = 1;
        }
        var goal2 = new Vector2(goal.X, goal.Z);
        heapCount = 0;
        Visit(startRect, -1, -1, new Vector2(start.X, start.Z), 0f);
        Push(Vector2.Distance(entry[startRect], goal2), startRect);
        bool reached = false;
        while (heapCount > 0)
        {
            int current = Pop();
            // A rectangle is pushed again when a cheaper way to it turns up, and its older entries
            // stay in the heap until they are dropped here.
            if (closed[current]) continue;
            closed[current] = true;
            // Tested on leaving the heap, not on entering it, since a cheaper way to the goal may
            // turn up in between. When start and goal share a rectangle, this ends the search at
            // once.
            if (current == goalRect)
            {
                reached = true;
                break;
            }
            ref readonly var r = ref rects[current];
            var from = entry[current];
            for (int l = r.FirstLink; l < r.FirstLink + r.LinkCount; l++)
            {
                ref readonly var link = ref links[l];
                int next = link.To;
                bool seen = stamp[next] == generation;
                if (seen && closed[next]) continue;
                var point = ClosestOnSegment(link.A, link.B, from);
                // The cost depends on where the rectangle was entered, so it is an estimate of the
                // final path, which StringPull shortens afterwards.
                float g = cost[current] + Vector2.Distance(from, point);
                if (seen && g >= cost[next]) continue;
                Visit(next, current, l, point, g);
                Push(g + Vector2.Distance(point, goal2), next);
            }
        }
        // The links don't join the two rectangles; the path has not been touched.
        if (!reached) return false;

        chain.Clear();
        for (int at = goalRect; at >= 0; at = parent[at]) chain.Add(at);
        portals.Clear();
        var start2 = new Vector2(start.X, start.Z);
        portals.Add((start2, start2));
        // The chain runs from goal to start, so it is read backwards, and the last element is
        // skipped because the start rectangle was entered through no link.
        for (int i = chain.Count - 2; i >= 0; i--)
        {
            ref readonly var link = ref links[parentLink[chain[i]]];
            // The right end is the one clockwise of the direction of travel.
            if (Cross(link.Across, link.A - link.B) > 0f) portals.Add((link.A, link.B));
            else portals.Add((link.B, link.A));
        }
        // Start and goal are portals of zero width, which makes the funnel open at one point and
        // close on the other.
        portals.Add((goal2, goal2));
        StringPull(path, rects[startRect].Y, rects[goalRect].Y);
        return true;
    }

    /// <summary>
    /// Writes all the entries of a rectangle together with its stamp, so values from an earlier
    /// query are not read. A parent of -1 marks the start and ends the walk back.
    /// </summary>
    private void Visit(int rect, int from, int link, Vector2 point, float g)
    {
        stamp[rect] = generation;
        closed[rect] = false;
        parent[rect] = from;
        parentLink[rect] = link;
        entry[rect] = point;
        cost[rect] = g;
    }

    /// <summary>
    /// Narrows a funnel from the apex through the portals and adds a corner where its sides cross.
    /// From (0, 0) through a portal with left (1, 2) and right (3, 2) to the goal (0, 4), the goal
    /// lies beyond the left side, so (1, 2) becomes a corner.
    /// </summary>
    private void StringPull(NavPath path, float y, float goalY)
    {
        var corners = path.points;
        corners.Clear();
        var apex = portals[0].left;
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        corners.Add(new Vector3(apex.X, y, apex.Y));
        for (int i = 1; i < portals.Count; i++)
        {
            var (l, r) = portals[i];
            // Tighten the right side.
            if (TriArea2(apex, right, r) <= 0f)
            {
                // When apex equals right the funnel has just restarted and has no side yet, so the
                // point is taken as it is.
                if (apex == right || TriArea2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side crossed the left: the left point is a corner.
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex, y);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    // Scanning resumes at the portal after the new apex, so portals already passed
                    // are looked at again from there.
                    i = apexIndex;
                    continue;
                }
            }
            // Tighten the left side.
            if (TriArea2(apex, left, l) >= 0f)
            {
                if (apex == left || TriArea2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex, y);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        var end = portals[^1].left;
        AddCorner(corners, end, goalY);
        // When start and goal coincide, AddCorner drops the end; repeating the start gives a found
        // path at least two points.
        if (corners.Count == 1) corners.Add(corners[0]);
    }

    private static void AddCorner(List<Vector3> corners, Vector2 point, float y)
    {
        var p = new Vector3(point.X, y, point.Y);
        // Skips a point within 0.0001 of the last corner, as arises when the goal lies on a corner
        // already added.
        if (corners.Count > 0 && Vector3.DistanceSquared(corners[^1], p) < 1e-8f) return;
        corners.Add(p);
    }

    /// <summary>Twice the signed area of the triangle; positive when c lies clockwise of a to b (x right, z up).</summary>
    private static float TriArea2(Vector2 a, Vector2 b, Vector2 c)
    {
        float ax = b.X - a.X, az = b.Y - a.Y;
        float bx = c.X - a.X, bz = c.Y - a.Y;
        return bx * az - ax * bz;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        // A segment this short would mean dividing by almost zero, so its first end is returned.
        if (lengthSquared < 1e-12f) return a;
        // Clamping keeps the point on the segment: for (0, 0) to (4, 0) and p = (1, 3), t is 4 /
        // 16 = 0.25, giving (1, 0).
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Binary min-heap on the key: the new entry climbs while its parent's key is larger.
    /// </summary>
    private void Push(float key, int rect)
    {
        int i = heapCount++;
        heap[i] = (key, rect);
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (heap[up].key <= heap[i].key) break;
            (heap[up], heap[i]) = (heap[i], heap[up]);
            i = up;
        }
    }

    /// <summary>
    /// Needs a heap that isn't empty, which Find checks first. The last entry moves to the root and
    /// sinks below any smaller child.
    /// </summary>
    private int Pop()
    {
        int top = heap[0].rect;
        heap[0] = heap[--heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, smallest = i;
            if (l < heapCount && heap[l].key < heap[smallest].key) smallest = l;
            if (r < heapCount && heap[r].key < heap[smallest].key) smallest = r;
            if (smallest == i) break;
            (heap[smallest], heap[i]) = (heap[i], heap[smallest]);
            i = smallest;
        }
        return top;
    }
}
