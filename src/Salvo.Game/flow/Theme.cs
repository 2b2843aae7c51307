using Salvo.Engine;

namespace KESTREL;

/// <summary>A level's look, authored in content/themes/*.json.</summary>
public class Theme : BaseScriptableObject
{
    public Material SkyBox = null!;

    /// <summary>The music bed played while a level of this theme is up; null plays none.</summary>
    public MusicLoop? Music;
}
