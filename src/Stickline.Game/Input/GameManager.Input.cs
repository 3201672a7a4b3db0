using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The player's gesture: press on an own tower, drag to another, release. While the finger moves the
/// path is previewed blue (a release would lay the line) or red (it would be refused); a press on no
/// tower shows the finger trail instead.
/// </summary>
public sealed partial class GameManager
{
    public const float PressRayDistance = 100f;
    public const float PreviewRayDistance = 1000f;
    public const float FingerTrailRayDistance = 100f;

    /// <summary>Both drawn points sit this far below their markers.</summary>
    public const float PathDrop = 0.005f;

    public const string LineExistsMessage = "đã tồn tại đường";

    /// <summary>The ray from the main camera through the pointer, or null without a camera.</summary>
    private static Ray? PointerRay()
    {
        var cam = Camera.main;
        return cam is null ? null : cam.ScreenPointToRay(Input.mousePosition);
    }

    private bool DragInProgress => currentSelectedBuilding is not null || currentPathLine is not null;

    public override void clickMouseDown(GameManager manager)
    {
        manager.DropDeadDrag();
        if (PointerRay() is not { } ray)
            return;
        if (!Physics.Raycast(ray, out var hit, PressRayDistance, manager.layerMaskBuilding))
        {
            // A press whose release never arrived (the match was paused mid-drag) leaves the old drag
            // going; a miss must not orphan its path line and markers.
            if (manager.DragInProgress)
                return;
            manager.currentSelectedBuilding = null;
            manager.fingerTrail?.gameObject.SetActive(true);
            manager.MoveFingerTrail();
            return;
        }
        var b = hit.collider?.gameObject.GetComponent<BuildingController>();
        if (b is null)
            return;
        FunctionsAndParameters.clickBuilding = b;
        if (b.type != FactionType.Player || !(b.life > 0))
            return;
        if (manager.currentSelectedBuilding is not null)
            return;
        var d = b.drawPathForBuilding;
        if (d is null)
            return;
        manager.fingerTrail?.gameObject.SetActive(false);
        manager.BuildingCollisionTarget = null;
        d.isDragging = true;
        manager.currentSelectedBuilding = b;
        if (!d.oneTime)
        {
            var path = manager.CreateLine(b);
            // The preview follows the finger from the first frame, not half a second later as laid lines appear.
            if (path?.lineRenderer is not null)
                path.lineRenderer.enabled = true;
            d.oneTime = true;
        }
        manager.isCheckInsideBuilding = false;
        b.isCheckMaterial = true;
        b.isCheckCollisionWithRectangleBar = true;
        b.listBuilingCollisonLine.Clear();
        d.SetMarkersActive(true);
        d.GatherMarkers();
        d.lineOriginTemp = b;
    }

    public override void clickMouseDrag(GameManager manager)
    {
        manager.DropDeadDrag();
        var trailShown = manager.fingerTrail is not null && manager.fingerTrail.gameObject.activeSelf;
        if (trailShown && manager.currentSelectedBuilding is null && manager.currentPathLine is null)
        {
            manager.MoveFingerTrail();
            return;
        }
        if (trailShown || manager.currentSelectedBuilding is not { } b || manager.currentPathLine is not { } line)
            return;
        var d = b.drawPathForBuilding;
        if (b.type != FactionType.Player || !(b.life > 0))
        {
            // The origin was taken or emptied: nothing can be laid until it is the player's again.
            d?.SetMarkersActive(false);
            line.isCheckLineExists = false;
            line.SetUpSizeForLine(line.lineRenderer, Vector3.Zero, Vector3.Zero);
            return;
        }
        d?.SetMarkersActive(true);
        line.isCheckLineExists = true;
        manager.DrawLinePath();
    }

    public override void clickMouseUp(GameManager manager)
    {
        manager.DropDeadDrag();
        var trailShown = manager.fingerTrail is not null && manager.fingerTrail.gameObject.activeSelf;
        if (trailShown && manager.currentSelectedBuilding is null)
            manager.fingerTrail!.gameObject.SetActive(false);
        if (trailShown || manager.currentPathLine is not { } line || manager.currentSelectedBuilding is not { } b)
            return;
        if (line.isCheckLineExists)
        {
            if (b.isCheckMaterial && b.isCheckCollisionWithRectangleBar && manager.isCheckInsideBuilding
                && b.numberOfCreatedLines < b.numberOfLinesSupported && manager.BuildingCollisionTarget is { } target)
                line.AddAndSetupLine(line, b, target);
            else
                GameObject.Destroy(line.gameObject);
            line.isCheckLineCollider = false;
            manager.BuildingCollisionTarget = null;
            b.listBuilingCollisonLine.Clear();
        }
        else
        {
            GameObject.Destroy(line.gameObject);
        }
        manager.FinishDrag(b);
    }

