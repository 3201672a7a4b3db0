/*
 * Checks what a match leaves behind: its stars and reward, the player's progress in preferences
 * and on the level map, its statistics, and its replay. Most tests build a GameWorld, play a
 * level, force the result by emptying a tower and asking UIManager for the score, then compare the
 * level manager, the stored keys and the panels. The statistics tests also drive MatchStats frame
 * by frame, and the replay tests build a World directly, record it and run the record again.
 * Panels are reached through World.Current, so a test works on one world at a time and disposes of
 * it at its end.
 */
using System.Text.Json;
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

/// <summary>
/// Tests the rules for stars and reward as plain functions, with no world behind them.
/// </summary>
public class StarRuleTests
{
    /// <summary>
    /// The time star goes by seconds &lt;= par, so 60 against 60 earns it and 80.5 against 80 does
    /// not. The reason shows par as minutes and seconds: 80 is 1:20, and 3600 is 60:00, since
    /// minutes do not turn into hours.
    /// </summary>
    [Theory]
    // A loss earns nothing, however it went.
    // Goals: W the win, K every tower kept, P within par; each its own star.
    [InlineData(false, 0, 10f, 60f, 0, "", "")]
    [InlineData(true, 0, 59.9f, 60f, 3, "", "WKP")]
    // Exactly at par still earns the time star.
    [InlineData(true, 0, 60f, 60f, 3, "", "WKP")]
    [InlineData(true, 1, 30f, 60f, 2, "Lost a tower", "WP")]
    [InlineData(true, 0, 80.5f, 80f, 2, "Over par time 1:20", "WK")]
    [InlineData(true, 3, 200f, 80f, 1, "Lost a tower · Over par time 1:20", "W")]
    [InlineData(true, 0, 4000f, 3600f, 2, "Over par time 60:00", "WK")]
    public void Stars_count_the_win_a_tower_never_lost_and_the_par_time(bool won, int towersLost, float seconds, float par, int stars, string reason, string goals)
    {
        var r = StarRules.Earned(won, towersLost, seconds, par);
        Assert.Equal(stars, r.stars);
        // The reason is empty both for a full three stars and for a loss, so it cannot be used to
        // tell the two apart.
        Assert.Equal(reason, r.Reason);
        Assert.Equal(goals.Contains('W'), r.Met(StarRules.Goal.Win));
        Assert.Equal(goals.Contains('K'), r.Met(StarRules.Goal.KeepTowers));
        Assert.Equal(goals.Contains('P'), r.Met(StarRules.Goal.InPar));
    }

    /// <summary>
    /// The third is rounded down but kept at one coin or more: 10 pays 3, and 2 would pay 0 but
    /// pays 1. A bonus of 0 still pays 0.
    /// </summary>
    [Theory]
    [InlineData(10, true, 10)]
    [InlineData(10, false, 3)]
    [InlineData(2, false, 1)]
    [InlineData(0, false, 0)]
    public void A_level_won_before_pays_a_third_of_its_reward_and_never_nothing(int bonus, bool firstWin, int reward) =>
        Assert.Equal(reward, LevelProgress.RewardFor(bonus, firstWin));
}

/// <summary>
/// Two numbers matter here: Lm.level is the level to play now, and Lm.furthestLevel, stored under
/// "Level", is the furthest one reached. Replaying an old level may move the first but never the
/// second. Tests that start further on set furthestLevel by hand, since the world is already built
/// when they write the key.
/// </summary>
public class LevelProgressTests
{
    /// <summary>
    /// There is no opponent, so a match ends only when a test empties a tower: N for a win, A for a
    /// loss.
    /// </summary>
    private static readonly string Easy = Level(B("A", 0, 5, "Player", 30), B("N", 0, -5, "Neutral", 2));

    /// <summary>Levels 1 to 12 of one easy map.</summary>
    private static (int, string)[] Levels => Enumerable.Range(1, 12).Select(n => (n, Easy)).ToArray();

    /// <summary>Takes the level's neutral tower at once: a win that loses no tower, long within par.</summary>
    private static void Win(GameWorld g)
    {
        // Needs a running match on a map with a tower named N. The result is worked out from the
        // towers inside the next call, so no frame has to pass before the state is checked.
        g.Building("N").life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        Assert.Equal(GameState.Win, g.Lm.gameState);
    }

    /// <summary>
    /// Opens the map from the home screen and gives it one frame to fill its cells before a test
    /// reads them.
    /// </summary>
    private static pnLevelMap OpenMap(GameWorld g)
    {
        MainCanvas.Of(World.Current).ClickShowLevelMap();
        g.Step();
        return MainCanvas.Of(World.Current).pnLevelMap!;
    }

    [Fact]
    public void The_open_level_map_is_the_panel_in_front_for_the_report_and_the_keys()
    {
        // The report and the keyboard each work out the front panel for themselves, so both are
        // asked about the same open map.
        using var g = WithLevels(Levels);
        g.Step();
        Assert.Equal("pnHome", GameSession.ShownPanel(MainCanvas.Of(World.Current)));
        OpenMap(g);
        Assert.Equal("pnLevelMap", GameSession.ShownPanel(MainCanvas.Of(World.Current)));
        var keys = g.World.FindObjectOfType<KeyboardControls>()!;
        Assert.Equal(KeyboardControls.Front.LevelMap, keys.FrontOf(MainCanvas.Of(World.Current)));
    }

