using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The stickmen's styles: the template of each, the opponents' draw for a match, and dressing a stickman in a faction's colour.</summary>
internal static class StickmanStyles
{
    public const int Count = 8;

    /// <summary>The template of a style, or null outside the eight.</summary>
    public static Template? TemplateOf(List<Template> templates, GameEnums.StickmanStyle style)
    {
        var i = (int)style;
        return i >= 0 && i < Count && i < templates.Count ? templates[i] : null;
    }

    /// <summary>One of the eight styles, uniformly.</summary>
    public static GameEnums.StickmanStyle Random() => (GameEnums.StickmanStyle)Engine.Random.Range(0, Count);

    /// <summary>Each opponent's style for the match: independent draws in the faction table's order, repeats allowed.</summary>
    public static void DrawForOpponents(GameManager gm)
    {
        foreach (var f in Factions.All)
            if (f.opponent)
                gm.SetFactionStyle(f.type, Random());
    }

    /// <summary>
    /// Which material slots of each body part take the faction colour, per style: C the colour, K the slot's
    /// own material, X renderer 2's slot 1 (the Hockey stick tape).
    /// </summary>
    private static readonly string[][] ColourSlots =
    {
        new[] { "CK", "KCK", "CK", "CK", "C" },
        new[] { "CK", "KC", "C" },
        new[] { "CK", "KC", "KCK", "CK", "CK", "CK" },
        new[] { "CK", "KC", "KCK", "CK", "CK", "CK" },
        new[] { "KCC", "KXC", "CKC", "CK", "KCK", "CKK" },
        new[] { "KCK", "KC", "CK", "C", "KC" },
        new[] { "CK", "KC", "CK", "C", "CK" },
        new[] { "CKC" },
    };

    /// <summary>Dresses the stickman's body parts in <paramref name="mat"/> where its style's table says so.</summary>
    public static void Dress(StickmanController stick, GameEnums.StickmanStyle stickmanStyle, Material mat)
    {
        var s = (int)stickmanStyle;
        if (s < 0 || s >= ColourSlots.Length)
            return;
        var rows = ColourSlots[s];
        var parts = stick.divisionOfStickman;
        for (var r = 0; r < rows.Length && r < parts.Count; r++)
        {
            var layout = rows[r];
            var renderer = parts[r];
            var current = renderer.materials;
            var next = current.Length == layout.Length ? current : new Material[layout.Length];
            for (var k = 0; k < layout.Length; k++)
            {
                next[k] = layout[k] switch
                {
                    'C' => mat,
                    'X' => parts.Count > 2 && parts[2].materials.Length > 1 ? parts[2].materials[1] : mat,
                    _ => k < current.Length ? current[k] : mat,
                };
            }
            renderer.materials = next;
        }
    }
}
