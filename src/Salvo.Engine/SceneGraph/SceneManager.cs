using System.Numerics;
using Salvo.Engine.Devices;

namespace Salvo.Engine.SceneGraph;

/// <summary>
/// Scenes by name: registration of builders, asynchronous single and additive loads, unloads, the list of
/// loaded scenes and the nodes that survive scene loads. Operations requested in a frame are carried out in
/// the scene phase of a later frame, after the definition's load frames have passed.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, SceneDefinition> definitions = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<SceneOperation> operations = new();
    private Scene? active;

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("Survivors") { IsLoaded = true };
    }

    /// <summary>The scene that holds nodes marked to survive scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>The scenes loaded now, in load order (the survivors' scene not included).</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene new nodes go to; the most recent single load, else the first loaded scene.</summary>
    public Scene ActiveScene => active ??= CreateEmpty("Untitled");

    public void Register(SceneDefinition definition) => definitions[definition.Name] = definition;

    public bool IsRegistered(string name) => definitions.ContainsKey(name);

    /// <summary>Every loaded scene, survivors' scene included, for searches.</summary>
    internal IEnumerable<Scene> AllLoaded()
    {
        foreach (var s in loaded) yield return s;
        yield return Persistent;
    }

    /// <summary>The nodes of every loaded scene, survivors' scene included; a walk of the trees, for checks between frames.</summary>
    public int LiveNodeCount()
    {
        int count = CountTrees(Persistent.Roots);
        foreach (var scene in loaded) count += CountTrees(scene.Roots);
        return count;
    }

    private static int CountTrees(IReadOnlyList<Node> nodes)
    {
        int count = 0;
        for (int i = 0; i < nodes.Count; i++)
            if (!nodes[i].IsDestroyed) count += 1 + CountTrees(nodes[i].Children);
        return count;
    }

    /// <summary>Starts loading a registered scene. An unknown name fails at once.</summary>
    public SceneOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!definitions.TryGetValue(name, out var definition))
            throw new InvalidOperationException($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
        var op = new SceneOperation(name, true, mode, definition.LoadFrames);
        if (definition.LoadFrames <= 0)
        {
            // A scene that takes no frames switches inside this call.
            Activate(definition, mode);
            op.IsDone = true;
            return op;
        }
        operations.Add(op);
        return op;
    }

    /// <summary>Starts unloading a loaded scene. A scene that is not loaded fails at once.</summary>
    public SceneOperation UnloadAsync(string name)
    {
        if (FindLoaded(name) is null) throw new InvalidOperationException($"Scene '{name}' is not loaded");
        var op = new SceneOperation(name, false, LoadSceneMode.Additive, 1);
        operations.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once, outside the asynchronous path; for start-up and tests.</summary>
    public Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!definitions.TryGetValue(name, out var definition))
            throw new InvalidOperationException($"Scene '{name}' is not registered");
        return Activate(definition, mode);
    }

    public Scene? FindLoaded(string name)
    {
        foreach (var s in loaded)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Marks a node's whole tree to survive scene loads: it moves to the survivors' scene.</summary>
    public void KeepAcrossLoads(Node node)
    {
        var root = node.Root;
        if (root.Scene == Persistent) return;
        root.Scene?.RemoveRoot(root);
        Persistent.AddRoot(root);
        root.SetSceneRecursive(Persistent);
    }

    /// <summary>Whether this frame's <see cref="RunPending"/> carries out a load or an unload.</summary>
    internal bool OperationDue
    {
        get
        {
            foreach (var op in operations)
                if (op.FramesLeft <= 1) return true;
            return false;
        }
    }

    /// <summary>
    /// Phase 3: carries out operations whose load frames have passed, in request order. Operations requested
    /// while these are carried out wait for the next frame.
    /// </summary>
    internal void RunPending()
    {
        int count = operations.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var op = operations[i];
            if (--op.FramesLeft > 0)
            {
                operations[kept++] = op;
                continue;
            }
            try
            {
                if (op.IsLoad) Activate(definitions[op.SceneName], op.Mode);
                else Unload(op.SceneName);
            }
            catch (Exception e)
            {
                op.Error = e;
                runtime.Log.Error($"Scene operation on '{op.SceneName}' failed: {e}");
            }
            op.IsDone = true;
        }
        // The ones requested meanwhile sit after the first count entries and move up behind the kept ones.
        operations.RemoveRange(kept, count - kept);
    }

    private Scene Activate(SceneDefinition definition, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            DestroyScenes(loaded.ToArray());
            loaded.Clear();
            active = null;
        }
        var builder = new SceneBuilder(runtime);
        definition.Build(builder);
        var created = new Scene(definition.Name);
        loaded.Add(created);
        if (mode == LoadSceneMode.Single || active is null) active = created;
        created.IsLoaded = true;
        foreach (var root in builder.Roots) created.AddRoot(root);
        runtime.Lifecycle.GoLive(builder.Roots, created);
        return created;
    }

    private void Unload(string name)
    {
        var scene = FindLoaded(name) ?? throw new InvalidOperationException($"Scene '{name}' is not loaded");
        DestroyScene(scene);
        loaded.Remove(scene);
        if (active == scene) active = loaded.Count > 0 ? loaded[0] : null;
    }

    /// <summary>Rounds of teardown scenes get before spawning from destruction steps counts as a runaway.</summary>
    internal const int MaxTeardownRounds = 64;

    private void DestroyScene(Scene scene) => DestroyScenes([scene]);

    /// <summary>
    /// Destroys every root of the scenes. A destruction step or a cancelled activity's cleanup may spawn into one
    /// of them while they go; those trees are destroyed in the next round, so none lives on outside every search.
    /// Spawning that never ends is refused after <see cref="MaxTeardownRounds"/> rounds.
    /// </summary>
    private void DestroyScenes(IReadOnlyList<Scene> scenes)
    {
        foreach (var scene in scenes) scene.IsLoaded = false;
        for (int round = 0; AnyRoots(scenes); round++)
        {
            if (round == MaxTeardownRounds)
            {
                foreach (var scene in scenes) scene.RefusesSpawns = true;
                runtime.Log.Error($"destruction steps kept spawning into {string.Join(", ", scenes)} as it was torn down; further spawns there are refused");
            }
            foreach (var scene in scenes)
            {
                // Taking the roots off the scene at once keeps each destruction from searching the list of roots.
                var roots = scene.Roots.ToArray();
                scene.ClearRoots();
                foreach (var root in roots) runtime.Lifecycle.DestroyNow(root);
            }
        }
    }

    private static bool AnyRoots(IReadOnlyList<Scene> scenes)
    {
        foreach (var scene in scenes)
            if (scene.Roots.Count > 0) return true;
        return false;
    }

    /// <summary>Destroys every loaded tree, the survivors' included; for disposing the runtime.</summary>
    internal void DestroyAll()
    {
        var scenes = new List<Scene>(loaded) { Persistent };
        DestroyScenes(scenes);
    }

    private Scene CreateEmpty(string name)
    {
        var scene = new Scene(name) { IsLoaded = true };
        loaded.Add(scene);
        return scene;
    }

    /// <summary>Adds a detached tree to the active scene (or under a parent) and makes it live.</summary>
    internal void Place(Node root, Node? parent, Vector3? position, Quaternion? rotation)
    {
        if (parent is not null)
        {
            if (!parent.IsLive) throw new InvalidOperationException($"cannot place {root} under {parent}, which is not live");
            // Placement is set before the tree goes live, so creation steps see it.
            if (position is { } p) root.LocalPosition = parent.InverseTransformPoint(p);
            if (rotation is { } r) root.LocalRotation = Quaternion.Inverse(parent.Rotation) * r;
            root.SetParent(parent, keepWorldPlacement: false);
            return;
        }
        if (position is { } worldPosition) root.LocalPosition = worldPosition;
        if (rotation is { } worldRotation) root.LocalRotation = worldRotation;
        var scene = ActiveScene;
        if (scene.RefusesSpawns) throw new InvalidOperationException($"cannot spawn {root} into {scene}, which is torn down");
        scene.AddRoot(root);
        runtime.Lifecycle.GoLive(root, scene);
    }
}
