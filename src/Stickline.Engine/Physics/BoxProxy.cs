using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stickline.Engine;

/// <summary>
/// A box collider's leaf in the broad-phase tree: the world pose taken at the last sync, the box's
/// world-aligned bounds, and a Jitter2 box of the collider's scaled size for the exact tests.
/// </summary>
internal sealed class BoxProxy : IDynamicTreeProxy, IRayCastable
{
    // Jitter2 boxes need a positive size; flat or zero-scaled colliders become a sliver instead.
    private const float MinSize = 1e-4f;

    // Faster than this between two syncs is a jump (a teleport, a reused object), not motion: the tree
    // would widen the leaf by it, and keep it that wide.
    private const float MaxTrackedSpeed = 20f;

    // The tree widens a leaf by a tenth of a second of the velocity it is given (up to twice that). A
    // walker leaves so short a lead every dozen frames, and each time costs a reinsertion with a search
    // for new neighbours: given three times its motion, it leaves it about half as often. More lead
    // makes more candidate pairs in a dense drifting crowd than it saves. Fast movers keep the lead the
    // tracked speed allows, so that they do not sweep half the board.
    private const float Lead = 3f;

    // A slow walker still gets this much lead: with less, the fixed margin the tree adds dominates, so a
    // crowd walking at half the speed along the same lines (twice as dense) would be reinserted nearly as
    // often while each reinsertion met twice the neighbours. With a lead of its own the time a leaf lasts
    // grows with its spacing, and a reinsertion's cost per walker stays the same at any density.
    private const float MinLead = 2f;

    // The tree's pair rule reads a crowd's neighbours by the dozen on every reinsertion: what it reads
    // (the type, the order, the channel and side and the layer) sits in the object's first cache line,
    // so there are few fields ahead of it (the runtime puts references first, then longs, then ints).
    internal readonly BoxCollider collider;
    // The owner's transform, held here as well: a sync of thousands of proxies reads it from each one
    // without going through the collider and its object first.
    internal readonly Transform transform;

    /// <summary>Creation order (object Id, then when the collider was added): sorts contacts and breaks ray ties.</summary>
    internal readonly long order;

    /// <summary>The contact channel in the low half and the side in the high half, as of the last sync.</summary>
    internal long pairKey;

    // What the pair rule reads besides, as of the last sync: declared first among the ints.
    internal int layer;

    // The Jitter2 box answers ray casts. Overlaps go through the struct twin: given a struct support
    // map, Jitter2's narrow phase is compiled for it and runs about twice as fast as through the class.
    internal readonly BoxShape shape = new(1f);
    internal BoxSupport support = new(new JVector(0.5f));
    internal JVector position;
    internal JQuaternion orientation = JQuaternion.Identity;
    private JVector size = new(1f);
    internal JBoundingBox bounds;

    // Turned about the vertical axis only (most boxes of a board game): overlaps then need only a flat test.
    internal bool upright;
    // World directions, on the ground plane, of the box's own x and z axes.
    internal float ux, uz, vx, vz;
    internal JVector half = new(0.5f);
    private JVector velocity;
    private JVector lead;

    // Read from the components at every sync.
    internal bool inSimulation;
    internal bool hasBody;
    internal ContactHooks hooks;

    internal int rulesVersion;

    internal bool inTree;
    // In simulation at the last sync, with the pose taken then (in the tree too, while the world uses it).
    internal bool posed;
    internal int listIndex;

    /// <summary>Place in creation order among the world's colliders: the sort key of contacts.</summary>
    internal int rank;


    internal BoxProxy(BoxCollider collider, uint sequence)
    {
        this.collider = collider;
        var owner = collider.gameObject;
        transform = owner.transform;
        order = ((long)owner.Id << 32) | sequence;
    }

    /// <summary>The collider's object (a component never changes object).</summary>
    internal GameObject owner => collider.gameObject;

    /// <summary>The object's Id: the leading half of the order.</summary>
    internal int ownerId => (int)(order >> 32);