    [Fact]
    public void A_preference_file_from_before_the_map_shows_the_levels_below_its_level_won_and_the_rest_locked()
    {
        // Declared before the world, so it is disposed of after it: the folder outlives the world
        // that uses it.
        using var folder = new PrefsFolder();
        // WriteAllText does not create missing folders, so the folder has to exist first.
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PrefsPath)!);
        File.WriteAllText(folder.PrefsPath, """{"Coins": 40, "Level": 5, "indexMap": 0, "isNextWhen10": 0}""");
        using var g = WithLevels(folder.Open(), Levels);
        g.Step();
        // The stored 5 is the level still to be won, which makes 1 to 4 won, 5 open and 6 onwards
        // locked.
        Assert.Equal(5, g.Lm.furthestLevel);
        var map = OpenMap(g);
        Assert.True(map.gameObject.activeInHierarchy);
        Assert.Equal(1, map.firstLevel);
        Assert.Equal(5, map.selected);
        var access = map.cells.Take(7).Select(c => (c.level, c.access)).ToArray();
        Assert.Equal(new[]
        {
            (1, LevelProgress.Access.Won), (2, LevelProgress.Access.Won), (3, LevelProgress.Access.Won), (4, LevelProgress.Access.Won),
            (5, LevelProgress.Access.Open), (6, LevelProgress.Access.Locked), (7, LevelProgress.Access.Locked),
        }, access);
        // Won before stars were kept: shown won, with no star lit.
        Assert.All(map.cells[0].stars, s => Assert.Equal(pnLevelMap.StarOff, s!.color));
        // Cells are indexed from zero, so cells[6] is level 7, while Play takes the level number
        // itself. A refused Play returns false and leaves the map open and the game in its menu.
        Assert.True(map.cells[6].lockIcon!.activeSelf);
        Assert.False(map.Play(6));
        Assert.True(map.gameObject.activeInHierarchy);
        Assert.Equal(GameState.Menu, g.Lm.gameState);
    }

    [Fact]
    public void Winning_an_old_level_keeps_the_furthest_level_stores_its_stars_and_pays_a_third()
    {
        using var folder = new PrefsFolder();
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PrefsPath)!);
        File.WriteAllText(folder.PrefsPath, """{"Coins": 40, "Level": 5}""");
        using var g = WithLevels(folder.Open(), Levels);
        g.Step();
        // Level 2 lies below the furthest level 5, so this win is a repeat.
        Assert.True(OpenMap(g).Play(2));
        g.Step();
        Assert.Equal(2, g.Gm.levelGame!.levelNumber);
        // Playing the old level does not take the stored level back.
        g.World.ApplicationPause(true);
        Assert.Equal(5, g.World.Prefs.GetInt("Level"));
        MainCanvas.Of(World.Current).ClickContinueGameplay();
        Win(g);
        // Three stars, since Win takes the tower at once and loses none. BestStars reads the same
        // "Stars2" key that is checked next.
        Assert.Equal(3, LevelProgress.BestStars(2));
        Assert.Equal(3, g.World.Prefs.GetInt("Stars2"));
        Assert.Equal(5, g.World.Prefs.GetInt("Level"));
        // The level to play moves on from 2 to 3, while the stored furthest level stays at 5.
        Assert.Equal(3, g.Lm.level);
        Assert.Equal(LevelProgress.RewardFor(g.Lm.bonus, false), g.Lm.winReward);
        // The win panel comes in over time; after this wait its text can be read.
        g.Seconds(1.1f);
        Assert.Equal("+" + g.Lm.winReward, MainCanvas.Of(World.Current).pnWin!.txtBonusCoin!.text);
        MainCanvas.Of(World.Current).ClickNextGameplayEnvironment(false);
        // Whole-number division, as in the reward rule: a bonus of 10 would bring 40 coins to 43.
        Assert.Equal(40 + g.Lm.bonus / 3, g.Lm.CountCoin);
        // Home after an old level: PLAY goes on with the furthest one.
        MainCanvas.Of(World.Current).ClickBackHome();
        Assert.Equal(5, g.Lm.level);
        MainCanvas.Of(World.Current).ClickBtnPlayGame();
        g.Step();
        Assert.Equal(5, g.Gm.levelGame!.levelNumber);
        Win(g);
        // Level 5 was the furthest, so this win is a first one: it pays the full bonus and moves
        // the stored level to 6.
        Assert.Equal(6, g.World.Prefs.GetInt("Level"));
        Assert.Equal(g.Lm.bonus, g.Lm.winReward);
        Assert.Equal(3, g.World.Prefs.GetInt("Stars5"));
    }

    [Fact]
    public void The_map_shows_the_difficulty_the_best_stars_were_won_at_and_a_harder_equal_win_moves_it_up()
    {
        using var g = WithLevels(Levels);
        g.World.Prefs.SetInt("Level", 4);
        g.Lm.furthestLevel = 4;
        // Stars from before there was a choice count as Normal.
        g.World.Prefs.SetInt("Stars1", 3);
        // Level 2 is won at Hard and then, with the same three stars, at Relaxed. The easier win
        // must not replace the stored difficulty. Level 3 is won only at Relaxed, and level 4 is
        // never won, so its label stays empty.
        Difficulty.Set(g.World, MatchDifficulty.Hard);
        g.Play(2);
        Win(g);
        MainCanvas.Of(World.Current).ClickBackHome();
        Difficulty.Set(g.World, MatchDifficulty.Relaxed);
        g.Play(2);
        Win(g);
        g.Play(3);
        Win(g);
        MainCanvas.Of(World.Current).ClickBackHome();
        var map = OpenMap(g);
        Assert.Equal(new[] { "NORMAL", "HARD", "RELAXED", "" }, map.cells.Take(4).Select(c => c.difficulty!.text));
        // The difficulty is kept beside the stars, as the number of its enum value under a key of
        // its own for each level.
        Assert.Equal((int)MatchDifficulty.Hard, g.World.Prefs.GetInt("StarsDifficulty2"));
    }

    /// <summary>
    /// The counterpart of Win: A is the player's only tower, so emptying it loses the match. The
    /// wait afterwards lets the lose panel come up.
    /// </summary>
    private static void Lose(GameWorld g)
    {
        g.Building("A").life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        Assert.Equal(GameState.Lose, g.Lm.gameState);
        g.Seconds(1.1f);
    }

    [Fact]
    public void Three_losses_in_a_row_of_the_furthest_level_offer_to_move_on_without_stars()
    {
        using var g = WithLevels(Levels);
        g.World.Prefs.SetInt("Level", 4);
        g.Lm.furthestLevel = 4;
        // The row sits on the lose panel and is held through the whole test, as the panel is
        // reused from match to match.
        var row = MainCanvas.Of(World.Current).pnLose!.GetComponent<MoveOnRow>()!;
        // An old level lost counts for nothing; a win of the furthest level clears the count.
        g.Play(2);
        Lose(g);
        g.Play(4);
        Lose(g);
        MainCanvas.Of(World.Current).ClickReloadGameplay();
        Lose(g);
        // Three matches were lost, but the one on level 2 does not count, which leaves 2.
        Assert.Equal(2, g.World.Prefs.GetInt(MoveOnOffer.LossesKey));
        Assert.False(row.button!.activeInHierarchy);
        // The offer itself refuses as well, so a hidden button is not the only thing that holds
        // the player back.
        Assert.False(MoveOnOffer.Of(g.World).MoveOn());

        // The third loss of level 4 brings the count to three, and the offer appears.
        MainCanvas.Of(World.Current).ClickReloadGameplay();
        Lose(g);
        g.Step();
        Assert.True(row.button!.activeInHierarchy);
        Assert.Equal("to level 5, no stars or coins", row.note!.GetComponent<Text>()!.text);
        // Read before the click, to show that moving on pays nothing.
        var coins = g.Lm.CountCoin;
        row.button.GetComponent<Button>()!.Click();
        g.Step();
        Assert.False(MainCanvas.Of(g.World).pnLose!.gameObject.activeSelf);
        // Moving on raises the stored level and starts level 5 at once, while level 4 keeps no
        // stars. The count of losses is removed rather than set to zero, so HasKey is what tells a
        // fresh start.
        Assert.Equal(5, g.World.Prefs.GetInt("Level"));
        Assert.Equal(5, g.Gm.levelGame!.levelNumber);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.Equal(0, LevelProgress.BestStars(4));
        Assert.Equal(coins, g.Lm.CountCoin);
        Assert.False(g.World.Prefs.HasKey(MoveOnOffer.LossesKey));
        Assert.Contains("Moved on past level 4", g.Log);

        // Level 5 lost twice and then won: the count starts again from nothing.
        Lose(g);
        MainCanvas.Of(World.Current).ClickReloadGameplay();
        Lose(g);
        MainCanvas.Of(World.Current).ClickReloadGameplay();
        Win(g);
        Assert.False(g.World.Prefs.HasKey(MoveOnOffer.LossesKey));
    }

    [Fact]
    public void The_last_level_won_again_pays_a_third_like_any_level_won_before()
    {
        // There is no level after int.MaxValue, as adding one would overflow, so going on from its
        // win plays the same level again.
        using var g = WithLevels((int.MaxValue, Easy));
        g.Play(int.MaxValue);
        Win(g);
        Assert.True(g.Lm.lastWin!.firstWin);
        Assert.Equal(g.Lm.bonus, g.Lm.winReward);
        g.Seconds(4.1f);
        MainCanvas.Of(World.Current).ClickNextGameplayEnvironment(false);
        g.Step();
        Assert.Equal(int.MaxValue, g.Gm.levelGame!.levelNumber);
        Win(g);
        // The furthest level cannot move past this one, yet the second win must still be known as
        // a repeat.
        Assert.False(g.Lm.lastWin!.firstWin);
        Assert.Equal(LevelProgress.RewardFor(g.Lm.bonus, false), g.Lm.winReward);
        // Guards the check above: with a bonus of 0 or 1 a third would equal the whole, and the
        // test would prove nothing.
        Assert.NotEqual(g.Lm.bonus, g.Lm.winReward);
    }

    /// <summary>
    /// Each value is a valid JSON number but not a whole one. 5e-324 is the smallest double above
    /// zero, so a plain cast to int would quietly make it 0 instead of dropping it.
    /// </summary>
    [Theory]
    [InlineData("""{"Coins": 1e-30, "Level": 3}""", "Coins")]
    [InlineData("""{"Coins": 55, "Level": 5e-324}""", "Level")]
    [InlineData("""{"Coins": 55, "Level": 2.5}""", "Level")]
    public void A_dropped_key_starts_at_what_the_line_about_it_says(string file, string key)
    {
        using var folder = new PrefsFolder();
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PrefsPath)!);
        File.WriteAllText(folder.PrefsPath, file);
        // The store gets a log of its own, so the one line found in it later comes from opening
        // the file.
        var log = new Log();
        using var g = WithLevels(PreferenceStore.Open(folder.PrefsPath, log, GameManager.FirstRunValues), Levels);
        g.Step();
        // The value the game really starts with. It has to agree with both the first-run table and
        // the figure named in the log line.
        var now = key == "Coins" ? g.Lm.CountCoin : g.Lm.level;
        Assert.Equal(GameManager.FirstRunValues[key], now);
        Assert.Contains($"{key} at {now}", Assert.Single(log.Lines), StringComparison.Ordinal);
        // The file as it was is set aside under this name, so the player's old values are not
        // lost.
        Assert.True(File.Exists(folder.PrefsPath + ".damaged"));
    }

    [Fact]
    public void A_worse_win_keeps_the_best_stars()
    {
        using var g = WithLevels(Levels);
        // Both the furthest level and the old stars are in place before the match, so level 2
        // counts as won with three stars.
        g.World.Prefs.SetInt("Level", 4);
        g.World.Prefs.SetInt("Stars2", 3);
        g.Lm.furthestLevel = 4;
        g.Play(2);
        // Over par: the time star is missed this time.
        g.Gm.levelGame!.parSeconds = 0.001f;
        // Half a second is far over a par of 0.001, while the win and the kept towers still earn
        // their stars: two in all.
        g.Seconds(0.5f);
        Win(g);
        Assert.Equal(2, g.Lm.lastWin!.stars.stars);
        Assert.Equal(3, g.World.Prefs.GetInt("Stars2"));
        Assert.Equal(4, g.Lm.furthestLevel);
    }

    [Fact]
    public void An_old_tenth_level_won_again_does_not_rearm_the_background()
    {
        using var g = WithLevels(Levels);
        g.Lm.furthestLevel = 12;
        g.Play(10);
        var env = g.Gm.environmentMap!;
        // Set by hand after Play, so that only the win could change it. Level 10 lies below the
        // furthest level 12, so the win must leave it alone.
        env.isNextWhen10 = 1;
        Win(g);
        Assert.Equal(1, env.isNextWhen10);
        Assert.Equal(12, g.Lm.furthestLevel);
    }

    [Fact]
    public void The_map_reaches_levels_in_the_thousands_with_one_page_of_cells()
    {
        using var g = WithLevels(Levels);
        g.Lm.furthestLevel = 4321;
        var map = OpenMap(g);
        Assert.Equal(pnLevelMap.PerPage, map.cells.Count);
        // Finds the first level of the page that holds the furthest one. With 20 cells, 4320 % 20
        // is 0, so the page starts at 4321 itself; level 4330 would give 4330 - 9, the same page.
        Assert.Equal(4321 - (4321 - 1) % pnLevelMap.PerPage, map.firstLevel);
        var open = map.cells.Single(c => c.access == LevelProgress.Access.Open);
        Assert.Equal(4321, open.level);
        Assert.Equal("LEVELS 4321–4340", map.txtPage!.text);
        // One page of locked levels after the furthest, no further.
        map.PageDown();
        // The second turn has no effect: 4341 starts the one locked page, and the map stops there.
        map.PageDown();
        Assert.Equal(4341, map.firstLevel);
        Assert.All(map.cells, c => Assert.Equal(LevelProgress.Access.Locked, c.access));
        map.PageUp();
        // One row up from 4321 leaves the page, so the map turns back by itself: with four columns
        // the selection lands on 4317, on the page that starts at 4301.
        map.MoveSelection(-pnLevelMap.Columns);
        Assert.Equal(4301, map.firstLevel);
        Assert.Equal(4317, map.selected);
        Assert.True(map.PlaySelected());
        Assert.Equal(4317, g.Lm.level);
        // Playing from far back changes the level to play and leaves the furthest one.
        Assert.Equal(4321, g.Lm.furthestLevel);
    }

    [Fact]
    public void Keys_move_the_selection_on_the_map_play_it_and_go_back_home()
    {
        using var g = WithLevels(Levels);
        g.Lm.furthestLevel = 6;
        var map = OpenMap(g);
        var keys = ScriptedKeyboard.For(g.World);
        // Key 1 steps back and key 2 steps forward, so the selection goes 6, 5, 4, 5.
        keys.Press(Key.Digit1).Press(Key.Digit1).Press(Key.Digit2);
        g.Step(4);
        Assert.Equal(5, map.selected);
        keys.Press(Key.Enter);
        g.Step(2);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        Assert.Equal(5, g.Gm.levelGame!.levelNumber);
        MainCanvas.Of(World.Current).ClickBackHome();
        OpenMap(g);
        // Escape closes the map and brings the home panel back, without starting a match.
        keys.Press(Key.Escape);
        g.Step(2);
        Assert.True(MainCanvas.Of(World.Current).pnHome!.gameObject.activeInHierarchy);
        Assert.False(map.gameObject.activeInHierarchy);
    }

    [Theory]
    // Each star in its place for its goal, on the win panel and on the map: kept towers but over par lights
    // the left and the middle; a tower lost within par the left and the right.
    [InlineData(false, true, new[] { true, false, true })]
    [InlineData(true, false, new[] { true, true, false })]
    public void Each_star_stands_for_its_own_goal_on_the_win_panel_and_on_the_map(bool overPar, bool loseTower, bool[] lit)
    {
        // B is a second player tower that can be lost while A stays, so the match can still be
        // won.
        var map = Level(B("A", 0, 5, "Player", 30), B("B", 3, 5, "Player", 1), B("N", 0, -5, "Neutral", 2));
        using var g = WithLevels((1, map), (2, map));
        g.Play(1);
        // Set after Play, because it belongs to the level that is now running.
        g.Gm.levelGame!.parSeconds = overPar ? 0.001f : 60;
        g.Seconds(0.5f);
        if (loseTower)
        {
            // Acts out a tower lost and taken back. The loss is counted from the event, so the
            // event is raised while B is the opponent's; B is then returned, and Win needs only N.
            var b = g.Building("B");
            var before = b.type;
            b.type = FactionType.OpponentRed;
            MatchEvents.Current.RaiseTowerChanged(b, before, b.type);
            b.type = FactionType.Player;
        }
        Win(g);
        g.Seconds(1.1f);
        var pn = MainCanvas.Of(World.Current).pnWin!;
        // One index runs through the star names, the goals, the expected lights and the map's
        // stars: 0 is the win, 1 the kept towers, 2 the par time.
        for (var k = 0; k < 3; k++)
        {
            var star = pn.transform.Find(MatchSummary.StarNames[k])!;
            Assert.Equal(lit[k] ? MatchSummary.StarLit : MatchSummary.StarDark, star.Find("Face")!.gameObject.GetComponent<Image>()!.color);
            Assert.Equal(StarRules.Icon(StarRules.Goals[k]), star.Find("Goal")!.gameObject.GetComponent<Image>()!.sprite);
        }
        // The caption drops fractions of a second, so a par of 0.001 reads 0:00.
        Assert.Equal(overPar ? "PAR 0:00" : "PAR 1:00", pn.transform.Find("StarRight")!.Find("GoalCaption")!.gameObject.GetComponent<Text>()!.text);
        MainCanvas.Of(World.Current).ClickHomeAfterWin();
        var cell = OpenMap(g).cells[0];
        Assert.Equal(1, cell.level);
        for (var k = 0; k < 3; k++)
            Assert.Equal(lit[k] ? pnLevelMap.StarOn : pnLevelMap.StarOff, cell.stars[k]!.color);
    }

    /// <summary>
    /// Bit 0 of the mask is the win, bit 1 the kept towers and bit 2 the par time, so 0b101 lights
    /// left and right. It holds two bits, which agrees with a count of 2. 0b111 holds three against
    /// a count of 1, so the count decides and only the left star is lit.
    /// </summary>
    [Theory]
    // A count from before the goals were kept: read as the first goals in order.
    [InlineData(2, null, new[] { true, true, false })]
    [InlineData(2, 0b101, new[] { true, false, true })]
    // A mask that does not agree with the count is not trusted.
    [InlineData(1, 0b111, new[] { true, false, false })]
    public void The_map_reads_a_levels_goals_from_its_kept_mask_or_from_its_count(int stars, int? goals, bool[] lit)
    {
        using var g = WithLevels(Levels);
        g.World.Prefs.SetInt("Level", 4);
        g.Lm.furthestLevel = 4;
        g.World.Prefs.SetInt("Stars2", stars);
        // Written only when given, so the first case tests a missing key and not a mask of zero.
        if (goals is { } mask)
            g.World.Prefs.SetInt(LevelProgress.GoalsKey(2), mask);
        var cell = OpenMap(g).cells[1];
        for (var k = 0; k < 3; k++)
            Assert.Equal(lit[k] ? pnLevelMap.StarOn : pnLevelMap.StarOff, cell.stars[k]!.color);
    }

    [Fact]
    public void A_press_on_a_locked_level_says_why_and_a_turned_page_selects_a_level_that_can_be_played()
    {
        using var g = WithLevels(Levels);
        g.World.Prefs.SetInt("Level", 3);
        g.Lm.furthestLevel = 3;
        var map = OpenMap(g);
        var audio = (SilentAudioBackend)g.World.Audio;
        // Cleared so that the sound found below comes from the refused press and not from opening
        // the map.
        audio.Calls.Clear();
        Assert.False(map.Play(7));
        Assert.True(map.lockedNote!.IsUp);
        Assert.Equal("Level 7 is locked: win level 3 first", map.lockedNote.text!.text);
        // The note takes the place of the reward line for as long as it is up.
        Assert.False(map.txtReward!.gameObject.activeSelf);
        Assert.Contains("play denied", audio.Calls);
        Assert.True(map.gameObject.activeSelf);
        // The note goes after a moment and the reward line comes back.
        g.Seconds(LockedNote.Seconds + 0.1f);
        Assert.False(map.lockedNote.IsUp);
        Assert.True(map.txtReward.gameObject.activeSelf);

        // Away and back: the selection lands on the furthest open level, never on a locked one; a page
        // of locked levels only shows a faint ring.
        map.PageDown();
        // The locked page starts at 21, and its first cell is selected for want of one that can be
        // played.
        Assert.Equal(21, map.selected);
        Assert.Equal(pnLevelMap.RingLocked, map.cells[0].selection!.GetComponent<Image>()!.color);
        map.PageUp();
        Assert.Equal(3, map.selected);
        Assert.Equal(pnLevelMap.RingOpen, map.cells[2].selection!.GetComponent<Image>()!.color);
        Assert.True(map.cells[2].selection!.activeSelf);
    }

    [Fact]
    public void The_first_page_does_not_go_below_level_one()
    {
        using var g = WithLevels(Levels);
        var map = OpenMap(g);
        map.PageUp();
        // From level 1 this would reach -99; the selection is held at 1 and the page does not
        // turn.
        map.MoveSelection(-100);
        Assert.Equal(1, map.firstLevel);
        Assert.Equal(1, map.selected);
    }
}

