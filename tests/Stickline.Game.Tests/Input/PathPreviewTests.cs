/*
 * Checks the path drawn while a finger drags from one of the player's towers: where its ends and
 * box lie, which colour it has, which towers it counts as crossed, and what the release then does.
 * Most tests lay any existing lines first, then use PressAndDrag, which leaves the finger down so
 * that the state in g.Gm.drag can be read before Lift ends the gesture. The preview colour, the
 * verdict and the result of the release have to agree, and on success the preview object itself
 * becomes the laid line.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class PathPreviewTests
{
    /// <summary>
    /// X stands at the centre, exactly between A and B, so a path from A to B is blocked, while C
    /// and D can be reached without touching a third tower.
    /// </summary>
    private static GameWorld Field() => WithLevels((1, Level(
        B("A", 0, 5, "Player", 20), B("B", 0, -5, "Neutral", 10), B("X", 0, 0, "Neutral", 10),
        B("C", 3, 0, "OpponentRed", 10), B("D", -3, -1, "Neutral", 10))));

    /// <summary>
    /// The message is logged for a matching line during the registry scan, so the count shows both
    /// whether a scan ran and how many live copies it met.
    /// </summary>
    private static int Said(GameWorld g) => g.World.Log.Count(GameManager.LineExistsMessage);

    [Fact]
    public void The_drawn_points_sit_below_their_markers_and_the_box_follows_them()
    {
        using var g = Field();
        g.Play(1);
        var d = g.Building("A").drawPathForBuilding!;
        // The first stop is open ground and the second is a tower. The first pass starts the drag
        // and the second continues the same one, so both ways of placing the end are covered.
        foreach (var to in new[] { g.Ground(-2f, 2.5f), g.On("D") })
        {
            if (g.Gm.drag.pathLine is null)
                g.PressAndDrag(g.On("A"), to);
            else
                g.MoveOn(to);
            var r = g.Gm.drag.pathLine!.lineRenderer!;
            // The markers stay above the path by this height, so it has to be taken off before the
            // positions can be compared.
            var drop = new Vector3(0, GameManager.PathDrop, 0);
            Assert.Equal(d.HighlightSprite!.transform.position - drop, r.GetPosition(0));
            Assert.Equal(d.TargetSpriteTemp!.transform.position - drop, r.GetPosition(1));
            var box = g.Gm.drag.pathLine.boxColliderOfLine!;
            // The box is stretched along its X axis to the drawn length and centred halfway
            // between the ends.
            Assert.Equal(Vector3.Distance(r.GetPosition(0), r.GetPosition(1)), box.size.X, 4);
            Assert.Equal((r.GetPosition(0) + r.GetPosition(1)) / 2, box.transform.position);
            Assert.Equal(g.Gm.sizeOfLine, r.startWidth);
        }
        // Over a tower the drawn end is on its walk point; over ground it is under the finger.
        Assert.Equal(LineProperties.Point(g.Building("D")), d.TargetSpriteTemp!.transform.position);
    }

    [Fact]
    public void Over_nothing_the_preview_ray_can_hit_the_preview_stays_as_it_was()
    {
        using var g = Field();
        g.Play(1);
        // An AC line already exists, so the preview to C is refused as a duplicate and starts out
        // red.
        g.Lay("A", "C");
        g.PressAndDrag(g.On("A"), g.On("C"));
        var path = g.Gm.drag.pathLine!;
        Assert.True(g.IsRed(path));
        var end = path.lineRenderer!.GetPosition(1);
        var said = Said(g);
        // Straight to far outside the window: the ray goes up into the sky.
        g.Pointer.Move(new Vector2(-6000, -6000)).Wait(Finger.SettleFrames);
        g.Flush();
        // Still on the target (which keeps snapping the end onto its walk point), still red, no scan.
        var now = path.lineRenderer.GetPosition(1);
        // Height is left out of the comparison; the claim is only that the end has not moved
        // across the field.
        Assert.Equal(new Vector2(end.X, end.Z), new Vector2(now.X, now.Z));
        Assert.True(g.IsRed(path));
        Assert.Equal(said, Said(g));
    }

    [Fact]
    public void An_existing_line_turns_the_preview_red_and_is_named_once_per_frame_for_each_live_copy()
    {
        using var g = Field();
        g.Play(1);
        var a = g.Building("A");
        // Two registered copies of AC. A set-up refuses a line its origin already sends, so the second
        // copy is put in the registry by hand.
        var first = g.Lay("A", "C");
        var second = g.Gm.lines.CreatePathLine(a)!;
        // Takes the hand-made line out of the drag's hands, so that the drag below starts with its
        // own path.
        g.Gm.drag.pathLine = null;
        second.collectsCrossings = false;
        second.lineOrigin = a;
        second.lineTarget = g.Building("C");
        second.name = first.name;
        g.Gm.lines.Add(second);
        // A tower at capacity is refused before the registry is scanned, so A gets room for a
        // third line; otherwise no message would be logged.
        a.numberOfLinesSupported = 3;
        a.life = 45;
        g.PressAndDrag(g.On("A"), g.On("C"));
        Assert.True(g.IsRed(g.Gm.drag.pathLine!));
        Assert.False(a.drawsClearPath);
        var before = Said(g);
        g.Step(5);
        // Two live copies over five frames make ten messages.
        Assert.Equal(before + 2 * 5, Said(g));

        GameObject.Destroy(second.gameObject);
        g.Step(2); // gone from the frame after
        before = Said(g);
        g.Step(5);
        // With the second copy destroyed, the same five frames add only five.
        Assert.Equal(before + 5, Said(g));
        g.Lift();
        Assert.True(first.IsLive());
        // The hand-made copy never went through A's own counting, so A still has just its first
        // line, and the refused release added none.
        Assert.Equal(1, a.numberOfCreatedLines);
    }

    [Fact]
    public void At_capacity_the_preview_is_red_everywhere_and_no_registry_scan_is_made()
    {
        using var g = Field();
        g.Play(1);
        var a = g.Building("A");
        // Two lines are all that A supports here, so the drag below starts with the tower full.
        g.Lay("A", "C");
        g.Lay("A", "D");
        g.PressAndDrag(g.On("A"), g.Ground(2, 4));
        Assert.True(g.IsRed(g.Gm.drag.pathLine!));
        g.MoveOn(g.On("C"));
        Assert.True(g.IsRed(g.Gm.drag.pathLine!));
        // C already has a line from A, yet nothing is logged: the capacity check settles the
        // colour before duplicates are looked for.
        Assert.Equal(0, Said(g));
        Assert.Equal(g.Gm.assets.redMaterial!.color, a.drawPathForBuilding!.TargetSpriteTemp!.color);
    }

    [Fact]
    public void A_reverse_line_keeps_the_preview_blue_and_the_release_cuts_both_back()
    {
        using var g = Field();
        g.Play(1);
        // This line runs the opposite way, from C to A, so it is no duplicate of a line from A to
        // C.
        var ca = g.Lay("C", "A");
        g.PressAndDrag(g.On("A"), g.On("C"));
        Assert.True(g.IsBlue(g.Gm.drag.pathLine!));
        Assert.Equal(0, Said(g));
        var path = g.Gm.drag.pathLine!;
        g.Lift();
        Assert.True(path.IsLive());
        Assert.True(path.isCutBack);
        Assert.True(ca.isCutBack);
    }

    /// <summary>
    /// Each row gives the drop point, the lines laid beforehand, the expected verdict and colour,
    /// and A's live lines after release. With "C D" laid, a drop on D is both full and a duplicate,
    /// and Full wins; it also wins over ground, where NoTarget would otherwise apply.
    /// </summary>
    [Theory]
    [InlineData("ground", "", LineVerdict.NoTarget, "grey", 0)]
    [InlineData("A", "", LineVerdict.NoTarget, "grey", 0)]
    [InlineData("D", "", LineVerdict.Ok, "blue", 1)]
    [InlineData("C", "", LineVerdict.Ok, "blue", 1)]
    [InlineData("label D", "", LineVerdict.Ok, "blue", 1)]
    [InlineData("label A", "", LineVerdict.NoTarget, "grey", 0)]
    [InlineData("B", "", LineVerdict.Blocked, "red", 0)]
    [InlineData("label B", "", LineVerdict.Blocked, "red", 0)]
    [InlineData("D", "D", LineVerdict.Duplicate, "red", 1)]
    [InlineData("label D", "D", LineVerdict.Duplicate, "red", 1)]
    [InlineData("D", "C D", LineVerdict.Full, "red", 2)]
    [InlineData("ground", "C D", LineVerdict.Full, "red", 2)]
    public void The_preview_is_blue_exactly_where_the_release_lays_the_line(string to, string laid, LineVerdict verdict, string look, int linesAfter)
    {
        using var g = Field();
        g.Play(1);
        var a = g.Building("A");
        // Dropping empty entries makes an empty string lay no line at all, instead of asking for a
        // tower without a name.
        foreach (var t in laid.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            g.Lay("A", t);
        var before = a.createdLines.Count(l => l.IsLive());
        // The slice removes the six characters of "label ", leaving the tower's name, so "label D"
        // aims at D's label rather than at its body.
        var at = to == "ground" ? g.Ground(2, 3)
            : to.StartsWith("label ", StringComparison.Ordinal) ? g.OnLabel(to[6..])
            : g.On(to);
        g.PressAndDrag(g.On("A"), at);
        Assert.Equal(verdict, g.Gm.drag.Verdict());
        var path = g.Gm.drag.pathLine!;
        Assert.Equal(look, g.IsBlue(path) ? "blue" : g.IsRed(path) ? "red" : g.IsGrey(path) ? "grey" : "other");
        // The markers wear the same colour as the line.
        Assert.Equal(path.lineRenderer!.material!.color, a.drawPathForBuilding!.TargetSpriteTemp!.color);
        g.Lift();
        var after = a.createdLines.Count(l => l.IsLive());
        // The count includes lines laid beforehand, so a refused drop on D with D already laid
        // still expects 1.
        Assert.Equal(linesAfter, after);
        // Blue, and only blue, laid a line.
        Assert.Equal(look == "blue", after > before);
        g.AssertAtRest(a);
    }

    [Fact]
    public void A_tower_taken_in_the_frame_of_the_release_lays_no_line_of_the_player_from_it()
    {
        using var g = Field();
        g.Play(1);
        var a = g.Building("A");
        g.PressAndDrag(g.On("A"), g.On("D"));
        Assert.Equal(LineVerdict.Ok, g.Gm.drag.Verdict());
        // Taken between the last preview and the release, as an arrival in the release's own step would.
        a.type = FactionType.OpponentRed;
        Assert.Equal(LineVerdict.NotYours, g.Gm.drag.Verdict());
        g.Lift();
        Assert.Empty(a.createdLines);
        // Dead entries can remain in the registry, so the check is for live lines and not for an
        // empty list.
        Assert.DoesNotContain(g.Gm.linesOfGameplayEnvironment, l => l.IsLive());
    }

    [Fact]
    public void The_path_over_a_third_tower_is_red_until_it_no_longer_touches_it()
    {
        using var g = Field();
        g.Play(1);
        var a = g.Building("A");
        g.PressAndDrag(g.On("A"), g.On("B"));
        // The straight path from A to B runs through X, which is neither end of the line and so is
        // listed as crossed.
        Assert.Equal(new[] { "X" }, a.listBuildingCollisionLine.Select(b => b.name));
        Assert.True(g.IsRed(g.Gm.drag.pathLine!));
        // Around X to D: the path leaves X, which is taken off the list.
        g.MoveOn(g.On("D"));
        // The list has to shrink as the path moves away; an X left behind would keep the path red
        // and refuse the release.
        Assert.Empty(a.listBuildingCollisionLine);
        Assert.True(g.IsBlue(g.Gm.drag.pathLine!));
        g.Lift();
        Assert.Equal("AD", Assert.Single(a.createdLines).name);
    }

    [Fact]
    public void Neither_the_origin_nor_the_target_is_ever_counted_as_crossed()
    {
        using var g = Field();
        g.Play(1);
        var a = g.Building("A");
        var seen = new HashSet<string>();
        g.Pointer.Press(g.On("A")).MoveTo(g.On("D"), 20).Wait(4);
        // Stepping one frame at a time while input is queued samples the list all along the way,
        // so a tower listed for a single frame is caught too.
        while (g.Pointer.Pending > 0)
        {
            g.Step();
            foreach (var b in a.listBuildingCollisionLine)
                seen.Add(b.name);
        }
        Assert.DoesNotContain("A", seen);
        Assert.DoesNotContain("D", seen);
        // Shows that the drag really ended on D, without which D's absence from the list would
        // prove little.
        Assert.Same(g.Building("D"), g.Gm.drag.target);
    }

    [Fact]
    public void The_finger_trail_moves_only_over_the_ground_and_keeps_its_height()
    {
        using var g = Field();
        g.Play(1);
        var trail = g.Gm.fingerTrail!;
        // The press is on open ground, which starts the finger trail instead of a line.
        g.PressAndDrag(g.Ground(-2.5f, 2.5f), g.Ground(-3.5f, 3.5f));
        var there = trail.position;
        Assert.Equal(-3.5f, there.X, 2);
        Assert.Equal(3.5f, there.Z, 2);
        // Off the ground (the sky beyond the window) it waits where it was.
        g.MoveOn(new Vector2(-6000, -6000));
        Assert.Equal(there, trail.position);
        var ground = g.World.Find("GroundPlane")!;
        // The plane is still there but on another layer, and the trail stays put, so the layer
        // decides what counts as ground.
        ground.layer = Layers.Default;
        g.MoveOn(g.Ground(1, 1));
        Assert.Equal(there, trail.position);
        ground.layer = Layers.Ground;
        g.MoveOn(g.Ground(1, 1));
        Assert.Equal(1, trail.position.X, 2);
        // Height is compared exactly, since following the finger may change only the other two
        // axes.
        Assert.Equal(there.Y, trail.position.Y);
    }
}
