using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The game's materials and picture names, made once per scene.</summary>
public sealed class Palette
{
    /// <summary>The building material of each faction, in the faction table's order.</summary>
    private readonly Material[] factions = Factions.All.Select(f => f.NewMaterial()).ToArray();

    public Material blue => For(FactionType.Player);
    public Material pink => For(FactionType.OpponentRed);
    public Material green => For(FactionType.OpponentGreen);
    public Material yellow => For(FactionType.OpponentYellow);
    public Material purple => For(FactionType.OpponentPurple);
    public Material neutral => For(FactionType.Neutral);
    public readonly Material black = new("blackBuilding", Color.FromHex(0x2B2D35));
    public readonly Material pathBlue = new("blueMaterial", Color.FromHex(0x3DA5FF, 0.85f)) { unlit = true };
    public readonly Material pathRed = new("redMaterial", Color.FromHex(0xFF4040, 0.85f)) { unlit = true };
    /// <summary>The path while it has nothing to lay to: a slate grey that shows on every ground, light or dark, and promises nothing.</summary>
    public readonly Material pathNeutral = new("neutralPathMaterial", Color.FromHex(0x5F6877, 0.85f)) { unlit = true };

    public Material For(FactionType faction) => factions[(int)faction];

    /// <summary>The darker strip between a line's dashes.</summary>
    public static Color GapColour(Color line) => line.Scaled(0.55f).WithAlpha(0.55f);

    /// <summary>The scrolling dashed look of a line of the given colour, its dashes in the owner's marker shape if given.</summary>
    public static Material MovingLine(string name, Color color, Sprite? marker = null) =>
        new(name, color, TexturePattern.Dashes)
        {
            patternColor = GapColour(color),
            patternShape = marker?.name,
            mainTextureScale = new System.Numerics.Vector2(1.6f, 1),
            unlit = true,
        };
}

/// <summary>Names of the pictures the host draws: each has a picture there and a use here.</summary>
public static class Sprites
{
    public static readonly Sprite Sword = new("sword");
    public static readonly Sprite Shield = new("shield");
    public static readonly Sprite Ring = new("ring");
    public static readonly Sprite Circle = new("circle");
    public static readonly Sprite Star = new("star");
    public static readonly Sprite Flame = new("flame");
    public static readonly Sprite Snowflake = new("snowflake");
    public static readonly Sprite Flag = new("flag");
    public static readonly Sprite Cross = new("cross");
    public static readonly Sprite Chevron = new("chevron");
    public static readonly Sprite Triangle = new("triangle");
    public static readonly Sprite Square = new("square");
    public static readonly Sprite Diamond = new("diamond");
    public static readonly Sprite Clock = new("clock");
    public static readonly Sprite SoundOn = new("speaker");
    public static readonly Sprite SoundOff = new("speaker_off");
}
