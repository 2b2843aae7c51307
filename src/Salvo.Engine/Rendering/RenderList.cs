using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Rendering;

/// <summary>
/// The drawables of one kind registered with the render service. Removal moves the last item into the gap,
/// so registration order is kept only until the first removal.
/// </summary>
internal sealed class RenderList<T> where T : Component, IRenderSlot
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (item.RenderSlot >= 0) return;
        item.RenderSlot = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int slot = item.RenderSlot;
        if (slot < 0 || slot >= items.Count || !ReferenceEquals(items[slot], item)) return;
        var last = items[^1];
        items[slot] = last;
        last.RenderSlot = slot;
        items.RemoveAt(items.Count - 1);
        item.RenderSlot = -1;
    }

    /// <summary>The first item that is enabled on an active node, or null.</summary>
    public T? FirstActive()
    {
        foreach (var item in items)
            if (item.IsActiveAndEnabled) return item;
        return null;
    }
}
