using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Stickline.Engine;

/// <summary>
/// Base of every component. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is created active or first becomes active (for objects
/// built from a template: after the whole tree is built and its fields set);</item>
/// <item><see cref="OnEnable"/> on every activation (and <see cref="OnDisable"/> on every deactivation);</item>
/// <item><see cref="Start"/> once, in the first frame step after activation, before the first <see cref="Update"/>;</item>
/// <item><see cref="Update"/> once per frame while active and enabled;</item>
/// <item>trigger enter/stay/exit and collision enter from the physics step at the start of each frame;</item>
/// <item><see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> from the host;</item>
/// <item><see cref="OnDestroy"/> when a destroy takes effect at the end of the frame.</item>
/// </list>
/// Every hook is an empty virtual method, so an override never needs a base call.
/// </summary>
public abstract class Component
{
    private static readonly ConcurrentDictionary<Type, bool> UpdateByType = new();
    private static readonly ConcurrentDictionary<Type, ContactHooks> HooksByType = new();
    private GameObject? owner;
    private ContactHooks hooks;
    internal bool enabledInternal = true;
    internal bool awoken;
    internal bool started;
    internal bool queuedForStart;
    internal bool destroyed;
    internal bool destroyPending;
    // The owner is active in the hierarchy and not destroyed, kept here by the owner on every change of
    // either: a crowd's per-frame walks (animators) then read only the component.
    internal bool ownerLive;

    internal GameObject? gameObjectOrNull => owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform transform => gameObject.transform;
    public World world => gameObject.world;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    public bool enabled
    {
        get => enabledInternal;
        set
        {
            if (enabledInternal == value)
                return;
            enabledInternal = value;
            if (UIParts.IsContentPart(this))
                UIParts.StampContent(owner);
            if (this is Collider)
                owner?.world.Physics.MarkDirty();
            if (owner is null || destroyed || !awoken || !owner.activeInHierarchy || owner.world.IsBuilding)
                return;
            using var scope = owner.world.Enter();
            if (value)
                RunEnable();
            else
                OnDisable();
            if (this is Collider)
                owner.world.Physics.MarkDirty();
        }
    }

    public bool isActiveAndEnabled => enabledInternal && owner is not null && !destroyed && owner.activeInHierarchy;

    internal bool HasUpdate => UpdateByType.GetOrAdd(GetType(), static t =>
        t.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component));

    /// <summary>The contact calls this component's type overrides: physics skips the rest.</summary>
    internal ContactHooks Hooks => hooks != 0 ? hooks : hooks = HooksByType.GetOrAdd(GetType(), FindHooks);

    private static ContactHooks FindHooks(Type t)
    {
        var found = ContactHooks.Known;
        if (Overrides(t, nameof(OnTriggerEnter), typeof(Collider)))
            found |= ContactHooks.TriggerEnter;
        if (Overrides(t, nameof(OnTriggerStay), typeof(Collider)))
            found |= ContactHooks.TriggerStay;
        if (Overrides(t, nameof(OnTriggerExit), typeof(Collider)))
            found |= ContactHooks.TriggerExit;
        if (Overrides(t, nameof(OnCollisionEnter), typeof(Collision)))
            found |= ContactHooks.CollisionEnter;
        return found;

        static bool Overrides(Type t, string name, Type parameter) =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [parameter])?.DeclaringType != typeof(Component);
    }

    internal void Bind(GameObject go)
    {
        owner = go;
        ownerLive = go.activeInHierarchy && !go.IsDestroyed;
    }

    internal void RunAwake()
    {
        if (awoken || destroyed)
            return;
        awoken = true;
        Awake();
    }

    internal void RunEnable()
    {
        OnEnable();
        if (!started)
            gameObject.world.QueueStart(this);
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string value) => gameObject.CompareTag(value);

    /// <summary>Starts a routine owned by this component; it runs to its first wait at once and ends when the component is destroyed.</summary>
    public Routine StartCoroutine(IEnumerator routine) => gameObject.world.Scheduler.Start(this, routine);

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    public void StopAllCoroutines() => gameObject.world.Scheduler.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time, unless this component is destroyed first.</summary>
    public Routine Invoke(Action action, float delay) => gameObject.world.Scheduler.After(this, delay, action);

    public void CancelInvoke() => gameObject.world.Scheduler.CancelTimedCalls(this);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}

/// <summary>Which contact calls a component type overrides.</summary>
[Flags]
internal enum ContactHooks : byte
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    // Set once looked up, so that a type without any still caches its answer.
    Known = 128,
}
