using System.Globalization;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Input.Replay;

/// <summary>
/// The words of a recording. A frame line has up to three fields, each left out at its default:
/// <c>move=X,Y</c>, <c>pointer=X,Y</c> (left out while the pointer stays put) and <c>hold=confirm+pointer</c>.
/// Floats are written in their shortest round-trip form, so they read back bit for bit.
/// </summary>
internal static class ReplaySyntax
{
    public const string Idle = "idle";
    public const string End = "end";
    public const string PreferencesLine = "prefs";

    private static readonly (ActionButtons button, string name)[] ButtonNames =
    [
        (ActionButtons.Confirm, "confirm"), (ActionButtons.Back, "back"), (ActionButtons.Pause, "pause"),
        (ActionButtons.Fullscreen, "fullscreen"), (ActionButtons.PointerPrimary, "pointer"),
        (ActionButtons.PointerSecondary, "pointer2"), (ActionButtons.FocusLost, "unfocused"),
        (ActionButtons.FocusNext, "focus_next"), (ActionButtons.FocusPrevious, "focus_previous"),
        (ActionButtons.Shop, "shop"),
    ];

    public static string KnownButtons => string.Join(", ", ButtonNames.Select(b => b.name));

    public static bool TryParseButton(ReadOnlySpan<char> name, out ActionButtons button)
    {
        foreach (var (b, n) in ButtonNames)
            if (name.SequenceEqual(n))
            {
                button = b;
                return true;
            }
        button = ActionButtons.None;
        return false;
    }

    /// <summary>Writes the set buttons joined by '+' into <paramref name="buffer"/>; returns the length.</summary>
    public static int FormatButtons(ActionButtons buttons, Span<char> buffer)
    {
        int length = 0;
        foreach (var (b, n) in ButtonNames)
        {
            if ((buttons & b) == 0) continue;
            if (length > 0) buffer[length++] = '+';
            n.AsSpan().CopyTo(buffer[length..]);
            length += n.Length;
        }
        return length;
    }

    public static int FormatFloat(float value, Span<char> buffer) =>
        value.TryFormat(buffer, out int written, "R", CultureInfo.InvariantCulture) ? written : throw new InvalidOperationException("float buffer too small");

    public static bool TryParseFloat(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static string Format(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
