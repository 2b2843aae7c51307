namespace Salvo.Engine.UI;

/// <summary>Cuts a line of text to a width, ending it with an ellipsis, so a long name keeps to its row.</summary>
public static class TextFit
{
    public const string Ellipsis = "…";

    /// <summary>
    /// <paramref name="text"/> when it fits <paramref name="width"/> by <paramref name="measure"/>, else its longest
    /// opening that fits with "…" after it (never half of a surrogate pair; just "…" when nothing more fits).
    /// </summary>
    public static string Ellipsize(string text, float width, Func<string, float> measure)
    {
        if (measure(text) <= width) return text;
        int low = 0, high = text.Length;
        // The longest fitting opening, found by halving: widths only grow with more characters.
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (measure(Opening(text, mid) + Ellipsis) <= width) low = mid;
            else high = mid - 1;
        }
        return Opening(text, low).TrimEnd() + Ellipsis;
    }

    private static string Opening(string text, int length)
    {
        if (length > 0 && length < text.Length && char.IsHighSurrogate(text[length - 1])) length--;
        return text[..length];
    }
}
