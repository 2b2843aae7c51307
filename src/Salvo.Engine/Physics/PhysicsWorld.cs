using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Salvo.Engine.Devices;
using Salvo.Engine.SceneGraph;
using Salvo.Engine.Tweens;

namespace Salvo.Engine.Physics;

/// <summary>
/// Trigger contacts and overlap queries. Colliders live in Jitter2's incremental AABB tree; each physics phase
/// refreshes the boxes from the node placements of that moment, asks the tree which colliders overlap each
/// collider that has a trigger handler to hear them, tests those candidates with the convex overlap test, and
/// delivers exits, then enters, each list in a stable order (by the colliders' registration order). A pair
/// counts when one side is a trigger and one side has a rigid body; a pair where neither side has a handler
/// could raise no event and is never looked at. A collider that is destroyed or switched off leaves its pairs
/// without an exit.
/// </summary>
public sealed class PhysicsWorld
{
    private DynamicTree tree;
    // Destroyed colliders' proxies, still in the tree until the next step takes them out together.
    private readonly List<ColliderProxy> leaving = new();
    private readonly List<Collider> colliders = new();
    // The exit and enter lists are sized like the contact tables: a step with a burst of new contacts must not
    // grow them in the middle of play (each doubling of a list from its default size was a stray allocation).
    private const int ContactCapacity = 1024;
    private Dictionary<ulong, Pair> previous = new(ContactCapacity);
    private Dictionary<ulong, Pair> current = new(ContactCapacity);
    private readonly List<Pair> exits = new(ContactCapacity);
    private readonly List<Pair> enters = new(ContactCapacity);
    private readonly List<IDynamicTreeProxy> queryHits = new(256);
    private int nextSequence;
    private int removedSinceCompact;

    private readonly Log? log;

    internal PhysicsWorld(Log? log = null)
    {
        this.log = log;
        tree = new DynamicTree(NoPairs);
        collectPair = CollectTreePair;
    }

    // Few heard colliders (a level has a few dozen) query the tree for their pairs; the tree's own pair table
    // would cost a walk of all its slots (16,384 at the least) every step. Hundreds of them let the tree
    // keep the candidate pairs, which it updates only for what moved. The gap between the limits keeps a count
    // near one of them from switching back and forth.
    private const int TablePairsAbove = 256, QueryPairsBelow = 128;
    private static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> NoPairs = static (_, _) => false;
    private static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> CountingPairs =
        static (a, b) => Counts(((ColliderProxy)a).Collider, ((ColliderProxy)b).Collider);
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> collectPair;
    private bool tablePairs;

    public PhysicsLayers Layers { get; } = new();

    /// <summary>Colliders registered now (on or off).</summary>
    public int ColliderCount => colliders.Count - removedSinceCompact;

    /// <summary>Pairs overlapping after the last step (those a handler hears).</summary>
    public int ContactCount => previous.Count;

    private readonly record struct Pair(Collider A, Collider B, ulong Key);

    private static bool Counts(Collider a, Collider b) =>
        (a.IsTrigger || b.IsTrigger) && (a.AttachedRigidbody is not null || b.AttachedRigidbody is not null) &&
        (a.AttachedRigidbody is null || a.AttachedRigidbody != b.AttachedRigidbody);

    internal void Add(Collider collider)
    {
        collider.Sequence = ++nextSequence;
        // A collider restored for reuse takes its old entry back once the tree has let go of it (a leaving entry is still in it).
        var proxy = collider.RetiredProxy is { InTree: false } retired ? retired : new ColliderProxy(collider);
        collider.RetiredProxy = null;
        proxy.Heard = false;
        proxy.NodePtr = 0;
        proxy.SetIndex = -1;
        collider.Proxy = proxy;
        colliders.Add(collider);
    }

    internal void Remove(Collider collider)
    {
        var proxy = collider.Proxy;
        if (proxy is null) return;
        // Queries skip it from now on (its collider is off); the next step takes it out of the tree.
        if (proxy.InTree) leaving.Add(proxy);
        // A collider registers once, so a cleared proxy marks its entry; the next step drops every marked entry
        // in one pass instead of each removal searching the list (unloading a scene stays linear).
        collider.Proxy = null;
        collider.RetiredProxy = proxy;
        removedSinceCompact++;
    }

