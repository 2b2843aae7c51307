namespace Salvo.Engine.SceneGraph;

/// <summary>
/// A named scene builder. <see cref="Build"/> receives a builder that collects not-yet-live root nodes; the
/// whole scene goes live after it returns, so every creation step sees the fields authoring code set.
/// </summary>
/// <param name="Name">The name loads refer to.</param>
/// <param name="Build">Adds the scene's root nodes.</param>
/// <param name="LoadFrames">Frames the asynchronous load takes before the scene activates in the scene phase;
/// 0 switches at once, inside the load request.</param>
public sealed record SceneDefinition(string Name, Action<SceneBuilder> Build, int LoadFrames = 1);

/// <summary>Collects the root nodes of a scene while it is being built.</summary>
public sealed class SceneBuilder
{
    internal readonly List<Node> Roots = new();

    internal SceneBuilder(Runtime runtime) => Runtime = runtime;

    /// <summary>The runtime the scene is being built for (its services, settings and random source).</summary>
    public Runtime Runtime { get; }

    /// <summary>Adds a root node; returns it for chaining.</summary>
    public Node Add(Node root)
    {
        if (root.IsLive || root.Parent is not null) throw new InvalidOperationException($"{root} is already placed");
        Roots.Add(root);
        return root;
    }
}

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene; only nodes marked to survive remain.</summary>
    Single,
    /// <summary>Adds the scene beside the loaded ones.</summary>
    Additive,
}
