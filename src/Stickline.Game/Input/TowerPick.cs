using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Which tower a press, a release or a hover at a screen point means. A tower's label is drawn over the
/// field, so it is in front of every tower body: a point on a label is that label's tower, whatever body
/// lies under it, and where labels overlap the one drawn last is in front. Elsewhere the tower is the body
/// the ray from the camera hits. A leader's dots are only a guide back to the tower and take no press;
/// anything else drawn in front of a label (a panel, the top bar) hides it.
/// </summary>
public static class TowerPick
{
    /// <summary>The tower whose label is the front-most drawn thing at <paramref name="screen"/>, or null.</summary>
    public static BuildingController? LabelAt(World world, Vector2 screen)
    {
        var order = world.UI.DrawOrder;
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var rt = order[i];
            if (!rt.screenRect.Contains(screen))
                continue;
            var go = rt.gameObject;
            if (go.IsDestroyed || !go.activeInHierarchy || !LabelLayout.Drawn(go))
                continue;
            if (go.GetComponentInParent<ClampName>() is not { } clamp)
                return null;
            if (clamp.flag is { } flag && Within(go.transform, flag.transform))
                return clamp.building is { } b && b.IsLive() ? b : null;
            // A leader's dot: look behind it.
        }
        return null;
    }

    /// <summary>The tower a press at <paramref name="screen"/> takes: its label in front, else the body the ray hits on <paramref name="buildings"/>.</summary>
    public static BuildingController? At(World world, Vector2 screen, LayerMask buildings)
    {
        if (LabelAt(world, screen) is { } labelled)
            return labelled;
        if (world.MainCamera is not { } cam)
            return null;
        if (!world.Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, GameManager.PressRayDistance, buildings))
            return null;
        return hit.collider?.gameObject.GetComponent<BuildingController>();
    }

    private static bool Within(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p == ancestor)
                return true;
        return false;
    }
}
