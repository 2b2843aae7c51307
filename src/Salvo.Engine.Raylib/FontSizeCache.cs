namespace Salvo.Engine.Raylib;

/// <summary>
/// The font's faces loaded at the sizes text is drawn at, one per weight and whole pixel size, so that every
/// glyph is rasterised at the size it shows and never scaled. The interface uses a handful of sizes; a window
/// resized by hand asks for new ones, so past <c>capacity</c> the faces least recently drawn are unloaded, never
/// one drawn in the current frame (its texture may still wait in the frame's batch).
/// </summary>
internal sealed class FontSizeCache<T>(Func<FontWeight, int, T> load, Action<T> unload, int capacity = 24) : IDisposable
{
    public const int MinSize = 6, MaxSize = 256;

    private sealed class Entry(T face)
    {
        public readonly T Face = face;
        public long LastFrame;
    }

    private readonly Dictionary<int, Entry> entries = new();
    private long frame;

    public int Count => entries.Count;

    /// <summary>The whole pixel size a face is loaded at for text of <paramref name="size"/> pixels.</summary>
    public static int PixelSize(float size) =>
        float.IsFinite(size) ? (int)MathF.Round(Math.Clamp(size, MinSize, MaxSize), MidpointRounding.AwayFromZero) : MinSize;

    /// <summary>Called once a frame, before drawing: faces drawn from now on belong to the new frame.</summary>
    public void NextFrame() => frame++;

    public T Get(FontWeight weight, float size)
    {
        int pixels = PixelSize(size);
        if (!entries.TryGetValue(Key(weight, pixels), out var entry))
        {
            while (entries.Count >= capacity)
                if (!EvictLeastRecent()) break;
            entry = new Entry(load(weight, pixels));
            entries.Add(Key(weight, pixels), entry);
        }
        entry.LastFrame = frame;
        return entry.Face;
    }

    public bool IsLoaded(FontWeight weight, int pixels) => entries.ContainsKey(Key(weight, pixels));

    private static int Key(FontWeight weight, int pixels) => (int)weight * (MaxSize + 1) + pixels;

    /// <summary>Unloads the face drawn longest ago, unless every face was drawn in this frame.</summary>
    private bool EvictLeastRecent()
    {
        int oldestKey = -1;
        long oldest = frame;
        foreach (var (key, entry) in entries)
        {
            if (entry.LastFrame >= oldest) continue;
            oldest = entry.LastFrame;
            oldestKey = key;
        }
        if (oldestKey < 0) return false;
        unload(entries[oldestKey].Face);
        entries.Remove(oldestKey);
        return true;
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) unload(entry.Face);
        entries.Clear();
    }
}
