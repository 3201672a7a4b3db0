using System.Buffers;
using System.Collections;

namespace Stickline.Engine;

/// <summary>Yielded by a routine to wait a number of seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>A running routine or timed call, owned by a component.</summary>
public sealed class Routine
{
    internal readonly Component owner;
    internal readonly IEnumerator? body;
    internal readonly Action? action;
    internal float wakeTime;
    internal int wakeFrame;
    internal long order;

    internal Routine(Component owner, IEnumerator? body, Action? action)
    {
        this.owner = owner;
        this.body = body;
        this.action = action;
    }

    public bool IsRunning { get; internal set; } = true;
    internal bool IsTimedCall => action is not null;

    public void Stop() => IsRunning = false;
}

/// <summary>
/// Routines that wait seconds and resume, and timed calls. A routine resumes in the first frame whose
/// game time has reached its wake time, never before, and never in the frame it yielded; ties resume in
/// the order they were scheduled.
/// </summary>
public sealed class Scheduler
{
    private readonly World world;
    private readonly List<Routine> waiting = new();
    private readonly List<Routine> due = new();
    private readonly List<Routine> running = new();
    private long nextOrder;

    internal Scheduler(World world) => this.world = world;

    public int Count => waiting.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body, null);
        Resume(r);
        return r;
    }

    internal Routine After(Component owner, float delay, Action action)
    {
        var r = new Routine(owner, null, action) { wakeTime = world.Time.time + Math.Max(0, delay), order = nextOrder++ };
        waiting.Add(r);
        return r;
    }

    internal void StopAll(Component owner) => Stop(owner, timedCallsOnly: false);

    internal void CancelTimedCalls(Component owner) => Stop(owner, timedCallsOnly: true);

    private void Stop(Component owner, bool timedCallsOnly)
    {
        // Not only the waiting ones: a stop asked from a routine must also reach itself (running) and
        // the neighbours already taken off the waiting list for this frame (due).
        StopIn(waiting);
        StopIn(due);
        StopIn(running);

        void StopIn(List<Routine> list)
        {
            foreach (var r in list)
                if (r.owner == owner && (!timedCallsOnly || r.IsTimedCall))
                    r.IsRunning = false;
        }
    }

    internal void Advance()
    {
        var now = world.Time.time;
        var frame = world.Time.frameCount;
        due.Clear();
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var r = waiting[i];
            if (!r.IsRunning || r.owner.destroyed)
            {
                waiting.RemoveAt(i);
                continue;
            }
            if (r.wakeTime <= now && r.wakeFrame <= frame)
            {
                waiting.RemoveAt(i);
                due.Add(r);
            }
        }
        if (due.Count == 0)
            return;
        due.Sort(static (a, b) => a.wakeTime != b.wakeTime ? a.wakeTime.CompareTo(b.wakeTime) : a.order.CompareTo(b.order));
        var count = due.Count;
        var snapshot = ArrayPool<Routine>.Shared.Rent(count);
        due.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
                Run(snapshot[i]);
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<Routine>.Shared.Return(snapshot);
        }
        due.Clear();
    }

    private void Run(Routine r)
    {
        if (!r.IsRunning || r.owner.destroyed)
            return;
        if (r.action is not null)
        {
            r.IsRunning = false;
            r.action();
        }
        else
        {
            Resume(r);
        }
    }

    private void Resume(Routine r)
    {
        if (r.owner.destroyed)
        {
            r.IsRunning = false;
            return;
        }
        bool more;
        running.Add(r);
        try
        {
            more = r.body!.MoveNext();
        }
        finally
        {
            running.RemoveAt(running.Count - 1);
        }
        if (!more)
        {
            r.IsRunning = false;
            return;
        }
        if (!r.IsRunning)
            return;
        var wait = r.body.Current switch
        {
            WaitForSeconds w => Math.Max(0, w.seconds),
            _ => 0f, // null or anything else: resume next frame
        };
        // The frame bound, not a time epsilon: at large game times a tiny epsilon rounds away.
        r.wakeTime = world.Time.time + wait;
        r.wakeFrame = world.Time.frameCount + 1;
        r.order = nextOrder++;
        waiting.Add(r);
    }
}
