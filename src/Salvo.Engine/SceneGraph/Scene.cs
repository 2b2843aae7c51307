namespace Salvo.Engine.SceneGraph;

/// <summary>A loaded scene: a name and its root nodes.</summary>
public sealed class Scene
{
    private readonly List<Node> roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>True from the moment the scene's nodes go live until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<Node> Roots => roots;

    /// <summary>Set when destruction steps kept spawning into the scene as it was torn down.</summary>
    internal bool RefusesSpawns { get; set; }

    internal void AddRoot(Node node)
    {
        if (!roots.Contains(node)) roots.Add(node);
    }

    internal void RemoveRoot(Node node) => roots.Remove(node);

    internal void ClearRoots() => roots.Clear();

    public override string ToString() => $"Scene '{Name}'";
}
