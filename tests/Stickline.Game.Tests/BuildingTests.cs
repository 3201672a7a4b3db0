/*
 * Starts small matches and checks how a tower's life drives what it shows and does: its stack of
 * blocks, materials, kind icon, label, growth rate, line capacity and indicators. Most tests get a
 * world from OneTower, start level 1 with Play, fetch tower "A" and then set its fields by hand
 * before stepping frames. Play already lets the first growth step happen, so a free player tower
 * is read at one life more than its level gave it. The world is disposed at the end of each such
 * test, and MainCanvas.Of(World.Current) is read only while it lives.
 */
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

public class BuildingTests
{
    /// <summary>
    /// Tower "A" gets the values under test, and "Z" takes whichever side is missing: Neutral when
    /// "A" is the player's, otherwise Player. The level therefore has a player tower whatever
    /// faction is asked for.
    /// </summary>
    private static GameWorld OneTower(float life, int maxLife = 60, string style = "Square", string faction = "Player") =>
        GameWorld.WithLevels((1, GameWorld.Level(GameWorld.B("A", 0, 5, faction, life, maxLife, style), GameWorld.B("Z", 0, -6, faction == "Player" ? "Neutral" : "Player", 5))));

    /// <summary>
    /// Life 6 fills one block, 6.5 gives 1.08 and so needs a second, and 13 gives 2.17 and needs a
    /// third. Life 0 still keeps one block. The tower is neutral because a player tower would grow
    /// during Play and the count would be read at another life.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(6f, 1)]
    [InlineData(6.5f, 2)]
    [InlineData(12f, 2)]
    [InlineData(13f, 3)]
    public void The_stack_holds_life_over_six_rounded_up_with_the_roof_on_top(float life, int blocks)
    {
        using var g = OneTower(life, style: "Hexagon", faction: "Neutral");
        g.Play(1);
        var a = g.Building("A");
        Assert.Equal(blocks, a.blocks.Count);
        // The origin is itself the first entry of the list, so the count includes it.
        Assert.Same(a.blockOrigin, a.blocks[0]);
        Assert.Equal(a.blocks[^1].transform.position, a.RoofBuilding!.transform.position);
    }

    /// <summary>
    /// Each block has two material slots, and the shape decides which one carries the faction: slot
    /// 0 for Circle, slot 1 for the rest. The other index is 1 - factionSlot and stays black. The
    /// roof must follow the same order as the blocks.
    /// </summary>
    [Theory]
    [InlineData("Circle", 0)]
    [InlineData("Square", 1)]
    [InlineData("Triangle", 1)]
    [InlineData("Pentagon", 1)]
    [InlineData("Hexagon", 1)]
    public void The_faction_colour_sits_in_the_slot_the_shape_demands(string style, int factionSlot)
    {
        using var g = OneTower(14, style: style);
        g.Play(1);
        var a = g.Building("A");
        foreach (var mesh in a.blocks.Select(b => b.meshBlock!).Append(a.RoofBuilding!.meshBlock!))
        {
            Assert.Same(g.Gm.assets.blueBuilding, mesh.materials[factionSlot]);
            Assert.Same(g.Gm.assets.blackBuilding, mesh.materials[1 - factionSlot]);
        }
        // A conquest changes only the faction slot.
        a.type = FactionType.OpponentRed;
        // Type and material are set before Recolour, as a change of owner needs all three to
        // agree. The black slot is then checked again, since overwriting both slots would lose the
        // trim.
        a.MaterialOfBuilding = g.Gm.assets.pinkBuilding;
        BuildingPaint.Recolour(g.Gm.assets.pinkBuilding!, a, FactionType.OpponentRed);
        Assert.All(a.blocks, b => Assert.Same(g.Gm.assets.pinkBuilding, b.meshBlock!.materials[factionSlot]));
        Assert.All(a.blocks, b => Assert.Same(g.Gm.assets.blackBuilding, b.meshBlock!.materials[1 - factionSlot]));
    }

    [Theory]
    [InlineData("Pentagon", BuildType.Sword)]
    [InlineData("Circle", BuildType.Shield)]
    public void A_towers_kind_comes_from_its_level_shape_even_when_its_label_has_no_icon_to_show(string style, BuildType kind)
    {
        using var g = OneTower(10, style: style);
        // Clearing has to come before Play, so that the label finds no icon when the match is set
        // up. The image then stays transparent, yet the kind must still be right because it is
        // taken from the shape.
        Array.Clear(MainCanvas.Of(World.Current).kindIcons);
        g.Play(1);
        var a = g.Building("A");
        Assert.Equal(kind, a.buildType);
        Assert.Equal(0f, a.clampNameForBuilding!.imgIcon!.color.a);
    }

