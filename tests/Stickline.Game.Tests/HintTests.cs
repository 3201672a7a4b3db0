using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

/// <summary>First-time hints: each shows when it matters, once, is remembered in the preference file, and can be brought back.</summary>
public class HintTests
{
    // A player tower that can hold one line, a neutral and a red tower to lay lines to.
    private static readonly string Map = Level(B("P", 0, 5, "Player", 10), B("N", 0, -2, "Neutral", 5), B("R", 3, -6, "OpponentRed", 10));

    private static MatchHints Hints(GameWorld g) => MainCanvas.Of(World.Current).pnGameplay!.GetComponent<MatchHints>()!;

    private static readonly HintKind[] Explanations = { MatchHints.ScoreBar, MatchHints.LineSlots, MatchHints.TowerIcons, MatchHints.FullLife };

    /// <summary>Marks the hints that explain the match's marks as seen, for tests about the others.</summary>
    private static void SeeExplanations(GameWorld g)
    {
        foreach (var h in Explanations)
            g.World.Prefs.SetInt(h.Key, 1);
    }

    /// <summary>
    /// Null means that no hint is up: the title is read only while the hint object is active.
    /// </summary>
    private static string? Shown(GameWorld g)
    {
        var h = Hints(g);
        return h.hint!.activeSelf ? h.title!.text : null;
    }

    [Fact]
    public void The_line_hint_stays_until_a_line_is_laid_and_never_comes_back()
    {
        using var file = new PrefsFolder();
        using (var g = WithLevels(file.Open(), (1, Map)))
        {
            g.Play(1);
            g.Seconds(3);
            Assert.Equal(MatchHints.LayLine.title, Shown(g));
            g.Lay("P", "N");
            g.Step(2);
            Assert.NotEqual(MatchHints.LayLine.title, Shown(g));
            g.World.Quit();
        }
        Assert.Equal(1, file.Open().GetInt("HintLayLine"));
        using (var again = WithLevels(file.Open(), (1, Map)))
        {
            again.Play(1);
            again.Seconds(1);
            Assert.NotEqual(MatchHints.LayLine.title, Shown(again));
        }
    }

    [Theory]
    [InlineData("fireball", 540)]
    [InlineData("freeze", 540)]
    // A narrow window brings the buttons in, a wide one takes them out.
    [InlineData("fireball", 300)]
    [InlineData("freeze", 1400)]
    public void A_power_pressed_while_the_line_hint_is_up_lands_and_the_hint_stays(string word, int screenWidth)
    {
        using var file = new PrefsFolder();
        using var g = WithLevels(file.Open(), (1, Map));
        g.World.ScreenSize = new System.Numerics.Vector2(screenWidth, TestHost.Screen.Y);
        g.Play(1);
        g.Seconds(1);
        Assert.Equal(MatchHints.LayLine.title, Shown(g));
        var button = g.World.FindObjectOfType<PowerBar>()!.Of(PowerKinds.Named(word)!.power)!;
        Assert.True(button.gameObject.activeInHierarchy);
        g.World.UI.Layout();
        var box = Hints(g).hint!.GetComponent<RectTransform>()!.screenRect;
        Assert.All(g.World.FindObjectOfType<PowerBar>()!.buttons, b =>
        {
            var r = b.face!.GetComponent<RectTransform>()!.screenRect;
            Assert.False(r.x < box.max.X && box.x < r.max.X && r.y < box.max.Y && box.y < r.max.Y, $"the hint box {box} covers {b.name} at {r}");
        });

        // The first press lands, as a player's finger on the button would.
        var at = button.face!.GetComponent<RectTransform>()!.screenRect.center;
        g.Pointer.Press(at).Wait(1).Release();
        g.Step(4);
        Assert.True(button.used);
        Assert.Equal(MatchHints.LayLine.title, Shown(g));
        Assert.Null(g.Gm.drag.pathLine);
    }

    [Fact]
    public void A_tower_at_its_line_capacity_explains_why_it_stopped_growing_once()
    {
        using var file = new PrefsFolder();
        using var g = WithLevels(file.Open(), (2, Map));
        g.World.Prefs.SetInt(MatchHints.Powers.Key, 1);
        SeeExplanations(g);
        g.Play(2);
        g.Step(5);
        Assert.Null(Shown(g));
        g.Lay("P", "N");
        g.Step(2);
        Assert.Equal(MatchHints.FullTower.title, Shown(g));
        g.Seconds(MatchHints.FullTower.seconds + 0.5f);
        Assert.Equal(1, file.Open().GetInt(MatchHints.FullTower.Key));
        // Next: the cut, since the player has a line; it goes after its time.
        Assert.Equal(MatchHints.CutLine.title, Shown(g));
        g.Seconds(MatchHints.CutLine.seconds + 0.5f);
        Assert.Null(Shown(g));
        Assert.Equal(1, file.Open().GetInt(MatchHints.CutLine.Key));
    }

