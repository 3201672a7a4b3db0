using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Stickline.Engine;

/// <summary>
/// Contacts and ray casts over box colliders. Each step takes the objects' current world poses, finds
/// overlapping pairs, and delivers enter (first step), stay (every later step) and exit (when the pair
/// separates, or a side is disabled, deactivated or destroyed). A pair reports only when at least one
/// side has a body; a pair with a trigger reports trigger calls, two solid colliders report collision enter.
/// Calls go out in creation order of the objects (enters and stays, then exits), so seeded worlds replay alike.
/// </summary>
/// <remarks>
/// Underneath is a Jitter2 <see cref="DynamicTree"/> used on its own: it keeps candidate pairs of
/// overlapping bounds, and Jitter2's narrow phase makes the exact box test. Boxes that merely touch do not
/// overlap. Queries (ray casts, overlap boxes) first take current poses too, so they see objects moved
/// since the last step. A steady step allocates nothing.
/// </remarks>
public sealed class PhysicsWorld
{
    private readonly World world;
    private readonly DynamicTree tree;
    private readonly List<BoxProxy> proxies = new();
    private uint nextSequence;

    private List<Pair> contacts = new();
    private readonly List<Pair> found = new();
    private List<Pair> sorted = new();
    private ulong[] sortKeys = [];
    private int[] sortIndex = [];
    private readonly List<Pair> exits = new();
    private readonly List<Event> events = new();
    private readonly List<Component> receivers = new();
    private bool stepping;

    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> onCandidate;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;

    // State of the ray cast in progress, read by the cached filters.
    private int rayMask;
    private float rayMax;
    private BoxProxy? rayBest;
    private float rayBestLambda;
    private JVector rayBestNormal;

    private readonly List<IDynamicTreeProxy> queryHits = new();
    private readonly List<BoxProxy> queryMatches = new();

    internal PhysicsWorld(World world)
    {
        this.world = world;
        // Only a static rule may go here: the tree keeps its candidate pairs across steps.
        tree = new DynamicTree(static (a, b) => ((BoxProxy)a).owner != ((BoxProxy)b).owner);
        onCandidate = OnCandidate;
        rayPre = RayPre;
        rayPost = RayPost;
    }

    /// <summary>Box colliders known to physics, whether in simulation or not.</summary>
    public int ColliderCount => proxies.Count;

    internal void Add(Collider c)
    {
        if (c is not BoxCollider box || box.proxy is not null)
            return;
        var proxy = new BoxProxy(box, nextSequence++) { listIndex = proxies.Count };
        box.proxy = proxy;
        proxies.Add(proxy);
        // The tree takes it at the next sync, once its pose is set and it is in simulation.
    }

    internal void Remove(Collider c)
    {
        if (c is not BoxCollider box || box.proxy is not { } proxy)
            return;
        if (proxy.inTree)
            tree.RemoveProxy(proxy);
        proxy.inTree = false;
        proxy.inSimulation = false;
        var last = proxies[^1];
        proxies[proxy.listIndex] = last;
        last.listIndex = proxy.listIndex;
        proxies.RemoveAt(proxies.Count - 1);
        box.proxy = null;
    }

    internal void Forget(GameObject go)
    {
        foreach (var c in go.components)
            if (c is BoxCollider box)
                Remove(box);
    }

    /// <summary>Activation, enabling and trigger changes. Nothing to do: every sync reads them from the components.</summary>
    internal void MarkDirty()
    {
    }

    /// <summary>One physics step: contacts found and their calls delivered.</summary>
    public void Step()
    {
        if (stepping)
            throw new InvalidOperationException("A contact call cannot step physics again.");
        stepping = true;
        try
        {
            Sync(world.Time.deltaTime, forContacts: true);
            FindContacts();
            Deliver();
        }
        finally
        {
            stepping = false;
            events.Clear();
            receivers.Clear();
        }
    }

    /// <summary>Takes every collider's state and current pose, and lets the tree catch up.</summary>
    private void Sync(float dt, bool forContacts)
    {
        foreach (var p in proxies)
        {
            var live = p.collider.IsInSimulation;
            p.inSimulation = live;
            if (live)
            {
                if (forContacts)
                    p.hasBody = p.collider.attachedRigidbody is not null;
                if (!p.inTree)
                {
                    p.UpdateWorldBoundingBox(0);
                    tree.AddProxy(p, true);
                    p.inTree = true;
                    p.activeInTree = true;
                }
                else if (!p.activeInTree)
                {
                    tree.ActivateProxy(p);
                    p.activeInTree = true;
                }
            }
            else if (p.inTree && p.activeInTree)
            {
                // Out of simulation: frozen in the tree, skipped by every test.
                tree.DeactivateProxy(p);
                p.activeInTree = false;
                p.Freeze();
            }
        }
        tree.Update(false, dt);
    }

