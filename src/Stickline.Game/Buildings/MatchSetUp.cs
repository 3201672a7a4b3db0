using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// The owner, life and colour a building had when its level was made, and the match set-up that puts
/// them back, shows the label and rebuilds the stack.
/// </summary>
public sealed class MatchSetUp
{
    public FactionType faction;
    public float life;
    public Material? material;

    private readonly BuildingController b;

    public MatchSetUp(BuildingController building) => b = building;

    /// <summary>Remembers the building's owner, life and colour as they are now.</summary>
    public void Take()
    {
        faction = b.type;
        life = b.life;
        material = b.MaterialOfBuilding;
    }

    /// <summary>The match set-up: back to the level's owner, life and colour, label shown, stack rebuilt. Acts only in Gameplay.</summary>
    public void SetUpForMatch()
    {
        if (LevelManager.Of(b.world).gameState != GameState.Gameplay)
            return;
        b.SetUpForBuildingWhenStartGame(b, faction, life, material);
        b.clampNameForBuilding?.canvasBuilding?.gameObject.SetActive(true);
        b.stickmanType = b.Match.ChooseStickmanForLine(b.type);
        b.InitBuildingsWithBlocks(b, b.buildingStyle, b.MaterialOfBuilding);
    }

    /// <summary>Puts a building back into a faction, life and colour, and clears its lines and blocks.</summary>
    public void PutBack(BuildingController building, FactionType typeBuilding, float lifeBuilding, Material? materialBuilding)
    {
        if (typeBuilding == FactionType.Player)
            b.Match.amountTowerPlayerNow++;
        building.numberOfCreatedLines = 0;
        building.createdLines.Clear();
        building.freeBuildings.Clear();
        building.MaterialOfBuilding = materialBuilding;
        building.life = lifeBuilding;
        building.type = typeBuilding;
        building.aiOneTime = false;
        building.sendsLines = false;
        building.receivesLines = false;
        building.clampNameForBuilding?.canvasBuilding?.gameObject.SetActive(false);
        BlockStack.TakeApart(building);
        building.numberOfBlocks = 0;
        building.gameObject.KillTweens();
    }
}
