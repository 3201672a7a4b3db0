/*
 * Checks that GameObject.Destroy only marks an object or component, and that the removal happens
 * at the end of the step. The tests ask for the destroy from various places in a step, from
 * OnDestroy or between steps, then run the step and look at lookups, call logs, routines, timed
 * calls and tweens. Small components defined here record what happens: Ticker counts its own work,
 * Witness looks at a pending object, and Chain passes the destroy on. Until the step ends, the
 * object must stay live and usable.
 */
using System.Collections;
using System.Numerics;
using Stickline.Engine.Tests.Support;

namespace Stickline.Engine.Tests.Scene;

public class DeferredDestroyTests
{
    private sealed class Health : Component
    {
        public int hp = 10;
    }

    /// <summary>Counts frames from a routine and from a repeating timed call, both owned by it.</summary>
    private sealed class Ticker : Component
    {
        public int routineTicks;
        public int timedCalls;

        protected internal override void Start()
        {
            StartCoroutine(Count());
            // Invoke calls once, so Again has to ask for the next call itself to keep repeating.
            Invoke(Again, 0.1f);
        }

        private IEnumerator Count()
        {
            // The routine never ends by itself; its count stops only when something outside stops
            // it.
            while (true)
            {
                routineTicks++;
                yield return null;
            }
        }

        private void Again()
        {
            timedCalls++;
            Invoke(Again, 0.1f);
        }
    }

    /// <summary>Sees, in its Update, what later components see of an object destroyed earlier in the step.</summary>
    private sealed class Witness : Component
    {
        public GameObject? target;
        public bool sawLive;
        public bool foundByType;
        public bool foundByTag;

        protected internal override void Update()
        {
            // Nothing is noted until the target is marked, so flags that are true prove that the
            // lookups worked while the destroy was pending.
            if (target is null || !target.IsDestroyPending)
                return;
            sawLive = target.IsLive();
            foundByType = world.FindObjectOfType<Health>() == target.GetComponent<Health>();
            foundByTag = world.FindGameObjectsWithTag("Enemy").Contains(target);
        }
    }

    [Fact]
    public void Destroyed_object_is_present_and_writable_until_the_end_of_the_step_and_gone_after_it()
    {
        using var world = new World();
        var log = new CallLog();
        // The driver is made first and the witness last: the destroy must already be asked when
        // the witness has its Update in the same step, or its flags stay false.
        var driver = world.AddDriver();
        GameObject enemy, child;
        Health health;
        Witness witness;
        using (world.Enter())
        {
            enemy = new GameObject(world, "enemy") { tag = "Enemy" };
            health = enemy.AddComponent<Health>();
            enemy.AddComponent(new Probe { label = "enemy", log = log });
            // The child carries the tag too, so the empty tag search at the end covers both
            // objects.
            child = new GameObject(world, "child", enemy.transform) { tag = "Enemy" };
            child.AddComponent(new Probe { label = "child", log = log });
            witness = new GameObject(world, "witness").AddComponent<Witness>();
            witness.target = enemy;
        }
        var sameCall = new List<bool>();
        // Runs in the second step. The checks are gathered in a list and asserted after the step.
        driver.At(2, () =>
        {
            GameObject.Destroy(enemy);
            GameObject.Destroy(enemy); // a second request changes nothing
            sameCall.Add(enemy.IsLive() && child.IsLive() && health.IsLive());
            sameCall.Add(world.FindObjectOfType<Health>() == health);
            health.hp = 3;
            enemy.transform.position = new Vector3(1, 2, 3);
            sameCall.Add(health.hp == 3 && enemy.transform.position == new Vector3(1, 2, 3));
        });

        world.StepLogged(log, 1);
        // Drops the calls of the first step, such as those of starting up, so the log holds only
        // the step with the destroy.
        log.Clear();
        world.StepLogged(log, 1);

        Assert.Equal([true, true, true], sameCall);
        Assert.True(witness.sawLive && witness.foundByType && witness.foundByTag);
        // Both objects still get their Update after the destroy was asked. Then OnDisable runs for
        // the whole tree before any OnDestroy, child before parent each time, and once each in
        // spite of the two requests.
        Assert.Equal(["enemy.Update", "child.Update", "child.OnDisable", "enemy.OnDisable", "child.OnDestroy", "enemy.OnDestroy"], log.All);
        Assert.False(enemy.IsLive());
        Assert.False(child.IsLive());
        Assert.False(health.IsLive());
        // Inactive objects are included, so an object that was merely hidden would be found.
        Assert.Null(world.FindObjectOfType<Health>(includeInactive: true));
        Assert.Empty(world.FindGameObjectsWithTag("Enemy"));
        Assert.DoesNotContain(enemy, world.Objects);
        Assert.DoesNotContain(child, world.Objects);

        log.Clear();
        world.StepLogged(log, 2);
        Assert.Empty(log.All);
    }

