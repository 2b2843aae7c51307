using System.Numerics;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;

namespace KESTREL;

/// <summary>One level of the catalogue, authored in content/levels/*.json.</summary>
public class Level : BaseScriptableObject
{
    public int Id;
    public string SceneName = "";
    public Template<LevelComponent> Prefab = null!;
    public Vector3 PlayerPosition;
    public AISpawnData[] AISpawnDatas = Array.Empty<AISpawnData>();
    public Theme Theme = null!;
    public int EndGameBonusCurrency;

    /// <summary>Seconds of play to win within for the time star; 0 for none.</summary>
    public float ParSeconds;

    /// <summary>One line shown as the level starts, on the level that first has a new piece; none on most.</summary>
    public string? Hint;

    /// <summary>The content file the level came from, for messages.</summary>
    public string Source = "";

    /// <summary>The authored pieces the layout template is built from.</summary>
    public LevelLayout? Layout;
}
