using Salvo.Engine.Tasks;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Resources made for what is drawn (a font face at a size, a rendered piece of the interface), kept while
/// they are drawn. Past <c>capacity</c> the value drawn longest ago is released, never one drawn in the
/// current frame: its texture may still wait in the frame's batch.
/// </summary>
internal sealed class FrameCache<TKey, TValue>(Action<TValue> release, int capacity) : IDisposable where TKey : notnull
{
    private sealed class Entry(TValue value)
    {
        public readonly TValue Value = value;
        public long LastFrame;
    }

    private readonly Dictionary<TKey, Entry> entries = new();
    private long frame;

    public int Count => entries.Count;

    /// <summary>Called once a frame, before drawing: values drawn from now on belong to the new frame.</summary>
    public void NextFrame() => frame++;

    public bool Contains(TKey key) => entries.ContainsKey(key);

    /// <summary>The value kept for <paramref name="key"/>, marked as drawn in this frame.</summary>
    public bool TryGet(TKey key, out TValue value)
    {
        if (entries.TryGetValue(key, out var entry))
        {
            entry.LastFrame = frame;
            value = entry.Value;
            return true;
        }
        value = default!;
        return false;
    }

    /// <summary>Keeps a newly made value, first releasing the least recently drawn ones past the capacity.</summary>
    public TValue Add(TKey key, TValue value) => Keep(key, value, frame);

    /// <summary>Keeps a value made ahead of its first draw: until it is drawn, the first to be released past the capacity.</summary>
    public void KeepAhead(TKey key, TValue value) => Keep(key, value, lastFrame: -1);

    private TValue Keep(TKey key, TValue value, long lastFrame)
    {
        while (entries.Count >= capacity)
            if (!EvictLeastRecent()) break;
        entries[key] = new Entry(value) { LastFrame = lastFrame };
        return value;
    }

    /// <summary>Releases the value drawn longest ago, unless every value was drawn in this frame.</summary>
    private bool EvictLeastRecent()
    {
        TKey? oldestKey = default;
        bool found = false;
        long oldest = frame;
        foreach (var (key, entry) in entries)
        {
            if (entry.LastFrame >= oldest) continue;
            oldest = entry.LastFrame;
            oldestKey = key;
            found = true;
        }
        if (!found) return false;
        release(entries[oldestKey!].Value);
        entries.Remove(oldestKey!);
        return true;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) release(entry.Value);
        entries.Clear();
    }
}
