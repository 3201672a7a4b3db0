namespace Stickline.Engine;

/// <summary>A procedural pose over time: sets transforms of the animated tree for time t (seconds in the state).</summary>
public delegate void AnimationClip(Animator animator, float t);

/// <summary>
/// A state machine driven by named triggers. Each state has a clip that poses the object's tree every
/// frame; a trigger switches to the state it names and restarts its time.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, string> triggerToState = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    public string currentState
    {
        get => currentStateValue;
        private set
        {
            currentStateValue = value;
            currentClip = clips.GetValueOrDefault(value);
        }
    }

    private string currentStateValue = string.Empty;
    // The clip of the current state, looked up once per change rather than every frame.
    private AnimationClip? currentClip;
    public float stateTime { get; private set; }
    public float speed = 1f;

    /// <summary>The last trigger fired (kept for inspection).</summary>
    public string lastTrigger { get; private set; } = string.Empty;

    public Animator AddState(string state, AnimationClip clip, string? trigger = null, bool isDefault = false)
    {
        clips[state] = clip;
        if (trigger is not null)
            triggerToState[trigger] = state;
        if (isDefault || currentState.Length == 0)
            currentState = state;
        else if (state == currentState)
            currentClip = clip;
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

    private void Pose() => currentClip?.Invoke(this, stateTime);

    internal static void AdvanceAll(World world, float dt)
    {
        // The registry, not a walk of every object: a crowd has tens of thousands of objects.
        var all = world.animators.Ordered();
        for (var i = 0; i < all.Count; i++)
        {
            var a = all[i];
            // The owner's state as the component holds it: one object fewer to fetch per figure.
            if (!a.enabledInternal || a.destroyed || !a.ownerLive)
                continue;
            a.stateTime += dt * a.speed;
            a.Pose();
        }
    }
}
