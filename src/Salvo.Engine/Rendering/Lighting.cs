using System.Numerics;
using Salvo.Engine.Mathematics;

namespace Salvo.Engine.Rendering;

/// <summary>The pattern drawn on the tops of boxes, which are mostly floors.</summary>
public enum SurfacePattern : byte
{
    /// <summary>A faint checker of two-unit tiles.</summary>
    Checker,
    /// <summary>No pattern.</summary>
    Plain,
    /// <summary>Bands a unit wide across x.</summary>
    Stripes,
    /// <summary>Half-unit boards along z with staggered seams.</summary>
    Planks,
}

/// <summary>
/// The scene's directional light (the direction it comes from, and its colour) and the pattern on box tops.
/// The hemisphere light comes from the sky's colours.
/// </summary>
public readonly record struct Lighting(Vector3 Direction, Color Color, SurfacePattern Pattern)
{
    /// <summary>From above and in front, white, on a checker: the look of a scene that sets none.</summary>
    public static Lighting Default { get; } = new(new Vector3(0.35f, 0.85f, 0.4f), Color.White, SurfacePattern.Checker);

    /// <summary>A light from <paramref name="elevation"/> degrees above the horizon and <paramref name="azimuth"/> degrees round from +z towards +x.</summary>
    public static Vector3 FromAngles(float elevation, float azimuth)
    {
        float e = elevation * MathF.PI / 180f, a = azimuth * MathF.PI / 180f;
        return new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
    }
}
