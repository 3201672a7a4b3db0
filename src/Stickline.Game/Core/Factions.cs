using Stickline.Engine;

namespace Stickline.Game;

/// <summary>One faction's record: everything that differs between the six, read wherever a faction matters.</summary>
/// <param name="type">The faction it describes (its key).</param>
/// <param name="displayName">The name a player reads.</param>
/// <param name="opponent">Played by the computer.</param>
/// <param name="hasStickmen">Sends stickmen of a style of its own (all but the neutral towers).</param>
/// <param name="marker">The shape that tells it apart without its colour: circle, triangle, square, diamond, star, or none.</param>
/// <param name="materialName">The name of its building material.</param>
/// <param name="colour">Its colour (RGB).</param>
/// <param name="lineName">The name of its line template; null where lines come from elsewhere.</param>
/// <param name="scoreBar">Its score bar on the in-game panel; null without one.</param>
/// <param name="scoreStack">Where its bar sits in the stack, from the bottom; -1 without one.</param>
public sealed record Faction(
    FactionType type,
    string displayName,
    bool opponent,
    bool hasStickmen,
    string marker,
    string materialName,
    uint colour,
    string? lineName,
    Func<pnGameplay, Image?>? scoreBar,
    int scoreStack)
{
    /// <summary>Its colour in the colour-blind palette (RGB): told apart by lightness and hue without red against green.</summary>
    public uint colourBlind { get; init; } = colour;

    public Material NewMaterial() => new(materialName, Color.FromHex(colour));

    /// <summary>Its colour in the normal or the colour-blind palette.</summary>
    public Color ColourIn(bool colourBlindPalette) => Color.FromHex(colourBlindPalette ? colourBlind : colour);

    /// <summary>The picture of its marker; null for a faction without one.</summary>
    public Sprite? MarkerSprite => marker switch
    {
        "circle" => Sprites.Circle,
        "triangle" => Sprites.Triangle,
        "square" => Sprites.Square,
        "diamond" => Sprites.Diamond,
        "star" => Sprites.Star,
        _ => null,
    };
}

/// <summary>The faction table, in the order of the enumeration.</summary>
public static class Factions
{
    public static readonly IReadOnlyList<Faction> All = new Faction[]
    {
        new(FactionType.Player, "Blue", false, true, "circle", "blueBuilding", 0x2F80ED, null, p => p.imgEnergyPlayer, 0) { colourBlind = 0x1F6FEB },
        new(FactionType.OpponentRed, "Red", true, true, "triangle", "pinkBuilding", 0xEB4D6B, "LineRed", p => p.imgEnergyPink, 4) { colourBlind = 0xF08A0C },
        new(FactionType.OpponentGreen, "Green", true, true, "square", "greenBuilding", 0x27AE60, "LineGreen", p => p.imgEnergyGreen, 2) { colourBlind = 0x22B8B0 },
        new(FactionType.OpponentYellow, "Yellow", true, true, "diamond", "yellowBuilding", 0xF2C230, "LineYellow", p => p.imgEnergyYellow, 3) { colourBlind = 0xF7E43A },
        new(FactionType.OpponentPurple, "Purple", true, true, "star", "pupleBuilding", 0x9B51E0, "LinePurple", p => p.imgEnergyPurple, 1) { colourBlind = 0xD0389C },
        new(FactionType.Neutral, "Neutral", false, false, "none", "neutralBuilding", 0xB8BEC6, null, null, -1) { colourBlind = 0xD5D8DD },
    };

    public static int Count => All.Count;

    /// <summary>The record of <paramref name="type"/>, or null for a value outside the table.</summary>
    public static Faction? Of(FactionType type) => Known(type) ? All[(int)type] : null;

    public static bool Known(FactionType type) => (int)type >= 0 && (int)type < All.Count;

    /// <summary>The factions whose bars make the score, bottom of the stack first.</summary>
    public static readonly IReadOnlyList<Faction> ScoreStack =
        All.Where(f => f.scoreStack >= 0).OrderBy(f => f.scoreStack).ToArray();
}
