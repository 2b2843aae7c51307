using System.Numerics;

namespace Salvo.Engine.Rendering;

/// <summary>
/// The size of a world label's text in the interface font's bold face without a font loaded (headless): the
/// face's own advances for printable ASCII, in 2048ths of the size, and the widest common advance for anything
/// else, so that the estimate errs wide. The window measures with the face itself.
/// </summary>
public static class LabelTextEstimate
{
    private const float UnitsPerSize = 2048f, Fallback = 1741f;

    private static readonly short[] Advances =
    [
        713, 934, 1067, 1716, 1425, 2052, 1786, 627, 936, 936, 1071, 1716, 778, 850, 778, 748,
        1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 1425, 819, 819, 1716, 1716, 1716, 1188,
        2048, 1585, 1561, 1503, 1700, 1399, 1399, 1681, 1714, 762, 762, 1587, 1305, 2038, 1714, 1741,
        1501, 1741, 1577, 1475, 1397, 1663, 1585, 2259, 1579, 1483, 1485, 936, 748, 936, 1716, 1024,
        1024, 1382, 1466, 1214, 1466, 1389, 891, 1466, 1458, 702, 702, 1362, 702, 2134, 1458, 1407,
        1466, 1466, 1010, 1219, 979, 1458, 1335, 1892, 1321, 1335, 1192, 1458, 748, 1458, 1716,
    ];

    /// <summary>The width of one line of <paramref name="text"/> at <paramref name="size"/> pixels, and its height.</summary>
    public static Vector2 Measure(string text, float size)
    {
        float units = 0f;
        foreach (char c in text) units += c is >= ' ' and <= '~' ? Advances[c - ' '] : Fallback;
        return new Vector2(MathF.Ceiling(units / UnitsPerSize * size), MathF.Ceiling(size));
    }
}
