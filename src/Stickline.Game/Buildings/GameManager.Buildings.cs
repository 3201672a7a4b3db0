using Stickline.Engine;

namespace Stickline.Game;

public sealed partial class GameManager
{
    /// <summary>The building material of a faction; null for a value outside the six.</summary>
    public Material? FactionMaterial(Type type) => type switch
    {
        Type.Player => blueBuilding,
        Type.OpponentRed => pinkBuilding,
        Type.OpponentGreen => greenBuilding,
        Type.OpponentYellow => yellowBuilding,
        Type.OpponentPurple => pupleBuilding,
        Type.Neutral => neutralBuilding,
        _ => null,
    };

    /// <summary>Gives the building its faction's material; a value outside the six factions leaves it unchanged.</summary>
    public void ChangeMaterialOfBuilding(BuildingController build, Type type)
    {
        var m = FactionMaterial(type);
        if (m is not null)
            build.MaterialOfBuilding = m;
    }

    /// <summary>Recolours a building that changed hands: only the faction slot of its roof and blocks changes.</summary>
    public void ChangeMaterialBuildingWhenToWin(Material meterialOriginBuilding, BuildingController targetBuilding, Type typeStartBuilding)
    {
        if (typeStartBuilding != targetBuilding.type)
            targetBuilding.MaterialOfBuilding = meterialOriginBuilding;
        var faction = targetBuilding.MaterialOfBuilding;
        var roof = targetBuilding.RoofBuilding?.meshBlock;
        if (roof is null || faction is null || roof.materials.Length < 2)
            return;
        var circle = targetBuilding.buildingStyle == BuildingStyle.Circle;
        roof.materials = circle ? new[] { faction, roof.materials[1] } : new[] { roof.materials[0], faction };
        foreach (var b in targetBuilding.blocks)
        {
            if (b.meshBlock is null)
                continue;
            b.meshBlock.materials = circle ? new[] { faction, roof.materials[1] } : new[] { roof.materials[0], faction };
        }
    }
}
