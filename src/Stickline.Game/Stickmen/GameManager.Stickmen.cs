using Stickline.Engine;

namespace Stickline.Game;

public sealed partial class GameManager
{
    /// <summary>The template of a style, or null outside the eight.</summary>
    public Template? instantineNewStickMan(StickManStyle style)
    {
        var i = (int)style;
        return i >= 0 && i < 8 && i < stickmanControllers.Count ? stickmanControllers[i] : null;
    }

    /// <summary>One of the eight styles, uniformly.</summary>
    public StickManStyle randomStickManForOpponent() => (StickManStyle)Engine.Random.Range(0, 8);

    /// <summary>Draws each opponent's style for the match: four independent draws, repeats allowed.</summary>
    public void FilterStickManForUse(Transform? builds, Transform? poolObjects)
    {
        stickManForOpponentRed = randomStickManForOpponent();
        stickManForOpponentGreen = randomStickManForOpponent();
        stickManForOpponentYellow = randomStickManForOpponent();
        stickManForOpponentPurple = randomStickManForOpponent();
    }

    /// <summary>The style a faction's stickmen wear; unset for anything but the five playing factions.</summary>
    public StickManStyle ChooseStickManForLine(Type typebuilding) => typebuilding switch
    {
        Type.Player => stickManForPlayer,
        Type.OpponentRed => stickManForOpponentRed,
        Type.OpponentGreen => stickManForOpponentGreen,
        Type.OpponentYellow => stickManForOpponentYellow,
        Type.OpponentPurple => stickManForOpponentPurple,
        _ => StickManStyle.unset,
    };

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
    public void ChangeMaterialOfStickMan(StickmanController stick, StickManStyle stickManStyle, Material mat)
    {
        var s = (int)stickManStyle;
        if (s < 0 || s >= ColourSlots.Length)
            return;
        var rows = ColourSlots[s];
        var parts = stick.divisonOfStickMan;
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
