using System.Numerics;

namespace Stickline.Engine;

/// <summary>
/// Contacts and ray casts over box colliders. Each step takes the objects' current world poses, finds
/// overlapping pairs, and delivers enter (first step), stay (every later step) and exit (when the pair
/// separates, or a side is disabled, deactivated or destroyed). A pair reports only when at least one
/// side has a body; a pair with a trigger reports trigger calls, two solid colliders report collision enter.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World world;
    private readonly List<BoxCollider> colliders = new();
    private HashSet<(BoxCollider, BoxCollider)> contacts = new();
    private HashSet<(BoxCollider, BoxCollider)> nextContacts = new();
    private readonly List<(BoxCollider a, BoxCollider b, int kind)> events = new();

    internal PhysicsWorld(World world) => this.world = world;

    public int ColliderCount => colliders.Count;

    internal void Add(Collider c)
    {
        if (c is BoxCollider box)
            colliders.Add(box);
    }

    internal void Remove(Collider c)
    {
        if (c is BoxCollider box)
            colliders.Remove(box);
    }

    internal void Forget(GameObject go)
    {
        foreach (var c in go.components)
            if (c is BoxCollider box)
                colliders.Remove(box);
    }

    internal void MarkDirty()
    {
    }

    /// <summary>One physics step: contacts found and their calls delivered.</summary>
    public void Step()
    {
        nextContacts.Clear();
        events.Clear();
        for (var i = 0; i < colliders.Count; i++)
        {
            var a = colliders[i];
            if (!a.IsInSimulation)
                continue;
            for (var j = i + 1; j < colliders.Count; j++)
            {
                var b = colliders[j];
                if (!b.IsInSimulation || !Reports(a, b))
                    continue;
                if (!Overlap(a, b))
                    continue;
                var key = Key(a, b);
                nextContacts.Add(key);
                events.Add((key.Item1, key.Item2, contacts.Contains(key) ? 1 : 0));
            }
        }
        foreach (var old in contacts)
            if (!nextContacts.Contains(old))
                events.Add((old.Item1, old.Item2, 2));
        (contacts, nextContacts) = (nextContacts, contacts);
        Deliver();
    }

    private static (BoxCollider, BoxCollider) Key(BoxCollider a, BoxCollider b) =>
        a.gameObject.Id < b.gameObject.Id || (a.gameObject.Id == b.gameObject.Id && a.GetHashCode() < b.GetHashCode()) ? (a, b) : (b, a);

    private static bool Reports(BoxCollider a, BoxCollider b) =>
        a.gameObject != b.gameObject && (a.attachedRigidbody is not null || b.attachedRigidbody is not null);

    private void Deliver()
    {
        foreach (var (a, b, kind) in events)
        {
            var trigger = a.isTrigger || b.isTrigger;
            if (trigger)
            {
                Send(a, b, kind);
                Send(b, a, kind);
            }
            else if (kind == 0)
            {
                SendCollision(a, b);
                SendCollision(b, a);
            }
        }
    }

    private static void Send(BoxCollider self, BoxCollider other, int kind)
    {
        var go = self.gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy)
            return;
        foreach (var c in go.components.ToArray())
        {
            if (!c.isActiveAndEnabled && kind != 2 || c.destroyed)
                continue;
            switch (kind)
            {
                case 0: c.OnTriggerEnter(other); break;
                case 1: c.OnTriggerStay(other); break;
                default: c.OnTriggerExit(other); break;
            }
        }
    }

    private static void SendCollision(BoxCollider self, BoxCollider other)
    {
        var go = self.gameObject;
        if (go.IsDestroyed || !go.activeInHierarchy)
            return;
        var collision = new Collision(other);
        foreach (var c in go.components.ToArray())
            if (c.isActiveAndEnabled)
                c.OnCollisionEnter(collision);
    }

    private static bool Overlap(BoxCollider a, BoxCollider b)
    {
        a.GetWorldBox(out var ca, out var ra, out var ha);
        b.GetWorldBox(out var cb, out var rb, out var hb);
        return ObbOverlap(ca, ra, ha, cb, rb, hb);
    }

    internal static bool ObbOverlap(Vector3 ca, Quaternion ra, Vector3 ha, Vector3 cb, Quaternion rb, Vector3 hb)
    {
        Span<Vector3> axA = stackalloc Vector3[3] { Vector3.Transform(Vector3.UnitX, ra), Vector3.Transform(Vector3.UnitY, ra), Vector3.Transform(Vector3.UnitZ, ra) };
        Span<Vector3> axB = stackalloc Vector3[3] { Vector3.Transform(Vector3.UnitX, rb), Vector3.Transform(Vector3.UnitY, rb), Vector3.Transform(Vector3.UnitZ, rb) };
        var d = cb - ca;
        for (var i = 0; i < 3; i++)
            if (Separated(axA[i], d, axA, ha, axB, hb)) return false;
        for (var i = 0; i < 3; i++)
            if (Separated(axB[i], d, axA, ha, axB, hb)) return false;
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(axA[i], axB[j]);
                if (axis.LengthSquared() > 1e-8f && Separated(axis, d, axA, ha, axB, hb)) return false;
            }
        return true;
    }

    private static bool Separated(Vector3 axis, Vector3 d, Span<Vector3> axA, Vector3 ha, Span<Vector3> axB, Vector3 hb)
    {
        var ra = ha.X * MathF.Abs(Vector3.Dot(axA[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(axA[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(axA[2], axis));
        var rb = hb.X * MathF.Abs(Vector3.Dot(axB[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(axB[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(axB[2], axis));
        return MathF.Abs(Vector3.Dot(d, axis)) > ra + rb;
    }

    /// <summary>Nearest hit along the ray within <paramref name="maxDistance"/> on the masked layers; a box that contains the origin is not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        var best = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            if (!c.IsInSimulation || (layerMask & (1 << c.gameObject.layer)) == 0)
                continue;
            c.GetWorldBox(out var center, out var rot, out var half);
            var inv = Quaternion.Inverse(rot);
            var o = Vector3.Transform(ray.origin - center, inv);
            var dir = Vector3.Transform(ray.direction, inv);
            if (MathF.Abs(o.X) <= half.X && MathF.Abs(o.Y) <= half.Y && MathF.Abs(o.Z) <= half.Z)
                continue;
            if (!Slab(o, dir, half, out var t, out var n) || t > maxDistance || t >= best)
                continue;
            best = t;
            hit = new RaycastHit { collider = c, distance = t, point = ray.GetPoint(t), normal = Vector3.Transform(n, rot) };
        }
        return hit.collider is not null;
    }

    private static bool Slab(Vector3 o, Vector3 d, Vector3 h, out float tHit, out Vector3 normal)
    {
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        normal = default;
        tHit = 0;
        for (var i = 0; i < 3; i++)
        {
            var oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            var di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            var hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            var sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin)
            {
                tMin = t1;
                normal = i == 0 ? new Vector3(sign, 0, 0) : i == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            }
            tMax = Math.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (tMin < 0) return false;
        tHit = tMin;
        return true;
    }
}
