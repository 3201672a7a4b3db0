/*
 * Drives a Jitter2 dynamic tree by hand over a fixed set of boxes. The caller stores new positions
 * with SetPosition, and Step then refreshes the bounds and adds the pairs that truly overlap to
 * the pairs field. RayCast works on the bounds the last Step left, so moved boxes need a Step
 * before rays are cast at them.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Stickline.Bench;

/// <summary>
/// The anchor: the same boxes straight on a Jitter2 tree, with nothing of the engine around them. A step
/// is the tree's update (each box takes its pose), the overlap enumeration and Jitter2's narrow phase on
/// every candidate; a ray query is the tree's own nearest-hit cast.
/// </summary>
internal sealed class BareTree
{
    private readonly DynamicTree tree = new(static (a, b) => a != b);
    private readonly BareBox[] boxes;
    private readonly Action<IDynamicTreeProxy, IDynamicTreeProxy> onPair;
    private readonly DynamicTree.RayCastFilterPre rayPre;
    /// <summary>
    /// Written by RayCast just before the cast and read by rayPre during it, so one delegate serves
    /// every mask.
    /// </summary>
    private int rayMask;

    public long pairs;

    public BareTree(IReadOnlyList<(JVector position, JQuaternion orientation, JVector size, int layer)> layout)
    {
        boxes = new BareBox[layout.Count];
        for (var i = 0; i < boxes.Length; i++)
        {
            var (p, q, s, layer) = layout[i];
            boxes[i] = new BareBox(p, q, s, layer);
            // Bounds must exist before the tree takes the box in; a dt of 0 leaves the velocity at
            // zero.
            boxes[i].UpdateWorldBoundingBox(0);
            tree.AddProxy(boxes[i], true);
        }
        onPair = OnPair;
        // The layer is a bit index: layer 2 tests bit 4, so mask 5 lets it through and mask 3 does
        // not.
        rayPre = p => (rayMask & (1 << ((BareBox)p).layer)) != 0;
    }

    public void SetPosition(int i, JVector p) => boxes[i].position = p;

    public void Step(float dt)
    {
        // Update comes first so that the overlaps are those of the new positions.
        tree.Update(false, dt);
        tree.EnumerateOverlaps(onPair, false);
    }

    private void OnPair(IDynamicTreeProxy x, IDynamicTreeProxy y)
    {
        var a = (BareBox)x;
        var b = (BareBox)y;
        if (NarrowPhase.Overlap(a.shape, b.shape, a.orientation, b.orientation, a.position, b.position))
            pairs++;
    }

    public bool RayCast(JVector origin, JVector direction, float maxLambda, int mask)
    {
        rayMask = mask;
        return tree.RayCast(origin, direction, maxLambda, rayPre, null, out _, out _, out _);
    }

    private sealed class BareBox(JVector position, JQuaternion orientation, JVector size, int layer) : IDynamicTreeProxy, IUpdatableBoundingBox, IRayCastable
    {
        public readonly BoxShape shape = new(size);
        public readonly int layer = layer;
        public JVector position = position;
        public JQuaternion orientation = orientation;
        private JVector last = position;
        private JBoundingBox bounds;
        private JVector velocity;

        public int NodePtr { get; set; } = DynamicTree.NullNode;
        public int SetIndex { get; set; } = -1;
        public JVector Velocity => velocity;
        public JBoundingBox WorldBoundingBox => bounds;

        public void UpdateWorldBoundingBox(float dt)
        {
            // Skips the division for a zero dt. A move of 0.05 in 1/60 s gives a velocity of 3.
            if (dt > 0)
                velocity = (position - last) * (1f / dt);
            last = position;
            shape.CalculateBoundingBox(orientation, position, out bounds);
        }

        public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        {
            // The ray is turned into the box's own frame. Rotation keeps lengths, so lambda holds
            // in the world unchanged and only the normal is turned back.
            var o = JVector.ConjugatedTransform(origin - position, orientation);
            var d = JVector.ConjugatedTransform(direction, orientation);
            if (!shape.LocalRayCast(o, d, out var n, out lambda))
            {
                normal = JVector.Zero;
                return false;
            }
            normal = JVector.Transform(n, orientation);
            return true;
        }
    }
}
