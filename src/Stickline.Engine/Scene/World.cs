using System.Numerics;

namespace Stickline.Engine;

/// <summary>
/// One running engine instance: scene, clock, random generator, physics, tweens, routines, preferences,
/// log, pointer, keyboard and audio. The game's static accessors resolve through <see cref="Current"/>, the world
/// entered on this thread, so worlds side by side never share state.
/// </summary>
/// <remarks>
/// One frame (<see cref="Step"/>): clock, pointer and keyboard advance; physics step delivers trigger and collision
/// calls; first-activation calls of components that became active; UI pointer events, then per-frame
/// calls; tweens, animators, routines and timed calls advance; deferred destroys and scene switches take
/// effect.
/// </remarks>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? current;

    private readonly List<GameObject> objects = new();
    private readonly List<Component> updatables = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startScratch = new();
    private readonly List<GameObject> pendingDestroy = new();
    private readonly List<Component> pendingComponentDestroy = new();
    private readonly List<GameObject> builtRoots = new();
    // Per-world values by type: each type has a slot number of its own, the same in every world, so that
    // the many lookups a frame (the game's singletons) index an array.
    private object?[] locals = new object?[16];
    private static int localTypes;
    internal readonly ComponentRegistry<Canvas> canvases = new();
    internal readonly ComponentRegistry<Button> buttons = new();
    internal readonly ComponentRegistry<Animator> animators = new();
    internal readonly ComponentRegistry<FarFigure> farFigures = new();

    /// <summary>Counts objects gaining a contact call they had no component for (physics caches them per step).</summary>
    internal int contactHooksVersion;
    // Stamps transform changes: a transform's version is the clock at its last change (physics syncs on it).
    internal long poseClock;

    /// <summary>Moves when a transform changes parent or stops being an identity level (see Transform).</summary>
    internal long chainClock;

    /// <summary>Objects destroyed so far: a tween that saw its target alive at a count knows it still is.</summary>
    internal long destroyedObjects;
    private int buildDepth;
    private int nextId;
    private bool objectsDirty;

    /// <param name="host">What the machine provides (files, settings, the screen); none when null.</param>
    public World(int seed = 0, PreferenceStore? prefs = null, Log? log = null, HostServices? host = null)
    {
        Seed = seed;
        Host = host ?? HostServices.None;
        ScreenSize = Host.ScreenSize;
        Random = new System.Random(seed);
        Log = log ?? new Log();
        Prefs = prefs ?? PreferenceStore.InMemory(Log);
        Time = new Clock();
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateLibrary();
        UI = new UISystem(this);
        Pointer = new ScriptedPointer();
        Keyboard = new ScriptedKeyboard();
        Audio = new SilentAudioBackend();
    }

    /// <summary>The world running on this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread; call World.Enter first.");

    public static World? CurrentOrNull => current;

    /// <summary>
    /// Raised at the start of every step, once the clock and the input have advanced and before the physics
    /// step: what was planned for this step takes effect here.
    /// </summary>
    public event Action? StepStarting;

    public int Seed { get; }
    public HostServices Host { get; }
    public System.Random Random { get; }
    public Log Log { get; }
    public PreferenceStore Prefs { get; set; }
    public Clock Time { get; }
    public PhysicsWorld Physics { get; }
    public TweenManager Tweens { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public TemplateLibrary Templates { get; }
    public UISystem UI { get; }
    public IPointer Pointer { get; set; }
    public IKeyboard Keyboard { get; set; }
    public IAudioBackend Audio { get; set; }

    /// <summary>Screen size in pixels, as the host's window reports it; it starts as the host's.</summary>
    public Vector2 ScreenSize { get; set; }

    /// <summary>The main camera of the scene, or null.</summary>
    public Camera? MainCamera { get; internal set; }

    /// <summary>Pointer state of the current frame.</summary>
    public PointerState Input { get; private set; }

    /// <summary>Keys that went down this frame.</summary>
    public KeyState Keys { get; private set; }

    /// <summary>Every object alive in this world, in creation order (destroyed ones leave at frame end).</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    internal bool IsBuilding => buildDepth > 0;

    /// <summary>Makes this world current on the calling thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = current;
        current = this;
        return new Scope(previous);
    }

    public readonly struct Scope : IDisposable
    {
        private readonly World? previous;
        internal Scope(World? previous) => this.previous = previous;
        public void Dispose() => current = previous;
    }

    /// <summary>A per-world value of type T, created on first use: backs the game's static accessors.</summary>
    public T Local<T>(Func<T> create) where T : class
    {
        var slot = LocalSlot<T>.Index;
        if (slot < locals.Length && locals[slot] is { } v)
            return (T)v;
        var made = create();
        Store(slot, made);
        return made;
    }

    public T? GetLocal<T>() where T : class
    {
        var slot = LocalSlot<T>.Index;
        return slot < locals.Length ? (T?)locals[slot] : null;
    }

    public void SetLocal<T>(T? value) where T : class
    {
        var slot = LocalSlot<T>.Index;
        if (value is null)
        {
            if (slot < locals.Length)
                locals[slot] = null;
        }
        else
            Store(slot, value);
    }

    private void Store(int slot, object value)
    {
        if (slot >= locals.Length)
            Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        locals[slot] = value;
    }

    private static class LocalSlot<T>
    {
        internal static readonly int Index = Interlocked.Increment(ref localTypes) - 1;
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds.</summary>
    public void Step(float deltaTime)
    {
        using var scope = Enter();
        Time.Advance(deltaTime);
        Input = Pointer.Poll();
        Keys = Keyboard.Poll();
        StepStarting?.Invoke();

        Physics.Step();
        RunPendingStarts();
        UI.ProcessPointer(Input);
        RunUpdates();
        Tweens.Advance(Time.deltaTime);
        Animator.AdvanceAll(this, Time.deltaTime);
        Scheduler.Advance();
        EndOfFrame();
    }

    /// <summary>
    /// Brings the poses that are worked out only for drawing up to date (drawn-only animator states): the
    /// renderer calls it before it reads the scene, and so does anything else that reads those transforms.
    /// </summary>
    public void PoseForDrawing()
    {
        using var scope = Enter();
        Animator.PosePending(this);
    }

    /// <summary>Runs <paramref name="frames"/> frames of a fixed delta.</summary>
    public void StepFrames(int frames, float deltaTime = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
            Step(deltaTime);
    }

    /// <summary>Steps fixed frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds, float deltaTime = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / deltaTime - 1e-4f);
        StepFrames(frames, deltaTime);
    }

    /// <summary>The application lost (true) or regained (false) focus.</summary>
    public void ApplicationPause(bool paused)
    {
        using var scope = Enter();
        foreach (var c in ActiveComponentsSnapshot())
            c.OnApplicationPause(paused);
    }

    /// <summary>The application is closing: quit calls, then the preferences are flushed.</summary>
    public void Quit()
    {
        using var scope = Enter();
        foreach (var c in ActiveComponentsSnapshot())
            c.OnApplicationQuit();
        Prefs.Save();
    }

    private List<Component> ActiveComponentsSnapshot()
    {
        var list = new List<Component>();
        foreach (var go in objects)
        {
            if (go.IsDestroyed || !go.activeInHierarchy)
                continue;
            foreach (var c in go.components)
                if (c.enabled)
                    list.Add(c);
        }
        return list;
    }

    // ---- object lifecycle ------------------------------------------------------------------------

    internal int Register(GameObject go)
    {
        objects.Add(go);
        Changes++;
        if (IsBuilding)
            builtRoots.Add(go);
        return nextId++;
    }

    /// <summary>Objects created between Begin and End have their fields set before any lifecycle call.</summary>
    public void BeginBuild() => buildDepth++;

    public void EndBuild()
    {
        if (buildDepth == 0)
            throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--buildDepth > 0)
            return;
        var built = builtRoots.ToArray();
        builtRoots.Clear();
        foreach (var go in built)
            if (!go.IsDestroyed && go.activeInHierarchy && !go.awoken)
                go.ActivateSelf();
    }

    internal void RegisterComponent(Component c)
    {
        Changes++;
        if (c.HasUpdate)
            updatables.Add(c);
        switch (c)
        {
            case Canvas canvas: canvases.Add(canvas); break;
            case Button button: buttons.Add(button); break;
            case Animator animator: animators.Add(animator); break;
            case FarFigure figure: farFigures.Add(figure); break;
        }
    }

    internal void QueueStart(Component c)
    {
        if (!c.started && !c.queuedForStart)
        {
            c.queuedForStart = true;
            pendingStart.Add(c);
        }
    }

    private void RunPendingStarts()
    {
        // Starts may activate more objects; those start in the same pass.
        while (pendingStart.Count > 0)
        {
            startScratch.Clear();
            startScratch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startScratch)
            {
                c.queuedForStart = false;
                if (c.started || c.destroyed || c.gameObject.IsDestroyed)
                    continue;
                if (!c.isActiveAndEnabled)
                    continue; // queued again on its next activation
                c.started = true;
                c.Start();
            }
        }
    }

    private void RunUpdates()
    {
        // Components added during the loop have not started and wait for the next frame.
        var count = updatables.Count;
        for (var i = 0; i < count; i++)
        {
            var c = updatables[i];
            if (c.started && !c.destroyed && c.isActiveAndEnabled)
                c.Update();
        }
    }

    internal void Destroy(GameObject go)
    {
        if (go.IsDestroyed || go.destroyPending)
            return;
        go.destroyPending = true;
        pendingDestroy.Add(go);
    }

    internal void Destroy(Component c)
    {
        if (c.destroyed || c.destroyPending)
            return;
        c.destroyPending = true;
        pendingComponentDestroy.Add(c);
    }

    private void EndOfFrame()
    {
        while (pendingDestroy.Count > 0 || pendingComponentDestroy.Count > 0)
        {
            var gos = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var go in gos)
                DestroyNow(go);
            var comps = pendingComponentDestroy.ToArray();
            pendingComponentDestroy.Clear();
            foreach (var c in comps)
                DestroyComponentNow(c);
        }
        if (objectsDirty)
        {
            objects.RemoveAll(o => o.IsDestroyed);
            updatables.RemoveAll(c => c.destroyed);
            canvases.Purge();
            buttons.Purge();
            animators.Purge();
            farFigures.Purge();
            objectsDirty = false;
            Changes++;
        }
        Scenes.ApplyPendingLoad();
    }

    /// <summary>Destroys an object and its children at once (scene switches; end of frame).</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        if (go.activeInHierarchy && go.awoken)
            go.DeactivateTree();
        go.transform.DetachFromParent();
        DestroyTree(go);
        objectsDirty = true;
    }

    private void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.ChildrenSnapshot())
            DestroyTree(child.gameObject);
        foreach (var c in go.components)
        {
            if (c.destroyed)
                continue;
            if (c.awoken)
                c.OnDestroy();
            c.destroyed = true;
            if (c is Rigidbody)
                Physics.MarkBodiesChanged();
            Scheduler.StopAll(c);
        }
        Tweens.KillAll(go);
        Physics.Forget(go);
        go.IsDestroyed = true;
        destroyedObjects++;
        go.TellComponents();
        if (MainCamera is not null && MainCamera.gameObject == go)
            MainCamera = null;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed)
            return;
        if (c.enabledInternal && c.gameObject.activeInHierarchy && c.awoken)
            c.OnDisable();
        if (c.awoken)
            c.OnDestroy();
        c.destroyed = true;
        if (UIParts.IsLayoutPart(c))
            UI.MarkLayoutChanged();
        if (UIParts.IsContentPart(c))
            UIParts.StampContent(c.gameObject);
        Scheduler.StopAll(c);
        c.gameObject.RemoveComponent(c);
        if (c is Collider col)
            Physics.Remove(col);
        objectsDirty = true;
    }

    // ---- queries ---------------------------------------------------------------------------------

    /// <summary>The first live component of type T on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy))
                continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed)
                    return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Moves on whenever an object or a component is added, or destroyed ones are cleared away: a host's
    /// list of what there is to draw, kept from an earlier frame, is still whole while it stays.
    /// </summary>
    public long Changes { get; internal set; }

    /// <summary>The far figures on active objects into <paramref name="results"/> (cleared first), in object order, from their registry.</summary>
    public void CollectFarFigures(List<FarFigure> results) => farFigures.CollectActive(results);

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating: for per-frame use.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var list = results;
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy))
                continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed)
                    list.Add(t);
        }
    }

    /// <summary>All active objects with the tag, in creation order.</summary>
    public GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in objects)
            if (!go.IsDestroyed && go.activeInHierarchy && string.Equals(go.tag, tag, StringComparison.Ordinal))
                list.Add(go);
        return list.ToArray();
    }

    public GameObject? Find(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.activeInHierarchy && string.Equals(go.name, name, StringComparison.Ordinal))
                return go;
        return null;
    }

    /// <summary>Root objects in creation order.</summary>
    public IEnumerable<GameObject> Roots()
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.transform.parent is null)
                yield return go;
    }

    /// <summary>Builds a fresh object tree from a template under <paramref name="parent"/>, then runs its creation-time calls.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        using var scope = Enter();
        BeginBuild();
        GameObject root;
        try
        {
            root = template.Build(this);
            if (parent is not null)
                root.transform.SetParent(parent, false);
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        using var scope = Enter();
        BeginBuild();
        GameObject root;
        try
        {
            root = template.Build(this);
            if (parent is not null)
                root.transform.SetParent(parent, false);
            root.transform.position = position;
            root.transform.rotation = rotation;
        }
        finally
        {
            EndBuild();
        }
        return root;
    }

    public void Dispose()
    {
        if (current == this)
            current = null;
    }
}
