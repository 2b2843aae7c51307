using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Mathematics;
using static Raylib_cs.Raylib;
using Color = Salvo.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// One face of the interface font rasterised at one pixel size, drawn glyph by glyph at whole pixels, so that
/// its bitmap lands one texel to one pixel. Text is laid out here rather than by raylib's string calls, which
/// copy every string to native memory each time they draw or measure it.
/// </summary>
internal sealed unsafe class GlyphFont
{
    /// <summary>Printable ASCII, Latin-1 (with "×") and the two punctuation marks the interface uses: "…" and "•".</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>From one line's top to the next, relative to the pixel size (which spans the face's ascent and descent).</summary>
    public const float LineSpacing = 1.15f;

    private readonly struct Glyph(Rectangle source, Vector2 offset, float advance, float scale)
    {
        public readonly Rectangle Source = source;
        public readonly Vector2 Offset = offset;
        public readonly float Advance = advance;
        public readonly float Scale = scale;
    }

    private readonly Font font;
    private readonly Glyph[] glyphs;
    private readonly int[] indexByCodepoint;
    private readonly int fallback;

    public int Size { get; }

    public float LineAdvance => MathF.Round(Size * LineSpacing);

    private readonly bool builtIn;

    private GlyphFont(Font font, int size, bool builtIn = false)
    {
        this.font = font;
        this.builtIn = builtIn;
        Size = size;
        // The built-in face is one small bitmap, drawn scaled to the size asked for.
        float scale = builtIn ? MathF.Max(1f, MathF.Round((float)size / font.BaseSize)) : 1f;
        int count = font.GlyphCount, padding = font.GlyphPadding;
        glyphs = new Glyph[count];
        indexByCodepoint = new int[Codepoints[^1] + 1];
        Array.Fill(indexByCodepoint, -1);
        for (int i = 0; i < count; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            // The atlas keeps a padding round each glyph so that filtering never reaches its neighbour.
            var source = new Rectangle(rec.X - padding, rec.Y - padding, rec.Width + 2 * padding, rec.Height + 2 * padding);
            float advance = (info.AdvanceX != 0 ? info.AdvanceX : rec.Width + (builtIn ? 1 : 0)) * scale;
            glyphs[i] = new Glyph(source, new Vector2(info.OffsetX - padding, info.OffsetY - padding) * scale, advance, scale);
            if (info.Value >= 0 && info.Value < indexByCodepoint.Length) indexByCodepoint[info.Value] = i;
        }
        fallback = Math.Max(0, indexByCodepoint['?']);
    }

    public static GlyphFont Load(string path, int size)
    {
        var font = LoadFontEx(path, size, Codepoints, Codepoints.Length);
        // raylib answers a file it cannot read with its own pixel font; the content check should have caught it.
        if (font.Texture.Id == 0 || font.GlyphCount == 0 || font.Texture.Id == GetFontDefault().Texture.Id)
            throw new InvalidOperationException($"the font '{path}' could not be loaded");
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new GlyphFont(font, size);
    }

    /// <summary>raylib's own pixel face, for a run whose font files are damaged.</summary>
    public static GlyphFont BuiltIn(int size) => new(GetFontDefault(), size, builtIn: true);

    public void Unload()
    {
        if (!builtIn) UnloadFont(font);
    }

    /// <summary>The width in pixels of one line of text.</summary>
    public float Measure(ReadOnlySpan<char> line)
    {
        float width = 0f;
        for (int i = 0; i < line.Length; i++) width += glyphs[IndexAt(line, ref i)].Advance;
        return width;
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="at"/> (whole pixels).</summary>
    public void Draw(ReadOnlySpan<char> line, Vector2 at, RColor tint)
    {
        float pen = at.X;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            ref readonly var glyph = ref glyphs[IndexAt(line, ref i)];
            if (c != ' ' && c != '\t')
            {
                var source = glyph.Source;
                var target = new Rectangle(MathF.Round(pen) + glyph.Offset.X, at.Y + glyph.Offset.Y, source.Width * glyph.Scale, source.Height * glyph.Scale);
                DrawTexturePro(font.Texture, source, target, Vector2.Zero, 0f, tint);
            }
            pen += glyph.Advance;
        }
    }

    /// <summary>The glyph of the character at <paramref name="i"/>, stepping over the second half of a surrogate pair.</summary>
    private int IndexAt(ReadOnlySpan<char> line, ref int i)
    {
        int codepoint = line[i];
        if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1]))
            codepoint = char.ConvertToUtf32(line[i], line[++i]);
        if (codepoint == '\t') codepoint = ' ';
        int index = codepoint < indexByCodepoint.Length ? indexByCodepoint[codepoint] : -1;
        return index >= 0 ? index : fallback;
    }

    private static int[] BuildCodepoints()
    {
        var codepoints = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++) codepoints.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) codepoints.Add(c);
        codepoints.Add(0x2022);
        codepoints.Add(0x2026);
        return [.. codepoints];
    }
}
