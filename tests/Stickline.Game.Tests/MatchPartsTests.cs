using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

/// <summary>Each world's rules act on that world's match, whichever world happens to be the running one.</summary>
public class MatchPartsTests
{
    [Fact]
    public void A_line_laid_and_fed_in_one_world_stays_in_that_worlds_match_while_another_world_is_running()
    {
        using var first = WithLevels((1, Level(B("A", 0, 5, "Player", 30), B("B", 0, -5, "Neutral", 10))));
        first.Play(1);
        // The second world has its towers in another order, so a tower index read from the wrong match names nothing.
        using var second = WithLevels((1, Level(B("X", 3, 0, "OpponentRed", 10), B("Y", -3, 0, "Neutral", 10), B("B", 0, -5, "Player", 30))));
        second.Play(1);
        Assert.Same(second.World, Stickline.Engine.World.Current);
        Assert.NotSame(first.Gm, second.Gm);

        var line = MatchScript.LayLine(first.Building("A"), first.Building("B"));

        Assert.NotNull(line);
        Assert.Same(first.Gm, line.match);
        Assert.Contains(line, first.Gm.linesOfGameplayEnvironment);
        Assert.Empty(second.Gm.linesOfGameplayEnvironment);

        // The release takes its stickman from its own match's pool, not the running world's.
        var (firstPool, secondPool) = (first.PoolCount, second.PoolCount);
        line.CloneHuman();
        var walker = Assert.Single(line.stickmenOfLine);
        Assert.Same(first.World, walker.world);
        Assert.Equal(firstPool - 1, first.PoolCount);
        Assert.Equal(secondPool, second.PoolCount);
    }
}
