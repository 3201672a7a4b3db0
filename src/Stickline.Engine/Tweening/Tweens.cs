using System.Numerics;

namespace Stickline.Engine;

public enum Ease
{
    Linear,
    InOutSine,
    InSine,
    OutSine,
    OutQuad,
    OutBack,
}

public static class Easing
{
    /// <summary>The eased fraction of time fraction <paramref name="t"/> (0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = MathX.Clamp01(t);
        return ease switch
        {
            Ease.InOutSine => -(DetMath.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InSine => 1f - DetMath.Cos(t * MathF.PI / 2f),
            Ease.OutSine => DetMath.Sin(t * MathF.PI / 2f),
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.OutBack => 1f + 2.70158f * DetMath.PowInt(t - 1f, 3) + 1.70158f * DetMath.PowInt(t - 1f, 2),
            _ => t,
        };
    }
}

/// <summary>
/// A change over time, owned by a target object: all tweens of an object can be killed at once, and they
/// die with it. Kill stops without the completion action; a tween that runs out runs it.
/// </summary>
public abstract class Tween
{
    private readonly List<Action> completions = new();
    internal TweenManager? manager;
    internal Sequence? parentSequence;
    internal bool tracked;
    protected bool begun;

    protected Tween(GameObject? target, float duration)
    {
        this.target = target;
        targetWorld = target?.world;
        this.duration = Math.Max(0, duration);
    }

    public GameObject? target { get; }
    public float duration { get; protected set; }
    public Ease ease { get; private set; } = Ease.Linear;
    public float elapsed { get; private set; }
    public bool isActive { get; private set; } = true;
    public bool isComplete { get; private set; }
    public bool isPaused { get; private set; }

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        completions.Add(action);
        return this;
    }

    public void Pause() => isPaused = true;

    /// <summary>Back to its start, active and unpaused, keeping its completion actions (for reuse).</summary>
    protected void Rearm()
    {
        isActive = true;
        isComplete = false;
        isPaused = false;
        elapsed = 0;
        begun = false;
    }

    public void Play() => isPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to the end and runs its completion actions.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive)
            return;
        if (complete)
        {
            Finish();
            return;
        }
        isActive = false;
    }

    // The target's world, and its count of destroyed objects when the target was last seen alive: while
    // the count stays there the target still lives, so a crowd's walks need not look at their objects.
    private readonly World? targetWorld;
    private long targetAliveAt = -1;

    private protected bool TargetDestroyed()
    {
        var go = target;
        if (go is null || targetAliveAt == targetWorld!.destroyedObjects)
            return false;
        if (go.IsDestroyed)
            return true;
        targetAliveAt = targetWorld.destroyedObjects;
        return false;
    }

    /// <summary>Advances by <paramref name="dt"/>; returns the time left over past the end.</summary>
    internal float Advance(float dt)
    {
        if (!isActive || isPaused)
            return 0;
        if (TargetDestroyed())
        {
            isActive = false;
            return 0;
        }
        if (!begun)
        {
            begun = true;
            Begin();
            if (!isActive)
                return 0;
        }
        var before = elapsed;
        elapsed = Math.Min(duration, elapsed + dt);
        var left = dt - (elapsed - before);
        if (duration <= 0 || elapsed >= duration)
        {
            Finish();
            return left;
        }
        Apply(Easing.Evaluate(ease, elapsed / duration));
        return 0;
    }

    private void Finish()
    {
        if (!begun)
        {
            begun = true;
            Begin();
        }
        elapsed = duration;
        Apply(1f);
        isActive = false;
        isComplete = true;
        // Actions added by these run no more: the count is taken first (no snapshot to allocate).
        var count = completions.Count;
        for (var i = 0; i < count; i++)
            completions[i]();
    }

    internal void RearmStep() => Rearm();

    /// <summary>Hints the objects this tween reads when advanced (see <see cref="Prefetch"/>).</summary>
    internal virtual void PrefetchParts() { }

    /// <summary>Hints what the objects of <see cref="PrefetchParts"/> read in turn (once those have come in).</summary>
    internal virtual void PrefetchInner() { }

    /// <summary>Captures start values when the tween first runs.</summary>
    protected virtual void Begin() { }

    /// <summary>Sets the value at eased fraction <paramref name="f"/>.</summary>
    protected abstract void Apply(float f);
}

