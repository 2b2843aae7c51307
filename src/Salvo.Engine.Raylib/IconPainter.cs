using System.Numerics;
using Raylib_cs;
using static Salvo.Engine.Raylib.Shapes;
using RColor = Raylib_cs.Color;

namespace Salvo.Engine.Raylib;

/// <summary>
/// The interface's icons, each painted from shapes in the largest square that fits its rectangle, in one colour.
/// The shapes are laid out on a unit square; strokes are about a ninth of it wide, so that an icon still reads
/// at 24 pixels.
/// </summary>
internal static class IconPainter
{
    private const float Line = 0.11f;

    /// <summary>The square an icon is laid out in: (0, 0) its top-left corner, (1, 1) its bottom-right.</summary>
    private readonly struct Box(float x, float y, float size)
    {
        public Vector2 At(float u, float v) => new(x + u * size, y + v * size);

        public float Of(float u) => u * size;

        public Rectangle Rect(float u0, float v0, float u1, float v1) => new(x + u0 * size, y + v0 * size, (u1 - u0) * size, (v1 - v0) * size);
    }

    private delegate void Painter(in Box box, RColor color);

    private static readonly Painter?[] Painters = BuildPainters();

    /// <summary>True when <paramref name="icon"/> has a painter (every kind but <see cref="IconKind.None"/>).</summary>
    public static bool Paints(IconKind icon) => (int)icon < Painters.Length && Painters[(int)icon] is not null;

    public static void Paint(IconKind icon, ScreenRect rect, Salvo.Engine.Color color)
    {
        if (!Paints(icon) || color.A <= 0f) return;
        float size = MathF.Min(rect.Width, rect.Height);
        if (size < 1f) return;
        var box = new Box(rect.X + (rect.Width - size) * 0.5f, rect.Y + (rect.Height - size) * 0.5f, size);
        Painters[(int)icon]!(box, Convert.Color(color));
    }

    private static Painter?[] BuildPainters()
    {
        var painters = new Painter?[Enum.GetValues<IconKind>().Length];
        painters[(int)IconKind.Play] = Play;
        painters[(int)IconKind.Settings] = Settings;
        painters[(int)IconKind.Close] = Close;
        painters[(int)IconKind.Retry] = Retry;
        painters[(int)IconKind.Next] = Next;
        painters[(int)IconKind.Person] = Person;
        painters[(int)IconKind.Robot] = Robot;
        painters[(int)IconKind.SoundOn] = SoundOn;
        painters[(int)IconKind.SoundOff] = SoundOff;
        painters[(int)IconKind.VibrationOn] = VibrationOn;
        painters[(int)IconKind.VibrationOff] = VibrationOff;
        painters[(int)IconKind.Coin] = Coin;
        painters[(int)IconKind.Skull] = Skull;
        painters[(int)IconKind.Heart] = Heart;
        painters[(int)IconKind.Shield] = Shield;
        painters[(int)IconKind.Crosshair] = Crosshair;
        painters[(int)IconKind.RivalBrawler] = RivalBrawler;
        painters[(int)IconKind.RivalRunner] = RivalRunner;
        painters[(int)IconKind.RivalSniper] = RivalSniper;
        painters[(int)IconKind.RivalHoarder] = RivalHoarder;
        painters[(int)IconKind.Star] = Star;
        return painters;
    }

    /// <summary>A triangle pointing right with rounded corners, its centre of mass on the square's centre.</summary>
    private static void Play(in Box b, RColor color)
    {
        RoundedPolygon([b.At(0.35f, 0.25f), b.At(0.79f, 0.5f), b.At(0.35f, 0.75f)], b.Of(0.06f), color);
    }

