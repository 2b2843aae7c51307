using Salvo.Engine.Devices;

namespace Salvo.Engine.SceneGraph;

/// <summary>
/// The components of one phase, bucketed by execution order. Adds made while the list is being walked are
/// applied when the walk ends, so a walk always sees the list as it was when it began. A removal takes effect
/// at once (the walk skips the component) but the buckets are compacted in one pass, only when no walk is
/// running: at the start or the end of the next walk, so destroying many components costs one pass, in order.
/// A component is listed at most once: added when it starts, removed when it is destroyed. Whether it is
/// listed, and whether it still has an entry, are two bits of the component's own (one pair per phase list),
/// so adding and removing touch nothing but the component.
/// </summary>
internal sealed class PhaseList
{
    private const int Orders = 3;
    private readonly List<Component>[] buckets = { new(), new(), new() };
    private readonly List<Component> pendingAdds = new();
    private readonly Log log;
    private readonly byte listedBit;
    // Set while the component has an entry in a bucket or in the pending adds (listed or not).
    private readonly byte entryBit;
    private int count;
    private int removedSinceCompact;
    private int walking;

    /// <param name="slot">Which of the component's bit pairs this list uses (0 or 1).</param>
    public PhaseList(Log log, int slot)
    {
        this.log = log;
        listedBit = (byte)(1 << (2 * slot));
        entryBit = (byte)(2 << (2 * slot));
    }

    public int Count => count;

    public void Add(Component component)
    {
        if ((component.phaseBits & listedBit) != 0) return;
        component.phaseBits |= listedBit;
        count++;
        // Added back before its entry was compacted away: the entry simply counts again.
        if ((component.phaseBits & entryBit) != 0) return;
        component.phaseBits |= entryBit;
        if (walking > 0) pendingAdds.Add(component);
        else Bucket(component).Add(component);
    }

    public void Remove(Component component)
    {
        if ((component.phaseBits & listedBit) == 0) return;
        component.phaseBits &= (byte)~listedBit;
        count--;
        removedSinceCompact++;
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
                int size = bucket.Count;
                for (int i = 0; i < size; i++)
                {
                    var c = bucket[i];
                    if (!c.Enabled || c.IsDestroyed || (c.phaseBits & listedBit) == 0) continue;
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
        if (removedSinceCompact == 0) return;
        foreach (var bucket in buckets)
        {
            int kept = 0;
            for (int i = 0; i < bucket.Count; i++)
            {
                var c = bucket[i];
                if ((c.phaseBits & listedBit) != 0) bucket[kept++] = c;
                else c.phaseBits &= (byte)~entryBit;
            }
            bucket.RemoveRange(kept, bucket.Count - kept);
        }
        removedSinceCompact = 0;
    }
}