/// <summary>
/// Compares MatchStats with figures the tests work out for themselves, either by playing a match or
/// by calling Tick directly.
/// </summary>
public class MatchStatsTests
{
    [Fact]
    public void A_scripted_match_counts_its_time_its_stickmen_and_the_tower_taken_and_keeps_a_sample_a_second()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 30), B("N", 0, -5, "Neutral", 3))));
        g.Play(1);
        var stats = MatchStats.Of(g.World);
        var sent = 0;
        // An independent count of the player's stickmen, to compare with the one in the
        // statistics.
        MatchEvents.Of(g.World).StickmanSent += f => sent += f == FactionType.Player ? 1 : 0;
        g.Lay("A", "N");
        g.Seconds(2);
        // A pause of ten seconds is not match time.
        MainCanvas.Of(World.Current).pnGameplay!.ClickPause();
        // The world goes on stepping for ten seconds, but the match clock must not move while the
        // game is paused.
        var before = stats.seconds;
        g.Seconds(10);
        Assert.Equal(before, stats.seconds);
        MainCanvas.Of(World.Current).ClickContinueGameplay();
        var frames = 0;
        // Stops after 3600 frames, one minute, so a match that never ends fails the next assert
        // instead of hanging the run.
        while (g.Lm.gameState == GameState.Gameplay && frames < 60 * 60)
        {
            g.Step();
            frames++;
        }
        Assert.Equal(GameState.Win, g.Lm.gameState);
        Assert.False(stats.running);
        Assert.Equal("win", stats.result);
        Assert.Equal(1, stats.towersTaken);
        Assert.Equal(0, stats.towersLost);
        Assert.Equal(sent, stats.sent);
        // N starts with a life of 3, so it takes at least three stickmen to win it.
        Assert.True(stats.sent >= 3, $"sent {stats.sent}");
        Assert.Equal(0, stats.fallen);
        // Allows one frame either way for where the clock starts and stops: 120 frames must add
        // between 119/60 and 121/60 of a second.
        Assert.InRange(stats.seconds, before + (frames - 1) / 60f, before + (frames + 1) / 60f);
        // A sample each whole second in play, and the last one at the end.
        Assert.InRange(stats.samples.Count, (int)stats.seconds, (int)stats.seconds + 2);
        // At the end the player holds all the life on the map, while the first sample still has
        // N's share in it.
        Assert.Equal(1f, stats.ShareAt(stats.samples.Count - 1, FactionType.Player));
        Assert.True(stats.ShareAt(0, FactionType.Neutral) > 0);
        g.Seconds(1.1f);
        var summary = MainCanvas.Of(World.Current).pnWin!.gameObject.GetComponent<MatchSummary>()!;
        // The chart draws one column for each sample, and index 0 in a column is the player's
        // share.
        Assert.Equal(stats.samples.Count, summary.columns.Count);
        Assert.Equal(1f, summary.columns[^1][0], 3);
        Assert.Equal($"Towers taken 1 · lost 0", summary.txtTowers!.text);
        Assert.Equal(MatchSummary.AllStarsText, summary.txtReason!.text);
    }

    [Fact]
    public void A_tower_taken_by_an_opponent_counts_as_lost_and_the_win_misses_its_star()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 40), B("W", 3, 3, "Player", 1), B("R", 3, -5, "OpponentRed", 30))));
        g.Play(1);
        // Laid for the opponent, so that W, with a life of 1, falls to R within the wait.
        g.Lay("R", "W");
        g.Seconds(8);
        var stats = MatchStats.Of(g.World);
        Assert.Equal(FactionType.OpponentRed, g.Building("W").type);
        Assert.Equal(1, stats.towersLost);
        // This includes W, which is red by now. Emptying what the player does not hold gives the
        // win.
        foreach (var b in g.Buildings.Where(b => b.type != FactionType.Player))
            b.life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        Assert.Equal(GameState.Win, g.Lm.gameState);
        // The win and the time star. The loss of W stays counted, however the match ends.
        Assert.Equal(2, g.Lm.lastWin!.stars.stars);
        Assert.Equal(StarRules.LostTowerReason, g.Lm.lastWin.stars.Reason);
    }

    [Fact]
    public void A_long_match_keeps_its_whole_course_within_the_cap()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 10), B("R", 0, -5, "OpponentRed", 10))));
        g.Play(1);
        var stats = MatchStats.Of(g.World);
        // Ticks the statistics alone, with the match standing still: 18000 ticks of 1/60 make 300
        // seconds.
        for (var i = 0; i < 60 * 300; i++)
            stats.Tick(1f / 60f);
        // When the samples reach the cap they are merged in pairs and the interval grows, so their
        // number stays between half the cap and one below it.
        Assert.InRange(stats.samples.Count, MatchStats.MaxSamples / 2, MatchStats.MaxSamples - 1);
        Assert.True(stats.interval >= 2);
        // Compared to one decimal, since adding 1/60 so many times as a float gathers rounding
        // errors.
        Assert.Equal(300f, stats.seconds, 1);
    }

    [Fact]
    public void Merged_samples_are_the_averages_of_what_was_sampled_and_a_restart_samples_afresh()
    {
        using var g = WithLevels((1, Level(B("A", 0, 5, "Player", 10), B("R", 0, -5, "OpponentRed", 10))));
        g.Play(1);
        var stats = MatchStats.Of(g.World);
        var a = g.Building("A");
        var r = g.Building("R");
        // Copies of the arrays, so that later changes to the samples cannot reach the expected
        // list.
        var expected = stats.samples.Select(x => (float[])x.Clone()).ToList();
        // Past three merges, with lives that change every frame so that each sample holds its own figures.
        for (var frame = 0; frame < 60 * 500; frame++)
        {
            a.life = 1 + frame % 97;
            r.life = 1 + frame % 13 * 0.37f;
            // Taken before the tick: a changed count shows that a sample was added, and a changed
            // interval that the samples were merged as well.
            var count = stats.samples.Count;
            var interval = stats.interval;
            stats.Tick(1f / 60f);
            if (stats.samples.Count == count)
                continue;
            // What the new sample should hold: the life of each faction at this frame, indexed by
            // the faction's number.
            var life = new float[Factions.Count];
            life[(int)FactionType.Player] = a.life;
            life[(int)FactionType.OpponentRed] = r.life;
            expected.Add(life);
            if (stats.interval == interval)
                continue;
            // Repeats the merge by hand. Neighbours are averaged in pairs and an odd last sample
            // is carried over as it is: five samples s0 to s4 become (s0+s1)/2, (s2+s3)/2 and s4.
            var merged = new List<float[]>();
            for (var i = 0; i + 1 < expected.Count; i += 2)
                merged.Add(expected[i].Zip(expected[i + 1], (x, y) => (x + y) / 2).ToArray());
            if (expected.Count % 2 == 1)
                merged.Add(expected[^1]);
            expected = merged;
        }
        // Makes sure the loop really went through three merges: from one second the interval
        // doubles to 2, 4 and 8.
        Assert.True(stats.interval >= 8, $"interval {stats.interval}");
        Assert.Equal(expected.Count, stats.samples.Count);
        for (var i = 0; i < expected.Count; i++)
            Assert.Equal(expected[i], stats.samples[i]);

        // A reload starts the statistics again: the interval is back at its first value, and the
        // one sample holds the lives of the new match.
        MainCanvas.Of(World.Current).ClickReloadGameplay();
        g.Step();
        Assert.True(stats.running);
        Assert.Equal(MatchStats.SampleSeconds, stats.interval);
        var lives = new float[Factions.Count];
        foreach (var b in g.Buildings)
            lives[(int)b.type] += b.life;
        Assert.Single(stats.samples);
        Assert.Equal(lives, stats.samples[0]);
    }
}

