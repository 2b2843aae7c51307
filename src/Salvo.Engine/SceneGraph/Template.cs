namespace Salvo.Engine.SceneGraph;

/// <summary>
/// A named builder of a fresh, not-yet-live tree whose main component is a <typeparamref name="T"/>; the
/// runtime's Instantiate makes the tree live.
/// </summary>
public sealed class Template<T> where T : Component
{
    private readonly Func<T> build;

    public Template(string name, Func<T> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>Makes the detached tree; its root is the main component's node.</summary>
    public T Build()
    {
        var main = build();
        if (main.Node is null) throw new InvalidOperationException($"template '{Name}' returned a component without a node");
        if (main.Node.IsLive) throw new InvalidOperationException($"template '{Name}' returned a live tree");
        return main;
    }

    public override string ToString() => $"Template '{Name}'";
}
