/*
 * Drives moves, turns, scales and sequences by stepping a World, and compares transforms,
 * completion counts and active state with values worked out by hand. Tweens come from world.Tweens
 * and advance as the world steps; a sequence governs the tweens appended to it, so pausing,
 * killing or restarting it acts on its steps. Frames of 0.25 s put many samples on exact fractions
 * of a tween. Where SetEase is not called the expected values rely on linear easing. Every test
 * builds its own world, so no state passes between them.
 */
using System.Numerics;

namespace Stickline.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Leaves room for float rounding in positions that went through a parent's rotation and scale.
    /// The comparison is strict, so a distance of exactly this much fails.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>A move of 0 → 1 on X over 1 s, stepped in quarters: the position is the eased fraction.</summary>
    [Theory]
    [InlineData(Ease.InOutSine, 1, 0.1464466f)]
    [InlineData(Ease.InOutSine, 2, 0.5f)]
    [InlineData(Ease.InOutSine, 3, 0.8535534f)]
    [InlineData(Ease.InOutSine, 4, 1f)]
    [InlineData(Ease.Linear, 1, 0.25f)]
    [InlineData(Ease.Linear, 3, 0.75f)]
    [InlineData(Ease.Linear, 4, 1f)]
    public void A_move_follows_its_easing(Ease ease, int quarters, float expected)
    {
        using var world = new World();
        var go = new GameObject(world, "go");
        world.Tweens.Move(go.transform, new Vector3(1, 0, 0), 1f).SetEase(ease);

        world.StepFrames(quarters, 0.25f);

        // InOutSine is (1 - cos(πt)) / 2. At one quarter that is (1 - 0.7071068) / 2 = 0.1464466,
        // and at three quarters it is the mirror value, 0.8535534.
        Assert.Equal(expected, go.transform.position.X, 5);
    }

    [Fact]
    public void A_move_of_a_parented_object_runs_in_world_space()
    {
        using var world = new World();
        var parent = new GameObject(world, "parent");
        // Position, rotation and scale of the parent all differ from the defaults, so a tween that
        // wrote the target straight into localPosition would end in the wrong place.
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.eulerAngles = new Vector3(0, 90, 0);
        parent.transform.localScale = new Vector3(2);
        var child = new GameObject(world, "child", parent.transform);
        child.transform.localPosition = new Vector3(1, 0, 0);
        var start = child.transform.position;
        var target = new Vector3(0, 4, 5);
        var done = 0;
        world.Tweens.Move(child.transform, target, 1f).OnComplete(() => done++);

        // Two quarters bring the move halfway, where it must stand at the midpoint between the two
        // world positions.
        world.StepFrames(2, 0.25f);
        AssertClose(Vector3.Lerp(start, target, 0.5f), child.transform.position);
        // These frames end at 1.25 s, past the one-second move, so the count of 1 below also shows
        // that later frames do not complete it again.
        world.StepFrames(3, 0.25f);

        AssertClose(target, child.transform.position);
        AssertClose(parent.transform.InverseTransformPoint(target), child.transform.localPosition);
        Assert.Equal(1, done);
    }

    /// <summary>Yaw at each quarter of a linear turn: the short way round, through 0 when it crosses it.</summary>
    [Theory]
    [InlineData(350f, 10f, new[] { -5f, 0f, 5f, 10f })]
    [InlineData(10f, 350f, new[] { 5f, 0f, -5f, -10f })]
    [InlineData(0f, 270f, new[] { -22.5f, -45f, -67.5f, -90f })]
    [InlineData(90f, 180f, new[] { 112.5f, 135f, 157.5f, 180f })]
    public void A_rotation_to_euler_angles_goes_the_short_way(float fromYaw, float toYaw, float[] yawAtQuarters)
    {
        using var world = new World();
        var go = new GameObject(world, "go");
        go.transform.eulerAngles = new Vector3(0, fromYaw, 0);
        // From 350 to 10 the short way is +20 degrees, 5 per quarter: 355, 0, 5, 10, with 355 read
        // as -5 after wrapping. From 0 to 270 it is -90, so the quarters are -22.5 apart.
        world.Tweens.Rotate(go.transform, new Vector3(0, toYaw, 0), 1f);

        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            world.Step(0.25f);
            var yaw = MathX.WrapSigned(go.transform.eulerAngles.Y);
            // -180 and 180 are the same yaw, and rounding may give either sign, so both are
            // recorded as 180 to match the last case.
            seen.Add(MathF.Abs(MathF.Abs(yaw) - 180f) < 1e-3f ? 180f : yaw);
        }

        Assert.Equal(yawAtQuarters, seen, (e, a) => MathF.Abs(e - a) < 1e-2f);
    }

    [Fact]
    public void A_sequence_plays_its_steps_in_order_and_runs_each_completion_once()
    {
        using var world = new World();
        var go = new GameObject(world, "go");
        var events = new List<string>();
        // The move fills 0 to 0.5 s, the callback takes no time, the interval lasts until 0.75 s
        // and the turn runs from there to 1.25 s, which is the duration asserted below.
        var seq = world.Tweens.Sequence(go)
            .Append(world.Tweens.Move(go.transform, new Vector3(1, 0, 0), 0.5f).OnComplete(() => events.Add($"moved {world.Time.time}")))
            .AppendCallback(() => events.Add($"callback {world.Time.time}"))
            .AppendInterval(0.25f)
            .Append(world.Tweens.Rotate(go.transform, new Vector3(0, 90, 0), 0.5f).OnComplete(() => events.Add($"turned {world.Time.time}")));
        seq.OnComplete(() => events.Add($"sequence {world.Time.time}"));
        Assert.Equal(1.25f, seq.duration);

        var samples = new List<(float x, float yaw)>();
        // Eight frames reach 2 s, past the end, so the last samples must hold the final pose and
        // no event may be recorded twice.
        for (var i = 0; i < 8; i++)
        {
            world.Step(0.25f);
            samples.Add((go.transform.position.X, go.transform.eulerAngles.Y));
        }

        // Steps hand over at their deadlines: moving, then waiting, then turning.
        Assert.Equal(
            [(0.5f, 0f), (1f, 0f), (1f, 0f), (1f, 45f), (1f, 90f), (1f, 90f), (1f, 90f), (1f, 90f)],
            samples.Select(s => (MathF.Round(s.x, 3), MathF.Round(s.yaw, 2))));
        // Two pairs share a time, so the list also fixes the order within a frame: a step's
        // completion precedes the next callback, and the last step's completion precedes that of
        // the sequence.
        Assert.Equal(["moved 0.5", "callback 0.5", "turned 1.25", "sequence 1.25"], events);
        Assert.True(seq.isComplete);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    public static TheoryData<bool> CompleteOrNot => new() { false, true };

    /// <summary>Kill stops where it is without completion; Kill(complete) jumps to the end and completes once.</summary>
    [Theory]
    [MemberData(nameof(CompleteOrNot))]
    public void Kill_runs_completions_only_when_asked(bool complete)
    {
        using var world = new World();
        var go = new GameObject(world, "go");
        var moveDone = 0;
        var seqDone = 0;
        var lateCallback = 0;
        var seq = world.Tweens.Sequence(go)
            .Append(world.Tweens.Move(go.transform, new Vector3(4, 0, 0), 1f).OnComplete(() => moveDone++))
            .AppendCallback(() => lateCallback++)
            .Append(world.Tweens.Move(go.transform, new Vector3(4, 4, 0), 1f));
        seq.OnComplete(() => seqDone++);
        // Half a second in, the first move stands at X = 2 and the two later steps have not begun.
        world.StepFrames(2, 0.25f);

        seq.Kill(complete);
        // The repeat must change nothing: a second completing kill may not run the completions
        // again.
        seq.Kill(complete);
        // Three seconds, longer than the two the whole sequence lasts, so a sequence still running
        // after the kill would show in the counts or the position.
        world.StepFrames(12, 0.25f);

        Assert.False(seq.isActive);
        Assert.Equal(complete, seq.isComplete);
        // A completing kill also carries out the steps not yet reached: the callback runs and the
        // second move lands on its target, each once.
        Assert.Equal(complete ? (1, 1, 1) : (0, 0, 0), (moveDone, seqDone, lateCallback));
        AssertClose(complete ? new Vector3(4, 4, 0) : new Vector3(2, 0, 0), go.transform.position);
    }

    [Fact]
    public void Killing_all_tweens_of_an_object_leaves_other_objects_alone()
    {
        using var world = new World();
        var a = new GameObject(world, "a");
        var b = new GameObject(world, "b");
        var director = new GameObject(world, "director");
        var completions = 0;
        world.Tweens.Move(a.transform, new Vector3(1, 0, 0), 1f).OnComplete(() => completions++);
        world.Tweens.Scale(a.transform, new Vector3(3), 1f).OnComplete(() => completions++);
        // This turn belongs to a sequence owned by another object, so killing the tweens of a has
        // to find it by the transform it moves. The sequence's own completion is counted as well,
        // and must not run when its one step is killed.
        world.Tweens.Sequence(director).Append(world.Tweens.Rotate(a.transform, new Vector3(0, 90, 0), 1f)).OnComplete(() => completions++);
        var bMove = world.Tweens.Move(b.transform, new Vector3(0, 1, 0), 1f);
        world.StepFrames(1, 0.25f);
        // Taken after one frame, when all three tweens have changed something; the comparison
        // below is exact, without tolerance.
        var aPose = (a.transform.position, a.transform.localScale, a.transform.rotation);

        a.KillTweens();
        world.StepFrames(4, 0.25f);

        Assert.Equal(aPose, (a.transform.position, a.transform.localScale, a.transform.rotation));
        Assert.Equal(0, completions);
        Assert.Empty(world.Tweens.Of(a));
        // By now b has run for 1.25 s in total, enough for its one-second move to finish
        // undisturbed.
        Assert.True(bMove.isComplete);
        AssertClose(new Vector3(0, 1, 0), b.transform.position);
    }

    [Fact]
    public void A_paused_tween_holds_and_resumes_where_it_stopped()
    {
        using var world = new World();
        var go = new GameObject(world, "go");
        var move = world.Tweens.Move(go.transform, new Vector3(1, 0, 0), 1f);
        var seq = world.Tweens.Sequence(go).Append(world.Tweens.Scale(go.transform, new Vector3(2), 1f));

        world.StepFrames(1, 0.25f);
        move.Pause();
        seq.Pause();
        // Two seconds of pause, twice the length of either tween, so time wrongly counted while
        // paused would finish them.
        world.StepFrames(8, 0.25f);
        Assert.Equal(0.25f, go.transform.position.X, 5);
        Assert.Equal(1.25f, go.transform.localScale.X, 5);
        // Pausing is not ending: a paused tween still counts as active.
        Assert.True(move.isPaused && move.isActive);

        move.Play();
        seq.Play();
        // Half a second added to the quarter already played gives 0.75 of each tween, and the next
        // frame completes both.
        world.StepFrames(2, 0.25f);
        Assert.Equal(0.75f, go.transform.position.X, 5);
        Assert.Equal(1.75f, go.transform.localScale.X, 5);
        world.StepFrames(1, 0.25f);
        Assert.True(move.isComplete && seq.isComplete);
    }

    [Theory]
    [InlineData(false)] // restarted after it completed
    [InlineData(true)]  // restarted while running, after a kill
    public void A_restarted_sequence_walks_its_retargeted_move_again_and_completes_again(bool midway)
    {
        var w = new World(1);
        // The object below is created without naming a world, so it depends on the scope entered
        // here.
        using var _ = w.Enter();
        var go = new GameObject("walker");
        var move = w.Tweens.Move(go.transform, new Vector3(6, 0, 0), 1f);
        var seq = w.Tweens.Sequence(go).Append(move);
        var done = 0;
        seq.OnComplete(() => done++);
        // Midway leaves the object near X = 3 with nothing completed. The other case runs past the
        // one-second move, so it stands at X = 6 and the first completion has been counted.
        w.StepSeconds(midway ? 0.5f : 1.1f);
        Assert.Equal(midway ? 0 : 1, done);
        if (midway)
            seq.Kill();
        // The retargeted move must set out from where the object is now. Had it started again from
        // the first position, X would be 0 throughout and the halfway check would fail.
        var from = go.transform.position;
        move.Retarget(new Vector3(0, 0, 4), 2f);
        seq.Restart();
        w.StepSeconds(1f);
        // One second is half of the new two-second duration, so X should be near 1.5 midway and
        // near 3 otherwise. One decimal place leaves room for how the second is cut into frames.
        Assert.Equal(Vector3.Lerp(from, new Vector3(0, 0, 4), 0.5f).X, go.transform.position.X, 1);
        Assert.Equal(midway ? 0 : 1, done);
        w.StepSeconds(1.1f);
        Assert.Equal(new Vector3(0, 0, 4), go.transform.position);
        // Each finished run adds one. The killed first run adds nothing, so that case ends at 1
        // and the other at 2.
        Assert.Equal(midway ? 1 : 2, done);
        Assert.Equal(0, w.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false)] // the sequence started again
    [InlineData(true)]  // its move finished at once
    public void A_tween_whose_object_went_after_it_was_seen_alive_neither_moves_it_nor_completes(bool finishMove)
    {
        var w = new World(1);
        using var _ = w.Enter();
        var go = new GameObject("walker");
        var move = w.Tweens.Move(go.transform, new Vector3(6, 0, 0), 1f);
        var seq = w.Tweens.Sequence(go).Append(move);
        var done = 0;
        seq.OnComplete(() => done++);
        w.StepSeconds(0.5f);
        Assert.True(go.transform.position.X > 0);
        // The frame of the destroy still moves it: the object goes at its end.
        GameObject.Destroy(go);
        w.Step(1f / 60);
        Assert.True(go.IsDestroyed);
        // Read after the destroy has taken effect, because the step above may still have moved the
        // object.
        var at = go.transform.position;
        // Both routes would normally write to the transform or run a completion; with the object
        // gone neither may happen.
        if (finishMove)
            move.Kill(complete: true);
        else
            seq.Restart();
        // Longer than the one-second move, so a sequence that had really restarted would have time
        // to finish and be counted.
        w.StepSeconds(1.5f);
        Assert.Equal(at, go.transform.position);
        Assert.Equal(0, done);
        Assert.False(seq.isActive);
    }
}
