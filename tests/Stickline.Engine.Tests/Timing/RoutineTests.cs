/*
 * Checks when coroutines, timed calls and their cancellation take effect, by stepping a World by
 * hand and recording the time, frame or order in which callbacks run. Each test takes a fresh
 * world from Make, schedules work on the host component, steps, then asserts. A routine's code up
 * to its first yield runs inside StartCoroutine; what follows waits for a step. Driver.At places
 * an action inside a chosen frame, so a test can start, stop or destroy something in mid-run.
 * Several tests step by 0.25 s because such steps add up exactly in float.
 */
using System.Collections;
using Stickline.Engine.Tests.Support;

namespace Stickline.Engine.Tests.Timing;

public class RoutineTests
{
    /// <summary>
    /// An empty component is enough, because a routine belongs to the component that starts it. Two
    /// of them on one object can therefore tell StopAllCoroutines on one from the other.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// The caller owns the world and must dispose it. The tests do so through a second variable,
    /// since a deconstructed tuple element cannot itself be declared with using.
    /// </summary>
    private static (World world, Driver driver, Host host) Make()
    {
        var world = new World();
        var driver = world.AddDriver();
        var host = new GameObject(world, "host").AddComponent<Host>();
        return (world, driver, host);
    }

    private static IEnumerator WaitThen(float seconds, Action after)
    {
        yield return new WaitForSeconds(seconds);
        after();
    }

    /// <summary>
    /// Runs its action once on starting and once in every later frame, so a count comes out one
    /// higher than the number of frames stepped.
    /// </summary>
    private static IEnumerator EveryFrame(Action each)
    {
        while (true)
        {
            each();
            yield return null;
        }
    }

    /// <summary>Started at a frame, a wait of s seconds resumes in the first frame whose time reaches start + s: not one frame earlier, not one later.</summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 0f)]
    [InlineData(1f, 1f / 60f, 0f)]
    [InlineData(0.3f, 0.1f, 0f)]
    [InlineData(0.05f, 1f / 30f, 0f)]
    [InlineData(2f, 1f / 60f, 100f)]
    public void A_wait_resumes_at_the_first_frame_that_reaches_its_deadline(float wait, float dt, float startAfter)
    {
        var (world, driver, host) = Make();
        using var _ = world;
        world.StepSeconds(startAfter, dt);
        var frameTimes = new List<float>();
        var deadline = float.NaN;
        var resumedAt = float.NaN;
        // Two frames ahead, so the routine starts inside a running frame and not between steps.
        var startFrame = world.Time.frameCount + 2;
        driver.At(startFrame, () =>
        {
            // Taken in the same frame as the start, so it is built from the time the wait itself
            // counts from.
            deadline = Time.time + wait;
            host.StartCoroutine(WaitThen(wait, () => resumedAt = Time.time));
        });

        // The cap ends the loop when the routine never resumes; resumedAt is then still NaN and
        // the comparison below fails instead of the test hanging.
        while (float.IsNaN(resumedAt) && frameTimes.Count < 10_000)
        {
            world.Step(dt);
            frameTimes.Add(world.Time.time);
        }

        // The expected frame is looked up in the recorded times, not worked out as wait / dt.
        // Adding 0.1 three times in float need not give exactly 0.3, so a division could be one
        // frame off.
        var firstReaching = frameTimes.First(t => t >= deadline);
        Assert.Equal(firstReaching, resumedAt);
        Assert.True(resumedAt >= deadline);
    }

    public static TheoryData<string, float> NullStarts => new()
    {
        { "Update", 0f },
        { "Update", 40f },
        { "timed call", 40f },
        { "tween completion", 40f },
    };

    /// <summary>yield return null resumes once in each following frame, however large game time has grown.</summary>
    [Theory]
    [MemberData(nameof(NullStarts))]
    public void Yield_null_resumes_in_the_next_frame(string startedFrom, float startAfter)
    {
        var (world, driver, host) = Make();
        using var _ = world;
        world.StepSeconds(startAfter);
        var resumes = new List<int>();
        var started = -1;
        void Begin()
        {
            started = Time.frameCount;
            host.StartCoroutine(EveryFrame(() => resumes.Add(Time.frameCount)));
        }
        // All three routes have to reach Begin in this one frame: straight from the driver, or
        // from a timed call or tween that is set up one frame earlier and ends in the next.
        var at = world.Time.frameCount + 2;
        switch (startedFrom)
        {
            case "Update":
                driver.At(at, Begin);
                break;
            case "timed call":
                driver.At(at - 1, () => host.Invoke(Begin, 0.001f));
                break;
            default:
                driver.At(at - 1, () => world.Tweens.Move(host.transform, System.Numerics.Vector3.One, 1.5f / 60f).OnComplete(Begin));
                break;
        }

        world.StepFrames(5);

        Assert.Equal(at, started);
        // The first entry is the run up to the first yield, inside the call that started it.
        Assert.Equal(Enumerable.Range(started, resumes.Count), resumes);
        // If the frame count is 10 before the steps, at is 12 and the fifth step is frame 15. The
        // last resume must fall in that last frame, at + 3, so no frame was skipped at the end.
        Assert.Equal(at + 3, resumes[^1]);
    }

