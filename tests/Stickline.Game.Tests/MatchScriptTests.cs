using Stickline.Engine;
using static Stickline.Game.ManagerObject;

namespace Stickline.Game.Tests;

public class MatchScriptTests
{
    public static TheoryData<string, int, string> BadLines => new()
    {
        { "at 1 line A B\nafter 2 line A B", 2, "after 2 line A B" },
        { "# comment\n\nat soon line A B", 3, "at soon line A B" },
        { "at -1 line A B", 1, "at -1 line A B" },
        { "at NaN tap 1 2", 1, "at NaN tap 1 2" },
        { "at 2.0", 1, "at 2.0" },
        // Control characters of a damaged file are shown as '?', so the message stays one plain line.
        { "at 1\u001b[2J\u0007 tap 1 2", 1, "at 1?[2J? tap 1 2" },
        { "at 1 tap 1 2\r\nat 1\u2028tap 1 2", 2, "at 1?tap 1 2" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_line_that_cannot_be_read_is_refused_with_its_number_in_one_line(string script, int lineNumber, string quoted)
    {
        MatchScript.Parse(script, out var errors);

        var error = Assert.Single(errors);
        Assert.Equal($"script line {lineNumber}: expected \"at SECONDS VERB ...\", got \"{quoted}\"", error);
    }

    [Fact]
    public void A_very_long_bad_line_is_quoted_cut_short()
    {
        var line = "at x " + new string('y', 5_000_000);

        MatchScript.Parse("at 1 tap 1 2\n" + line, out var errors);

        var error = Assert.Single(errors);
        Assert.StartsWith("script line 2: ", error, StringComparison.Ordinal);
        Assert.True(error.Length < 200, $"{error.Length} characters");
        Assert.Contains("...", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Orders_are_sorted_by_time_ties_in_line_order_and_blanks_of_any_kind_separate_words()
    {
        var orders = MatchScript.Parse("at 3 tap 1 2\r\n  at 1\tswipe 1  2 3 4 \nat 3 taps btnPause btnHome\nat 0 power freeze\nat 1.0 tap 5 6", out var errors);

        Assert.Empty(errors);
        Assert.Equal(new[] { 4, 2, 5, 1, 3 }, orders.Select(o => o.lineNumber));
        Assert.Equal(new[] { 0f, 1f, 1f, 3f, 3f }, orders.Select(o => o.at));
        Assert.Equal(new[] { "1", "2", "3", "4" }, orders[1].args);
        Assert.Equal(new[] { "btnPause", "btnHome" }, orders[4].args);
        Assert.Equal("taps", orders[4].verb);
    }

    [Fact]
    public void Orders_go_on_on_time_after_the_script_has_left_the_match()
    {
        using var g = new GameWorld();
        g.Play(1);
        var script = GameSession.RunScript(g.World, MatchScript.Parse("at 0.5 taps btnPause\nat 2.0 mark\nat 3.0 mark", out var errors));
        Assert.Empty(errors);
        var ran = new List<(float at, GameState state)>();
        script.verbs["mark"] = _ => ran.Add((Time.time, g.Lm.gameState));
        // Script time counts from its first frame.
        g.Step();
        var start = g.World.Time.time;

        g.Seconds(1.9f);
        Assert.Equal(GameState.Pause, g.Lm.gameState);
        Assert.Empty(ran);
        g.Seconds(1.5f);

        Assert.Equal(2, ran.Count);
        Assert.All(ran, r => Assert.Equal(GameState.Pause, r.state));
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
        g.World.ScreenSize = new System.Numerics.Vector2(width, height);
        g.Play(1);
        var text = File.ReadAllText(Path.Combine(RepoRoot(), "bench", "matches", "leave-for-map.txt")) + "\nat 1.0 press btnNoSuchThing";
        var script = GameSession.RunScript(g.World, MatchScript.Parse(text, out var errors));
        Assert.Empty(errors);
        g.Seconds(0.9f);
        Assert.Equal(GameState.Pause, g.Lm.gameState);
        g.Seconds(3 * TapOrders.Spacing * GameWorld.Frame + 1);
        Assert.Equal(GameState.Menu, g.Lm.gameState);
        Assert.True(MainCanvas.Instance.pnLevelMap!.gameObject.activeSelf);
        Assert.False(MainCanvas.Instance.pnHome!.gameObject.activeSelf);
        Assert.Contains($"script line {text.Split('\n').Length}: no button named \"btnNoSuchThing\" is shown", g.Log);
        Assert.Equal(0, script.Remaining);
    }

    /// <summary>The folder holding the solution, above the test's own.</summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Stickline.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new DirectoryNotFoundException("no Stickline.slnx above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void A_level_played_when_it_is_already_parked_writes_its_log_lines_once()
    {
        var folder = Directory.CreateTempSubdirectory("stickline-levels-");
        var prefs = PreferenceStore.InMemory(new Log());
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
        folder.Delete(recursive: true);
    }
}
