/*
 * Drives the game by key presses and checks the panel in front, the match state and what the keys
 * changed. Keys arrive in two ways: Press feeds the scripted keyboard directly and runs half a
 * second after each key, while RunScript parses timed orders and runs the world for a given time.
 * What a key does depends on the panel in front, so the tests first bring up the home, shop,
 * settings, pause, confirm, win or lose panel they need.
 */
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class KeyboardTests
{
    /// <summary>
    /// Level 1 sets two player towers against a red one. In level 2 the neutral N is all there is
    /// to beat, so emptying it is enough to win.
    /// </summary>
    private static GameWorld OneMatch() => WithLevels(
        (1, Level(B("A", -2, 5, "Player", 20), B("C", 2, 5, "Player", 10), B("R", 0, -5, "OpponentRed", 30))),
        (2, Level(B("A", 0, 5, "Player", 10), B("N", 0, -5, "Neutral", 10))));

    /// <summary>
    /// Looked up from World.Current at each use and not from a test's g, so it fits that test as
    /// long as its world is the current one.
    /// </summary>
    private static MainCanvas Mc => MainCanvas.Of(World.Current);

    private static string? Front(GameWorld g) => GameSession.ShownPanel(Mc);

    /// <summary>Presses the keys a moment apart, as a player would, and lets the last one take effect.</summary>
    private static void Press(GameWorld g, params Key[] keys)
    {
        var keyboard = ScriptedKeyboard.For(g.World);
        foreach (var key in keys)
        {
            keyboard.Press(key);
            g.Seconds(0.5f);
        }
    }

    /// <summary>
    /// The seconds must reach past the last order's time, or the caller reads the state before that
    /// key is pressed.
    /// </summary>
    private static void RunScript(GameWorld g, string script, float seconds)
    {
        GameSession.RunScript(g.World, MatchScript.Parse(script, out var errors));
        Assert.Empty(errors);
        g.Seconds(seconds);
    }

    // Scripts of key orders played on a running match; the state and the panel in front afterwards.
    [Theory]
    [InlineData("at 0.5 key Escape", GameState.Pause, "pnPause")]
    [InlineData("at 0.5 key Escape\nat 1.5 key Escape", GameState.Gameplay, "pnGamePlay")]
    [InlineData("at 0.5 key Escape Escape", GameState.Gameplay, "pnGamePlay")]
    [InlineData("at 0.5 key Space", GameState.Pause, "pnPause")]
    [InlineData("at 0.5 key P\nat 1.5 key space", GameState.Gameplay, "pnGamePlay")]
    [InlineData("at 0.5 key Space Enter", GameState.Gameplay, "pnGamePlay")]
    [InlineData("at 0.5 key Enter", GameState.Gameplay, "pnGamePlay")]
    [InlineData("at 0.5 key P Escape P", GameState.Pause, "pnPause")]
    public void Key_orders_pause_and_resume_a_match(string script, GameState state, string panel)
    {
        using var g = OneMatch();
        g.Play(1);
        // Three seconds cover the latest order, at 1.5. Escape, Space and P toggle, so "P Escape
        // P" pauses, resumes and pauses again, while Enter resumes a paused match and leaves a
        // running one alone.
        RunScript(g, script, 3f);
        Assert.Equal(state, g.Lm.gameState);
        Assert.Equal(panel, Front(g));
    }

    // A script leaves the match by its buttons and comes back by keys: the shop, the settings, play.
    [Theory]
    [InlineData("at 0.3 taps btnPause btnHome btnYes btnShop\nat 3.0 key Escape", "pnHome", GameState.Menu)]
    [InlineData("at 0.3 taps btnPause btnHome btnYes btnShop\nat 3.0 key Escape Enter", "pnGamePlay", GameState.Gameplay)]
    [InlineData("at 0.3 taps btnPause btnHome btnYes btnSetting\nat 3.0 key Escape", "pnHome", GameState.Menu)]
    [InlineData("at 0.3 taps btnPause btnHome\nat 2.0 key Escape", "pnPause", GameState.Pause)]
    [InlineData("at 0.3 taps btnPause btnHome\nat 2.0 key Enter", "pnHome", GameState.Menu)]
    public void Key_orders_back_out_of_panels(string script, string panel, GameState state)
    {
        using var g = OneMatch();
        g.Play(1);
        RunScript(g, script, 4.5f);
        Assert.Equal(panel, Front(g));
        Assert.Equal(state, g.Lm.gameState);
        // ShowSetting raises this count to 1, so zero after leaving the settings shows that
        // closing them by key lowers it again.
        Assert.Equal(0, FunctionsAndParameters.countClickSetting);
    }

    [Fact]
    public void Key_orders_fire_a_power_and_change_the_speed()
    {
        using var g = OneMatch();
        g.Play(1);
        g.Lay("A", "R");
        // Key 2 stands for index 1 in PowerKinds.All, so the second power is used and the first is
        // not. Two presses of F take the speed from 1 to 3.
        RunScript(g, "at 0.5 key 2\nat 1.0 key F F", 2.5f);
        Assert.True(g.World.FindObjectOfType<PowerBar>()!.Of(PowerKinds.All[1].power)!.used);
        Assert.False(g.World.FindObjectOfType<PowerBar>()!.Of(PowerKinds.All[0].power)!.used);
        Assert.Equal(3, GameSpeed.Current);
    }

    [Fact]
    public void Paused_by_a_key_the_stickmen_stand_and_resumed_by_a_key_they_walk_on()
    {
        using var g = OneMatch();
        g.Play(1);
        var line = g.Lay("A", "R");
        g.Seconds(1f);
        Press(g, Key.Escape);
        // Read after Press has run its half second, so the pause is already in force; one more
        // second must change neither the walker's place nor A's life.
        var standing = line.stickmenOfLine[0].transform.position;
        var life = g.Building("A").life;
        g.Seconds(1f);
        Assert.Equal(standing, line.stickmenOfLine[0].transform.position);
        Assert.Equal(life, g.Building("A").life);
        Press(g, Key.P);
        Assert.NotEqual(standing, line.stickmenOfLine[0].transform.position);
    }

    [Fact]
    public void A_key_order_that_names_no_key_says_so_and_presses_nothing()
    {
        using var g = OneMatch();
        g.Play(1);
        // Refused as the script is read; an order that reaches the match unchecked says so there.
        Assert.Empty(MatchScript.Parse("at 0.1 key Q\nat 0.2 key\nat 0.3 key Escape,Space", out var errors));
        // One error per line: Q is no key name, the second order names no key, and names joined by
        // a comma are not accepted, since names are parted by spaces.
        Assert.Equal(3, errors.Count);
        // Orders built by hand skip Parse. Their last argument is the script line number that the
        // logged messages quote.
        GameSession.RunScript(g.World, [new ScriptOrder(0.1f, "key", ["Q"], 1), new ScriptOrder(0.2f, "key", [], 2)]);
        g.Seconds(1f);
        Assert.Contains("script line 1: \"key\" takes key names (Escape, Space, Enter, P, R, F, 1, 2), not \"Q\"", g.Log);
        Assert.Contains(g.Log, l => l.StartsWith("script line 2: \"key\" takes the names of the keys", StringComparison.Ordinal));
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
    }

    [Fact]
    public void Escape_backs_out_of_the_shop_and_the_settings_and_Enter_plays()
    {
        using var g = OneMatch();
        Assert.Equal("pnHome", Front(g));
        Press(g, Key.Escape, Key.Space, Key.R, Key.Digit1, Key.F);
        Assert.Equal("pnHome", Front(g));
        Assert.Equal(GameState.Menu, g.Lm.gameState);

        Mc.ClickShowShopBuyCharacterPlayer();
        g.Step();
        Assert.Equal("pnBuyStickMan", Front(g));
        Press(g, Key.Escape);
        Assert.Equal("pnHome", Front(g));
        Assert.False(Mc.pnBuyStickman!.buyStickman!.gameObject.activeSelf);

        Mc.ShowSetting();
        Assert.Equal(1, FunctionsAndParameters.countClickSetting);
        Press(g, Key.Escape);
        Assert.Equal(0, FunctionsAndParameters.countClickSetting);
        Assert.Equal("pnHome", Front(g));

        Press(g, Key.Enter);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.Equal("pnGamePlay", Front(g));
    }

    [Fact]
    public void One_and_two_fire_the_powers_in_the_tables_order_only_while_the_match_runs()
    {
        using var g = OneMatch();
        g.Play(1);
        // A first line takes the first level's hint away, and the power buttons come back.
        g.Lay("A", "R");
        g.Step(2);
        var bar = g.World.FindObjectOfType<PowerBar>()!;
        var first = bar.Of(PowerKinds.All[0].power)!;
        var second = bar.Of(PowerKinds.All[1].power)!;

        // Escape pauses first, so the digits fall in a paused match and must do nothing. The next
        // Escape resumes, and from there 2 and then 1 fire their own powers.
        Press(g, Key.Escape, Key.Digit1, Key.Digit2);
        Assert.False(first.used);
        Assert.False(second.used);

        Press(g, Key.Escape, Key.Digit2);
        Assert.False(first.used);
        Assert.True(second.used);
        Press(g, Key.Digit1);
        Assert.True(first.used);
    }

    [Fact]
    public void On_the_lose_panel_R_and_Enter_try_again_at_once_and_Escape_goes_home()
    {
        using var g = OneMatch();
        foreach (var key in new[] { Key.R, Key.Enter, Key.Escape })
        {
            g.Play(1);
            g.Step();
            // With both player towers at zero, the score update called below finds the match lost.
            // The loop replays this in one world, so level 1 must also start afresh after each
            // key.
            g.Building("A").life = 0;
            g.Building("C").life = 0;
            UIManager.Of(World.Current).SetUpScoreGamePlayer();
            g.Seconds(1.5f);
            Assert.Equal("pnLose", Front(g));
            Press(g, key);
            if (key == Key.Escape)
            {
                Assert.Equal(GameState.Menu, g.Lm.gameState);
                Assert.Equal("pnHome", Front(g));
            }
            else
            {
                Assert.Equal(GameState.Gameplay, g.Lm.gameState);
                Assert.Equal("pnGamePlay", Front(g));
                // The level gives A 20 again; the range up to 22 leaves room for growth in the
                // half second after the key.
                Assert.InRange(g.Building("A").life, 20, 22);
                Assert.Equal(FactionType.Player, g.Building("A").type);
            }
        }
    }

    [Fact]
    public void Enter_takes_the_win_once_the_next_button_is_shown()
    {
        using var g = OneMatch();
        g.Play(2);
        g.Lm.CountCoin = 100;
        g.Lm.bonus = 10;
        g.Building("N").life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        g.Seconds(1.5f);
        Assert.Equal("pnWin", Front(g));
        // This Enter comes 1.5 s after the win, before the next button is shown, and must be
        // ignored: the coins stay at 100. The one about 3.5 s later adds the bonus, 100 + 10 =
        // 110, and moves on from level 2 to 3.
        Press(g, Key.Enter);
        Assert.Equal("pnWin", Front(g));
        Assert.Equal(100, g.Lm.CountCoin);
        g.Seconds(3f);
        Press(g, Key.Enter);
        Assert.Equal(110, g.Lm.CountCoin);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.Equal(3, g.Lm.level);
    }

    // R in a running match pauses and asks; the answer by key: Escape is no (back to the match), Enter is yes.
    [Theory]
    [InlineData(Key.Escape, GameState.Gameplay, 1)]
    [InlineData(Key.Enter, GameState.Gameplay, 0)]
    public void R_asks_before_restarting_a_running_match(Key answer, GameState state, int lines)
    {
        using var g = OneMatch();
        g.Play(1);
        g.Lay("A", "R");
        g.Seconds(0.5f);
        Press(g, Key.R);
        Assert.Equal(MainCanvas.RestartQuestion, Mc.pnConfirm!.Question);
        Assert.Equal(GameState.Pause, g.Lm.gameState);
        // While the question is up, the other keys leave it be.
        Press(g, Key.Space, Key.R, Key.Digit1, Key.F);
        Assert.Equal(MainCanvas.RestartQuestion, Mc.pnConfirm.Question);
        Assert.Equal(1, GameSpeed.Current);

        Press(g, answer);
        Assert.False(Mc.pnConfirm.gameObject.activeSelf);
        Assert.Equal(state, g.Lm.gameState);
        Assert.Equal("pnGamePlay", Front(g));
        // Both answers end in Gameplay on the same panel, so the line count tells them apart: no
        // keeps the laid line, yes restarts the level without it.
        Assert.Equal(lines, g.Gm.levelGame!.lines!.childCount);
    }

    [Fact]
    public void From_the_pause_panel_R_asks_and_no_goes_back_to_the_pause_panel()
    {
        using var g = OneMatch();
        g.Play(1);
        // Stopping at 1.5 s looks between R at 1.0 and Escape at 2.0, while the question is up;
        // the further second below takes in the Escape.
        RunScript(g, "at 0.2 key Escape\nat 1.0 key R\nat 2.0 key Escape", 1.5f);
        Assert.Equal("pnConfirm", Front(g));
        g.Seconds(1f);
        Assert.Equal("pnPause", Front(g));
        Assert.Equal(GameState.Pause, g.Lm.gameState);
    }
}
