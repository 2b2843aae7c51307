using Salvo.Engine.UI;

namespace Salvo.Engine.SceneGraph;

/// <summary>
/// A scene-graph node: name, tag, layer, active flag, a place in the hierarchy, a transform and components.
/// A node made with <c>new</c> is detached and not live; it goes live when it is added to a live scene or
/// parent, and only then do its components' creation steps run.
/// </summary>
public sealed partial class Node : EngineObject
{
    public const string Untagged = "Untagged";

    // Most nodes of a tree hold no component; they share this empty list, never added to, until their first
    // one, so a scene's unload has that much less cold memory to walk.
    private static readonly List<Component> NoComponents = new(0);
    private List<Component> components = NoComponents;
    private bool activeSelf = true;

    public Node(string name = "Node")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>A label that identifies what kind of piece this is on contact ("Wall", "Missile", ...).</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0 to 31");
    }
    private int layer;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>The runtime this node is live in, or null while it is detached or after it was destroyed.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>The scene this node belongs to, or null while detached.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True while the node is part of a loaded scene.</summary>
    public bool IsLive => Runtime is not null;

    /// <summary>Set when a destruction without delay has been requested; carried out in the destroy phase.</summary>
    internal bool DestroyPending { get; set; }

    /// <summary>The frame a destroyed tree's root was destroyed in, so that the tree is restored only once every list has let go of it.</summary>
    internal long DestroyedFrame { get; set; }

    /// <summary>The node's interface rectangle, set when it goes live, so the interface walk needs no component search.</summary>
    internal UIRect? InterfaceRect { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>True when this node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = activeSelf && (Parent is null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        foreach (var child in children) child.RefreshActiveInHierarchy();
        // Components that were waiting for their node to become active are created now.
        if (now && Runtime is not null) Runtime.Lifecycle.CreatePending(this);
    }

    public IReadOnlyList<Component> Components => components;

    internal List<Component> ComponentList => components;

    /// <summary>Adds a new component. On a live, active node its creation step runs before this returns.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds a component made by the caller, so that authoring code can set its fields first.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Node is not null) throw new InvalidOperationException($"component {component.GetType().Name} already belongs to node '{component.Node.Name}'");
        component.Node = this;
        if (ReferenceEquals(components, NoComponents)) components = new List<Component>();
        components.Add(component);
        Runtime?.Lifecycle.Register(component);
        return component;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    /// <summary>The first component of type T on this node (destroyed ones excluded), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component of type T on this node to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>The first T on this node or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            var found = n.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first T on this node or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Appends every T on this node and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in children) child.GetComponentsInChildren(results, includeInactive);
    }

    public override string ToString() => $"Node '{Name}' #{InstanceId}";
}
