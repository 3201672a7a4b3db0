/*
 * Follows matches made outside the campaign from their settings to their results. A MatchSpec
 * turns into a share code and back, CustomGenerator builds a map from it, DailyMap derives one
 * from a date, and CustomPlay starts the match in a running world. Later tests cover what such a
 * match leaves behind: coins, counters, streaks and statistics, with the campaign level untouched.
 * The view tests use huge maps to check zooming, panning, edge markers and the title in the top
 * bar.
 */
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class ShareCodeTests
{
    /// <summary>
    /// The rows take the fields to their ends and between: everything lowest with one opponent,
    /// everything highest with four and the largest seed, and two mixed specs with two and three
    /// opponents.
    /// </summary>
    public static TheoryData<MatchSpec> Specs => new()
    {
        new MatchSpec(MapSize.Small, new[] { MatchDifficulty.Relaxed }, false, false, false, 0),
        new MatchSpec(MapSize.Huge, new[] { MatchDifficulty.Hard, MatchDifficulty.Hard, MatchDifficulty.Hard, MatchDifficulty.Hard }, true, true, true, MatchSpec.MaxSeed),
        new MatchSpec(MapSize.Large, new[] { MatchDifficulty.Normal, MatchDifficulty.Relaxed, MatchDifficulty.Hard }, true, false, true, 123_456),
        new MatchSpec(MapSize.Medium, new[] { MatchDifficulty.Hard, MatchDifficulty.Normal }, false, true, false, 1),
    };

    /// <summary>
    /// The code's alphabet leaves out I, L, O and U. Reading therefore accepts O for 0 and l for 1,
    /// and also lower case, a missing dash and spaces around the code.
    /// </summary>
    [Theory]
    [MemberData(nameof(Specs))]
    public void A_code_gives_back_its_spec_however_it_is_typed(MatchSpec spec)
    {
        var code = spec.Code;
        Assert.Matches("^[0-9A-HJKMNP-TV-Z]{4}-[0-9A-HJKMNP-TV-Z]{4}$", code);
        foreach (var typed in new[] { code, code.ToLowerInvariant(), code.Replace("-", "", StringComparison.Ordinal), " " + code.Replace('0', 'O').Replace('1', 'l') + " " })
        {
            var read = MatchSpec.FromCode(typed, out var error);
            Assert.True(read is not null, typed + ": " + error);
            Assert.Equal(spec, read);
            Assert.Equal(spec.opponents, read!.opponents);
        }
    }

    /// <summary>
    /// Puts every other digit of the alphabet in each position in turn. Each result is still well
    /// formed, so only the check built into the code can refuse it; without that, a typing slip
    /// would open some other match.
    /// </summary>
    [Fact]
    public void Every_single_mistyped_digit_is_refused()
    {
        var code = new MatchSpec(MapSize.Huge, new[] { MatchDifficulty.Hard, MatchDifficulty.Relaxed }, true, false, true, 654_321).Code.Replace("-", "", StringComparison.Ordinal);
        for (var i = 0; i < code.Length; i++)
            foreach (var digit in ShareCode.Digits)
            {
                if (digit == code[i])
                    continue;
                var typo = code[..i] + digit + code[(i + 1)..];
                Assert.Null(MatchSpec.FromCode(typo, out var error));
                Assert.Contains("is not a match", error);
            }
    }

    /// <summary>
    /// Length and alphabet are refused with different messages. U gets no replacement as O and l
    /// do, and an accented letter is not folded to its plain form. The message must stay on one
    /// line.
    /// </summary>
    [Theory]
    [InlineData("", "a code has 8 letters and digits")]
    [InlineData("ABC", "a code has 8 letters and digits")]
    [InlineData("ABCD-EFGH-J", "a code has 8 letters and digits")]
    [InlineData("ABCD-EFG!", "'!' is not one of its letters or digits")]
    [InlineData("ABCD-EFGU", "'U' is not one of its letters or digits")]
    [InlineData("ABCD-EFGé", "'é' is not one of its letters or digits")]
    public void A_code_that_is_no_code_is_refused_with_one_line(string code, string why)
    {
        Assert.Null(MatchSpec.FromCode(code, out var error));
        Assert.Contains(why, error);
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>
    /// Encode gives these bits a valid check, so the refusal has to come from reading the fields.
    /// 3L &lt;&lt; 4 sets both bits of one opponent's difficulty, and 1L &lt;&lt; 6 sets a bit of
    /// the next opponent's.
    /// </summary>
    [Theory]
    // A difficulty the game does not have (3), and one given to an opponent that does not play.
    [InlineData(3L << 4)]
    [InlineData(1L << 6)]
    public void A_well_formed_code_of_no_match_is_refused(long bits)
    {
        Assert.Null(MatchSpec.FromCode(ShareCode.Encode(bits), out var error));
        Assert.Contains("difficulty", error);
    }
}

public class CustomGeneratorTests
{
    /// <summary>
    /// One switch turns rocks, bars and blades on or off together, and all opponents are Normal, so
    /// tests vary only size, number of opponents and seed.
    /// </summary>
    private static MatchSpec Spec(MapSize size, int opponents, int seed, bool extras = true) =>
        new(size, Enumerable.Repeat(MatchDifficulty.Normal, opponents).ToArray(), extras, extras, extras, seed);

    /// <summary>
    /// Writes a map out as text so two maps can be compared with one string. The R format keeps
    /// coordinates exact, so even a tiny difference between two runs shows.
    /// </summary>
    private static string Describe(LevelData d) =>
        string.Join(";", d.buildings.Select(b => $"{b.name},{b.position.X:R},{b.position.Y:R},{b.faction},{b.life},{b.maxLife},{b.buildingStyle}"))
        + "|" + string.Join(";", d.obstacles.Concat(d.rectangleBars).Concat(d.cuttingTriggers).Select(o => $"{o.position.X:R},{o.position.Y:R},{o.size.X:R},{o.rotation},{o.moveTo},{o.period}"));

    /// <summary>
    /// The generator may place fewer towers than the size allows, so the total is only bounded,
    /// while the towers of the player and of each opponent must be exact. Three seeds are tried for
    /// each row.
    /// </summary>
    [Theory]
    [InlineData(MapSize.Small, 1)]
    [InlineData(MapSize.Medium, 2)]
    [InlineData(MapSize.Large, 3)]
    [InlineData(MapSize.Huge, 4)]
    [InlineData(MapSize.Huge, 1)]
    public void A_map_has_its_sizes_towers_within_its_field_every_opponent_and_can_end(MapSize size, int opponents)
    {
        var row = CustomGenerator.Sizes[size];
        for (var seed = 0; seed < 3; seed++)
        {
            var data = CustomGenerator.Generate(Spec(size, opponents, seed));
            Assert.InRange(data.buildings.Count, 2, row.Towers);
            Assert.Equal(row.PlayerTowers, data.buildings.Count(b => b.faction == FactionType.Player));
            // Walks the four opponent factions by number from OpponentRed, which relies on their
            // enum values being consecutive. Factions beyond the number asked for must own
            // nothing.
            for (var o = 0; o < 4; o++)
                Assert.Equal(o < opponents ? row.TowersPerOpponent : 0, data.buildings.Count(b => b.faction == (FactionType)((int)FactionType.OpponentRed + o)));
            // Up to twice the campaign field each way.
            foreach (var b in data.buildings)
            {
                Assert.InRange(MathF.Abs(b.position.X), 0, LevelLoader.FieldHalf.X * row.Scale);
                Assert.InRange(MathF.Abs(b.position.Y), 0, LevelLoader.FieldHalf.Y * row.Scale);
            }
            // Rocks and bars are passed in as what may block a line; the cutting triggers are not
            // part of this check.
            Assert.True(LevelGenerator.CanEnd(data.buildings, data.obstacles.Concat(data.rectangleBars).ToList()));
            Assert.Equal(data.buildings.Count, data.buildings.Select(b => b.name).Distinct().Count());
            Assert.True(data.IsPlayable);
        }
        Assert.Equal(32, CustomGenerator.Sizes[MapSize.Huge].Towers);
        Assert.Equal(2f, CustomGenerator.Sizes[MapSize.Huge].Scale);
    }

    [Fact]
    public void The_same_spec_makes_the_same_map_and_any_other_setting_another()
    {
        var spec = Spec(MapSize.Large, 3, 4242);
        // One of the two maps is made from the spec after a trip through its code, so this also
        // shows that the code carries everything the generator uses.
        Assert.Equal(Describe(CustomGenerator.Generate(spec)), Describe(CustomGenerator.Generate(MatchSpec.FromCode(spec.Code, out _)!)));
        // Each entry changes a single setting of the spec, so a setting the generator ignored
        // would show up as an equal map.
        var others = new[]
        {
            spec.With(seed: 4243), spec.With(size: MapSize.Medium), spec.With(obstacles: false),
            spec.With(opponents: new[] { MatchDifficulty.Normal, MatchDifficulty.Normal }),
        };
        foreach (var other in others)
            Assert.NotEqual(Describe(CustomGenerator.Generate(spec)), Describe(CustomGenerator.Generate(other)));
    }

    [Fact]
    public void Rocks_bars_and_blades_come_only_when_they_are_on()
    {
        var off = CustomGenerator.Generate(Spec(MapSize.Large, 2, 7, extras: false));
        Assert.Empty(off.obstacles);
        Assert.Empty(off.rectangleBars);
        Assert.Empty(off.cuttingTriggers);
        var on = CustomGenerator.Generate(Spec(MapSize.Large, 2, 7));
        Assert.NotEmpty(on.obstacles);
        Assert.NotEmpty(on.rectangleBars);
        // Every blade must move, so it needs a place to move to. Assert.All passes on an empty
        // list, which is why the next line also asks for at least one blade.
        Assert.All(on.cuttingTriggers, c => Assert.NotNull(c.moveTo));
        Assert.NotEmpty(on.cuttingTriggers);
    }
}

public class DailyMapTests
{
    [Fact]
    public void DAILY_on_home_plays_todays_map_and_without_a_date_from_the_host_there_is_no_such_button()
    {
        // The date is handed in through the host, so the test does not depend on the day it runs.
        // A null date must leave no button to press, and Press reports that by returning false.
        var today = new DateOnly(2027, 1, 2);
        using (var g = new GameWorld(host: TestHost.Beside(null) with { Today = today }))
        {
            var home = MainCanvas.Of(World.Current).pnHome;
            Assert.True(KeyboardControls.Press(home, "btnDailyHome"));
            g.Step(2);
            var play = CustomPlay.Of(g.World);
            Assert.Equal(today, play.daily);
            Assert.Equal(DailyMap.SpecFor(today), play.spec);
            Assert.Equal(GameState.Gameplay, g.Lm.gameState);
        }
        using (var g = new GameWorld(host: TestHost.Beside(null) with { Today = null }))
            Assert.False(KeyboardControls.Press(MainCanvas.Of(World.Current).pnHome, "btnDailyHome"));
    }

    /// <summary>
    /// The pairs cross an ordinary day, a year's end and a leap day, where arithmetic on the parts
    /// of a date is most likely to give the same map twice or fail.
    /// </summary>
    [Theory]
    [InlineData("2027-01-02", "2027-01-03")]
    [InlineData("2026-12-31", "2027-01-01")]
    [InlineData("2028-02-28", "2028-02-29")]
    public void The_same_day_gives_the_same_map_and_the_next_day_another(string day, string next)
    {
        var a = DailyMap.SpecFor(DailyMap.Parse(day)!.Value);
        Assert.Equal(a, DailyMap.SpecFor(DailyMap.Parse(day)!.Value));
        Assert.NotEqual(a, DailyMap.SpecFor(DailyMap.Parse(next)!.Value));
        Assert.All(a.opponents, d => Assert.Equal(MatchDifficulty.Normal, d));
    }

    [Fact]
    public void A_month_of_days_gives_a_month_of_maps()
    {
        var first = new DateOnly(2027, 3, 1);
        var codes = Enumerable.Range(0, 31).Select(i => DailyMap.SpecFor(first.AddDays(i)).Code).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
    }

    /// <summary>
    /// Refuses a date without leading zeros, a day that February does not have and a plain word.
    /// </summary>
    [Theory]
    [InlineData("2027-1-2")]
    [InlineData("2027-02-30")]
    [InlineData("today")]
    public void Only_a_real_date_as_yyyy_mm_dd_is_a_day(string text) => Assert.Null(DailyMap.Parse(text));

    [Fact]
    public void The_best_of_each_day_and_the_streak_of_days_played_are_kept()
    {
        // A bare world with preferences in memory is enough here. It has to be entered first,
        // because Record and Best take no world and work on the current one.
        var world = new World(1, PreferenceStore.InMemory(new Log()));
        using var scope = world.Enter();
        var d1 = new DateOnly(2027, 1, 1);
        // Three results on one day: a loss, then 2, then 1. The best stays 2, as a later and lower
        // result does not replace it, and the streak stays 1 because it counts days and not
        // matches.
        DailyMap.Record(d1, DailyMap.Lost);
        DailyMap.Record(d1, 2);
        DailyMap.Record(d1, 1);
        Assert.Equal(2, DailyMap.Best(d1));
        Assert.Equal(1, world.Prefs.GetInt(DailyMap.StreakKey));
        // A lost day still extends the streak, so three days in a row give 3. Best returns Lost
        // for it, which differs from the null of a day never played.
        DailyMap.Record(d1.AddDays(1), DailyMap.Lost);
        DailyMap.Record(d1.AddDays(2), 3);
        Assert.Equal(DailyMap.Lost, DailyMap.Best(d1.AddDays(1)));
        Assert.Null(DailyMap.Best(d1.AddDays(3)));
        Assert.Equal(3, world.Prefs.GetInt(DailyMap.StreakKey));
        // An older day played again leaves the run alone; a day missed starts it again.
        DailyMap.Record(d1, 3);
        Assert.Equal(3, world.Prefs.GetInt(DailyMap.StreakKey));
        Assert.Equal(3, DailyMap.Best(d1));
        // This is 5 January, and the 4th was not played, so the streak restarts at 1 while the
        // best streak keeps its 3. The last day is stored as one number, year, month and day in
        // order: 20270105.
        DailyMap.Record(d1.AddDays(4), 1);
        Assert.Equal(1, world.Prefs.GetInt(DailyMap.StreakKey));
        Assert.Equal(3, world.Prefs.GetInt(DailyMap.BestStreakKey));
        Assert.Equal(20270105, world.Prefs.GetInt(DailyMap.LastDayKey));
    }

    /// <summary>
    /// Covers zero, a negative number, month 13 with day 40, and 29 February in a year that is not
    /// a leap year. Each gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(20271340)]
    [InlineData(20270229)]
    public void A_damaged_last_day_is_no_day(int stamp) => Assert.Null(DailyMap.FromStamp(stamp));
}

public class CustomPlayTests
{
    private static readonly string Campaign = Level(B("A", 0, 5, "Player", 30), B("N", 0, -5, "Neutral", 2));

    private static readonly MatchSpec Small = new(MapSize.Small, new[] { MatchDifficulty.Relaxed }, false, false, false, 99);

    /// <summary>
    /// Ends the match at once by emptying the towers of the side that should lose. The condition
    /// reads as (type is Player) != won: on a win it picks every tower that is not the player's, on
    /// a loss the player's own. SetUpScoreGamePlayer then has to be called to work out the result.
    /// </summary>
    private static void TakeAll(GameWorld g, bool won)
    {
        foreach (var b in g.Buildings)
            if (b.type == FactionType.Player != won)
                b.life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        Assert.Equal(won ? GameState.Win : GameState.Lose, g.Lm.gameState);
    }

    [Fact]
    public void A_custom_win_pays_coins_counts_and_leaves_the_campaign_where_it_was_and_rematch_plays_the_same_map()
    {
        using var folder = new PrefsFolder();
        Directory.CreateDirectory(Path.GetDirectoryName(folder.PrefsPath)!);
        // The file is written before the world opens it, so the campaign already stands at level 3
        // with 40 coins. Any change to those values can then be traced to the custom match.
        File.WriteAllText(folder.PrefsPath, """{"Coins": 40, "Level": 3}""");
        using var g = WithLevels(folder.Open(), (1, Campaign), (2, Campaign), (3, Campaign), (4, Campaign));
        g.Step();
        CustomPlay.Play(g.World, Small);
        g.Step();
        // ToList keeps the names and places of the first match, as the rematch below replaces the
        // towers and has to give the same ones.
        var names = g.Buildings.Select(b => (b.name, b.transform.position)).ToList();
        Assert.Equal(CustomGenerator.Generate(Small).buildings.Count, names.Count);
        Assert.Equal(Small.Code, GameSession.Snapshot(g.World)["custom"]);
        TakeAll(g, won: true);
        g.World.Prefs.Save();
        // The file is read after an explicit Save, so the level is checked both in memory and as
        // stored.
        var stored = File.ReadAllText(folder.PrefsPath);
        Assert.Equal(3, g.World.Prefs.GetInt("Level"));
        Assert.Equal(3, g.Lm.level);
        Assert.False(g.World.Prefs.HasKey(LevelProgress.StarsKey(3)));
        Assert.Equal(1, g.World.Prefs.GetInt(CustomPlay.WonKey));
        Assert.Equal(1, g.World.Prefs.GetInt(CustomPlay.PlayedKey));
        Assert.Equal(g.Lm.bonus, g.Lm.winReward);
        Assert.Contains("\"Level\": 3", stored);

        // The finish panel and its button appear after separate delays; the extra 0.1 s makes sure
        // both have passed before the button is pressed.
        g.Seconds(UIManager.FinishPanelDelay + UIManager.NextButtonDelay + 0.1f);
        // A custom win is no replay of a level: the whole reward, and no word of a third.
        Assert.DoesNotContain("third", MainCanvas.Of(World.Current).pnWin!.GetComponentInChildren<MatchSummary>(includeInactive: true)!.txtReason!.text);
        var next = MainCanvas.Of(World.Current).pnWin!.btnNextGamePlayEnvironment!;
        Assert.Equal(CustomPlay.RematchCaption, next.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.name == "Caption").text);
        Assert.True(KeyboardControls.Press(MainCanvas.Of(World.Current).pnWin, "btnNextGamePlayEnvironment"));
        g.Step();
        // The stored 40 coins plus one full bonus: the reward is paid once, even though a rematch
        // has begun.
        Assert.Equal(40 + g.Lm.bonus, g.Lm.CountCoin);
        Assert.Equal(names, g.Buildings.Select(b => (b.name, b.transform.position)).ToList());
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);

        // Home goes back to the campaign: its level is parked again, and PLAY plays it.
        MainCanvas.Of(World.Current).ClickBackHome();
        Assert.False(CustomPlay.Of(g.World).Active);
        MainCanvas.Of(World.Current).ClickBtnPlayGame();
        g.Step();
        Assert.Equal(3, g.Gm.levelGame!.levelNumber);
        Assert.Equal(["A", "N"], g.Buildings.Select(b => b.name).ToArray());
    }

    [Fact]
    public void Custom_losses_never_count_towards_moving_the_campaign_on()
    {
        using var g = WithLevels((1, Campaign), (2, Campaign));
        g.Step();
        // Runs one loss more than would bring up the offer in the campaign, so a counter that
        // included custom losses would show it. The custom counter must still have counted them
        // all.
        for (var i = 0; i < MoveOnOffer.LossesBeforeOffer + 1; i++)
        {
            CustomPlay.Play(g.World, Small);
            g.Step();
            TakeAll(g, won: false);
            g.Seconds(1.1f);
            Assert.False(MoveOnOffer.Of(g.World).Offered);
            // Several texts may be called "Caption", so the right one is found by the button two
            // levels above it.
            var caption = MainCanvas.Of(World.Current).pnLose!.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.name == "Caption" && t.transform.parent!.parent!.name == "btnReload");
            Assert.Equal(CustomPlay.RematchCaption, caption.text);
            Assert.Equal($"CUSTOM {Small.Code} lost", MainCanvas.Of(World.Current).pnLose!.GetComponentInChildren<MatchSummary>(includeInactive: true)!.txtReason!.text);
        }
        Assert.Equal(0, MoveOnOffer.Of(g.World).Losses);
        Assert.Equal(MoveOnOffer.LossesBeforeOffer + 1, g.World.Prefs.GetInt(CustomPlay.LostKey));
    }

    [Fact]
    public void Each_opponent_plays_at_its_own_difficulty_and_the_campaign_at_the_chosen_one()
    {
        using var g = WithLevels((1, Campaign));
        g.Step();
        Difficulty.Set(g.World, MatchDifficulty.Hard);
        // Opponents take their difficulty by position: the first is red and the second green. Hard
        // is chosen for the campaign and used for neither, so a lookup that ignored the spec would
        // return the wrong row.
        var spec = new MatchSpec(MapSize.Medium, new[] { MatchDifficulty.Relaxed, MatchDifficulty.Normal }, false, false, false, 5);
        CustomPlay.Play(g.World, spec);
        Assert.Same(Difficulty.Table[MatchDifficulty.Relaxed], Difficulty.For(g.World, FactionType.OpponentRed));
        Assert.Same(Difficulty.Table[MatchDifficulty.Normal], Difficulty.For(g.World, FactionType.OpponentGreen));
        // A faction the match does not have plays at the chosen difficulty, as in the campaign.
        Assert.Same(Difficulty.Table[MatchDifficulty.Hard], Difficulty.For(g.World, FactionType.OpponentYellow));
        // Going home ends the custom match, so red falls back from its own difficulty to the
        // chosen one.
        MainCanvas.Of(World.Current).ClickBackHome();
        Assert.Same(Difficulty.Table[MatchDifficulty.Hard], Difficulty.For(g.World, FactionType.OpponentRed));
    }

    [Fact]
    public void The_set_up_panel_takes_a_typed_code_refuses_a_bad_one_and_plays_what_it_shows()
    {
        using var g = WithLevels((1, Campaign));
        g.Step();
        var keys = ScriptedKeyboard.For(g.World);
        MainCanvas.Of(World.Current).ClickShowCustom();
        g.Step();
        var pn = MainCanvas.Of(World.Current).pnCustom!;
        Assert.Equal("pnCustom", GameSession.ShownPanel(MainCanvas.Of(World.Current)));
        var wanted = new MatchSpec(MapSize.Large, new[] { MatchDifficulty.Hard, MatchDifficulty.Relaxed }, true, true, false, 777);

        // Well formed, but with a check that does not fit. Nine characters are given twelve frames
        // to be read before Enter.
        keys.Type("ZZZZ-ZZZZ");
        g.Step(12);
        keys.Press(Key.Enter);
        g.Step(2);
        Assert.Contains("is not a match", pn.txtMessage!.text);
        Assert.NotEqual(wanted, pn.spec);

        // A refused code stays in the field, so nine backspaces are needed to clear it before
        // another is typed.
        for (var i = 0; i < 9; i++)
            keys.Press(Key.Backspace);
        g.Step(12);
        Assert.Equal(0, pn.typed.Length);
        keys.Type(wanted.Code.ToLowerInvariant());
        g.Step(12);
        keys.Press(Key.Enter);
        g.Step(2);
        Assert.Equal(wanted, pn.spec);
        Assert.Equal(wanted.Code, pn.txtCode!.text);

        // A typed number is the seed.
        keys.Type("31");
        g.Step(4);
        keys.Press(Key.Enter);
        g.Step(2);
        // A short number changes only the seed; size, opponents and switches stay as the code set
        // them.
        Assert.Equal(wanted.With(seed: 31), pn.spec);

        // The second opponent moves from Relaxed to Normal, and the added third one starts at
        // Normal, which gives Hard, Normal, Normal.
        pn.CycleOpponent(1);
        pn.MoreOpponents();
        Assert.Equal(new[] { MatchDifficulty.Hard, MatchDifficulty.Normal, MatchDifficulty.Normal }, pn.spec!.opponents);
        Assert.True(KeyboardControls.Press(pn, "btnPlayCustom"));
        g.Step();
        Assert.Equal(pn.spec, CustomPlay.Of(g.World).spec);
        Assert.Equal(GameState.Gameplay, g.Lm.gameState);
    }
}

