using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// One kind of tower: the block shape that makes it, the icon its label shows, the prop its stickmen
/// carry, the strength they leave with, and what a hostile stickman's strength comes to on arriving.
/// </summary>
/// <param name="Blocks">The shape of blocks that builds this kind; none for the kind every other shape is.</param>
/// <param name="Icon">The label's icon (a sprite the host draws); none shows a transparent icon.</param>
/// <param name="MakeProp">Builds the prop a stickman of this kind carries, hidden, on the stickman being made; none carries nothing.</param>
/// <param name="Arriving">A hostile stickman's strength as it arrives at an owned tower of this kind.</param>
internal sealed record TowerKind(
    BuildType Key,
    BuildingStyle? Blocks,
    Sprite? Icon,
    Func<StickmanKit, Transform>? MakeProp,
    float Strength,
    Func<float, float> Arriving)
{
    public static float AsItCame(float strength) => strength;
}

/// <summary>The tower kinds, one row each. A tower's kind is the row its level shape builds, set when the tower is built.</summary>
internal static class TowerKinds
{
    private static readonly TowerKind[] Rows =
    {
        new(BuildType.Simple, Blocks: null, Icon: null, MakeProp: null, Strength: 1, Arriving: TowerKind.AsItCame),
        new(BuildType.Sword, BuildingStyle.Pentagon, Sprites.Sword, SwordTower.BuildSword, Strength: 2, TowerKind.AsItCame),
        new(BuildType.Shield, BuildingStyle.Circle, Sprites.Shield, ShieldTower.BuildShield, Strength: 2, ShieldTower.Arriving),
    };

    public static ReadOnlySpan<TowerKind> All => Rows;

    /// <summary>The kind of a tower without an icon, and of any value that has no row.</summary>
    public static TowerKind Simple => Rows[0];

    public static TowerKind Of(BuildType kind) => Rows[IndexOf(kind)];

    /// <summary>The place of the kind's row in <see cref="All"/>; the simple kind's for a value without a row.</summary>
    public static int IndexOf(BuildType kind)
    {
        for (var i = 0; i < Rows.Length; i++)
            if (Rows[i].Key == kind)
                return i;
        return 0;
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
