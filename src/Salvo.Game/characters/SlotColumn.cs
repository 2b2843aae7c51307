using System.Collections;

/// <summary>
/// A stickman's carry slots, lowest first. <see cref="Version"/> moves on every change, so a slot looks its place
/// up again only when the column changed, not every frame.
/// </summary>
public sealed class SlotColumn : IReadOnlyList<SlotComponent>
{
    private readonly List<SlotComponent> slots = new();

    /// <summary>Changes whenever a slot is added, removed or replaced.</summary>
    public int Version { get; private set; }

    public int Count => slots.Count;

    public SlotComponent this[int index]
    {
        get => slots[index];
        set
        {
            slots[index] = value;
            Version++;
        }
    }

    public void Add(SlotComponent slot)
    {
        slots.Add(slot);
        Version++;
    }

    public bool Remove(SlotComponent slot)
    {
        if (!slots.Remove(slot)) return false;
        Version++;
        return true;
    }

    public void RemoveAt(int index)
    {
        slots.RemoveAt(index);
        Version++;
    }

    public void Insert(int index, SlotComponent slot)
    {
        slots.Insert(index, slot);
        Version++;
    }

    public void Clear()
    {
        slots.Clear();
        Version++;
    }

    public int IndexOf(SlotComponent slot) => slots.IndexOf(slot);

    /// <summary>The list's own struct enumerator: walking the column on a frame path allocates nothing.</summary>
    public List<SlotComponent>.Enumerator GetEnumerator() => slots.GetEnumerator();

    IEnumerator<SlotComponent> IEnumerable<SlotComponent>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
