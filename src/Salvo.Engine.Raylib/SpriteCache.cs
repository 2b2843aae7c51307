using System.Numerics;
using Raylib_cs;
using Salvo.Engine.Mathematics;
using Salvo.Engine.UI;
using static Raylib_cs.Raylib;
using Color = Salvo.Engine.Mathematics.Color;
using RColor = Raylib_cs.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// Interface pieces that look the same from frame to frame (a panel with its shadow and outline, an icon, a
/// text with its shadow), drawn once into a texture of their own and from then on as one quad. Their soft edges are hundreds of thin
/// triangles, and a software rasteriser pays for each far more than for its pixels, every frame. A piece is
/// kept once it has looked the same for two frames running, so one that changes shape as it animates is drawn
/// directly instead of made anew each frame. A fade does not change the look: the texture holds the piece at
/// its own strongest alpha and is drawn with the fade's.
/// </summary>
internal sealed class SpriteCache : IDisposable
{
    /// <summary>Draws <paramref name="item"/>, whose rectangle has already been placed where it is to be drawn.</summary>
    public delegate void Painter(in UIDrawItem item);

    private readonly FrameCache<UIDrawItem, RenderTexture2D> sprites = new(UnloadRenderTexture, capacity: 128);
    private readonly SteadyLooks<UIDrawItem> steady = new();

    /// <summary>Once a frame, before anything is drawn.</summary>
    public void NextFrame()
    {
        sprites.NextFrame();
        steady.NextFrame();
    }

    /// <summary>
    /// Draws <paramref name="item"/> with <paramref name="paint"/>, from its texture once it has one.
    /// <paramref name="padX"/> and <paramref name="padY"/> are how far past its rectangle the piece reaches on
    /// each side (its soft edge, its shadow, text wider than its rectangle).
    /// </summary>
    public void Draw(in UIDrawItem item, float padX, float padY, Painter paint)
    {
        var (look, strength) = Look(item);
        if (strength <= 0f || !(item.Rect.Width >= 0f && item.Rect.Height >= 0f)) return;
        // The piece is laid on whole pixels, so the texture lands one texel to one pixel wherever it moves.
        float left = MathF.Round(item.Rect.X), top = MathF.Round(item.Rect.Y);
        int marginX = (int)MathF.Ceiling(padX), marginY = (int)MathF.Ceiling(padY);
        look = look with { Rect = item.Rect with { X = marginX, Y = marginY } };
        int width = (int)MathF.Ceiling(item.Rect.Width) + 2 * marginX, height = (int)MathF.Ceiling(item.Rect.Height) + 2 * marginY;

        bool heldStill = steady.DrawnAgain(look);
        if (!sprites.TryGet(look, out var sprite))
        {
            if (!heldStill || width > MaxSide || height > MaxSide || width <= 0 || height <= 0)
            {
                paint(item);
                return;
            }
            sprite = sprites.Add(look, Render(look, width, height, paint));
        }
        byte tint = (byte)Math.Clamp(MathF.Round(strength * 255f), 0f, 255f);
        var texture = sprite.Texture;
        // Render textures are upside down to the screen; the texture holds colour already multiplied by its alpha.
        BeginBlendMode(BlendMode.AlphaPremultiply);
        DrawTextureRec(texture, new Rectangle(0f, 0f, texture.Width, -texture.Height), new Vector2(left - marginX, top - marginY), new RColor(tint, tint, tint, tint));
        EndBlendMode();
    }

    /// <summary>No texture is made for a piece larger than this on a side; such a piece is one large shape anyway.</summary>
    private const int MaxSide = 2048;

    /// <summary>
    /// The item at its strongest alpha, and that alpha: colours divided by the larger of the fill's and the
    /// outline's alpha, and rounded to what a texture holds, so that one fade keeps one look.
    /// </summary>
    internal static (UIDrawItem Look, float Strength) Look(in UIDrawItem item)
    {
        float strength = Math.Clamp(item.Color.A, 0f, 1f);
        if (item.OutlineWidth > 0f) strength = MathF.Max(strength, Math.Clamp(item.OutlineColor.A, 0f, 1f));
        if (strength <= 0f) return (item, 0f);
        return (item with { Color = Normalised(item.Color, strength), OutlineColor = Normalised(item.OutlineColor, strength) }, strength);
    }

    private static Color Normalised(Color color, float strength) =>
        new(Quantised(color.R), Quantised(color.G), Quantised(color.B), Quantised(color.A / strength));

    private static float Quantised(float channel) => MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f) / 255f;

    private static RenderTexture2D Render(in UIDrawItem look, int width, int height, Painter paint)
    {
        var target = LoadRenderTexture(width, height);
        SetTextureFilter(target.Texture, TextureFilter.Point);
        BeginTextureMode(target);
        ClearBackground(new RColor(0, 0, 0, 0));
        // Colour blends as usual; alpha accumulates as coverage, so the texture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        BeginBlendMode(BlendMode.CustomSeparate);
        paint(look);
        EndBlendMode();
        EndTextureMode();
        return target;
    }

    public void Dispose() => sprites.Dispose();
}
