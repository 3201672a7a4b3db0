/*
 * Checks that World.Current, Time, Random, Debug and world locals belong to the world entered on
 * the current thread. Reader records what the accessors return in each Update, and the tests run
 * worlds in turn, nested or on two threads, then compare the records. Stepping a world enters it
 * by itself; code outside a step has to hold the scope from Enter. RunOnThreads supplies fresh
 * threads and brings their failures back to the test.
 */
namespace Stickline.Engine.Tests.Scene;

/// <summary>The static accessors resolve through the world running on this thread, so worlds never share state.</summary>
public class WorldScopeTests
{
    /// <summary>
    /// A class, so that the increment in Update changes the object the world holds and not a copy.
    /// </summary>
    private sealed class Counter
    {
        public int value;
    }

    /// <summary>Reads the static accessors each frame, as game code does.</summary>
    private sealed class Reader : Component
    {
        public readonly List<(World current, float time, int frame, int draw, int local)> frames = new();
        /// <summary>
        /// Runs before the accessors are read, so a test can hold the frame open at that point;
        /// null does nothing.
        /// </summary>
        public Action? inUpdate;

        protected internal override void Update()
        {
            inUpdate?.Invoke();
            // The factory runs only when this world has no Counter yet; later frames get the same
            // one, which is why local counts 1, 2, 3, 4.
            var counter = World.Current.Local(() => new Counter());
            counter.value++;
            frames.Add((World.Current, Time.time, Time.frameCount, Random.Range(0, 1_000_000), counter.value));
        }
    }

    [Fact]
    public void Two_worlds_side_by_side_never_share_clock_locals_or_current()
    {
        using var a = new World(seed: 1);
        using var b = new World(seed: 1);
        var ra = new GameObject(a, "r").AddComponent<Reader>();
        var rb = new GameObject(b, "r").AddComponent<Reader>();

        a.StepFrames(3, 0.1f);
        b.StepFrames(1, 0.5f);
        // Stepping a again after b shows that its clock goes on from its own value: 3 x 0.1 + 0.1
        // = 0.4, while b stays at 0.5.
        a.StepFrames(1, 0.1f);

        Assert.All(ra.frames, f => Assert.Same(a, f.current));
        Assert.All(rb.frames, f => Assert.Same(b, f.current));
        Assert.Equal([1, 2, 3, 4], ra.frames.Select(f => f.frame));
        Assert.Equal([1, 2, 3, 4], ra.frames.Select(f => f.local));
        Assert.Equal(0.4f, ra.frames[^1].time, 5);
        Assert.Equal([(0.5f, 1, 1)], rb.frames.Select(f => (f.time, f.frame, f.local)));
        Assert.Equal(0.4f, a.Time.time, 5);
        Assert.Equal(0.5f, b.Time.time, 5);
        Assert.NotSame(a.GetLocal<Counter>(), b.GetLocal<Counter>());
    }

    [Fact]
    public void Worlds_with_the_same_seed_draw_the_same_numbers_even_interleaved()
    {
        // Random is static, so the world must be entered for each batch. ToList makes the draws
        // before the scope ends; a lazy sequence would draw after it.
        static List<int> Draws(World w, int n)
        {
            using var scope = w.Enter();
            return Enumerable.Range(0, n).Select(_ => Random.Range(0, 1000)).ToList();
        }
        using var alone = new World(seed: 42);
        var expected = Draws(alone, 10);
        using var a = new World(seed: 42);
        using var b = new World(seed: 42);
        using var c = new World(seed: 43);

        var fromA = new List<int>();
        var fromB = new List<int>();
        // Each pass takes two numbers from a, one from b and three from c, so a shared generator
        // would mix the sequences. After five passes a has its ten and b only five, and b takes
        // the rest below.
        for (var i = 0; i < 5; i++)
        {
            fromA.AddRange(Draws(a, 2));
            fromB.AddRange(Draws(b, 1));
            Draws(c, 3);
        }
        fromB.AddRange(Draws(b, 5));

        Assert.Equal(expected, fromA);
        Assert.Equal(expected, fromB);
        Assert.NotEqual(expected, Draws(new World(seed: 43), 10));
    }

    [Fact]
    public void Worlds_stepped_on_two_threads_at_once_each_see_only_themselves()
    {
        using var reference = new World(seed: 7);
        var alone = new GameObject(reference, "r").AddComponent<Reader>();
        // A run with no other world under way gives the expected values for both threads.
        reference.StepFrames(20);

        using var a = new World(seed: 7);
        using var b = new World(seed: 7);
        var ra = new GameObject(a, "r").AddComponent<Reader>();
        var rb = new GameObject(b, "r").AddComponent<Reader>();
        // Both threads meet inside every Update, so the two frames are truly under way together.
        using var meet = new Barrier(2);
        var met = true;
        // The wait gives up after 30 seconds and returns false, so a thread whose partner never
        // arrives does not hang.
        ra.inUpdate = rb.inUpdate = () => met &= meet.SignalAndWait(TimeSpan.FromSeconds(30));

        RunOnThreads(() => a.StepFrames(20), () => b.StepFrames(20));

        Assert.True(met);
        Assert.All(ra.frames, f => Assert.Same(a, f.current));
        Assert.All(rb.frames, f => Assert.Same(b, f.current));
        var expected = alone.frames.Select(f => (f.time, f.frame, f.draw, f.local)).ToArray();
        Assert.Equal(expected, ra.frames.Select(f => (f.time, f.frame, f.draw, f.local)));
        Assert.Equal(expected, rb.frames.Select(f => (f.time, f.frame, f.draw, f.local)));
    }

    [Fact]
    public void Entering_a_world_is_scoped_and_nests()
    {
        using var a = new World();
        using var b = new World();
        // Compared with at the end instead of null, because the rule is that leaving a scope
        // restores whatever was current before.
        var outside = World.CurrentOrNull;

        using (a.Enter())
        {
            Assert.Same(a, World.Current);
            using (b.Enter())
                Assert.Same(b, World.Current);
            Assert.Same(a, World.Current);
            Debug.Log("to a");
        }

        Assert.Same(outside, World.CurrentOrNull);
        Assert.Equal(["to a"], a.Log.Lines);
        Assert.Empty(b.Log.Lines);
    }

    [Fact]
    public void Static_accessors_outside_any_world_fail_clearly()
    {
        using var a = new World();
        a.StepFrames(1);
        // A new thread has entered no world, whatever the test's own thread did before.
        RunOnThreads(() =>
        {
            Assert.Null(World.CurrentOrNull);
            Assert.Throws<InvalidOperationException>(() => Time.time);
            Assert.Throws<InvalidOperationException>(() => Random.Range(0, 10));
        });
    }

    /// <summary>Runs each action on its own new thread and rethrows the first failure.</summary>
    private static void RunOnThreads(params Action[] actions)
    {
        // One slot per action, so the threads never write to the same element. Exceptions are
        // caught there because an unhandled one on a thread would end the whole test process.
        var errors = new Exception?[actions.Length];
        var threads = actions.Select((act, i) => new Thread(() =>
        {
            try
            {
                act();
            }
            catch (Exception e)
            {
                errors[i] = e;
            }
        })).ToArray();
        foreach (var t in threads)
            t.Start();
        // All threads must be done before the errors are read.
        foreach (var t in threads)
            t.Join();
        // First in the order of the arguments, not in time; it is passed on as the inner exception
        // to keep its stack trace.
        var first = errors.FirstOrDefault(e => e is not null);
        if (first is not null)
            throw new InvalidOperationException("A world thread failed.", first);
    }
}