    private void FindContacts()
    {
        found.Clear();
        tree.EnumerateOverlaps(onCandidate, false);
        var next = SortFound();

        // Both lists are sorted: one walk tells enters, stays and exits apart.
        var previous = CollectionsMarshal.AsSpan(contacts);
        var i = 0;
        foreach (var pair in next)
        {
            while (i < previous.Length && Pair.Compare(previous[i], pair) < 0)
                exits.Add(previous[i++]);
            var stays = i < previous.Length && Pair.Compare(previous[i], pair) == 0;
            if (stays)
                i++;
            events.Add(new Event(pair, stays ? ContactKind.Stay : ContactKind.Enter));
        }
        while (i < previous.Length)
            exits.Add(previous[i++]);
        foreach (var pair in exits)
            events.Add(new Event(pair, ContactKind.Exit));
        exits.Clear();
        (contacts, sorted) = (sorted, contacts);
        sorted.Clear();
        found.Clear();
    }

    /// <summary>Found pairs into <see cref="sorted"/>, in order and without repeats.</summary>
    /// <remarks>
    /// Sorted by a key of the two object Ids (a primitive sort, many times faster than comparing pairs),
    /// then runs of equal keys, which only several colliders on one object make, are put in full order.
    /// </remarks>
    private List<Pair> SortFound()
    {
        var n = found.Count;
        if (sortKeys.Length < n)
        {
            sortKeys = new ulong[Math.Max(n, 2 * sortKeys.Length)];
            sortIndex = new int[sortKeys.Length];
        }
        var pairs = CollectionsMarshal.AsSpan(found);
        var keys = sortKeys.AsSpan(0, n);
        var index = sortIndex.AsSpan(0, n);
        for (var k = 0; k < n; k++)
        {
            keys[k] = pairs[k].objects;
            index[k] = k;
        }
        keys.Sort(index);

        sorted.Clear();
        for (var start = 0; start < n;)
        {
            var end = start + 1;
            while (end < n && keys[end] == keys[start])
                end++;
            var first = sorted.Count;
            for (var k = start; k < end; k++)
                sorted.Add(pairs[index[k]]);
            if (end - start > 1)
                CollectionsMarshal.AsSpan(sorted)[first..].Sort(PairOrder);
            start = end;
        }

        // A pair seen twice in one enumeration counts once.
        var run = CollectionsMarshal.AsSpan(sorted);
        var kept = 0;
        for (var k = 0; k < run.Length; k++)
            if (kept == 0 || Pair.Compare(run[kept - 1], run[k]) != 0)
                run[kept++] = run[k];
        sorted.RemoveRange(kept, sorted.Count - kept);
        return sorted;
    }

    private void OnCandidate(IDynamicTreeProxy x, IDynamicTreeProxy y)
    {
        var a = (BoxProxy)x;
        var b = (BoxProxy)y;
        if (!a.inSimulation || !b.inSimulation || !(a.hasBody || b.hasBody))
            return;
        if (!NarrowPhase.Overlap(a.support, b.support, a.orientation, b.orientation, a.position, b.position))
            return;
        found.Add(a.order < b.order ? new Pair(a, b) : new Pair(b, a));
    }

    private void Deliver()
    {
        // Calls may add colliders or components, destroy or deactivate objects: the event list stays ours.
        for (var e = 0; e < events.Count; e++)
        {
            var (pair, kind) = events[e];
            var a = pair.a.collider;
            var b = pair.b.collider;
            if (a.isTrigger || b.isTrigger)
            {
                SendTrigger(a, b, kind);
                SendTrigger(b, a, kind);
            }
            else if (kind == ContactKind.Enter)
            {
                SendCollision(a, pair.b);
                SendCollision(b, pair.a);
            }
        }
    }

    /// <summary>Copies the object's components first, so handlers that add components see this call end as it began.</summary>
    private bool TakeReceivers(GameObject go)
    {
        if (go.IsDestroyed || !go.activeInHierarchy)
            return false;
        receivers.Clear();
        receivers.AddRange(go.components);
        return true;
    }

    private void SendTrigger(BoxCollider self, BoxCollider other, ContactKind kind)
    {
        if (!TakeReceivers(self.gameObject))
            return;
        foreach (var c in receivers)
        {
            // Exit also reaches disabled components, so they can let go of what they held.
            if (c.destroyed || kind != ContactKind.Exit && !c.isActiveAndEnabled)
                continue;
            switch (kind)
            {
                case ContactKind.Enter: c.OnTriggerEnter(other); break;
                case ContactKind.Stay: c.OnTriggerStay(other); break;
                default: c.OnTriggerExit(other); break;
            }
        }
        receivers.Clear();
    }