    internal static long PairKey(int channel, int side) => (uint)channel | ((long)side << 32);

    public int NodePtr { get; set; } = DynamicTree.NullNode;

    public int SetIndex { get; set; } = -1;

    /// <summary>Measured from the pose change between steps; the tree only uses it to widen the leaf's box.</summary>
    public JVector Velocity => lead;

    public JBoundingBox WorldBoundingBox => bounds;

    /// <summary>The world's pose clock when this proxy last took its pose.</summary>
    internal long poseStamp = -1;
    internal int bodiesVersion = -1;
    private Vector3 takenSize;
    private Vector3 takenCenter;
    private JVector stepPosition;
    private bool stepPosed;

    /// <summary>
    /// Whether the collider's transform or one above it changed since the pose was taken, or its box did;
    /// <paramref name="reparented"/> tells whether one of them changed parent.
    /// </summary>
    internal bool Stale(out bool reparented)
    {
        reparented = false;
        var stale = collider.size != takenSize || collider.center != takenCenter;
        for (var t = transform; t is not null; t = t.parent)
        {
            if (t.version > poseStamp)
            {
                stale = true;
                if (t.parentVersion > poseStamp)
                {
                    reparented = true;
                    return true;
                }
            }
        }
        return stale;
    }

    /// <summary>Motion since the last step, for the tree's widening of the leaf only.</summary>
    internal void TrackVelocity(float dt)
    {
        if (stepPosed && dt > 0)
        {
            velocity = (position - stepPosition) * (1f / dt);
            var speed2 = velocity.LengthSquared();
            if (speed2 > MaxTrackedSpeed * MaxTrackedSpeed)
                velocity = JVector.Zero;
            if (speed2 * (Lead * Lead) > MaxTrackedSpeed * MaxTrackedSpeed)
                lead = velocity * (MaxTrackedSpeed / MathF.Sqrt(speed2));
            else if (speed2 > 0 && speed2 * (Lead * Lead) < MinLead * MinLead)
                lead = velocity * (MinLead / MathF.Sqrt(speed2));
            else
                lead = velocity * Lead;
        }
        stepPosition = position;
        stepPosed = true;
    }

    /// <summary>Takes the collider's current world pose, stamped with the world's pose clock.</summary>
    internal void TakePose(long clock)
    {
        poseStamp = clock;
        takenSize = collider.size;
        takenCenter = collider.center;
        // Through the transform held here, not the collider's object.
        BoxCollider.WorldBox(transform, takenCenter, takenSize, out var c, out var r, out var h);
        var p = new JVector(c.X, c.Y, c.Z);
        position = p;
        orientation = new JQuaternion(r.X, r.Y, r.Z, r.W);

        var s = new JVector(MathF.Max(2f * h.X, MinSize), MathF.Max(2f * h.Y, MinSize), MathF.Max(2f * h.Z, MinSize));
        if (s != size)
        {
            size = s;
            shape.Size = s;
            half = s * 0.5f;
            support = new BoxSupport(half);
        }

        // A moving box seldom turns: the same turn and size give the same extent and axes as last time.
        if (!(extentKept && Same(r.X, keptTurn.X) && Same(r.Y, keptTurn.Y) && Same(r.Z, keptTurn.Z) && Same(r.W, keptTurn.W) && s == keptSize))
        {
            // Bounds of the rotated box: each world axis gathers the box axes' projections.
            var m = Matrix4x4.CreateFromQuaternion(r);
            var hx = s.X * 0.5f;
            var hy = s.Y * 0.5f;
            var hz = s.Z * 0.5f;
            extent = new JVector(
                MathF.Abs(m.M11) * hx + MathF.Abs(m.M21) * hy + MathF.Abs(m.M31) * hz,
                MathF.Abs(m.M12) * hx + MathF.Abs(m.M22) * hy + MathF.Abs(m.M32) * hz,
                MathF.Abs(m.M13) * hx + MathF.Abs(m.M23) * hy + MathF.Abs(m.M33) * hz);

            // Exact zeros, as turns about y and their products give: anything else takes the general test.
            upright = r.X == 0 && r.Z == 0;
            ux = m.M11;
            uz = m.M13;
            vx = m.M31;
            vz = m.M33;
            keptTurn = r;
            keptSize = s;
            extentKept = true;
        }
        bounds = new JBoundingBox(p - extent, p + extent);
    }