    [Fact]
    public void Ties_resume_in_the_order_scheduled_and_earlier_deadlines_first()
    {
        var (world, driver, host) = Make();
        using var _ = world;
        var order = new List<string>();
        // The longest delay goes in first and the shortest last, so scheduling order alone gives
        // the wrong result, while the four at 0.5 s can be told apart by nothing else.
        host.Invoke(() => order.Add("late"), 0.7f);
        host.Invoke(() => order.Add("A"), 0.5f);
        host.StartCoroutine(WaitThen(0.5f, () => order.Add("B")));
        host.Invoke(() => order.Add("C"), 0.5f);
        host.StartCoroutine(WaitThen(0.5f, () => order.Add("D")));
        host.StartCoroutine(WaitThen(0.3f, () => order.Add("early")));

        // At 0.25 s the nearest deadline, 0.3 s, is still ahead. The next step lands on 0.75 s,
        // past the last one at 0.7 s.
        world.Step(0.25f);
        Assert.Empty(order);
        world.Step(0.5f); // one frame passes every deadline

        Assert.Equal(["early", "A", "B", "C", "D", "late"], order);
    }

    [Fact]
    public void A_routine_of_a_destroyed_component_ends()
    {
        var (world, driver, host) = Make();
        using var _ = world;
        var resumed = false;
        var routine = host.StartCoroutine(WaitThen(1f, () => resumed = true));
        // Has to come before the one-second wait is due, or the routine would resume before its
        // component goes.
        driver.At(30, () => GameObject.Destroy(host));

        world.StepSeconds(2f);

        Assert.False(resumed);
        Assert.False(routine.IsRunning);
        // Holding back the callback is not enough: the pending wait must have left the scheduler
        // too.
        Assert.Equal(0, world.Scheduler.Count);
    }

    public static TheoryData<string> Stops => new()
    {
        "StopCoroutine from outside",
        "StopCoroutine from another routine due in the same frame",
        "StopAllCoroutines from outside",
        "StopAllCoroutines from inside the routine",
        "StopAllCoroutines from another routine due in the same frame",
    };

    /// <summary>A stopped routine never resumes again, and a neighbour it did not name keeps running.</summary>
    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stopped_routine_does_not_resume(string how)
    {
        var (world, driver, host) = Make();
        using var _ = world;
        var other = host.gameObject.AddComponent<Host>();
        var victimTicks = 0;
        var bystanderTicks = 0;
        // Null until the routine starts further down. The lambdas capture the variable, not its
        // value, and run after it is set.
        Routine? victim = null;
        IEnumerator Victim()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.25f);
                victimTicks++;
                // After stopping itself the routine still loops round to another yield, and the
                // wait it hands back there must not bring it back to life.
                if (how == "StopAllCoroutines from inside the routine")
                    host.StopAllCoroutines();
            }
        }
        // Scheduled first with the same period, so it runs just before the victim in the frames both are due.
        var stopper = other.StartCoroutine(WaitThen(0.5f, () =>
        {
            // Both are due at 0.5 s. This routine was queued at time 0 and the victim's second
            // wait only at 0.25 s, so this one resumes first and the victim is stopped while
            // already due.
            if (how.EndsWith("due in the same frame", StringComparison.Ordinal))
            {
                if (how.StartsWith("StopCoroutine", StringComparison.Ordinal))
                    host.StopCoroutine(victim);
                else
                    host.StopAllCoroutines();
            }
        }));
        victim = host.StartCoroutine(Victim());
        other.StartCoroutine(EveryFrame(() => bystanderTicks++));
        if (how == "StopCoroutine from outside")
            driver.At(2, () => host.StopCoroutine(victim));
        if (how == "StopAllCoroutines from outside")
            driver.At(2, () => host.StopAllCoroutines());

        world.StepFrames(1, 0.25f); // victim ticks at 0.25
        world.StepFrames(1, 0.25f); // stop at 0.5 (outside: during Update, before the victim is due)
        world.StepFrames(6, 0.25f);

        // One tick at 0.25; the stop comes at 0.5, ahead of the second.
        Assert.Equal(1, victimTicks);
        Assert.False(victim.IsRunning);
        Assert.False(stopper.IsRunning);
        // One run inside StartCoroutine plus one in each of the eight frames.
        Assert.Equal(9, bystanderTicks);
    }

    [Fact]
    public void Invoke_calls_once_at_its_time_and_CancelInvoke_drops_timed_calls_only()
    {
        var (world, driver, host) = Make();
        using var _ = world;
        var calls = new List<float>();
        var routineTicks = 0;
        host.Invoke(() => calls.Add(Time.time), 0.5f);
        world.StepFrames(1, 0.25f);
        Assert.Empty(calls);
        world.StepFrames(1, 0.25f);
        Assert.Equal([0.5f], calls);
        world.StepFrames(4, 0.25f);
        Assert.Equal([0.5f], calls);

        // Time stands at 1.5 s, so this call is due at 2 s. The cancel comes at 1.75 s, and the
        // four frames after it run to 2.75 s, where an uncancelled call would have shown.
        host.Invoke(() => calls.Add(-1), 0.5f);
        host.StartCoroutine(EveryFrame(() => routineTicks++));
        world.StepFrames(1, 0.25f);
        host.CancelInvoke();
        world.StepFrames(4, 0.25f);

        Assert.Equal([0.5f], calls);
        // One run at the start, one in the frame before the cancel and four after it: the routine
        // is untouched.
        Assert.Equal(6, routineTicks);
    }

    [Fact]
    public void CancelInvoke_from_a_routine_drops_a_timed_call_due_in_the_same_frame()
    {
        var (world, driver, host) = Make();
        using var _ = world;
        var called = false;
        // Queued before the timed call with the same deadline, so the cancel runs when the call is
        // already due in that frame and must still drop it.
        host.StartCoroutine(WaitThen(0.5f, host.CancelInvoke));
        host.Invoke(() => called = true, 0.5f);

        world.StepFrames(4, 0.25f);

        Assert.False(called);
    }
}
