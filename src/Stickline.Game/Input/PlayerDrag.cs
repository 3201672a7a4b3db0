using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The player's gesture: press on an own tower, drag to another, release. While the finger moves the
/// path is previewed (see <see cref="PathPreview"/>); a press on no tower shows the finger trail instead.
/// A tower's label counts as the tower, for the press and the release alike (<see cref="TowerPick"/>).
/// </summary>
internal sealed class PlayerDrag(GameManager gm)
{
    private DragState Drag => gm.drag;

    /// <summary>The ray from the main camera through the pointer, or null without a camera.</summary>
    internal static Ray? PointerRay()
    {
        var cam = Camera.main;
        return cam is null ? null : cam.ScreenPointToRay(Input.mousePosition);
    }

    private bool TrailShown => gm.fingerTrail is not null && gm.fingerTrail.gameObject.activeSelf;

    public void Down()
    {
        DropDeadDrag();
        if (PointerRay() is not { } ray)
            return;
        // A label is drawn in front of every body: pressing it is pressing its tower.
        var b = TowerPick.LabelAt(gm.world, Input.mousePosition);
        RaycastHit hit = default;
        if (b is null && !Physics.Raycast(ray, out hit, GameManager.PressRayDistance, gm.assets.layerMaskBuilding))
        {
            // A press whose release never arrived (the match was paused mid-drag) leaves the old drag
            // going; a miss must not orphan its path line and markers.
            if (Drag.InProgress)
                return;
            Drag.origin = null;
            gm.fingerTrail?.gameObject.SetActive(true);
            MoveFingerTrail();
            return;
        }
        b ??= hit.collider?.gameObject.GetComponent<BuildingController>();
        if (b is null)
            return;
        FunctionsAndParameters.clickBuilding = b;
        if (b.type != gm.commands.LocalFaction || !(b.life > 0))
            return;
        if (Drag.origin is not null)
            return;
        var d = b.drawPathForBuilding;
        if (d is null)
            return;
        gm.fingerTrail?.gameObject.SetActive(false);
        Drag.Press(b);
        var path = gm.lines.CreatePathLine(b);
        // The preview follows the finger from the first frame, not half a second later as laid lines appear.
        if (path?.lineRenderer is not null)
            path.lineRenderer.enabled = true;
        d.SetMarkersActive(true);
        d.GatherMarkers();
    }

    public void Held()
    {
        DropDeadDrag();
        if (TrailShown && Drag.origin is null && Drag.pathLine is null)
        {
            MoveFingerTrail();
            return;
        }
        if (TrailShown || Drag.origin is not { } b || Drag.pathLine is not { } line)
            return;
        var d = b.drawPathForBuilding;
        if (MatchRules.MayLay(gm.commands.LocalFaction, b, null) == LineVerdict.NotYours)
        {
            // The origin was taken or emptied: nothing can be laid until it is the player's again.
            d?.SetMarkersActive(false);
            line.pathShown = false;
            line.SetUpSizeForLine(line.lineRenderer, Vector3.Zero, Vector3.Zero);
            return;
        }
        if (Drag.moved != Vector2.Zero)
            Drag.Move();
        d?.SetMarkersActive(true);
        line.pathShown = true;
        gm.preview.Draw();
    }

    public void Up()
    {
        DropDeadDrag();
        var trailShown = TrailShown;
        if (trailShown && Drag.origin is null)
            gm.fingerTrail!.gameObject.SetActive(false);
        if (trailShown || Drag.pathLine is not { } line || Drag.origin is not { } b)
            return;
        if (line.pathShown)
        {
            var commands = gm.commands;
            // The path line becomes the laid line; a refused release, or a command that did not take it (one
            // sent to the other players, laid on a later step), leaves it to go.
            if (Drag.Verdict() != LineVerdict.Ok || Drag.target is not { } target
                || !commands.Give(MatchCommand.Lay(commands.LocalFaction, commands.Now, commands.TowerIndex(b), commands.TowerIndex(target)), line, out var laid)
                || laid != line)
                GameObject.Destroy(line.gameObject);
            line.collectsCrossings = false;
            Drag.DropTarget();
        }
        else
        {
            GameObject.Destroy(line.gameObject);
        }
        Finish(b, cancelled: false);
    }

    /// <summary>Markers back to rest and the drag state cleared; nothing is laid or destroyed here.</summary>
    private void Finish(BuildingController? b, bool cancelled)
    {
        b?.drawPathForBuilding?.RestMarkers(gm.assets.blueMaterial);
        FunctionsAndParameters.clickBuilding = null;
        Drag.End(cancelled);
    }

    /// <summary>
    /// A cut or a reset removed the path line of the drag in progress: the drag ends as a refused one
    /// would, so the release that follows finds nothing to lay and the markers are at rest.
    /// </summary>
    public void EndOnLostPathLine()
    {
        if (Drag.pathLine is { } line)
            line.collectsCrossings = false;
        Drag.DropTarget();
        Drag.onTarget = false;
        Finish(Drag.origin, cancelled: true);
    }

    /// <summary>A drag whose path line or origin is gone without passing through a removal (its level was swapped out) ends too.</summary>
    private void DropDeadDrag()
    {
        if (!Drag.InProgress)
            return;
        var lineGone = Drag.pathLine is not null && !Drag.pathLine.IsLive();
        var originGone = Drag.origin is not null && !Drag.origin.IsLive();
        if (lineGone || originGone)
        {
            if (Drag.pathLine is { } line && !lineGone)
                GameObject.Destroy(line.gameObject);
            EndOnLostPathLine();
        }
    }

    /// <summary>Moves the finger trail under the finger, over the ground only, at its own height.</summary>
    public void MoveFingerTrail()
    {
        if (gm.fingerTrail is not { } trail || PointerRay() is not { } ray)
            return;
        if (Physics.Raycast(ray, out var hit, GameManager.FingerTrailRayDistance, gm.assets.LayerMaskGround) && hit.collider?.gameObject.layer == Layers.Ground)
            trail.position = new Vector3(hit.point.X, trail.position.Y, hit.point.Z);
    }
}