    /// <summary>A cog: a ring with eight square-cut teeth.</summary>
    private static void Settings(in Box b, RColor color)
    {
        var centre = b.At(0.5f, 0.5f);
        Arc(centre, b.Of(0.24f), b.Of(0.16f), 0f, 360f, color);
        const int teeth = 8;
        for (int i = 0; i < teeth; i++)
        {
            float angle = i * 360f / teeth;
            var radial = OnCircle(Vector2.Zero, 1f, angle);
            var across = new Vector2(-radial.Y, radial.X);
            var inner = centre + radial * b.Of(0.28f);
            var outer = centre + radial * b.Of(0.44f);
            float half = b.Of(0.075f), tipHalf = b.Of(0.06f);
            Quad(inner - across * half, outer - across * tipHalf, outer + across * tipHalf, inner + across * half, color);
        }
    }

    private static void Close(in Box b, RColor color)
    {
        float width = b.Of(0.14f);
        Stroke(b.At(0.27f, 0.27f), b.At(0.73f, 0.73f), width, color);
        Stroke(b.At(0.73f, 0.27f), b.At(0.27f, 0.73f), width, color);
    }

    /// <summary>A ring open at the top, its end an arrowhead pointing clockwise.</summary>
    private static void Retry(in Box b, RColor color)
    {
        var centre = b.At(0.5f, 0.53f);
        float radius = b.Of(0.28f), width = b.Of(0.12f);
        const float start = -5f, end = 250f;
        Arc(centre, radius, width, start, end, color);
        DrawEnd(centre, radius, width, start, color);
        var baseCentre = OnCircle(centre, radius, end);
        var outward = Vector2.Normalize(baseCentre - centre);
        var clockwise = new Vector2(-outward.Y, outward.X);
        float half = b.Of(0.19f);
        // The head leans a little inward, as the arc it continues would.
        var tip = baseCentre + clockwise * b.Of(0.22f) - outward * b.Of(0.06f);
        Triangle(baseCentre - outward * half, baseCentre + outward * half, tip, color);
    }

    private static void DrawEnd(Vector2 centre, float radius, float width, float angle, RColor color) =>
        Disc(OnCircle(centre, radius, angle), width * 0.5f, color);

    private static void Next(in Box b, RColor color)
    {
        float width = b.Of(0.14f);
        var corner = b.At(0.64f, 0.5f);
        Stroke(b.At(0.4f, 0.22f), corner, width, color);
        Stroke(corner, b.At(0.4f, 0.78f), width, color);
    }

    /// <summary>A round head over rounded shoulders.</summary>
    private static void Person(in Box b, RColor color)
    {
        Disc(b.At(0.5f, 0.33f), b.Of(0.17f), color);
        Dome(b.At(0.5f, 0.88f), b.Of(0.33f), color);
    }

    /// <summary>A rounded head in outline with ears, two eyes, a mouth and an antenna.</summary>
    private static void Robot(in Box b, RColor color)
    {
        float width = b.Of(0.09f);
        RoundedOutlineInside(b.Rect(0.2f, 0.3f, 0.8f, 0.84f), b.Of(0.13f), width, color);
        RoundedRect(b.Rect(0.09f, 0.48f, 0.2f, 0.66f), b.Of(0.03f), color);
        RoundedRect(b.Rect(0.8f, 0.48f, 0.91f, 0.66f), b.Of(0.03f), color);
        Disc(b.At(0.39f, 0.53f), b.Of(0.065f), color);
        Disc(b.At(0.61f, 0.53f), b.Of(0.065f), color);
        Stroke(b.At(0.41f, 0.7f), b.At(0.59f, 0.7f), b.Of(0.06f), color);
        Stroke(b.At(0.5f, 0.3f), b.At(0.5f, 0.17f), b.Of(0.07f), color);
        Disc(b.At(0.5f, 0.13f), b.Of(0.07f), color);
    }

    /// <summary>A speaker facing right: a box and a cone.</summary>
    private static void Speaker(in Box b, RColor color)
    {
        RoundedRect(b.Rect(0.12f, 0.37f, 0.3f, 0.63f), b.Of(0.03f), color);
        Quad(b.At(0.27f, 0.37f), b.At(0.5f, 0.17f), b.At(0.5f, 0.83f), b.At(0.27f, 0.63f), color);
    }

