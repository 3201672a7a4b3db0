/*
 * Checks how the chosen match difficulty changes the opponents' pace, line count, growth and
 * targets, and how the choice is stored, read and stepped. In DifficultyTests the tests that play
 * a match write the difficulty into in-memory preferences, build a one-level world on them, call
 * Play with that level's number and then read the towers. The target tests fill a tower's
 * freeBuildings by hand and ask Choose directly instead of waiting for a decision. The rest read
 * Difficulty.Table or a bare World without a match, and DifficultySettingTests goes through the
 * button on the settings screen.
 */
using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

public class DifficultyTests
{
    private static GameWorld At(MatchDifficulty difficulty, params string[] buildings) => At(difficulty, 1, buildings);

    /// <summary>
    /// The map is registered under the given level number, so a test must call Play with that same
    /// number. Because the towers come from the arguments, one map can be played as a hand-made or
    /// as a generated level.
    /// </summary>
    private static GameWorld At(MatchDifficulty difficulty, int level, params string[] buildings)
    {
        var prefs = PreferenceStore.InMemory(new Log());
        // Written before the world is built, so the match finds the difficulty already in its
        // preferences.
        prefs.SetInt(Difficulty.Key, (int)difficulty);
        return WithLevels(prefs, (level, Level(buildings)));
    }

    /// <summary>When a medium opponent with three slots lays its lines on level <paramref name="level"/>, and how many before it holds.</summary>
    private static (float first, int lines) Pace(MatchDifficulty difficulty, int level = 1)
    {
        using var g = At(difficulty, level,
            B("O", 0, 0, "OpponentRed", 45, 60, difficulty: "Medium"),
            B("N1", -3.5f, 4, "Neutral", 30), B("N2", 3.5f, 4, "Neutral", 30), B("N3", 0, -6, "Neutral", 30),
            B("P", 0, 7.5f, "Player", 45));
        g.Play(level);
        var o = g.Building("O");
        var start = g.World.Time.time;
        // NaN stands for "no line yet". If the tower never lays one, NaN is returned, and the
        // ordering checks on it fail, since every comparison with NaN is false.
        var first = float.NaN;
        // The loop runs all 1200 steps and does not stop at the first line, so the count returned
        // is the one the tower has settled at, not 1.
        for (var i = 0; i < 20 * 60; i++)
        {
            g.Step();
            if (float.IsNaN(first) && o.numberOfCreatedLines > 0)
                first = g.World.Time.time - start;
        }
        return (first, o.numberOfCreatedLines);
    }

    [Fact]
    public void Normal_keeps_the_towers_own_pace_and_the_others_are_slower_or_quicker_and_hold_fewer_or_more_lines()
    {
        var relaxed = Pace(MatchDifficulty.Relaxed);
        var normal = Pace(MatchDifficulty.Normal);
        var hard = Pace(MatchDifficulty.Hard);

        // A medium tower decides 2.5 s after arming and holds at two lines, as it always has.
        Assert.Equal(OpponentBrain.MediumDelay, normal.first, 2 * Frame);
        Assert.Equal(OpponentBrain.MediumHold, normal.lines);
        // Both orders are strict: a difficulty that merely ties with Normal on level 1 fails here.
        Assert.True(relaxed.first > normal.first && hard.first < normal.first, $"{relaxed.first} {normal.first} {hard.first}");
        Assert.True(relaxed.lines < normal.lines && hard.lines > normal.lines, $"{relaxed.lines} {normal.lines} {hard.lines}");
    }

    /// <summary>
    /// Both runs use the same map and differ only in the level number. The time and the count are
    /// compared exactly, so even one frame of drift fails.
    /// </summary>
    [Fact]
    public void Normal_decides_at_the_same_pace_on_a_generated_level_as_on_a_hand_made_one() =>
        Assert.Equal(Pace(MatchDifficulty.Normal), Pace(MatchDifficulty.Normal, LevelGenerator.LastHandMadeLevel + 1));

    /// <summary>
    /// Green's weak tower G5 and the player's P20 in sight of a hard red: on the hand-made levels red finishes
    /// the weak one, on the generated ones it goes for the player.
    /// </summary>
    [Theory]
    [InlineData(LevelGenerator.LastHandMadeLevel, "G")]
    [InlineData(LevelGenerator.LastHandMadeLevel + 1, "P")]
    [InlineData(900, "P")]
    public void A_hard_side_on_the_generated_levels_goes_for_the_player_first(int level, string chosen)
    {
        // Home is a second player tower that is kept out of the candidate list below, so it can't
        // be the answer.
        using var g = At(MatchDifficulty.Hard, level,
            B("G", -2, -4, "OpponentGreen", 5), B("P", 2, -4, "Player", 20),
            B("O", 0, 5, "OpponentRed", 20), B("Home", 0, 7.5f, "Player", 20));
        g.Play(level);
        var o = g.Building("O");
        var list = new[] { "G", "P" }.Select(g.Building).ToList();
        (list[0].life, list[1].life) = (5, 20);
        // Choose returns an index into freeBuildings, not a tower, so the result is looked up in
        // the same list.
        o.freeBuildings = new List<BuildingController>(list);
        Assert.Equal(chosen, o.freeBuildings[g.Gm.opponents.Choose(o)].name);
    }