/// <summary>Moves an object to a world position.</summary>
public sealed class MoveTween : Tween
{
    private readonly Transform t;
    private Vector3 to;
    private Vector3 from;

    internal MoveTween(Transform t, Vector3 to, float duration) : base(t.gameObject, duration)
    {
        this.t = t;
        this.to = to;
    }

    public Vector3 endValue => to;

    /// <summary>A new end and duration; the move starts again from wherever the object is when it next runs.</summary>
    public MoveTween Retarget(Vector3 end, float seconds)
    {
        to = end;
        duration = Math.Max(0, seconds);
        Rearm();
        return this;
    }

    protected override void Begin() => from = t.position;

    internal override void PrefetchParts() => Prefetch.Object(t);

    protected override void Apply(float f)
    {
        if (!TargetDestroyed())
            t.position = Vector3.Lerp(from, to, f);
    }
}

/// <summary>Turns an object to world Euler angles the short way.</summary>
public sealed class RotateTween : Tween
{
    private readonly Transform t;
    private readonly Quaternion to;
    private Quaternion from;

    internal RotateTween(Transform t, Vector3 euler, float duration) : base(t.gameObject, duration)
    {
        this.t = t;
        to = MathX.FromEuler(euler);
    }

    protected override void Begin() => from = t.rotation;

    protected override void Apply(float f)
    {
        if (!TargetDestroyed())
            t.rotation = DetMath.Slerp(from, to, f);
    }
}

/// <summary>Scales an object (local scale).</summary>
public sealed class ScaleTween : Tween
{
    private readonly Transform t;
    private readonly Vector3 to;
    private Vector3 from;

    internal ScaleTween(Transform t, Vector3 to, float duration) : base(t.gameObject, duration)
    {
        this.t = t;
        this.to = to;
    }

    protected override void Begin() => from = t.localScale;

    protected override void Apply(float f)
    {
        if (!TargetDestroyed())
            t.localScale = Vector3.Lerp(from, to, f);
    }
}

/// <summary>A waiting step or a callback inside a sequence.</summary>
internal sealed class IntervalTween : Tween
{
    private readonly Action? callback;

    internal IntervalTween(float duration, Action? callback) : base(null, duration) => this.callback = callback;

    protected override void Begin() => callback?.Invoke();

    protected override void Apply(float f) { }
}

/// <summary>Tweens played one after another.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> steps = new();
    private int index;
    // The step at index and the number of steps, kept beside the list: a crowd's walks are advanced every
    // frame, and each look into the list is another object to fetch.
    private Tween? current;
    private int count;

    internal Sequence(GameObject? owner) : base(owner, 0) { }

    public IReadOnlyList<Tween> Steps => steps;

    public Sequence Append(Tween step)
    {
        step.manager?.Detach(step);
        step.parentSequence = this;
        steps.Add(step);
        count = steps.Count;
        if (index == count - 1)
            current = step;
        duration += step.duration;
        return this;
    }

    /// <summary>
    /// Plays the sequence again from its first step, with its steps' current settings and its completion
    /// actions: a walk restarted many times needs no new objects.
    /// </summary>
    public Sequence Restart()
    {
        index = 0;
        current = count > 0 ? steps[0] : null;
        duration = 0;
        foreach (var step in steps)
        {
            step.RearmStep();
            duration += step.duration;
        }
        Rearm();
        manager?.Track(this);
        return this;
    }

    public Sequence AppendInterval(float seconds) => Append(new IntervalTween(seconds, null));

    public Sequence AppendCallback(Action callback) => Append(new IntervalTween(0, callback));

    internal override void PrefetchParts() => Prefetch.Object(current);

    internal override void PrefetchInner() => current?.PrefetchParts();

    internal float AdvanceSteps(float dt)
    {
        while (index < count)
        {
            var step = current!;
            var left = step.Advance(dt);
            if (step.isActive)
                return 0;
            Next();
            dt = left;
        }
        return dt;
    }

    protected override void Apply(float f)
    {
        if (f >= 1f)
            while (index < count)
            {
                var step = current!;
                Next();
                if (step.isActive)
                    step.Kill(complete: true);
            }
    }

    private void Next()
    {
        index++;
        current = index < count ? steps[index] : null;
    }

    internal void Drive(float dt)
    {
        if (!isActive || isPaused)
            return;
        if (TargetDestroyed())
        {
            Kill();
            return;
        }
        AdvanceSteps(dt);
        // Sequence time follows its steps; it completes when the last one has.
        if (index >= count)
            Advance(float.MaxValue);
        else
            SyncElapsed();
    }

    private void SyncElapsed()
    {
        if (!begun)
            begun = true;
    }
}

