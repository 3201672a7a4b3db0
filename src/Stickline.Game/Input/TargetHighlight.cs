using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// A tower under the finger's marker makes itself the target of the drag in progress (in the drag state),
/// and the marker and the preview line snap to it; the origin never becomes its own target.
/// </summary>
public sealed class TargetHighlight
{
    /// <summary>The building's first child: where the marker and the preview line snap.</summary>
    public Transform? snapPoint;

    private readonly BuildingController b;

    public TargetHighlight(BuildingController building) => b = building;

    public void TakeSnapPoint() => snapPoint = b.transform.childCount > 0 ? b.transform.GetChild(0) : null;

    public void Exit(Collider other)
    {
        if (!other.CompareTag(Tags.TargetSprite))
            return;
        var drag = GameManager.OfOrNull(b.world)?.drag;
        if (drag?.target is not { } target || drag.origin is not { } origin || drag.pathLine is null)
            return;
        if (b == origin)
            return;
        drag.onTarget = false;
        if (origin.drawPathForBuilding is not null)
            drag.hovered = null;
        if (b == target)
            drag.target = null;
    }

    public void Stay(Collider other)
    {
        // The drag first: without one nothing here applies, and the crowd of stickmen inside a tower is not looked at.
        var drag = GameManager.OfOrNull(b.world)?.drag;
        if (drag?.origin is not { } origin || drag.pathLine is not { } path)
            return;
        if (!other.CompareTag(Tags.TargetSprite))
            return;
        if (b == origin)
            return;
        drag.target = b;
        var d = origin.drawPathForBuilding;
        if (snapPoint is not null)
        {
            var snap = snapPoint.position;
            if (d?.TargetSprite is not null)
                d.TargetSprite.position = snap;
            path.lineRenderer?.SetPosition(1, snap);
        }
        drag.onTarget = true;
        if (d is not null)
            drag.hovered = b;
        if (drag.crossed.Count > 0)
            drag.crossed.RemoveAll(e => e == b);
    }
}
