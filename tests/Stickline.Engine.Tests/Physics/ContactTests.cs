/*
 * Tests what each side of an overlapping pair hears, in which order, and how a pair ends. Each
 * test builds boxes in an entered world, steps it, and reads the calls logged on each box, written
 * as step number, kind and the other's name. A pair with a trigger goes through enter, stay and
 * exit, while a solid pair gives a single hit. Two tests add a log from inside a call, to fix what
 * a late listener hears.
 */
using System.Numerics;
using static Stickline.Engine.Tests.Physics.PhysicsFixture;

namespace Stickline.Engine.Tests.Physics;

public sealed class ContactTests
{
    private const float Dt = 1f / 60;

    /// <summary>
    /// Says which object carries the Rigidbody. OnStillParent shows that a body on a parent counts
    /// for the child's collider, and None that a pair without one reports nothing.
    /// </summary>
    public enum Bodies { None, OnMover, OnStillParent }

    /// <summary>
    /// A unit box slides through a still unit box, 0.25 a frame from x = -2.1 (never exactly touching).
    /// What each side hears follows from the overlap of each frame and the pair's kind.
    /// </summary>
    [Theory]
    [InlineData(true, false, Bodies.OnMover)]
    [InlineData(true, true, Bodies.OnMover)]
    [InlineData(false, true, Bodies.OnStillParent)]
    [InlineData(false, false, Bodies.OnMover)]
    [InlineData(true, true, Bodies.None)]
    [InlineData(false, false, Bodies.None)]
    public void Sliding_box_reports_by_overlap_and_pair_kind(bool stillTrigger, bool moverTrigger, Bodies bodies)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var parent = new GameObject("parent");
        if (bodies == Bodies.OnStillParent)
            parent.AddComponent<Rigidbody>();
        var still = Box("still", Vector3.Zero, stillTrigger, parent: parent.transform);
        var mover = Box("mover", new Vector3(-2.1f, 0, 0), moverTrigger, body: bodies == Bodies.OnMover);

        var expectedStill = new List<string>();
        var expectedMover = new List<string>();
        var wasIn = false;
        for (var frame = 1; frame <= 18; frame++)
        {
            var x = -2.1f + 0.25f * (frame - 1);
            mover.transform.position = new Vector3(x, 0.3f, -0.2f);
            w.Step(Dt);

            // Two unit boxes overlap along x while their centres are less than 1 apart; the
            // offsets 0.3 and -0.2 on the other axes stay well inside that. So x = -0.85 in frame
            // 6 is the first overlap, x = 0.9 in frame 13 the last, and a trigger pair exits in
            // frame 14.
            var isIn = MathF.Abs(x) < 1f && bodies != Bodies.None;
            // One trigger on either side is enough for enter, stay and exit. Two solid boxes give
            // a hit on the first overlapping frame and then nothing, not even when they part.
            string? kind = (stillTrigger || moverTrigger)
                ? isIn ? (wasIn ? "stay" : "enter") : (wasIn ? "exit" : null)
                : isIn && !wasIn ? "hit" : null;
            if (kind is not null)
            {
                expectedStill.Add($"{frame} {kind} mover");
                expectedMover.Add($"{frame} {kind} still");
            }
            wasIn = isIn;
        }

