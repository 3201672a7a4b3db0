using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The game's materials and picture names, made once per scene.</summary>
public sealed class Palette
{
    public readonly Material blue = new("blueBuilding", Color.FromHex(0x2F80ED));
    public readonly Material pink = new("pinkBuilding", Color.FromHex(0xEB4D6B));
    public readonly Material green = new("greenBuilding", Color.FromHex(0x27AE60));
    public readonly Material yellow = new("yellowBuilding", Color.FromHex(0xF2C230));
    public readonly Material purple = new("pupleBuilding", Color.FromHex(0x9B51E0));
    public readonly Material neutral = new("neutralBuilding", Color.FromHex(0xB8BEC6));
    public readonly Material black = new("blackBuilding", Color.FromHex(0x2B2D35));
    public readonly Material pathBlue = new("blueMaterial", Color.FromHex(0x3DA5FF, 0.85f)) { unlit = true };
    public readonly Material pathRed = new("redMaterial", Color.FromHex(0xFF4040, 0.85f)) { unlit = true };
    public readonly Material transparent = new("transparentMaterial", Color.Clear) { unlit = true };

    /// <summary>The scrolling dashed look of a line of the given colour.</summary>
    public static Material MovingLine(string name, Color color) =>
        new(name, color, TexturePattern.Dashes)
        {
            patternColor = color.Scaled(0.55f).WithAlpha(0.55f),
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
}
