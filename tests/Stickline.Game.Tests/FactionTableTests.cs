/*
 * Holds the faction table to the enumeration and to a freshly built game world, so a faction added
 * or changed in one place but not the other fails here. The first test walks the rows against the
 * world's materials, line templates and stickman choice, and the second looks at the markers
 * alone.
 */
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

public class FactionTableTests
{
    [Fact]
    public void Every_faction_of_the_enumeration_has_its_row_and_the_scene_is_wired_from_it()
    {
        using var g = new GameWorld();
        var gm = g.Gm;
        // Compares order as well as content: GetValues returns the members sorted by value, so the
        // rows must stand in that order.
        Assert.Equal(Enum.GetValues<FactionType>(), Factions.All.Select(f => f.type));
        foreach (var f in Factions.All)
        {
            Assert.Same(f, Factions.Of(f.type));
            Assert.Equal(f.materialName, gm.assets.FactionMaterial(f.type)!.name);
            Assert.Equal(f.opponent, IsOpponent(f.type));
            Assert.Equal(f.opponent, gm.assets.OpponentLineTemplate(f.type) is not null);
            Assert.Equal(f.hasStickmen, gm.ChooseStickmanForLine(f.type) != StickmanStyle.unset);
        }
        // A value without a row gives null instead of throwing.
        Assert.Null(Factions.Of((FactionType)6));
        Assert.Null(gm.assets.FactionMaterial((FactionType)(-1)));
    }

    [Fact]
    public void Markers_tell_every_faction_apart_and_neutral_has_none()
    {
        var shapes = new[] { "circle", "triangle", "square", "diamond", "star", "none" };
        Assert.All(Factions.All, f => Assert.Contains(f.marker, shapes));
        // Two factions sharing a marker would leave fewer distinct markers than Count.
        Assert.Equal(Factions.Count, Factions.All.Select(f => f.marker).Distinct().Count());
        Assert.Equal("none", Factions.Of(FactionType.Neutral)!.marker);
    }
}
