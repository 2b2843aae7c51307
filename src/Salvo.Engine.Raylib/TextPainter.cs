using System.Numerics;
using Salvo.Engine.Diagnostics;
using Salvo.Engine.Mathematics;
using Salvo.Engine.UI;
using RColor = Raylib_cs.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Text in the interface font: lines split at '\n', each aligned across a rectangle, the block centred from
/// top to bottom, with an optional soft shadow. Faces are loaded at the size they are drawn and kept.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    // Offsets of the shadow's copies in steps of about a twenty-eighth of the size, and their share of its alpha.
    private static readonly (int X, int Y, float Alpha)[] ShadowCopies = [(2, 3, 0.15f), (1, 2, 0.3f), (1, 1, 0.5f)];

    private readonly FontSizeCache<GlyphFont> faces;

    // Faces made ahead leave this many places for the ones on screen.
    private const int RoomForDrawnFaces = 8;
    private bool preparing;

    /// <param name="fontFile">The interface font's file of each weight, or null for raylib's built-in face.</param>
    public TextPainter(Func<FontWeight, string>? fontFile, StartupTimeline? startup = null) =>
        faces = new FontSizeCache<GlyphFont>((weight, size) =>
        {
            // A face made ahead is no part of the start's own font raster.
            using var raster = preparing ? null : startup?.Time("font raster");
            return fontFile is null ? GlyphFont.BuiltIn(size) : GlyphFont.Load(fontFile(weight), size);
        }, face => face.Unload());

    /// <summary>
    /// Once a frame, after the interface is drawn: rasterises at most one face that text on hidden panels will
    /// need (a few milliseconds), so a panel that shows later does not hold its frame up for all of them at once.
    /// </summary>
    public void Prepare(IReadOnlyList<(FontWeight Weight, float Size)> coming)
    {
        preparing = true;
        try
        {
            for (int i = 0; i < coming.Count; i++)
            {
                var (weight, size) = coming[i];
                if (size > 0f && float.IsFinite(size) && faces.Prepare(weight, size, RoomForDrawnFaces)) return;
            }
        }
        finally
        {
            preparing = false;
        }
    }

    /// <summary>Once a frame, before anything is drawn.</summary>
    public void NextFrame() => faces.NextFrame();

    /// <summary>The width of the widest line and the height of the block.</summary>
    public Vector2 Measure(string text, FontWeight weight, float size)
    {
        if (!Drawable(text, size)) return Vector2.Zero;
        var face = faces.Get(weight, size);
        float width = 0f;
        int lines = 0;
        for (var rest = text.AsSpan(); ; lines++)
        {
            int end = rest.IndexOf('\n');
            width = MathF.Max(width, face.Measure(end < 0 ? rest : rest[..end]));
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
        return new Vector2(width, BlockHeight(face, lines + 1));
    }

    /// <summary>
    /// Draws the text in <paramref name="rect"/>, each line aligned across it and the block centred from top to
    /// bottom. The shadow's alpha is <paramref name="shadowAlpha"/> times the text's own.
    /// </summary>
    public void Draw(string text, ScreenRect rect, TextAlign align, FontWeight weight, float size, Color color, float shadowAlpha)
    {
        if (!Drawable(text, size) || color.A <= 0f) return;
        var face = faces.Get(weight, size);
        float shadow = shadowAlpha * color.A;
        if (shadow > 0f)
        {
            int step = ShadowStep(face.Size);
            foreach (var (x, y, share) in ShadowCopies)
                DrawBlock(face, text, rect, align, new Vector2(x * step, y * step), new RColor((byte)0, (byte)0, (byte)0, ToByte(shadow * share)));
        }
        DrawBlock(face, text, rect, align, Vector2.Zero, Convert.Color(color));
    }

    private static void DrawBlock(GlyphFont face, string text, ScreenRect rect, TextAlign align, Vector2 offset, RColor tint)
    {
        int lines = 1 + text.AsSpan().Count('\n');
        float y = MathF.Round(rect.Y + (rect.Height - BlockHeight(face, lines)) * 0.5f) + offset.Y;
        for (var rest = text.AsSpan(); ; y += face.LineAdvance)
        {
            int end = rest.IndexOf('\n');
            var line = end < 0 ? rest : rest[..end];
            float width = face.Measure(line);
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) * 0.5f,
            };
            face.Draw(line, new Vector2(MathF.Round(x) + offset.X, y), tint);
            if (end < 0) break;
            rest = rest[(end + 1)..];
        }
    }

    private static int ShadowStep(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / 28f));

    /// <summary>How far, in pixels, the shadow of text drawn at <paramref name="size"/> reaches past the text.</summary>
    public static float ShadowReach(float size)
    {
        int furthest = 0;
        foreach (var (x, y, _) in ShadowCopies) furthest = Math.Max(furthest, Math.Max(x, y));
        return furthest * ShadowStep(FontSizeCache<GlyphFont>.PixelSize(size));
    }

    private static float BlockHeight(GlyphFont face, int lines) => face.Size + (lines - 1) * face.LineAdvance;

    private static bool Drawable(string text, float size) => text.Length > 0 && size >= 1f && float.IsFinite(size);

    private static byte ToByte(float alpha) => (byte)Math.Clamp(alpha * 255f, 0f, 255f);

    public void Dispose() => faces.Dispose();
}
