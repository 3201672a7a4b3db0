/*
 * Covers a match script from its text to its effect. MatchScript.Parse turns text into orders
 * sorted by time and reports unreadable lines as errors; GameSession.Start then checks tower names
 * against the loaded level, and GameSession.RunScript hands orders to a running match, where they
 * are carried out as the world steps. The early tests call Parse alone, the later ones run a world
 * and look at its log, its state and the script's Remaining count. Error texts are compared word
 * for word in many places, so a change of wording in the parser has to be made here as well.
 */
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

public class MatchScriptTests
{
    /// <summary>
    /// The faults are a first word other than "at", a time with no order after it, and an "at"
    /// alone. In the last row the tabs and blanks around the word are trimmed before it is quoted.
    /// </summary>
    public static TheoryData<string, int, string> BadLines => new()
    {
        { "at 1 line A B\nafter 2 line A B", 2, "after 2 line A B" },
        { "at 2.0", 1, "at 2.0" },
        { "at 1 line A B\n\t at\t", 2, "at" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_line_that_cannot_be_read_is_refused_with_its_number_in_one_line(string script, int lineNumber, string quoted)
    {
        MatchScript.Parse(script, out var errors);

        // Where a row opens with a good line, a single error also shows that the good line was
        // accepted and still counted in the numbering.
        var error = Assert.Single(errors);
        Assert.Equal($"script line {lineNumber}: expected \"at SECONDS VERB ...\", got \"{quoted}\"", error);
    }

    // Every order is checked as the script is read: the line's number and what is wrong, one line each.
    public static TheoryData<string, int, string> BadOrders => new()
    {
        { "at 1 tap 1 2\nat 2 jump Home", 2, "unknown order \"jump\" (the orders are line, drag, swipe, tap, taps, press, power, key)" },
        { "at 1 line", 1, "\"line\" takes two tower names (line A B), not none" },
        { "at 1 line Home", 1, "\"line\" takes two tower names (line A B), not 1 word" },
        { "at 1 line Home Hill Lake", 1, "\"line\" takes two tower names (line A B), not 3 words" },
        { "at 1 drag Home", 1, "\"drag\" takes two tower names and, if wanted, the seconds to hold before the release (drag A B 1.5), not 1 word" },
        { "at 1 drag Home Hill soon", 1, "\"drag\" holds for 0 to 3600 seconds, not \"soon\"" },
        { "at 1 drag Home Hill -1", 1, "\"drag\" holds for 0 to 3600 seconds, not \"-1\"" },
        { "at 1 drag Home Hill NaN", 1, "\"drag\" holds for 0 to 3600 seconds, not \"NaN\"" },
        { "at 1 drag Home Hill 5000000", 1, "\"drag\" holds for 0 to 3600 seconds, not \"5000000\"" },
        // Past an int of frames: the hold wrapped round and the line was laid at once.
        { "at 1 drag Home Hill 36000000", 1, "\"drag\" holds for 0 to 3600 seconds, not \"36000000\"" },
        { "at 1 swipe 1 2 3", 1, "\"swipe\" takes four numbers: X1 Y1 X2 Y2 in screen pixels, not 3 words" },
        { "at 1 swipe 1 2 3 Infinity", 1, "\"swipe\" takes four numbers: X1 Y1 X2 Y2 in screen pixels; \"Infinity\" is not a number" },
        { "at 1 tap x y", 1, "\"tap\" takes two numbers: X Y in screen pixels; \"x\" is not a number" },
        { "at 1 tap 1e39 2", 1, "\"tap\" takes two numbers: X Y in screen pixels; \"1e39\" is not a number" },
        { "at 1 taps", 1, "\"taps\" takes the names of the buttons to press" },
        { "at 1 press", 1, "\"press\" takes the names of the buttons to press" },
        { "at 1 power lightning", 1, "\"power\" takes \"fireball\" or \"freeze\", not \"lightning\"" },
        { "at 1 power", 1, "\"power\" takes one of \"fireball\" or \"freeze\", not none" },
        { "at 1 key Tab", 1, "\"key\" takes key names (Escape, Space, Enter, P, R, F, 1, 2), not \"Tab\"" },
        { "at 1 key Escape,Space", 1, "\"key\" takes key names (Escape, Space, Enter, P, R, F, 1, 2), not \"Escape,Space\"" },
        { "at 1 key", 1, "\"key\" takes the names of the keys to press (Escape, Space, Enter, P, R, F, 1, 2)" },
        { "# comment\n\nat soon line A B", 3, "the time after \"at\" is seconds from the start, 0 or more, not \"soon\"" },
        { "at -1 line A B", 1, "the time after \"at\" is seconds from the start, 0 or more, not \"-1\"" },
        { "at NaN tap 1 2", 1, "the time after \"at\" is seconds from the start, 0 or more, not \"NaN\"" },
        { "at -Infinity tap 1 2", 1, "the time after \"at\" is seconds from the start, 0 or more, not \"-Infinity\"" },
        { "at 1e39 tap 1 2", 1, "the time after \"at\" is seconds from the start, 0 or more, not \"1e39\"" },
        // Control characters of a damaged file are shown as '?', so the message stays one plain line.
        { "at 1\u001b[2J\u0007 tap 1 2", 1, "the time after \"at\" is seconds from the start, 0 or more, not \"1?[2J?\"" },
        { "at 1 tap 1 2\r\nat 1\u2028tap 1 2", 2, "the time after \"at\" is seconds from the start, 0 or more, not \"1?tap\"" },
        // CR alone ends a line as LF and CR LF do.
        { "at 1 tap 1 2\rat 2 key Tab\r", 2, "\"key\" takes key names (Escape, Space, Enter, P, R, F, 1, 2), not \"Tab\"" },
        { "at 1 tap 1 2\r\n\r\nat 2 key Tab\r\n", 3, "\"key\" takes key names (Escape, Space, Enter, P, R, F, 1, 2), not \"Tab\"" },
        { "at 1 tap 1 2\n\rat 2 key Tab", 3, "\"key\" takes key names (Escape, Space, Enter, P, R, F, 1, 2), not \"Tab\"" },
    };

    [Theory]
    [MemberData(nameof(BadOrders))]
    public void An_order_that_would_misfire_is_refused_when_the_script_is_read(string script, int lineNumber, string what)
    {
        var orders = MatchScript.Parse(script, out var errors);

        Assert.Equal($"script line {lineNumber}: {what}", Assert.Single(errors));
        // A refused line leaves no order behind, while good lines in the same script may still
        // yield theirs.
        Assert.DoesNotContain(orders, o => o.lineNumber == lineNumber);
    }

    /// <summary>
    /// The hash needs no blank before it: "Escape#comment" is cut to "Escape". Arguments stay text
    /// as written, so "3600", the longest hold allowed, and "1e3" come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("at 1 key Escape # comment", "key", new[] { "Escape" })]
    [InlineData("at 1 key Escape#comment", "key", new[] { "Escape" })]
    [InlineData("at 1 taps btnPause btnHome #btnYes", "taps", new[] { "btnPause", "btnHome" })]
    [InlineData("at 1 drag Home Hill 3600", "drag", new[] { "Home", "Hill", "3600" })]
    [InlineData("at 0 tap -5 1e3", "tap", new[] { "-5", "1e3" })]
    public void A_hash_anywhere_starts_a_comment_and_orders_within_bounds_are_read(string script, string verb, string[] args)
    {
        // The two added comment lines, one of them indented, must give neither an order nor an
        // error, or one of the checks on a single order and no errors fails.
        var order = Assert.Single(MatchScript.Parse(script + "\n# all of this line\n   # and this", out var errors));

        Assert.Empty(errors);
        Assert.Equal(verb, order.verb);
        Assert.Equal(args, order.args);
    }

    [Fact]
    public void A_very_long_bad_line_is_quoted_cut_short()
    {
        var line = "at " + new string('y', 5_000_000);

        MatchScript.Parse("at 1 tap 1 2\n" + line + " tap 1 2\nat 1 " + new string('z', 100_000), out var errors);

        Assert.Equal(2, errors.Count);
        Assert.StartsWith("script line 2: ", errors[0], StringComparison.Ordinal);
        Assert.StartsWith("script line 3: unknown order ", errors[1], StringComparison.Ordinal);
        Assert.All(errors, e => Assert.True(e.Length < 200, $"{e.Length} characters"));
        Assert.All(errors, e => Assert.Contains(new string(e[15] == 'u' ? 'z' : 'y', MatchScript.QuotedLength) + "...", e, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_order_that_reaches_the_match_is_logged_cut_short()
    {
        using var g = new GameWorld();
        g.Play(1);
        var verb = new string('x', 100_000);
        // An order built by hand goes round Parse, which would have refused this verb, and so
        // reaches the running script. Its last argument, 4, is the line number the log message
        // must carry.
        GameSession.RunScript(g.World, [new ScriptOrder(0, verb, [new string('y', 100_000)], 4)]);

        g.Step(2);

        var line = Assert.Single(g.Log, l => l.StartsWith("script line 4: ", StringComparison.Ordinal));
        Assert.StartsWith($"script line 4: unknown order \"{new string('x', MatchScript.QuotedLength)}...\"", line, StringComparison.Ordinal);
        // The 100,000-letter argument must not be written out either, or the line would pass this
        // limit.
        Assert.True(line.Length < 200, $"{line.Length} characters");
    }

    // Tower names are checked when the level has loaded: level 1 has Home, Hill and Lake.
    [Theory]
    [InlineData("at 1 line Home Hill\nat 2 drag Hill Lake 1\nat 3 taps Nowhere", null)]
    [InlineData("at 1 line Home Hill\nat 2 line Home Nowhere", "script line 2: level 1 has no tower named \"Nowhere\"")]
    [InlineData("at 9 drag home Hill\nat 2 line Home Nowhere", "script line 1: level 1 has no tower named \"home\"")]
    [InlineData("at 1 drag Hill Home\nat 1 drag Hill Gone 2", "script line 2: level 1 has no tower named \"Gone\"")]
    public void A_tower_the_level_lacks_is_refused_by_its_line_before_the_match_runs(string script, string? first)
    {
        var world = new World(0, PreferenceStore.InMemory(new Log()), new Log(), TestHost.For());
        var start = new ReplayStart(0, new Dictionary<string, int>(), 1, autoplay: false, script);
        // Parse knows no level, so even a script naming "Nowhere" reads without errors; the names
        // are checked by Start below.
        var orders = MatchScript.Parse(script, out var readErrors);
        Assert.Empty(readErrors);

        // Start is handed the means to step the world, a sixtieth of a second per call, so it can
        // bring the level up before it checks the names.
        var errors = GameSession.Start(world, start, orders, () => world.Step(1f / 60f));

        Assert.Equal(first, errors.FirstOrDefault());
        // A refused script never runs; a sound one does.
        Assert.Equal(first is null, world.FindObjectOfType<MatchScript>() is not null);
        world.Dispose();
    }

    [Fact]
    public void Orders_are_sorted_by_time_ties_in_line_order_and_blanks_of_any_kind_separate_words()
    {
        var orders = MatchScript.Parse("at 3 tap 1 2\r\n  at 1\tswipe 1  2 3 4 \nat 3 taps btnPause btnHome\nat 0 power freeze\nat 1.0 tap 5 6", out var errors);

        Assert.Empty(errors);
        Assert.Equal(new[] { 4, 2, 5, 1, 3 }, orders.Select(o => o.lineNumber));
        Assert.Equal(new[] { 0f, 1f, 1f, 3f, 3f }, orders.Select(o => o.at));
        // Tabs and doubled blanks must not leave empty words among the arguments.
        Assert.Equal(new[] { "1", "2", "3", "4" }, orders[1].args);
        Assert.Equal(new[] { "btnPause", "btnHome" }, orders[4].args);
        Assert.Equal("taps", orders[4].verb);
    }

    [Fact]
    public void Orders_go_on_on_time_after_the_script_has_left_the_match()
    {
        using var g = new GameWorld();
        g.Play(1);
        var orders = MatchScript.Parse("at 0.5 taps btnPause", out var errors);
        Assert.Empty(errors);
        // Parse would refuse "mark", so the two marks are added as finished orders after the
        // parsed one.
        var script = GameSession.RunScript(g.World, [.. orders, new ScriptOrder(2.0f, "mark", [], 2), new ScriptOrder(3.0f, "mark", [], 3)]);
        var ran = new List<(float at, GameState state)>();
        // The verb is added after RunScript has taken the orders but before the first step, in
        // time for the script to find it when a mark falls due.
        script.verbs["mark"] = _ => ran.Add((Time.time, g.Lm.gameState));
        // Script time counts from its first frame.
        g.Step();
        var start = g.World.Time.time;

        // At 1.9 seconds the pause has been tapped and the first mark, due at 2.0, must still be
        // waiting.
        g.Seconds(1.9f);
        Assert.Equal(GameState.Pause, g.Lm.gameState);
        Assert.Empty(ran);
        // This brings the total to 3.4 seconds, past both marks, with the match paused the whole
        // time since the tap.
        g.Seconds(1.5f);

        Assert.Equal(2, ran.Count);
        Assert.All(ran, r => Assert.Equal(GameState.Pause, r.state));
        // An order may run no earlier than its time and at most one frame after it; the extra
        // hundredth of a frame allows for float rounding.
        Assert.InRange(ran[0].at - start, 2.0f, 2.0f + GameWorld.Frame * 1.01f);
        Assert.InRange(ran[1].at - start, 3.0f, 3.0f + GameWorld.Frame * 1.01f);
        Assert.Equal(0, script.Remaining);
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(512, 1110)]
    [InlineData(300, 520)]
    [InlineData(1280, 720)]
    public void Press_orders_aim_at_what_is_drawn_and_leave_the_match_for_the_map(int width, int height)
    {
        using var g = new GameWorld(GameWorld.RepoLevels);
        // Set before Play, so the match is started and its buttons are pressed at the size under
        // test.
        g.World.ScreenSize = new System.Numerics.Vector2(width, height);
        g.Play(1);
        // The script file is extended with a press on a button that does not exist, due at 1.0
        // second; the leading line break keeps it apart from the file's last line.
        var text = File.ReadAllText(Path.Combine(RepoRoot(), "bench", "matches", "leave-for-map.txt")) + "\nat 1.0 press btnNoSuchThing";
        var script = GameSession.RunScript(g.World, MatchScript.Parse(text, out var errors));
        Assert.Empty(errors);
        g.Seconds(0.9f);
        Assert.Equal(GameState.Pause, g.Lm.gameState);
        // Spacing is a count of frames, so multiplying by Frame gives seconds: room for three
        // presses one after another, plus a second to spare.
        g.Seconds(3 * TapOrders.Spacing * GameWorld.Frame + 1);
        Assert.Equal(GameState.Menu, g.Lm.gameState);
        Assert.True(MainCanvas.Of(World.Current).pnLevelMap!.gameObject.activeSelf);
        Assert.False(MainCanvas.Of(World.Current).pnHome!.gameObject.activeSelf);
        // The added order is the last line, so its number equals the number of pieces the text
        // splits into at its line breaks.
        Assert.Contains($"script line {text.Split('\n').Length}: no button named \"btnNoSuchThing\" is shown", g.Log);
        Assert.Equal(0, script.Remaining);
    }

    /// <summary>The folder holding the solution, above the test's own.</summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Above the root of the drive Parent is null, which ends the loop and leads to the
        // exception below.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Stickline.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Stickline.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void A_level_played_when_it_is_already_parked_writes_its_log_lines_once()
    {
        var folder = Directory.CreateTempSubdirectory("stickline-levels-");
        var prefs = PreferenceStore.InMemory(new Log());
        // With 3 stored, the new world parks level 3 before Play is called; Play(3) must use that
        // one, since loading it again would write its line a second time.
        prefs.SetInt(GameManager.LevelKey, 3);
        using (var g = new GameWorld(folder.FullName, prefs))
        {
            g.Play(3);
            g.Play(4);

            // No file in the folder: each level says so, once, and is generated.
            Assert.Single(g.Log, l => l.StartsWith(LevelLoader.FileName(3) + ":", StringComparison.Ordinal));
            Assert.Single(g.Log, l => l.StartsWith(LevelLoader.FileName(4) + ":", StringComparison.Ordinal));
            Assert.Equal(Names.LevelTemplate(4), g.Gm.levelGame!.name);
        }
        // The world was not told that it owns this folder, so the test removes it, after the using
        // block has disposed of the world.
        folder.Delete(recursive: true);
    }
}
