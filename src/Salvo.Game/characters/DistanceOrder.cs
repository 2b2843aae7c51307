using System.Numerics;

/// <summary>A stable sort by distance from a point: items at equal distance keep their order.</summary>
public static class DistanceOrder
{
    /// <summary>Insertion sort, in place: stable, allocation-free, and quick for the short lists of a frame.</summary>
    public static void Sort<T>(List<T> items, Vector3 from, Func<T, Vector3> position)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            float d = Vector3.DistanceSquared(from, position(item));
            int j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(from, position(items[j])) > d)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
