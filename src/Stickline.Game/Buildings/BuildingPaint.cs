using Stickline.Engine;

namespace Stickline.Game;

/// <summary>A building's faction colours: given at set-up, and changed on its roof and blocks when it changes hands.</summary>
internal static class BuildingPaint
{
    /// <summary>Gives the building <paramref name="material"/>; none leaves it unchanged.</summary>
    public static void Give(BuildingController build, Material? material)
    {
        if (material is not null)
            build.MaterialOfBuilding = material;
    }

    /// <summary>Recolours a building that changed hands: only the faction slot of its roof and blocks changes.</summary>
    public static void Recolour(Material materialOriginBuilding, BuildingController targetBuilding, FactionType typeStartBuilding)
    {
        if (typeStartBuilding != targetBuilding.type)
            targetBuilding.MaterialOfBuilding = materialOriginBuilding;
        var faction = targetBuilding.MaterialOfBuilding;
        var roof = targetBuilding.RoofBuilding?.meshBlock;
        if (roof is null || faction is null || roof.materials.Length < 2)
            return;
        var circle = targetBuilding.buildingStyle == GameEnums.BuildingStyle.Circle;
        roof.materials = circle ? new[] { faction, roof.materials[1] } : new[] { roof.materials[0], faction };
        foreach (var b in targetBuilding.blocks)
        {
            if (b.meshBlock is null)
                continue;
            b.meshBlock.materials = circle ? new[] { faction, roof.materials[1] } : new[] { roof.materials[0], faction };
        }
    }
}