    private JVector extent;
    private Quaternion keptTurn;
    private JVector keptSize;
    private bool extentKept;

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>
    /// Whether the two boxes overlap; boxes that merely touch do not. Bounds first, then a flat separating-axis
    /// test when both are upright (their heights are then their bounds'), else Jitter2's general test.
    /// </summary>
    internal static bool Overlap(BoxProxy a, BoxProxy b)
    {
        ref readonly var ba = ref a.bounds;
        ref readonly var bb = ref b.bounds;
        if (!(ba.Min.X < bb.Max.X && bb.Min.X < ba.Max.X
            && ba.Min.Y < bb.Max.Y && bb.Min.Y < ba.Max.Y
            && ba.Min.Z < bb.Max.Z && bb.Min.Z < ba.Max.Z))
            return false;
        if (!(a.upright && b.upright))
            return NarrowPhase.Overlap(a.support, b.support, a.orientation, b.orientation, a.position, b.position);
        return FlatOverlap(a, b.position.X - a.position.X, b.position.Z - a.position.Z, b.half.X, b.half.Z, b.ux, b.uz, b.vx, b.vz);
    }

    /// <summary>
    /// Separating axes on the ground plane for two upright boxes: each box's two sides. Touching counts as apart.
    /// (dx, dz) runs from this box's centre to the other's; the other box is given by its half sizes and axes.
    /// </summary>
    internal static bool FlatOverlap(BoxProxy a, float dx, float dz, float hx, float hz, float bux, float buz, float bvx, float bvz)
    {
        var uu = MathF.Abs(a.ux * bux + a.uz * buz);
        var uv = MathF.Abs(a.ux * bvx + a.uz * bvz);
        var vu = MathF.Abs(a.vx * bux + a.vz * buz);
        var vv = MathF.Abs(a.vx * bvx + a.vz * bvz);
        var ax = a.half.X;
        var az = a.half.Z;
        return MathF.Abs(dx * a.ux + dz * a.uz) < ax + hx * uu + hz * uv
            && MathF.Abs(dx * a.vx + dz * a.vz) < az + hx * vu + hz * vv
            && MathF.Abs(dx * bux + dz * buz) < hx + ax * uu + az * vu
            && MathF.Abs(dx * bvx + dz * bvz) < hz + ax * uv + az * vv;
    }

    /// <summary>Out of simulation for a while: motion resumes from rest.</summary>
    internal void Freeze()
    {
        stepPosed = false;
        velocity = JVector.Zero;
        lead = JVector.Zero;
    }

    /// <summary>Exact ray test in the box's own frame. An origin inside (or on) the box reports lambda 0.</summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var localOrigin = JVector.ConjugatedTransform(origin - position, orientation);
        var localDirection = JVector.ConjugatedTransform(direction, orientation);
        if (!shape.LocalRayCast(localOrigin, localDirection, out var localNormal, out lambda))
        {
            normal = JVector.Zero;
            return false;
        }
        normal = JVector.Transform(localNormal, orientation);
        return true;
    }

    public override string ToString() => collider.ToString();
}

/// <summary>Support map of a box centred on its origin, by half extents.</summary>
internal readonly struct BoxSupport(JVector half) : ISupportMappable
{
    private readonly JVector half = half;

    public void SupportMap(in JVector direction, out JVector result) =>
        result = new JVector(
            direction.X >= 0 ? half.X : -half.X,
            direction.Y >= 0 ? half.Y : -half.Y,
            direction.Z >= 0 ? half.Z : -half.Z);

    public void GetCenter(out JVector point) => point = JVector.Zero;
}