    /// <summary>
    /// Own tower R2 (the weakest), the player's P10 and a neutral N12, all in sight of red: Normal feeds its
    /// own, Relaxed takes the neutral and leaves the player be, Hard goes for the player.
    /// </summary>
    [Theory]
    [InlineData(MatchDifficulty.Normal, "R")]
    [InlineData(MatchDifficulty.Relaxed, "N")]
    [InlineData(MatchDifficulty.Hard, "P")]
    public void The_difficulty_decides_whom_an_opponent_strikes(MatchDifficulty difficulty, string chosen)
    {
        using var g = At(difficulty,
            B("R", -3, -4, "OpponentRed", 2), B("P", -1, -4, "Player", 10), B("N", 1, -4, "Neutral", 12),
            B("O", 0, 5, "OpponentRed", 20), B("Home", 0, 7.5f, "Player", 20));
        g.Play(1);
        var o = g.Building("O");
        var list = new[] { "R", "P", "N" }.Select(g.Building).ToList();
        // The first frame grew the towers; the case's lives are put back.
        (list[0].life, list[1].life, list[2].life) = (2, 10, 12);
        // Fifty calls must all agree, so a choice that varies from call to call is caught.
        for (var k = 0; k < 50; k++)
        {
            // A fresh copy each round keeps any change made to the list during one call out of the
            // next.
            o.freeBuildings = new List<BuildingController>(list);
            Assert.Equal(chosen, o.freeBuildings[g.Gm.opponents.Choose(o)].name);
        }
    }

    [Fact]
    public void A_hard_side_piles_onto_the_tower_it_already_strikes_even_a_full_one()
    {
        using var g = At(MatchDifficulty.Hard,
            B("O", 0, 5, "OpponentRed", 40), B("Q", 3, 5, "OpponentRed", 40),
            B("Full", -2, -4, "Player", 30, 30), B("Weak", 2, -4, "Neutral", 28), B("Home", 0, 8, "Player", 20));
        g.Play(1);
        var o = g.Building("O");
        // Red's other tower Q strikes Full first; this line is what makes Full the tower already
        // under attack by O's side.
        g.Lay("Q", "Full");
        var full = g.Building("Full");
        var weak = g.Building("Weak");
        (full.life, weak.life) = (30, 28);
        // The expected tower stands second, so an answer of index 0 would give Weak and fail.
        o.freeBuildings = new List<BuildingController> { weak, full };
        Assert.Same(full, o.freeBuildings[g.Gm.opponents.Choose(o)]);
    }

    [Fact]
    public void Only_opponent_towers_grow_at_another_pace()
    {
        static float GrowthIn(MatchDifficulty d, string faction)
        {
            // Walls on both sides hide everything from T, so it lays no line and only grows.
            var prefs = PreferenceStore.InMemory(new Log());
            prefs.SetInt(Difficulty.Key, (int)d);
            // The slice cuts the closing brace off the level's JSON so that the obstacles can
            // follow as one more property; the appended text closes the object again. The walls
            // lie across both sight lines: from T at (0,0) to Home at (3,7) the line crosses y = 3
            // at about x = 1.3, well within a wall 9 wide.
            var level = Level(B("T", 0, 0, faction, 10, 60), B("Far", 0, -7, "Neutral", 5), B("Home", 3, 7, "Player", 10))[..^1]
                + ""","obstacles":[{"position":[0,-3],"size":[9,1],"rotation":0},{"position":[0,3],"size":[9,1],"rotation":0}]}""";
            using var g = WithLevels(prefs, (1, level));
            g.Play(1);
            var t = g.Building("T");
            // Taken after Play, so only the growth of the following 20 seconds is measured.
            var before = t.life;
            g.Seconds(20);
            // Confirms that the walls did their work; with a line laid, the change in life would
            // no longer be growth alone.
            Assert.Equal(0, t.numberOfCreatedLines);
            return t.life - before;
        }

        // The player's growth must match exactly, without a tolerance, whatever the difficulty.
        Assert.Equal(GrowthIn(MatchDifficulty.Normal, "Player"), GrowthIn(MatchDifficulty.Hard, "Player"));
        Assert.Equal(GrowthIn(MatchDifficulty.Normal, "Player"), GrowthIn(MatchDifficulty.Relaxed, "Player"));
        Assert.True(GrowthIn(MatchDifficulty.Relaxed, "OpponentGreen") < GrowthIn(MatchDifficulty.Normal, "OpponentGreen"));
        Assert.True(GrowthIn(MatchDifficulty.Hard, "OpponentGreen") > GrowthIn(MatchDifficulty.Normal, "OpponentGreen"));
    }

