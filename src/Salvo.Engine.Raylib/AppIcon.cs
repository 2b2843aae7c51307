using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Mathematics;
using Salvo.Engine.UI;
using Color = Salvo.Engine.Mathematics.Color;
using Image = Salvo.Engine.UI.Image;
using RColor = Raylib_cs.Color;
using RImage = Raylib_cs.Image;

namespace Salvo.Engine.Raylib;

/// <summary>
/// The game's own icon, for the window and the desktop's menus: the interface's person figure (the head disc and
/// the shoulders' dome of the leaderboard's player icon) in the accent orange on the cover's dark card, with the
/// column of three carried balls beside it. Painted on the processor, so it needs no window: the package's
/// hicolor icons are written by the same code that gives the open window its icon.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes the desktop's icon theme gets, in pixels.</summary>
    public static readonly int[] ThemeSizes = [48, 128, 256];

    private const int Samples = 4;

    private static readonly Vector4 Card = new(0.07f, 0.08f, 0.14f, 1f);
    private static readonly Vector4 Outline = new(0.2f, 0.22f, 0.32f, 1f);
    private static readonly Vector4 Accent = new(0.98f, 0.42f, 0.2f, 1f);
    private static readonly Vector4[] Balls = [new(1f, 0.8f, 0.26f, 1f), new(0.3f, 0.78f, 0.95f, 1f), new(0.45f, 0.85f, 0.4f, 1f)];

    /// <summary>The icon as straight-alpha RGBA bytes, <paramref name="size"/> pixels square, rows from the top.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        var c = ColourAt(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= Samples * Samples;
                int i = (y * size + x) * 4;
                float alpha = sum.W;
                pixels[i + 3] = ToByte(alpha);
                if (alpha <= 0f) continue;
                pixels[i] = ToByte(sum.X / alpha);
                pixels[i + 1] = ToByte(sum.Y / alpha);
                pixels[i + 2] = ToByte(sum.Z / alpha);
            }
        }
        return pixels;
    }

    /// <summary>The icon as a raylib image (R8G8B8A8); the caller unloads it.</summary>
    public static RImage ToImage(int size)
    {
        var pixels = Pixels(size);
        var image = Raylib_cs.Raylib.GenImageColor(size, size, new RColor(0, 0, 0, 0));
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int i = (y * size + x) * 4;
                Raylib_cs.Raylib.ImageDrawPixel(ref image, x, y, new RColor(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]));
            }
        }
        return image;
    }

    /// <summary>Writes the theme's icons as <c>DIR/NxN/apps/NAME.png</c>, the hicolor layout.</summary>
    public static void WriteTheme(string folder, string name)
    {
        foreach (int size in ThemeSizes)
        {
            var dir = Path.Combine(folder, $"{size}x{size}", "apps");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, name + ".png");
            var image = ToImage(size);
            try
            {
                if (!Raylib_cs.Raylib.ExportImage(image, path)) throw new IOException($"{path}: the icon could not be written");
            }
            finally
            {
                Raylib_cs.Raylib.UnloadImage(image);
            }
        }
    }

    /// <summary>The colour at a point of the unit square (0, 0 top-left); transparent outside the card.</summary>
    private static Vector4 ColourAt(Vector2 p)
    {
        const float margin = 0.04f, corner = 0.2f, rim = 0.03f;
        float card = RoundedBox(p, new Vector2(0.5f), new Vector2(0.5f - margin), corner);
        if (card > 0f) return Vector4.Zero;
        // The figure is the person icon laid out in the left part of the card.
        var figure = (p - new Vector2(0.1f, 0.14f)) / 0.62f;
        bool head = Vector2.Distance(figure, new Vector2(0.5f, 0.33f)) <= 0.17f;
        bool body = figure.Y <= 0.88f && Vector2.Distance(figure, new Vector2(0.5f, 0.88f)) <= 0.33f;
        if (head || body) return Accent;
        for (int i = 0; i < Balls.Length; i++)
        {
            if (Vector2.Distance(p, new Vector2(0.77f, 0.3f + i * 0.2f)) <= 0.085f) return Balls[i];
        }
        return card > -rim ? Outline : Card;
    }

    /// <summary>Signed distance from a rounded box: negative inside.</summary>
    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
