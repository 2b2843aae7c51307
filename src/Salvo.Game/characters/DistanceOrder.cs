using System.Numerics;

/// <summary>A stable sort by distance from a point: items at equal distance keep their order.</summary>
public static class DistanceOrder
{
    // Ties are broken by the original index, which makes the (unstable) introsort stable. Comparable rather
    // than a comparer: the span sort then needs no delegate.
    private struct Keyed : IComparable<Keyed>
    {
        public float Distance;
        public int Index;

        public readonly int CompareTo(Keyed other)
        {
            int c = Distance.CompareTo(other.Distance);
            return c != 0 ? c : Index.CompareTo(other.Index);
        }
    }

    [ThreadStatic] private static Keyed[]? keys;

    private static class Scratch<T>
    {
        [ThreadStatic] public static T[]? Items;
    }

    /// <summary>
    /// In place, with each distance computed once: the AI sorts every missile of the level at each pick, so the
    /// sort must stay n log n; the buffers are kept per thread, so a sort allocates nothing once warm.
    /// </summary>
    public static void Sort<T>(List<T> items, Vector3 from, Func<T, Vector3> position)
    {
        int n = items.Count;
        if (n < 2) return;
        if (keys is null || keys.Length < n) keys = new Keyed[Math.Max(n, 64) * 2];
        var scratch = Scratch<T>.Items;
        if (scratch is null || scratch.Length < n) Scratch<T>.Items = scratch = new T[Math.Max(n, 64) * 2];
        for (int i = 0; i < n; i++)
        {
            var item = items[i];
            scratch[i] = item;
            keys[i] = new Keyed { Distance = Vector3.DistanceSquared(from, position(item)), Index = i };
        }
        keys.AsSpan(0, n).Sort();
        for (int i = 0; i < n; i++) items[i] = scratch[keys[i].Index];
        Array.Clear(scratch, 0, n);
    }
}
