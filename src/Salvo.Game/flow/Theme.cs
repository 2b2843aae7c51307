using Salvo.Engine;
using Salvo.Engine.Audio.Synthesis;
using Salvo.Engine.Mathematics;
using Salvo.Engine.Rendering;

namespace KESTREL;

/// <summary>
/// A level's look, authored in content/themes/*.json: the sky, and (each optional) a tint on the floors'
/// colours, the pattern on them, the light, the props along the floors' edges and the music bed.
/// </summary>
public class Theme : BaseScriptableObject
{
    public Material SkyBox = null!;

    /// <summary>Multiplies the colour of every floor of the level.</summary>
    public Color FloorTint = Color.White;

    /// <summary>The directional light and the floors' pattern.</summary>
    public Lighting Light = Lighting.Default;

    /// <summary>What stands along the floors' edges; none for bare edges.</summary>
    public EdgeProps? EdgeProps;

    /// <summary>The music bed played while a level of this theme is up; null plays none.</summary>
    public MusicLoop? Music;
}

/// <summary>The kinds of prop a theme sets along the floors' edges.</summary>
public enum EPropKind { TREES, ROCKS, CRYSTALS, LANTERNS }

/// <summary>Props of one kind and colour every <see cref="Spacing"/> metres along each floor's edges.</summary>
public sealed record EdgeProps(EPropKind Kind, Color Color, float Spacing);
