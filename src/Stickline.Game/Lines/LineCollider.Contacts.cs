using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The contact rules of a line's box: while the player draws, the path line's box collects the towers it
/// crosses and notices rectangle bars; a line whose box runs into an obstacle is dropped.
/// </summary>
public sealed partial class LineCollider
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag(Tags.Obstacle))
            return;
        Debug.Log(gameObject.name);
        var line = transform.parent?.gameObject.GetComponent<LineProperties>();
        // The path line has no buildings yet: there is nothing to account for.
        if (line?.lineOrigin is not { } o)
            return;
        var gm = GameManager.InstanceOrNull;
        // Recomputed while the line is still counted and registered, as every removal does, so neither
        // building stays held back from growing by a line that is gone.
        gm?.CheckBusyOfBuilding(line);
        if (o.type is FactionType.OpponentRed or FactionType.OpponentGreen && line.lineTarget is { } t)
            o.freeBuildings.RemoveAll(f => f == t);
        if (Parent is not null)
            o.createdLines.Remove(Parent);
        if (o.numberOfCreatedLines >= 1)
            o.numberOfCreatedLines--;
        o.aiStopCreateLines = false;
        GameObject.Destroy(line.gameObject);
    }

    // The first step of a contact is a step in contact as well.
    protected override void OnTriggerEnter(Collider other) => StayRules(other);

    protected override void OnTriggerStay(Collider other) => StayRules(other);

    protected override void OnTriggerExit(Collider other)
    {
        var tag = other.gameObject.tag;
        var origin = GameManager.InstanceOrNull?.currentSelectedBuilding;
        if (origin is null)
            return;
        if (string.Equals(tag, Tags.RectangleBar, StringComparison.Ordinal))
            origin.isCheckCollisionWithRectangleBar = true;
        if (string.Equals(tag, Tags.Building, StringComparison.Ordinal))
        {
            var list = origin.listBuilingCollisonLine;
            var i = IndexOfName(list, other.gameObject.name);
            if (i >= 0)
                list.RemoveAt(i);
        }
    }

    private void StayRules(Collider other)
    {
        var gm = GameManager.InstanceOrNull;
        if (gm is null)
            return;
        var tag = other.gameObject.tag;
        var origin = gm.currentSelectedBuilding;
        var path = gm.currentPathLine;

        if (string.Equals(tag, Tags.RectangleBar, StringComparison.Ordinal) && origin is not null && path is not null
            && Parent is not null && string.Equals(Parent.name, path.name, StringComparison.Ordinal))
            origin.isCheckCollisionWithRectangleBar = false;

        if (!string.Equals(tag, Tags.Building, StringComparison.Ordinal) || Parent is null || !Parent.isCheckLineCollider)
            return;
        var otherName = other.gameObject.name;
        if (string.Equals(otherName, Parent.LineOriginTemp?.parent?.name, StringComparison.Ordinal) || origin is null || path is null)
            return;
        var list = origin.listBuilingCollisonLine;
        if (IndexOfName(list, otherName) < 0 && other.gameObject.GetComponent<BuildingController>() is { } crossed)
            list.Add(crossed);
        if (list.Count > 0 && gm.BuildingCollisionTarget is { } target)
            for (var i = list.Count - 1; i >= 0; i--)
                if (string.Equals(list[i].name, target.name, StringComparison.Ordinal))
                    list.RemoveAt(i);
    }

    // A plain loop: this runs for every contact of every line box each frame, so no closure is made.
    private static int IndexOfName(List<BuildingController> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
            if (string.Equals(list[i].name, name, StringComparison.Ordinal))
                return i;
        return -1;
    }
}