    private static void SoundOn(in Box b, RColor color)
    {
        Speaker(b, color);
        var centre = b.At(0.45f, 0.5f);
        float width = b.Of(0.09f);
        Arc(centre, b.Of(0.18f), width, -45f, 45f, color);
        Arc(centre, b.Of(0.34f), width, -48f, 48f, color);
    }

    private static void SoundOff(in Box b, RColor color)
    {
        Speaker(b, color);
        float width = b.Of(0.09f);
        Stroke(b.At(0.63f, 0.39f), b.At(0.85f, 0.61f), width, color);
        Stroke(b.At(0.85f, 0.39f), b.At(0.63f, 0.61f), width, color);
    }

    /// <summary>A phone standing upright: a rounded frame with a button at the bottom.</summary>
    private static void Phone(in Box b, RColor color)
    {
        RoundedOutlineInside(b.Rect(0.33f, 0.14f, 0.67f, 0.86f), b.Of(0.08f), b.Of(0.075f), color);
        Stroke(b.At(0.46f, 0.25f), b.At(0.54f, 0.25f), b.Of(0.04f), color);
        Disc(b.At(0.5f, 0.75f), b.Of(0.035f), color);
    }

    private static void VibrationOn(in Box b, RColor color)
    {
        Phone(b, color);
        float width = b.Of(0.065f);
        Stroke(b.At(0.21f, 0.36f), b.At(0.21f, 0.64f), width, color);
        Stroke(b.At(0.09f, 0.42f), b.At(0.09f, 0.58f), width, color);
        Stroke(b.At(0.79f, 0.36f), b.At(0.79f, 0.64f), width, color);
        Stroke(b.At(0.91f, 0.42f), b.At(0.91f, 0.58f), width, color);
    }

    private static void VibrationOff(in Box b, RColor color)
    {
        Phone(b, color);
        Stroke(b.At(0.17f, 0.17f), b.At(0.83f, 0.83f), b.Of(0.09f), color);
    }

    /// <summary>A disc in the item's colour with a darker rim, a darker upright mark and a lighter glint.</summary>
    private static void Coin(in Box b, RColor color)
    {
        var centre = b.At(0.5f, 0.5f);
        var dark = Shade(color, 0.72f);
        Disc(centre, b.Of(0.44f), color);
        Arc(centre, b.Of(0.4f), b.Of(0.08f), 0f, 360f, dark);
        Stroke(b.At(0.5f, 0.33f), b.At(0.5f, 0.67f), b.Of(0.1f), dark);
        Arc(centre, b.Of(0.27f), b.Of(0.045f), 195f, 250f, Lighten(color, 0.55f));
    }

    /// <summary>A ring struck through from bottom left to top right.</summary>
    private static void Skull(in Box b, RColor color)
    {
        var centre = b.At(0.5f, 0.5f);
        float radius = b.Of(0.33f), width = b.Of(Line);
        Arc(centre, radius, width, 0f, 360f, color);
        Stroke(OnCircle(centre, radius, 135f), OnCircle(centre, radius, -45f), width, color);
    }

    /// <summary>Two round lobes over a point.</summary>
    private static void Heart(in Box b, RColor color)
    {
        Disc(b.At(0.33f, 0.37f), b.Of(0.19f), color);
        Disc(b.At(0.67f, 0.37f), b.Of(0.19f), color);
        RoundedPolygon([b.At(0.155f, 0.45f), b.At(0.5f, 0.42f), b.At(0.845f, 0.45f), b.At(0.5f, 0.86f)], b.Of(0.04f), color);
    }

    /// <summary>A shield: a flat top with rounded corners narrowing to a point, a darker band inside its rim.</summary>
    private static void Shield(in Box b, RColor color)
    {
        RoundedPolygon([b.At(0.18f, 0.14f), b.At(0.82f, 0.14f), b.At(0.8f, 0.5f), b.At(0.5f, 0.9f), b.At(0.2f, 0.5f)], b.Of(0.07f), color);
        var dark = Shade(color, 0.6f);
        Stroke(b.At(0.5f, 0.24f), b.At(0.5f, 0.74f), b.Of(0.08f), dark);
    }

