using System.Numerics;
using KESTREL;
using Salvo.Engine;
using Salvo.Engine.SceneGraph;

/// <summary>Where one AI stickman of a level starts and which template it is made from.</summary>
public class AISpawnData : BaseModel
{
    public Vector3 Position;
    public Template<AIComponent> Prefab = null!;
}
