using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>A building's stacked blocks and roof: built for a life, one added or taken off at a time, coloured by shape.</summary>
public sealed class BlockStack
{
    public const float BlockLife = 6f;
    /// <summary>The stack stops here, above the highest maximum life's 167 blocks: no life, however large, builds a tower without end.</summary>
    public const int MaxBlocks = 170;

    private readonly BuildingController b;

    public BlockStack(BuildingController building) => b = building;

    /// <summary>Builds the block stack for the current life: life / 6 rounded up, at least one block.</summary>
    public void Build(BuildingController build, BuildingStyle style, Material? mat)
    {
        var n = BlocksFor(build.life);
        if (build.blocks.Count == 0 && build.blockOrigin is not null)
        {
            build.blocks.Add(build.blockOrigin);
            build.clampNameForBuilding?.SetUpTextForBuilding();
        }
        var black = b.Match.assets.blackBuilding;
        SetSlots(build.blockOrigin?.meshBlock, build.buildingStyle, mat, black);
        SetSlots(build.RoofBuilding?.meshBlock, build.buildingStyle, mat, black);
        if (build.RoofBuilding is not null && build.blockOrigin is not null)
            build.RoofBuilding.transform.position = build.blockOrigin.transform.position;
        var i = 1;
        while (n >= build.blocks.Count && n > i)
        {
            b.CloneBuildingBlock(build.blocks[^1], build.RoofBuilding, mat, style);
            i++;
        }
    }

    /// <summary>Life divided by 6, rounded up, at most <see cref="MaxBlocks"/>.</summary>
    public static float BlocksFor(float life)
    {
        var n = MathF.Min(life / BlockLife, MaxBlocks);
        return n > MathF.Truncate(n) ? MathF.Truncate(n) + 1 : n;
    }

    /// <summary>Adds one block on top of <paramref name="parent"/> and moves the roof onto it.</summary>
    public void Add(BlockBuilding parent, BlockBuilding? roof, Material? materialBuilding, BuildingStyle style)
    {
        if (b.block is null || parent.nextPointBlock is null)
            return;
        var go = b.world.Instantiate(b.block, parent.nextPointBlock);
        var newBlock = go.GetComponent<BlockBuilding>()!;
        var black = b.Match.assets.blackBuilding;
        SetSlots(newBlock.meshBlock, style, materialBuilding, black);
        SetSlots(roof?.meshBlock, style, materialBuilding, black);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        go.transform.localScale = parent.nextPointBlock.localScale;
        if (roof is not null)
            roof.transform.position = go.transform.position;
        b.blocks.Add(newBlock);
    }

    /// <summary>Removes the top block and moves the roof down onto the one below.</summary>
    public static void RemoveTop(BuildingController build)
    {
        if (build.blocks.Count == 0)
            return;
        GameObject.Destroy(build.blocks[^1].gameObject);
        build.blocks.RemoveAt(build.blocks.Count - 1);
        if (build.RoofBuilding is not null && build.blocks.Count > 0)
            build.RoofBuilding.transform.position = build.blocks[^1].transform.position;
    }

    /// <summary>Takes the stack apart from the top down; the bottom block stays in the scene, the list ends empty.</summary>
    public static void TakeApart(BuildingController building)
    {
        for (var i = building.blocks.Count - 1; i >= 0; i--)
        {
            if (i > 0)
                GameObject.Destroy(building.blocks[i].gameObject);
            building.blocks.RemoveAt(i);
        }
    }

    /// <summary>A circle wears its faction colour in slot 0; every other shape in slot 1, with black in the other.</summary>
    public static void SetSlots(MeshRenderer? mesh, BuildingStyle style, Material? faction, Material? black)
    {
        if (mesh is null || faction is null || black is null)
            return;
        mesh.materials = style == BuildingStyle.Circle ? new[] { faction, black } : new[] { black, faction };
    }

    /// <summary>The index of the faction slot for a shape.</summary>
    public static int FactionSlot(BuildingStyle style) => style == BuildingStyle.Circle ? 0 : 1;
}
