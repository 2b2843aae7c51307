namespace Salvo.Engine;

/// <summary>
/// The components of one phase, bucketed by execution order. Adds made while the list is being walked are
/// applied when the walk ends, so a walk always sees the list as it was when it began. A removal takes effect
/// at once (the walk skips the component) but the buckets are compacted in one pass, only when no walk is
/// running: at the start or the end of the next walk, so destroying many components costs one pass, in order.
/// A component is listed at most once: added when it starts, removed when it is destroyed.
/// </summary>
internal sealed class PhaseList
{
    private const int Orders = 3;
    private readonly List<Component>[] buckets = { new(), new(), new() };
    private readonly List<Component> pendingAdds = new();
    private readonly HashSet<Component> listed = new();
    // Removed, but still in a bucket or in the pending adds until the next compaction.
    private readonly HashSet<Component> unlisted = new();
    private readonly Log log;
    private int walking;

    public PhaseList(Log log) => this.log = log;

    public int Count => listed.Count;

    public void Add(Component component)
    {
        // Added back before its entry was compacted away: the entry simply counts again.
        if (unlisted.Remove(component))
        {
            listed.Add(component);
            return;
        }
        if (!listed.Add(component)) return;
        if (walking > 0) pendingAdds.Add(component);
        else Bucket(component).Add(component);
    }

    public void Remove(Component component)
    {
        if (listed.Remove(component)) unlisted.Add(component);
    }

    /// <summary>Calls <paramref name="step"/> for each component that is enabled, on an active node, and not about to be destroyed.</summary>
    public void Walk(Action<Component> step)
    {
        if (walking == 0) Compact();
        walking++;
        try
        {
            for (int order = 0; order < Orders; order++)
            {
                var bucket = buckets[order];
                int count = bucket.Count;
                for (int i = 0; i < count; i++)
                {
                    var c = bucket[i];
                    if (!c.Enabled || c.IsDestroyed) continue;
                    if (unlisted.Count > 0 && unlisted.Contains(c)) continue;
                    var node = c.Node;
                    if (!node.ActiveInHierarchy || node.DestroyPending) continue;
                    try
                    {
                        step(c);
                    }
                    catch (Exception e)
                    {
                        // One failing component must not stop the frame for everything else.
                        log.Error($"{c}: {e}");
                    }
                }
            }
        }
        finally
        {
            walking--;
            if (walking == 0)
            {
                foreach (var c in pendingAdds) Bucket(c).Add(c);
                pendingAdds.Clear();
                Compact();
            }
        }
    }

    private List<Component> Bucket(Component c) => buckets[Math.Clamp(c.ExecutionOrder, 0, Orders - 1)];

    private void Compact()
    {
        if (unlisted.Count == 0) return;
        foreach (var bucket in buckets)
        {
            int kept = 0;
            for (int i = 0; i < bucket.Count; i++)
            {
                var c = bucket[i];
                if (!unlisted.Contains(c)) bucket[kept++] = c;
            }
            bucket.RemoveRange(kept, bucket.Count - kept);
        }
        unlisted.Clear();
    }
}
