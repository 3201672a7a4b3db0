/*
 * Drives the game's panels in a simulated world and checks what pressing their buttons does to
 * coins, levels, game state and stored preferences. Most tests build a small two-level world,
 * force a win or loss by setting a building's life to 0 and calling SetUpScoreGamePlayer, then let
 * simulated time run until the result panel is ready. Buttons are mostly pressed through the
 * pointer, which also spends game time, while some tests call the canvas handlers directly.
 * Advertisements are answered by hand through a scripted service, so the state between request and
 * answer can be checked. Tests about restarts open one preference folder in several worlds in
 * turn.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class PanelTests
{
    /// <summary>An ad service whose viewer finishes or skips the advertisement when the test says so.</summary>
    private sealed class ScriptedAds : IRewardedAds
    {
        /// <summary>
        /// Holds the callback of the latest request and stays null until one is made. It is not
        /// cleared by an answer, which lets a test answer the same request twice.
        /// </summary>
        public Action<bool>? pending;
        public int requests;

        /// <summary>
        /// Readiness is constant, so in these tests the offer is never refused for want of an
        /// advertisement.
        /// </summary>
        public bool IsRewardedAdReady => true;

        /// <summary>
        /// Keeps the callback instead of invoking it, so the game stays in its waiting state until
        /// the test calls pending with true for watched or false for skipped.
        /// </summary>
        public void ShowRewardedAd(Action<bool> callback)
        {
            requests++;
            pending = callback;
        }
    }

    /// <summary>
    /// Level 1 has no opponent, so emptying the neutral N is enough to win. Level 2 has a single
    /// player building, H, so emptying it loses. Changing factions or adding buildings here shifts
    /// the outcome of tests that rely on this.
    /// </summary>
    private static GameWorld TwoLevels() => WithLevels(
        (1, Level(B("A", 0, 5, "Player", 10), B("N", 0, -5, "Neutral", 10))),
        (2, Level(B("H", 0, 5, "Player", 12), B("M", 2, -5, "Neutral", 6), B("K", -2, -5, "OpponentRed", 8))));

    /// <summary>
    /// Looked up from the current world on each use, so tests that open a second world after the
    /// first get the new world's canvas. Don't cache it across worlds.
    /// </summary>
    private static MainCanvas Mc => MainCanvas.Of(World.Current);

    /// <summary>Wins level 1 with 100 coins and a bonus of 10 and waits for the next button.</summary>
    private static void WinFirstLevel(GameWorld g)
    {
        // The coins and bonus must be set before the win is evaluated, because the score call
        // below changes the game state at once and the win panel shows figures derived from them.
        g.Play(1);
        g.Lm.CountCoin = 100;
        g.Lm.bonus = 10;
        g.Building("N").life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        // The next button is still hidden at 3.9 seconds and shown by 4.1, so this wait ends just
        // past its appearance.
        g.Seconds(4.1f);
        Assert.True(Mc.pnWin!.btnNextGamePlayEnvironment!.activeSelf);
    }

    /// <summary>Presses and releases the pointer on the centre of a button, as a player would once the panel has come in.</summary>
    private static void Tap(GameWorld g, Button button)
    {
        // Half a second lets a sliding panel come to rest, and the layout is then recomputed, so
        // the rectangle read below is where the button really is. A tap therefore costs over half
        // a second of game time, which matters to tests that compare positions or timings.
        g.Seconds(0.5f);
        g.World.UI.Layout();
        var at = button.GetComponent<RectTransform>()!.screenRect.center;
        g.Pointer.Press(at).Wait(1).Release();
        g.Step(4);
    }

    /// <summary>
    /// A name may belong to the button or to its direct parent, and both are accepted. Single
    /// throws when nothing or more than one button matches. Inactive buttons are found too, so a
    /// hit here doesn't show that the button is visible.
    /// </summary>
    private static Button ButtonIn(Component panel, string name) =>
        panel.gameObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.transform.parent!.name == name || b.name == name);

    [Fact]
    public void Next_adds_the_bonus_once_and_starts_the_parked_level()
    {
        // The win is played out by hand rather than through WinFirstLevel, since the panel has to
        // be inspected just before and just after the next button appears.
        using var g = TwoLevels();
        g.Play(1);
        g.Lm.CountCoin = 100;
        g.Lm.bonus = 10;
        g.Building("N").life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        // Before NEXT: the balance before the reward, and the reward on offer.
        g.Seconds(3.9f);
        Assert.False(Mc.pnWin!.btnNextGamePlayEnvironment!.activeSelf);
        Assert.Equal("100", Mc.pnWin.txtCoin!.text);
        Assert.Equal("+10", Mc.pnWin.txtBonusCoin!.text);
        Assert.Equal(pnWin.RewardCaption, Mc.pnWin.txtRewardCaption!.text);
        // With NEXT, the reward shown collected and the balance it makes; it is added on leaving.
        g.Seconds(0.2f);
        Assert.True(Mc.pnWin.btnNextGamePlayEnvironment.activeSelf);
        Assert.Equal("110", Mc.pnWin.txtCoin.text);
        Assert.Equal(pnWin.CollectedCaption, Mc.pnWin.txtRewardCaption.text);
        // The panel already reads 110 while the real balance is still 100, so the text is a
        // preview of 100 + 10 and not a copy of CountCoin.
        Assert.Equal(100, g.Lm.CountCoin);
        Tap(g, ButtonIn(Mc.pnWin, "btnNextGamePlayEnvironment"));
        Assert.Equal(110, g.Lm.CountCoin);
        // The multiplier must be back at 1 after leaving, or the next level's bonus would be
        // doubled without an advertisement.
        Assert.Equal(1, g.Lm.doubleBonus);
        Assert.False(Mc.pnWin.gameObject.activeSelf);
        Assert.True(Mc.pnGameplay!.gameObject.activeSelf);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.Equal("Level 2", g.Gm.levelGame!.name);
        Assert.Equal("2", Mc.pnGameplay.txtLevelNow!.text);
        Assert.Equal(FactionType.Player, g.Building("H").type);
    }

    [Theory]
    // RETRY and HOME take the reward once, doubled after a watched ad, as NEXT does.
    [InlineData("btnRetry", false, 110)]
    [InlineData("btnRetry", true, 120)]
    [InlineData("btnHome", false, 110)]
    [InlineData("btnHome", true, 120)]
    public void Retry_and_home_on_the_win_panel_take_the_reward_and_go_where_they_say(string button, bool watched, int coins)
    {
        using var g = TwoLevels();
        var ads = new ScriptedAds();
        // The service is put in place before the win, so the win panel comes up with the offer
        // available.
        Mc.rewardedAds = ads;
        WinFirstLevel(g);
        if (watched)
        {
            Tap(g, ButtonIn(Mc.pnWin!, "btnX2Coin"));
            // The tap on the offer has filled pending; answering true raises the bonus from 10 to
            // 20, hence 100 + 20 = 120 in the watched cases.
            ads.pending!(true);
        }
        Tap(g, ButtonIn(Mc.pnWin!, button));
        Assert.Equal(coins, g.Lm.CountCoin);
        Assert.False(Mc.pnWin!.gameObject.activeSelf);
        // Once the reward is in the balance, its pending record must be gone, otherwise the next
        // start would pay it again.
        Assert.False(g.World.Prefs.HasKey(GameManager.PendingBonusKey));
        // The level won stays won: the furthest level is the next one either way.
        Assert.Equal(2, g.Lm.Reached);
        // Retry replays level 1 from its starting state: N, emptied to force the win, is neutral
        // again and has life. The furthest level remains 2 all the same.
        if (button == "btnRetry")
        {
            Assert.Equal(GameState.Gameplay, g.Lm.gameState);
            Assert.Equal(1, g.Gm.levelGame!.levelNumber);
            Assert.Equal(FactionType.Neutral, g.Building("N").type);
            Assert.True(g.Building("N").life > 0);
        }
        else
        {
            Assert.Equal(GameState.Menu, g.Lm.gameState);
            Assert.True(Mc.pnHome!.gameObject.activeSelf);
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Mc.pnHome.txtCountCoin!.text);
            // Play from the menu goes to the furthest level reached, not to the one just played.
            Mc.ClickBtnPlayGame();
            Assert.Equal(2, g.Gm.levelGame!.levelNumber);
        }
    }

    [Theory]
    [InlineData(true, 120)]
    [InlineData(false, 110)]
    public void A_watched_ad_doubles_the_bonus_and_a_skipped_one_leaves_the_panel_to_next(bool watched, int coins)
    {
        using var g = TwoLevels();
        var ads = new ScriptedAds();
        Mc.rewardedAds = ads;
        WinFirstLevel(g);
        Tap(g, ButtonIn(Mc.pnWin!, "btnX2Coin"));
        // The request has gone out but is unanswered, and the panel must wait for the answer
        // rather than close on the tap.
        Assert.Equal(1, ads.requests);
        Assert.True(Mc.pnWin!.gameObject.activeSelf);
        ads.pending!(watched);
        // Either way the panel stays: a watched ad shows the doubled reward collected, and its offer is gone.
        Assert.Equal(100, g.Lm.CountCoin);
        Assert.True(Mc.pnWin.gameObject.activeSelf);
        Assert.Equal(GameState.Win, g.Lm.gameState);
        Assert.Equal(watched ? "+20" : "+10", Mc.pnWin.txtBonusCoin!.text);
        Assert.Equal(watched ? pnWin.DoubledCaption : pnWin.CollectedCaption, Mc.pnWin.txtRewardCaption!.text);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Mc.pnWin.txtCoin!.text);
        // After a skipped advertisement the offer stays available; after a watched one it is
        // withdrawn, so the bonus can't be doubled again from the panel.
        Assert.Equal(!watched, Mc.pnWin.adOffer!.activeSelf);
        if (watched)
        {
            // A second answer of the ad service doubles nothing more.
            ads.pending!(true);
            Assert.Equal("+20", Mc.pnWin.txtBonusCoin.text);
        }
        Tap(g, ButtonIn(Mc.pnWin, "btnNextGamePlayEnvironment"));
        Assert.Equal(coins, g.Lm.CountCoin);
        Assert.False(Mc.pnWin.gameObject.activeSelf);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.Equal("Level 2", g.Gm.levelGame!.name);
        // The win panel is gone, so its next button can no longer add the bonus a second time.
        g.World.UI.Layout();
        Assert.DoesNotContain(g.World.UI.DrawOrder, rt => rt.gameObject == Mc.pnWin.btnNextGamePlayEnvironment);
    }

    [Theory]
    [InlineData("in the frame of the win", 110)]
    [InlineData("on the win panel", 110)]
    [InlineData("on the win panel, after a pause saved", 110)]
    [InlineData("after next", 110)]
    [InlineData("after a watched ad", 120)]
    public void A_game_killed_at_any_moment_after_a_win_keeps_the_reward_and_gets_it_once(string when, int coins)
    {
        // The folder outlives both worlds below, and each Open hands a world the preferences as
        // they were stored, which is what a restarted process would see.
        using var file = new PrefsFolder();
        using (var g = WithLevels(file.Open(),
            (1, Level(B("A", 0, 5, "Player", 10), B("N", 0, -5, "Neutral", 10))),
            (2, Level(B("H", 0, 5, "Player", 12), B("M", 2, -5, "Neutral", 6)))))
        {
            var ads = new ScriptedAds();
            Mc.rewardedAds = ads;
            g.Play(1);
            g.Lm.CountCoin = 100;
            g.Lm.bonus = 10;
            g.Building("N").life = 0;
            UIManager.Of(World.Current).SetUpScoreGamePlayer();
            // The result is reached inside the score call, with no frame stepped. The first case
            // stops here, so the reward must already be stored by then.
            Assert.Equal(GameState.Win, g.Lm.gameState);
            if (when != "in the frame of the win")
                g.Seconds(4.1f);
            if (when == "on the win panel, after a pause saved")
                g.World.ApplicationPause(true);
            // Here the reward has been paid before the process ends, so the restart must find 110
            // and not add another 10.
            if (when == "after next")
                Mc.ClickNextGameplayEnvironment(false);
            if (when == "after a watched ad")
            {
                Mc.ClickX2CoinBuyWatchAds();
                ads.pending!(true);
            }
            // No quit: the process is gone here.
        }
        // The first start settles what was left; a second one finds nothing more to add.
        for (var start = 1; start <= 2; start++)
        {
            using var again = new GameWorld(prefs: file.Open());
            Assert.Equal(2, again.Lm.level);
            Assert.Equal(coins, again.Lm.CountCoin);
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), Mc.pnHome!.txtCountCoin!.text);
        }
    }

    [Fact]
    public void Without_an_ad_service_the_offer_is_greyed_out_and_nothing_happens()
    {
        using var g = TwoLevels();
        Mc.rewardedAds = NoRewardedAds.Instance;
        WinFirstLevel(g);
        var offer = ButtonIn(Mc.pnWin!, "btnX2Coin");
        // The greyed-out button blocks a tap, so the handler is called directly below to show that
        // it does nothing by itself either.
        Assert.False(offer.interactable);
        Mc.ClickX2CoinBuyWatchAds();
        g.Step(3);
        Assert.Equal(100, g.Lm.CountCoin);
        Assert.True(Mc.pnWin!.gameObject.activeSelf);
    }

    [Fact]
    public void Pause_then_home_closes_every_panel_and_leaves_the_menu()
    {
        using var g = TwoLevels();
        g.Play(1);
        // A line is laid so that the final check for zero lines shows that leaving cleared the
        // field, and not that it was empty from the start.
        g.Lay("A", "N");
        g.Seconds(1f);
        Tap(g, ButtonIn(Mc.pnGameplay!, "btnPause"));
        Assert.Equal(GameState.Pause, g.Lm.gameState);
        Assert.True(Mc.pnPause!.gameObject.activeSelf);
        // The in-game panel stays active underneath the pause panel; only the confirmed way home
        // closes both.
        Assert.True(Mc.pnGameplay!.gameObject.activeSelf);
        Assert.Equal(Mc.pnPause.imgSoundOn, Mc.pnPause.btnSound!.sprite);

        Tap(g, ButtonIn(Mc.pnPause, "btnHome"));
        Assert.Equal(MainCanvas.LeaveQuestion, Mc.pnConfirm!.Question);
        Tap(g, ButtonIn(Mc.pnConfirm, "btnYes"));
        Assert.Equal(GameState.Menu, g.Lm.gameState);
        Assert.False(Mc.pnConfirm.gameObject.activeSelf);
        Assert.False(Mc.pnPause.gameObject.activeSelf);
        Assert.False(Mc.pnGameplay.gameObject.activeSelf);
        Assert.True(Mc.pnHome!.gameObject.activeSelf);
        Assert.False(g.Gm.gameplayEnvironment!.gameObject.activeSelf);
        Assert.False(g.Gm.environmentMap!.gameObject.activeSelf);
        Assert.Equal(0, g.Gm.levelGame!.lines!.childCount);
    }

    // HOME and RESTART on the pause panel ask first; no leaves the match paused as it was, yes does what the button does.
    [Theory]
    [InlineData("btnHome", MainCanvas.LeaveQuestion, false)]
    [InlineData("btnHome", MainCanvas.LeaveQuestion, true)]
    [InlineData("btnReload", MainCanvas.RestartQuestion, false)]
    [InlineData("btnReload", MainCanvas.RestartQuestion, true)]
    public void Leaving_or_restarting_a_match_asks_first(string button, string question, bool yes)
    {
        using var g = TwoLevels();
        g.Play(1);
        // The line and its first stickman are the witnesses: a moved stickman would mean the match
        // ran on, a missing line that it was reset. One second of play is needed for a stickman to
        // exist.
        var line = g.Lay("A", "N");
        g.Seconds(1f);
        Tap(g, ButtonIn(Mc.pnGameplay!, "btnPause"));
        Tap(g, ButtonIn(Mc.pnPause!, button));
        Assert.Equal(question, Mc.pnConfirm!.Question);
        Assert.Equal("pnConfirm", GameSession.ShownPanel(Mc));
        // Nothing has happened yet, and the match stands still under the question.
        Assert.Equal(GameState.Pause, g.Lm.gameState);
        Assert.True(Mc.pnPause!.gameObject.activeSelf);
        // Taken while the question is open. The next tap lets over half a second pass, so an
        // unchanged position afterwards shows that the match was really frozen.
        var standing = line.stickmenOfLine[0].transform.position;

        Tap(g, ButtonIn(Mc.pnConfirm, yes ? "btnYes" : "btnNo"));
        Assert.False(Mc.pnConfirm.gameObject.activeSelf);
        if (!yes)
        {
            Assert.Equal(GameState.Pause, g.Lm.gameState);
            Assert.Equal("pnPause", GameSession.ShownPanel(Mc));
            Assert.Equal(standing, line.stickmenOfLine[0].transform.position);
            Assert.Equal(1, g.Gm.levelGame!.lines!.childCount);
        }
        else if (button == "btnHome")
        {
            Assert.Equal(GameState.Menu, g.Lm.gameState);
            Assert.Equal("pnHome", GameSession.ShownPanel(Mc));
        }
        else
        {
            Assert.Equal(GameState.Gameplay, g.Lm.gameState);
            Assert.Equal("pnGamePlay", GameSession.ShownPanel(Mc));
            Assert.Equal(0, g.Gm.levelGame!.lines!.childCount);
        }
    }

    [Fact]
    public void Home_and_try_again_after_a_loss_ask_nothing()
    {
        using var g = TwoLevels();
        g.Play(2);
        // H is the player's only building, so this loses the level. The lose panel is ready sooner
        // than the win panel's next button, after about one second.
        g.Building("H").life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        g.Seconds(1.1f);
        Tap(g, ButtonIn(Mc.pnLose!, "btnHome"));
        Assert.False(Mc.pnConfirm!.gameObject.activeSelf);
        Assert.Equal(GameState.Menu, g.Lm.gameState);
    }

    [Fact]
    public void Continue_closes_the_pause_panel_and_the_match_runs_on()
    {
        using var g = TwoLevels();
        g.Play(1);
        var line = g.Lay("A", "N");
        g.Seconds(1f);
        // Called directly, without the time a tap takes, so the position read next belongs to the
        // moment of the pause.
        Mc.pnGameplay!.ClickPause();
        var walking = line.stickmenOfLine[0].transform.position;
        g.Seconds(1f);
        Assert.Equal(walking, line.stickmenOfLine[0].transform.position);
        Tap(g, ButtonIn(Mc.pnPause!, "btnContinue"));
        Assert.False(Mc.pnPause!.gameObject.activeSelf);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        // Ten frames are enough for a walking stickman to leave the spot it was frozen on.
        g.Step(10);
        Assert.NotEqual(walking, line.stickmenOfLine[0].transform.position);
    }

    [Fact]
    public void Reload_from_the_lose_panel_restarts_the_level_under_the_in_game_panel()
    {
        using var g = TwoLevels();
        g.Play(2);
        // Leaves a line and possibly stickmen on the field, so the checks for zero after the
        // restart have something to clear.
        g.Lay("K", "H");
        g.Seconds(0.2f);
        // The reference is kept across the restart and read again afterwards, so the restart is
        // expected to reset this same building rather than put a new one in its place.
        var h = g.Building("H");
        h.life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        Assert.Equal(GameState.Lose, g.Lm.gameState);
        g.Seconds(1.1f);
        Assert.True(Mc.pnLose!.gameObject.activeSelf);

        Tap(g, ButtonIn(Mc.pnLose, "btnReload"));
        Assert.False(Mc.pnLose.gameObject.activeSelf);
        Assert.True(Mc.pnGameplay!.gameObject.activeSelf);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        // Compared to the nearest whole number, because life may already have grown in the frames
        // the tap runs: 12.3 passes, 12.7 does not.
        Assert.Equal(12, h.life, 0);
        Assert.Equal(FactionType.Player, h.type);
        Assert.Equal(0, g.Building("K").numberOfCreatedLines);
        Assert.Equal(0, g.LiveStickmen);
        Assert.All(g.Buildings, b => Assert.True(b.clampNameForBuilding!.canvasBuilding!.gameObject.activeSelf));
    }

    [Fact]
    public void The_pause_button_works_only_while_the_match_runs()
    {
        using var g = TwoLevels();
        g.Play(1);
        g.Building("N").life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        // The tap reaches the button only after the win, so the state must stay Win. If the press
        // were honoured, the match would go to Pause and the pause panel would open.
        Tap(g, ButtonIn(Mc.pnGameplay!, "btnPause"));
        Assert.Equal(GameState.Win, g.Lm.gameState);
        Assert.False(Mc.pnPause!.gameObject.activeSelf);
    }

    [Fact]
    public void The_settings_switch_for_pausing_on_focus_loss_is_stored_and_read_back_at_the_next_launch()
    {
        using var folder = new PrefsFolder();
        using (var g = new GameWorld(prefs: folder.Open()))
        {
            // Nothing is stored in the new folder, so this is the default: on.
            Assert.True(FocusLossSetting.PausesOnFocusLoss(g.World));
            var card = Mc.pnHome!.gameObject.GetComponent<SettingsCard>()!.card!;
            Assert.False(card.activeSelf);
            Tap(g, ButtonIn(Mc.pnHome, "btnSetting"));
            Assert.True(card.activeSelf);
            var state = card.GetComponentsInChildren<Text>().Single(t => t.name == "txtPauseOnFocusLoss");
            Assert.Equal("ON", state.text);
            Assert.Contains(card.GetComponentsInChildren<Text>(), t => t.text.Contains("Esc", StringComparison.Ordinal));

            Tap(g, ButtonIn(Mc.pnHome, "btnPauseOnFocusLoss"));
            Assert.False(FocusLossSetting.PausesOnFocusLoss(g.World));
            Assert.Equal("OFF", state.text);
            // Opening the folder again while the world still runs shows that the switch was stored
            // at once, not at quit. The fallback of -1 tells a missing key from a stored 0.
            Assert.Equal(0, folder.Open().GetInt(FocusLossSetting.Key, -1));
        }
        using (var g = new GameWorld(prefs: folder.Open()))
        {
            Assert.False(FocusLossSetting.PausesOnFocusLoss(g.World));
            // The card starts closed in a new world, so it must be opened before its switch can be
            // tapped.
            Mc.ShowSetting();
            Tap(g, ButtonIn(Mc.pnHome!, "btnPauseOnFocusLoss"));
            Assert.True(FocusLossSetting.PausesOnFocusLoss(g.World));
        }
        Assert.Equal(1, folder.Open().GetInt(FocusLossSetting.Key));
    }

    [Theory]
    [InlineData(null, true, false)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    [InlineData(7, true, true)]
    public void A_missing_focus_setting_means_on_and_a_damaged_one_is_named_and_kept(int? stored, bool on, bool complains)
    {
        var prefs = PreferenceStore.InMemory(new Log());
        // The null case leaves the key out altogether, which is different from storing 0: a
        // missing key means on, 0 means off.
        if (stored is int v)
            prefs.SetInt(FocusLossSetting.Key, v);
        using var g = new GameWorld(prefs: prefs);
        Assert.Equal(on, FocusLossSetting.PausesOnFocusLoss(g.World));
        // Asked a second time on purpose: with 7 stored, two reads must still leave just one
        // message in the log.
        Assert.Equal(on, FocusLossSetting.PausesOnFocusLoss(g.World));
        Assert.Equal(complains ? 1 : 0, g.Log.Count(l => l.StartsWith("The preference \"PauseOnFocusLoss\" is 7, not 0 or 1;", StringComparison.Ordinal)));
        // Reading must not write: a missing key stays missing, and a damaged one is not removed.
        Assert.Equal(stored is null, !prefs.HasKey(FocusLossSetting.Key));
    }

    [Fact]
    public void Settings_slides_the_dialog_out_then_in_and_a_panel_switch_starts_over()
    {
        using var g = TwoLevels();
        var home = Mc.pnHome!;
        // The dialog has no field used here, so it is reached as the parent of the sound button.
        // Moving that button in the hierarchy breaks this test.
        var dialog = home.btnSound!.transform.parent!.gameObject;
        Assert.False(dialog.activeSelf);
        Mc.ShowSetting();
        Assert.True(dialog.activeSelf);
        Assert.Equal(Triggers.MoveOut, home.animBtnSetting!.lastTrigger);
        Assert.Equal(home.imgSoundOn, home.btnSound.sprite);
        g.Seconds(0.5f);
        Assert.Equal(MainCanvasBuilder.DialogOut, dialog.GetComponent<RectTransform>()!.anchoredPosition);
        Mc.ShowSetting();
        Assert.Equal(Triggers.MoveIn, home.animBtnSetting.lastTrigger);
        g.Seconds(0.5f);
        Assert.Equal(MainCanvasBuilder.DialogTucked, dialog.GetComponent<RectTransform>()!.anchoredPosition);
        Mc.ShowSetting();
        Assert.Equal(Triggers.MoveOut, home.animBtnSetting.lastTrigger);
        // The last call moved the dialog out, so one more would move it in. Switching panels
        // resets that alternation, and the next call moves it out again.
        Mc.SetActivePanelCanvas(home.gameObject);
        Mc.ShowSetting();
        Assert.Equal(Triggers.MoveOut, home.animBtnSetting.lastTrigger);
    }

    [Fact]
    public void The_sound_buttons_flip_one_switch_and_show_it()
    {
        using var g = TwoLevels();
        var am = AudioManager.Of(World.Current);
        Assert.True(am.soundOn);
        Mc.ShowSetting();
        // The dialog needs to finish sliding out before its sound button can be hit.
        g.Seconds(0.5f);
        Tap(g, ButtonIn(Mc.pnHome!, "btnSound"));
        Assert.False(am.soundOn);
        Assert.Equal(Mc.pnHome!.imgSoundOff, Mc.pnHome.btnSound!.sprite);
        g.Play(1);
        // The sound was switched off on the home panel, so opening the pause panel must pick up
        // the shared state and show the off picture without having been pressed itself.
        Mc.pnGameplay!.ClickPause();
        Assert.Equal(Mc.pnPause!.imgSoundOff, Mc.pnPause.btnSound!.sprite);
        Tap(g, ButtonIn(Mc.pnPause, "btnSound"));
        Assert.True(am.soundOn);
        Assert.Equal(Mc.pnPause.imgSoundOn, Mc.pnPause.btnSound.sprite);
    }

    [Fact]
    public void The_report_names_the_level_map_and_every_other_panel_when_it_is_the_one_shown()
    {
        using var g = TwoLevels();
        Tap(g, ButtonIn(Mc.pnHome!, "btnLevelMap"));
        Assert.True(Mc.pnLevelMap!.gameObject.activeInHierarchy);
        Assert.Equal("pnLevelMap", GameSession.Snapshot(g.World)["panel"]);
        // Rows whose panel is null are dropped by OfType. The confirm panel is left out, and the
        // others are shown one at a time, with a frame stepped before each report.
        foreach (var pn in PanelTable.FrontToBack.ToArray().Select(row => row.of(Mc)).OfType<Component>().Where(p => p != Mc.pnConfirm))
        {
            Mc.SetActivePanelCanvas(pn.gameObject);
            g.Step();
            Assert.Equal(pn.name, GameSession.Snapshot(g.World)["panel"]);
        }
    }

    [Fact]
    public void The_report_names_the_result_the_panel_on_top_and_the_bar_fills()
    {
        using var g = TwoLevels();
        var menu = GameSession.Snapshot(g.World);
        Assert.Equal("running", menu["result"]);
        Assert.Equal("pnHome", menu["panel"]);
        g.Play(2);
        g.Building("H").life = 6;
        g.Building("K").life = 2;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        var running = GameSession.Snapshot(g.World);
        Assert.Equal("pnGamePlay", running["panel"]);
        var bars = Assert.IsType<Dictionary<string, float>>(running["bars"]);
        // Neutral life doesn't count: the player has 6 of 6 + 2, which is 0.75. With M's 6
        // included it would be about 0.43.
        Assert.Equal(0.75f, bars["player"], 4);
        // The opponent's own share would be 2 / 8 = 0.25; the expected 1 matches the running total
        // 0.75 + 0.25, as for a bar drawn from the start behind the player's.
        Assert.Equal(1f, bars["pink"], 4);
        g.Building("H").life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        g.Seconds(1.1f);
        var lost = GameSession.Snapshot(g.World);
        Assert.Equal("lose", lost["result"]);
        Assert.Equal("pnLose", lost["panel"]);
    }
}
