namespace Salvo.Engine.SceneGraph;

public sealed partial class Node
{
    // Leaves share this empty list, never added to, until their first child (see the component list).
    private static readonly List<Node> NoChildren = new(0);
    private List<Node> children = NoChildren;

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => children;

    // The list itself, for the engine's walks over whole trees: no interface call per child.
    internal List<Node> ChildList => children;

    public int ChildCount => children.Count;

    public Node GetChild(int index) => children[index];

    /// <summary>The node's place among its parent's children (0 first), or -1 at the root of its scene.</summary>
    public int GetSiblingIndex() => Parent is null ? -1 : Parent.children.IndexOf(this);

    /// <summary>Moves the node to the last place among its parent's children: an interface draws it on top, a vertical layout at the bottom.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        var siblings = Parent.children;
        siblings.Remove(this);
        siblings.Add(this);
    }

    /// <summary>The topmost ancestor (this node when it has no parent).</summary>
    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n;
        }
    }

    /// <summary>
    /// Moves this node under <paramref name="parent"/> (null: to the root of its scene). With
    /// <paramref name="keepWorldPlacement"/> the world position, rotation and scale are kept; otherwise the
    /// local values are. A detached node added under a live parent goes live.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"{this} cannot become a child of its own descendant {parent}");
        if (parent is not null && parent.IsDestroyed) throw new InvalidOperationException($"cannot parent {this} to destroyed {parent}");

        System.Numerics.Vector3 worldPosition = default, worldScale = default;
        System.Numerics.Quaternion worldRotation = default;
        if (keepWorldPlacement)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        if (Parent is not null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);

        Parent = parent;
        if (parent is not null)
        {
            if (ReferenceEquals(parent.children, NoChildren)) parent.children = new List<Node>();
            parent.children.Add(this);
        }
        else Scene?.AddRoot(this);

        if (keepWorldPlacement)
        {
            SetWorldPlacement(worldPosition, worldRotation, worldScale);
        }
        MarkTransformDirty();
        RefreshActiveInHierarchy();

        if (parent is not null && parent.Runtime is not null && Runtime is null)
        {
            parent.Runtime.Lifecycle.GoLive(this, parent.Scene!);
        }
        else if (parent is not null && parent.Scene != Scene && parent.Scene is not null)
        {
            SetSceneRecursive(parent.Scene);
        }
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in children) child.SetSceneRecursive(scene);
    }

    /// <summary>The child with this name, or null; a path "a/b" descends.</summary>
    public Node? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            Node? next = null;
            foreach (var child in node.children)
                if (child.Name == part) { next = child; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Visits this node and its descendants depth first, parents before children.</summary>
    public void Walk(Action<Node> visit)
    {
        visit(this);
        for (int i = 0; i < children.Count; i++) children[i].Walk(visit);
    }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null) Parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        Parent = null;
    }
}
