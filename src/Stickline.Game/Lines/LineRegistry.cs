using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The lines on the field: the player's path line made, lines registered, looked up by their ends, and
/// removed one by one, a building's all at once, or the whole field's.
/// </summary>
internal sealed class LineRegistry(GameManager gm)
{
    private List<LineProperties> All => gm.linesOfGameplayEnvironment;

    /// <summary>The player's path line, made when a drag starts on one of the player's buildings; it becomes the drag's.</summary>
    public LineProperties? CreatePathLine(BuildingController building)
    {
        if (gm.assets.linePrefab is null || gm.levelGame?.lines is null)
            return null;
        var go = gm.world.Instantiate(gm.assets.linePrefab, gm.levelGame.lines);
        var line = go.GetComponent<LineProperties>()!;
        line.match = gm;
        gm.drag.pathLine = line;
        line.collectsCrossings = true;
        line.stickmanStyle = building.stickmanType;
        line.pathShown = true;
        line.AddGameObjectColliderToLine(building);
        if (line.lineRenderer is not null)
            line.SetupColliderToLine(line.boxColliderOfLine, line.lineRenderer.GetPosition(0), line.lineRenderer.GetPosition(1), line);
        return line;
    }

    /// <summary>Two or more live registered lines bear the name.</summary>
    public bool CheckIfLineExist(string lineName)
    {
        var count = 0;
        foreach (var e in All)
            if (e.IsLive() && string.Equals(e.name, lineName, StringComparison.Ordinal))
                count++;
        return count > 1;
    }

    /// <summary>Registers a set-up line; a line without both buildings is not registered.</summary>
    public void Add(LineProperties line)
    {
        if (line.lineOrigin is not null && line.lineTarget is not null)
            All.Add(line);
    }

    /// <summary>A live registered line runs from <paramref name="origin"/> to <paramref name="target"/>.</summary>
    public bool SendsLineTo(BuildingController origin, BuildingController target)
    {
        foreach (var e in All)
            if (e.IsLive() && e.lineOrigin is not null && e.lineTarget is not null
                && e.lineOrigin == origin && e.lineTarget == target)
                return true;
        return false;
    }

    /// <summary>Finds the first live registered line running the other way, handed back as <paramref name="reverse"/>.</summary>
    public bool CheckLineToChangeDirection(LineProperties line, out LineProperties? reverse)
    {
        reverse = null;
        if (line.lineOrigin is null || line.lineTarget is null)
            return false;
        foreach (var e in All)
        {
            if (!e.IsLive() || e.lineTarget is null || e.lineOrigin is null)
                continue;
            if (e.lineTarget == line.lineOrigin && e.lineOrigin == line.lineTarget)
            {
                reverse = e;
                return true;
            }
        }
        return false;
    }

    /// <summary>Recomputes the busy and attached flags of the line's buildings as they stand once the line is gone.</summary>
    public void CheckBusyOfBuilding(LineProperties line)
    {
        var o = line.lineOrigin;
        var t = line.lineTarget;
        if (o is null || t is null)
            return;
        t.sendsLines = false;
        t.receivesLines = false;
        o.sendsLines = false;
        o.receivesLines = false;
        if (o.numberOfCreatedLines >= 2)
            o.sendsLines = true;
        if (t.numberOfCreatedLines >= 1)
            t.sendsLines = true;
        foreach (var e in All)
        {
            if (!e.IsLive() || e.lineTarget is null)
                continue;
            if (e.lineTarget == o)
                o.receivesLines = true;
            if (e.lineTarget == t && e.lineOrigin != o)
                t.receivesLines = true;
        }
    }

