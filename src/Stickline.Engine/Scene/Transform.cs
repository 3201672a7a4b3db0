using System.Numerics;

namespace Stickline.Engine;

/// <summary>
/// Position, rotation and scale of an object, local to its parent, with ordered children.
/// Y is up; Euler angles are degrees, applied Z, then X, then Y (yaw last).
/// </summary>
public sealed class Transform
{
    // Most transforms of a crowd are leaves: they share one empty list until their first child.
    internal List<Transform> children = NoChildren;
    private static readonly List<Transform> NoChildren = new(0);

    private List<Transform> OwnChildren() => children == NoChildren ? children = new List<Transform>(4) : children;
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;

    internal Transform(GameObject go)
    {
        gameObject = go;
        world = go.world;
    }

    // The owner's world, held here as well: a figure's many transforms change every frame, and each change
    // stamps the world's clock without reading the owner.
    private readonly World world;

    // Local rotation exactly without turn and local scale exactly one: such a level maps a point to itself
    // plus its position, bit for bit, whenever every coordinate is finite and not zero (see Plain).
    private bool plainRotation = true;
    private bool unitScale = true;

    // Plain, and at the origin of its parent (zeros of either sign): such a level maps a point that is
    // plain as above to itself, bit for bit, both ways. Folders and lines mostly are.
    private bool identity = true;

    // Whether this level and every one above it is an identity level, as of the world's chain clock then:
    // the clock moves whenever any level stops being one or any transform changes parent, so a cached yes
    // holds until it moves (a cached no only costs the full walk).
    private bool identityChain;
    private long identityChainStamp = -1;

    private void RecheckIdentity()
    {
        var was = identity;
        identity = plainRotation && unitScale && localPositionValue.X == 0 && localPositionValue.Y == 0 && localPositionValue.Z == 0;
        if (was && !identity)
            world.chainClock++;
    }

    /// <summary>This level and all above it are identity levels (see <see cref="identity"/>).</summary>
    private bool IdentityChain()
    {
        var clock = world.chainClock;
        if (identityChainStamp == clock)
            return identityChain;
        var all = true;
        for (var t = this; t is not null; t = t.parent)
            if (!t.identity)
            {
                all = false;
                break;
            }
        identityChain = all;
        identityChainStamp = clock;
        return all;
    }

    /// <summary>The world's pose clock at this transform's last local change or reparenting.</summary>
    internal long version;

    /// <summary>The pose clock at this transform's last change of parent.</summary>
    internal long parentVersion;

    /// <summary>The pose clock at this transform's last change of local rotation or of parent.</summary>
    internal long rotationVersion;

    // The world rotation as last computed, and the pose clock then: still exact while no transform from
    // here up has changed its rotation or parent since (a walking figure moves, but seldom turns).
    private Quaternion worldRotation;
    private long worldRotationStamp = -1;

    private void Touch() => version = ++world.poseClock;

    private void TouchParent()
    {
        Touch();
        world.chainClock++;
        parentVersion = version;
        rotationVersion = version;
    }