        Assert.Equal(expectedStill, still.Log().calls);
        Assert.Equal(expectedMover, mover.Log().calls);
        // Guards the expectation itself: if the slide never overlapped, two empty lists would
        // match and prove nothing.
        Assert.Equal(bodies == Bodies.None, expectedStill.Count == 0);
    }

    /// <summary>
    /// The undo is null where something was destroyed, as there is nothing to bring back. Compare
    /// the rows to see who hears the exit: a destroyed or deactivated object does not, but an
    /// object that only lost its collider or its body, or had the collider disabled, still does.
    /// </summary>
    public static TheoryData<string, Action<BoxCollider, BoxCollider>, Action<BoxCollider, BoxCollider>?, string, string> EndCases() => new()
    {
        // case, before frame 3, before frame 5, still trigger heard, moving body heard
        { "mover destroyed", (s, m) => GameObject.Destroy(m.gameObject), null,
            "1 enter mover, 2 stay mover, 3 stay mover, 4 exit mover", "1 enter still, 2 stay still, 3 stay still" },
        { "still destroyed", (s, m) => GameObject.Destroy(s.gameObject), null,
            "1 enter mover, 2 stay mover, 3 stay mover", "1 enter still, 2 stay still, 3 stay still, 4 exit still" },
        { "mover deactivated", (s, m) => m.gameObject.SetActive(false), (s, m) => m.gameObject.SetActive(true),
            "1 enter mover, 2 stay mover, 3 exit mover, 5 enter mover", "1 enter still, 2 stay still, 5 enter still" },
        { "mover's parent deactivated", (s, m) => m.transform.parent!.gameObject.SetActive(false), (s, m) => m.transform.parent!.gameObject.SetActive(true),
            "1 enter mover, 2 stay mover, 3 exit mover, 5 enter mover", "1 enter still, 2 stay still, 5 enter still" },
        { "mover's collider disabled", (s, m) => m.enabled = false, (s, m) => m.enabled = true,
            "1 enter mover, 2 stay mover, 3 exit mover, 5 enter mover", "1 enter still, 2 stay still, 3 exit still, 5 enter still" },
        { "still collider destroyed", (s, m) => GameObject.Destroy(s), null,
            "1 enter mover, 2 stay mover, 3 stay mover, 4 exit mover", "1 enter still, 2 stay still, 3 stay still, 4 exit still" },
        { "mover's body destroyed", (s, m) => GameObject.Destroy(m.GetComponent<Rigidbody>()), null,
            "1 enter mover, 2 stay mover, 3 stay mover, 4 exit mover", "1 enter still, 2 stay still, 3 stay still, 4 exit still" },
        { "mover moved away", (s, m) => m.transform.position = new Vector3(5, 0, 0), (s, m) => m.transform.position = Vector3.Zero,
            "1 enter mover, 2 stay mover, 3 exit mover, 5 enter mover", "1 enter still, 2 stay still, 3 exit still, 5 enter still" },
    };

    /// <summary>Exit reaches only a side that is still there and active; a deferred destroy keeps the pair one more frame.</summary>
    [Theory]
    [MemberData(nameof(EndCases))]
    public void Contact_ends_when_a_side_leaves_simulation(string name, Action<BoxCollider, BoxCollider> end, Action<BoxCollider, BoxCollider>? undo, string stillHeard, string moverHeard)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var still = Box("still", Vector3.Zero, trigger: true);
        var holder = new GameObject("holder");
        var mover = Box("mover", new Vector3(0.5f, 0, 0), trigger: false, body: true, parent: holder.transform);
        // Both logs are fetched before the change, because some rows destroy the object they sit
        // on and its text is still read at the end.
        var (stillLog, moverLog) = (still.Log(), mover.Log());
        w.StepFrames(2, Dt);
        end(still, mover);
        w.StepFrames(2, Dt);
        // Runs between frames 4 and 5, so a pair that comes back starts over with an enter in
        // frame 5.
        undo?.Invoke(still, mover);
        w.Step(Dt);

        Assert.True(stillHeard == stillLog.ToString(), $"{name}: still heard {stillLog}");
        Assert.True(moverHeard == moverLog.ToString(), $"{name}: mover heard {moverLog}");
    }

    [Fact]
    public void Destroyed_collider_leaves_physics()
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var a = Box("a", Vector3.Zero, body: true);
        Box("b", Vector3.Zero);
        w.Step(Dt);
        GameObject.Destroy(a.gameObject);
        // The destroy is deferred, so the frames after it are what take the collider out. Only b
        // is left to count.
        w.StepFrames(2, Dt);
        Assert.Equal(1, w.Physics.ColliderCount);
    }

    [Fact]
    public void Calls_go_out_in_creation_order_whatever_the_positions()
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var order = new List<string>();
        var zone = Box("zone", Vector3.Zero, size: new Vector3(20, 1, 20));
        zone.Log().onEnter = (_, other) => order.Add(other.name);
        // Neither rising nor falling, so calls sorted by x or by z would come out in another order
        // than b0 to b6. All lie within the zone, which reaches 10 each way.
        var positions = new[] { 8f, -7f, 3f, -1f, 6f, 0f, -4f };
        for (var i = 0; i < positions.Length; i++)
            Box($"b{i}", new Vector3(positions[i], 0, -positions[i]), body: true);
        w.Step(Dt);
        Assert.Equal(Enumerable.Range(0, positions.Length).Select(i => $"b{i}"), order);
    }

    [Fact]
    public void Component_added_during_a_call_hears_the_next_one()
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var zone = Box("zone", Vector3.Zero);
        ContactLog? added = null;
        // The new log is added once, while the enter is being delivered. It does not hear that
        // enter, and its first entry is the stay of step 2.
        zone.Log().onEnter = (log, _) => added ??= log.gameObject.AddComponent<ContactLog>();
        Box("walker", new Vector3(0.2f, 0, 0), body: true);
        w.StepFrames(2, Dt);
        Assert.Equal("1 enter walker, 2 stay walker", zone.Calls());
        Assert.Equal("2 stay walker", added!.ToString());
    }

    /// <summary>
    /// Objects with no component that answers contact calls: a call earlier in the step gives one of them a
    /// component, which hears that object's later pair in the same step.
    /// </summary>
    [Fact]
    public void Component_added_during_a_step_hears_a_later_pair_of_that_step()
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var zone = Box("zone", Vector3.Zero);
        // These two are built by hand without a log, and overlap from step 1 on, so their enter
        // goes by unheard.
        var quiet = new GameObject("quiet");
        quiet.transform.position = new Vector3(10, 0, 0);
        quiet.AddComponent<BoxCollider>().isTrigger = true;
        var other = new GameObject("other");
        other.transform.position = new Vector3(10.5f, 0, 0);
        other.AddComponent<BoxCollider>();
        other.AddComponent<Rigidbody>();
        var walker = Box("walker", new Vector3(5, 0, 0), body: true);
        ContactLog? added = null;
        // The order of creation matters here: the zone comes before quiet, so its call in step 2
        // goes out first and the log is in place when quiet's own pair is reported in that step.
        zone.Log().onEnter = (_, _) => added ??= quiet.AddComponent<ContactLog>();
        w.Step(Dt);
        // Brings the walker into the zone only now, so that the zone's enter falls in a step where
        // the other pair is already at stay.
        walker.transform.position = new Vector3(0.5f, 0, 0);
        w.StepFrames(2, Dt);
        Assert.Equal("2 enter walker, 3 stay walker", zone.Calls());
        Assert.Equal("2 stay other, 3 stay other", added!.ToString());
    }

    /// <summary>A child of a rotated, scaled parent: world box x in [10, 16], y in [-0.5, 0.5], z in [-3, -1].</summary>
    [Theory]
    [InlineData(15.8f, 0f, -2f, true)]
    [InlineData(16.2f, 0f, -2f, false)]
    [InlineData(10.2f, 0.45f, -1.1f, true)]
    [InlineData(9.8f, 0f, -2f, false)]
    [InlineData(13f, 0f, -0.8f, false)]
    [InlineData(13f, 0f, -3.2f, false)]
    [InlineData(13f, 0.7f, -2f, false)]
    public void Scaled_rotated_child_box_takes_its_world_pose(float x, float y, float z, bool touches)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var box = ParentedBox();
        // The probe reaches 0.1 from its centre. At x = 16.2 its near face is at 16.1, just past
        // the box's end at 16, while at 15.8 it lies inside.
        var probe = Box("probe", new Vector3(x, y, z), body: true, size: new Vector3(0.2f, 0.2f, 0.2f));
        w.Step(Dt);
        Assert.Equal(touches ? "1 enter probe" : "", box.Calls());
        Assert.Equal(touches ? "1 enter box" : "", probe.Calls());
    }

    /// <summary>
    /// Builds the box whose world bounds the test above relies on. The parent's yaw of 90 turns
    /// local x to world -z and local z to world +x. The offset 1, doubled, puts the box at (10, 0,
    /// -2), and its centre 0.5 * 3 * 2 = 3 further along gives (13, 0, -2). The sizes become 3 * 2
    /// = 6 along x, 0.5 * 2 = 1 along y and 1 * 2 = 2 along z.
    /// </summary>
    internal static BoxCollider ParentedBox()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = MathX.FromEuler(0, 90, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var box = Box("box", Vector3.Zero, parent: parent.transform);
        box.transform.localPosition = new Vector3(1, 0, 0);
        box.transform.localScale = new Vector3(1, 0.5f, 3);
        box.center = new Vector3(0, 0, 0.5f);
        return box;
    }
}
