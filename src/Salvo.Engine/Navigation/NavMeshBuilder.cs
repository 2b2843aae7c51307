/*
 * Turns navigation boxes into flat walkable rectangles joined by portals. Collect reads the boxes
 * from the loaded scenes or from a node tree, and Build runs the stages: GroupByHeight, then
 * Rasterise and MergeRectangles per height, then LinkRectangles, BuildBuckets and LabelRegions.
 * The stages share the rectangle list, whose indexes serve as ids across all heights, and each
 * level's CellRect grid, which starts as free and blocked marks and ends up holding those ids.
 * Linking therefore has to follow merging, and labelling has to follow linking.
 */
using System.Numerics;
using Salvo.Engine.Mathematics;
using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Navigation;

/// <summary>
/// Builds a <see cref="NavMesh"/> from boxes: floor tops are rasterised per height, eroded by the agent
/// radius at their edges, carved by obstacles widened by the radius, then merged greedily into rectangles
/// that are linked along shared edges.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>A box in world space, turned only about the vertical axis.</summary>
    public readonly record struct Box(NavSourceKind Kind, Vector3 Centre, Vector3 HalfSize, float YawDegrees)
    {
        public float Top => Centre.Y + HalfSize.Y;
        public float Bottom => Centre.Y - HalfSize.Y;

        /// <summary>True when (x, z) lies within the footprint widened by <paramref name="margin"/>.</summary>
        public bool Covers(float x, float z, float margin, float cos, float sin)
        {
            // The caller passes the yaw's cosine and sine, so Paint works them out once per box
            // and not once per cell.
            float dx = x - Centre.X, dz = z - Centre.Z;
            // Into the box's frame: the inverse of its yaw.
            float lx = dx * cos - dz * sin;
            float lz = dx * sin + dz * cos;
            // The margin widens the box along its own axes, so its corners stay square, and a
            // point exactly on the widened edge counts as covered.
            return MathF.Abs(lx) <= HalfSize.X + margin && MathF.Abs(lz) <= HalfSize.Z + margin;
        }

        /// <summary>
        /// The world-aligned rectangle that encloses the turned, widened box. Both half sizes are
        /// projected onto each world axis: half sizes 2 by 1 at a yaw of 90 degrees and no margin
        /// give ex = 1 and ez = 2. At slanted angles it holds points outside the box, which is why
        /// Paint still tests each cell with Covers.
        /// </summary>
        public (float minX, float minZ, float maxX, float maxZ) Footprint(float margin)
        {
            float rad = YawDegrees * Angles.Deg2Rad;
            float c = MathF.Abs(MathF.Cos(rad)), s = MathF.Abs(MathF.Sin(rad));
            float ex = c * (HalfSize.X + margin) + s * (HalfSize.Z + margin);
            float ez = s * (HalfSize.X + margin) + c * (HalfSize.Z + margin);
            return (Centre.X - ex, Centre.Z - ez, Centre.X + ex, Centre.Z + ez);
        }
    }

    /// <summary>The boxes of every active navigation source in the loaded scenes.</summary>
    public static List<Box> Collect(Runtime runtime)
    {
        var boxes = new List<Box>();
        foreach (var source in runtime.FindObjectsOfType<NavSource>()) boxes.Add(BoxOf(source));
        return boxes;
    }

    /// <summary>
    /// The boxes of every active, enabled navigation source in a tree, live or not: the same boxes the tree
    /// gives once it is placed where it stands now, so a surface can be checked before anything goes live.
    /// </summary>
    public static List<Box> Collect(Node root)
    {
        var sources = new List<NavSource>();
        root.GetComponentsInChildren(sources);
        var boxes = new List<Box>(sources.Count);
        foreach (var source in sources)
            if (source.Enabled) boxes.Add(BoxOf(source));
        return boxes;
    }

    /// <summary>
    /// Keeps the yaw and drops any pitch or roll, because a Box can turn about the vertical axis
    /// alone.
    /// </summary>
    private static Box BoxOf(NavSource source)
    {
        var node = source.Node;
        // A mirrored node has a negative scale; without Abs its half sizes would turn negative and
        // Covers would reject its points.
        var scale = Vector3.Abs(node.LossyScale);
        var yaw = Angles.ToEuler(node.Rotation).Y;
        return new Box(source.Kind, node.TransformPoint(source.Center), source.Size * scale * 0.5f, yaw);
    }

    /// <summary>The most cells one build may visit; past it a build takes seconds and gigabytes.</summary>
    public const long MaxCells = 2_000_000;

    /// <summary>The cells a build visits: every grid cell of each height, and every cell a box paints on it.</summary>
    public static long CellsToRasterise(IReadOnlyList<Box> boxes, NavSettings settings)
    {
        // Summed in double, so that huge extents neither overflow nor wrap before they are
        // compared with the limit.
        double cell = settings.CellSize, total = 0;
        foreach (var group in GroupByHeight(boxes, settings))
        {
            var (gx0, gz0, gx1, gz1) = Bounds(group);
            // The grid itself, with the same minimum of one cell per axis that Rasterise uses. A
            // single 10 by 10 floor at a cell of 0.25 gives 40 * 40 = 1600 here, and painting it
            // adds 41 * 41 = 1681 below.
            total += Math.Max(1, Math.Ceiling((gx1 - gx0) / cell)) * Math.Max(1, Math.Ceiling((gz1 - gz0) / cell));
            float y = group.Max(b => b.Top);
            foreach (var box in boxes)
            {
                bool own = group.Contains(box);
                // Has to match the carving test in Rasterise, or the count would no longer
                // describe the work that Build does.
                if (!own && (box.Bottom >= y + settings.AgentHeight || box.Top <= y + 0.01f)) continue;
                var (x0, z0, x1, z1) = box.Footprint(own ? 0f : settings.AgentRadius);
                // The overlap of the box with the grid, since Paint clamps to the grid too. A
                // negative value means the two are apart, while zero means they touch and still
                // counts a row of cells.
                double w = Math.Min(x1, gx1) - Math.Max(x0, gx0), d = Math.Min(z1, gz1) - Math.Max(z0, gz0);
                if (w >= 0 && d >= 0) total += (w / cell + 1) * (d / cell + 1);
            }
        }
        // NaN and infinity, as from a zero cell size, become the largest long, so Build refuses
        // them. A NaN cast straight to long would give no dependable count.
        return double.IsNaN(total) || total >= long.MaxValue ? long.MaxValue : (long)total;
    }

    /// <summary>
    /// Throws ArgumentException when the boxes need more than MaxCells, and gives the empty mesh
    /// when no box is walkable, even if there are obstacles.
    /// </summary>
    public static NavMesh Build(IReadOnlyList<Box> boxes, NavSettings settings)
    {
        // Counted before any grid is allocated, so an oversized input costs arithmetic and not
        // memory.
        long cells = CellsToRasterise(boxes, settings);
        if (cells > MaxCells) throw new ArgumentException($"the navigation sources span {cells} cells, more than the {MaxCells} a build may visit", nameof(boxes));
        var heights = GroupByHeight(boxes, settings);
        if (heights.Count == 0) return NavMesh.Empty;

        var levels = new List<NavLevel>();
        var rects = new List<NavRect>();
        foreach (var group in heights)
        {
            var level = Rasterise(group, boxes, settings);
            MergeRectangles(level, rects);
            levels.Add(level);
        }
        var links = LinkRectangles(levels, rects);
        // Runs once the rectangles are final, because the buckets store their ids.
        foreach (var level in levels) BuildBuckets(level, rects);
        int regions = LabelRegions(rects, links);
        return new NavMesh(levels.ToArray(), rects.ToArray(), links, regions);
    }

    /// <summary>Floors whose tops are level with each other form one grid; the groups go from lowest to highest.</summary>
    private static List<List<Box>> GroupByHeight(IReadOnlyList<Box> boxes, NavSettings settings)
    {
        var heights = new List<List<Box>>();
        foreach (var floor in boxes.Where(b => b.Kind == NavSourceKind.Walkable).OrderBy(b => b.Top))
        {
            // Compared with the group's first and lowest floor, not the latest one, so small steps
            // can't chain into a slope. With a tolerance of 0.05, tops at 0, 0.04 and 0.08 give
            // two groups: 0.04 joins 0, but 0.08 is too far from 0 and starts the next.
            if (heights.Count > 0 && MathF.Abs(heights[^1][0].Top - floor.Top) <= settings.HeightTolerance) heights[^1].Add(floor);
            else heights.Add(new List<Box> { floor });
        }
        return heights;
    }

    /// <summary>
    /// Expects at least one floor, which GroupByHeight ensures by opening a group with one; an
    /// empty group would return inverted limits.
    /// </summary>
    private static (float minX, float minZ, float maxX, float maxZ) Bounds(List<Box> group)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var f in group)
        {
            var (x0, z0, x1, z1) = f.Footprint(0f);
            minX = MathF.Min(minX, x0); minZ = MathF.Min(minZ, z0); maxX = MathF.Max(maxX, x1); maxZ = MathF.Max(maxZ, z1);
        }
        return (minX, minZ, maxX, maxZ);
    }

    /// <summary>
    /// Makes one level's grid in three steps: paint the floors, erode their common outline, carve
    /// the obstacles. Floors of the group are painted into one array first, so a seam between two
    /// touching floors isn't eroded as if it were an edge.
    /// </summary>
    private static NavLevel Rasterise(List<Box> group, IReadOnlyList<Box> all, NavSettings settings)
    {
        float cell = settings.CellSize;
        // The highest top stands for the whole group, so lower floors within the tolerance are
        // lifted to it.
        float y = group.Max(b => b.Top);
        var (minX, minZ, maxX, maxZ) = Bounds(group);
        var level = new NavLevel
        {
            Y = y,
            OriginX = minX,
            OriginZ = minZ,
            CellSize = cell,
            Width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell)),
            Depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell)),
        };
        int w = level.Width, d = level.Depth;
        var floor = new bool[w * d];
        foreach (var f in group) Paint(level, f, 0f, floor, true);

        // Keep the agent radius from the floor's outline: a cell stays when every cell within the radius is floor.
        int k = (int)MathF.Round(settings.AgentRadius / cell);
        var walkable = k > 0 ? Erode(floor, w, d, k) : floor;

        // Carving comes after erosion because Paint already widens these boxes by the radius;
        // eroding afterwards would apply the radius twice around them.
        foreach (var box in all)
        {
            // Box is a record struct, so Contains compares values. Walkable boxes of other heights
            // are not skipped: a platform 1 unit above this floor carves it just as an obstacle
            // would.
            if (group.Contains(box)) continue;
            // Anything that rises into the agent's height above this floor carves it.
            if (box.Bottom >= y + settings.AgentHeight || box.Top <= y + 0.01f) continue;
            Paint(level, box, settings.AgentRadius, walkable, false);
        }
        level.CellRect = new int[w * d];
        // int.MaxValue marks a free cell that no rectangle has claimed yet, and -1 a blocked one.
        // MergeRectangles replaces the free marks with ids from 0 up.
        for (int i = 0; i < walkable.Length; i++) level.CellRect[i] = walkable[i] ? int.MaxValue : -1;
        return level;
    }

    /// <summary>
    /// Sets the cells whose centre the widened box covers and leaves the others as they are, so
    /// calls add up: floors are painted with true, and obstacles later clear cells with false.
    /// </summary>
    private static void Paint(NavLevel level, Box box, float margin, bool[] cells, bool value)
    {
        var (minX, minZ, maxX, maxZ) = box.Footprint(margin);
        // The index range is cut to the grid, so a box that lies wholly outside gives an empty
        // range and paints nothing.
        int x0 = Math.Max(0, (int)MathF.Floor((minX - level.OriginX) / level.CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((minZ - level.OriginZ) / level.CellSize));
        int x1 = Math.Min(level.Width - 1, (int)MathF.Floor((maxX - level.OriginX) / level.CellSize));
        int z1 = Math.Min(level.Depth - 1, (int)MathF.Floor((maxZ - level.OriginZ) / level.CellSize));
        float rad = box.YawDegrees * Angles.Deg2Rad;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        for (int z = z0; z <= z1; z++)
        {
            float cz = level.OriginZ + (z + 0.5f) * level.CellSize;
            for (int x = x0; x <= x1; x++)
            {
                float cx = level.OriginX + (x + 0.5f) * level.CellSize;
                if (box.Covers(cx, cz, margin, cos, sin)) cells[z * level.Width + x] = value;
            }
        }
    }

    /// <summary>Square erosion by <paramref name="k"/> cells, done as a row pass and a column pass.</summary>
    private static bool[] Erode(bool[] cells, int w, int d, int k)
    {
        // The row pass result feeds the column pass, so a cell survives when the whole square of
        // 2k + 1 cells around it is floor.
        var rows = new bool[cells.Length];
        for (int z = 0; z < d; z++)
        {
            int run = 0;
            // Distance to the nearest non-floor cell along the row, from the left and from the right.
            var left = new int[w];
            for (int x = 0; x < w; x++) { run = cells[z * w + x] ? run + 1 : 0; left[x] = run; }
            run = 0;
            for (int x = w - 1; x >= 0; x--)
            {
                run = cells[z * w + x] ? run + 1 : 0;
                // Both runs count the cell itself, hence more than k. Runs start at 0, so the
                // grid's border acts as non-floor: in a row of 10 floor cells with k = 2, cells 2
                // to 7 remain.
                rows[z * w + x] = left[x] > k && run > k;
            }
        }
        var result = new bool[cells.Length];
        var up = new int[d];
        for (int x = 0; x < w; x++)
        {
            int run = 0;
            for (int z = 0; z < d; z++) { run = rows[z * w + x] ? run + 1 : 0; up[z] = run; }
            run = 0;
            for (int z = d - 1; z >= 0; z--)
            {
                run = rows[z * w + x] ? run + 1 : 0;
                result[z * w + x] = up[z] > k && run > k;
            }
        }
        return result;
    }

    /// <summary>Greedy merge: grow each free cell right, then down, into the largest rectangle of free cells.</summary>
    private static void MergeRectangles(NavLevel level, List<NavRect> rects)
    {
        // Scans row by row, so the first free cell met is the corner with the lowest x in the
        // lowest free row. The width is fixed before the depth grows: if three cells are free in
        // one row and just two below them, the first rectangle is 3 by 1.
        int w = level.Width, d = level.Depth;
        var cells = level.CellRect;
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                if (cells[z * w + x] != int.MaxValue) continue;
                int x1 = x;
                while (x1 + 1 < w && cells[z * w + x1 + 1] == int.MaxValue) x1++;
                int z1 = z;
                while (z1 + 1 < d && RowFree(cells, w, z1 + 1, x, x1)) z1++;
                // The index the new rectangle will get in the list shared by all levels, so it
                // must be read before Add.
                int id = rects.Count;
                // Writing the id claims the cells for the rest of the scan and later tells AddSide
                // which rectangle lies there.
                for (int zz = z; zz <= z1; zz++)
                    for (int xx = x; xx <= x1; xx++) cells[zz * w + xx] = id;
                rects.Add(new NavRect
                {
                    MinX = level.OriginX + x * level.CellSize,
                    MinZ = level.OriginZ + z * level.CellSize,
                    MaxX = level.OriginX + (x1 + 1) * level.CellSize,
                    MaxZ = level.OriginZ + (z1 + 1) * level.CellSize,
                    Y = level.Y,
                });
            }
        }
    }

    /// <summary>
    /// False as soon as a cell in the row is blocked or already claimed, since both differ from the
    /// free mark.
    /// </summary>
    private static bool RowFree(int[] cells, int w, int z, int x0, int x1)
    {
        for (int x = x0; x <= x1; x++) if (cells[z * w + x] != int.MaxValue) return false;
        return true;
    }

    /// <summary>
    /// Neighbours are looked up in the level's own grid, so links don't cross from one height to
    /// another. Two rectangles that share an edge each get a link to the other, with opposite
    /// Across directions.
    /// </summary>
    private static NavLink[] LinkRectangles(List<NavLevel> levels, List<NavRect> rects)
    {
        var links = new List<NavLink>();
        // The span refers to the list's own storage, so writes through it reach the rectangles;
        // the list must not grow or shrink while it is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rects);
        foreach (var level in levels)
        {
            float cell = level.CellSize;
            for (int id = 0; id < rects.Count; id++)
            {
                ref var r = ref span[id];
                // Exact comparison works because each rectangle's Y was copied from its level, and
                // grouping keeps the heights of different levels apart.
                if (r.Y != level.Y) continue;
                // A rectangle's links form one contiguous range, so all four sides must be added
                // before the next rectangle starts.
                r.FirstLink = links.Count;
                // Rounds, because the edges were computed in floats and truncation could fall one
                // cell short. The upper edge is exclusive: from origin 0 with a cell of 0.25,
                // edges 0.5 and 1.5 give cells 2 to 5.
                int x0 = (int)MathF.Round((r.MinX - level.OriginX) / cell), x1 = (int)MathF.Round((r.MaxX - level.OriginX) / cell) - 1;
                int z0 = (int)MathF.Round((r.MinZ - level.OriginZ) / cell), z1 = (int)MathF.Round((r.MaxZ - level.OriginZ) / cell) - 1;
                // Walk each side just outside the rectangle; every run of one neighbour is one portal.
                AddSide(level, links, x0, x1, z0 - 1, horizontal: true, r.MinZ, new Vector2(0f, -1f));
                AddSide(level, links, x0, x1, z1 + 1, horizontal: true, r.MaxZ, new Vector2(0f, 1f));
                AddSide(level, links, z0, z1, x0 - 1, horizontal: false, r.MinX, new Vector2(-1f, 0f));
                AddSide(level, links, z0, z1, x1 + 1, horizontal: false, r.MaxX, new Vector2(1f, 0f));
                r.LinkCount = links.Count - r.FirstLink;
            }
        }
        return links.ToArray();
    }

    /// <summary>
    /// Walks the line of cells at fixedIndex and turns each run of one neighbour into a link.
    /// Neighbours 7, 7, -1, 9 in cells 0 to 3 give a link to 7 over cell edges 0 to 2 and one to 9
    /// over edges 3 to 4.
    /// </summary>
    private static void AddSide(NavLevel level, List<NavLink> links, int from, int to, int fixedIndex, bool horizontal, float line, Vector2 across)
    {
        int limit = horizontal ? level.Depth : level.Width;
        if (fixedIndex < 0 || fixedIndex >= limit) return;
        int runStart = from, current = -1;
        // Goes one step past the end, where the neighbour stays -1, so that a run reaching the
        // last cell is closed too.
        for (int i = from; i <= to + 1; i++)
        {
            int neighbour = -1;
            if (i <= to)
            {
                int cellIndex = horizontal ? fixedIndex * level.Width + i : i * level.Width + fixedIndex;
                neighbour = level.CellRect[cellIndex];
            }
            if (neighbour == current) continue;
            if (current >= 0)
            {
                float a = (horizontal ? level.OriginX : level.OriginZ) + runStart * level.CellSize;
                float b = (horizontal ? level.OriginX : level.OriginZ) + i * level.CellSize;
                links.Add(new NavLink
                {
                    To = current,
                    A = horizontal ? new Vector2(a, line) : new Vector2(line, a),
                    B = horizontal ? new Vector2(b, line) : new Vector2(line, b),
                    Across = across,
                });
            }
            current = neighbour;
            runStart = i;
        }
    }

    /// <summary>
    /// In world units, not cells: a level 10 wide gets 3 buckets along that axis.
    /// </summary>
    private const float BucketSize = 4f;

    /// <summary>
    /// Indexes the level's rectangles by coarse squares; a rectangle that spans several squares is
    /// listed in each of them.
    /// </summary>
    private static void BuildBuckets(NavLevel level, List<NavRect> rects)
    {
        float width = level.Width * level.CellSize, depth = level.Depth * level.CellSize;
        level.BucketSize = BucketSize;
        level.BucketsX = Math.Max(1, (int)MathF.Ceiling(width / BucketSize));
        level.BucketsZ = Math.Max(1, (int)MathF.Ceiling(depth / BucketSize));
        var lists = new List<int>[level.BucketsX * level.BucketsZ];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<int>();
        for (int id = 0; id < rects.Count; id++)
        {
            var r = rects[id];
            if (r.Y != level.Y) continue;
            int x0 = Math.Clamp((int)MathF.Floor((r.MinX - level.OriginX) / BucketSize), 0, level.BucketsX - 1);
            // The small offset keeps a rectangle that ends exactly on a bucket border out of the
            // next bucket: an end at 4 falls in bucket 0, not 1.
            int x1 = Math.Clamp((int)MathF.Floor((r.MaxX - level.OriginX - 1e-4f) / BucketSize), 0, level.BucketsX - 1);
            int z0 = Math.Clamp((int)MathF.Floor((r.MinZ - level.OriginZ) / BucketSize), 0, level.BucketsZ - 1);
            int z1 = Math.Clamp((int)MathF.Floor((r.MaxZ - level.OriginZ - 1e-4f) / BucketSize), 0, level.BucketsZ - 1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) lists[z * level.BucketsX + x].Add(id);
        }
        // The lists are flattened into one array. Bucket b owns the entries from BucketStart[b] up
        // to BucketStart[b + 1], and the extra last element closes the final bucket.
        level.BucketStart = new int[lists.Length + 1];
        var flat = new List<int>();
        for (int b = 0; b < lists.Length; b++)
        {
            level.BucketStart[b] = flat.Count;
            flat.AddRange(lists[b]);
        }
        level.BucketStart[lists.Length] = flat.Count;
        level.BucketRects = flat.ToArray();
    }

    /// <summary>
    /// Flood fill along the links; returns the number of regions, which are numbered from 0 without
    /// gaps. It relies on links existing in both directions, or the result would depend on the seed
    /// order.
    /// </summary>
    private static int LabelRegions(List<NavRect> rects, NavLink[] links)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(rects);
        // Region 0 is a valid label, so unlabelled rectangles need -1 to be told apart.
        for (int i = 0; i < span.Length; i++) span[i].Region = -1;
        int regions = 0;
        var stack = new Stack<int>();
        for (int seed = 0; seed < span.Length; seed++)
        {
            if (span[seed].Region >= 0) continue;
            span[seed].Region = regions;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int id = stack.Pop();
                ref var r = ref span[id];
                for (int l = r.FirstLink; l < r.FirstLink + r.LinkCount; l++)
                {
                    int to = links[l].To;
                    if (span[to].Region >= 0) continue;
                    // Labelled when pushed, not when popped, so a rectangle enters the stack once.
                    span[to].Region = regions;
                    stack.Push(to);
                }
            }
            regions++;
        }
        return regions;
    }
}
