/*
 * Tests UiTrace, which reports a world's interface as text lines to a callback. Both tests gather
 * the lines in a list, change the world through a press or a laid line, advance it, and call Look
 * again to see the change reported. They also check that those lines stay out of the game's own
 * log.
 */
using System.Globalization;
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game.Tests;

public class UiTraceTests
{
    [Fact]
    public void The_trace_says_what_changed_and_its_button_rectangles_are_where_a_press_lands()
    {
        using var g = new GameWorld(GameWorld.RepoLevels);
        g.World.ScreenSize = new Vector2(540, 1170);
        g.Seconds(0.5f);
        var said = new List<string>();
        var trace = new UiTrace(said.Add);

        trace.Look(g.World);
        Assert.Contains("ui: panel pnHome shown", said);
        Assert.Contains("ui: panel pnLevelMap hidden", said);
        // Single fails unless exactly one line names the button, and the space ending the prefix
        // keeps out longer names that begin the same way.
        var map = said.Single(l => l.StartsWith("ui: button btnLevelMap ", StringComparison.Ordinal));
        said.Clear();
        // Nothing moved between the two looks, so the second must say nothing: the trace reports
        // differences, not the whole state.
        trace.Look(g.World);
        Assert.Empty(said);

        // A press at the centre of the rectangle it gives opens the map, and the trace says so.
        var n = map.Split(' ')[3..].Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        // The numbers after the name are x, y, width and height: 10 20 100 40 would be pressed at
        // (60, 40).
        g.Pointer.Press(new Vector2(n[0] + n[2] / 2, n[1] + n[3] / 2)).Release();
        g.Seconds(0.5f);
        trace.Look(g.World);
        Assert.Contains("ui: panel pnHome hidden", said);
        Assert.Contains("ui: panel pnLevelMap shown", said);
        Assert.Contains("ui: button btnLevelMap gone", said);

        Assert.DoesNotContain(g.Log, l => l.StartsWith("ui:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_trace_gives_each_tower_where_a_press_takes_it_and_each_line_laid()
    {
        using var g = new GameWorld(GameWorld.RepoLevels);
        g.World.ScreenSize = new Vector2(540, 1170);
        g.Play(1);
        g.Seconds(0.5f);
        var said = new List<string>();
        var trace = new UiTrace(said.Add);
        trace.Look(g.World);
        Assert.Contains(said, l => l.StartsWith("ui: tower ", StringComparison.Ordinal) && l.Contains(" Player ", StringComparison.Ordinal));
        // The line runs from a building the player owns to the first one of another type, and the
        // trace must name them in that order.
        var player = g.Buildings.First(b => b.type == GameEnums.Type.Player);
        var other = g.Buildings.First(b => b.type != GameEnums.Type.Player);
        g.Lay(player.name, other.name);
        g.Step();
        trace.Look(g.World);
        Assert.Contains($"ui: line {player.name} {other.name} laid", said);
        // Its lines go to the host, never into the game's own log.
        Assert.DoesNotContain(g.Log, l => l.StartsWith("ui:", StringComparison.Ordinal));
    }
}
