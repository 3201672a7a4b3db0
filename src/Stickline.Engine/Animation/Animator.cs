namespace Stickline.Engine;

/// <summary>A procedural pose over time: sets transforms of the animated tree for time t (seconds in the state).</summary>
public delegate void AnimationClip(Animator animator, float t);

/// <summary>
/// A state machine driven by named triggers. Each state has a clip that poses the object's tree every
/// frame; a trigger switches to the state it names and restarts its time. A state added as drawn-only
/// poses only what is drawn and nothing a frame reads: its time advances every frame, and its pose is
/// worked out when the world is drawn (<see cref="World.PoseForDrawing"/>).
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, string> triggerToState = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AnimationClip clip, bool drawnOnly)> clips = new(StringComparer.Ordinal);

    public string currentState
    {
        get => currentStateValue;
        private set
        {
            currentStateValue = value;
            (currentClip, currentDrawnOnly) = clips.GetValueOrDefault(value);
        }
    }

    private string currentStateValue = string.Empty;
    // The clip of the current state, looked up once per change rather than every frame.
    private AnimationClip? currentClip;
    private bool currentDrawnOnly;
    // A drawn-only state's time moved since its last pose.
    private bool posePending;
    public float stateTime { get; private set; }
    public float speed = 1f;

    /// <summary>The far figure this walk belongs to: its drawn-only pose waits while the figure stands in.</summary>
    public FarFigure? figure { get; internal set; }

    /// <summary>The last trigger fired (kept for inspection).</summary>
    public string lastTrigger { get; private set; } = string.Empty;

    /// <param name="drawnOnly">
    /// The clip poses only transforms that are drawn and that no frame's work reads (no contact box on or
    /// below them), and its pose is a function of the state time alone: posing it once before drawing then
    /// gives exactly what posing it every frame would have.
    /// </param>
    public Animator AddState(string state, AnimationClip clip, string? trigger = null, bool isDefault = false, bool drawnOnly = false)
    {
        clips[state] = (clip, drawnOnly);
        if (trigger is not null)
            triggerToState[trigger] = state;
        if (isDefault || currentState.Length == 0)
            currentState = state;
        else if (state == currentState)
            (currentClip, currentDrawnOnly) = (clip, drawnOnly);
        return this;
    }

    public void SetTrigger(string trigger)
    {
        lastTrigger = trigger;
        if (triggerToState.TryGetValue(trigger, out var state))
            Play(state);
    }

    public void Play(string state)
    {
        if (!clips.ContainsKey(state))
            return;
        currentState = state;
        stateTime = 0;
        Pose();
    }

    private void Pose()
    {
        posePending = false;
        currentClip?.Invoke(this, stateTime);
    }

    private const int PrefetchAhead = 8;

    internal static void AdvanceAll(World world, float dt)
    {
        // The registry, not a walk of every object: a crowd has tens of thousands of objects.
        var all = world.animators.Ordered();
        for (var i = 0; i < all.Count; i++)
        {
            if (i + PrefetchAhead < all.Count)
                Prefetch.Object(all[i + PrefetchAhead]);
            var a = all[i];
            // The owner's state as the component holds it: one object fewer to fetch per figure.
            if (!a.enabledInternal || a.destroyed || !a.ownerLive)
                continue;
            a.stateTime += dt * a.speed;
            if (a.currentDrawnOnly)
                a.posePending = true;
            else
                a.Pose();
        }
    }

    /// <summary>
    /// Poses every drawn-only state whose time moved since its last pose, inactive objects' too: each then
    /// holds the pose of its last advanced frame, as it would had it been posed every frame. A far figure's
    /// stand-in draws no part, so its pose waits until the figure is drawn whole.
    /// </summary>
    internal static void PosePending(World world)
    {
        var all = world.animators.Ordered();
        for (var i = 0; i < all.Count; i++)
        {
            var a = all[i];
            if (a.posePending && !a.destroyed && a.figure is not { standIn: true })
                a.Pose();
        }
    }
}
