using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.Tweens;
using Salvo.Engine.UI;
using static Salvo.Engine.UI.IconShape;

namespace KESTREL;

/// <summary>
/// The interface's icons, each drawn from shapes on a unit square ((0, 0) top-left, (1, 1) bottom-right) in one
/// colour and its shades. Strokes are about a ninth of the square wide, so that an icon still reads at 24 pixels.
/// </summary>
public static class GameIcons
{
    private const float Line = 0.11f;

    /// <summary>A triangle pointing right with rounded corners, its centre of mass on the square's centre.</summary>
    public static readonly VectorIcon Play = new("Play", Polygon([new(0.35f, 0.25f), new(0.79f, 0.5f), new(0.35f, 0.75f)], 0.06f));

    /// <summary>A cog: a ring with eight square-cut teeth.</summary>
    public static readonly VectorIcon Settings = new("Settings", Cog());

    public static readonly VectorIcon Close = new("Close",
        Stroke(new(0.27f, 0.27f), new(0.73f, 0.73f), 0.14f),
        Stroke(new(0.73f, 0.27f), new(0.27f, 0.73f), 0.14f));

    /// <summary>A ring open at the top, its end an arrowhead pointing clockwise.</summary>
    public static readonly VectorIcon Retry = new("Retry", RetryArrow());

    /// <summary>A chevron pointing right.</summary>
    public static readonly VectorIcon Next = new("Next",
        Stroke(new(0.4f, 0.22f), new(0.64f, 0.5f), 0.14f),
        Stroke(new(0.64f, 0.5f), new(0.4f, 0.78f), 0.14f));

    /// <summary>A round head over rounded shoulders.</summary>
    public static readonly VectorIcon Person = new("Person", Disc(new(0.5f, 0.33f), 0.17f), Dome(new(0.5f, 0.88f), 0.33f));

    /// <summary>A rounded head in outline with ears, two eyes, a mouth and an antenna.</summary>
    public static readonly VectorIcon Robot = new("Robot",
        Outline(new(0.2f, 0.3f), new(0.8f, 0.84f), 0.13f, 0.09f),
        RoundedRect(new(0.09f, 0.48f), new(0.2f, 0.66f), 0.03f),
        RoundedRect(new(0.8f, 0.48f), new(0.91f, 0.66f), 0.03f),
        Disc(new(0.39f, 0.53f), 0.065f),
        Disc(new(0.61f, 0.53f), 0.065f),
        Stroke(new(0.41f, 0.7f), new(0.59f, 0.7f), 0.06f),
        Stroke(new(0.5f, 0.3f), new(0.5f, 0.17f), 0.07f),
        Disc(new(0.5f, 0.13f), 0.07f));

    /// <summary>A speaker with two sound waves.</summary>
    public static readonly VectorIcon SoundOn = new("SoundOn", [.. Speaker(),
        Arc(new(0.45f, 0.5f), 0.18f, 0.09f, -45f, 45f),
        Arc(new(0.45f, 0.5f), 0.34f, 0.09f, -48f, 48f)]);

    /// <summary>A speaker beside a cross.</summary>
    public static readonly VectorIcon SoundOff = new("SoundOff", [.. Speaker(),
        Stroke(new(0.63f, 0.39f), new(0.85f, 0.61f), 0.09f),
        Stroke(new(0.85f, 0.39f), new(0.63f, 0.61f), 0.09f)]);

    /// <summary>A phone with shake lines on both sides.</summary>
    public static readonly VectorIcon VibrationOn = new("VibrationOn", [.. Phone(),
        Stroke(new(0.21f, 0.36f), new(0.21f, 0.64f), 0.065f),
        Stroke(new(0.09f, 0.42f), new(0.09f, 0.58f), 0.065f),
        Stroke(new(0.79f, 0.36f), new(0.79f, 0.64f), 0.065f),
        Stroke(new(0.91f, 0.42f), new(0.91f, 0.58f), 0.065f)]);

    /// <summary>A phone struck through.</summary>
    public static readonly VectorIcon VibrationOff = new("VibrationOff", [.. Phone(), Stroke(new(0.17f, 0.17f), new(0.83f, 0.83f), 0.09f)]);

