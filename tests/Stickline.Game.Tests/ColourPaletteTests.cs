/*
 * Checks that switching the colour-blind setting changes faction colours on materials, towers,
 * lines, the energy bar and the home artwork, and that the choice survives a restart. The first
 * class runs two worlds in turn on one preference file, then measures how far apart the colours
 * are once red or green vision is simulated. The second class goes through the settings drawer,
 * pressing its buttons and reading back both the stored keys and the texts on screen. Stored
 * values are read by opening the file afresh, not from the running world.
 */
using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

/// <summary>The colour-blind palette: kept in the preference file, applied to everything a faction colours, and readable without red against green.</summary>
public class ColourPaletteTests
{
    private static readonly string Map = Level(B("P", 0, 5, "Player", 30), B("R", 2, -5, "OpponentRed", 20), B("G", -2, -5, "OpponentGreen", 20), B("N", 0, 0, "Neutral", 5));

    /// <summary>
    /// The expected colour comes from the same faction table the game uses, so these tests check
    /// that a colour is applied and not what it is. A faction without a row would throw here.
    /// </summary>
    private static Color Of(FactionType f, bool colourBlind) => Factions.Of(f)!.ColourIn(colourBlind);

    [Fact]
    public void The_setting_is_stored_applied_at_once_and_kept_for_the_next_start()
    {
        using var file = new PrefsFolder();
        using (var g = WithLevels(file.Open(), (1, Map)))
        {
            Assert.Equal(Of(FactionType.OpponentRed, false), g.Gm.assets.FactionMaterial(FactionType.OpponentRed)!.color);
            MainCanvas.Of(World.Current).pnHome!.GetComponent<PaletteAndHintRows>()!.ToggleColourBlind();
            // The file is opened again while the game is still running, so the toggle itself must
            // have stored the value; waiting for Quit would fail here.
            Assert.Equal(1, file.Open().GetInt(ColourPalette.Key));
            foreach (var f in Factions.All)
                Assert.Equal(Of(f.type, true), g.Gm.assets.FactionMaterial(f.type)!.color);

            g.Play(1);
            g.Step(2);
            var pn = MainCanvas.Of(World.Current).pnGameplay!;
            Assert.Equal(Of(FactionType.OpponentGreen, true), pn.imgEnergyGreen!.color);
            Assert.Equal(Of(FactionType.Player, true), g.Building("P").MaterialOfBuilding!.color);
            // This line is laid after the switch, so it shows that new lines start in the palette
            // in use. WithAlpha(1) on both lines leaves transparency out of the comparison.
            var line = g.Lay("R", "N");
            Assert.Equal(Of(FactionType.OpponentRed, true), line.lineRenderer!.material!.color.WithAlpha(1));
            var mine = g.Lay("P", "N");
            g.Seconds(1);
            Assert.Equal(Of(FactionType.Player, true), mine.lineRenderer!.material!.color.WithAlpha(1));
            g.World.Quit();
        }
        // The second world never toggles before the first check, so its colours can only come from
        // the stored setting. Toggling once then goes the other way, back to 0 and the ordinary
        // colours.
        using (var again = WithLevels(file.Open(), (1, Map)))
        {
            Assert.Equal(Of(FactionType.OpponentRed, true), again.Gm.assets.FactionMaterial(FactionType.OpponentRed)!.color);
            MainCanvas.Of(World.Current).pnHome!.GetComponent<PaletteAndHintRows>()!.ToggleColourBlind();
            Assert.Equal(0, again.World.Prefs.GetInt(ColourPalette.Key));
            Assert.Equal(Of(FactionType.OpponentRed, false), again.Gm.assets.FactionMaterial(FactionType.OpponentRed)!.color);
        }
    }

    // Colour vision without the red or the green cones (full protanopia, deuteranopia), on linear RGB.
    private static readonly float[][] Protan = { new[] { 0.152286f, 1.052583f, -0.204868f }, new[] { 0.114503f, 0.786281f, 0.099216f }, new[] { -0.003882f, -0.048116f, 1.051998f } };
    /// <summary>
    /// Rows give the seen red, green and blue, and columns weigh the red, green and blue put in.
    /// Each row adds up to about 1, so greys come through unchanged.
    /// </summary>
    private static readonly float[][] Deutan = { new[] { 0.367322f, 0.860646f, -0.227968f }, new[] { 0.280085f, 0.672501f, 0.047413f }, new[] { -0.011820f, 0.042940f, 0.968881f } };

