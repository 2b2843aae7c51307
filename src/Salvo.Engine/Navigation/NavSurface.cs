using Salvo.Engine.SceneGraph;

namespace Salvo.Engine.Navigation;

/// <summary>The navigation surface of a scene: <see cref="BuildNavMesh"/> rebuilds it from the scene's sources.</summary>
public sealed class NavSurface : Component
{
    public NavSettings Settings { get; set; } = new();

    /// <summary>Rebuilds the runtime's surface from every active navigation source in the loaded scenes.</summary>
    public NavMesh BuildNavMesh() => World.Navigation.Build(World, Settings);
}