    /// <summary>A disc in the item's colour with a darker rim, a darker upright mark and a lighter glint.</summary>
    public static readonly VectorIcon Coin = new("Coin",
        Disc(new(0.5f, 0.5f), 0.44f),
        Arc(new(0.5f, 0.5f), 0.4f, 0.08f, 0f, 360f) with { Shade = 0.72f },
        Stroke(new(0.5f, 0.33f), new(0.5f, 0.67f), 0.1f) with { Shade = 0.72f },
        Arc(new(0.5f, 0.5f), 0.27f, 0.045f, 195f, 250f) with { Lighten = 0.55f });

    /// <summary>A ring struck through from bottom left to top right: a rival down.</summary>
    public static readonly VectorIcon Skull = new("Skull",
        Arc(new(0.5f, 0.5f), 0.33f, Line, 0f, 360f),
        Stroke(OnCircle(new(0.5f, 0.5f), 0.33f, 135f), OnCircle(new(0.5f, 0.5f), 0.33f, -45f), Line));

    /// <summary>Two round lobes over a point: health.</summary>
    public static readonly VectorIcon Heart = new("Heart",
        Disc(new(0.33f, 0.37f), 0.19f),
        Disc(new(0.67f, 0.37f), 0.19f),
        Polygon([new(0.155f, 0.45f), new(0.5f, 0.42f), new(0.845f, 0.45f), new(0.5f, 0.86f)], 0.04f));

    /// <summary>A shield: a flat top with rounded corners narrowing to a point, a darker band inside its rim: a blow blocked.</summary>
    public static readonly VectorIcon Shield = new("Shield",
        Polygon([new(0.18f, 0.14f), new(0.82f, 0.14f), new(0.8f, 0.5f), new(0.5f, 0.9f), new(0.2f, 0.5f)], 0.07f),
        Stroke(new(0.5f, 0.24f), new(0.5f, 0.74f), 0.08f) with { Shade = 0.6f });

    /// <summary>A ring with four ticks reaching past it and a dot in the middle.</summary>
    public static readonly VectorIcon Crosshair = new("Crosshair",
        Arc(new(0.5f, 0.5f), 0.3f, Line, 0f, 360f),
        Stroke(new(0.5f, 0.06f), new(0.5f, 0.3f), Line),
        Stroke(new(0.5f, 0.7f), new(0.5f, 0.94f), Line),
        Stroke(new(0.06f, 0.5f), new(0.3f, 0.5f), Line),
        Stroke(new(0.7f, 0.5f), new(0.94f, 0.5f), Line),
        Disc(new(0.5f, 0.5f), 0.07f));

    /// <summary>A whole stickman: the plain rival.</summary>
    public static readonly VectorIcon RivalBrawler = new("RivalBrawler", Figure(0.5f, 0.1f, 0.12f, 0f));

    /// <summary>A slim stickman in stride, with thin limbs and a small head: the runner.</summary>
    public static readonly VectorIcon RivalRunner = new("RivalRunner", Figure(0.5f, 0.055f, 0.095f, 0.1f));

    /// <summary>A stickman with a visor band across its head, wider than it: the sniper.</summary>
    public static readonly VectorIcon RivalSniper = new("RivalSniper", [.. Figure(0.5f, 0.1f, 0.12f, 0f),
        RoundedRect(new(0.3f, 0.15f), new(0.74f, 0.24f), 0.03f) with { Shade = 0.35f }]);

    /// <summary>A stickman with a tall frame behind its back, higher than its head: the hoarder.</summary>
    public static readonly VectorIcon RivalHoarder = new("RivalHoarder", [
        Outline(new(0.56f, 0.04f), new(0.86f, 0.66f), 0.03f, 0.07f) with { Shade = 0.6f }, .. Figure(0.4f, 0.1f, 0.12f, 0f)]);

    /// <summary>A five-pointed star, point up: a won level's mark.</summary>
    public static readonly VectorIcon Star = new("Star", FivePoints());

    /// <summary>Every icon, for the checks that go over all of them.</summary>
    public static IReadOnlyList<VectorIcon> All { get; } =
    [
        Play, Settings, Close, Retry, Next, Person, Robot, SoundOn, SoundOff, VibrationOn, VibrationOff, Coin, Skull, Heart, Shield,
        Crosshair, RivalBrawler, RivalRunner, RivalSniper, RivalHoarder, Star,
    ];

