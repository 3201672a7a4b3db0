using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// A tower under the finger's marker makes itself the target of the drag in progress, and the marker
/// and the preview line snap to it; the origin never becomes its own target.
/// </summary>
public sealed class TargetHighlight
{
    /// <summary>The building's first child: where the marker and the preview line snap.</summary>
    public Transform? snapPoint;
    /// <summary>False while a target is highlighted for a drag from this building.</summary>
    public bool isCheckTarget;

    private readonly BuildingController b;

    public TargetHighlight(BuildingController building) => b = building;

    public void Reset() => isCheckTarget = true;

    public void TakeSnapPoint() => snapPoint = b.transform.childCount > 0 ? b.transform.GetChild(0) : null;

    public void Exit(Collider other)
    {
        if (!other.CompareTag(Tags.TargetSprite))
            return;
        var gm = GameManager.InstanceOrNull;
        if (gm?.BuildingCollisionTarget is not { } target || gm.currentSelectedBuilding is not { } origin || gm.currentPathLine is null)
            return;
        if (string.Equals(b.name, origin.name, StringComparison.Ordinal))
            return;
        origin.isCheckTarget = true;
        gm.isCheckInsideBuilding = false;
        if (origin.drawPathForBuilding is { } d)
            d.lineTargetTemp = null;
        if (string.Equals(b.name, target.name, StringComparison.Ordinal))
            gm.BuildingCollisionTarget = null;
    }

    public void Stay(Collider other)
    {
        // The drag first: without one nothing here applies, and the crowd of stickmen inside a tower is not looked at.
        var gm = GameManager.InstanceOrNull;
        if (gm?.currentSelectedBuilding is not { } origin || gm.currentPathLine is not { } path)
            return;
        if (!other.CompareTag(Tags.TargetSprite))
            return;
        if (string.Equals(b.name, origin.name, StringComparison.Ordinal))
            return;
        gm.BuildingCollisionTarget = b;
        origin.isCheckTarget = false;
        var d = origin.drawPathForBuilding;
        if (snapPoint is not null)
        {
            var snap = snapPoint.position;
            if (d?.TargetSprite is not null)
                d.TargetSprite.position = snap;
            path.lineRenderer?.SetPosition(1, snap);
        }
        gm.isCheckInsideBuilding = true;
        if (d is not null)
            d.lineTargetTemp = b;
        if (gm.drag.crossed.Count > 0)
            gm.drag.crossed.RemoveAll(e => string.Equals(e.name, b.name, StringComparison.Ordinal));
    }
}