    [Theory]
    [InlineData("Pentagon", "sword", BuildType.Sword, 1f)]
    [InlineData("Circle", "shield", BuildType.Shield, 1f)]
    [InlineData("Square", null, BuildType.Simple, 0f)]
    [InlineData("Hexagon", null, BuildType.Simple, 0f)]
    public void The_kind_icon_follows_the_shape_and_decides_the_kind(string style, string? icon, BuildType kind, float alpha)
    {
        using var g = OneTower(10, style: style);
        g.Play(1);
        var a = g.Building("A");
        Assert.Equal(kind, a.buildType);
        Assert.Equal(icon, a.clampNameForBuilding!.imgIcon!.sprite.name);
        Assert.Equal(alpha, a.clampNameForBuilding.imgIcon.color.a);
    }

    [Fact]
    public void Every_tower_kind_has_its_own_row_shape_and_icon()
    {
        using var g = OneTower(10);
        g.Play(1);
        var canvas = MainCanvas.Of(World.Current);
        // A kind without a row would pass for a simple tower everywhere.
        foreach (var kind in Enum.GetValues<BuildType>())
            Assert.Equal(kind, TowerKinds.Of(kind).Key);
        var rows = TowerKinds.All.ToArray();
        Assert.Equal(rows.Length, rows.Select(r => r.Key).Distinct().Count());
        // Two kinds on one shape, or behind one icon, would leave the label deciding by row order.
        var shaped = rows.Where(r => r.Blocks is not null).ToArray();
        // Comparing the count with the count after Distinct shows that no shape is used twice.
        // Rows without a shape must have no icon either, which the last assertion checks.
        Assert.Equal(shaped.Length, shaped.Select(r => r.Blocks).Distinct().Count());
        Assert.All(shaped, r => Assert.NotNull(r.Icon));
        Assert.Equal(shaped.Length, shaped.Select(r => r.Icon).Distinct().Count());
        Assert.All(rows.Except(shaped), r => Assert.Null(r.Icon));
    }

    /// <summary>
    /// The tower starts at 14 and is read at 15 after the immediate step. The later waits bracket
    /// each step: 2.25 s is just short of 2.3 s and 2.35 s just past it, then 4.30 s and 4.40 s do
    /// the same for the step after.
    /// </summary>
    [Fact]
    public void A_free_tower_grows_on_the_capacity_tables_interval()
    {
        using var g = OneTower(14);
        g.Play(1);
        var a = g.Building("A");
        // rateTime is never reset, so the first step on a fresh level is due at once.
        Assert.Equal(15, a.life);
        Assert.Equal(2, a.numberOfLinesSupported);
        Assert.Equal(1.0f, a.cloneRateTime);
        // That step was taken at the 1.3 s rate: the next comes 2.3 s later, then every 2.0 s.
        g.Seconds(2.25f);
        Assert.Equal(15, a.life);
        g.Seconds(0.1f);
        Assert.Equal(16, a.life);
        g.Seconds(1.95f);
        Assert.Equal(16, a.life);
        g.Seconds(0.1f);
        Assert.Equal(17, a.life);
    }

    [Fact]
    public void At_forty_a_tower_holds_three_lines_and_releases_every_point_eight_seconds()
    {
        // Starting at 39 lets the immediate growth step reach 40, so the test covers crossing the
        // threshold and not only starting beyond it.
        using var g = OneTower(39);
        g.Play(1);
        var a = g.Building("A");
        Assert.Equal(40, a.life);
        Assert.Equal(3, a.numberOfLinesSupported);
        Assert.Equal(0.8f, a.cloneRateTime);
    }

    /// <summary>
    /// The step from 19 lands exactly on 20, which sets the rate to 0.5, half of the 1.0 a tower of
    /// that life otherwise has. Five more seconds would be time for further steps, so the unchanged
    /// life shows that growth stops at the maximum.
    /// </summary>
    [Fact]
    public void A_growth_step_that_reaches_the_maximum_shows_MAX_and_halves_the_rate()
    {
        using var g = OneTower(19, maxLife: 20);
        g.Play(1);
        var a = g.Building("A");
        Assert.Equal(20, a.life);
        Assert.Equal(0.5f, a.cloneRateTime);
        Assert.Equal("MAX", a.clampNameForBuilding!.lifeText!.text);
        g.Seconds(5);
        Assert.Equal(20, a.life);
    }

    /// <summary>
    /// A step adds a whole point, so 19.5 jumps over 20 to 20.5. The next frame brings the life
    /// back to 20 and writes MAX, but the rate stays at 1.0 because the maximum was not met exactly
    /// by a growth step.
    /// </summary>
    [Fact]
    public void A_fractional_life_past_the_maximum_comes_back_to_it_without_the_fast_rate()
    {
        using var g = OneTower(19.5f, maxLife: 20);
        g.Play(1);
        var a = g.Building("A");
        Assert.Equal(20.5f, a.life);
        Assert.Equal("20", a.clampNameForBuilding!.lifeText!.text);
        g.Step();
        Assert.Equal(20, a.life);
        Assert.Equal("MAX", a.clampNameForBuilding.lifeText.text);
        Assert.Equal(1.0f, a.cloneRateTime);
    }

