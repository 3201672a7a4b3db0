using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The towers answer the pointer as buttons do, on the ring each stands on. With the button up, the tower
/// under the pointer (its body or its label) lights blue when a drag can start there, red when it is the
/// player's but can lay no line now. While a drag is drawn, every tower a release would lay the line to
/// lights blue. Only the rings' colour and size change: nothing a match step reads.
/// </summary>
internal sealed class TowerHover(GameManager gm)
{
    /// <summary>A lit ring is drawn this much larger than at rest.</summary>
    public const float LitGrowth = 1.2f;

    public enum Look
    {
        Rest,
        CanDrag,
        CannotDrag,
        Reachable,
    }

    private readonly Dictionary<BuildingController, Look> shown = new();

    /// <summary>Gives every tower's ring its look for this frame; at rest outside a running match.</summary>
    public void Show(bool running)
    {
        if (gm.levelGame is not { } level)
            return;
        // Towers of a level swapped out are forgotten.
        if (shown.Count > 0 && shown.Keys.Any(t => !t.IsLive()))
            foreach (var gone in shown.Keys.Where(t => !t.IsLive()).ToList())
                shown.Remove(gone);
        var drag = gm.drag;
        var drawing = running && drag.origin is not null && drag.pathLine is not null;
        BuildingController? under = null;
        if (running && !drawing && !Input.GetMouseButton(0))
            under = TowerPick.At(gm.world, Input.mousePosition, gm.assets.layerMaskBuilding);
        foreach (var b in level.Buildings())
        {
            var look = Look.Rest;
            if (drawing)
                look = Reaches(drag.origin!, b) ? Look.Reachable : Look.Rest;
            else if (b == under)
                look = LookOf(b);
            Apply(b, look);
        }
    }

    /// <summary>How the tower under the pointer answers, with the button up.</summary>
    public Look LookOf(BuildingController b)
    {
        // The side this program's player plays: blue alone, or the faction taken in a versus match.
        var local = gm.commands.LocalFaction;
        if (b.type != local || !(b.life > 0))
            return Look.Rest;
        return MatchRules.MayLay(local, b, null) == LineVerdict.NoTarget ? Look.CanDrag : Look.CannotDrag;
    }

    /// <summary>A release on <paramref name="target"/> now would lay the line from <paramref name="origin"/>: the rule allows it and the way is clear.</summary>
    public bool Reaches(BuildingController origin, BuildingController target)
    {
        if (target == origin || MatchRules.MayLay(gm.commands.LocalFaction, origin, target) != LineVerdict.Ok)
            return false;
        return gm.drag.WayClear(origin, target);
    }

    /// <summary>The look the ring of <paramref name="b"/> shows now.</summary>
    public Look Shown(BuildingController b) => shown.TryGetValue(b, out var look) ? look : Look.Rest;

    private void Apply(BuildingController b, Look look)
    {
        if (Ring(b) is not { } ring)
            return;
        if (look == Look.Rest)
            shown.Remove(b);
        else
            shown[b] = look;
        var (colour, size) = look switch
        {
            Look.CanDrag => (Lit(gm.assets.blueMaterial), BuildingFactory.RingSize * LitGrowth),
            Look.CannotDrag => (Lit(gm.assets.redMaterial), BuildingFactory.RingSize * LitGrowth),
            Look.Reachable => (Lit(gm.assets.blueMaterial).WithAlpha(0.8f), BuildingFactory.RingSize * LitGrowth),
            _ => (BuildingFactory.RingColour, BuildingFactory.RingSize),
        };
        if (ring.color != colour)
            ring.color = colour;
        if (ring.size.X != size)
            ring.size = new Vector2(size, size);
    }

    private static Color Lit(Material? m) => (m?.color ?? Color.White).WithAlpha(1);

    private static SpriteRenderer? Ring(BuildingController b) => b.HighlightSprite?.gameObject.GetComponent<SpriteRenderer>();
}
