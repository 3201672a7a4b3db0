using System.Buffers;

namespace Stickline.Engine;

/// <summary>
/// A scene object: name, tag, layer, active flag, transform and components.
/// Destroy is deferred: the object stays present and readable until the end of the frame; from the next
/// frame on <see cref="IsDestroyed"/> is true and <see cref="ObjectExtensions.IsLive(GameObject?)"/> false.
/// </summary>
public sealed class GameObject
{
    // A crowd's pivots hold no component: they share one empty list until their first.
    internal List<Component> components = NoComponents;
    private static readonly List<Component> NoComponents = new(0);
    // Every contact call some component here overrides (destroyed ones until they leave the list).
    internal ContactHooks contactHooks;
    private Component[]? contactReceivers;
    internal bool awoken;
    internal bool destroyPending;
    private bool activeSelfValue = true;
    // activeSelf here and on every object above, kept up to date on each change of either, so that
    // the many reads a frame make do not walk up the tree.
    private bool hierarchyActiveValue = true;
    // This object or one below it has had a part the UI layout reads; set on every object above it too.
    // Changes to objects without it cannot move a rectangle, so they leave the last layout standing.
    internal bool holdsLayoutParts;
    // The last change to what this object's subtree shows (see UIParts.ContentStamp).
    internal long contentStamp;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(World.Current, name, parent)
    {
    }

    public GameObject(World world, string name, Transform? parent = null)
    {
        this.world = world;
        this.name = name;
        transform = new Transform(this);
        Id = world.Register(this);
        if (parent is not null)
            transform.SetParent(parent, false);
        if (!world.IsBuilding && activeInHierarchy)
            ActivateSelf();
    }

    public World world { get; }
    public int Id { get; }
    public string name;
    public string tag = "Untagged";
    public int layer
    {
        get => layerValue;
        set
        {
            layerValue = value;
            TellColliders();
        }
    }

    private int layerValue;
    public Transform transform { get; }

    /// <summary>True from the end of the frame in which the object was destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for this frame; the object still counts as present.</summary>
    public bool IsDestroyPending => destroyPending;

    /// <summary>Kept alive across scene switches.</summary>
    public bool keepAcrossScenes { get; internal set; }

    public bool activeSelf => activeSelfValue;

    public bool activeInHierarchy => hierarchyActiveValue;

    /// <summary>Takes the active state in the tree again after a change of activeSelf or of parent, here and below.</summary>
    internal void RefreshHierarchyActive()
    {
        var parent = transform.parent;
        var value = activeSelfValue && (parent is null || parent.gameObject.hierarchyActiveValue);
        if (value == hierarchyActiveValue)
            return;
        hierarchyActiveValue = value;
        TellComponents();
        var children = transform.children;
        for (var i = 0; i < children.Count; i++)
            children[i].gameObject.RefreshHierarchyActive();
    }

    public IReadOnlyList<Component> Components => components;

    /// <summary>Hands the components whether this object is active and not destroyed, after a change of either.</summary>
    internal void TellComponents()
    {
        var live = hierarchyActiveValue && !IsDestroyed;
        foreach (var c in components)
            c.ownerLive = live;
    }

    public void SetActive(bool value)
    {
        if (activeSelfValue == value || IsDestroyed)
            return;
        var parentActive = transform.parent is null || transform.parent.gameObject.activeInHierarchy;
        activeSelfValue = value;
        RefreshHierarchyActive();
        world.Physics.MarkDirty();
        if (holdsLayoutParts)
        {
            UIParts.StampContent(this);
            world.UI.MarkLayoutChanged();
        }
        if (!parentActive || world.IsBuilding && !awoken)
            return;
        if (value)
            ActivateTree();
        else
            DeactivateTree();
    }

    /// <summary>First activation of a built tree: creation-time calls, then enable calls.</summary>
    internal void ActivateSelf() => ActivateTree();

