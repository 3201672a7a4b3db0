using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>One power's record: its button, what it does to the building it lands on, its look and sound.</summary>
/// <param name="power">The power it describes (its key).</param>
/// <param name="scriptWord">Its word in match scripts ("power fireball").</param>
/// <param name="buttonName">The name of its button on the in-game panel.</param>
/// <param name="caption">The text under the button.</param>
/// <param name="colour">The button's colour.</param>
/// <param name="icon">The picture on the button.</param>
/// <param name="corner">The corner of the panel the button is anchored to.</param>
/// <param name="at">The button's centre from that corner, in reference units.</param>
/// <param name="targets">The buildings it may land on.</param>
/// <param name="strike">What it does to the drawn building (and the drawn index, -1 when given a building).</param>
/// <param name="look">What the player sees where it lands.</param>
/// <param name="sound">What the player hears as it lands.</param>
public sealed record PowerKind(
    GameManager.Power power,
    string scriptWord,
    string buttonName,
    string caption,
    Color colour,
    Sprite icon,
    Vector2 corner,
    Vector2 at,
    Func<GameManager, BuildingController?, bool> targets,
    Action<GameManager, BuildingController, int> strike,
    Action<BuildingController> look,
    Func<AudioClip> sound);

/// <summary>The power table, in the order of the enumeration.</summary>
public static class PowerKinds
{
    public static readonly IReadOnlyList<PowerKind> All = new PowerKind[]
    {
        new(GameManager.Power.FireBall, "fireball", "btnFireBall", "FIRE BALL", PowerButtons.FireColor, Sprites.Flame,
            new Vector2(0, 1), PowerButtons.FromCorner, PowerTargets.NotNeutralNorPlayersLast,
            FireballPower.Strike, b => FireBurst.Spawn(b), () => PowerEffects.FireSound),
        new(GameManager.Power.Freeze, "freeze", "btnFreeze", "FREEZE", PowerButtons.FreezeColor, Sprites.Snowflake,
            new Vector2(1, 1), new Vector2(-PowerButtons.FromCorner.X, PowerButtons.FromCorner.Y), PowerTargets.NotNeutralNorPlayersLast,
            FreezePower.Strike, b => FrozenMark.For(b), () => PowerEffects.FreezeSound),
    };

    public static PowerKind Of(GameManager.Power power) => All[(int)power];

    /// <summary>The power a script word names, or null.</summary>
    public static PowerKind? Named(string word)
    {
        foreach (var k in All)
            if (string.Equals(k.scriptWord, word, StringComparison.Ordinal))
                return k;
        return null;
    }
}

/// <summary>Targeting rules of the powers.</summary>
public static class PowerTargets
{
    /// <summary>Not neutral, and never the player's last building.</summary>
    public static bool NotNeutralNorPlayersLast(GameManager gm, BuildingController? building) =>
        building is not null && building.type != FactionType.Neutral && (building.type != FactionType.Player || gm.amountTowerPlayerNow >= 2);
}