    [Theory]
    // A custom map (0), the hand-made levels, the first generated ones, the plateau and far beyond.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(30)]
    [InlineData(31)]
    [InlineData(230)]
    [InlineData(1000)]
    [InlineData(int.MaxValue)]
    public void On_every_level_normal_is_the_games_own_rules_and_hard_is_never_softer_nor_relaxed_harder(int level)
    {
        var relaxed = Difficulty.Table[MatchDifficulty.Relaxed].At(level);
        var normal = Difficulty.Table[MatchDifficulty.Normal].At(level);
        var hard = Difficulty.Table[MatchDifficulty.Hard].At(level);
        // Factors of 1, no extra lines and no concentrating leave the towers' own values
        // unchanged.
        Assert.Equal((1f, 0, 1f, false), (normal.DelayFactor, normal.ExtraHold, normal.GrowthFactor, normal.Concentrates));
        // Comparing neighbours is enough: if Normal is no softer than Relaxed and Hard no softer
        // than Normal, Hard is no softer than Relaxed. Ties pass here.
        foreach (var (soft, strong) in new[] { (relaxed, normal), (normal, hard) })
        {
            Assert.True(strong.DelayFactor <= soft.DelayFactor, $"{strong.Name} decides slower than {soft.Name} on level {level}");
            Assert.True(strong.GrowthFactor >= soft.GrowthFactor, $"{strong.Name} grows slower than {soft.Name} on level {level}");
            foreach (var kindHold in new[] { OpponentBrain.EasyHold, OpponentBrain.MediumHold, OpponentBrain.HardHold })
                Assert.True(strong.Hold(kindHold) >= soft.Hold(kindHold), $"{strong.Name} holds fewer lines than {soft.Name} on level {level}");
        }
        // The generated levels ask more of Hard than the hand-made ones, never less.
        var first = Difficulty.Table[MatchDifficulty.Hard].At(1);
        Assert.True(hard.Concentrates && hard.DelayFactor <= first.DelayFactor && hard.GrowthFactor >= first.GrowthFactor
            && hard.ExtraHold >= first.ExtraHold && hard.PlayerWeight >= first.PlayerWeight);
    }

    /// <summary>
    /// Null means that nothing is stored. 7 and -1 match no difficulty, so they must play as Normal
    /// and leave a log entry.
    /// </summary>
    [Theory]
    [InlineData(null, MatchDifficulty.Normal, false)]
    [InlineData(1, MatchDifficulty.Relaxed, false)]
    [InlineData(2, MatchDifficulty.Hard, false)]
    [InlineData(7, MatchDifficulty.Normal, true)]
    [InlineData(-1, MatchDifficulty.Normal, true)]
    public void The_stored_difficulty_is_read_once_and_a_strange_one_plays_normal_and_stays(int? stored, MatchDifficulty expected, bool logged)
    {
        var log = new Log();
        var prefs = PreferenceStore.InMemory(log);
        if (stored is int v)
            prefs.SetInt(Difficulty.Key, v);
        var world = new World(0, prefs, log, HostServices.None);
        Assert.Equal(expected, Difficulty.Of(world));
        Assert.Equal(logged, log.Lines.Any(l => l.Contains("\"Difficulty\"", StringComparison.Ordinal)));
        // Reading must not overwrite the preference: a stored 7 plays as Normal but is still 7
        // afterwards.
        if (stored is int kept)
            Assert.Equal(kept, prefs.GetInt(Difficulty.Key));
    }

    [Fact]
    public void The_settings_step_through_relaxed_normal_hard_and_store_the_choice()
    {
        var prefs = PreferenceStore.InMemory(new Log());
        var world = new World(0, prefs, new Log(), HostServices.None);
        // With nothing stored the cycle starts from Normal, so the first step gives Hard and the
        // second wraps round to Relaxed.
        Assert.Equal(MatchDifficulty.Hard, Difficulty.Cycle(world));
        Assert.Equal(MatchDifficulty.Relaxed, Difficulty.Cycle(world));
        Assert.Equal((int)MatchDifficulty.Relaxed, prefs.GetInt(Difficulty.Key));
        Assert.Equal(MatchDifficulty.Normal, Difficulty.Cycle(world));
        Assert.Equal(MatchDifficulty.Hard, Difficulty.Parse("HARD"));
        Assert.Null(Difficulty.Parse("impossible"));
    }
}

public class DifficultySettingTests
{
    [Fact]
    public void The_settings_button_steps_the_difficulty_and_shows_it()
    {
        using var g = GameWorld.WithLevels((1, GameWorld.Level(GameWorld.B("A", 0, 5, "Player", 30), GameWorld.B("N", 0, -5, "Neutral", 2))));
        g.Step();
        MainCanvas.Of(World.Current).ShowSetting();
        g.Step(30);
        // Single throws unless exactly one button has this name, inactive ones included.
        var button = g.World.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.name == "btnDifficulty");
        var caption = button.GetComponentInChildren<Text>()!;
        Assert.Equal("NORMAL", caption.text);
        button.Click();
        // The caption was fetched before the click, so the same Text object must show the new
        // value after this step.
        g.Step();
        Assert.Equal("HARD", caption.text);
        Assert.Equal((int)MatchDifficulty.Hard, g.World.Prefs.GetInt(Difficulty.Key));
    }
}
