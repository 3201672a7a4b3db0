using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The faction colours in use: the normal set, or one told apart without red against green (a setting kept
/// in the preference file). The markers tell the factions apart in either.
/// </summary>
public static class ColourPalette
{
    /// <summary>The preference key: 1 for the colour-blind palette, 0 or missing for the normal one.</summary>
    public const string Key = "ColourBlind";

    /// <summary>Any stored value but 0 means on, as it always has.</summary>
    public static readonly Setting Setting = new(Key, 0, int.MinValue, int.MaxValue);

    public static bool ColourBlind(World world) => Setting.Get(world) != 0;

    /// <summary>Stores the choice and recolours the factions at once.</summary>
    public static void Set(World world, bool colourBlind)
    {
        Setting.Set(world, colourBlind ? 1 : 0);
        Apply(world);
    }

    /// <summary>Gives the faction materials, the player's line and the lines on the field the stored palette's colours.</summary>
    public static void Apply(World world)
    {
        if (GameManager.OfOrNull(world) is not { } gm)
            return;
        Apply(world, gm);
        MatchView.Of(world).RaisePaletteChanged();
    }

    /// <summary>The materials and lines only, for a given manager (while its scene is still being built).</summary>
    public static void Apply(World world, GameManager gm)
    {
        var on = ColourBlind(world);
        foreach (var f in Factions.All)
            if (gm.assets.FactionMaterial(f.type) is { } m)
                m.color = f.ColourIn(on).WithAlpha(m.color.a);
        if (gm.assets.movingLinePath is { } path && Factions.Of(FactionType.Player) is { } player)
        {
            path.color = player.ColourIn(on).WithAlpha(path.color.a);
            path.patternColor = Palette.GapColour(path.color);
        }
        foreach (var line in world.FindObjectsOfType<LineProperties>())
        {
            if (line.lineRenderer?.material is not { } lm || lm == gm.assets.movingLinePath || line.lineOrigin is null || line.lineOrigin.isFreeze)
                continue;
            if (Factions.Of(line.lineOrigin.type) is { } owner)
            {
                lm.color = owner.ColourIn(on).WithAlpha(lm.color.a);
                lm.patternColor = Palette.GapColour(lm.color);
            }
        }
    }
}
