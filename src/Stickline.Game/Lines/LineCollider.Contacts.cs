using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The contact rules of a line's box: while the player draws, the path line's box collects the towers it
/// crosses and notices rectangle bars, into the drag state; a line whose box runs into an obstacle is dropped.
/// </summary>
public sealed partial class LineCollider
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.CompareTag(Tags.Obstacle))
            DropOnObstacle();
    }

    // A line's box is a trigger, so an obstacle meets it as a trigger contact; a box laid over an obstacle
    // while it was the path line is already in contact, so a stay counts as much as a first touch.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Obstacle))
            DropOnObstacle();
        else
            StayRules(other);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.gameObject.CompareTag(Tags.Obstacle))
            DropOnObstacle();
        else
            StayRules(other);
    }

    /// <summary>The obstacle rule: a laid line whose box meets an obstacle is dropped. The path line has no buildings yet and is left alone.</summary>
    private void DropOnObstacle()
    {
        var line = transform.parent?.gameObject.GetComponent<LineProperties>() ?? Parent;
        if (line is not null)
            GameManager.OfOrNull(world)?.lines.DropOnObstacle(line);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var tag = other.gameObject.tag;
        var drag = GameManager.OfOrNull(world)?.drag;
        if (drag?.origin is null)
            return;
        if (string.Equals(tag, Tags.RectangleBar, StringComparison.Ordinal))
            drag.barClear = true;
        if (string.Equals(tag, Tags.Building, StringComparison.Ordinal))
        {
            var list = drag.crossed;
            var i = IndexOf(list, other.gameObject);
            if (i >= 0)
                list.RemoveAt(i);
        }
    }

    private void StayRules(Collider other)
    {
        var drag = GameManager.OfOrNull(world)?.drag;
        if (drag is null)
            return;
        var tag = other.gameObject.tag;
        var origin = drag.origin;
        var path = drag.pathLine;

        if (string.Equals(tag, Tags.RectangleBar, StringComparison.Ordinal) && origin is not null && path is not null
            && Parent is not null && Parent == path)
            drag.barClear = false;

        if (!string.Equals(tag, Tags.Building, StringComparison.Ordinal) || Parent is null || !Parent.collectsCrossings)
            return;
        var touched = other.gameObject;
        if (touched == Parent.LineOriginTemp?.parent?.gameObject || origin is null || path is null)
            return;
        var list = drag.crossed;
        if (IndexOf(list, touched) < 0 && touched.GetComponent<BuildingController>() is { } crossed)
            list.Add(crossed);
        if (list.Count > 0 && drag.target is { } target)
            for (var i = list.Count - 1; i >= 0; i--)
                if (list[i] == target)
                    list.RemoveAt(i);
    }

    // A plain loop: this runs for every contact of every line box each frame, so no closure is made.
    private static int IndexOf(List<BuildingController> list, GameObject building)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].gameObject == building)
                return i;
        return -1;
    }
}
