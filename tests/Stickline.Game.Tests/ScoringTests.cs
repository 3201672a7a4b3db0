/*
 * Checks how the life held by each faction's towers turns into the stacked energy bars, and when
 * that life ends the match. A test builds a GameWorld with one tower per faction, starts a level
 * with Play, then writes the lives and runs a score update, after which it compares bars, game
 * state, log, sounds or panels. The canvas is looked up through World.Current, so a world has to
 * exist before the bars are read. Results that come with a delay need Seconds to move the game on
 * first.
 */
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class ScoringTests
{
    /// <summary>One tower of every faction; each test gives them the lives it needs.</summary>
    private static GameWorld AllFactions(int level = 1) => WithLevels((level, Level(
        B("P", 0, 6, "Player", 10), B("R", -3, -6, "OpponentRed", 10), B("G", -1, -6, "OpponentGreen", 10),
        B("Y", 1, -6, "OpponentYellow", 10), B("V", 3, -6, "OpponentPurple", 10), B("N", 0, 0, "Neutral", 10))));

    /// <summary>Puts the lives in place and runs one score update.</summary>
    private static void Score(GameWorld g, float p, float r, float gr, float y, float v, float n)
    {
        // All six lives are written on each call, so a result never depends on the starting 10 or
        // on what an earlier call left.
        g.Building("P").life = p;
        g.Building("R").life = r;
        g.Building("G").life = gr;
        g.Building("Y").life = y;
        g.Building("V").life = v;
        g.Building("N").life = n;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
    }

    private static pnGameplay Bars => MainCanvas.Of(World.Current).pnGameplay!;

    /// <summary>
    /// A bar's fill is its own faction's share plus the shares in front of it. With 10, 2, 4, 2, 2
    /// the sum is 20, so the player ends at 10/20 = 0.5, purple at 12/20 = 0.6, green at 16/20 =
    /// 0.8, yellow at 18/20 = 0.9 and pink at 20/20 = 1.
    /// </summary>
    [Theory]
    // Player 10, red 10, neutral 5: half each, the pink bar full and the three between showing no band.
    [InlineData(10, 10, 0, 0, 0, 5, 0.5f, 0.5f, 0.5f, 0.5f, 1f, "Gameplay")]
    // Every faction a band of its own, front to back: player, purple, green, yellow, pink.
    [InlineData(10, 2, 4, 2, 2, 9, 0.5f, 0.6f, 0.8f, 0.9f, 1f, "Gameplay")]
    // No opponent life: the player's share is counted against the neutral life too.
    [InlineData(10, 0, 0, 0, 0, 5, 10f / 15f, 0, 0, 0, 0, "Gameplay")]
    // Nothing but the player's life left: a win.
    [InlineData(10, 0, 0, 0, 0, 0, 1f, 0, 0, 0, 0, "Win")]
    // The player holds nothing while another tower holds life: a loss, neutral life included.
    [InlineData(0, 3, 0, 0, 0, 0, 0, 0, 0, 0, 1f, "Lose")]
    [InlineData(0, 0, 0, 0, 0, 4, 0, 0, 0, 0, 0, "Lose")]
    // Nothing holds life at all: the share is undefined and the match goes on.
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, "Gameplay")]
    public void The_stacked_bars_fill_cumulatively_and_the_share_decides_the_end(
        float p, float r, float gr, float y, float v, float n,
        float player, float purple, float green, float yellow, float pink, string state)
    {
        using var g = AllFactions();
        g.Play(1);
        Score(g, p, r, gr, y, v, n);
        Assert.Equal(player, Bars.imgEnergyPlayer!.fillAmount, 4);
        Assert.Equal(purple, Bars.imgEnergyPurple!.fillAmount, 4);
        Assert.Equal(green, Bars.imgEnergyGreen!.fillAmount, 4);
        Assert.Equal(yellow, Bars.imgEnergyYellow!.fillAmount, 4);
        Assert.Equal(pink, Bars.imgEnergyPink!.fillAmount, 4);
        Assert.Equal(Enum.Parse<GameState>(state), g.Lm.gameState);
        // The referee's sum leaves the neutral life out: it is 20, not 29, in the second row, and
        // 10 in the third although the share there is 10/15.
        Assert.Equal(p + r + gr + y + v, MatchReferee.Of(g.World).sum);
        Assert.Equal(n, MatchReferee.Of(g.World).LifeOf(FactionType.Neutral));
        Assert.Equal(state == "Win", g.Log.Contains(UIManager.WinLog));
        Assert.Equal(state == "Lose", g.Log.Contains(UIManager.LoseLog));
        // The end pauses the match: the labels are hidden.
        Assert.Equal(state == "Gameplay", g.Building("P").clampNameForBuilding!.canvasBuilding!.gameObject.activeSelf);
    }

    [Fact]
    public void The_referee_decides_in_the_core_and_the_interface_only_shows_what_it_reported()
    {
        using var g = AllFactions();
        g.Play(1);
        var referee = MatchReferee.Of(g.World);
        var order = new List<string>();
        // The handler stores the state it sees when Won is raised, so the expected "won Win" shows
        // that the state changed before the event went out, and the list order shows that Decided
        // comes after it.
        MatchEvents.Of(g.World).Won += () => order.Add("won " + g.Lm.gameState);
        referee.Decided += won => order.Add(won ? "decided win" : "decided loss");
        // With the other towers at 0 the player's share is 10/10 = 1, so this board is already won
        // and only the pause keeps Review from deciding.
        foreach (var b in g.Buildings)
            b.life = b.name == "P" ? 10 : 0;

        // Paused, nothing is decided.
        Tap(g, "btnPause");
        referee.Review();
        Assert.Empty(order);
        Tap(g, "btnContinue");

        referee.Review();
        Assert.Equal(new[] { "won Win", "decided win" }, order);
        Assert.Equal(1f, referee.playerShare);
        Assert.True(g.Gm.effectWin!.gameObject.activeSelf);
        g.Seconds(UIManager.FinishPanelDelay + 0.1f);
        Assert.True(MainCanvas.Of(World.Current).pnWin!.gameObject.activeSelf);
    }

    /// <summary>
    /// Inactive objects are searched too, so a button is found whichever of the two panels is open.
    /// The name may be on the button or on its parent, and First throws if neither matches.
    /// </summary>
    private static void Tap(GameWorld g, string button)
    {
        var mc = MainCanvas.Of(World.Current);
        var b = new Component[] { mc.pnGameplay!, mc.pnPause! }
            .SelectMany(p => p.gameObject.GetComponentsInChildren<Button>(includeInactive: true))
            .First(x => x.name == button || x.transform.parent!.name == button);
        b.Click();
    }

    [Fact]
    public void Taking_the_last_neutral_life_wins_and_later_updates_change_nothing()
    {
        using var g = AllFactions();
        g.Play(1);
        // One neutral life is enough to hold the win back: the share is 10/11, below 1.
        Score(g, 10, 0, 0, 0, 0, 1);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Score(g, 10, 0, 0, 0, 0, 0);
        Assert.Equal(GameState.Win, g.Lm.gameState);
        Assert.True(g.Gm.effectWin!.gameObject.activeSelf);
        // In a running match these lives would be a loss; after the win the state, the full bar
        // and the single log line must stay.
        Score(g, 0, 9, 0, 0, 0, 0);
        Assert.Equal(GameState.Win, g.Lm.gameState);
        Assert.Equal(1f, Bars.imgEnergyPlayer!.fillAmount);
        Assert.Single(g.Log, l => l == UIManager.WinLog);
    }

    [Theory]
    [InlineData(10, 0, 11)]
    [InlineData(7, 1, 8)]
    [InlineData(20, 0, 21)]
    public void A_win_raises_the_level_and_a_multiple_of_ten_rearms_the_background(int level, int flagAfter, int next)
    {
        using var g = AllFactions(level);
        g.Play(level);
        var env = g.Gm.environmentMap!;
        // Field and stored preference both start at 1, so a reset that reached only one of them
        // would show below.
        env.isNextWhen10 = 1;
        g.World.Prefs.SetInt("isNextWhen10", 1);
        Score(g, 10, 0, 0, 0, 0, 0);
        Assert.Equal(next, g.Lm.level);
        Assert.Equal(flagAfter, env.isNextWhen10);
        Assert.Equal(flagAfter, g.World.Prefs.GetInt("isNextWhen10"));
        var log = g.Log.ToList();
        // The new level's line must directly follow the win line. If neither were logged, IndexOf
        // would give -1 twice, and 0 does not equal -1, so the check fails then as well.
        Assert.Equal(log.IndexOf(UIManager.WinLog) + 1, log.IndexOf("Level gameplay " + next));
        Assert.DoesNotContain("Level gameplay " + level, log);
    }

    [Theory]
    [InlineData(true, "Win", "play win")]
    [InlineData(true, "Lose", "play lose")]
    [InlineData(false, "Win", null)]
    [InlineData(false, "Lose", null)]
    public void The_end_sound_plays_only_with_the_sound_on(bool soundOn, string end, string? played)
    {
        using var g = AllFactions();
        var audio = (SilentAudioBackend)g.World.Audio;
        g.Play(1);
        AudioManager.Of(World.Current).soundOn = soundOn;
        audio.Calls.Clear();
        if (end == "Win")
            Score(g, 10, 0, 0, 0, 0, 0);
        else
            Score(g, 0, 5, 0, 0, 0, 0);
        Assert.Equal(Enum.Parse<GameState>(end), g.Lm.gameState);
        Assert.Equal(played is null ? Array.Empty<string>() : new[] { played }, audio.Calls);
        var am = AudioManager.Of(World.Current);
        Assert.Same(played is null ? null : end == "Win" ? am.win : am.lose, played is null ? null : am.Audio!.clip);
    }

    [Fact]
    public void The_win_panel_comes_a_second_after_the_win_and_its_next_button_three_seconds_later()
    {
        using var g = AllFactions();
        g.Play(1);
        g.Lm.CountCoin = 100;
        g.Lm.bonus = 10;
        var win = MainCanvas.Of(World.Current).pnWin!;
        Score(g, 10, 0, 0, 0, 0, 0);
        // The waits add up from the win: 0.95 s is just short of the panel, 1.05 s just past it,
        // 3.95 s just short of the next button and 4.05 s just past it.
        g.Seconds(0.95f);
        Assert.False(win.gameObject.activeSelf);
        Assert.Null(g.Gm.levelGameTemp);
        g.Seconds(0.1f);
        Assert.True(win.gameObject.activeSelf);
        Assert.False(win.btnNextGamePlayEnvironment!.activeSelf);
        Assert.Equal("100", win.txtCoin!.text);
        Assert.Equal("+10", win.txtBonusCoin!.text);
        Assert.Equal("Level 2", g.Gm.levelGameTemp!.name);
        Assert.False(g.Gm.effectWin!.gameObject.activeSelf);
        Assert.True(MainCanvas.Of(World.Current).pnGameplay!.gameObject.activeSelf);
        g.Seconds(2.9f);
        Assert.False(win.btnNextGamePlayEnvironment.activeSelf);
        g.Seconds(0.1f);
        Assert.True(win.btnNextGamePlayEnvironment.activeSelf);
        // The bonus of 10 is shown on the panel but is not yet part of the balance at this point.
        Assert.Equal(100, g.Lm.CountCoin);
    }

    [Fact]
    public void The_lose_panel_comes_a_second_after_the_loss_with_the_balance()
    {
        using var g = AllFactions();
        g.Play(1);
        g.Lm.CountCoin = 37;
        var lose = MainCanvas.Of(World.Current).pnLose!;
        Score(g, 0, 4, 0, 0, 0, 0);
        g.Seconds(0.95f);
        Assert.False(lose.gameObject.activeSelf);
        g.Seconds(0.1f);
        Assert.True(lose.gameObject.activeSelf);
        Assert.Equal("37", lose.txtCoin!.text);
        Assert.False(MainCanvas.Of(World.Current).pnWin!.gameObject.activeSelf);
        // Unlike a win, a loss builds no next level when its panel appears.
        Assert.Null(g.Gm.levelGameTemp);
    }
}