public class ViewMoveTests
{
    private static readonly MatchSpec Huge = new(MapSize.Huge, new[] { MatchDifficulty.Normal, MatchDifficulty.Normal }, false, false, false, 11);

    /// <summary>
    /// Runs once in an upright and once in a wide window, as the shape of the window affects how
    /// the field is fitted.
    /// </summary>
    [Theory]
    [InlineData(540, 1170)]
    [InlineData(1920, 1080)]
    public void The_view_keys_zoom_pan_and_fit_and_a_tower_is_still_pressed_where_it_is_drawn(int width, int height)
    {
        using var g = new GameWorld();
        g.World.ScreenSize = new Vector2(width, height);
        var keys = ScriptedKeyboard.For(g.World);
        CustomPlay.Play(g.World, Huge);
        g.Step(2);
        var cam = g.World.MainCamera!;
        var framing = cam.GetComponent<FieldFraming>()!;
        var fitted = cam.fieldOfView;
        var tower = g.Buildings.First(b => b.type == FactionType.Player);
        var fittedAt = cam.WorldToScreenPoint(tower.transform.position);

        keys.Press(Key.ZoomIn).Press(Key.ZoomIn).Press(Key.PanUp).Press(Key.PanRight);
        g.Step(6);
        // Each press multiplies the zoom by ZoomStep, so two presses give its square. Zooming in
        // shows as a narrower field of view.
        Assert.Equal(FieldFraming.ZoomStep * FieldFraming.ZoomStep, framing.zoom, 4);
        Assert.True(cam.fieldOfView < fitted, $"{cam.fieldOfView} against {fitted}");
        Assert.NotEqual(Vector3.Zero, framing.pan);
        var zoomedAt = cam.WorldToScreenPoint(tower.transform.position);
        Assert.NotEqual(fittedAt, zoomedAt);
        // The camera's ray through the tower's drawn place still finds that tower.
        var ray = cam.ScreenPointToRay(new Vector2(zoomedAt.X, zoomedAt.Y));
        // The ray hits a collider that may sit on a child object, so the tower is looked up
        // through its parents. This guards against the picture and the pressing using different
        // views.
        Assert.True(Physics.Raycast(ray, out var hit, 1000f));
        Assert.Same(tower.gameObject, hit.collider!.GetComponentInParent<BuildingController>()?.gameObject);

        // Twenty presses go well past the limit, and the zoom must stop exactly at MostZoom.
        for (var i = 0; i < 20; i++)
            keys.Press(Key.ZoomIn);
        g.Step(22);
        Assert.Equal(FieldFraming.MostZoom, framing.zoom);

        keys.Press(Key.FitView);
        g.Step(2);
        Assert.Equal(1f, framing.zoom);
        Assert.Equal(Vector3.Zero, framing.pan);
        Assert.Equal(fitted, cam.fieldOfView, 3);

        // A new match starts on the whole field.
        keys.Press(Key.ZoomIn);
        g.Step(2);
        // The zoom is left above 1 on purpose, so that the reload has something to reset.
        MainCanvas.Of(World.Current).ClickReloadGameplay();
        g.Step();
        Assert.Equal(1f, framing.zoom);
    }
}