/// <summary>
/// Records a world, plays the record in a second world and compares the two, then checks how a
/// match is offered for watching and how bad files are refused.
/// </summary>
public class ReplayTests
{
    /// <summary>
    /// Keeps replays in memory as JSON, so the test can parse back what the recorder wrote.
    /// </summary>
    private sealed class Shelf : IReplayShelf
    {
        public readonly List<string> kept = new();

        public string? Keep(Replay replay, string? over, out string? problem)
        {
            problem = null;
            // The returned name is the replay's index. With no name a replay is added, so the
            // first gets "0"; handing "0" back as the name to write over replaces that one.
            var at = over is null ? kept.Count : int.Parse(over, System.Globalization.CultureInfo.InvariantCulture);
            if (at == kept.Count)
                kept.Add(replay.ToJson());
            else
                kept[at] = replay.ToJson();
            return at.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The whole snapshot as one string, so two worlds can be compared in a single assert.
    /// </summary>
    private static string Final(World world) => JsonSerializer.Serialize(GameSession.Snapshot(world));

    [Theory]
    [InlineData(3, 1, 50, null)]
    [InlineData(5, 2, 40, "at 1.0 power fireball\nat 4.0 taps btnPause btnContinue\nat 9.0 line Home Guard\n")]
    // Keys from a script: the script runs again and queues them again.
    [InlineData(2, 3, 40, "at 3.0 key P\nat 4.0 key P\nat 6.0 key 2\nat 8.0 key F\n")]
    public void A_recorded_match_played_back_ends_in_the_same_state(int level, int seed, int seconds, string? script)
    {
        var prefs = PreferenceStore.InMemory(new Log());
        // A value that differs from a fresh start, so the playback can match only if the record
        // carries the preferences.
        prefs.SetInt("Coins", 77);
        var world = new World(seed, prefs, new Log(), TestHost.For());
        var shelf = new Shelf();
        // Takes a copy of the preferences, because the match goes on to change them.
        var start = new ReplayStart(seed, new Dictionary<string, int>(prefs.Values), level, autoplay: true, script);
        // Attached before the session starts, so that the record holds the match from its first
        // frame.
        var recorder = ReplayRecorder.Attach(world, start, shelf);
        // A person's keys, which nothing but the record holds: pause, resume, then the first power.
        var person = new ScriptedKeyboard();
        world.Keyboard = person;
        GameSession.Start(world, start, script is null ? null : MatchScript.Parse(script, out _), () => world.Step(1f / 60f));
        world.StepSeconds(5);
        person.Press(Key.P);
        world.StepSeconds(1);
        person.Press(Key.P);
        world.StepSeconds(2);
        person.Press(Key.Digit1);
        // 5, 1 and 2 seconds have passed, so this brings the run to the given length: 42 more for
        // a case of 50.
        world.StepSeconds(seconds - 8);
        // Leaving the game and coming back are recorded as two focus changes, which are counted
        // after parsing.
        world.ApplicationPause(true);
        world.ApplicationPause(false);
        world.StepSeconds(2);
        // Quit comes before the snapshot and before the shelf is read. The playback quits at the
        // same point, so that both ends are compared in the same condition.
        world.Quit();
        var recorded = Final(world);
        // Copied before the world is disposed of.
        var log = world.Log.Lines.ToList();
        world.Dispose();

        // The last replay on the shelf is the record as it stood at the end.
        var replay = Replay.Parse(shelf.kept[^1], out var error);
        Assert.Null(error);
        Assert.Equal(recorder.Recording.frames, replay!.frames);
        Assert.Equal(2, replay.focus.Count);
        // Nothing is handed over but the replay: no keyboard, script or preferences from the first
        // world.
        var playback = GameSession.CreateReplayWorld(replay, new Log(), TestHost.For());
        playback.RunToEnd();
        playback.World.Quit();
        Assert.Equal(recorded, Final(playback.World));
        Assert.Equal(log, playback.World.Log.Lines.ToList());
        Assert.Null(playback.Problem);
        Assert.Equal(replay.finalState, playback.FinalState);
        playback.World.Dispose();
    }

    [Fact]
    public void The_match_just_played_is_offered_for_watching_from_its_start()
    {
        var world = new World(1, PreferenceStore.InMemory(new Log()), new Log(), TestHost.For());
        var start = new ReplayStart(1, new Dictionary<string, int>(), 1, autoplay: true);
        // Recorded without a shelf: the last match is still held in memory for watching.
        var recorder = ReplayRecorder.Attach(world, start, null);
        GameSession.Start(world, start, null, () => world.Step(1f / 60f));
        // Steps until the first match is over, for at most 90 seconds of play, so a match that
        // never ends fails the next assert.
        for (var i = 0; i < 60 * 90 && recorder.LastMatch is null; i++)
            world.Step(1f / 60f);
        var last = recorder.LastMatch;
        Assert.NotNull(last);
        Assert.Equal("win", last!.matchResult);
        Assert.Equal(1, last.matchLevel);
        Assert.True(last.matchStart < last.matchEnd);
        using (world.Enter())
            MatchSummary.WatchLast(world);
        // Take hands the request over and clears it, so a second call finds nothing.
        Assert.Same(last, ReplayRequest.Take(world));
        Assert.Null(ReplayRequest.Take(world));
        world.Dispose();
    }

    /// <summary>
    /// Three different refusals: valid JSON without the format, the right format with a version
    /// that is not supported, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{}", "not a replay")]
    [InlineData("""{"format":"stickline-replay","version":9}""", "another version")]
    [InlineData("not json", "cannot be read")]
    public void A_file_that_is_not_a_replay_is_refused_with_a_reason(string text, string reason)
    {
        Assert.Null(Replay.Parse(text, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_replay_whose_runs_do_not_add_up_is_refused()
    {
        // The fields are filled in so that the text parses when left unchanged, which the last
        // assert confirms. The refusal can then come only from the frame count.
        var r = new Replay { matchResult = "left", matchEnd = 2, matchState = new string('0', 16), finalState = new string('0', 16), finalAtQuit = true };
        r.Add(default, 0, new System.Numerics.Vector2(540, 1170), 1f / 60f);
        r.Add(default, 0, new System.Numerics.Vector2(540, 1170), 1f / 60f);
        // Changes only the stated total, so the text claims 3 frames while its runs still hold 2.
        var text = r.ToJson().Replace("\"frames\":2", "\"frames\":3", StringComparison.Ordinal);
        Assert.Null(Replay.Parse(text, out var error));
        Assert.Contains("\"frames\" is 3, but its runs hold 2 frames", error);
        Assert.Equal(2, Replay.Parse(r.ToJson(), out _)!.frames);
    }
}