/// <summary>The world's running tweens; advanced once per frame after the per-frame calls.</summary>
public sealed class TweenManager
{
    private readonly World world;
    private readonly List<Tween> active = new();
    private readonly List<Tween> scratch = new();

    internal TweenManager(World world) => this.world = world;

    private const int PrefetchAhead = 8;

    public int ActiveCount => active.Count(t => t.isActive);

    private T Add<T>(T tween) where T : Tween
    {
        tween.manager = this;
        tween.tracked = true;
        active.Add(tween);
        return tween;
    }

    /// <summary>Puts a restarted tween back among the running ones (once).</summary>
    internal void Track(Tween tween)
    {
        if (tween.tracked)
            return;
        tween.tracked = true;
        active.Add(tween);
    }

    internal void Detach(Tween tween)
    {
        active.Remove(tween);
        tween.manager = null;
        tween.tracked = false;
    }

    public MoveTween Move(Transform t, Vector3 to, float duration) => Add(new MoveTween(t, to, duration));

    public RotateTween Rotate(Transform t, Vector3 euler, float duration) => Add(new RotateTween(t, euler, duration));

    public ScaleTween Scale(Transform t, Vector3 to, float duration) => Add(new ScaleTween(t, to, duration));

    public Sequence Sequence(GameObject? owner = null) => Add(new Sequence(owner));

    /// <summary>Kills every tween whose target is <paramref name="go"/>, without completion.</summary>
    public void KillAll(GameObject go)
    {
        foreach (var t in active)
            if (t.target == go || t is Sequence s && s.Steps.Any(x => x.target == go))
                t.Kill();
    }

    /// <summary>Running tweens whose target is <paramref name="go"/>.</summary>
    public IEnumerable<Tween> Of(GameObject go) => active.Where(t => t.isActive && t.target == go);

    internal void Advance(float dt)
    {
        scratch.Clear();
        scratch.AddRange(active);
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch);
        for (var i = 0; i < all.Length; i++)
        {
            // A crowd's walks: the tween some places ahead, its step nearer, and the step's object nearer still.
            if (i + PrefetchAhead < all.Length)
                Prefetch.Object(all[i + PrefetchAhead]);
            if (i + PrefetchAhead / 2 < all.Length)
                all[i + PrefetchAhead / 2].PrefetchParts();
            if (i + PrefetchAhead / 4 < all.Length)
                all[i + PrefetchAhead / 4].PrefetchInner();
            var t = all[i];
            if (t is Sequence s)
                s.Drive(dt);
            else
                t.Advance(dt);
        }
        // Most tweens keep running: a slot is written only once one before it has gone.
        var kept = 0;
        var running = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(active);
        for (var i = 0; i < running.Length; i++)
        {
            if (i + PrefetchAhead < running.Length)
                Prefetch.Object(running[i + PrefetchAhead], 1);
            var t = running[i];
            if (t.isActive)
            {
                if (kept != i)
                    running[kept] = t;
                kept++;
            }
            else
                t.tracked = false;
        }
        active.RemoveRange(kept, active.Count - kept);
    }
}

/// <summary>Tween shortcuts on transforms, through the object's world.</summary>
public static class TweenExtensions
{
    public static MoveTween MoveTo(this Transform t, Vector3 to, float duration) => t.gameObject.world.Tweens.Move(t, to, duration);

    public static RotateTween RotateTo(this Transform t, Vector3 euler, float duration) => t.gameObject.world.Tweens.Rotate(t, euler, duration);

    public static ScaleTween ScaleTo(this Transform t, Vector3 to, float duration) => t.gameObject.world.Tweens.Scale(t, to, duration);

    public static void KillTweens(this GameObject go) => go.world.Tweens.KillAll(go);
}