    /// <summary>
    /// Each name needs its case in the switch below. Without one, the destroy is never asked and
    /// the test fails on the frame check.
    /// </summary>
    public static TheoryData<string> Phases => new() { "Start", "Update", "routine", "timed call", "tween completion" };

    /// <summary>Wherever in the step the destroy is asked for, it takes effect at the end of that step.</summary>
    [Theory]
    [MemberData(nameof(Phases))]
    public void Destroy_takes_effect_at_the_end_of_the_step_it_was_asked_in(string phase)
    {
        using var world = new World();
        var victim = new GameObject(world, "victim");
        var host = new GameObject(world, "host");
        // -1 means not asked yet; the stepping loop runs on this value.
        var askedAtFrame = -1;
        var presentAfterAsking = false;
        void DestroyVictim()
        {
            GameObject.Destroy(victim);
            askedAtFrame = world.Time.frameCount;
            presentAfterAsking = victim.IsLive() && world.Find("victim") == victim;
        }
        var driver = host.AddComponent<Driver>();
        switch (phase)
        {
            case "Start":
                // One step goes by before the probe is added, so its Start comes in frame 2, like
                // the destroy in the other phases.
                world.StepFrames(1);
                host.AddComponent(new Probe { label = "late", log = new CallLog(), onStart = DestroyVictim });
                break;
            case "Update":
                driver.At(2, DestroyVictim);
                break;
            case "routine":
                // A step is 1/60 s, about 0.0167, so 0.02 s is not over after one step but is
                // after two (0.0333). The timed call and the tween use the same length and also
                // land in frame 2.
                driver.StartCoroutine(After(0.02f, DestroyVictim));
                break;
            case "timed call":
                driver.Invoke(DestroyVictim, 0.02f);
                break;
            case "tween completion":
                world.Tweens.Move(host.transform, Vector3.One, 0.02f).OnComplete(DestroyVictim);
                break;
        }

        // Stops right after the step in which the destroy was asked, so the checks below see the
        // end of that very step. The limit of 10 frames makes a phase that never asks fail instead
        // of looping for ever.
        while (askedAtFrame < 0 && world.Time.frameCount < 10)
        {
            Assert.True(victim.IsLive());
            world.Step(1f / 60f);
        }

        Assert.Equal(2, askedAtFrame);
        // Noted inside the call: the victim was still live and could be found by name just after
        // the request.
        Assert.True(presentAfterAsking);
        Assert.False(victim.IsLive());
        Assert.Null(world.Find("victim"));
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    [Fact]
    public void Destroy_stops_the_routines_timed_calls_and_tweens_of_the_object_and_its_children()
    {
        using var world = new World();
        var parent = new GameObject(world, "parent");
        var child = new GameObject(world, "child", parent.transform);
        var parentTicker = parent.AddComponent<Ticker>();
        var childTicker = child.AddComponent<Ticker>();
        var completions = 0;
        var parentMove = world.Tweens.Move(parent.transform, new Vector3(10, 0, 0), 1f).OnComplete(() => completions++);
        var childMove = world.Tweens.Move(child.transform, new Vector3(0, 10, 0), 1f).OnComplete(() => completions++);
        var otherOwner = new GameObject(world, "director");
        // The sequence belongs to another object that lives on, but it moves the child. Destroying
        // the child's parent must stop it all the same.
        var sequence = world.Tweens.Sequence(otherOwner).Append(world.Tweens.Move(child.transform, Vector3.Zero, 1f));
        sequence.OnComplete(() => completions++);

        // Half of the tweens' one second: they are under way and none has completed.
        world.StepSeconds(0.5f);
        var routineTicks = (parentTicker.routineTicks, childTicker.routineTicks);
        var timedCalls = (parentTicker.timedCalls, childTicker.timedCalls);
        Assert.True(routineTicks.Item1 > 0 && timedCalls.Item1 > 0);
        GameObject.Destroy(parent);
        world.Step(1f / 60f);
        // The counts are read again because the tickers may still run in the step of the destroy;
        // only from here on must they stand still.
        routineTicks = (parentTicker.routineTicks, childTicker.routineTicks);
        timedCalls = (parentTicker.timedCalls, childTicker.timedCalls);
        // Two seconds are more than the tweens had left and many times the 0.1 s of the timed
        // calls, so anything still running would show.
        world.StepSeconds(2f);

        Assert.Equal(routineTicks, (parentTicker.routineTicks, childTicker.routineTicks));
        Assert.Equal(timedCalls, (parentTicker.timedCalls, childTicker.timedCalls));
        Assert.Equal(0, world.Scheduler.Count);
        Assert.False(parentMove.isActive || childMove.isActive || sequence.isActive);
        // Stopped is not the same as completed: the tweens are neither active nor complete, and no
        // OnComplete callback ran.
        Assert.False(parentMove.isComplete || childMove.isComplete || sequence.isComplete);
        Assert.Equal(0, completions);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    private sealed class Chain : Component
    {
        public GameObject? next;
        public int destroyCalls;

        protected internal override void OnDestroy()
        {
            destroyCalls++;
            // This request is made while the end-of-step removals are already running.
            GameObject.Destroy(next);
        }
    }

    [Fact]
    public void A_destroy_asked_from_OnDestroy_takes_effect_in_the_same_step()
    {
        using var world = new World();
        var a = new GameObject(world, "a").AddComponent<Chain>();
        var b = new GameObject(world, "b").AddComponent<Chain>();
        var c = new GameObject(world, "c");
        a.next = b.gameObject;
        b.next = c;

        GameObject.Destroy(a.gameObject);
        // A single step has to clear the whole chain: removing a asks for b, and removing b asks
        // for c. Handling only the requests known when the removals began would leave b and c
        // behind.
        world.Step(1f / 60f);

        Assert.False(a.IsLive() || b.IsLive() || c.IsLive());
        Assert.Equal((1, 1), (a.destroyCalls, b.destroyCalls));
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_at_the_end_of_the_step()
    {
        using var world = new World();
        var log = new CallLog();
        var go = new GameObject(world, "go");
        var probe = go.AddComponent(new Probe { label = "p", log = log });
        var health = go.AddComponent<Health>();
        world.StepLogged(log, 1);
        log.Clear();

        GameObject.Destroy(probe);
        // The destroy was asked between two steps, so the component is still there and gets one
        // more Update in the step that follows.
        Assert.Same(probe, go.GetComponent<Probe>());
        world.StepLogged(log, 1);

        Assert.Equal(["p.Update", "p.OnDisable", "p.OnDestroy"], log.All);
        Assert.Null(go.GetComponent<Probe>());
        Assert.False(probe.IsLive());
        Assert.True(go.IsLive());
        // The object and its other component are untouched by the removal of the probe.
        Assert.Same(health, go.GetComponent<Health>());
    }
}