    /// <summary>Phase 5: refreshes the tree from this frame's placements and delivers exits, then enters.</summary>
    internal void Step()
    {
        if (leaving.Count > 0) TakeOutLeaving();
        if (removedSinceCompact > 0) Compact();

        int heard = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var proxy = collider.Proxy!;
            if (!collider.IsOn)
            {
                if (proxy.InTree)
                {
                    tree.RemoveProxy(proxy);
                    proxy.InTree = false;
                }
                continue;
            }
            proxy.Refresh();
            proxy.Heard = HasHandler(collider);
            if (proxy.Heard) heard++;
            if (!proxy.InTree)
            {
                tree.AddProxy(proxy, active: true);
                proxy.InTree = true;
            }
        }
        if (tablePairs ? heard < QueryPairsBelow : heard > TablePairsAbove)
        {
            // Setting the filter rebuilds the tree's table of pairs (empty under NoPairs).
            tablePairs = !tablePairs;
            tree.Filter = tablePairs ? CountingPairs : NoPairs;
        }
        tree.Update(multiThread: false, dt: 0f);

        current.Clear();
        if (tablePairs)
        {
            tree.EnumerateOverlaps(collectPair, multiThread: false);
        }
        else
        {
            for (int i = 0; i < colliders.Count; i++)
            {
                var proxy = colliders[i].Proxy!;
                if (proxy.InTree && proxy.Heard) CollectPairsOf(proxy);
            }
        }

        exits.Clear();
        enters.Clear();
        foreach (var (key, pair) in previous)
        {
            // A side that was destroyed or switched off leaves quietly.
            if (!current.ContainsKey(key) && pair.A.IsOn && pair.B.IsOn) exits.Add(pair);
        }
        foreach (var (key, pair) in current)
        {
            if (!previous.ContainsKey(key)) enters.Add(pair);
        }
        (previous, current) = (current, previous);