    [Fact]
    public void The_powers_hint_shows_in_the_first_match_with_powers_and_settings_bring_every_hint_back()
    {
        using var file = new PrefsFolder();
        using var g = WithLevels(file.Open(), (2, Map));
        SeeExplanations(g);
        g.Play(2);
        g.Step(3);
        Assert.Equal(MatchHints.Powers.title, Shown(g));
        Assert.Contains("random", Hints(g).title!.text, StringComparison.OrdinalIgnoreCase);
        g.Seconds(MatchHints.Powers.seconds + 0.5f);
        Assert.Null(Shown(g));
        Assert.True(MatchHints.Seen(g.World, MatchHints.Powers));

        MatchHints.ShowAgain(g.World);
        Assert.All(MatchHints.All, h => Assert.False(file.Open().HasKey(h.Key)));
        MainCanvas.Of(World.Current).ClickReloadGameplay();
        g.Step(3);
        Assert.Equal(MatchHints.Powers.title, Shown(g));
    }

    [Fact]
    public void A_hint_cut_short_by_the_end_of_its_match_is_shown_again_later()
    {
        using var file = new PrefsFolder();
        using var g = WithLevels(file.Open(), (2, Map));
        g.Play(2);
        g.Step(3);
        Assert.Equal(MatchHints.Powers.title, Shown(g));
        MainCanvas.Of(World.Current).ClickReloadGameplay();
        g.Step(1);
        Assert.False(MatchHints.Seen(g.World, MatchHints.Powers));
        g.Step(3);
        Assert.Equal(MatchHints.Powers.title, Shown(g));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(2, true)]
    public void The_full_tower_hint_speaks_of_cutting_only_once_cutting_is_taught(int level, bool cuttingTaught)
    {
        using var file = new PrefsFolder();
        using var g = WithLevels(file.Open(), (level, Map));
        g.World.Prefs.SetInt(MatchHints.Powers.Key, 1);
        g.World.Prefs.SetInt(MatchHints.LayLine.Key, 1);
        if (cuttingTaught)
            g.World.Prefs.SetInt(MatchHints.CutLine.Key, 1);
        g.Play(level);
        g.Step(5);
        g.Lay("P", "N");
        g.Step(2);
        Assert.Equal(MatchHints.FullTower.title, Shown(g));
        var body = Hints(g).body!.text;
        if (cuttingTaught)
            Assert.Equal(MatchHints.FullTower.body, body);
        else
            Assert.DoesNotContain("cut", body, StringComparison.OrdinalIgnoreCase);
    }

    [Theory]
    // Each mark is explained where the player first meets it: the bar at the start, the dashes once a line
    // is laid, the sword and shield on a map that has them, MAX when a tower is full.
    [InlineData("ScoreBar", "", false, false)]
    [InlineData("LineSlots", "", true, false)]
    [InlineData("TowerIcons", "Pentagon", false, false)]
    [InlineData("FullLife", "", false, true)]
    public void Each_mark_of_the_match_is_explained_once_where_it_is_first_met(string name, string style, bool layLine, bool fill)
    {
        using var file = new PrefsFolder();
        var map = Level(B("P", 0, 5, "Player", 10), B("N", 0, -2, "Neutral", 5), B("R", 3, -6, "OpponentRed", 10, style: style.Length > 0 ? style : "Square"));
        using var g = WithLevels(file.Open(), (2, map));
        // Every hint before this one is seen already, so this one is next in line.
        foreach (var h in MatchHints.All.TakeWhile(h => h.name != name))
            g.World.Prefs.SetInt(h.Key, 1);
        var kind = MatchHints.All.Single(h => h.name == name);
        g.Play(2);
        g.Seconds(1.5f);
        // Not before its moment.
        if (layLine || fill)
            Assert.Null(Shown(g));
        if (layLine)
            g.Lay("P", "N");
        if (fill)
            g.Building("P").life = g.Building("P").maxLife;
        g.Step(2);
        Assert.Equal(kind.title, Shown(g));
        g.Seconds(kind.seconds + 0.5f);
        Assert.NotEqual(kind.title, Shown(g));
        Assert.Equal(1, file.Open().GetInt("Hint" + name));
        MainCanvas.Of(World.Current).ClickReloadGameplay();
        g.Seconds(2);
        if (layLine)
            g.Lay("P", "N");
        if (fill)
            g.Building("P").life = g.Building("P").maxLife;
        g.Step(2);
        Assert.NotEqual(kind.title, Shown(g));
    }

    [Theory]
    // The bar has levels beside it in the campaign, the share code in a custom match and the day in a daily one.
    [InlineData("campaign")]
    [InlineData("custom")]
    [InlineData("daily")]
    public void The_score_bar_hint_tells_what_stands_beside_the_bar_in_each_kind_of_match(string kind)
    {
        using var file = new PrefsFolder();
        using var g = WithLevels(file.Open(), (2, Map));
        // A custom map may show sword towers at once: every other hint is seen already.
        foreach (var h in MatchHints.All.Where(h => h != MatchHints.ScoreBar))
            g.World.Prefs.SetInt(h.Key, 1);
        var spec = new MatchSpec(MapSize.Small, new[] { MatchDifficulty.Normal }, false, false, false, 7);
        if (kind == "campaign")
            g.Play(2);
        else
            CustomPlay.Play(g.World, spec, kind == "daily" ? new DateOnly(2027, 1, 2) : null);
        g.Seconds(1.5f);
        Assert.Equal(MatchHints.ScoreBar.title, Shown(g));
        var expected = kind switch
        {
            "custom" => MatchHints.ScoreBarInCustom,
            "daily" => MatchHints.ScoreBarInDaily,
            _ => MatchHints.ScoreBar.body,
        };
        Assert.Equal(expected, Hints(g).body!.text);
    }
}
