/*
 * Checks the crowd that CrowdDeal builds from a generated custom map. Deal is tested alone for its
 * ownership, life and names; then Register, Play and Fill run in that order to bring the walkers
 * up to the number asked. Once filled, the scene must hold steady, so that a drawing measurement
 * sees a constant load.
 */
using Stickline.Engine;

namespace Stickline.Game.Tests;

/// <summary>The drawing benchmark's crowd: a custom map dealt to its sides at full life, each feeding its own towers.</summary>
public class CrowdDealTests
{
    private static readonly MatchSpec Huge = new(MapSize.Huge, Enumerable.Repeat(MatchDifficulty.Normal, 4).ToArray(), false, false, false, 1);

    [Fact]
    public void Every_tower_of_the_map_goes_to_a_side_in_turn_at_full_life()
    {
        var map = CrowdDeal.Deal(Huge);
        var generated = CustomGenerator.Generate(Huge);

        Assert.Equal(CrowdDeal.Level, map.number);
        // Both lists are sorted by position, as dealing may change the order of the towers but not
        // where they stand.
        Assert.Equal(generated.buildings.Select(b => b.position).OrderBy(p => p.X).ThenBy(p => p.Y), map.buildings.Select(b => b.position).OrderBy(p => p.X).ThenBy(p => p.Y));
        var sides = map.buildings.GroupBy(b => b.faction).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(new[] { FactionType.Player, FactionType.OpponentRed, FactionType.OpponentGreen, FactionType.OpponentYellow, FactionType.OpponentPurple }, sides.Keys.Order());
        // Dealing in turn leaves at most one tower of difference: 32 towers over five sides would
        // give 7, 7, 6, 6 and 6.
        Assert.InRange(sides.Values.Max() - sides.Values.Min(), 0, 1);
        Assert.All(map.buildings, b => Assert.True(b.life == b.maxLife && b.numberOfLinesSupported is >= 1 and <= 3));
        Assert.Equal(map.buildings.Count, map.buildings.Select(b => b.name).Distinct().Count());
    }

    [Fact]
    public void The_crowd_walks_about_as_many_as_asked_and_then_no_tower_changes_hands_and_no_line_is_laid()
    {
        using var g = new GameWorld(GameWorld.RepoLevels);
        CrowdDeal.Register(g.World, Huge);
        g.Play(CrowdDeal.Level);

        var walking = CrowdDeal.Fill(g.World, 600, GameWorld.Frame);

        Assert.InRange(walking, 450, 750);
        // ToList fixes the owners now; a lazy query would be evaluated later and compare the
        // towers with themselves.
        var owners = g.Buildings.Select(b => b.type).ToList();
        var lines = g.Gm.levelGame!.lines!.childCount;
        Assert.True(lines >= 50, $"{lines} lines");
        g.Seconds(8);
        Assert.Equal(owners, g.Buildings.Select(b => b.type));
        Assert.Equal(lines, g.Gm.levelGame.lines!.childCount);
        Assert.InRange(CrowdDeal.Live(g.World), 450, 750);
    }
}
