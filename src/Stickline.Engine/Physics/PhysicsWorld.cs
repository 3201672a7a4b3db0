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
/// overlapping bounds; two upright boxes (turned about y only) take an exact flat test, any other pair
/// Jitter2's narrow phase. While only a few dozen colliders are in simulation the tree stands empty and
/// every pair and every box is tried instead, with the same results. Boxes that merely touch do not overlap. Colliders out of simulation leave the
/// tree, and so do pairs that the layer table or the colliders' channels leave out. Calls reach only
/// components whose type overrides them. A collider takes its pose again only when its transform, one
/// above it or its box changed; queries (ray casts, overlap boxes) do the same first, so they see objects
/// moved since the last step, and skip it when nothing changed. A steady step allocates nothing.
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
    private ulong[] sortKeysBack = [];
    private readonly int[] radixCounts = new int[1 << 11];
    private BoxProxy[] ranked = [];
    private bool ranksStale = true;
    private int rankBits = 1;
    private readonly List<Pair> exits = new();
    // The colliders in simulation as of the last step's sync.
    private readonly List<BoxProxy> simulated = new();
    private bool stepping;
    // The objects' contact calls as the pairs copied them; stale once a call adds a component that answers.
    private int hooksVersion;

    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> onCandidate;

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
        // The tree keeps its candidate pairs across steps: whatever this rule reads is copied into the
        // proxies, and a proxy whose copy changes is taken out of the tree and put back (see Sync).
        tree = new DynamicTree((a, b) => MayPair((BoxProxy)a, (BoxProxy)b));
        Array.Fill(layerContacts, ~0);
        // The tree's own upkeep takes random leaves out and puts them back on every update; moving crowds
        // keep their part of the tree fresh by being put back themselves, and the rest holds still.
        tree.EnableAutomaticOptimization = false;
        onCandidate = OnCandidate;
    }

    // Bit j of entry i: layers i and j report contacts.
    // What the last sync saw: the world's pose clock and the count of state changes.
    private long syncedClock = -1;
    private int syncedState = -1;
    private int stateVersion;
    private int bodiesVersion;
    private int[] rayStack = new int[64];

    private readonly int[] layerContacts = new int[32];
    private int layerRulesVersion;

    // Same channel (the low halves) on different sides (the keys then differ in their high halves).
    private bool MayPair(BoxProxy a, BoxProxy b) =>
        a.ownerId != b.ownerId
        && ((int)a.pairKey == 0 || (int)b.pairKey == 0 || (int)a.pairKey == (int)b.pairKey && a.pairKey != b.pairKey)
        && (layerContacts[a.layer & 31] & (1 << b.layer)) != 0;

    /// <summary>
    /// Leaves out (or brings back) contacts between colliders on the two layers: such pairs are never
    /// found, so neither side hears of them. From the next step on; a pair it parts exits, one it joins enters.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
            throw new ArgumentOutOfRangeException(nameof(layer1), "Layers run from 0 to 31.");
        if (GetIgnoreLayerCollision(layer1, layer2) == ignore)
            return;
        if (ignore)
        {
            layerContacts[layer1] &= ~(1 << layer2);
            layerContacts[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerContacts[layer1] |= 1 << layer2;
            layerContacts[layer2] |= 1 << layer1;
        }
        layerRulesVersion++;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if ((uint)layer1 > 31 || (uint)layer2 > 31)
            throw new ArgumentOutOfRangeException(nameof(layer1), "Layers run from 0 to 31.");
        return (layerContacts[layer1] & (1 << layer2)) == 0;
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
        ranksStale = true;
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
        ranksStale = true;
    }

    internal void Forget(GameObject go)
    {
        foreach (var c in go.components)
            if (c is BoxCollider box)
                Remove(box);
    }

    /// <summary>Activation, enabling, box and contact-rule changes: the next query syncs again.</summary>
    internal void MarkDirty() => stateVersion++;

    /// <summary>A body came or went somewhere: every collider looks for its body again.</summary>
    internal void MarkBodiesChanged()
    {
        bodiesVersion++;
        stateVersion++;
    }

    /// <summary>One physics step: contacts found and their calls delivered.</summary>
    public void Step()
    {
        if (stepping)
            throw new InvalidOperationException("A contact call cannot step physics again.");
        stepping = true;
        try
        {
            hooksVersion = world.contactHooksVersion;
            Sync(world.Time.deltaTime, forContacts: true);
            FindContacts();
            Deliver();
        }
        finally
        {
            stepping = false;
            sorted.Clear();
            exits.Clear();
        }
    }

    /// <summary>
    /// Takes every collider's state, and the pose of those whose transforms changed since they last took
    /// it, and lets the tree catch up. A query with nothing changed since the last sync skips it.
    /// </summary>
    private void Sync(float dt, bool forContacts)
    {
        var clock = world.poseClock;
        if (!forContacts && clock == syncedClock && stateVersion == syncedState)
            return;
        // Added and removed leaves take their pairs at once; only a leaf that left its widened box needs
        // the tree's update (which also prunes the pairs that such moves leave behind).
        var escaped = false;
        simulated.Clear();
        var all = CollectionsMarshal.AsSpan(proxies);
        for (var i = 0; i < all.Length; i++)
        {
            // A crowd's colliders: the proxy some places ahead, its collider and transform nearer, and
            // nearer still the parent the walk moves and the proxy's leaf.
            if (i + PrefetchAhead < all.Length)
                Prefetch.Object(all[i + PrefetchAhead], ProxyLines);
            if (i + PrefetchAhead / 2 < all.Length)
            {
                var ahead = all[i + PrefetchAhead / 2];
                Prefetch.Object(ahead.collider, 3);
                Prefetch.Object(ahead.transform, 3);
            }
            if (i + PrefetchAhead / 4 < all.Length)
            {
                var ahead = all[i + PrefetchAhead / 4];
                Prefetch.Object(ahead.transform.parent, 3);
                // The tree may have grown its nodes since the last look: asked for them afresh.
                var nodes = tree.Nodes;
                if (ahead.inTree && (uint)ahead.NodePtr < (uint)nodes.Length)
                    Prefetch.Element(in nodes[ahead.NodePtr]);
            }
            var p = all[i];
            var live = p.collider.IsInSimulation;
            p.inSimulation = live;
            if (live)
            {
                // The owner's state as its collider holds it: the owner itself is not fetched.
                var collider = p.collider;
                if (forContacts)
                    p.hooks = collider.ownerHooks;
                var layer = collider.ownerLayer & 31;
                var pairKey = BoxProxy.PairKey(collider.contactChannel, collider.contactSide);
                if (p.inTree && (p.layer != layer || p.pairKey != pairKey || p.rulesVersion != layerRulesVersion))
                {
                    // Its candidate pairs were chosen by the old rule: chosen again.
                    tree.RemoveProxy(p);
                    p.inTree = false;
                    p.posed = false;
                }
                p.layer = layer;
                p.pairKey = pairKey;
                p.rulesVersion = layerRulesVersion;
                var reparented = false;
                var stale = !p.posed || p.Stale(out reparented);
                // A new parent may bring or take a body.
                if (reparented || !p.posed || p.bodiesVersion != bodiesVersion)
                {
                    p.hasBody = p.collider.attachedRigidbody is not null;
                    p.bodiesVersion = bodiesVersion;
                }
                if (stale)
                {
                    p.TakePose(clock);
                    escaped |= p.inTree && !tree.Nodes[p.NodePtr].ExpandedBox.Contains(p.bounds);
                }
                p.posed = true;
                if (inTreeMode && !p.inTree)
                {
                    tree.AddProxy(p, true);
                    p.inTree = true;
                }
                if (forContacts)
                    p.TrackVelocity(dt);
                simulated.Add(p);
            }
            else if (p.posed)
            {
                // Out of simulation (a pooled object, say): out of the tree, so that its stale pairs do
                // not linger in every enumeration; it comes back at rest wherever it is next.
                if (p.inTree)
                    tree.RemoveProxy(p);
                p.inTree = false;
                p.posed = false;
                p.Freeze();
            }
        }
        if (escaped)
            tree.Update(false, dt);
        ChooseMode();
        syncedClock = clock;
        syncedState = stateVersion;
    }

    // With this few colliders in simulation the tree stands empty: each pair is tried, and queries try
    // each box. The tree's pair table has at least 16,384 slots and its enumeration reads them all, which
    // costs more than trying every pair of a few dozen boxes. Two bounds, so that a count hovering near
    // one does not fill and empty the tree step after step.
    private const int TreeAbove = 64;
    private const int PrefetchAhead = 8;
    // A proxy's pose, bounds and rule fields span about this many cache lines.
    private const int ProxyLines = 6;
    private const int TreeBelow = 48;
    private bool inTreeMode;

    /// <summary>Whether the last sync left the colliders in the tree (a crowded world).</summary>
    internal bool UsesTree => inTreeMode;

    /// <summary>Fills or empties the tree when the count of colliders in simulation crosses its bounds.</summary>
    private void ChooseMode()
    {
        if (!inTreeMode && simulated.Count > TreeAbove)
        {
            inTreeMode = true;
            foreach (var p in simulated)
            {
                tree.AddProxy(p, true);
                p.inTree = true;
            }
        }
        else if (inTreeMode && simulated.Count < TreeBelow)
        {
            inTreeMode = false;
            foreach (var p in simulated)
            {
                tree.RemoveProxy(p);
                p.inTree = false;
            }
        }
    }

    /// <summary>
    /// Overlapping pairs into <see cref="contacts"/>, in order; the previous step's are kept in
    /// <see cref="sorted"/> until <see cref="Deliver"/> has told enters, stays and exits apart.
    /// </summary>
    private void FindContacts()
    {
        found.Clear();
        if (inTreeMode)
            tree.EnumerateOverlaps(onCandidate, false);
        else
            PairFew();
        SortFound();
        found.Clear();
        // This step's set is current from here on, even if a call below throws.
        (contacts, sorted) = (sorted, contacts);
    }

    /// <summary>Found pairs into <see cref="sorted"/>, in order and without repeats.</summary>
    /// <remarks>
    /// The pairs run into tens of thousands in a crowded match: each is keyed by the ranks of its two
    /// colliders in creation order, which fit in a few bits, and radix sorted with its index riding along.
    /// </remarks>
    private void SortFound()
    {
        var n = found.Count;
        sorted.Clear();
        if (n == 0)
            return;
        var pairs = CollectionsMarshal.AsSpan(found);
        RankProxies();
        if (2 * rankBits > 32)
        {
            // More colliders than the key holds: compared in full.
            pairs.Sort(PairOrder);
            sorted.AddRange(pairs);
        }
        else
        {
            if (sortKeys.Length < n)
            {
                sortKeys = new ulong[Math.Max(n, 2 * sortKeys.Length)];
                sortKeysBack = new ulong[sortKeys.Length];
            }
            var keys = sortKeys.AsSpan(0, n);
            for (var k = 0; k < n; k++)
            {
                // Each key reads both proxies' ranks: fetched some pairs ahead.
                if (k + PrefetchAhead < n)
                {
                    Prefetch.Object(pairs[k + PrefetchAhead].a, ProxyLines);
                    Prefetch.Object(pairs[k + PrefetchAhead].b, ProxyLines);
                }
                ref readonly var pair = ref pairs[k];
                keys[k] = ((ulong)(((uint)pair.a.rank << rankBits) | (uint)pair.b.rank) << 32) | (uint)k;
            }
            // Too few pairs to pay for clearing the radix buckets: the keys are sorted as plain numbers.
            if (n < SmallSort)
                keys.Sort();
            else
                keys = RadixSort(keys, sortKeysBack.AsSpan(0, n), 32, 32 + 2 * rankBits);
            foreach (var key in keys)
                sorted.Add(pairs[(int)(uint)key]);
        }

        // A pair seen twice in one enumeration counts once.
        var run = CollectionsMarshal.AsSpan(sorted);
        var kept = 0;
        for (var k = 0; k < run.Length; k++)
            if (kept == 0 || Pair.Compare(run[kept - 1], run[k]) != 0)
                run[kept++] = run[k];
        sorted.RemoveRange(kept, sorted.Count - kept);
    }

    // Below this many pairs a plain sort of the keys beats the radix passes.
    private const int SmallSort = 512;

    /// <summary>Numbers the colliders in creation order, after any came or went.</summary>
    private void RankProxies()
    {
        if (!ranksStale)
            return;
        ranksStale = false;
        if (ranked.Length < proxies.Count)
            ranked = new BoxProxy[Math.Max(proxies.Count, 2 * ranked.Length)];
        var span = ranked.AsSpan(0, proxies.Count);
        proxies.CopyTo(span);
        span.Sort(ProxyOrder);
        for (var i = 0; i < span.Length; i++)
            span[i].rank = i;
        span.Clear();
        rankBits = 1;
        while (rankBits < 31 && 1 << rankBits < proxies.Count)
            rankBits++;
    }

    /// <summary>
    /// Stable sort of <paramref name="keys"/> by their bits from <paramref name="low"/> up to
    /// <paramref name="high"/>, eleven at a time, through <paramref name="spare"/>; returns the span that
    /// holds the result.
    /// </summary>
    private Span<ulong> RadixSort(Span<ulong> keys, Span<ulong> spare, int low, int high)
    {
        const int digitBits = 11;
        const int buckets = 1 << digitBits;
        var counts = radixCounts.AsSpan();
        for (var shift = low; shift < high; shift += digitBits)
        {
            counts.Clear();
            foreach (var key in keys)
                counts[(int)(key >> shift) & (buckets - 1)]++;
            var sum = 0;
            for (var b = 0; b < buckets; b++)
            {
                var c = counts[b];
                counts[b] = sum;
                sum += c;
            }
            foreach (var key in keys)
                spare[counts[(int)(key >> shift) & (buckets - 1)]++] = key;
            var swap = keys;
            keys = spare;
            spare = swap;
        }
        return keys;
    }

    /// <summary>
    /// Every pair of colliders in simulation, tried as the tree's enumeration tries its pairs: the tree
    /// holds every pair that the pair rule lets through and whose widened boxes overlap, and boxes that
    /// overlap lie inside their widened boxes, so both ways find the same pairs.
    /// </summary>
    private void PairFew()
    {
        var n = simulated.Count;
        if (fewBoxes.Length < n)
        {
            fewBoxes = new FewBox[Math.Max(n, 2 * fewBoxes.Length)];
            sweepKeys = new float[fewBoxes.Length];
            sweepOrder = new int[fewBoxes.Length];
        }
        var live = CollectionsMarshal.AsSpan(simulated);
        // Swept along x: after sorting by the left edge, a box meets only those that start before its right edge.
        var keys = sweepKeys.AsSpan(0, n);
        var order = sweepOrder.AsSpan(0, n);
        for (var i = 0; i < n; i++)
        {
            keys[i] = live[i].bounds.Min.X;
            order[i] = i;
        }
        keys.Sort(order);
        var boxes = fewBoxes.AsSpan(0, n);
        for (var i = 0; i < boxes.Length; i++)
            boxes[i] = new FewBox(live[order[i]], order[i]);
        for (var i = 0; i < boxes.Length; i++)
        {
            ref readonly var a = ref boxes[i];
            for (var j = i + 1; j < boxes.Length; j++)
            {
                ref readonly var b = ref boxes[j];
                if (!(b.minX < a.maxX))
                    break;
                // Touching is not overlapping, as in the exact test; tested all at once, as most pairs fail.
                if (!((a.minX < b.maxX) & (a.minZ < b.maxZ) & (b.minZ < a.maxZ) & (a.minY < b.maxY) & (b.minY < a.maxY) & (a.body | b.body)))
                    continue;
                var pa = live[a.index];
                var pb = live[b.index];
                if (MayPair(pa, pb) && BoxProxy.Overlap(pa, pb))
                    found.Add(pa.order < pb.order ? new Pair(pa, pb) : new Pair(pb, pa));
            }
        }
    }

    private FewBox[] fewBoxes = [];
    private float[] sweepKeys = [];
    private int[] sweepOrder = [];

    /// <summary>A collider's bounds, whether it has a body and its place among the simulated, side by side for the pair loop.</summary>
    private readonly struct FewBox(BoxProxy p, int index)
    {
        public readonly int index = index;
        public readonly float minX = p.bounds.Min.X;
        public readonly float maxX = p.bounds.Max.X;
        public readonly float minZ = p.bounds.Min.Z;
        public readonly float maxZ = p.bounds.Max.Z;
        public readonly float minY = p.bounds.Min.Y;
        public readonly float maxY = p.bounds.Max.Y;
        public readonly bool body = p.hasBody;
    }

    private void OnCandidate(IDynamicTreeProxy x, IDynamicTreeProxy y)
    {
        var a = (BoxProxy)x;
        var b = (BoxProxy)y;
        if (!a.inSimulation || !b.inSimulation || !(a.hasBody || b.hasBody) || !BoxProxy.Overlap(a, b))
            return;
        found.Add(a.order < b.order ? new Pair(a, b) : new Pair(b, a));
    }

    /// <summary>
    /// One walk over this step's and the previous step's pairs, both in order: enters and stays go out as
    /// they are met, exits are gathered and go out after them.
    /// </summary>
    private void Deliver()
    {
        // Calls may add colliders or components, destroy or deactivate objects: these lists stay ours.
        var next = CollectionsMarshal.AsSpan(contacts);
        var previous = CollectionsMarshal.AsSpan(sorted);
        var i = 0;
        for (var k = 0; k < next.Length; k++)
        {
            // A pair that answers reads both colliders through their proxies: fetched some pairs ahead.
            if (k + PrefetchAhead < next.Length)
            {
                Prefetch.Object(next[k + PrefetchAhead].a, ProxyLines);
                Prefetch.Object(next[k + PrefetchAhead].b, ProxyLines);
            }
            if (k + PrefetchAhead / 2 < next.Length)
            {
                Prefetch.Object(next[k + PrefetchAhead / 2].a.collider, 3);
                Prefetch.Object(next[k + PrefetchAhead / 2].b.collider, 3);
            }
            var pair = next[k];
            while (i < previous.Length && Pair.Compare(previous[i], pair) < 0)
                exits.Add(previous[i++]);
            var stays = i < previous.Length && Pair.Compare(previous[i], pair) == 0;
            if (stays)
                i++;
            Send(pair, stays ? ContactKind.Stay : ContactKind.Enter);
        }
        while (i < previous.Length)
            exits.Add(previous[i++]);
        foreach (var pair in CollectionsMarshal.AsSpan(exits))
            Send(pair, ContactKind.Exit);
    }

    private void Send(in Pair pair, ContactKind kind)
    {
        var hook = kind switch
        {
            ContactKind.Enter => ContactHooks.TriggerEnter,
            ContactKind.Stay => ContactHooks.TriggerStay,
            _ => ContactHooks.TriggerExit,
        };
        // In a crowd most pairs have no side that answers: skipped on what the pair copied, unless a
        // call since has given some object a component that answers.
        var wanted = kind == ContactKind.Enter ? hook | ContactHooks.CollisionEnter : hook;
        var hooks = hooksVersion == world.contactHooksVersion ? pair.hooks : pair.a.owner.contactHooks | pair.b.owner.contactHooks;
        if ((hooks & wanted) == 0)
            return;
        var a = pair.a.collider;
        var b = pair.b.collider;
        if (a.isTrigger || b.isTrigger)
        {
            SendTrigger(a, b, kind, hook);
            SendTrigger(b, a, kind, hook);
        }
        else if (kind == ContactKind.Enter)
        {
            SendCollision(a, pair.b);
            SendCollision(b, pair.a);
        }
    }

    /// <summary>
    /// The object's components that override some contact call, or null when none answers this one or
    /// the object is gone or inactive. The array is the object's snapshot: handlers that add components
    /// see this call end as it began.
    /// </summary>
    /// <remarks>Asked of the collider, which holds its object's state: an object that does not answer is not fetched.</remarks>
    private static Component[]? Receivers(BoxCollider self, ContactHooks hook) =>
        (self.ownerHooks & hook) == 0 || !self.ownerLive ? null : self.gameObject.ContactReceivers;

    private static void SendTrigger(BoxCollider self, BoxCollider other, ContactKind kind, ContactHooks hook)
    {
        if (Receivers(self, hook) is not { } receivers)
            return;
        // The object was just seen active: until a handler runs, each component needs only its own flags.
        var called = false;
        foreach (var c in receivers)
        {
            if ((c.Hooks & hook) == 0 || c.destroyed)
                continue;
            // Exit also reaches disabled components, so they can let go of what they held.
            if (kind != ContactKind.Exit && !(called ? c.isActiveAndEnabled : c.enabledInternal))
                continue;
            called = true;
            switch (kind)
            {
                case ContactKind.Enter: c.OnTriggerEnter(other); break;
                case ContactKind.Stay: c.OnTriggerStay(other); break;
                default: c.OnTriggerExit(other); break;
            }
        }
    }

    private static void SendCollision(BoxCollider self, BoxProxy other)
    {
        if (Receivers(self, ContactHooks.CollisionEnter) is not { } receivers)
            return;
        var collision = other.collider.contactCollision ??= new Collision(other.collider);
        foreach (var c in receivers)
            if ((c.Hooks & ContactHooks.CollisionEnter) != 0 && c.isActiveAndEnabled)
                c.OnCollisionEnter(collision);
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
        if (inTreeMode)
            CastRay(ToJ(ray.origin), ToJ(ray.direction));
        else
        {
            // Nearest first or not, the best hit is the same: ties go to the older collider.
            var origin = ToJ(ray.origin);
            var direction = ToJ(ray.direction);
            foreach (var p in simulated)
                TryHit(p, origin, direction);
        }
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

    /// <summary>
    /// The tree walked nearest box first, as Jitter2's own ray query does, but a subtree is left only when it
    /// starts beyond the best hit: a box at exactly the same distance is still tested, so that ties go to
    /// the older collider whatever shape the tree has taken.
    /// </summary>
    private void CastRay(JVector origin, JVector direction)
    {
        var root = tree.Root;
        if (root == DynamicTree.NullNode)
            return;
        var nodes = tree.Nodes;
        var stack = rayStack;
        var top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.Proxy is not null)
            {
                TryHit((BoxProxy)node.Proxy, origin, direction);
                continue;
            }
            var limit = MathF.Min(rayBestLambda, rayMax);
            var left = nodes[node.Left].ExpandedBox.RayIntersect(origin, direction, out var leftEnter) && leftEnter <= limit;
            var right = nodes[node.Right].ExpandedBox.RayIntersect(origin, direction, out var rightEnter) && rightEnter <= limit;
            if (top + 2 > stack.Length)
                rayStack = stack = Grow(stack);
            // The nearer child is taken first: its hits prune the farther one.
            if (left && right)
            {
                var (first, second) = leftEnter < rightEnter ? (node.Left, node.Right) : (node.Right, node.Left);
                stack[top++] = second;
                stack[top++] = first;
            }
            else if (left)
                stack[top++] = node.Left;
            else if (right)
                stack[top++] = node.Right;
        }

        static int[] Grow(int[] old)
        {
            var bigger = new int[old.Length * 2];
            old.CopyTo(bigger, 0);
            return bigger;
        }
    }

    private void TryHit(BoxProxy p, in JVector origin, in JVector direction)
    {
        if (!p.inSimulation || (rayMask & (1 << p.owner.layer)) == 0)
            return;
        // Lambda 0 means the origin is inside (or on) the box: no hit, the ray goes on.
        if (!p.RayCast(origin, direction, out var normal, out var lambda) || !(lambda > 0) || lambda > rayMax)
            return;
        if (lambda < rayBestLambda || lambda == rayBestLambda && p.order < rayBest!.order)
        {
            rayBest = p;
            rayBestLambda = lambda;
            rayBestNormal = normal;
        }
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

        if (inTreeMode)
        {
            var sink = new ListSink(queryHits);
            tree.Query(ref sink, bounds);
        }
        else
        {
            foreach (var p in simulated)
                queryHits.Add(p);
        }
        // The same rule as contacts: touching is not overlapping, upright pairs take the flat test.
        var upright = rotation.X == 0 && rotation.Z == 0;
        foreach (var hitProxy in queryHits)
        {
            var p = (BoxProxy)hitProxy;
            if (!p.inSimulation || (layerMask & (1 << p.owner.layer)) == 0)
                continue;
            ref readonly var pb = ref p.bounds;
            if (!(bounds.Min.X < pb.Max.X && pb.Min.X < bounds.Max.X
                && bounds.Min.Y < pb.Max.Y && pb.Min.Y < bounds.Max.Y
                && bounds.Min.Z < pb.Max.Z && pb.Min.Z < bounds.Max.Z))
                continue;
            if (upright && p.upright
                    ? BoxProxy.FlatOverlap(p, position.X - p.position.X, position.Z - p.position.Z, h.X, h.Z, m.M11, m.M13, m.M31, m.M33)
                    : NarrowPhase.Overlap(new BoxSupport(h), p.support, orientation, p.orientation, position, p.position))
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

        /// <summary>The contact calls either object answered when the pair was found.</summary>
        public readonly ContactHooks hooks = a.hooks | b.hooks;

        public static int Compare(Pair x, Pair y)
        {
            var c = x.orderA.CompareTo(y.orderA);
            return c != 0 ? c : x.orderB.CompareTo(y.orderB);
        }
    }

    // Cached: sorting with a comparer object would allocate a delegate on every call.
    private static readonly Comparison<Pair> PairOrder = Pair.Compare;
    private static readonly Comparison<BoxProxy> ProxyOrder = static (x, y) => x.order.CompareTo(y.order);

    private struct ListSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public readonly void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