    private static IconShape[] Cog()
    {
        var centre = new Vector2(0.5f, 0.5f);
        const int teeth = 8;
        var shapes = new IconShape[teeth + 1];
        shapes[0] = Arc(centre, 0.24f, 0.16f, 0f, 360f);
        for (int i = 0; i < teeth; i++)
        {
            var radial = OnCircle(Vector2.Zero, 1f, i * 360f / teeth);
            var across = new Vector2(-radial.Y, radial.X);
            var inner = centre + radial * 0.28f;
            var outer = centre + radial * 0.44f;
            const float half = 0.075f, tipHalf = 0.06f;
            shapes[i + 1] = Polygon([inner - across * half, outer - across * tipHalf, outer + across * tipHalf, inner + across * half]);
        }
        return shapes;
    }

    private static IconShape[] RetryArrow()
    {
        var centre = new Vector2(0.5f, 0.53f);
        const float radius = 0.28f, width = 0.12f, start = -5f, end = 250f;
        var baseCentre = OnCircle(centre, radius, end);
        var outward = Vector2.Normalize(baseCentre - centre);
        var clockwise = new Vector2(-outward.Y, outward.X);
        const float half = 0.19f;
        // The head leans a little inward, as the arc it continues would.
        var tip = baseCentre + clockwise * 0.22f - outward * 0.06f;
        return
        [
            Arc(centre, radius, width, start, end),
            Disc(OnCircle(centre, radius, start), width * 0.5f),
            Polygon([baseCentre - outward * half, baseCentre + outward * half, tip]),
        ];
    }

    /// <summary>A speaker facing right: a box and a cone.</summary>
    private static IconShape[] Speaker() =>
    [
        RoundedRect(new(0.12f, 0.37f), new(0.3f, 0.63f), 0.03f),
        Polygon([new(0.27f, 0.37f), new(0.5f, 0.17f), new(0.5f, 0.83f), new(0.27f, 0.63f)]),
    ];

    /// <summary>A phone standing upright: a rounded frame with a button at the bottom.</summary>
    private static IconShape[] Phone() =>
    [
        Outline(new(0.33f, 0.14f), new(0.67f, 0.86f), 0.08f, 0.075f),
        Stroke(new(0.46f, 0.25f), new(0.54f, 0.25f), 0.04f),
        Disc(new(0.5f, 0.75f), 0.035f),
    ];

    /// <summary>A whole stickman about <paramref name="x"/>: head, body, arms and legs, <paramref name="width"/> wide.</summary>
    private static IconShape[] Figure(float x, float width, float headRadius, float stride) =>
    [
        Disc(new(x, 0.2f), headRadius),
        Stroke(new(x, 0.33f), new(x, 0.6f), width),
        Stroke(new(x, 0.4f), new(x - 0.17f, 0.55f), width),
        Stroke(new(x, 0.4f), new(x + 0.17f, 0.55f), width),
        Stroke(new(x, 0.6f), new(x - 0.12f - stride, 0.88f), width),
        Stroke(new(x, 0.6f), new(x + 0.12f + stride, 0.88f), width),
    ];

    /// <summary>A pentagon with a triangle on each side, since the shapes fill convex outlines only.</summary>
    private static IconShape[] FivePoints()
    {
        var centre = new Vector2(0.5f, 0.54f);
        const float outer = 0.46f, inner = outer * 0.42f;
        var core = new Vector2[5];
        for (int i = 0; i < 5; i++) core[i] = OnCircle(centre, inner, -90f + 36f + i * 72f);
        var shapes = new IconShape[6];
        shapes[0] = Polygon(core);
        for (int i = 0; i < 5; i++) shapes[i + 1] = Polygon([core[(i + 4) % 5], OnCircle(centre, outer, -90f + i * 72f), core[i]]);
        return shapes;
    }

    /// <summary>The point at <paramref name="degrees"/> on the circle (0 pointing right, growing clockwise on the screen).</summary>
    private static Vector2 OnCircle(Vector2 centre, float radius, float degrees)
    {
        float radians = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Cos(radians), MathF.Sin(radians)) * radius;
    }
}
