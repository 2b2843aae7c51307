/*
 * Holds a colour as four floats and derives new ones by blending, replacing alpha or parsing hex
 * text; components are not clamped to [0, 1].
 */
namespace Salvo.Engine.Mathematics;

/// <summary>A linear RGBA colour with components in [0, 1]; drawing data, independent of any backend.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);

    /// <summary>
    /// t is not clamped either: from Black to White, 0.5 gives mid grey but 2 gives components of
    /// 2.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; returns false for anything else.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // On failure the caller gets zeros, alpha included, since default bypasses the
        // constructor's A = 1.
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        Span<byte> bytes = stackalloc byte[4];
        // "#RRGGBB" fills just three bytes, so alpha starts opaque; a fourth pair overwrites it.
        bytes[3] = 255;
        for (int i = 0; i < (text.Length - 1) / 2; i++)
        {
            if (!byte.TryParse(text.AsSpan(1 + i * 2, 2), System.Globalization.NumberStyles.HexNumber, null, out bytes[i]))
                return false;
        }
        color = new Color(bytes[0] / 255f, bytes[1] / 255f, bytes[2] / 255f, bytes[3] / 255f);
        return true;
    }
}
