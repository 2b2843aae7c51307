namespace Salvo.Engine;

/// <summary>
/// The components of one phase, bucketed by execution order. Adds and removals made while the list is being
/// walked are applied when the walk ends, so a walk always sees the list as it was when it began.
/// </summary>
internal sealed class PhaseList
{
    private const int Orders = 3;
    private readonly List<Component?>[] buckets = { new(), new(), new() };
    private readonly List<Component> pendingAdds = new();
    private readonly Log log;
    private int walking;
    private bool hasRemovals;

    public PhaseList(Log log) => this.log = log;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var b in buckets) n += b.Count;
            return n;
        }
    }

    public void Add(Component component)
    {
        if (walking > 0) pendingAdds.Add(component);
        else Bucket(component).Add(component);
    }

    public void Remove(Component component)
    {
        var bucket = Bucket(component);
        int index = bucket.IndexOf(component);
        if (index >= 0)
        {
            bucket[index] = null;
            hasRemovals = true;
            if (walking == 0) Compact();
            return;
        }
        pendingAdds.Remove(component);
    }

    /// <summary>Calls <paramref name="step"/> for each component that is enabled, on an active node, and not about to be destroyed.</summary>
    public void Walk(Action<Component> step)
    {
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
                    if (c is null || !c.Enabled || c.IsDestroyed) continue;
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
                if (hasRemovals) Compact();
                foreach (var c in pendingAdds) Bucket(c).Add(c);
                pendingAdds.Clear();
            }
        }
    }

    private List<Component?> Bucket(Component c) => buckets[Math.Clamp(c.ExecutionOrder, 0, Orders - 1)];

    private void Compact()
    {
        foreach (var b in buckets) b.RemoveAll(static c => c is null);
        hasRemovals = false;
    }
}
