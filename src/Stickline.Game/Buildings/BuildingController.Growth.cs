/*
 * Runs a tower's frame: line indicators, growth, label, path and opponent decision. Update
 * refreshes the indicators in every game state, then goes on only during gameplay. Grow raises
 * life on a timer, moves the block stack towards it and ends by having UpdateCapacity derive line
 * capacity and release interval. That interval feeds the next growth delay, and the capacity shows
 * at the next indicator refresh.
 */
using Stickline.Engine;
using static Stickline.Game.ManagerObject;

namespace Stickline.Game;

public sealed partial class BuildingController
{
    public const int IndicatorCount = 3;

    protected override void Update()
    {
        SetUpLineIdicatorsUI();
        if (LevelManager.Instance.gameState != GameState.Gameplay)
            return;
        Grow();
        clampNameForBuilding?.SetUpTextForBuilding();
        if (drawPathForBuilding is not null)
            drawPathForBuilding.enabled = type == FactionType.Player;
        if (IsOpponent(type))
            OpponentStep();
    }

    /// <summary>The computer opponent's decision for this building, each frame it owns it.</summary>
    partial void OpponentStep();

    private void Grow()
    {
        var max = (float)maxLife;
        // Also trims life above the maximum; returning here skips the capacity update, so a full
        // building keeps its last interval.
        if (!(life < max))
        {
            life = max;
            return;
        }
        var now = Time.time;
        if (rateTime < now && type != FactionType.Neutral && !isCheckBusyOfBuilding && !isCheckAttached)
        {
            life += 1;
            // Uses the interval from before this step's capacity update: 1.3 gives 2.3 s until the
            // next life.
            rateTime = now + cloneRateTime + 1;
            if (UIManager.Instance.isCheckUpdateScore)
                UIManager.Instance.SetUpScoreGamePlayer();
        }
        numberOfBlocks = MathF.Min(life / BlockLife, MaxBlocks);
        // The ratio keeps its fraction: at 2.4 a two-block stack gains a third, which goes only
        // once the ratio falls to 2.
        if (numberOfBlocks > blocks.Count && blocks.Count > 0)
            CloneBuildingBlock(blocks[^1], RoofBuilding, MaterialOfBuilding, buildingStyle);
        if (numberOfBlocks <= blocks.Count - 1 && blocks.Count > 1)
            RemoveBuildingBlock(this);
        UpdateCapacity();
    }

    /// <summary>Line capacity and release interval from the life; 0.5 s once a growth step reaches the maximum.</summary>
    private void UpdateCapacity()
    {
        if (life >= (float)LevelBuilding.level2 && life < (float)LevelBuilding.level3)
        {
            numberOfLinesSupported = 2;
            cloneRateTime = 1.0f;
        }
        if (life >= (float)LevelBuilding.level3)
        {
            numberOfLinesSupported = 3;
            cloneRateTime = 0.8f;
        }
        if (life >= (float)LevelBuilding.level1 && life < (float)LevelBuilding.level2)
        {
            numberOfLinesSupported = 1;
            cloneRateTime = 1.3f;
        }
        // Must stay last, since it overrides the interval the life band has just set.
        if (life == (float)maxLife)
            cloneRateTime = 0.5f;
    }

    /// <summary>One indicator per line slot: coloured while in use, white while free, hidden beyond capacity.</summary>
    public void SetUpLineIdicatorsUI()
    {
        // Counts outside 0..3 are clamped so the three indicators are never indexed beyond their range.
        var shown = Math.Clamp(numberOfLinesSupported, 0, IndicatorCount);
        var used = Math.Clamp(numberOfCreatedLines, 0, IndicatorCount);
        var count = Math.Min(IndicatorCount, indicators.Count);
        for (var i = 0; i < count; i++)
        {
            var indicator = indicators[i];
            // Compares activeSelf with the result of i < shown, so SetActive runs only on a
            // change.
            if (indicator.activeSelf != i < shown)
                indicator.SetActive(i < shown);
            var img = indicator.GetComponent<Image>();
            if (img is not null)
                img.color = i < used && MaterialOfBuilding is not null ? MaterialOfBuilding.color : Color.White;
        }
    }
}