public class OffViewMarkerTests
{
    private static readonly MatchSpec Huge = new(MapSize.Huge, new[] { MatchDifficulty.Normal, MatchDifficulty.Normal, MatchDifficulty.Normal, MatchDifficulty.Normal }, false, false, false, 1);

    /// <summary>
    /// Spans x from 0 to 500 and y from 100 to 1000, with its middle at (250, 550).
    /// </summary>
    private static readonly Rect Field = new(0, 100, 500, 900);

    /// <summary>
    /// Sides are 0 left, 1 right, 2 top and 3 bottom, with y growing downwards. For (1250, 1550)
    /// the way from the middle is (1000, 1000): it meets the right edge after a quarter, at y = 550
    /// + 250 = 800, before it could reach the bottom. A point exactly on the edge counts as inside.
    /// </summary>
    [Theory]
    // Inside: no marker.
    [InlineData(250f, 500f, 1f, false, -1, 0f, 0f)]
    [InlineData(0f, 100f, 1f, false, -1, 0f, 0f)]
    // Off each side, where the way from the middle (250, 550) leaves the field.
    [InlineData(-250f, 550f, 1f, true, 0, 0f, 550f)]
    [InlineData(750f, 550f, 1f, true, 1, 500f, 550f)]
    [InlineData(250f, -350f, 1f, true, 2, 250f, 100f)]
    [InlineData(250f, 1450f, 1f, true, 3, 250f, 1000f)]
    [InlineData(1250f, 1550f, 1f, true, 1, 500f, 800f)]
    // Behind the camera the picture is mirrored: a point drawn below lies beyond the top.
    [InlineData(250f, 800f, -1f, true, 2, 250f, 100f)]
    public void A_tower_out_of_view_is_shown_on_the_side_its_way_leaves_by(float x, float y, float depth, bool off, int side, float atX, float atY)
    {
        Assert.Equal(off, OffViewMarkers.Side(Field, new Vector2(x, y), depth, out var s, out var at));
        Assert.Equal(side, s);
        // Inside the field the side is -1 and there is no edge point to compare.
        if (off)
        {
            Assert.Equal(atX, at.X, 2);
            Assert.Equal(atY, at.Y, 2);
        }
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(1920, 1080)]
    public void Zoomed_in_the_towers_out_of_view_show_at_the_edge_by_owner_with_their_count_and_the_whole_field_puts_them_away(int width, int height)
    {
        using var g = new GameWorld();
        g.World.ScreenSize = new Vector2(width, height);
        var keys = ScriptedKeyboard.For(g.World);
        CustomPlay.Play(g.World, Huge);
        g.Step(3);
        var markers = MainCanvas.Of(World.Current).pnGameplay!.GetComponent<OffViewMarkers>()!;
        static bool Shown((Image pill, Image shape, Text count) m) => m.pill.gameObject.activeInHierarchy;
        Assert.DoesNotContain(markers.markers, Shown);
        Assert.All(g.Buildings, b => Assert.True(b.clampNameForBuilding!.flag!.gameObject.activeSelf));

        for (var i = 0; i < 8; i++)
            keys.Press(Key.ZoomIn);
        g.Step(12);
        var cam = g.World.MainCamera!;
        var field = LabelLayout.Field(g.World);
        // Works out the towers out of view from their screen positions with the same Side rule,
        // passing the depth so that towers behind the camera are judged correctly. The markers and
        // labels are then compared with this list.
        var outside = g.Buildings.Where(b => OffViewMarkers.Side(field, Flat(cam.WorldToScreenPoint(LineProperties.Point(b))), cam.WorldToScreenPoint(LineProperties.Point(b)).Z, out _, out _)).ToList();
        Assert.NotEmpty(outside);
        // Every tower out of view is counted once, under its owner, and its label is put away; the rest keep theirs.
        var shown = markers.markers.Where(Shown).ToList();
        // A marker can stand for several towers, so the numbers written on the markers are added
        // up; the sum equals the list only if no tower is missed or counted twice.
        Assert.Equal(outside.Count, shown.Sum(m => int.Parse(m.count.text, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.All(g.Buildings, b => Assert.Equal(!outside.Contains(b), b.clampNameForBuilding!.flag!.gameObject.activeSelf));
        var colours = outside.Select(b => b.MaterialOfBuilding!.color.WithAlpha(1)).Distinct().ToList();
        Assert.All(shown, m => Assert.Contains(m.pill.color, colours));
        // Each marker stands whole inside the window, below the bar.
        Assert.All(shown, m =>
        {
            var r = m.pill.GetComponent<RectTransform>()!.screenRect;
            // Half a pixel of tolerance allows for rounding. The upper limit is the top of the
            // field and not of the window, since the bar lies above it.
            Assert.True(r.x >= -0.5f && r.y >= field.y - 0.5f && r.x + r.width <= width + 0.5f && r.y + r.height <= height + 0.5f, $"{r} in {width}x{height}");
        });

        keys.Press(Key.FitView);
        g.Step(3);
        Assert.DoesNotContain(markers.markers, Shown);
        Assert.All(g.Buildings, b => Assert.True(b.clampNameForBuilding!.flag!.gameObject.activeSelf));
    }

    [Fact]
    public void The_top_bar_names_a_custom_or_daily_match_by_its_own_title_and_the_campaign_by_its_levels()
    {
        using var g = new GameWorld();
        var pn = MainCanvas.Of(World.Current).pnGameplay!;
        CustomPlay.Play(g.World, Huge);
        g.Step(2);
        Assert.True(pn.matchTitle!.activeInHierarchy);
        Assert.False(pn.levelNow!.activeInHierarchy);
        Assert.False(pn.levelNext!.activeInHierarchy);
        Assert.Equal(Huge.Code, pn.txtMatchTitle!.text);
        Assert.Equal("CUSTOM", pn.txtMatchKind!.text);

        var day = new DateOnly(2027, 1, 2);
        // Passing the day along with the spec is what makes this a daily match; the title then
        // shows the date instead of the code.
        CustomPlay.Play(g.World, DailyMap.SpecFor(day), day);
        g.Step(2);
        Assert.Equal("2027-01-02", pn.txtMatchTitle.text);
        Assert.Equal("DAILY", pn.txtMatchKind.text);

        // The custom match has to be left before a level is played, so that the bar goes back to
        // the level numbers.
        CustomPlay.Leave(g.World);
        g.Play(7);
        g.Step(2);
        Assert.False(pn.matchTitle.activeInHierarchy);
        Assert.True(pn.levelNow.activeInHierarchy);
        Assert.Equal("7", pn.txtLevelNow!.text);
        Assert.Equal("8", pn.txtLevelNext!.text);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

public class PlayerStatisticsTests
{
    private static readonly string Campaign = Level(B("A", 0, 5, "Player", 30), B("N", 0, -5, "Neutral", 2));

    /// <summary>
    /// Lets two seconds pass first so that each match adds time to the statistics, then empties the
    /// losing side's towers and has the result worked out.
    /// </summary>
    private static void End(GameWorld g, bool won)
    {
        g.Seconds(2);
        foreach (var b in g.Buildings)
            if (b.type == FactionType.Player != won)
                b.life = 0;
        UIManager.Of(World.Current).SetUpScoreGamePlayer();
        Assert.Equal(won ? GameState.Win : GameState.Lose, g.Lm.gameState);
    }

    [Fact]
    public void Every_ended_match_counts_at_its_difficulty_with_its_time_and_the_win_streaks_and_the_page_shows_them()
    {
        using var g = WithLevels((1, Campaign), (2, Campaign), (3, Campaign));
        g.Step();
        var prefs = g.World.Prefs;
        g.Play(1);
        End(g, won: true);
        g.Play(2);
        End(g, won: true);
        CustomPlay.Play(g.World, new MatchSpec(MapSize.Small, new[] { MatchDifficulty.Relaxed, MatchDifficulty.Hard }, false, false, false, 3));
        g.Step();
        End(g, won: false);
        Assert.Equal(2, prefs.GetInt(PlayerStatistics.PlayedKey(MatchDifficulty.Normal)));
        Assert.Equal(2, prefs.GetInt(PlayerStatistics.WonKey(MatchDifficulty.Normal)));
        // The custom match counts at its hardest opponent's difficulty.
        Assert.Equal(1, prefs.GetInt(PlayerStatistics.LostKey(MatchDifficulty.Hard)));
        Assert.Equal(0, prefs.GetInt(PlayerStatistics.PlayedKey(MatchDifficulty.Relaxed)));
        // Three matches of about two seconds each give 6, with some room above for the extra
        // frames.
        Assert.InRange(prefs.GetInt(PlayerStatistics.SecondsKey), 6, 8);
        // The loss ends the current streak of two wins, while the best streak keeps it.
        Assert.Equal(0, prefs.GetInt(PlayerStatistics.WinStreakKey));
        Assert.Equal(2, prefs.GetInt(PlayerStatistics.BestWinStreakKey));

        MainCanvas.Of(World.Current).ClickBackHome();
        MainCanvas.Of(World.Current).ClickShowStats();
        g.Step();
        Assert.Equal("pnStats", GameSession.ShownPanel(MainCanvas.Of(World.Current)));
        var texts = MainCanvas.Of(World.Current).pnStats!.lines.Select(t => t.text).ToList();
        // The second and third lines are read by position, so the order of difficulties on the
        // page is checked as well as the numbers.
        Assert.Equal("NORMAL:  played 2 · won 2 · lost 0", texts[1]);
        Assert.Equal("HARD:  played 1 · won 0 · lost 1", texts[2]);
        Assert.Contains("Best win streak 2", texts);
    }
}
