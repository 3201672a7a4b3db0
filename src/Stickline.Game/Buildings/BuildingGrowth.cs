using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// A building's growth: one life at a time while it neither sends nor receives a line, the stack one
/// block a frame behind the life, and the capacity for lines and release interval that the life gives.
/// </summary>
public sealed class BuildingGrowth
{
    /// <summary>Game time of the next growth step; never reset at match start.</summary>
    public float rateTime;

    private readonly BuildingController b;

    public BuildingGrowth(BuildingController building) => b = building;

    public void Step()
    {
        var max = (float)b.maxLife;
        if (!(b.life < max))
        {
            b.life = max;
            return;
        }
        var now = Time.time;
        var rules = IsOpponent(b.type) ? Difficulty.For(b.world, b.type) : null;
        var sending = b.sendsLines && rules is not { GrowsWhileSending: true };
        if (rateTime < now && b.type != FactionType.Neutral && !sending && !b.receivesLines)
        {
            b.life += 1;
            var growth = rules?.GrowthFactor ?? 1f;
            // Written as before at a factor of one, so a Normal match adds up exactly as it always has.
            rateTime = growth == 1f ? now + b.cloneRateTime + 1 : now + (b.cloneRateTime + 1) / growth;
            if (MatchReferee.Of(b.world).scoringStarted)
                MatchReferee.Of(b.world).Review();
        }
        b.numberOfBlocks = MathF.Min(b.life / BlockStack.BlockLife, BlockStack.MaxBlocks);
        var blocks = b.blocks;
        if (b.numberOfBlocks > blocks.Count && blocks.Count > 0)
            b.CloneBuildingBlock(blocks[^1], b.RoofBuilding, b.MaterialOfBuilding, b.buildingStyle);
        if (b.numberOfBlocks <= blocks.Count - 1 && blocks.Count > 1)
            b.RemoveBuildingBlock(b);
        UpdateCapacity();
    }

    /// <summary>Line capacity and release interval from the life (<see cref="CapacityByLife"/>); the full-life interval at the maximum.</summary>
    private void UpdateCapacity()
    {
        var life = b.life;
        // A life below the table (or not a number) leaves both as they were.
        if (life >= (float)LevelBuilding.level1)
        {
            b.numberOfLinesSupported = CapacityByLife.LinesFor(life);
            b.cloneRateTime = CapacityByLife.RateFor(life);
        }
        if (life == (float)b.maxLife)
            b.cloneRateTime = CapacityByLife.FullLifeRate;
    }
}
