using Salvo.Engine;

namespace KESTREL;

/// <summary>A level's look, authored in content/themes/*.json.</summary>
public class Theme : BaseScriptableObject
{
    public Material SkyBox = null!;
}