    /// <summary>
    /// Rounding up means a tower with any life left never reads 0: 0.5 shows as 1, and only an
    /// exact 0 shows as 0.
    /// </summary>
    [Theory]
    [InlineData(12.5f, "13")]
    [InlineData(12f, "12")]
    [InlineData(0f, "0")]
    [InlineData(0.5f, "1")]
    [InlineData(7f, "7")]
    public void The_label_writes_the_life_rounded_up(float life, string text) =>
        Assert.Equal(text, ClampName.LifeLabel(life));

    /// <summary>
    /// Each flag is set alone, without laying a real line, to show that either one is enough to
    /// stop growth. Five seconds covers two growth intervals at this size, so a tower that still
    /// grew would be caught. "Z" is neutral and keeps its 5 throughout.
    /// </summary>
    [Fact]
    public void Neutral_towers_and_towers_with_lines_do_not_grow()
    {
        using var g = OneTower(10);
        g.Play(1);
        var a = g.Building("A");
        var z = g.Building("Z");
        var life = a.life;
        a.sendsLines = true;
        g.Seconds(5);
        Assert.Equal(life, a.life);
        a.sendsLines = false;
        a.receivesLines = true;
        g.Seconds(5);
        Assert.Equal(life, a.life);
        Assert.Equal(5, z.life);
    }

    /// <summary>
    /// Life 20 needs four blocks and life 7 needs two. The first frame takes the stack to three,
    /// and three more frames leave it at two, so the removal also stops at the right height. The
    /// tower starts at its maximum so growth cannot disturb the count.
    /// </summary>
    [Fact]
    public void A_drop_in_life_removes_one_block_a_frame()
    {
        using var g = OneTower(20, maxLife: 20);
        g.Play(1);
        var a = g.Building("A");
        Assert.Equal(4, a.blocks.Count);
        a.life = 7;
        g.Step();
        Assert.Equal(3, a.blocks.Count);
        g.Step(3);
        Assert.Equal(2, a.blocks.Count);
    }

    [Fact]
    public void Indicators_show_capacity_and_colour_the_slots_in_use_and_never_overrun()
    {
        using var g = OneTower(20, maxLife: 20);
        g.Play(1);
        var a = g.Building("A");
        a.numberOfCreatedLines = 1;
        g.Step();
        Assert.Equal(new[] { true, true, false }, a.indicators.Select(i => i.activeSelf));
        Assert.Equal(g.Gm.assets.blueBuilding!.color, a.indicators[0].GetComponent<Image>()!.color);
        Assert.Equal(Color.White, a.indicators[1].GetComponent<Image>()!.color);
        // Seven lines exceed the three indicators and -2 is below any capacity. The frame must get
        // through both without indexing outside the array, and a negative capacity shows no slot.
        a.numberOfCreatedLines = 7;
        a.numberOfLinesSupported = -2;
        g.Step();
        Assert.All(a.indicators, i => Assert.False(i.activeSelf));
    }

    /// <summary>
    /// The used slot turns blue although the match is paused, so the indicators are refreshed
    /// before or apart from the check that holds growth back.
    /// </summary>
    [Fact]
    public void Outside_gameplay_the_indicators_follow_but_life_stands_still()
    {
        using var g = OneTower(10);
        g.Play(1);
        var a = g.Building("A");
        g.Lm.gameState = GameState.Pause;
        var life = a.life;
        a.numberOfCreatedLines = 1;
        g.Seconds(5);
        Assert.Equal(life, a.life);
        Assert.Equal(g.Gm.assets.blueBuilding!.color, a.indicators[0].GetComponent<Image>()!.color);
    }

    /// <summary>
    /// The value 6 has no row of its own: giving its material leaves the tower with the blue one it
    /// already had as a player tower. Neutral does have a material but no stickman style, so both
    /// end up unset.
    /// </summary>
    [Theory]
    [InlineData(FactionType.Neutral, "neutralBuilding", StickmanStyle.unset)]
    [InlineData((FactionType)6, "blueBuilding", StickmanStyle.unset)]
    public void Factions_outside_the_table_keep_their_material(FactionType faction, string material, StickmanStyle style)
    {
        using var g = OneTower(10);
        g.Play(1);
        var a = g.Building("A");
        BuildingPaint.Give(a, g.Gm.assets.FactionMaterial(faction));
        Assert.Equal(material, a.MaterialOfBuilding!.name);
        a.typeBuildingTemp = faction;
        a.SetUpBuildingForMatch();
        Assert.Equal(style, a.stickmanType);
    }
}
