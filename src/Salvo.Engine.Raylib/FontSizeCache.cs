using Salvo.Engine.UI;

namespace Salvo.Engine.Raylib;

/// <summary>
/// The font's faces loaded at the sizes text is drawn at, one per weight and whole pixel size, so that every
/// glyph is rasterised at the size it shows and never scaled. The interface uses a few dozen sizes at most; a window
/// resized by hand asks for new ones, so past <c>capacity</c> the faces least recently drawn are unloaded.
/// </summary>
internal sealed class FontSizeCache<T>(Func<FontWeight, int, T> load, Action<T> unload, int capacity = 40) : IDisposable
{
    public const int MinSize = 6, MaxSize = 256;

    private readonly FrameCache<(FontWeight, int), T> faces = new(unload, capacity);

    public int Count => faces.Count;

    /// <summary>The whole pixel size a face is loaded at for text of <paramref name="size"/> pixels.</summary>
    public static int PixelSize(float size) =>
        float.IsFinite(size) ? (int)MathF.Round(Math.Clamp(size, MinSize, MaxSize), MidpointRounding.AwayFromZero) : MinSize;

    /// <summary>Called once a frame, before drawing: faces drawn from now on belong to the new frame.</summary>
    public void NextFrame() => faces.NextFrame();

    public T Get(FontWeight weight, float size)
    {
        var key = (weight, PixelSize(size));
        return faces.TryGet(key, out var face) ? face : faces.Add(key, load(weight, key.Item2));
    }

    /// <summary>
    /// Loads the face for text of <paramref name="size"/> pixels before it is first drawn, unless it is loaded or
    /// fewer than <paramref name="room"/> places are left for the faces being drawn; true when it loaded one.
    /// </summary>
    public bool Prepare(FontWeight weight, float size, int room)
    {
        var key = (weight, PixelSize(size));
        if (faces.Count + room >= capacity || faces.Contains(key)) return false;
        faces.KeepAhead(key, load(weight, key.Item2));
        return true;
    }

    public bool IsLoaded(FontWeight weight, int pixels) => faces.Contains((weight, pixels));

    public void Dispose() => faces.Dispose();
}