    /// <summary>A ring with four ticks reaching past it and a dot in the middle.</summary>
    private static void Crosshair(in Box b, RColor color)
    {
        var centre = b.At(0.5f, 0.5f);
        float width = b.Of(Line);
        Arc(centre, b.Of(0.3f), width, 0f, 360f, color);
        Stroke(b.At(0.5f, 0.06f), b.At(0.5f, 0.3f), width, color);
        Stroke(b.At(0.5f, 0.7f), b.At(0.5f, 0.94f), width, color);
        Stroke(b.At(0.06f, 0.5f), b.At(0.3f, 0.5f), width, color);
        Stroke(b.At(0.7f, 0.5f), b.At(0.94f, 0.5f), width, color);
        Disc(centre, b.Of(0.07f), color);
    }

    /// <summary>A whole stickman about <paramref name="x"/>: head, body, arms and legs, <paramref name="width"/> wide.</summary>
    private static void Figure(in Box b, float x, float width, float headRadius, float stride, RColor color)
    {
        float w = b.Of(width);
        Disc(b.At(x, 0.2f), b.Of(headRadius), color);
        Stroke(b.At(x, 0.33f), b.At(x, 0.6f), w, color);
        Stroke(b.At(x, 0.4f), b.At(x - 0.17f, 0.55f), w, color);
        Stroke(b.At(x, 0.4f), b.At(x + 0.17f, 0.55f), w, color);
        Stroke(b.At(x, 0.6f), b.At(x - 0.12f - stride, 0.88f), w, color);
        Stroke(b.At(x, 0.6f), b.At(x + 0.12f + stride, 0.88f), w, color);
    }

    private static void RivalBrawler(in Box b, RColor color) => Figure(b, 0.5f, 0.1f, 0.12f, 0f, color);

    /// <summary>Thin limbs, a small head and a long stride.</summary>
    private static void RivalRunner(in Box b, RColor color) => Figure(b, 0.5f, 0.055f, 0.095f, 0.1f, color);

    /// <summary>A visor band across the head, wider than it.</summary>
    private static void RivalSniper(in Box b, RColor color)
    {
        Figure(b, 0.5f, 0.1f, 0.12f, 0f, color);
        RoundedRect(b.Rect(0.3f, 0.15f, 0.74f, 0.24f), b.Of(0.03f), Shade(color, 0.35f));
    }

    /// <summary>A tall frame behind the figure's back, higher than its head.</summary>
    private static void RivalHoarder(in Box b, RColor color)
    {
        RoundedOutlineInside(b.Rect(0.56f, 0.04f, 0.86f, 0.66f), b.Of(0.03f), b.Of(0.07f), Shade(color, 0.6f));
        Figure(b, 0.4f, 0.1f, 0.12f, 0f, color);
    }

    /// <summary>A five-pointed star, point up: a pentagon with a triangle on each side, since the shapes fill convex outlines only.</summary>
    private static void Star(in Box b, RColor color)
    {
        var centre = b.At(0.5f, 0.54f);
        float outer = b.Of(0.46f), inner = outer * 0.42f;
        Span<Vector2> core = stackalloc Vector2[5];
        for (int i = 0; i < 5; i++) core[i] = OnCircle(centre, inner, -90f + 36f + i * 72f);
        RoundedPolygon(core, 0f, color);
        for (int i = 0; i < 5; i++)
            Triangle(core[(i + 4) % 5], OnCircle(centre, outer, -90f + i * 72f), core[i], color);
    }

    private static RColor Shade(RColor c, float by) => new((byte)(c.R * by), (byte)(c.G * by), (byte)(c.B * by), c.A);

    private static RColor Lighten(RColor c, float by) =>
        new((byte)(c.R + (255 - c.R) * by), (byte)(c.G + (255 - c.G) * by), (byte)(c.B + (255 - c.B) * by), c.A);
}
