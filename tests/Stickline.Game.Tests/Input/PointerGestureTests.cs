/*
 * Follows whole gestures of press, drag and release, and checks which presses start a line, which
 * releases lay one, and what a refused or disturbed gesture leaves behind. PressAndDrag stops with
 * the finger down, so a test can read the preview through g.Gm.drag or change the tower under it,
 * and Lift then finishes the gesture. The tests that lay nothing compare lines and counters with
 * their earlier state, and several call AssertAtRest on the origin afterwards.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class PointerGestureTests
{
    /// <summary>A near the camera; X stands on the way from A to B; C and D stand clear to the sides.</summary>
    private static GameWorld Field(float aLife = 20, string cFaction = "Neutral") => WithLevels((1, Level(
        B("A", 0, 5, "Player", aLife), B("B", 0, -5, "Neutral", 10), B("X", 0, 0, "Neutral", 10),
        B("C", 3, 0, cFaction, 10), B("D", -3, -1, "Neutral", 10), B("E", 0, 5.05f + 2.8f, "Player", 0))));

    [Theory]
    [InlineData("ground", true)]
    [InlineData("B", false)]   // neutral
    [InlineData("C", false)]   // hostile
    [InlineData("E", false)]   // own, but empty
    public void A_press_on_ground_shows_the_trail_and_a_press_on_a_tower_not_the_players_or_empty_does_nothing(string on, bool trail)
    {
        using var g = Field(cFaction: "OpponentRed");
        g.Play(1);
        var empty = g.Building("E");
        // Ownership alone is not enough to start a drag: E belongs to the player, but at zero life
        // its press has to be ignored.
        empty.life = 0;
        empty.rateTime = float.MaxValue; // no growth back to life during the test
        var start = on == "ground" ? g.Ground(-2.5f, 2.5f) : g.On(on);
        // The short move after the press gives the trail something to follow and would draw a path
        // if the press had wrongly started one.
        g.PressAndDrag(start, start + new Vector2(-20, 10));
        var t = g.Gm.fingerTrail!;
        Assert.Equal(trail, t.gameObject.activeSelf);
        Assert.Null(g.Gm.drag.origin);
        Assert.Null(g.Gm.drag.pathLine);
        Assert.Empty(g.LiveLines());
        if (trail)
        {
            // Under the finger, at its own height.
            var under = g.World.MainCamera!.ScreenPointToRay(start + new Vector2(-20, 10));
            // Finds where the pointer's ray meets height zero by dividing the camera's height by
            // the ray's fall per unit. From a height of 10 with a direction Y of -0.5, the
            // distance is 20.
            var p = under.GetPoint(-under.origin.Y / under.direction.Y);
            Assert.Equal(p.X, t.position.X, 2);
            Assert.Equal(p.Z, t.position.Z, 2);
            Assert.Equal(PointerContent.TrailHeight, t.position.Y, 4);
        }
        g.Lift();
        Assert.False(t.gameObject.activeSelf);
        Assert.Empty(g.LiveLines());
    }

    /// <summary>
    /// The flag tells the two kinds of refusal apart: red for a tower that cannot be connected,
    /// grey when the finger is over no possible target.
    /// </summary>
    [Theory]
    [InlineData("inside the origin", false)]
    [InlineData("a tower while at capacity", true)]
    [InlineData("a tower with a third crossed on the way", true)]
    [InlineData("ground after passing over a tower", false)]
    [InlineData("a tower the line already goes to", true)]
    public void A_refused_release_leaves_no_trace(string over, bool red)
    {
        using var g = Field();
        g.Play(1);
        var a = g.Building("A");
        if (over.Contains("capacity", StringComparison.Ordinal))
        {
            // These two lines use up A's capacity before the drag, so C is refused although
            // nothing stands in the way.
            g.Lay("A", "D");
            g.Lay("A", "B");
        }
        if (over.Contains("already", StringComparison.Ordinal))
            g.Lay("A", "C");
        // Taken after the set-up lines are laid, so that the refused release is compared with what
        // was already there.
        var lines = g.LiveLines();
        var count = a.numberOfCreatedLines;
        var registered = g.Gm.linesOfGameplayEnvironment.Count;

        switch (over)
        {
            case "inside the origin":
                // An offset of a few pixels keeps the finger on A, and a tower is no target for
                // its own line.
                g.PressAndDrag(g.On("A"), g.On("A") + new Vector2(12, -6));
                break;
            case "a tower with a third crossed on the way":
                g.PressAndDrag(g.On("A"), g.On("B"));
                break;
            case "ground after passing over a tower":
                // The finger crosses C and goes on to open ground, so C has to be dropped as the
                // target before the release.
                g.PressAndDrag(g.On("A"), g.On("C"), g.Ground(4.2f, 3f));
                break;
            // Covers both the full tower and the existing line; the gesture is the same and only
            // the set-up differs.
            default:
                g.PressAndDrag(g.On("A"), g.On("C"));
                break;
        }
        var path = g.Gm.drag.pathLine!;
        // Never blue: nothing is laid. Grey where there is nothing to lay to, red where the tower cannot be reached.
        Assert.False(g.IsBlue(path));
        Assert.Equal(red, g.IsRed(path));
        Assert.Equal(!red, g.IsGrey(path));
        if (over == "inside the origin" || over.StartsWith("ground", StringComparison.Ordinal))
            Assert.False(g.Gm.drag.onTarget);

        g.Lift();
        Assert.False(path.IsLive());
        Assert.Equal(lines, g.LiveLines());
        Assert.Equal(count, a.numberOfCreatedLines);
        // The registry count is checked as well, since a discarded preview left in it would not
        // show up among the live lines.
        Assert.Equal(registered, g.Gm.linesOfGameplayEnvironment.Count);
        g.AssertAtRest(a);
    }

    [Theory]
    [InlineData("Neutral")]
    [InlineData("Player")]
    [InlineData("OpponentRed")]
    public void A_release_over_another_tower_lays_the_line_whoever_owns_it(string faction)
    {
        using var g = Field(cFaction: faction);
        g.Play(1);
        var a = g.Building("A");
        var c = g.Building("C");
        g.PressAndDrag(g.On("A"), g.On("C"));
        var path = g.Gm.drag.pathLine!;
        Assert.True(g.IsBlue(path));
        // Shown from the first frame of the drag, not half a second later as laid lines are.
        Assert.True(path.lineRenderer!.enabled);
        Assert.Same(c, g.Gm.drag.target);
        Assert.True(g.Gm.drag.onTarget);
        // The target's ring sits on it; the drawn end is its walk point.
        Assert.Equal(LineProperties.Point(c), a.drawPathForBuilding!.TargetSpriteTemp!.transform.position);

        g.Lift();
        // The preview is kept and turned into the laid line, so the reference taken during the
        // drag stays valid.
        Assert.True(path.IsLive());
        Assert.Equal("AC", path.name);
        Assert.Same(a, path.lineOrigin);
        Assert.Same(c, path.lineTarget);
        // Crossings matter only while the path is being drawn; once laid, the line stops
        // collecting them.
        Assert.False(path.collectsCrossings);
        // The laid ends lie on the towers' points themselves, without the drop that is applied to
        // the preview.
        Assert.Equal(LineProperties.Point(a), path.lineRenderer!.GetPosition(0));
        Assert.Equal(LineProperties.Point(c), path.lineRenderer.GetPosition(1));
        Assert.Equal(1, a.numberOfCreatedLines);
        Assert.Same(path, Assert.Single(a.createdLines));
        Assert.Same(path, Assert.Single(g.Gm.linesOfGameplayEnvironment));
        g.AssertAtRest(a);
        g.Seconds(1);
        Assert.NotEmpty(path.stickmenOfLine);
    }

    [Fact]
    public void An_origin_taken_during_the_drag_collapses_the_path_until_it_is_won_back_and_a_release_then_lays_nothing()
    {
        using var g = Field();
        g.Play(1);
        var a = g.Building("A");
        var d = a.drawPathForBuilding!;
        g.PressAndDrag(g.On("A"), g.On("C"));
        var path = g.Gm.drag.pathLine!;

        // The owner is set directly, so the next step is the first in which the drag can notice
        // the loss.
        a.type = FactionType.OpponentRed;
        g.Step();
        Assert.False(path.pathShown);
        // Both ends collapse to zero, but the path object survives, which is what lets the preview
        // resume later.
        Assert.Equal(Vector3.Zero, path.lineRenderer!.GetPosition(0));
        Assert.Equal(Vector3.Zero, path.lineRenderer.GetPosition(1));
        Assert.False(d.HighlightSprite!.gameObject.activeSelf || d.TargetSprite!.gameObject.activeSelf || d.TargetSpriteTemp!.gameObject.activeSelf);

        // Won back while the finger is still down: the preview resumes.
        a.type = FactionType.Player;
        g.Pointer.Wait(SettleFramesPlusOne);
        g.Flush();
        Assert.True(path.pathShown);
        Assert.True(d.TargetSprite.gameObject.activeSelf);
        Assert.Equal(LineProperties.Point(g.Building("C")) - new Vector3(0, GameManager.PathDrop, 0), path.lineRenderer.GetPosition(1));

        // Losing all life collapses the path just as losing the tower does, even though the player
        // still owns it.
        a.life = 0;
        g.Step();
        Assert.False(path.pathShown);
        g.Lift();
        // Nothing is left to lay from, so the release destroys the path instead of registering it.
        Assert.False(path.IsLive());
        Assert.Equal(0, a.numberOfCreatedLines);
        Assert.Empty(g.Gm.linesOfGameplayEnvironment);
        g.AssertAtRest(a);
    }

    /// <summary>
    /// One frame more than the usual settling time, since the tower is won back with no new finger
    /// movement to refresh the preview.
    /// </summary>
    private const int SettleFramesPlusOne = Finger.SettleFrames + 1;

    [Fact]
    public void A_second_press_while_a_drag_goes_on_is_ignored_wherever_it_lands()
    {
        using var g = Field();
        g.Play(1);
        g.PressAndDrag(g.On("A"), g.On("C"));
        var path = g.Gm.drag.pathLine!;
        // A release that never arrived (say the match was paused): the next presses come while still drawing.
        foreach (var at in new[] { g.Ground(-2.5f, 2.5f), g.On("A") })
        {
            // Pressing again with no release before it imitates the lost release; the second pass
            // lands on A, where a press would normally start a new drag.
            g.Pointer.Press(at).MoveTo(g.On("C"), Finger.MoveFrames).Wait(Finger.SettleFrames);
            g.Flush();
            // The same instance has to remain, because a replaced path would leave the first one
            // behind with no drag to finish it.
            Assert.Same(path, g.Gm.drag.pathLine);
            Assert.False(g.Gm.fingerTrail!.gameObject.activeSelf);
        }
        g.Lift();
        Assert.Equal("AC", path.name);
        Assert.Single(g.LiveLines());
    }
}
