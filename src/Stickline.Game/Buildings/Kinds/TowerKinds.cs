using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// One kind of tower: the block shape that makes it, the icon its label shows, the prop its stickmen
/// carry, the strength they leave with, and what a hostile stickman's strength comes to on arriving.
/// </summary>
/// <param name="Blocks">The shape of blocks that builds this kind; none for the kind every other shape is.</param>
/// <param name="Icon">The label's icon, from the main canvas; none shows a transparent icon.</param>
/// <param name="Prop">The stickman's prop shown for this kind; the others are hidden.</param>
/// <param name="Arriving">A hostile stickman's strength as it arrives at an owned tower of this kind.</param>
public sealed record TowerKind(
    BuildType Key,
    BuildingStyle? Blocks,
    Func<MainCanvas, Sprite?> Icon,
    Func<StickmanController, Transform?> Prop,
    float Strength,
    Func<float, float> Arriving)
{
    public static float AsItCame(float strength) => strength;
}

/// <summary>The tower kinds, one row each. A tower's kind is the row its level shape builds, set when the tower is built.</summary>
public static class TowerKinds
{
    private static readonly TowerKind[] Rows =
    {
        new(BuildType.Simple, Blocks: null, Icon: static _ => null, Prop: static _ => null, Strength: 1, Arriving: TowerKind.AsItCame),
        new(BuildType.Sword, BuildingStyle.Pentagon, static c => c.attackIcon, static s => s.weapon, Strength: 2, TowerKind.AsItCame),
        new(BuildType.Shield, BuildingStyle.Circle, static c => c.defenseIcon, static s => s.shield, Strength: 2, ShieldTower.Arriving),
    };

    public static ReadOnlySpan<TowerKind> All => Rows;

    /// <summary>The kind of a tower without an icon, and of any value that has no row.</summary>
    public static TowerKind Simple => Rows[0];

    public static TowerKind Of(BuildType kind)
    {
        foreach (var row in Rows)
            if (row.Key == kind)
                return row;
        return Simple;
    }

    /// <summary>The kind that blocks of this shape build, or none.</summary>
    public static TowerKind? BuiltBy(BuildingStyle style)
    {
        foreach (var row in Rows)
            if (row.Blocks == style)
                return row;
        return null;
    }
}
