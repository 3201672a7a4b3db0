using Stickline.Engine;

namespace Stickline.Game;

/// <summary>A line between two buildings along which stickmen walk.</summary>
public sealed partial class LineProperties : Component
{
    public enum Type
    {
        Player = 0,
        Opponent = 1,
    }

    public BuildingController? startBuilding;
    public BuildingController? endBuilding;
}
