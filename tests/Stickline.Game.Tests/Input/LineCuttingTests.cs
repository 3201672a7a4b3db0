/*
 * Plays short scenes in a simulated game world and checks which lines a moving blade or a finger
 * swipe removes, and what state is left on towers, stickmen, registry and snapshot. The line tests
 * build a level, call Play(1) before looking up towers, lay lines or start a drag, and then
 * advance frames with Step, Flush or Seconds before asserting. Two further tests set the swipe
 * detector's dead zone by hand and check its flag and touch values. A removed line is first marked
 * for destruction and is gone a step later, so the assertions depend on how many steps have run.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class LineCuttingTests
{
    /// <summary>
    /// A and B face each other on x = 0 at z = 5 and z = -5, and C stands at (3, 0). Line AB
    /// therefore runs along x = 0, while AC passes through (1.5, 2.5); the blade and swipe
    /// coordinates in the tests rely on this.
    /// </summary>
    private static string Buildings(float aLife = 20) => string.Join(",",
        B("A", 0, 5, "Player", aLife), B("B", 0, -5, "Neutral", 30), B("C", 3, 0, "OpponentRed", 30));

    /// <summary>The level with one blade: sweeping across the field at <paramref name="z"/>, or standing off the field.</summary>
    private static GameWorld WithBlade(float z, bool sweeping) => WithLevels((1,
        "{\"buildings\":[" + Buildings() + "],\"cuttingTriggers\":[" + (sweeping
            ? FormattableString.Invariant($"{{\"position\":[-3.8,{z}],\"size\":[0.9,0.9],\"rotation\":0,\"moveTo\":[3.8,{z}],\"period\":4}}")
            : FormattableString.Invariant($"{{\"position\":[-4.5,{z}],\"size\":[0.9,0.9],\"rotation\":0}}")) + "]}"));

    /// <summary>
    /// Inactive wrappers are counted too, so comparing this total with PoolCount shows whether any
    /// stickman is still out of the pool.
    /// </summary>
    private static int AllWrappers(GameWorld g) => g.World.FindObjectsOfType<ParentOfStickman>(includeInactive: true).Count;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_sweeping_blade_cuts_a_line_with_its_stickmen_and_a_cut_back_reverse_line_is_drawn_in_full_again(bool cutBack)
    {
        // At z = 2.5 the sweep from x = -3.8 to 3.8 meets AB at x = 0 and AC at x = 1.5, so the
        // same blade serves both cases.
        using var g = WithBlade(2.5f, sweeping: true);
        g.Play(1);
        var a = g.Building("A");
        var target = g.Building(cutBack ? "C" : "B");
        // The opposing line has to exist before A lays its own, because it is what makes the new
        // line come out cut back.
        var reverse = cutBack ? g.Lay("C", "A") : null;
        var line = g.Lay("A", target.name);
        Assert.Equal(cutBack, line.isCutBack);
        var carried = 0;
        // The limit of 300 frames ends the loop if the blade misses. The stickmen are counted
        // before each step, so carried ends up as the number on the line just before the step that
        // cut it.
        for (var frame = 0; frame < 300 && !line.gameObject.IsDestroyPending; frame++)
        {
            carried = line.stickmenOfLine.Count;
            g.Step();
        }
        Assert.True(line.gameObject.IsDestroyPending, "the blade never reached the line");
        Assert.True(carried > 0);
        Assert.Empty(line.stickmenOfLine);
        Assert.Equal(0, a.numberOfCreatedLines);
        Assert.Empty(a.createdLines);
        Assert.False(a.sendsLines);
        // In the cut-back case C still sends its line to A, so A goes on receiving although it no
        // longer sends.
        Assert.Equal(cutBack, a.receivesLines);
        Assert.False(target.receivesLines);
        // With A's line gone, the far end of the reverse line is back on A's own point instead of
        // at the meeting place.
        if (reverse is not null)
            Assert.Equal(LineProperties.Point(a), reverse.lineRenderer!.GetPosition(1));
        // The cut only marks the object for destruction; one more step makes it not live.
        g.Step();
        Assert.False(line.IsLive());
        // The registry still holds the dead line at this point, so a reader of that list has to
        // check IsLive for itself.
        Assert.Contains(line, g.Gm.linesOfGameplayEnvironment);
        // The player's stickmen are all idle again; the opponent's line has no box and is never cut.
        if (reverse is null)
            Assert.Equal(AllWrappers(g), g.PoolCount);
        else
            Assert.True(reverse.IsLive());
    }

    [Theory]
    [InlineData("a blade")]
    [InlineData("a reset")]
    [InlineData("a new level")]
    public void Losing_the_path_line_mid_drag_ends_the_drag_cleanly(string by)
    {
        using var g = WithBlade(0, sweeping: false);
        g.Play(1);
        var a = g.Building("A");
        // The finger stays down after this call, so the path is still a preview along x = 0 and no
        // line has been laid.
        g.PressAndDrag(g.On("A"), g.On("B"));
        var path = g.Gm.drag.pathLine!;
        switch (by)
        {
            case "a blade":
                // Moves the parked blade onto the middle of the A to B path, where the next step
                // finds the overlap.
                g.World.Find("CuttingTrigger")!.transform.position = new Vector3(0, 0, 0);
                break;
            case "a reset":
                g.Gm.flow.Reload();
                break;
            default:
                // The field is swapped for a fresh copy of the level (as "next" does after a win).
                GameSession.PlayLevel(g.World, 1);
                break;
        }
        // The finger keeps moving after the path has gone, so the drag code has to run on without
        // its line before the release comes.
        g.Pointer.MoveTo(g.On("B") + new Vector2(5, 5), Finger.MoveFrames);
        g.Flush();
        Assert.False(path.IsLive());
        // A reset or a new level can replace the towers, so the resting state is checked only if
        // this instance is still live.
        if (a.IsLive())
            g.AssertAtRest(a);
        Assert.Null(g.Gm.drag.origin);
        Assert.Null(g.Gm.drag.pathLine);
        Assert.False(g.Gm.fingerTrail!.gameObject.activeSelf);
        g.Lift();
        Assert.Empty(g.LiveLines());
        // A is looked up by name again because the earlier variable may refer to a tower that was
        // replaced.
        Assert.Empty(g.Building("A").createdLines);
        Assert.Empty(g.Gm.linesOfGameplayEnvironment);

        // The next drag starts afresh.
        a = g.Building("A");
        // In the blade case the trigger still lies at the centre of the field and would cut the
        // next path as well.
        g.World.Find("CuttingTrigger")!.transform.position = new Vector3(-4.5f, 0, 0);
        g.PressAndDrag(g.On("A"), g.Ground(-2.5f, 2.5f), g.On("B"));
        g.Lift();
        Assert.Equal("AB", Assert.Single(a.createdLines).name);
    }

    [Fact]
    public void A_swipe_across_a_cut_back_line_leaves_the_reverse_line_whole_and_reported_so()
    {
        using var g = WithLevels((1, Level(Buildings())));
        g.Play(1);
        var theirs = g.Lay("C", "A");
        // Laid second, so it meets the opposing line and both become cut back.
        var mine = g.Lay("A", "C");
        Assert.True(theirs.isCutBack);
        g.Seconds(0.5f);
        // Across the middle of A to C, where the two lines meet, far from every tower.
        g.Pointer.Press(g.Ground(0.2f, 1.7f)).MoveTo(g.Ground(2.8f, 3.3f), 12);
        g.Flush();
        g.Lift();
        Assert.False(mine.IsLive());
        Assert.True(theirs.IsLive());
        Assert.Equal(LineProperties.Point(g.Building("A")), theirs.lineRenderer!.GetPosition(1));
        // Removing the player's line both restores the end point and clears the flag; the snapshot
        // below has to agree with the live object.
        Assert.False(theirs.isCutBack);
        // Assert.Single also proves that the swiped line is absent from the report, not merely
        // that the remaining one is right.
        var reported = Assert.Single((List<Dictionary<string, object?>>)GameSession.Snapshot(g.World)["lines"]!);
        Assert.Equal("CA", reported["name"]);
        Assert.Equal(false, reported["cutBack"]);
    }

    [Fact]
    public void Two_blades_on_one_line_in_the_same_step_cut_it_once()
    {
        using var g = WithBlade(0, sweeping: false);
        g.Play(1);
        var a = g.Building("A");
        var ab = g.Lay("A", "B");
        var ac = g.Lay("A", "C");
        // A second blade is assembled by hand from a trigger box, a rigidbody and the cutting
        // component, as the level supplies just one.
        var second = new GameObject(g.World, "Blade");
        second.AddComponent<BoxCollider>().isTrigger = true;
        second.AddComponent<Rigidbody>();
        second.AddComponent<RemoveLineTrigger>();
        second.transform.position = new Vector3(0, 0, -2);
        // The blades sit at z = -2 and z = -3 on x = 0, so both overlap AB in one step. AC stays
        // between z = 0 and z = 5, out of their reach.
        g.World.Find("CuttingTrigger")!.transform.position = new Vector3(0, 0, -3);
        g.Step(2);
        Assert.False(ab.IsLive());
        Assert.True(ac.IsLive());
        // A sent two lines, so one cut leaves 1. Counting the same cut once per blade would leave
        // 0.
        Assert.Equal(1, a.numberOfCreatedLines);
    }

    /// <summary>
    /// The distance from the press at (100, 100) must exceed 10. (106, 109) gives (6, 9), about
    /// 10.8, and counts; (90, 100) gives exactly 10 and does not, while (89, 100) gives 11 and
    /// does.
    /// </summary>
    [Theory]
    [InlineData(106, 108, false)] // (6, 8): exactly the dead zone of 10
    [InlineData(106, 109, true)]
    [InlineData(100, 100, false)]
    [InlineData(90, 100, false)]
    [InlineData(89, 100, true)]
    public void A_swipe_is_flagged_only_beyond_the_dead_zone_and_cleared_by_the_release(float x, float y, bool swipe)
    {
        using var g = new GameWorld();
        var detector = g.World.FindObjectOfType<SwipeDetector>()!;
        detector.swipeDeadZone = 10;
        g.Pointer.Press(new Vector2(100, 100)).Move(new Vector2(x, y));
        g.Flush();
        Assert.Equal(new Vector2(100, 100), detector.StartTouch);
        Assert.Equal(new Vector2(x - 100, y - 100), detector.SwipeDelta);
        Assert.Equal(swipe, detector.swipeDetected);
        g.Pointer.Release();
        // The release is only queued until a step runs, and that step clears the flag, the start
        // point and the delta together.
        g.Step();
        Assert.False(detector.swipeDetected);
        Assert.Equal(Vector2.Zero, detector.StartTouch);
        Assert.Equal(Vector2.Zero, detector.SwipeDelta);
    }

    [Fact]
    public void Without_a_press_nothing_is_a_swipe_whatever_the_dead_zone()
    {
        using var g = new GameWorld();
        var detector = g.World.FindObjectOfType<SwipeDetector>()!;
        // With a dead zone of zero any movement would be long enough, so the missing press is the
        // one thing left to keep the flag off.
        detector.swipeDeadZone = 0;
        g.Pointer.Move(new Vector2(300, 400)).Move(new Vector2(10, 10));
        g.Flush();
        Assert.Equal(Vector2.Zero, detector.SwipeDelta);
        Assert.False(detector.swipeDetected);
    }

    [Theory]
    [InlineData("across the line", true)]
    [InlineData("within the dead zone", false)]
    [InlineData("from a tower", false)]
    public void A_swipe_that_starts_on_no_tower_cuts_the_players_line_it_crosses(string how, bool cut)
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 20), B("B", 0, -5, "Neutral", 30), B("C", 3, 0, "OpponentRed", 30))));
        g.Play(1);
        var a = g.Building("A");
        var line = g.Lay("A", "B");
        var theirs = g.Lay("C", "A");
        // Gives stickmen time to set out, so the later check that the cut line is empty means
        // something.
        g.Seconds(1.5f);
        Assert.NotEmpty(line.stickmenOfLine);
        switch (how)
        {
            // The swipe runs along z = 1.5 from x = -1.5 to 2.5, crossing AB at x = 0 and the line
            // from C at about x = 2.1.
            case "across the line":
                // Over the opponent's line too, which has no box to cut.
                g.Pointer.Press(g.Ground(-1.5f, 1.5f)).MoveTo(g.Ground(2.5f, 1.5f), 12);
                break;
            case "within the dead zone":
                // Pressed right on the line: a finger resting there is not a swipe.
                var on = g.Ground(0, 0);
                // The finger travels two pixels less than the dead zone, so it stays below the
                // limit although it is on the line throughout.
                g.Pointer.Press(on).MoveTo(on + new Vector2(PointerContent.SwipeDeadZone - 2, 0), 6).Wait(4);
                break;
            default:
                // This path crosses AB at the centre as well, but the press on A makes it a line
                // drag, which does not cut.
                g.Pointer.Press(g.On("A")).MoveTo(g.Ground(-1.5f, 0), 6).MoveTo(g.Ground(1.5f, 0), 12);
                break;
        }
        g.Flush();
        g.Lift();
        Assert.Equal(!cut, line.IsLive());
        Assert.True(theirs.IsLive());
        Assert.Equal(cut ? 0 : 1, a.numberOfCreatedLines);
        if (cut)
            Assert.Empty(line.stickmenOfLine);
        Assert.False(g.Gm.fingerTrail!.gameObject.activeSelf);
    }
}
