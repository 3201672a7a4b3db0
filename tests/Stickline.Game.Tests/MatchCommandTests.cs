/*
 * Checks that drags, keys and the opponents' own decisions reach a match as MatchCommand values
 * through the desk at g.Gm.commands, and that the desk applies, holds back or refuses a command by
 * its step, its giver and the state of the match. Tests that need a world take the small level
 * from Field, start it with Play where a running match is wanted, then simulate input or call
 * Issue directly. Applied commands are seen through the Applied event, refusals through Issue's
 * false result and the world's log. The JSON test runs without a world.
 */
using System.Text.Json;
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class MatchCommandTests
{
    // A, B and C as the line-cutting tests have them; R an opponent far off, slow to decide.
    private static GameWorld Field() => WithLevels((1, Level(
        B("A", 0, 5, "Player", 20), B("B", 0, -5, "Neutral", 30), B("C", 3, 0, "Neutral", 30),
        B("R", -3, -2, "OpponentRed", 30, difficulty: "Hard"))));

    /// <summary>
    /// The returned list is live: it grows while the world steps and holds nothing applied before
    /// this call, so call it ahead of the input under test.
    /// </summary>
    private static List<MatchCommand> Watch(GameWorld g)
    {
        var seen = new List<MatchCommand>();
        g.Gm.commands.Applied += seen.Add;
        return seen;
    }

    [Fact]
    public void Gestures_keys_buttons_and_the_opponents_all_arrive_as_commands_of_their_faction_on_their_step()
    {
        using var g = Field();
        g.Play(1);
        var seen = Watch(g);
        var steps = new List<int>();
        // Notes the frame on which a command is applied, in the same order as seen grows, so the
        // two lists can be compared item by item at the end.
        g.Gm.commands.Applied += c => steps.Add(g.World.Time.frameCount);
        // R decides a second in.
        g.Seconds(1.5f);

        g.PressAndDrag(g.On("A"), g.On("C"));
        g.Lift();
        // Across the middle of A to C, far from every tower.
        g.Pointer.Press(g.Ground(0.2f, 1.7f)).MoveTo(g.Ground(2.8f, 3.3f), 12);
        g.Flush();
        g.Lift();
        var keyboard = ScriptedKeyboard.For(g.World);
        // In the order expected below, F sets the speed to 2, Digit2 casts a power, the first
        // Space pauses and the second resumes.
        foreach (var key in new[] { Key.F, Key.Digit2, Key.Space, Key.Space })
        {
            keyboard.Press(key);
            g.Seconds(0.5f);
        }
        g.Seconds(2);

        // R's commands fall in between at times of its own choosing, so the exact order is checked
        // for the player's alone.
        var player = seen.Where(c => c.faction == FactionType.Player).Select(c => c.kind);
        Assert.Equal(new[] { CommandKind.LayLine, CommandKind.CutLine, CommandKind.SetSpeed, CommandKind.CastPower, CommandKind.Pause, CommandKind.Resume }, player);
        var lay = seen.First(c => c.faction == FactionType.Player);
        Assert.Equal((g.Gm.commands.TowerIndex(g.Building("A")), g.Gm.commands.TowerIndex(g.Building("C"))), (lay.origin, lay.target));
        Assert.Equal(2, seen.Single(c => c.kind == CommandKind.SetSpeed).value);
        Assert.Contains(seen, c => c.kind == CommandKind.LayLine && c.faction == FactionType.OpponentRed
            && c.origin == g.Gm.commands.TowerIndex(g.Building("R")));
        // Each took effect on the step it names.
        Assert.Equal(seen.Select(c => c.step), steps);
    }

    [Fact]
    public void A_command_for_a_later_step_waits_for_its_start_and_one_for_a_step_gone_is_refused()
    {
        using var g = Field();
        g.Play(1);
        var desk = g.Gm.commands;
        var seen = Watch(g);
        // Two steps on, the command is still planned and the match runs; the third step reaches
        // due and applies it.
        var due = desk.Now + 3;
        Assert.True(desk.Issue(MatchCommand.Pause(FactionType.Player, due)));
        g.Step(2);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.Equal(1, desk.Planned);
        g.Step(1);
        Assert.Equal(GameState.Pause, g.Lm.gameState);
        Assert.Equal(due, Assert.Single(seen).step);
        Assert.Equal(0, desk.Planned);

        // The step before Now has already run, so Issue returns false, the pause stays and one log
        // line says so.
        Assert.False(desk.Issue(MatchCommand.Resume(FactionType.Player, desk.Now - 1)));
        Assert.Equal(GameState.Pause, g.Lm.gameState);
        Assert.Single(g.Log, l => l.Contains("too late", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("C", "A", "NotYours")]
    [InlineData("A", "C", "Full")]
    [InlineData("A", "Nowhere", "names no tower")]
    public void A_line_the_giver_may_not_lay_is_refused_with_one_line_and_lays_nothing(string from, string to, string why)
    {
        using var g = Field();
        g.Play(1);
        var desk = g.Gm.commands;
        var a = g.Building("A");
        // A to C is otherwise a line the player may lay, so taking away A's capacity leaves "Full"
        // as the reason for the refusal.
        if (why == "Full")
            a.numberOfLinesSupported = 0;
        // Field has four towers, so index 99 points at none of them.
        var target = to == "Nowhere" ? 99 : desk.TowerIndex(g.Building(to));
        var linesBefore = g.Gm.linesOfGameplayEnvironment.Count;

        Assert.False(desk.Issue(MatchCommand.Lay(FactionType.Player, desk.Now, desk.TowerIndex(g.Building(from)), target)));
        Assert.Equal(linesBefore, g.Gm.linesOfGameplayEnvironment.Count);
        Assert.Empty(a.createdLines);
        Assert.Single(g.Log, l => l.StartsWith("command LayLine of Player", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
    }

    [Fact]
    public void Only_a_running_match_is_paused_or_has_its_speed_set()
    {
        using var g = Field();
        // Stepped but not played, the world is still in Menu, which is why the Pause below is
        // refused.
        g.Step();
        var desk = g.Gm.commands;
        Assert.False(desk.Issue(MatchCommand.Pause(FactionType.Player, desk.Now)));
        Assert.Equal(GameState.Menu, g.Lm.gameState);
        g.Play(1);
        Assert.True(desk.Issue(MatchCommand.Pause(FactionType.Player, desk.Now)));
        // A paused match does not count as running: the speed stays 1 here, and the same command
        // is accepted once Resume has been applied.
        Assert.False(desk.Issue(MatchCommand.Speed(FactionType.Player, desk.Now, 3)));
        Assert.Equal(1, GameSpeed.Of(g.World));
        Assert.True(desk.Issue(MatchCommand.Resume(FactionType.Player, desk.Now)));
        Assert.True(desk.Issue(MatchCommand.Speed(FactionType.Player, desk.Now, 3)));
        Assert.Equal(3, GameSpeed.Of(g.World));
    }

    [Fact]
    public void A_command_is_plain_data_that_comes_back_the_same_from_text()
    {
        var commands = new[]
        {
            MatchCommand.Lay(FactionType.OpponentGreen, 120, 3, 7),
            MatchCommand.Cut(FactionType.Player, 5, 0, 1),
            MatchCommand.Cast(FactionType.Player, 9, GameManager.Power.Freeze),
            MatchCommand.Speed(FactionType.Player, 44, 3),
        };
        // Deserialize builds a new value, so this passes only if MatchCommand compares by its
        // contents and those contents survive the trip through JSON.
        foreach (var c in commands)
            Assert.Equal(c, JsonSerializer.Deserialize<MatchCommand>(JsonSerializer.Serialize(c)));
        Assert.Equal(GameManager.Power.Freeze, commands[2].power);
    }
}
