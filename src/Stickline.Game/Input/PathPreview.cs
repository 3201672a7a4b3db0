using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The preview of the drag's path: the markers under the finger or on the target, coloured by the drag's
/// verdict, the line and its box. Blue means exactly that a release now lays the line; grey that there is
/// nothing under the finger to lay it to (empty ground, or the origin itself); red that the tower under the
/// finger cannot be reached (the path is blocked, the line exists) or that the origin can lay no line at all.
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
        // Over a label the finger is on that label's tower: its marker goes into the tower, whose contact
        // makes it the target as over its body.
        var point = Vector3.Zero;
        if (TowerPick.LabelAt(gm.world, Input.mousePosition) is { } labelled)
            point = LineProperties.Point(labelled);
        else if (Physics.Raycast(ray, out var hit, GameManager.PreviewRayDistance, d._mask))
            point = hit.point;
        else
            return;
        if (d.TargetSprite is { } finger)
            finger.position = new Vector3(point.X, finger.position.Y, point.Z);
        if (d.TargetSpriteTemp is { } end)
            end.transform.position = drag.onTarget && drag.target is { } target
                ? LineProperties.Point(target)
                : d.TargetSprite?.position ?? point;

        // The path's own look first (third towers, obstacles, a line already sent), then one verdict gives the colour.
        drag.ReviewPath();
        Colour(Look(drag.Verdict()));

        var start = d.Home - new Vector3(0, GameManager.PathDrop, 0);
        var tip = (d.TargetSpriteTemp?.transform.position ?? point) - new Vector3(0, GameManager.PathDrop, 0);
        line.SetUpSizeForLine(line.lineRenderer, start, tip);
        line.SetupColliderToLine(line.boxColliderOfLine, start, tip, line);

        Material? Look(LineVerdict verdict) => verdict switch
        {
            LineVerdict.Ok => gm.assets.blueMaterial,
            LineVerdict.NoTarget => gm.assets.neutralPathMaterial ?? gm.assets.redMaterial,
            _ => gm.assets.redMaterial,
        };

        void Colour(Material? m)
        {
            if (line.lineRenderer is not null && m is not null)
                line.lineRenderer.material = m;
            d.Tint(m);
        }
    }
}
