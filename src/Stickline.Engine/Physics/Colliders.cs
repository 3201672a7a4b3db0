using System.Numerics;

namespace Stickline.Engine;

/// <summary>Base of colliders. A trigger reports contacts without blocking.</summary>
public abstract class Collider : Component
{
    private bool isTriggerValue;

    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            isTriggerValue = value;
            gameObjectOrNull?.world.Physics.MarkDirty();
        }
    }

    // The owner's layer and contact calls, kept here by the owner on every change of either: a sync of a
    // crowd's colliders then reads the colliders alone.
    internal int ownerLayer;
    internal ContactHooks ownerHooks;

    private int contactChannelValue;
    private int contactSideValue;

    /// <summary>
    /// Two colliders that are both on a channel (not 0) report contacts only when they are on the same
    /// channel and on different sides (<see cref="contactSide"/>); a collider on no channel meets whatever
    /// its layer allows. Changes count from the next step, as if the pair had just met or parted.
    /// </summary>
    public int contactChannel
    {
        get => contactChannelValue;
        set
        {
            contactChannelValue = value;
            gameObjectOrNull?.world.Physics.MarkDirty();
        }
    }

    /// <summary>The collider's side on its <see cref="contactChannel"/>: colliders on one side never meet.</summary>
    public int contactSide
    {
        get => contactSideValue;
        set
        {
            contactSideValue = value;
            gameObjectOrNull?.world.Physics.MarkDirty();
        }
    }

    /// <summary>The body on this object or the nearest parent, or null.</summary>
    public Rigidbody? attachedRigidbody => gameObject.GetComponentInParent<Rigidbody>();

    /// <summary>Takes part in physics this step: live, enabled and on an active object.</summary>
    /// <remarks>From what the collider holds of its owner: a sync of thousands of colliders fetches no object.</remarks>
    public bool IsInSimulation => enabledInternal && !destroyed && ownerLive;
}

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 sizeValue = Vector3.One;
    private Vector3 centerValue = Vector3.Zero;

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            gameObjectOrNull?.world.Physics.MarkDirty();
        }
    }

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            gameObjectOrNull?.world.Physics.MarkDirty();
        }
    }

    internal BoxProxy? proxy;

    // Handed to OnCollisionEnter of the other side; immutable, so one per collider is enough.
    internal Collision? contactCollision;

    /// <summary>World centre, rotation and half extents (scale applied) of the box.</summary>
    public void GetWorldBox(out Vector3 worldCenter, out Quaternion worldRotation, out Vector3 halfExtents) =>
        WorldBox(transform, center, size, out worldCenter, out worldRotation, out halfExtents);

    /// <summary>The world box of a box of <paramref name="size"/> around <paramref name="center"/> under <paramref name="t"/>.</summary>
    internal static void WorldBox(Transform t, Vector3 center, Vector3 size, out Vector3 worldCenter, out Quaternion worldRotation, out Vector3 halfExtents)
    {
        worldCenter = t.TransformPoint(center);
        worldRotation = t.rotation;
        halfExtents = Vector3.Abs(size * t.lossyScale) * 0.5f;
    }
}

/// <summary>A physics body. Kinematic bodies are moved only by the game; the engine simulates no dynamics.</summary>
public sealed class Rigidbody : Component
{
    public bool isKinematic = true;
    public bool useGravity;
}

public struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0 ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 origin;
    public Vector3 direction;

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;
}

public struct RaycastHit
{
    public Collider? collider;
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public readonly Transform? transform => collider?.transform;
}

/// <summary>What a non-trigger contact hands to <see cref="Component.OnCollisionEnter"/>.</summary>
public sealed class Collision
{
    internal Collision(Collider collider) => this.collider = collider;
    public Collider collider { get; }
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

/// <summary>A set of layers (0..31) as bits.</summary>
public readonly record struct LayerMask(int value)
{
    public static readonly LayerMask Everything = new(~0);
    public static LayerMask Of(params int[] layers)
    {
        var v = 0;
        foreach (var l in layers)
            v |= 1 << l;
        return new LayerMask(v);
    }

    public bool Contains(int layer) => (value & (1 << layer)) != 0;
    public static implicit operator int(LayerMask m) => m.value;
}

/// <summary>The running world's physics.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        World.Current.Physics.Raycast(ray, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        World.Current.Physics.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Whether contacts between the two layers are left out (see <see cref="PhysicsWorld.IgnoreLayerCollision"/>).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        World.Current.Physics.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        World.Current.Physics.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Colliders overlapping the box, in creation order, into <paramref name="results"/>; returns their number.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask, List<Collider> results) =>
        World.Current.Physics.OverlapBox(center, halfExtents, rotation, layerMask, results);
}
