/*
 * Drives the game's line rules through a headless world: a level is built from text, Play starts
 * it, Lay puts a line between two named buildings, and Step or Seconds moves time on. The first
 * class covers a line's collider, timed releases, bookkeeping on its origin, reversal, cut-back
 * and removal; the second covers what a pause holds still. Each test owns its world and disposes
 * it at the end. Destroyed objects stay live until their frame ends, so a Step comes between
 * removing a line and asserting that it is gone, while counts and flags are checked at once.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class LineTests
{
    /// <summary>
    /// A and C are on opposing sides, so lines between those two meet head-on, while B is neutral
    /// unless bFaction says otherwise. A stands at (0, 5), B at (0, -5) and C at (3, 0) on the
    /// ground.
    /// </summary>
    private static GameWorld ThreeTowers(string bFaction = "Neutral", float aLife = 30, float bLife = 10) => WithLevels((1, Level(
        B("A", 0, 5, "Player", aLife), B("B", 0, -5, bFaction, bLife), B("C", 3, 0, "OpponentRed", 10))));

    /// <summary>
    /// The box's X axis runs along the line, so the yaw is minus the angle of (x, z): for (3, 0, 4)
    /// that is -atan2(4, 3) = -53.13 degrees. The third row raises the end by 2, which lengthens
    /// the box to sqrt(9 + 4 + 16) = 5.385 but leaves the yaw as it was and adds no tilt.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 4f, 5f, -53.13f)]
    [InlineData(0f, 0f, -2f, 2f, 90f)]
    [InlineData(3f, 2f, 4f, 5.385f, -53.13f)]
    public void The_collider_box_follows_the_line_on_the_ground(float ex, float ey, float ez, float length, float yaw)
    {
        using var g = ThreeTowers();
        g.Play(1);
        var line = g.Gm.lines.CreatePathLine(g.Building("A"))!;
        // The width is set before the collider is built because the expected box size rests on it:
        // the Z size asserted below is this same 0.2.
        line.lineRenderer!.endWidth = 0.2f;
        var end = new Vector3(ex, ey, ez);
        line.SetupColliderToLine(line.boxColliderOfLine, Vector3.Zero, end, line);
        var box = line.boxColliderOfLine!;
        Assert.Equal(length, box.size.X, 2);
        Assert.Equal(0.4f, box.size.Y, 4);
        Assert.Equal(0.2f, box.size.Z, 4);
        // The start is the origin, so the box centre, halfway along the line, is simply end / 2,
        // including half of any rise.
        Assert.Equal(end / 2, box.transform.position);
        var e = box.transform.eulerAngles;
        Assert.Equal(0, MathX.WrapSigned(e.X), 2);
        Assert.Equal(0, MathX.WrapSigned(e.Z), 2);
        Assert.Equal(yaw, MathX.WrapSigned(e.Y), 1);
        Assert.Equal("LineCollider", box.name);
        Assert.Equal(Tags.LineCollider, box.tag);
        Assert.True(box.isTrigger);
        Assert.True(box.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void A_laid_line_is_named_placed_counted_registered_and_releases_on_its_timer()
    {
        using var g = ThreeTowers();
        g.Play(1);
        var a = g.Building("A");
        var b = g.Building("B");
        var line = g.Lay("A", "B");
        Assert.Equal("AB", line.name);
        Assert.Equal(LineProperties.Point(a), line.lineRenderer!.GetPosition(0));
        Assert.Equal(LineProperties.Point(b), line.lineRenderer.GetPosition(1));
        // These counts and flags hold before any frame has run, so callers can rely on them as
        // soon as the line is laid.
        Assert.Equal(1, a.numberOfCreatedLines);
        Assert.True(a.sendsLines);
        Assert.True(b.receivesLines);
        Assert.Same(line, Assert.Single(a.createdLines));
        Assert.Same(line, Assert.Single(g.Gm.linesOfGameplayEnvironment));
        g.Step();
        // First release on the first frame after set-up, then every cloneRateTime of the origin from that frame.
        Assert.Single(line.stickmenOfLine);
        // rateTime is the world time of the next release, not a countdown. The two waits below
        // bracket it: the first stops 0.05 s short and finds one stickman, the second goes 0.05 s
        // past and finds two.
        var next = line.rateTime;
        Assert.Equal(g.World.Time.time + a.cloneRateTime, next, 4);
        g.Seconds(a.cloneRateTime - 0.05f);
        Assert.Single(line.stickmenOfLine);
        g.Seconds(0.1f);
        Assert.Equal(2, line.stickmenOfLine.Count);
        Assert.True(line.lineRenderer.enabled);
        Assert.Same(g.Gm.assets.movingLinePath, line.lineRenderer.material);
    }

    [Fact]
    public void Names_concatenate_without_a_separator()
    {
        // X + YZ and XY + Z both spell XYZ, so two lines with different origins and targets share
        // one name.
        using var g = WithLevels((1, Level(B("X", -3, 5, "Player", 30), B("YZ", 3, -5, "Neutral", 5), B("XY", 3, 5, "Player", 30), B("Z", -3, -5, "Neutral", 5))));
        g.Play(1);
        var first = g.Lay("X", "YZ");
        var second = g.Lay("XY", "Z");
        Assert.Equal(first.name, second.name);
        Assert.True(g.Gm.lines.CheckIfLineExist("XYZ"));
        // With two lines of the name already registered, a third of that name is refused by its own set-up
        // and takes no slot of its origin.
        var third = g.Lay("XY", "Z");
        // The refused line is still an object until the frame ends; only after this step can it be
        // seen as gone.
        g.Step();
        Assert.False(third.IsLive());
        Assert.True(first.IsLive() && second.IsLive());
        Assert.Equal(1, g.Building("XY").numberOfCreatedLines);
        Assert.Same(second, Assert.Single(g.Building("XY").createdLines));
    }

    [Fact]
    public void The_same_line_laid_twice_in_one_frame_is_refused_the_second_time_and_takes_no_slot()
    {
        using var g = ThreeTowers();
        g.Play(1);
        var a = g.Building("A");
        var first = g.Lay("A", "B");
        var second = g.Lay("A", "B");
        // The refusal has already taken effect here, before any frame runs: the origin's count,
        // its list and the global list hold only the first line.
        Assert.Equal(1, a.numberOfCreatedLines);
        Assert.Same(first, Assert.Single(a.createdLines));
        Assert.Same(first, Assert.Single(g.Gm.linesOfGameplayEnvironment));
        g.Step();
        Assert.False(second.IsLive());
        Assert.True(first.IsLive());
        // A line cut in this frame makes way: laying it again at once is a new line, counted once.
        g.Gm.lines.Remove(first, false);
        var again = g.Lay("A", "B");
        g.Step();
        Assert.True(again.IsLive());
        Assert.Equal(1, a.numberOfCreatedLines);
        Assert.Same(again, Assert.Single(a.createdLines));
    }

    [Fact]
    public void Outside_gameplay_a_line_neither_releases_scrolls_nor_shows()
    {
        using var g = ThreeTowers();
        g.Play(1);
        var line = g.Lay("A", "B");
        // The state changes before the first frame after laying. One step earlier would have let
        // the first release through, and the line would not be empty.
        g.Lm.gameState = GameState.Pause;
        g.Seconds(2);
        Assert.Empty(line.stickmenOfLine);
        Assert.False(line.lineRenderer!.enabled);
    }

    [Fact]
    public void A_frozen_origin_releases_nothing_and_its_dashes_stand_still()
    {
        using var g = ThreeTowers();
        g.Play(1);
        var line = g.Lay("A", "B");
        // One frame in play lets the first release happen, so the count and texture offset taken
        // next come from a running line and not from one that never started.
        g.Step();
        var offset = line.lineRenderer!.material!.mainTextureOffset;
        var count = line.stickmenOfLine.Count;
        g.Building("A").isFreeze = true;
        g.Seconds(3);
        Assert.Equal(count, line.stickmenOfLine.Count);
        Assert.Equal(offset, line.lineRenderer.material.mainTextureOffset);
    }

    /// <summary>
    /// Both buildings belong to the player here, so the new line takes the place of its reverse and
    /// runs the full way to B. Between opposing sides both lines stay and are cut back instead.
    /// </summary>
    [Fact]
    public void Laying_the_reverse_of_an_own_line_replaces_it_and_frees_the_old_origin()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 30), B("B", 0, -5, "Player", 30), B("C", 3, 0, "Neutral", 5))));
        g.Play(1);
        var a = g.Building("A");
        var b = g.Building("B");
        var ba = g.Lay("B", "A");
        g.Step(2);
        var ab = g.Lay("A", "B");
        g.Step();
        Assert.False(ba.IsLive());
        Assert.True(ab.IsLive());
        Assert.Equal(0, b.numberOfCreatedLines);
        Assert.Equal(1, a.numberOfCreatedLines);
        Assert.False(ab.isCutBack);
        Assert.Equal(LineProperties.Point(b), ab.lineRenderer!.GetPosition(1));
        // The flags are recomputed: B sends nothing now but still receives A's line; A sends it.
        Assert.True(a.sendsLines);
        Assert.False(b.sendsLines);
        Assert.True(b.receivesLines);
        Assert.False(a.receivesLines);
    }

    [Fact]
    public void Opposing_sides_cut_both_lines_back_to_the_meeting_point_and_removal_restores_the_other()
    {
        using var g = ThreeTowers();
        g.Play(1);
        var ca = g.Lay("C", "A");
        var ac = g.Lay("A", "C");
        var a = g.Building("A");
        var c = g.Building("C");
        // The meeting point is halfway in X and Z but takes its height from C's point. Position 1
        // is the far end of a line, so both lines must end on exactly this spot.
        var m = new Vector3((LineProperties.Point(a).X + LineProperties.Point(c).X) / 2, LineProperties.Point(c).Y, (LineProperties.Point(a).Z + LineProperties.Point(c).Z) / 2);
        Assert.True(ca.isCutBack);
        Assert.True(ac.isCutBack);
        Assert.Equal(m, ac.lineRenderer!.GetPosition(1));
        Assert.Equal(m, ca.lineRenderer!.GetPosition(1));
        // With its opponent gone, the other line must reach its target again at once, without
        // waiting for a frame.
        g.Gm.lines.Remove(ac, false);
        Assert.Equal(LineProperties.Point(a), ca.lineRenderer.GetPosition(1));
    }

    [Fact]
    public void CheckIfLineExist_counts_two_or_more_live_entries_and_never_dead_ones()
    {
        // Two origins whose lines bear one name: X to YZ and XY to Z are both "XYZ".
        using var g = WithLevels((1, Level(B("X", -3, 5, "Player", 30), B("YZ", 3, -5, "Neutral", 5), B("XY", 3, 5, "Player", 30), B("Z", -3, -5, "Neutral", 5))));
        g.Play(1);
        Assert.False(g.Gm.lines.CheckIfLineExist("XYZ"));
        var l1 = g.Lay("X", "YZ");
        Assert.False(g.Gm.lines.CheckIfLineExist("XYZ"));
        var l2 = g.Lay("XY", "Z");
        Assert.True(g.Gm.lines.CheckIfLineExist("XYZ"));
        // The object is destroyed directly, without lines.Remove, so the check has to stop
        // counting it with no help from that call.
        GameObject.Destroy(l2.gameObject);
        Assert.True(g.Gm.lines.CheckIfLineExist("XYZ")); // still live until the frame ends
        // The frame's end leaves one live line of the name, which is below the two that the check
        // needs to answer true.
        g.Step();
        Assert.True(l1.IsLive());
        Assert.False(g.Gm.lines.CheckIfLineExist("XYZ"));
    }

    [Fact]
    public void Removing_one_of_three_lines_logs_the_counts_returns_its_stickmen_and_keeps_the_origin_busy()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 45), B("B", 0, -5, "Neutral", 50), B("C", 3, 0, "Neutral", 50), B("D", -3, 0, "Neutral", 50))));
        g.Play(1);
        var a = g.Building("A");
        var ab = g.Lay("A", "B");
        g.Lay("A", "C");
        g.Lay("A", "D");
        g.Seconds(2);
        // No frame runs between this reading and the one after the removal, so the pool can grow
        // only by the stickmen that the removed line hands back.
        var pool = g.PoolCount;
        var out_ = ab.stickmenOfLine.Count;
        Assert.True(out_ > 0);
        g.Gm.lines.Remove(ab, false);
        // Removal logs the origin's line count before and after, in that order; the filter drops
        // whatever else the world logged.
        Assert.Equal(new[] { "3", "2" }, g.Log.Where(l => l is "3" or "2"));
        Assert.Empty(ab.stickmenOfLine);
        Assert.Equal(pool + out_, g.PoolCount);
        Assert.Equal(2, a.numberOfCreatedLines);
        Assert.True(a.sendsLines);
        g.Step();
        Assert.False(ab.IsLive());
    }

    [Fact]
    public void Removing_the_only_line_frees_both_buildings_to_grow_and_the_count_never_goes_below_zero()
    {
        using var g = ThreeTowers();
        g.Play(1);
        var a = g.Building("A");
        var b = g.Building("B");
        var ab = g.Lay("A", "B");
        g.Gm.lines.Remove(ab, false);
        Assert.False(a.sendsLines || a.receivesLines || b.sendsLines || b.receivesLines);
        Assert.Equal(0, a.numberOfCreatedLines);
        // The same line is removed again before its frame ends. The count must stay at 0 and not
        // drop to -1, so a repeated removal does no harm to it.
        g.Gm.lines.Remove(ab, false);
        Assert.Equal(0, a.numberOfCreatedLines);
    }

    [Fact]
    public void Clearing_the_field_returns_stickmen_and_leaves_counts_alone()
    {
        using var g = ThreeTowers();
        g.Play(1);
        var a = g.Building("A");
        var ab = g.Lay("A", "B");
        g.Seconds(2);
        // Passing true clears the line away without settling the origin's books: stickmen go back
        // and sendsLines drops, yet the count stays 1 and createdLines keeps its entry. Passing
        // false also lowers the count.
        g.Gm.lines.Remove(ab, true);
        Assert.Empty(ab.stickmenOfLine);
        Assert.Equal(1, a.numberOfCreatedLines);
        Assert.Single(a.createdLines);
        Assert.False(a.sendsLines);
    }

    [Fact]
    public void A_path_line_without_buildings_is_removed_without_touching_any_building()
    {
        using var g = ThreeTowers();
        g.Play(1);
        var a = g.Building("A");
        // A path line has an origin but no target yet, so removal in either mode must cope without
        // a pair of buildings.
        var path = g.Gm.lines.CreatePathLine(a)!;
        a.numberOfCreatedLines = 0;
        g.Gm.lines.Remove(path, false);
        g.Gm.lines.Remove(path, true);
        g.Step();
        Assert.False(path.IsLive());
        Assert.Equal(0, a.numberOfCreatedLines);
        // A removal that treated A as the origin of a counted line would log numbers, as the
        // three-line test shows; neither may turn up here.
        Assert.DoesNotContain(g.Log, l => l is "0" or "1");
    }

    [Fact]
    public void RemoveAllLinesOfBuilding_returns_every_stickman_and_restores_reverse_lines()
    {
        using var g = ThreeTowers(aLife: 30);
        g.Play(1);
        var ab = g.Lay("A", "B");
        var ac = g.Lay("A", "C");
        var ca = g.Lay("C", "A");
        g.Seconds(1.5f);
        var a = g.Building("A");
        var pool = g.PoolCount;
        // Only the lines that A sends are counted. C's line towards A survives the call and keeps
        // its own stickmen.
        var walking = ab.stickmenOfLine.Count + ac.stickmenOfLine.Count;
        g.Gm.lines.RemoveAllOf(a);
        Assert.Empty(a.createdLines);
        Assert.Equal(pool + walking, g.PoolCount);
        Assert.Equal(LineProperties.Point(a), ca.lineRenderer!.GetPosition(1));
        Assert.False(ca.isCutBack);
        g.Step();
        Assert.False(ab.IsLive());
        Assert.False(ac.IsLive());
        Assert.True(ca.IsLive());
    }
}

/// <summary>
/// Pauses through the canvas buttons, as a player would, rather than by setting the game state
/// directly.
/// </summary>
public class PausedBladeTests
{
    /// <summary>A blade that sweeps across the line from A to B (along x = 0) and back every 4 s.</summary>
    private static GameWorld Swept() => WithLevels((2, "{\"buildings\":[" + B("A", 0, 5, "Player", 30) + "," + B("B", 0, -5, "Neutral", 10)
        + "],\"cuttingTriggers\":[{\"position\":[3,0],\"size\":[0.5,0.5],\"rotation\":0,\"moveTo\":[-3,0],\"period\":4}]}"));

    [Fact]
    public void A_pause_stops_the_blades_where_they_are_and_they_cut_again_only_after_it()
    {
        using var g = Swept();
        g.Play(2);
        var blade = g.World.FindObjectsOfType<PingPongMover>().Single();
        // Lay the line while the blade is near its start, far from the line.
        for (var i = 0; i < 600 && blade.transform.position.X < 2.8f; i++)
            g.Step();
        Assert.True(blade.transform.position.X >= 2.8f);
        var line = g.Lay("A", "B");
        g.Step();
        MainCanvas.Of(World.Current).pnGameplay!.ClickPause();
        // The pose is read one frame after the click, once the pause has taken hold, so that the
        // comparison is between two paused moments.
        g.Step();
        var stoodAt = blade.transform.position;
        // The first child turns on its own while the parent sweeps, so its rotation needs a check
        // apart from the position.
        var turned = blade.transform.GetChild(0).localEulerAngles;

        // Long enough to have swept over the line twice.
        g.Seconds(10);
        Assert.Equal(stoodAt, blade.transform.position);
        Assert.Equal(turned, blade.transform.GetChild(0).localEulerAngles);
        Assert.True(line.IsLive());

        // Play goes on from where the blade stood, and its next sweep cuts the line.
        MainCanvas.Of(World.Current).ClickContinueGameplay();
        g.Step();
        // Ten seconds are two and a half periods of 4 s. Had the sweep's clock run on through the
        // pause, the blade would reappear near x = -3 instead of within 0.1 of where it stood.
        Assert.True(Vector3.Distance(stoodAt, blade.transform.position) < 0.1f);
        // One full period takes the blade over x = 0 in both directions, wherever in its sweep it
        // resumed.
        g.Seconds(4);
        Assert.False(line.IsLive());
    }

    [Fact]
    public void A_pause_holds_every_stickman_in_its_stride_and_play_moves_them_on()
    {
        using var g = WithLevels((2, Level(B("A", 0, 5, "Player", 30), B("B", 0, -5, "Neutral", 10))));
        g.Play(2);
        g.Lay("A", "B");
        g.Seconds(1.5f);
        var walking = g.World.FindObjectsOfType<StickmanController>();
        Assert.NotEmpty(walking);
        MainCanvas.Of(World.Current).pnGameplay!.ClickPause();
        g.Step();
        // ToList takes the values now. Left as a lazy query, it would be evaluated again at the
        // comparison and match the later poses whatever had happened.
        var poses = walking.Select(s => (s.Wrapper.transform.position, s.animStickman!.stateTime)).ToList();
        g.Seconds(3);
        Assert.Equal(poses, walking.Select(s => (s.Wrapper.transform.position, s.animStickman!.stateTime)));

        MainCanvas.Of(World.Current).ClickContinueGameplay();
        g.Step(2);
        // Poses were taken in the order of walking, so the index of a stickman finds its own
        // earlier state time.
        Assert.All(walking, s => Assert.True(s.animStickman!.stateTime > poses[walking.IndexOf(s)].stateTime));
    }
}