    private void SendCollision(BoxCollider self, BoxProxy other)
    {
        if (!TakeReceivers(self.gameObject))
            return;
        var collision = other.collision ??= new Collision(other.collider);
        foreach (var c in receivers)
            if (c.isActiveAndEnabled)
                c.OnCollisionEnter(collision);
        receivers.Clear();
    }

    // ---- queries ---------------------------------------------------------------------------------

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers; a box that contains the origin is not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        if (!(maxDistance >= 0) || ray.direction.LengthSquared() == 0)
            return false;
        Sync(0, forContacts: false);
        rayMask = layerMask;
        rayMax = maxDistance;
        rayBest = null;
        rayBestLambda = float.PositiveInfinity;
        var origin = ToJ(ray.origin);
        var direction = ToJ(ray.direction);
        if (float.IsPositiveInfinity(maxDistance))
            tree.RayCast(origin, direction, rayPre, rayPost, out _, out _, out _);
        else
            tree.RayCast(origin, direction, MathF.BitIncrement(maxDistance), rayPre, rayPost, out _, out _, out _);
        var best = rayBest;
        rayBest = null;
        if (best is null)
            return false;
        hit = new RaycastHit
        {
            collider = best.collider,
            distance = rayBestLambda,
            point = ray.GetPoint(rayBestLambda),
            normal = new Vector3(rayBestNormal.X, rayBestNormal.Y, rayBestNormal.Z),
        };
        return true;
    }

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var p = (BoxProxy)proxy;
        return p.inSimulation && (rayMask & (1 << p.owner.layer)) != 0;
    }

    private bool RayPost(DynamicTree.RayCastResult result)
    {
        // Lambda 0 means the origin is inside (or on) the box: no hit, the ray goes on.
        if (result.Lambda <= 0 || result.Lambda > rayMax)
            return false;
        var p = (BoxProxy)result.Entity!;
        if (result.Lambda < rayBestLambda || result.Lambda == rayBestLambda && p.order < rayBest!.order)
        {
            rayBest = p;
            rayBestLambda = result.Lambda;
            rayBestNormal = result.Normal;
        }
        // Refused so the search visits every box at the same distance: ties go to the older collider,
        // whatever shape the tree has taken.
        return false;
    }

    /// <summary>
    /// Colliders in simulation on the masked layers that overlap the box (triggers included), in creation
    /// order, into <paramref name="results"/> (cleared first). Returns their number.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        Sync(0, forContacts: false);
        halfExtents = Vector3.Abs(halfExtents);
        var size = new JVector(MathF.Max(2f * halfExtents.X, 1e-4f), MathF.Max(2f * halfExtents.Y, 1e-4f), MathF.Max(2f * halfExtents.Z, 1e-4f));
        rotation = Quaternion.Normalize(rotation);
        var position = ToJ(center);
        var orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var h = size * 0.5f;
        var e = new JVector(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        var bounds = new JBoundingBox(position - e, position + e);

        var sink = new ListSink(queryHits);
        tree.Query(ref sink, bounds);
        foreach (var hitProxy in queryHits)
        {
            var p = (BoxProxy)hitProxy;
            if (!p.inSimulation || (layerMask & (1 << p.owner.layer)) == 0)
                continue;
            if (NarrowPhase.Overlap(new BoxSupport(h), p.support, orientation, p.orientation, position, p.position))
                queryMatches.Add(p);
        }
        queryHits.Clear();
        CollectionsMarshal.AsSpan(queryMatches).Sort(ProxyOrder);
        foreach (var p in queryMatches)
            results.Add(p.collider);
        queryMatches.Clear();
        return results.Count;
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    // ---- bookkeeping types -----------------------------------------------------------------------

    private enum ContactKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>Two colliders in contact, the older first; orders copied so that sorting reads no proxy.</summary>
    private readonly struct Pair(BoxProxy a, BoxProxy b)
    {
        public readonly long orderA = a.order;
        public readonly long orderB = b.order;

        /// <summary>The two object Ids: the leading part of the order.</summary>
        public ulong objects => ((ulong)orderA & 0xFFFF_FFFF_0000_0000UL) | ((ulong)orderB >> 32);

        public readonly BoxProxy a = a;
        public readonly BoxProxy b = b;

        public static int Compare(Pair x, Pair y)
        {
            var c = x.orderA.CompareTo(y.orderA);
            return c != 0 ? c : x.orderB.CompareTo(y.orderB);
        }
    }

    private readonly record struct Event(Pair pair, ContactKind kind);

    // Cached: sorting with a comparer object would allocate a delegate on every call.
    private static readonly Comparison<Pair> PairOrder = Pair.Compare;
    private static readonly Comparison<BoxProxy> ProxyOrder = static (x, y) => x.order.CompareTo(y.order);

    private struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