    /// <summary>Removes one line: a cut (<paramref name="clearingField"/> false) or the clearing of the field (true).</summary>
    public void Remove(LineProperties line, bool clearingField)
    {
        var o = line.lineOrigin;
        if (o is null || line.lineTarget is null)
        {
            // A path line that never became a line: it has no buildings to account for.
            StickmenOnLines.ReturnAll(line);
            if (gm.drag.pathLine == line)
                gm.playerDrag.EndOnLostPathLine();
            GameObject.Destroy(line.gameObject);
            return;
        }
        CheckBusyOfBuilding(line);
        if (clearingField)
        {
            StickmenOnLines.ReturnAll(line);
            GameObject.Destroy(line.gameObject);
            return;
        }
        Debug.Log(o.createdLines.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (var i = o.createdLines.Count - 1; i >= 0; i--)
        {
            if (o.createdLines[i] != line)
                continue;
            StickmenOnLines.ReturnAll(line);
            o.createdLines.RemoveAt(i);
            GameObject.Destroy(line.gameObject);
            Debug.Log(o.createdLines.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            break;
        }
        if (line.isCutBack)
            StretchReverseOf(All, o, line.lineTarget);
        // The count never goes below zero, so the indicators and the capacity test stay meaningful.
        o.numberOfCreatedLines = Math.Max(0, o.numberOfCreatedLines - 1);
    }

    /// <summary>
    /// Drops a laid line that lies across an obstacle: its origin gives up the line (a red or green
    /// opponent also gives up the target for its current decision), a reverse line cut back against it runs
    /// the whole way again, and the line flashes red as it goes so the player sees why.
    /// </summary>
    public void DropOnObstacle(LineProperties line)
    {
        // Not laid yet, or already going: nothing to account for, and a line is dropped once.
        if (line.lineOrigin is not { } o || line.lineTarget is not { } t || line.gameObject.IsDestroyPending)
            return;
        Debug.Log(Names.LineCollider);
        // Recomputed while the line is still counted and registered, as every removal does, so neither
        // building stays held back from growing by a line that is gone.
        CheckBusyOfBuilding(line);
        if (o.type is FactionType.OpponentRed or FactionType.OpponentGreen)
            o.freeBuildings.RemoveAll(f => f == t);
        o.createdLines.Remove(line);
        if (o.numberOfCreatedLines >= 1)
            o.numberOfCreatedLines--;
        o.aiStopCreateLines = false;
        if (line.isCutBack)
            StretchReverseOf(All, o, t);
        DroppedLine.Spawn(line, gm.levelGame?.lineTemp);
        GameObject.Destroy(line.gameObject);
    }

    /// <summary>Removes every line a building sends (its conquest), stretching their reverse lines back to full length.</summary>
    public void RemoveAllOf(BuildingController building)
    {
        for (var i = building.createdLines.Count - 1; i >= 0; i--)
        {
            var l = building.createdLines[i];
            CheckBusyOfBuilding(l);
            if (l.lineOrigin is not null && l.lineTarget is not null)
                StretchReverseOf(All, l.lineOrigin, l.lineTarget);
            StickmenOnLines.ReturnAll(l);
            building.createdLines.RemoveAt(i);
            GameObject.Destroy(l.gameObject);
        }
    }

    /// <summary>
    /// The line from <paramref name="origin"/> to <paramref name="target"/> is going: every live line of
    /// <paramref name="all"/> running back from the target to the origin runs the whole way again and is no
    /// longer cut back. A line already going itself is left as it is.
    /// </summary>
    public static void StretchReverseOf(List<LineProperties> all, BuildingController origin, BuildingController target)
    {
        foreach (var e in all)
        {
            if (!e.IsLive() || e.gameObject.IsDestroyPending || e.lineOrigin is not { } from || e.lineTarget is not { } to)
                continue;
            if (from == target && to == origin)
            {
                e.isCutBack = false;
                e.SetUpSizeForLine(e.lineRenderer, LineProperties.Point(from), LineProperties.Point(to));
            }
        }
    }

    /// <summary>Clears the field of a level: every line under its holder removed, last first.</summary>
    public void RemoveLinesOf(LevelGameplay level)
    {
        var lines = level.lines;
        if (lines is null)
            return;
        for (var i = lines.childCount - 1; i >= 0; i--)
        {
            var line = lines.GetChild(i).gameObject.GetComponent<LineProperties>();
            if (line is not null)
                Remove(line, true);
        }
    }
}