        if (exits.Count > 1) exits.Sort(ByKey);
        if (enters.Count > 1) enters.Sort(ByKey);
        foreach (var pair in exits) Deliver(pair, enter: false);
        foreach (var pair in enters) Deliver(pair, enter: true);
    }

    /// <summary>The counting pairs of a heard collider with the colliders its box meets in the tree.</summary>
    private void CollectPairsOf(ColliderProxy proxy)
    {
        queryHits.Clear();
        var sink = new ListSink(queryHits);
        var box = proxy.WorldBoundingBox;
        tree.Query(ref sink, box);
        var collider = proxy.Collider;
        foreach (var hit in queryHits)
        {
            var other = (ColliderProxy)hit;
            if (other == proxy || !other.InTree) continue;
            // Two heard colliders find each other: the one registered first takes the pair.
            if (other.Heard && other.Collider.Sequence < collider.Sequence) continue;
            if (Counts(collider, other.Collider)) CollectPair(proxy, other);
        }
    }

    /// <summary>True when a handler on the collider's node or its rigid body's node hears its contacts.</summary>
    private static bool HasHandler(Collider collider)
    {
        var node = collider.Node;
        if (HasHandler(node)) return true;
        var bodyNode = collider.AttachedRigidbody?.Node;
        return bodyNode is not null && bodyNode != node && HasHandler(bodyNode);
    }

    private static bool HasHandler(Node node)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ITriggerHandler) return true;
        return false;
    }

    private void CollectTreePair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        var pa = (ColliderProxy)a;
        var pb = (ColliderProxy)b;
        if (pa.InTree && pb.InTree && (pa.Heard || pb.Heard)) CollectPair(pa, pb);
    }

    private void CollectPair(ColliderProxy pa, ColliderProxy pb)
    {
        if (!Intersects(pa, pb)) return;
        var (first, second) = pa.Collider.Sequence < pb.Collider.Sequence ? (pa.Collider, pb.Collider) : (pb.Collider, pa.Collider);
        ulong key = ((ulong)(uint)first.Sequence << 32) | (uint)second.Sequence;
        current[key] = new Pair(first, second, key);
    }

    private static bool Intersects(ColliderProxy a, ColliderProxy b)
    {
        var boxA = a.WorldBoundingBox;
        var boxB = b.WorldBoundingBox;
        if (JBoundingBox.Disjoint(boxA, boxB)) return false;
        return VolumesOverlap(a.Volume, a.Position, a.Orientation, b.Volume, b.Position, b.Orientation);
    }

    internal static bool VolumesOverlap(in ConvexVolume a, Vector3 positionA, Quaternion orientationA, in ConvexVolume b, Vector3 positionB, Quaternion orientationB)
    {
        if (a.Shape == ColliderShape.Sphere && b.Shape == ColliderShape.Sphere)
        {
            float reach = a.Radius + b.Radius;
            return Vector3.DistanceSquared(positionA, positionB) <= reach * reach;
        }
        JQuaternion qa = orientationA, qb = orientationB;
        JVector pa = positionA, pb = positionB;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    private void Deliver(Pair pair, bool enter)
    {
        DeliverTo(pair.A, pair.B, enter);
        DeliverTo(pair.B, pair.A, enter);
    }

    private void DeliverTo(Collider self, Collider other, bool enter)
    {
        var node = self.Node;
        NotifyHandlers(node, other, enter);
        var bodyNode = self.AttachedRigidbody?.Node;
        if (bodyNode is not null && bodyNode != node) NotifyHandlers(bodyNode, other, enter);
    }

    private void NotifyHandlers(Node node, Collider other, bool enter)
    {
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || components[i].IsDestroyed) continue;
            try
            {
                if (enter) handler.OnTriggerEnter(other);
                else handler.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                log?.Error($"{components[i]}: trigger handler failed: {e}");
            }
        }
    }

    /// <summary>
    /// Appends to <paramref name="results"/> every collider that is on, on a layer in <paramref name="layerMask"/>,
    /// and overlaps the sphere (triggers included), in registration order. Returns how many were added.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results)
    {
        int start = results.Count;
        queryHits.Clear();
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        var sink = new ListSink(queryHits);
        tree.Query(ref sink, box);
        var sphere = ConvexVolume.Sphere(radius);
        foreach (var hit in queryHits)
        {
            var proxy = (ColliderProxy)hit;
            var collider = proxy.Collider;
            if (!proxy.InTree || !collider.IsOn || (layerMask & (1 << collider.Node.Layer)) == 0) continue;
            if (JBoundingBox.Disjoint(box, proxy.WorldBoundingBox)) continue;
            if (VolumesOverlap(sphere, center, Quaternion.Identity, proxy.Volume, proxy.Position, proxy.Orientation)) results.Add(collider);
        }
        int added = results.Count - start;
        // Sorting through a cached comparison delegate allocates nothing (an IComparer would wrap one per call).
        if (added > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(results).Slice(start, added).Sort(BySequence);
        return added;
    }

    /// <summary>A new array of the colliders that overlap the sphere; see the list form for frame paths.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = PhysicsLayers.Everything)
    {
        var results = new List<Collider>();
        OverlapSphere(center, radius, layerMask, results);
        return results.ToArray();
    }

    /// <summary>
    /// Takes the destroyed colliders out of the tree. When more leave than stay (a scene unloading), a fresh tree
    /// is cheaper than removing each leaf and rebalancing after it: the colliders that stay go into it in this
    /// step's refresh, so an unload costs the same for each collider however large the scene was.
    /// </summary>
    private void TakeOutLeaving()
    {
        if (leaving.Count > ColliderCount)
        {
            tree = new DynamicTree(tablePairs ? CountingPairs : NoPairs);
            foreach (var collider in colliders)
                if (collider.Proxy is { } proxy) proxy.InTree = false;
        }
        else
        {
            foreach (var proxy in leaving) tree.RemoveProxy(proxy);
        }
        foreach (var proxy in leaving) proxy.InTree = false;
        leaving.Clear();
    }

    private void Compact()
    {
        colliders.RemoveAll(static c => c.Proxy is null);
        removedSinceCompact = 0;
    }

    private readonly struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    private static readonly Comparison<Pair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);
    private static readonly Comparison<Collider> BySequence = static (x, y) => x.Sequence.CompareTo(y.Sequence);
}