    /// <summary>
    /// Turns a colour into what such a player sees: the channels are made linear, multiplied by the
    /// matrix and encoded again. The matrix only holds for linear light, so applying it to the
    /// stored values directly would give wrong distances. Alpha is ignored.
    /// </summary>
    private static float[] Seen(Color c, float[][] m)
    {
        static float Lin(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        // Negative weights can push a channel out of range: pure blue gives -0.205 for red under
        // Protan. The clamp is assigned inside the condition so that both branches use the clamped
        // value.
        static float Enc(float v) => (v = Math.Clamp(v, 0, 1)) <= 0.0031308f ? 12.92f * v : 1.055f * MathF.Pow(v, 1 / 2.4f) - 0.055f;
        float[] l = { Lin(c.r), Lin(c.g), Lin(c.b) };
        return m.Select(row => Enc(row[0] * l[0] + row[1] * l[1] + row[2] * l[2])).ToArray();
    }

    /// <summary>
    /// Only the colour-blind palette is held to the distance. Each pair is taken once, as j starts
    /// after i, and must pass under both kinds of vision. The measure is the straight-line distance
    /// between the two seen colours: differences of 0.1 in all three channels give 0.173, which
    /// passes 0.15.
    /// </summary>
    [Theory]
    [InlineData(true, 0.15f)]
    public void Every_two_factions_stay_apart_for_a_player_without_red_or_green_cones(bool colourBlind, float apart)
    {
        foreach (var (m, name) in new[] { (Protan, "protanopia"), (Deutan, "deuteranopia") })
            for (var i = 0; i < Factions.Count; i++)
                for (var j = i + 1; j < Factions.Count; j++)
                {
                    var a = Seen(Factions.All[i].ColourIn(colourBlind), m);
                    var b = Seen(Factions.All[j].ColourIn(colourBlind), m);
                    var d = MathF.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());
                    Assert.True(d >= apart, $"{Factions.All[i].displayName} and {Factions.All[j].displayName} are {d:0.000} apart with {name}");
                }
    }

    [Fact]
    public void Every_faction_but_the_neutral_has_a_marker_picture_of_its_own()
    {
        // The neutral faction is left out because it has no marker at all, which the last
        // assertion confirms.
        var shapes = Factions.All.Where(f => f.type != FactionType.Neutral).Select(f => f.MarkerSprite).ToArray();
        Assert.All(shapes, s => Assert.NotNull(s));
        Assert.Equal(shapes.Length, shapes.Distinct().Count());
        Assert.Null(Factions.Of(FactionType.Neutral)!.MarkerSprite);
    }
}

/// <summary>The settings card's rows for the palette and the hints: shown with the drawer, and doing what they say.</summary>
public class PaletteAndHintRowTests
{
    [Fact]
    public void The_rows_show_with_the_drawer_and_switch_the_palette_and_bring_the_hints_back()
    {
        using var file = new GameWorld.PrefsFolder();
        using var g = new GameWorld(prefs: file.Open());
        var home = MainCanvas.Of(World.Current).pnHome!;
        var rows = home.GetComponent<PaletteAndHintRows>()!;
        // The buttons exist while the drawer is closed, so inactive ones are searched too. Single
        // also fails the test if a name is missing or used twice.
        Button Find(string name) => g.World.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.gameObject.name == name);
        Assert.False(Find("btnColourBlind").gameObject.activeInHierarchy);

        MainCanvas.Of(World.Current).ShowSetting();
        g.Seconds(0.5f);
        Assert.True(Find("btnColourBlind").gameObject.activeInHierarchy);
        Assert.True(Find("btnShowHints").gameObject.activeInHierarchy);
        var look = Find("btnColourBlind").GetComponent<SwitchLook>()!;
        Assert.Equal("OFF", look.state!.text);

        Find("btnColourBlind").Click();
        g.Step();
        Assert.Equal(1, file.Open().GetInt(ColourPalette.Key));
        Assert.Equal("ON", look.state.text);

        // A stored hint key is planted first, since its absence after the click would otherwise
        // prove nothing.
        g.World.Prefs.SetInt(MatchHints.Powers.Key, 1);
        Find("btnShowHints").Click();
        g.Step();
        Assert.False(file.Open().HasKey(MatchHints.Powers.Key));
        Assert.Equal(PaletteAndHintRows.HintsReset, rows.hintsNote!.text);
    }

    [Fact]
    public void The_home_artwork_takes_the_palette_in_use()
    {
        using var g = new GameWorld();
        var home = MainCanvas.Of(World.Current).pnHome!;
        static Color Of(FactionType f, bool colourBlind) => Factions.Of(f)!.ColourIn(colourBlind);
        Image Part(string name) => home.GetComponentsInChildren<Image>(includeInactive: true).First(i => i.gameObject.name == name);
        Assert.Equal(Of(FactionType.OpponentRed, false), Part("RedTower").color);
        home.GetComponent<PaletteAndHintRows>()!.ToggleColourBlind();
        g.Step(1);
        Assert.Equal(Of(FactionType.OpponentRed, true), Part("RedTower").color);
        Assert.Equal(Of(FactionType.Player, true), Part("BlueTower").color);
        Assert.Equal(Of(FactionType.OpponentRed, true).Scaled(0.65f), Part("RedShadow").color);
        // A tinted part shows its faction's colour scaled by its own shade, such as 0.65 for the
        // red tower's shadow. Alpha is set to 1 on both sides because only the colour has to
        // match.
        Assert.All(home.GetComponentsInChildren<FactionTint>(includeInactive: true), t =>
            Assert.Equal(Factions.Of(t.faction)!.ColourIn(true).Scaled(t.shade).WithAlpha(1), t.gameObject.GetComponent<Image>()!.color.WithAlpha(1)));
    }
}
