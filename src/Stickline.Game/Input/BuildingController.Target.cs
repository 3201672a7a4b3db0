using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// A tower under the finger's marker makes itself the target of the drag in progress; the origin never
/// becomes its own target.
/// </summary>
public sealed partial class BuildingController
{
    // The first step of a contact counts as a step in contact, so a target is taken without a frame's delay.
    protected override void OnTriggerEnter(Collider other) => TargetStay(other);

    protected override void OnTriggerStay(Collider other) => TargetStay(other);

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(Tags.TargetSprite))
            return;
        var gm = GameManager.InstanceOrNull;
        if (gm?.BuildingCollisionTarget is not { } target || gm.currentSelectedBuilding is not { } origin || gm.currentPathLine is null)
            return;
        if (string.Equals(name, origin.name, StringComparison.Ordinal))
            return;
        origin.isCheckTarget = true;
        gm.isCheckInsideBuilding = false;
        if (origin.drawPathForBuilding is { } d)
            d.lineTargetTemp = null;
        if (string.Equals(name, target.name, StringComparison.Ordinal))
            gm.BuildingCollisionTarget = null;
    }

    private void TargetStay(Collider other)
    {
        if (!other.CompareTag(Tags.TargetSprite))
            return;
        var gm = GameManager.InstanceOrNull;
        if (gm?.currentSelectedBuilding is not { } origin || gm.currentPathLine is not { } path)
            return;
        if (string.Equals(name, origin.name, StringComparison.Ordinal))
            return;
        gm.BuildingCollisionTarget = this;
        origin.isCheckTarget = false;
        var d = origin.drawPathForBuilding;
        if (_highlightSprite is not null)
        {
            var snap = _highlightSprite.position;
            if (d?.TargetSprite is not null)
                d.TargetSprite.position = snap;
            path.lineRenderer?.SetPosition(1, snap);
        }
        gm.isCheckInsideBuilding = true;
        if (d is not null)
            d.lineTargetTemp = this;
        if (origin.listBuilingCollisonLine.Count > 0)
            origin.listBuilingCollisonLine.RemoveAll(e => string.Equals(e.name, name, StringComparison.Ordinal));
    }
}
