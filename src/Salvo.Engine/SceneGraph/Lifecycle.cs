using Salvo.Engine.Devices;
using Salvo.Engine.Time;

namespace Salvo.Engine.SceneGraph;

/// <summary>
/// Runs the components' steps: creation when they go live, start in the Start phase, the frame and late
/// steps through phase lists, and destruction in the destroy phase.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly List<Component> creationBatch = new();
    private readonly List<DestroyRequest> destroyRequests = new();
    private readonly List<DestroyRequest> dueDestroys = new();
    private long nextSequence = 1;

    public readonly PhaseList Update;
    public readonly PhaseList LateUpdate;

    private readonly record struct DestroyRequest(EngineObject Target, double DueTime);

    public Lifecycle(Runtime runtime)
    {
        this.runtime = runtime;
        Update = new PhaseList(runtime.Log, slot: 0);
        LateUpdate = new PhaseList(runtime.Log, slot: 1);
    }

    /// <summary>Makes a detached tree live in <paramref name="scene"/>; creation steps run before this returns.</summary>
    public void GoLive(Node root, Scene scene)
    {
        Attach(root, scene);
        CreatePending(root);
    }

    /// <summary>
    /// Makes several detached trees live together: every tree is attached before any creation step runs, so a
    /// creation step may reach into the other trees. Trees destroyed by an earlier creation step are skipped.
    /// </summary>
    public void GoLive(IReadOnlyList<Node> roots, Scene scene)
    {
        foreach (var root in roots) Attach(root, scene);
        foreach (var root in roots)
            if (!root.IsDestroyed) CreatePending(root);
    }

    private void Attach(Node node, Scene scene)
    {
        node.Runtime = runtime;
        node.Scene = scene;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Attach(children[i], scene);
    }

    /// <summary>A component was added to a node; create it now when the node is live and active.</summary>
    public void Register(Component component)
    {
        component.creationSequence = nextSequence++;
        if (component.Node.ActiveInHierarchy) Create(component);
    }

    /// <summary>Creates every not-yet-created component of the active part of a tree, by execution order.</summary>
    public void CreatePending(Node root)
    {
        int start = creationBatch.Count;
        Collect(root);
        int count = creationBatch.Count - start;
        if (count == 0) return;
        // Sorted where it was collected: a creation step that makes another tree live collects and removes its
        // own range after this one, so this range stays put, and going live allocates no list of its own.
        creationBatch.Sort(start, count, ByCreationOrder.Instance);
        try
        {
            for (int i = start; i < start + count; i++)
            {
                var c = creationBatch[i];
                if (!c.created && !c.IsDestroyed && c.Node.ActiveInHierarchy && c.Node.IsLive) Create(c);
            }
        }
        finally
        {
            creationBatch.RemoveRange(start, count);
        }
    }

    private sealed class ByCreationOrder : IComparer<Component>
    {
        public static readonly ByCreationOrder Instance = new();

        public int Compare(Component? a, Component? b)
        {
            int byOrder = a!.ExecutionOrder.CompareTo(b!.ExecutionOrder);
            return byOrder != 0 ? byOrder : a.creationSequence.CompareTo(b.creationSequence);
        }
    }

    private void Collect(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        foreach (var c in node.Components)
        {
            if (c.created || c.IsDestroyed) continue;
            if (c.creationSequence == 0) c.creationSequence = nextSequence++;
            creationBatch.Add(c);
        }
        foreach (var child in node.Children) Collect(child);
    }

    private void Create(Component c)
    {
        c.created = true;
        pendingStart.Add(c);
        var outer = runtime.BeginStep();
        try
        {
            c.RunCreate();
        }
        catch (Exception e)
        {
            runtime.Log.Error($"{c}: creation step failed: {e}");
        }
        finally
        {
            Runtime.EndStep(outer);
        }
    }

    /// <summary>Phase 4: start steps of components created before this phase, by execution order.</summary>
    public void RunStart()
    {
        if (pendingStart.Count == 0) return;
        startBatch.Clear();
        for (int i = pendingStart.Count - 1; i >= 0; i--)
        {
            var c = pendingStart[i];
            if (c.IsDestroyed) { pendingStart.RemoveAt(i); continue; }
            // A disabled component starts when it is first enabled.
            if (!c.Enabled || !c.Node.ActiveInHierarchy || c.Node.DestroyPending) continue;
            startBatch.Add(c);
            pendingStart.RemoveAt(i);
        }
        startBatch.Sort(static (a, b) =>
        {
            int byOrder = a.ExecutionOrder.CompareTo(b.ExecutionOrder);
            return byOrder != 0 ? byOrder : a.creationSequence.CompareTo(b.creationSequence);
        });
        foreach (var c in startBatch)
        {
            if (c.IsDestroyed) continue;
            c.started = true;
            var traits = ComponentTraits.Of(c.GetType());
            if (traits.HasUpdate) Update.Add(c);
            if (traits.HasLateUpdate) LateUpdate.Add(c);
            try
            {
                c.RunStart();
            }
            catch (Exception e)
            {
                runtime.Log.Error($"{c}: start step failed: {e}");
            }
        }
        startBatch.Clear();
    }

    /// <summary>Queues the destruction of a node or a component, <paramref name="delay"/> scaled seconds from now.</summary>
    public void RequestDestroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed) return;
        if (delay <= 0f && target is Node node) node.DestroyPending = true;
        destroyRequests.Add(new DestroyRequest(target, runtime.Clock.Time + Math.Max(0f, delay)));
    }

    /// <summary>Phase 12: carries out every destroy request that is due.</summary>
    public void RunDestroy()
    {
        if (destroyRequests.Count == 0) return;
        double now = runtime.Clock.Time;
        dueDestroys.Clear();
        int kept = 0;
        for (int i = 0; i < destroyRequests.Count; i++)
        {
            var request = destroyRequests[i];
            if (request.DueTime <= now) dueDestroys.Add(request);
            else destroyRequests[kept++] = request;
        }
        if (dueDestroys.Count == 0) return;
        destroyRequests.RemoveRange(kept, destroyRequests.Count - kept);
        foreach (var request in dueDestroys)
        {
            switch (request.Target)
            {
                case Node node: DestroyNow(node); break;
                case Component component: DestroyNow(component); break;
            }
        }
        dueDestroys.Clear();
    }

    /// <summary>Destroys a tree at once: destruction steps run children first, then the node is detached.</summary>
    public void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        node.DetachFromParentForDestroy();
        // Kept on the tree's root alone: unloading a scene writes nothing more to each node than it must.
        node.DestroyedFrame = runtime.Clock.FrameCount;
        // The destruction steps run as this runtime's: made current once for the tree, not once a component.
        var outer = runtime.BeginStep();
        try
        {
            DestroyTree(node);
        }
        finally
        {
            Runtime.EndStep(outer);
        }
    }

    private void DestroyTree(Node node)
    {
        node.IsDestroyed = true;
        var children = node.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i]);
        var components = node.ComponentList;
        for (int i = components.Count - 1; i >= 0; i--) Finish(components[i]);
        node.Runtime = null;
    }

    /// <summary>
    /// True when <paramref name="root"/> heads a destroyed tree that every phase list and service has let go
    /// of: a whole frame has begun since its destruction, and no list still holds an entry for it.
    /// </summary>
    public bool CanRestore(Node root) => root.Parent is null && root.IsDestroyed && runtime.Clock.FrameCount > root.DestroyedFrame + 1 && Settled(root);

    private static bool Settled(Node node)
    {
        if (!node.IsDestroyed) return false;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].phaseBits != 0) return false;
        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
            if (!Settled(children[i])) return false;
        return true;
    }

    /// <summary>Turns a settled destroyed tree back into a detached tree that has never been live.</summary>
    public void Restore(Node root)
    {
        if (!CanRestore(root)) throw new InvalidOperationException($"{root} is not a destroyed tree that has settled");
        Reset(root);
    }

    private static void Reset(Node node)
    {
        node.IsDestroyed = false;
        node.DestroyPending = false;
        node.Scene = null;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.IsDestroyed = false;
            c.created = false;
            c.started = false;
            c.creationSequence = 0;
            c.ResetForReuse();
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Reset(children[i]);
    }

    public void DestroyNow(Component component)
    {
        if (component.IsDestroyed) return;
        var outer = runtime.BeginStep();
        try
        {
            Finish(component);
        }
        finally
        {
            Runtime.EndStep(outer);
        }
        component.Node.RemoveComponent(component);
    }

    /// <summary>One component's destruction; the caller has made this runtime current.</summary>
    private void Finish(Component c)
    {
        if (c.IsDestroyed) return;
        bool wasCreated = c.created;
        c.IsDestroyed = true;
        // An unstarted one is dropped by the next start phase; searching the pending list here would make
        // unloading a scene that never started quadratic.
        if (c.started)
        {
            Update.Remove(c);
            LateUpdate.Remove(c);
        }
        try
        {
            c.CancelDestroyToken();
        }
        catch (Exception e)
        {
            runtime.Log.Error($"{c}: an activity failed as it was cancelled: {e}");
        }
        try
        {
            if (wasCreated) c.RunDestroyed();
        }
        catch (Exception e)
        {
            runtime.Log.Error($"{c}: destruction step failed: {e}");
        }
    }
}
