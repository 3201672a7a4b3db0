/*
 * Casts the fire ball and the freeze in small matches and checks what happens to towers, lines,
 * the log and the power bar. A power is cast by one of three routes: Cast gives the match a
 * command and lets the game draw the tower, Strike is aimed at a named tower, and Tap or the
 * button's own Use goes through the power bar. Each test builds its own GameWorld, starts a level
 * with Play before touching towers, and lets time pass only through Step and Seconds.
 */
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class PowerTests
{
    /// <summary>
    /// Any name but "fireball" gives Freeze, so a further power needs its own case here before a
    /// theory can name it.
    /// </summary>
    private static GameManager.Power PowerNamed(string name) => name == "fireball" ? GameManager.Power.FireBall : GameManager.Power.Freeze;

    private static void Use(GameWorld g, string power) => Cast(g, PowerNamed(power));

    /// <summary>
    /// The command carries the local faction and the present match time, so it counts as the
    /// player's own cast. Its effect can be read straight after this returns, as the freeze test
    /// does without a step.
    /// </summary>
    private static void Cast(GameWorld g, GameManager.Power power)
    {
        var commands = g.Gm.commands;
        commands.Give(MatchCommand.Cast(commands.LocalFaction, commands.Now, power));
    }

    [Fact]
    public void A_fire_ball_burns_a_tower_with_two_lines_to_neutral_and_its_targets_grow_again()
    {
        using var g = WithLevels((1, Level(B("A", -2, 6, "Player", 20), B("C", 2, 6, "Player", 10), B("R", 0, -6, "OpponentRed", 30))));
        g.Play(1);
        var (a, c, r) = (g.Building("A"), g.Building("C"), g.Building("R"));
        var toA = g.Lay("R", "A");
        var toC = g.Lay("R", "C");
        var fromA = g.Lay("A", "R");
        // Long enough for R's line to C to have stickmen on it and for the opposing lines between
        // A and R to have met, which the next asserts confirm.
        g.Seconds(1.5f);
        Assert.True(fromA.isCutBack);
        Assert.NotEmpty(toC.stickmenOfLine);
        Assert.True(c.receivesLines);
        var life = r.life;
        // Gathered before the strike, while the two lines still hold their stickmen, so that the
        // same objects can be checked for destruction afterwards.
        var walkers = toA.stickmenOfLine.Concat(toC.stickmenOfLine).Select(w => w.gameObject).ToList();

        // Aimed at R directly, because a cast would draw its own target.
        g.Gm.powers.Strike(PowerKinds.Of(GameManager.Power.FireBall), r, -1);
        Assert.Contains(g.World.FindObjectsOfType<FireBurst>(), f => f.transform.parent == r.transform);
        g.Step();

        Assert.Equal(FactionType.Neutral, r.type);
        Assert.Same(g.Gm.assets.neutralBuilding, r.MaterialOfBuilding);
        // Burning changes the owner and the lines but leaves the tower's life as it was.
        Assert.Equal(life, r.life);
        Assert.Empty(r.createdLines);
        Assert.Equal(0, r.numberOfCreatedLines);
        Assert.True(toA.gameObject.IsDestroyed && toC.gameObject.IsDestroyed);
        Assert.All(walkers, w => Assert.True(w.IsDestroyed));
        // The player's line runs the whole way again, and C, which only received, grows once more.
        Assert.False(fromA.isCutBack);
        Assert.Equal(LineProperties.Point(r), fromA.lineRenderer!.GetPosition(1));
        Assert.False(c.receivesLines);
        var cLife = c.life;
        g.Seconds(3);
        Assert.True(c.life > cLife);
        // Neutral now, it no longer grows.
        Assert.True(r.life <= life);
    }

    [Fact]
    public void A_frozen_towers_lines_release_nothing_and_neither_do_its_later_ones()
    {
        // With no opponent the freeze has only A and C to draw from, and the test must hold for
        // either.
        using var g = WithLevels((1, Level(B("A", -2, 6, "Player", 30), B("C", 2, 6, "Player", 30), B("N", -2, -4, "Neutral", 40), B("M", 2, -4, "Neutral", 40))));
        g.Play(1);
        var aLine = g.Lay("A", "N");
        var cLine = g.Lay("C", "M");
        g.Seconds(1);
        Assert.NotEmpty(aLine.stickmenOfLine);

        var logged = g.Log.Count;
        Cast(g, GameManager.Power.Freeze);
        var frozen = Assert.Single(g.Buildings, b => b.isFreeze);
        // Sorts the two lines by the draw: if A froze, A's line is the still one and C's is the
        // control that keeps running.
        var (still, running) = frozen.name == "A" ? (aLine, cLine) : (cLine, aLine);
        // The freeze says which child of the level it drew.
        Assert.Equal(new[] { frozen.transform.GetSiblingIndex().ToString(System.Globalization.CultureInfo.InvariantCulture) }, g.Log.Skip(logged));

        // Long enough for everyone already out to arrive.
        g.Seconds(6);
        // The old line stays in place and drawn; only the release of stickmen stops.
        Assert.True(still.IsLive() && still.lineRenderer!.enabled);
        Assert.Empty(still.stickmenOfLine);
        Assert.NotEmpty(running.stickmenOfLine);
        // Aims at the neutral tower the frozen one has no line to yet, so this is a new line: A
        // goes to M, C to N.
        var later = g.Lay(frozen.name, frozen.name == "A" ? "M" : "N");
        g.Seconds(2);
        Assert.Empty(later.stickmenOfLine);
    }

    [Theory]
    [InlineData("fireball", 1)]
    [InlineData("freeze", 1)]
    [InlineData("freeze", 2)]
    public void A_power_never_takes_the_players_last_tower_but_may_take_one_of_two(string power, int playerTowers)
    {
        var towers = new List<string> { B("A", -2, 6, "Player", 20), B("R", 0, -6, "OpponentRed", 20), B("N", 2, 0, "Neutral", 20) };
        if (playerTowers == 2)
            towers.Add(B("C", 2, 6, "Player", 20));
        using var g = WithLevels((1, Level(towers.ToArray())));
        g.Play(1);
        var hit = new HashSet<string>();
        // Enough casts to see each possible target: if three towers are drawn evenly, the chance
        // that one is missed in 60 casts is about 3 × (2/3)^60, under one in a billion.
        for (var i = 0; i < 60; i++)
        {
            // Cleared before each cast, so that a frozen tower found below was frozen by this one.
            foreach (var b in g.Buildings)
                b.isFreeze = false;
            Use(g, power);
            // A burnt tower shows as neutral. N was neutral from the start, so it counts as hit
            // only if it is frozen.
            foreach (var b in g.Buildings.Where(b => b.isFreeze || b.type == FactionType.Neutral && b.name != "N"))
                hit.Add(b.name);
        }
        Assert.DoesNotContain("N", hit);
        if (playerTowers == 1)
            Assert.Equal(new[] { "R" }, hit.Order());
        else
            Assert.Equal(new[] { "A", "C", "R" }, hit.Order());
    }

    [Theory]
    [InlineData("fireball", false)]
    [InlineData("freeze", false)]
    [InlineData("fireball", true)]
    [InlineData("freeze", true)]
    public void With_no_tower_to_take_a_power_does_nothing_and_its_button_stays_armed(string power, bool opponentBurnt)
    {
        // The player's single tower and neutral ones: at once, or once the only opponent has been burnt.
        var towers = new List<string> { B("A", 0, 6, "Player", 20), B("N", 0, -6, "Neutral", 20) };
        if (opponentBurnt)
            towers.Add(B("R", 2, -2, "OpponentRed", 20));
        using var g = WithLevels((2, Level(towers.ToArray())));
        g.Play(2);
        if (opponentBurnt)
            Cast(g, GameManager.Power.FireBall);
        g.Step();
        // Copied with ToList, since a lazy query would read the towers after the power and compare
        // them with themselves.
        var before = g.Buildings.Select(b => (b.name, b.type, b.isFreeze)).ToList();
        var logged = g.Log.Count;
        var bursts = g.World.FindObjectsOfType<FireBurst>().Count;

        // Tried by both routes, the command and then the button, and neither may change a tower,
        // log a line or start a burst.
        Use(g, power);
        var button = g.World.FindObjectOfType<PowerBar>()!.Of(PowerNamed(power))!;
        button.Use();
        g.Step();

        Assert.Equal(before, g.Buildings.Select(b => (b.name, b.type, b.isFreeze)));
        Assert.Equal(logged, g.Log.Count);
        Assert.Equal(bursts, g.World.FindObjectsOfType<FireBurst>().Count);
        // Not used up, yet not pressable either: the button waits for a tower it could take.
        Assert.False(button.used);
        Assert.False(button.button!.interactable);
    }

    [Fact]
    public void Each_button_works_once_a_match_and_a_reload_or_the_next_level_arms_it_again()
    {
        var level = Level(B("A", -2, 6, "Player", 20), B("C", 2, 6, "Player", 20), B("R", 0, -6, "OpponentRed", 20));
        using var g = WithLevels((2, level), (3, level));
        g.Play(2);
        var bar = g.World.FindObjectOfType<PowerBar>()!;
        // Held across the reload and the next level, so the checks below show that the same button
        // is armed again.
        var freeze = bar.freeze!;
        g.Step();
        Assert.True(freeze.button!.interactable);

        Tap(g, freeze.button);
        Assert.True(freeze.used);
        Assert.Single(g.Buildings, b => b.isFreeze);
        Assert.False(freeze.button.interactable);
        Assert.True(bar.fireball!.button!.interactable);
        // A second press does nothing more.
        foreach (var b in g.Buildings)
            b.isFreeze = false;
        Tap(g, freeze.button);
        Assert.DoesNotContain(g.Buildings, b => b.isFreeze);

        MainCanvas.Of(World.Current).ClickReloadGameplay();
        g.Step(2);
        Assert.False(freeze.used);
        Assert.True(freeze.button.interactable);

        Tap(g, freeze.button);
        Assert.True(freeze.used);
        g.Play(3);
        g.Step();
        Assert.False(freeze.used);
    }

    private static void Tap(GameWorld g, Button button)
    {
        // Layout comes first so that the button's rectangle is current when its centre is read.
        // The frames after the release let the press and release play out.
        g.World.UI.Layout();
        var at = button.GetComponent<RectTransform>()!.screenRect.center;
        g.Pointer.Press(at).Wait(1).Release();
        g.Step(4);
    }
}
