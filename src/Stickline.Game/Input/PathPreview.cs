/*
 * Redraws the path line of the drag in progress from the pointer's current position and records on
 * the origin tower whether the path is acceptable. Draw casts the pointer's ray, moves the
 * markers, judges the path, then stretches the line and its box between the markers. It holds only
 * the manager: the drag is read from its drag state, and the verdict goes into the origin's
 * isCheckMaterial.
 */
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The preview of the drag's path: the markers under the finger or on the target, blue where a release
/// would lay the line and red where it would be refused, the line and its box.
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
        // A miss leaves markers, colour, verdict and line as the last hit set them.
        if (!Physics.Raycast(ray, out var hit, GameManager.PreviewRayDistance, d._mask))
            return;
        if (d.TargetSprite is { } finger)
            finger.position = new Vector3(hit.point.X, finger.position.Y, hit.point.Z);
        if (d.TargetSpriteTemp is { } end)
            end.transform.position = gm.isCheckInsideBuilding && gm.BuildingCollisionTarget is { } target
                ? LineProperties.Point(target)
                : d.TargetSprite?.position ?? hit.point;

        var lines = gm.lineOfGamePlayEnvironment;
        if (b.numberOfCreatedLines < b.numberOfLinesSupported)
        {
            // Set afresh on each draw, so a refusal ends with its cause; the loop below can still
            // overturn it.
            b.isCheckMaterial = b.listBuilingCollisonLine.Count == 0;
            Colour(b.isCheckMaterial && b.isCheckCollisionWithRectangleBar ? gm.blueMaterial : gm.redMaterial);
            if (lines.Count > 0 && d.lineOriginTemp is { } from && d.lineTargetTemp is { } to)
            {
                foreach (var e in lines)
                {
                    if (!e.IsLive() || e.lineOrigin is null || e.lineTarget is null)
                        continue;
                    // Direction counts: a laid line A to B refuses a drag from A to B, not one
                    // from B to A.
                    if (string.Equals(e.lineOrigin.name, from.name, StringComparison.Ordinal)
                        && string.Equals(e.lineTarget.name, to.name, StringComparison.Ordinal))
                    {
                        Debug.Log(GameManager.LineExistsMessage);
                        b.isCheckMaterial = false;
                        Colour(gm.redMaterial);
                    }
                }
            }
        }
        else
        {
            Colour(gm.redMaterial);
        }

        var start = d.Home - new Vector3(0, GameManager.PathDrop, 0);
        // Needs the end marker already moved above, or the line would trail it by one draw.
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