    /// <summary>Markers back to rest and the drag state cleared; nothing is laid or destroyed here.</summary>
    private void FinishDrag(BuildingController? b)
    {
        if (b is not null)
        {
            b.isCheckCollisionWithRectangleBar = true;
            b.isCheckMaterial = false;
            if (b.drawPathForBuilding is { } d)
            {
                d.RestMarkers(blueMaterial);
                d.isDragging = false;
                d.oneTime = false;
                d.lineTargetTemp = null;
                d.lineOriginTemp = null;
            }
        }
        FunctionsAndParameters.clickBuilding = null;
        currentPathLine = null;
        currentSelectedBuilding = null;
    }

    /// <summary>
    /// A cut or a reset removed the path line of the drag in progress: the drag ends as a refused one
    /// would, so the release that follows finds nothing to lay and the markers are at rest.
    /// </summary>
    partial void EndDragOnLostPathLine()
    {
        if (currentPathLine is { } line)
            line.isCheckLineCollider = false;
        currentSelectedBuilding?.listBuilingCollisonLine.Clear();
        BuildingCollisionTarget = null;
        isCheckInsideBuilding = false;
        FinishDrag(currentSelectedBuilding);
    }

    /// <summary>A drag whose path line or origin is gone without passing through a removal (its level was swapped out) ends too.</summary>
    private void DropDeadDrag()
    {
        if (!DragInProgress)
            return;
        var lineGone = currentPathLine is not null && !currentPathLine.IsLive();
        var originGone = currentSelectedBuilding is not null && !currentSelectedBuilding.IsLive();
        if (lineGone || originGone)
        {
            if (currentPathLine is { } line && !lineGone)
                GameObject.Destroy(line.gameObject);
            EndDragOnLostPathLine();
        }
    }

    /// <summary>Moves the finger trail under the finger, over the ground only, at its own height.</summary>
    public void MoveFingerTrail()
    {
        if (fingerTrail is null || PointerRay() is not { } ray)
            return;
        if (Physics.Raycast(ray, out var hit, FingerTrailRayDistance, LayerMaskGround) && hit.collider?.gameObject.layer == Layers.Ground)
            fingerTrail.position = new Vector3(hit.point.X, fingerTrail.position.Y, hit.point.Z);
    }

    /// <summary>The preview of the path: markers under the finger or on the target, colour, line and its box.</summary>
    public void DrawLinePath()
    {
        if (currentSelectedBuilding is not { } b || b.drawPathForBuilding is not { } d || currentPathLine is not { } line)
            return;
        if (PointerRay() is not { } ray)
            return;
        if (line.lineRenderer is not null)
            line.lineRenderer.startWidth = sizeOfLine;
        if (!Physics.Raycast(ray, out var hit, PreviewRayDistance, d._mask))
            return;
        if (d.TargetSprite is { } finger)
            finger.position = new Vector3(hit.point.X, finger.position.Y, hit.point.Z);
        if (d.TargetSpriteTemp is { } end)
            end.transform.position = isCheckInsideBuilding && BuildingCollisionTarget is { } target
                ? LineProperties.Point(target)
                : d.TargetSprite?.position ?? hit.point;

        if (b.numberOfCreatedLines < b.numberOfLinesSupported)
        {
            b.isCheckMaterial = b.listBuilingCollisonLine.Count == 0;
            Colour(b.isCheckMaterial && b.isCheckCollisionWithRectangleBar ? blueMaterial : redMaterial);
            if (lineOfGamePlayEnvironment.Count > 0 && d.lineOriginTemp is { } from && d.lineTargetTemp is { } to)
            {
                foreach (var e in lineOfGamePlayEnvironment)
                {
                    if (!e.IsLive() || e.lineOrigin is null || e.lineTarget is null)
                        continue;
                    if (string.Equals(e.lineOrigin.name, from.name, StringComparison.Ordinal)
                        && string.Equals(e.lineTarget.name, to.name, StringComparison.Ordinal))
                    {
                        Debug.Log(LineExistsMessage);
                        b.isCheckMaterial = false;
                        Colour(redMaterial);
                    }
                }
            }
        }
        else
        {
            Colour(redMaterial);
        }

        var start = d.Home - new Vector3(0, PathDrop, 0);
        var tip = (d.TargetSpriteTemp?.transform.position ?? hit.point) - new Vector3(0, PathDrop, 0);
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
