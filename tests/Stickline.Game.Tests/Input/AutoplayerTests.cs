using System.Globalization;
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class AutoplayerTests
{
    [Fact]
    public void The_autoplayer_wins_level_one_through_the_pointer_alone()
    {
        using var g = new GameWorld();
        var auto = Autoplayer.Attach(g.World);
        Assert.Same(auto.Pointer, g.World.Pointer);
        g.Play(1);
        var most = 0;
        for (var s = 0; s < 90 && !g.Buildings.All(b => b.type == FactionType.Player); s++)
        {
            g.Seconds(1);
            // Never more lines than a tower supports.
            Assert.All(g.Buildings.Where(b => b.type == FactionType.Player), b => Assert.True(b.createdLines.Count <= Math.Max(b.numberOfLinesSupported, 1)));
            most = Math.Max(most, g.Gm.linesOfGameplayEnvironment.Count);
        }
        Assert.All(g.Buildings, b => Assert.Equal(FactionType.Player, b.type));
        Assert.True(auto.Drags >= 2);
        Assert.True(most >= 2);
    }

    [Fact]
    public void The_autoplayer_takes_the_weakest_reachable_tower_first_and_never_drags_across_a_third()
    {
        // W is weakest but X stands on the way to it; V is the weakest the path reaches.
        using var g = WithLevels((1, Level(
            B("A", 0, 5, "Player", 12), B("W", 0, -5, "Neutral", 2), B("X", 0, 0, "Neutral", 30),
            B("V", 3, -1, "Neutral", 6), B("U", -3, -1, "Neutral", 9))));
        var auto = Autoplayer.Attach(g.World);
        g.Play(1);
        g.Seconds(1.5f);
        var a = g.Building("A");
        Assert.Equal("AV", Assert.Single(a.createdLines).name);
        Assert.Equal(1, auto.Drags);
    }

    [Fact]
    public void The_autoplayer_sends_help_to_an_own_tower_under_attack()
    {
        using var g = WithLevels((1, Level(
            B("A", 0, 6, "Player", 30), B("H", 3, 0, "Player", 5), B("R", 3, -6, "OpponentRed", 40), B("N", -3, -6, "Neutral", 1))));
        var auto = Autoplayer.Attach(g.World);
        g.Play(1);
        g.Lay("R", "H");
        g.Seconds(1.5f);
        Assert.Contains(g.Building("A").createdLines, l => l.name == "AH");
    }

    [Fact]
    public void A_match_standing_still_makes_the_autoplayer_attack_a_stronger_tower_after_a_while()
    {
        // R is far above A: no attack at first; once nothing has changed hands for a while, A goes anyway.
        // S, stronger still, keeps R from being the last tower to take.
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 10), B("R", 0, -5, "OpponentRed", 40, maxLife: 40), B("S", 3, -6, "OpponentRed", 55, maxLife: 60))));
        var auto = Autoplayer.Attach(g.World);
        Assert.Equal(30f, auto.stallAfter);
        g.Play(1);
        var a = g.Building("A");
        // R and S hold their lines (as frozen towers do), so only the autoplayer can move.
        g.Building("R").aiStopCreateLines = true;
        g.Building("S").aiStopCreateLines = true;
        var firstLine = float.NaN;
        for (var s = 0; s < 45 && float.IsNaN(firstLine); s++)
        {
            g.Seconds(1);
            if (a.createdLines.Exists(l => l.IsLive() && l.lineTarget == g.Building("R")))
                firstLine = s + 1;
        }
        Assert.True(firstLine >= auto.stallAfter && firstLine <= auto.stallAfter + 3, $"{firstLine} {g.Lm.gameState} {a.type} {a.life} R {g.Building("R").life} drags {auto.Drags} {string.Join(",", g.Gm.linesOfGameplayEnvironment.Where(l => l.IsLive()).Select(l => l.name))}");
    }

    [Fact]
    public void A_duel_of_equal_rates_is_given_up_for_the_gathering_only_after_a_long_stand()
    {
        // A and R, both full at 10 (one line each), meet head-on and cancel out; S is the tower to gather on.
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 10, maxLife: 10), B("R", 0, -5, "OpponentRed", 10, maxLife: 10),
            B("S", 3, -6, "OpponentRed", 55, maxLife: 60))));
        var auto = Autoplayer.Attach(g.World);
        auto.powersAfter = float.PositiveInfinity;
        g.Play(1);
        var a = g.Building("A");
        var r = g.Building("R");
        r.aiStopCreateLines = true;
        g.Building("S").aiStopCreateLines = true;
        g.Lay("A", "R");
        g.Lay("R", "A");
        g.Seconds(auto.breakDuelsAfter - 2);
        Assert.Contains(a.createdLines, l => l.IsLive() && l.lineTarget == r);
        Assert.Equal(FactionType.Player, a.type);
        g.Seconds(8);
        Assert.DoesNotContain(a.createdLines, l => l.IsLive() && l.lineTarget == r);
        Assert.Contains(a.createdLines, l => l.IsLive() && l.lineTarget == g.Building("S"));
    }

    /// <summary>
    /// A and B against R, the weakest, but fed by two full towers at the fastest pace, beside
    /// the towers given; every opponent holds its lines, and the stand is cut short to 8 s.
    /// </summary>
    private static GameWorld FedDecoy(params string[] more)
    {
        var g = WithLevels((1, Level(new[]
        {
            B("A", -2, 6, "Player", 30), B("B", 2, 6, "Player", 30), B("R", -2, -2, "OpponentRed", 12, maxLife: 12),
            B("F", -4, -7, "OpponentRed", 60), B("G", 0, -7, "OpponentRed", 60),
        }.Concat(more).ToArray())));
        var auto = Autoplayer.Attach(g.World);
        auto.stakeAllAfter = 8;
        auto.powersAfter = float.PositiveInfinity;
        g.Play(1);
        foreach (var b in g.Buildings)
            if (b.type != FactionType.Player)
                b.aiStopCreateLines = true;
        g.Lay("F", "R");
        g.Lay("G", "R");
        g.Building("F").cloneRateTime = 0.5f;
        g.Building("G").cloneRateTime = 0.5f;
        return g;
    }

    [Fact]
    public void A_match_standing_for_good_stakes_every_tower_on_the_target_the_streams_favour()
    {
        // R looks weakest, but two full towers feed it faster than A and B can bring stickmen; T, stronger
        // and fed by nobody, is the one that can fall. The stand is cut short so that the usual choices
        // have only just been made.
        using var g = FedDecoy(B("T", 2, -2, "OpponentRed", 30, maxLife: 40));
        var auto = g.World.FindObjectOfType<Autoplayer>()!;
        auto.stakeAllQuiet = 5;
        var a = g.Building("A");
        var b = g.Building("B");
        var r = g.Building("R");
        var t = g.Building("T");
        bool Sends(BuildingController o, BuildingController to) => o.createdLines.Exists(l => l.IsLive() && l.lineTarget == to);

        g.Seconds(auto.stakeAllAfter - 2);
        Assert.True(Sends(a, r) && Sends(b, r));
        g.Seconds(8);
        Assert.True(Sends(a, t) && Sends(b, t));
        Assert.All(new[] { a, b }, o => Assert.All(o.createdLines.Where(l => l.IsLive()), l => Assert.Same(t, l.lineTarget)));
        g.Seconds(40);
        Assert.Equal(FactionType.Player, t.type);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Towers_still_changing_hands_with_the_player_hold_the_stake_off_until_the_match_runs_late(bool late)
    {
        // As in the stake above, T is the tower to stake on, here too strong for the usual play to take on.
        // N, empty, keeps passing from the player to nobody and back: the player never holds more, so the
        // match counts as standing, but it is not quiet.
        using var g = FedDecoy(B("T", 2, -2, "OpponentRed", 50, maxLife: 50), B("N", 0, 8, "Player", 0));
        var auto = g.World.FindObjectOfType<Autoplayer>()!;
        auto.stakeAllQuiet = 4;
        auto.stakeAllLate = late ? 20 : float.PositiveInfinity;
        var a = g.Building("A");
        var b = g.Building("B");
        var n = g.Building("N");
        var t = g.Building("T");
        bool Staked() => new[] { a, b }.All(o => o.createdLines.Exists(l => l.IsLive()) && o.createdLines.Where(l => l.IsLive()).All(l => l.lineTarget == t));
        void HandOver(int seconds)
        {
            for (var s = 0; s < seconds; s++)
            {
                g.Seconds(1);
                n.type = n.type == FactionType.Player ? FactionType.Neutral : FactionType.Player;
                n.life = 0;
            }
        }

        HandOver(16);
        Assert.False(Staked());
        HandOver(10);
        Assert.Equal(late, Staked());
        // Once the hand-overs stop, the quiet comes and the stake with it.
        g.Seconds(auto.stakeAllQuiet + 6);
        Assert.True(Staked());
    }

    [Fact]
    public void A_match_standing_a_long_while_gets_the_power_buttons_tapped_one_at_a_time()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 10), B("R", 0, -5, "OpponentRed", 60), B("S", 3, -6, "OpponentRed", 60))));
        var auto = Autoplayer.Attach(g.World);
        g.Play(1);
        g.Building("R").aiStopCreateLines = true;
        g.Building("S").aiStopCreateLines = true;
        var bar = g.World.FindObjectOfType<PowerBar>()!;
        int Used() => bar.buttons.Count(b => b.used);
        g.Seconds(auto.powersAfter - 2);
        Assert.Equal(0, Used());
        g.Seconds(4);
        Assert.Equal(1, Used());
        // The other waits its turn although it could be tapped.
        Assert.True(bar.buttons.Single(b => !b.used).Usable);
    }

    [Fact]
    public void The_last_tower_to_take_is_attacked_at_once_whatever_its_life()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 10), B("R", 0, -5, "OpponentRed", 40, maxLife: 40))));
        Autoplayer.Attach(g.World);
        g.Play(1);
        g.Building("R").aiStopCreateLines = true;
        g.Seconds(2);
        Assert.Contains(g.Building("A").createdLines, l => l.IsLive() && l.lineTarget == g.Building("R"));
    }

    [Fact]
    public void Towers_changing_hands_back_and_forth_count_as_a_standing_match()
    {
        // N, behind R where A cannot reach, changes hands every few seconds; the player never holds more.
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 10), B("N", 0, -8, "Neutral", 30),
            B("R", 0, -5, "OpponentRed", 40, maxLife: 40), B("S", 3, -6, "OpponentRed", 55, maxLife: 60))));
        var auto = Autoplayer.Attach(g.World);
        g.Play(1);
        g.Building("R").aiStopCreateLines = true;
        g.Building("S").aiStopCreateLines = true;
        var n = g.Building("N");
        for (var s = 0; s < auto.stallAfter + 3; s++)
        {
            g.Seconds(1);
            n.type = s % 6 < 3 ? FactionType.Neutral : FactionType.OpponentGreen;
            n.life = 30;
        }
        Assert.Contains(g.Building("A").createdLines, l => l.IsLive() && (l.lineTarget == g.Building("R") || l.lineTarget == g.Building("S")));
    }

    [Fact]
    public void A_full_tower_whose_attackers_are_all_met_head_on_is_fed_no_longer()
    {
        // H is full and R's line to it is met by H's own; A's help adds nothing there.
        using var g = WithLevels((1, Level(
            B("A", 3, 6, "Player", 30), B("H", 0, 0, "Player", 40, maxLife: 40), B("R", 0, -6, "OpponentRed", 40, maxLife: 40), B("N", -3, 6, "Neutral", 60, maxLife: 60))));
        var auto = Autoplayer.Attach(g.World);
        g.Play(1);
        g.Building("R").aiStopCreateLines = true;
        g.Lay("A", "H");
        g.Lay("R", "H");
        g.Lay("H", "R");
        g.Seconds(3);
        Assert.DoesNotContain(g.Building("A").createdLines, l => l.IsLive() && l.lineTarget == g.Building("H"));
        Assert.True(auto.Swipes >= 1);
    }

    [Fact]
    public void Where_the_field_is_drawn_small_a_swipe_still_leaves_the_dead_zone_before_the_line_and_cuts_it()
    {
        // As above, in a window so small that the usual swipe reaches the line inside the dead zone, as on a
        // huge map at the whole field: the first swipe leaves it, the next one starts further back and cuts it.
        using var g = WithLevels((1, Level(
            B("A", 3, 6, "Player", 30), B("H", 0, 0, "Player", 40, maxLife: 40), B("R", 0, -6, "OpponentRed", 40, maxLife: 40), B("N", -3, 6, "Neutral", 60, maxLife: 60))));
        g.World.ScreenSize = new System.Numerics.Vector2(100, 217);
        var auto = Autoplayer.Attach(g.World);
        g.Play(1);
        g.Building("R").aiStopCreateLines = true;
        g.Lay("A", "H");
        g.Lay("R", "H");
        g.Lay("H", "R");
        g.Seconds(3);
        Assert.Equal(1, auto.Swipes);
        Assert.Contains(g.Building("A").createdLines, l => l.IsLive() && l.lineTarget == g.Building("H"));
        g.Seconds(auto.retryAfter + 1);
        Assert.DoesNotContain(g.Building("A").createdLines, l => l.IsLive() && l.lineTarget == g.Building("H"));
        Assert.Equal(2, auto.Swipes);
    }

    [Fact]
    public void In_a_standing_match_a_full_tower_in_a_duel_keeps_its_help()
    {
        // As above, but the help comes once the match has stood still: the duel is then held at full pace.
        // N, behind H, is out of reach, so nothing draws A's lines elsewhere.
        using var g = WithLevels((1, Level(
            B("A", 3, 6, "Player", 30), B("H", 0, 0, "Player", 40, maxLife: 40), B("R", 0, -6, "OpponentRed", 40, maxLife: 40), B("N", -4, -8, "Neutral", 60, maxLife: 60))));
        var auto = Autoplayer.Attach(g.World);
        auto.powersAfter = float.PositiveInfinity;
        g.Play(1);
        g.Building("R").aiStopCreateLines = true;
        g.Lay("R", "H");
        g.Lay("H", "R");
        g.Seconds(auto.stallAfter + 2);
        Assert.Equal(FactionType.Player, g.Building("H").type);
        g.Lay("A", "H");
        g.Seconds(3);
        Assert.Contains(g.Building("A").createdLines, l => l.IsLive() && l.lineTarget == g.Building("H"));
    }

    [Fact]
    public void A_tower_with_nothing_to_strike_feeds_an_own_tower_in_a_fight()
    {
        // H stands between A and R, so A cannot reach R; H, at 20, is under R's attack.
        using var g = WithLevels((1, Level(B("A", 0, 7, "Player", 30), B("H", 0, 1, "Player", 20), B("R", 0, -6, "OpponentRed", 40, maxLife: 40))));
        Autoplayer.Attach(g.World);
        g.Play(1);
        g.Building("R").aiStopCreateLines = true;
        g.Lay("R", "H");
        g.Seconds(2);
        Assert.Contains(g.Building("A").createdLines, l => l.IsLive() && l.lineTarget == g.Building("H"));
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    [Fact]
    public void Script_orders_drag_and_swipe_go_through_the_pointer()
    {
        using var g = new GameWorld();
        g.Play(1);
        var home = LineProperties.Point(g.Building("Home"));
        var hill = LineProperties.Point(g.Building("Hill"));
        var mid = (home + hill) / 2;
        var along = Vector3.Normalize(hill - home);
        var across = new Vector3(-along.Z, 0, along.X) * 1.2f;
        var from = g.Screen(mid - across);
        var to = g.Screen(mid + across);
        var script = GameSession.RunScript(g.World, MatchScript.Parse(
            $"at 0.2 drag Home Hill\nat 3 swipe {F(from.X)} {F(from.Y)} {F(to.X)} {F(to.Y)}\n", out var errors));
        Assert.Empty(errors);
        g.Seconds(1.5f);
        var line = Assert.Single(g.Building("Home").createdLines);
        Assert.Equal("HomeHill", line.name);
        g.Seconds(2.5f);
        Assert.False(line.IsLive());
        Assert.Equal(0, g.Building("Home").numberOfCreatedLines);
        Assert.Equal(0, script.Remaining);
    }

    [Fact]
    public void A_line_order_during_a_drag_leaves_the_drag_drawing()
    {
        using var g = new GameWorld();
        g.Play(1);
        var home = g.Building("Home");
        home.life = 20;
        g.PressAndDrag(g.On("Home"), g.On("Hill"));
        var path = g.Gm.drag.pathLine;
        var laid = g.Lay("Home", "Lake");
        Assert.Same(path, g.Gm.drag.pathLine);
        g.Lift();
        Assert.Equal(new[] { laid.name, "HomeHill" }, home.createdLines.Select(l => l.name));
    }

    // Orders that reach the match unchecked (a script read elsewhere than the command line); the command line refuses them first.
    [Theory]
    [InlineData("drag", new[] { "Home" }, "\"drag\" takes two tower names")]
    [InlineData("drag", new[] { "Home", "Nowhere" }, "no building named \"Nowhere\"")]
    [InlineData("drag", new[] { "Home", "Hill", "soon" }, "\"drag\" holds for 0 to 3600 seconds")]
    [InlineData("swipe", new[] { "1", "2", "3" }, "\"swipe\" takes four numbers")]
    public void A_bad_pointer_order_is_named_in_the_log_and_moves_nothing(string verb, string[] args, string complaint)
    {
        using var g = new GameWorld();
        g.Play(1);
        GameSession.RunScript(g.World, [new ScriptOrder(0, verb, args, 1)]);
        g.Step(3);
        Assert.Contains(g.Log, l => l.StartsWith("script line 1: ", StringComparison.Ordinal) && l.Contains(complaint, StringComparison.Ordinal));
        Assert.Equal(0, g.Pointer.Pending);
        Assert.Empty(g.Building("Home").createdLines);
    }
}