    private bool RotationUnchangedSince(long stamp)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t.rotationVersion > stamp)
                return false;
        return true;
    }

    /// <summary>The world's pose clock as it stands: a stamp to ask <see cref="UnchangedSince"/> with later.</summary>
    public long PoseStamp => world.poseClock;

    /// <summary>
    /// Whether this transform and every one above it kept its local pose and its parent since the pose clock
    /// read <paramref name="stamp"/>: its world pose is then exactly what it was.
    /// </summary>
    public bool UnchangedSince(long stamp)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t.version > stamp)
                return false;
        return true;
    }

    public GameObject gameObject { get; }
    public string name => gameObject.name;
    public Transform? parent { get; private set; }
    public int childCount => children.Count;
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            RecheckIdentity();
            Touch();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            plainRotation = IsPlain(localRotationValue);
            RecheckIdentity();
            Touch();
            rotationVersion = version;
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            unitScale = IsOne(value);
            RecheckIdentity();
            Touch();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathX.ToEuler(localRotationValue);
        set => localRotation = MathX.FromEuler(value);
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEuler(rotation);
        set => rotation = MathX.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScaleValue) * Matrix4x4.CreateFromQuaternion(localRotationValue) * Matrix4x4.CreateTranslation(localPositionValue);
            return parent is null ? local : local * parent.localToWorldMatrix;
        }
    }

    public Vector3 position
    {
        get => parent is null ? localPositionValue : parent.TransformPoint(localPositionValue);
        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (parent is null)
                return localRotationValue;
            if (worldRotationStamp >= 0 && RotationUnchangedSince(worldRotationStamp))
                return worldRotation;
            var r = Quaternion.Normalize(parent.rotation * localRotationValue);
            worldRotation = r;
            worldRotationStamp = world.poseClock;
            return r;
        }
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    /// <summary>World scale along the object's own axes (exact for unrotated or uniform parents).</summary>
    public Vector3 lossyScale
    {
        get
        {
            // Most chains scale nowhere below their root: then the root's scale is the answer, with no product taken.
            var t = this;
            for (; t.parent is not null; t = t.parent)
            {
                if (!t.unitScale)
                    return ScaledChain();
                // Identity levels from here up, the root among them: its scale is exactly one.
                if (t.identity && t.IdentityChain())
                    return Vector3.One;
            }
            return t.localScaleValue;
        }
    }

    private Vector3 ScaledChain() => parent is null ? localScaleValue : unitScale ? parent.ScaledChain() : parent.ScaledChain() * localScaleValue;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p)
    {
        // Level by level up to the root, in a loop rather than a call per level.
        for (var t = this; ; t = t.parent)
        {
            // The rest of the way is identity levels: each would give p back.
            if (t.identity && Plain(p) && t.IdentityChain())
                return p;
            // Most levels of a tree (folders, lines) neither turn nor scale: their full form would give p itself.
            var turned = t.plainRotation && t.unitScale && Plain(p) ? p : Vector3.Transform(p * t.localScaleValue, t.localRotationValue);
            p = t.localPositionValue + turned;
            if (t.parent is null)
                return p;
        }
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Identity levels all the way up: each would give p back.
        if (identity && Plain(p) && IdentityChain())
            return p;
        var inParent = parent is null ? p : parent.InverseTransformPoint(p);
        var offset = inParent - localPositionValue;
        if (plainRotation && unitScale && Plain(offset))
            return offset;
        var local = Vector3.Transform(offset, Quaternion.Inverse(localRotationValue));
        return Divide(local, localScaleValue);
    }

    /// <summary>
    /// Every coordinate finite and not zero. For such a point, a turn by a rotation without turn (its
    /// vector part zero of either sign, w one) adds only zeros to each coordinate, and a scale of one
    /// multiplies by one: both give the point back exactly. A zero coordinate could change sign, so it
    /// takes the full form.
    /// </summary>
    private static bool Plain(Vector3 p) =>
        p.X != 0 && p.Y != 0 && p.Z != 0 && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);

    private static bool IsPlain(Quaternion q) => q.X == 0 && q.Y == 0 && q.Z == 0 && q.W == 1;

    private static bool IsOne(Vector3 s) => s.X == 1 && s.Y == 1 && s.Z == 1;

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f)
            return;
        rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }

    public void Translate(Vector3 delta) => position += delta;

    public Transform GetChild(int index) => children[index];

    /// <summary>Room for <paramref name="count"/> children without growing: for a parent whose crowd comes and goes.</summary>
    public void EnsureChildCapacity(int count) => OwnChildren().EnsureCapacity(count);

    public int GetSiblingIndex() => parent is null ? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
            return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
        if (gameObject.holdsLayoutParts)
        {
            UIParts.StampContent(parent.gameObject);
            world.UI.MarkLayoutChanged();
        }
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (string.Equals(c.name, childName, StringComparison.Ordinal))
                return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (t == other)
                return true;
        return false;
    }

    /// <summary>Moves the object under <paramref name="newParent"/>; by default its world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
            return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("An object cannot become a child of its own descendant.");
        var wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        if (gameObject.holdsLayoutParts)
            UIParts.StampContent(parent?.gameObject);
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.OwnChildren().Add(this);
        gameObject.RefreshHierarchyActive();
        TouchParent();
        if (gameObject.holdsLayoutParts)
        {
            newParent?.gameObject.MarkHoldsLayoutParts();
            UIParts.StampContent(newParent?.gameObject);
            world.UI.MarkLayoutChanged();
        }
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            localScaleValue = newParent is null ? worldScale : Divide(worldScale, newParent.lossyScale);
            unitScale = IsOne(localScaleValue);
            RecheckIdentity();
        }
        if (newParent is not null)
            gameObject.keepAcrossScenes = false;
        var nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive && !gameObject.world.IsBuilding && gameObject.activeSelf)
        {
            if (nowActive)
                gameObject.ActivateTree();
            else
                gameObject.DeactivateTree();
        }
    }

    internal void DetachFromParent()
    {
        if (gameObject.holdsLayoutParts)
            UIParts.StampContent(parent?.gameObject);
        parent?.children.Remove(this);
        parent = null;
        gameObject.RefreshHierarchyActive();
        TouchParent();
        if (gameObject.holdsLayoutParts)
            world.UI.MarkLayoutChanged();
    }

    internal Transform[] ChildrenSnapshot() => children.Count == 0 ? Array.Empty<Transform>() : children.ToArray();

    public override string ToString() => name;
}
