using System.Globalization;

namespace Salvo;

/// <summary>The "A-B" (or a single "A") of --levels: level ids, both ends included.</summary>
public static class LevelRange
{
    public static (int first, int last)? Parse(string text)
    {
        var parts = text.Split('-');
        if (parts.Length is < 1 or > 2) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)) return null;
        int last = first;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last)) return null;
        return first <= last ? (first, last) : null;
    }
}
