using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The preview of the drag's path: the markers under the finger or on the target, coloured by the drag's
/// verdict (blue where a release would lay the line or has nothing to lay to yet, red where it would be
/// refused), the line and its box.
/// </summary>
internal sealed class PathPreview(GameManager gm)
{
    public void Draw()
    {
        var drag = gm.drag;
        if (drag.origin is not { } b || b.drawPathForBuilding is not { } d || drag.pathLine is not { } line)
            return;
        if (PlayerDrag.PointerRay() is not { } ray)
            return;
        if (line.lineRenderer is not null)
            line.lineRenderer.startWidth = gm.sizeOfLine;
        if (!Physics.Raycast(ray, out var hit, GameManager.PreviewRayDistance, d._mask))
            return;
        if (d.TargetSprite is { } finger)
            finger.position = new Vector3(hit.point.X, finger.position.Y, hit.point.Z);
        if (d.TargetSpriteTemp is { } end)
            end.transform.position = drag.onTarget && drag.target is { } target
                ? LineProperties.Point(target)
                : d.TargetSprite?.position ?? hit.point;

        // The path's own look first (third towers, a line already sent), then one verdict gives the colour.
        drag.ReviewPath();
        Colour(drag.Verdict() is LineVerdict.Ok or LineVerdict.NoTarget ? gm.blueMaterial : gm.redMaterial);

        var start = d.Home - new Vector3(0, GameManager.PathDrop, 0);
        var tip = (d.TargetSpriteTemp?.transform.position ?? hit.point) - new Vector3(0, GameManager.PathDrop, 0);
        line.SetUpSizeForLine(line.lineRenderer, start, tip);
        line.SetupColliderToLine(line.boxColliderOfLine, start, tip, line);

        void Colour(Material? m)
        {
            if (line.lineRenderer is not null && m is not null)
                line.lineRenderer.material = m;
            d.Tint(m);
        }
    }
}
