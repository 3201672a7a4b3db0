/*
 * Checks what happens when a dragged path or a laid line meets bars, obstacles or an opponent's
 * line. A dragged path is judged before the release: while it crosses a bar or an obstacle it is
 * red, and releasing it lays nothing. Lay skips that judgement, so its line may lie across a bar,
 * but an obstacle can break it: the line is destroyed, the towers' counts and flags are put back
 * and a red flash is drawn in its place. AssertFlashedAndGone belongs right after such a drop, as
 * it steps the world until the flash has faded.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class LineContactTests
{
    /// <summary>A level file with rectangle bars, each [x, z, width, depth].</summary>
    private static string WithBars(string buildings, params float[][] bars) =>
        "{\"buildings\":[" + buildings + "],\"rectangleBars\":[" + string.Join(",", bars.Select(b =>
            FormattableString.Invariant($"{{\"position\":[{b[0]},{b[1]}],\"size\":[{b[2]},{b[3]}],\"rotation\":0}}"))) + "]}";

    [Fact]
    public void A_path_touching_a_rectangle_bar_is_refused_until_it_leaves_the_bar()
    {
        // The bar spans x from -1.1 to 1.1 at z 0, straight across the way from A to B. The way
        // from A to C has reached about x 2.9 at that depth, well clear of it.
        using var g = WithLevels((1, WithBars(
            string.Join(",", B("A", 0, 5, "Player", 20), B("B", 0, -5, "Neutral", 10), B("C", 3, 0, "Neutral", 10)),
            [0, 0, 2.2f, 0.35f])));
        g.Play(1);
        var a = g.Building("A");
        g.PressAndDrag(g.On("A"), g.On("B"));
        Assert.False(a.clearOfBars);
        Assert.Empty(a.listBuildingCollisionLine);
        Assert.True(g.IsRed(g.Gm.drag.pathLine!));
        g.MoveOn(g.On("C"));
        Assert.True(a.clearOfBars);
        Assert.True(g.IsBlue(g.Gm.drag.pathLine!));
        // The path is put back on the bar before the release, so the release meets a refused path.
        // Afterwards clearOfBars must be true again, ready for the next drag.
        g.MoveOn(g.On("B"));
        g.Lift();
        Assert.Empty(a.createdLines);
        Assert.True(a.clearOfBars);

        // A laid line lying on a bar does not colour a later drag.
        var crossing = g.Lay("A", "B");
        // A needs room for a second line beside the crossing one, or the drag to C could be
        // refused for that and its colour would say nothing about the bar.
        a.numberOfLinesSupported = 2;
        a.life = 30;
        g.PressAndDrag(g.On("A"), g.On("C"));
        Assert.True(g.IsBlue(g.Gm.drag.pathLine!));
        g.Lift();
        Assert.Equal(new[] { crossing.name, "AC" }, a.createdLines.Select(l => l.name));
    }

    [Theory]
    [InlineData("OpponentRed", true)]
    [InlineData("OpponentGreen", true)]
    [InlineData("OpponentYellow", false)]
    [InlineData("OpponentPurple", false)]
    public void A_line_running_into_an_obstacle_is_dropped_and_both_towers_may_grow_again(string faction, bool leavesCandidates)
    {
        using var g = WithLevels((1, Level(B("R", 0, -5, faction, 30), B("T", 0, 5, "Neutral", 30), B("S", 3, 0, "Neutral", 30), B("P", -3.5f, 6, "Player", 10))));
        g.Play(1);
        var r = g.Building("R");
        var t = g.Building("T");
        var s = g.Building("S");
        var line = g.Lay("R", "T");
        // A line template whose box takes part in solid collisions.
        line.AddGameObjectColliderToLine(r);
        line.SetupColliderToLine(line.boxColliderOfLine, LineProperties.Point(r), LineProperties.Point(t), line);
        line.boxColliderOfLine!.isTrigger = false;
        g.Seconds(1.5f);
        var walking = line.stickmenOfLine.Select(w => w.gameObject).ToList();
        Assert.NotEmpty(walking);
        // Counted while the stickmen walk: the same number after the drop, with the walkers
        // destroyed, shows that they were not handed back to the pool.
        var pool = g.PoolCount;
        // Set by hand so that the drop has something to undo. The stop flag must be cleared for
        // all four factions, but T leaves the candidates for red and green only; yellow and purple
        // keep it.
        r.freeBuildings = new List<BuildingController> { t, s };
        r.aiStopCreateLines = true;
        Assert.True(r.sendsLines && t.receivesLines);

        // Left at the origin, the rock stands midway between R at z -5 and T at z 5.
        var rock = new GameObject(g.World, "Rock") { tag = Tags.Obstacle, layer = Layers.Obstacle };
        rock.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        g.Step(2);

        Assert.Contains("LineCollider", g.Log);
        Assert.False(line.IsLive());
        Assert.All(walking, w => Assert.True(w.IsDestroyed));
        Assert.Equal(pool, g.PoolCount);
        Assert.Equal(0, r.numberOfCreatedLines);
        Assert.Empty(r.createdLines);
        Assert.False(r.aiStopCreateLines);
        Assert.Equal(leavesCandidates ? new[] { s } : new[] { t, s }, r.freeBuildings);
        Assert.False(r.sendsLines || r.receivesLines || t.sendsLines || t.receivesLines);

        // Solid contacts with anything else drop nothing, and the count never goes below zero.
        var again = g.Lay("R", "S");
        again.AddGameObjectColliderToLine(r);
        again.SetupColliderToLine(again.boxColliderOfLine, LineProperties.Point(r), LineProperties.Point(s), again);
        again.boxColliderOfLine!.isTrigger = false;
        var onIt = (LineProperties.Point(r) + LineProperties.Point(s)) / 2;
        // The same box, now without the obstacle tag: contact alone must not drop the line.
        rock.tag = "Untagged";
        rock.transform.position = onIt;
        g.Step(2);
        Assert.True(again.IsLive());
        rock.tag = Tags.Obstacle;
        // The rock goes away for a step so that its return is a new contact, this time with the
        // tag on.
        rock.transform.position = new Vector3(-20, 0, 0);
        g.Step();
        // Set to zero while a line still lives: a plain decrement in the drop would give -1, and
        // the count must stay at 0.
        r.numberOfCreatedLines = 0;
        rock.transform.position = onIt;
        g.Step(2);
        Assert.False(again.IsLive());
        Assert.Equal(0, r.numberOfCreatedLines);
    }

    /// <summary>A level file whose obstacles are each [x, z, width, depth].</summary>
    private static string WithObstacles(string buildings, params float[][] rocks) =>
        "{\"buildings\":[" + buildings + "],\"obstacles\":[" + string.Join(",", rocks.Select(b =>
            FormattableString.Invariant($"{{\"position\":[{b[0]},{b[1]}],\"size\":[{b[2]},{b[3]}],\"rotation\":0}}"))) + "]}";

    /// <summary>A player at A, a neutral B beyond a rock, a second neutral D clear of it, and an opponent at C.</summary>
    private static GameWorld RockBetween(string opponent = "OpponentRed") => WithLevels((1, WithObstacles(
        string.Join(",", B("A", 0, 5, "Player", 30), B("B", 0, -5, "Neutral", 30), B("C", 4, -5, opponent, 30), B("D", -4, 0, "Neutral", 30)),
        [0, 0, 1.2f, 0.8f])));

    private static void AssertFlashedAndGone(GameWorld g, LineProperties line)
    {
        var flash = g.World.FindObjectOfType<DroppedLine>();
        Assert.NotNull(flash);
        var drawn = flash.lineRenderer!;
        Assert.Equal(line.lineRenderer!.GetPosition(0), drawn.GetPosition(0));
        Assert.Equal(line.lineRenderer.GetPosition(1), drawn.GetPosition(1));
        Assert.True(drawn.enabled);
        Assert.True(drawn.material!.color.r > 0.9f && drawn.material.color.g < 0.3f, "the flash is red");
        // It fades while it flashes, and is gone in a moment.
        var alphas = new List<float>();
        // The cap of 90 steps keeps a flash that never ends from hanging the test; the check after
        // the loop then fails instead.
        for (var i = 0; i < 90 && flash.IsLive(); i++)
        {
            alphas.Add(drawn.material.color.a);
            g.Step();
        }
        Assert.False(flash.IsLive());
        Assert.True(alphas.Count is > 20 and < 60);
        Assert.True(alphas[^1] < alphas[0] * 0.3f);
        // Pairs each alpha with the one before it: 0.9, 0.5, 0.7 gives (0.5, 0.9) and (0.7, 0.5),
        // and the second pair is a brightening.
        Assert.Contains(alphas.Skip(1).Zip(alphas), p => p.First > p.Second); // it brightens again between flashes
    }

    [Fact]
    public void A_drag_across_an_obstacle_is_red_and_lays_nothing_while_a_line_laid_across_one_is_dropped_with_a_red_flash()
    {
        using var g = RockBetween();
        g.Play(1);
        var a = g.Building("A");
        // The player is told before the release: the line would only break on the rock.
        g.PressAndDrag(g.On("A"), g.On("B"));
        Assert.Equal(LineVerdict.Blocked, g.Gm.drag.Verdict());
        Assert.True(g.IsRed(g.Gm.drag.pathLine!));
        g.Lift();
        Assert.Empty(a.createdLines);
        Assert.DoesNotContain("LineCollider", g.Log);
        Assert.Empty(g.World.FindObjectsOfType<DroppedLine>());

        // A line laid across it all the same (a script's "line") breaks on it.
        var across = g.Lay("A", "B");
        g.Step();
        // After one step the line may be marked for destruction or already gone; both count as
        // dropped.
        Assert.True(across.gameObject.IsDestroyPending || !across.IsLive());
        Assert.Contains("LineCollider", g.Log);
        Assert.Equal(0, a.numberOfCreatedLines);
        Assert.Empty(a.createdLines);
        Assert.False(a.sendsLines || g.Building("B").receivesLines);
        AssertFlashedAndGone(g, across);

        // The drop must leave A free to lay again. The way to D at (-4, 0) passes far outside the
        // rock, which reaches only to x -0.6.
        g.PressAndDrag(g.On("A"), g.On("D"));
        Assert.True(g.IsBlue(g.Gm.drag.pathLine!));
        g.Lift();
        g.Seconds(1);
        Assert.Equal("AD", Assert.Single(a.createdLines).name);
        Assert.Empty(g.World.FindObjectsOfType<DroppedLine>());
    }

    [Theory]
    [InlineData("OpponentRed", true)]
    [InlineData("OpponentYellow", false)]
    public void An_opponents_line_across_an_obstacle_is_dropped_as_it_is_laid(string faction, bool leavesCandidates)
    {
        using var g = RockBetween(faction);
        g.Play(1);
        var c = g.Building("C");
        var a = g.Building("A");
        var d = g.Building("D");
        c.freeBuildings = new List<BuildingController> { a, d };
        c.aiStopCreateLines = true;
        // Both ways from C run clear of the rock where it stands; it is moved onto the way to A.
        g.World.Find("Obstacle")!.transform.position = ((LineProperties.Point(c) + LineProperties.Point(a)) / 2) with { Y = 0 };
        g.Step();
        var across = g.Lay("C", "A");
        // Checked straight after Lay, with no step asked for in between: the line is already
        // marked for destruction.
        Assert.True(across.gameObject.IsDestroyPending);
        Assert.Equal(0, c.numberOfCreatedLines);
        Assert.Empty(c.createdLines);
        Assert.False(c.aiStopCreateLines);
        Assert.Equal(leavesCandidates ? new[] { d } : new[] { a, d }, c.freeBuildings);
        Assert.False(c.sendsLines || a.receivesLines);
        AssertFlashedAndGone(g, across);

        var clear = g.Lay("C", "D");
        g.Seconds(1);
        Assert.True(clear.IsLive());
        Assert.Equal(1, c.numberOfCreatedLines);
    }

    [Fact]
    public void Dropping_a_line_cut_back_against_an_opponents_line_draws_that_one_in_full_again()
    {
        using var g = RockBetween();
        g.Play(1);
        var a = g.Building("A");
        var c = g.Building("C");
        // The opponent's line runs clear of the rock; the rock is then moved onto the player's half of the way.
        var theirs = g.Lay("C", "A");
        // 0.75 of the way from C (4, -5) to A (0, 5) is about (1, 2.5), a quarter of the way out
        // from A. Y is set to 0 to keep the rock at ground level.
        g.World.Find("Obstacle")!.transform.position = Vector3.Lerp(LineProperties.Point(c), LineProperties.Point(a), 0.75f) with { Y = 0 };
        g.Step();
        // The rock now lies on the opponent's standing line, yet that line stays; the one to break
        // is the player's, laid afterwards.
        Assert.True(theirs.IsLive());
        var mine = g.Lay("A", "C");
        Assert.True(mine.isCutBack && theirs.isCutBack);
        g.Step(2);
        Assert.False(mine.IsLive());
        Assert.True(theirs.IsLive());
        Assert.False(theirs.isCutBack);
        // Position 1 is the far end of the line: back at A's point, it is drawn over the whole way
        // again.
        Assert.Equal(LineProperties.Point(a), theirs.lineRenderer!.GetPosition(1));
    }
}
