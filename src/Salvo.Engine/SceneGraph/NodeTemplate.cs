namespace Salvo.Engine.SceneGraph;

/// <summary>A named builder of a fresh, not-yet-live tree whose main object is its root node.</summary>
public sealed class NodeTemplate
{
    private readonly Func<Node> build;

    public NodeTemplate(string name, Func<Node> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    public Node Build()
    {
        var node = build();
        if (node.IsLive) throw new InvalidOperationException($"template '{Name}' returned a live tree");
        return node;
    }

    public override string ToString() => $"Template '{Name}'";
}