    internal void ActivateTree()
    {
        if (IsDestroyed || !activeSelfValue)
            return;
        using var scope = world.Enter();
        awoken = true;
        // One snapshot for both passes: a component added by an Awake here has had its calls from
        // AddComponent already. Awake per component, since one added while inactive has not had it.
        // Snapshots are pooled arrays: pooled objects come and go every frame in a match.
        var count = components.Count;
        var present = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(present);
        try
        {
            for (var i = 0; i < count; i++)
                present[i].RunAwake();
            for (var i = 0; i < count; i++)
            {
                var c = present[i];
                if (c.enabledInternal && !c.destroyed && activeInHierarchy)
                    c.RunEnable();
            }
        }
        finally
        {
            Array.Clear(present, 0, count);
            ArrayPool<Component>.Shared.Return(present);
        }
        var children = transform.children;
        var childCount = children.Count;
        var snapshot = ArrayPool<Transform>.Shared.Rent(childCount);
        children.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < childCount; i++)
                if (activeInHierarchy)
                    snapshot[i].gameObject.ActivateTree();
        }
        finally
        {
            Array.Clear(snapshot, 0, childCount);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
        world.Physics.MarkDirty();
    }

    internal void DeactivateTree()
    {
        if (IsDestroyed || !awoken)
            return;
        using var scope = world.Enter();
        var children = transform.children;
        var childCount = children.Count;
        var snapshot = ArrayPool<Transform>.Shared.Rent(childCount);
        children.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                var child = snapshot[i].gameObject;
                if (child.activeSelf)
                    child.DeactivateTree();
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, childCount);
            ArrayPool<Transform>.Shared.Return(snapshot);
        }
        var count = components.Count;
        var present = ArrayPool<Component>.Shared.Rent(count);
        components.CopyTo(present);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = present[i];
                if (c.enabledInternal && !c.destroyed && c.awoken)
                    c.OnDisable();
            }
        }
        finally
        {
            Array.Clear(present, 0, count);
            ArrayPool<Component>.Shared.Return(present);
        }
        world.Physics.MarkDirty();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component made elsewhere (templates use this to set fields first).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.gameObjectOrNull is not null)
            throw new InvalidOperationException("A component belongs to one object.");
        c.Bind(this);
        if (components == NoComponents)
            components = new List<Component>(2);
        components.Add(c);
        if ((c.Hooks & ~ContactHooks.Known) != 0)
            contactReceivers = null;
        if ((c.Hooks & ~contactHooks) != 0)
        {
            contactHooks |= c.Hooks;
            world.contactHooksVersion++;
        }
        TellColliders();
        world.RegisterComponent(c);
        if (UIParts.IsLayoutPart(c))
        {
            MarkHoldsLayoutParts();
            world.UI.MarkLayoutChanged();
        }
        if (UIParts.IsContentPart(c))
            UIParts.StampContent(this);
        if (c is Collider col)
            world.Physics.Add(col);
        else if (c is Rigidbody)
            world.Physics.MarkBodiesChanged();
        if (c is Camera cam && world.MainCamera is null)
            world.MainCamera = cam;
        if (awoken && activeInHierarchy && !world.IsBuilding)
        {
            using var scope = world.Enter();
            c.RunAwake();
            if (c.enabledInternal && !c.destroyed)
                c.RunEnable();
        }
    }

    /// <summary>Marks this object and every one above it as holding layout parts.</summary>
    internal void MarkHoldsLayoutParts()
    {
        for (var t = transform; t is not null && !t.gameObject.holdsLayoutParts; t = t.parent)
            t.gameObject.holdsLayoutParts = true;
    }

    /// <summary>
    /// The components that override some contact call, in order. A new array whenever they change, so a
    /// call that adds one does not disturb a delivery walking the old.
    /// </summary>
    internal Component[] ContactReceivers
    {
        get
        {
            if (contactReceivers is null)
            {
                var n = 0;
                foreach (var c in components)
                    if ((c.Hooks & ~ContactHooks.Known) != 0)
                        n++;
                var list = n == 0 ? [] : new Component[n];
                n = 0;
                foreach (var c in components)
                    if ((c.Hooks & ~ContactHooks.Known) != 0)
                        list[n++] = c;
                contactReceivers = list;
            }
            return contactReceivers;
        }
    }

    internal void RemoveComponent(Component c)
    {
        components.Remove(c);
        if (c is Rigidbody)
            world.Physics.MarkBodiesChanged();
        contactReceivers = null;
        contactHooks = ContactHooks.None;
        foreach (var left in components)
            contactHooks |= left.Hooks;
        TellColliders();
    }

    /// <summary>Hands the colliders here the layer and the contact calls, after a change of either.</summary>
    private void TellColliders()
    {
        foreach (var c in components)
            if (c is Collider col)
            {
                col.ownerLayer = layerValue;
                col.ownerHooks = contactHooks;
            }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed)
                list.Add(t);
        return list;
    }

    /// <summary>Depth first, this object first, children in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go.activeInHierarchy)
                return;
            list.AddRange(go.GetComponents<T>());
            foreach (var child in go.transform.children)
                Collect(child.gameObject, list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public bool CompareTag(string value) => string.Equals(tag, value, StringComparison.Ordinal);

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go is not null)
            go.world.Destroy(go);
    }

    public static void Destroy(Component? c)
    {
        if (c is not null)
            c.gameObject.world.Destroy(c);
    }

    /// <summary>Keeps a root object alive across scene switches.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        go.transform.SetParent(null, true);
        go.keepAcrossScenes = true;
    }

    public override string ToString() => name;
}

public static class ObjectExtensions
{
    /// <summary>Present: not null and not destroyed before this frame.</summary>
    public static bool IsLive(this GameObject? go) => go is not null && !go.IsDestroyed;

    public static bool IsLive(this Component? c) => c is not null && !c.destroyed && !c.gameObject.IsDestroyed;

    public static bool IsLive(this Transform? t) => t is not null && !t.gameObject.IsDestroyed;
}
