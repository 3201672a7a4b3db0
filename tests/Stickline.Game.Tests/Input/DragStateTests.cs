/*
 * Follows a pointer drag through the drag state's phases and checks that the tower's path drawer
 * and the game manager agree with it on the way. The first test presses on a tower in a running
 * match, moves to another and ends by release or by reload; the second measures a swipe with no
 * match started. Pointer actions are queued, so their effect shows once the world has been stepped
 * or flushed.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;
using Phase = Stickline.Game.DragState.Phase;

namespace Stickline.Game.Tests;

public class DragStateTests
{
    private static GameWorld Field() => WithLevels((1, Level(
        B("A", 0, 5, "Player", 20), B("B", 0, -5, "Neutral", 10), B("C", 3, 0, "Neutral", 10))));

    [Theory]
    [InlineData("release", Phase.Released)]
    [InlineData("reset", Phase.Cancelled)]
    public void A_drag_goes_from_press_through_dragging_to_its_end_and_every_view_follows(string end, Phase last)
    {
        using var g = Field();
        g.Play(1);
        var a = g.Building("A");
        var d = a.drawPathForBuilding!;
        var drag = g.Gm.drag;
        Assert.Equal(Phase.Idle, drag.phase);

        g.Pointer.Press(g.On("A"));
        g.Step(2);
        Assert.Equal(Phase.Pressed, drag.phase);
        Assert.Same(a, g.Gm.drag.origin);
        Assert.Same(drag.pathLine, g.Gm.drag.pathLine);
        Assert.True(d.isDragging);
        Assert.Same(a, d.lineOriginTemp);
        Assert.Null(g.Building("B").drawPathForBuilding?.lineOriginTemp);

        g.MoveOn(g.On("B"));
        Assert.Equal(Phase.Dragging, drag.phase);
        Assert.Same(g.Building("B"), d.lineTargetTemp);
        Assert.Same(g.Building("B"), drag.hovered);

        // The reload comes while the pointer is still down; the release that follows must leave
        // the phase at Cancelled and lay no line.
        if (end == "reset")
            g.Gm.flow.Reload();
        g.Lift();
        Assert.Equal(last, drag.phase);
        Assert.False(drag.InProgress);
        Assert.Null(drag.hovered);
        g.AssertAtRest(a);
        Assert.Equal(end == "release" ? 1 : 0, g.Gm.linesOfGameplayEnvironment.Count(l => l.IsLive()));
    }

    [Fact]
    public void The_swipe_measure_is_the_drag_states_and_outside_a_match_too()
    {
        using var g = Field();
        var detector = g.World.FindObjectOfType<SwipeDetector>()!;
        detector.swipeDeadZone = 10;
        // The pointer moves 30 across against a dead zone of 10, so it counts as a swipe, while
        // the phase stays Idle because no match was started with Play.
        g.Pointer.Press(new Vector2(200, 300)).Move(new Vector2(230, 300));
        g.Flush();
        Assert.Equal(new Vector2(200, 300), g.Gm.drag.pressedAt);
        Assert.Equal(new Vector2(30, 0), g.Gm.drag.moved);
        Assert.True(detector.swipeDetected);
        Assert.Equal(Phase.Idle, g.Gm.drag.phase);
        g.Pointer.Release();
        g.Step();
        Assert.Equal(Vector2.Zero, g.Gm.drag.moved);
        Assert.False(detector.swipeDetected);
    }
}
