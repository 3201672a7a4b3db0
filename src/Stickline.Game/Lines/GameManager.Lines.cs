using Stickline.Engine;

namespace Stickline.Game;

public sealed partial class GameManager
{
    /// <summary>The player's path line, made when a drag starts on one of the player's buildings.</summary>
    public LineProperties? CreateLine(BuildingController building)
    {
        if (linePrefab is null || levelGame?.lines is null)
            return null;
        var go = world.Instantiate(linePrefab, levelGame.lines);
        var line = go.GetComponent<LineProperties>()!;
        currentPathLine = line;
        line.isCheckLineCollider = true;
        line.stickManStyle = building.stickManType;
        line.isCheckLineExists = true;
        line.AddGameObjectColliderToLine(building);
        if (line.lineRenderer is not null)
            line.SetupColliderToLine(line.boxColliderOfLine, line.lineRenderer.GetPosition(0), line.lineRenderer.GetPosition(1), line);
        return line;
    }

    /// <summary>Two or more live registered lines bear the name.</summary>
    public bool CheckIfLineExist(string lineName)
    {
        var count = 0;
        foreach (var e in lineOfGamePlayEnvironment)
            if (e.IsLive() && string.Equals(e.name, lineName, StringComparison.Ordinal))
                count++;
        return count > 1;
    }

    /// <summary>Registers a set-up line; a line without both buildings is not registered.</summary>
    public void AddLineToListAllLines(LineProperties line)
    {
        if (line.lineOrigin is not null && line.lineTarget is not null)
            lineOfGamePlayEnvironment.Add(line);
    }

    /// <summary>Finds the first live registered line running the other way; on true it is left in the shared holder.</summary>
    public bool CheckLineToChangeDirection(LineProperties line)
    {
        if (line.lineOrigin is null || line.lineTarget is null)
            return false;
        foreach (var e in lineOfGamePlayEnvironment)
        {
            if (!e.IsLive() || e.lineTarget is null || e.lineOrigin is null)
                continue;
            if (string.Equals(e.lineTarget.name, line.lineOrigin.name, StringComparison.Ordinal)
                && string.Equals(e.lineOrigin.name, line.lineTarget.name, StringComparison.Ordinal))
            {
                FunctionsAndParameters.lineTempForChangeDirection = e;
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
        t.isCheckBusyOfBuilding = false;
        t.isCheckAttached = false;
        o.isCheckBusyOfBuilding = false;
        o.isCheckAttached = false;
        if (o.numberOfCreatedLines >= 2)
            o.isCheckBusyOfBuilding = true;
        if (t.numberOfCreatedLines >= 1)
            t.isCheckBusyOfBuilding = true;
        foreach (var e in lineOfGamePlayEnvironment)
        {
            if (!e.IsLive() || e.lineTarget is null)
                continue;
            if (string.Equals(e.lineTarget.name, o.name, StringComparison.Ordinal))
                o.isCheckAttached = true;
            if (string.Equals(e.lineTarget.name, t.name, StringComparison.Ordinal)
                && !string.Equals(e.lineOrigin?.name, o.name, StringComparison.Ordinal))
                t.isCheckAttached = true;
        }
    }

    /// <summary>Removes one line: a cut (<paramref name="isCheckFinishGamePlay"/> false) or the clearing of the field (true).</summary>
    public void RemoveLineProperties(LineProperties line, bool isCheckFinishGamePlay)
    {
        var o = line.lineOrigin;
        if (o is null || line.lineTarget is null)
        {
            // A path line that never became a line: it has no buildings to account for.
            ReturnStickmen(line);
            if (currentPathLine == line)
                EndDragOnLostPathLine();
            GameObject.Destroy(line.gameObject);
            return;
        }
        CheckBusyOfBuilding(line);
        if (isCheckFinishGamePlay)
        {
            ReturnStickmen(line);
            GameObject.Destroy(line.gameObject);
            return;
        }
        Debug.Log(o.createdLines.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (var i = o.createdLines.Count - 1; i >= 0; i--)
        {
            if (!string.Equals(o.createdLines[i].name, line.name, StringComparison.Ordinal))
                continue;
            ReturnStickmen(line);
            o.createdLines.RemoveAt(i);
            GameObject.Destroy(line.gameObject);
            Debug.Log(o.createdLines.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            break;
        }
        if (line.isCheckPartLine)
            foreach (var e in lineOfGamePlayEnvironment)
                if (e.IsLive() && e.lineOrigin is not null && e.lineTarget is not null
                    && string.Equals(e.lineOrigin.name, line.lineTarget.name, StringComparison.Ordinal)
                    && string.Equals(e.lineTarget.name, o.name, StringComparison.Ordinal))
                    StretchToFullLength(e);
        // The count never goes below zero, so the indicators and the capacity test stay meaningful.
        o.numberOfCreatedLines = Math.Max(0, o.numberOfCreatedLines - 1);
    }

    /// <summary>
    /// Drops a laid line that lies across an obstacle: its origin gives up the line (a red or green
    /// opponent also gives up the target for its current decision), a reverse line cut back against it runs
    /// the whole way again, and the line flashes red as it goes so the player sees why.
    /// </summary>
    public void DropLineOnObstacle(LineProperties line)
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
        if (line.isCheckPartLine)
            foreach (var e in lineOfGamePlayEnvironment)
                if (e != line && e.IsLive() && e.lineOrigin is not null && e.lineTarget is not null
                    && string.Equals(e.lineOrigin.name, t.name, StringComparison.Ordinal)
                    && string.Equals(e.lineTarget.name, o.name, StringComparison.Ordinal))
                    StretchToFullLength(e);
        DroppedLine.Spawn(line, levelGame?.lineTemp);
        GameObject.Destroy(line.gameObject);
    }

    /// <summary>Removes every line a building sends (its conquest), stretching their reverse lines back to full length.</summary>
    public void RemoveAllLinesOfBuilding(BuildingController buiding)
    {
        for (var i = buiding.createdLines.Count - 1; i >= 0; i--)
        {
            var l = buiding.createdLines[i];
            CheckBusyOfBuilding(l);
            for (var k = lineOfGamePlayEnvironment.Count - 1; k >= 0; k--)
            {
                var e = lineOfGamePlayEnvironment[k];
                if (e.IsLive() && e.lineOrigin is not null && e.lineTarget is not null && l.lineOrigin is not null && l.lineTarget is not null
                    && string.Equals(e.lineOrigin.name, l.lineTarget.name, StringComparison.Ordinal)
                    && string.Equals(e.lineTarget.name, l.lineOrigin.name, StringComparison.Ordinal))
                    StretchToFullLength(e);
            }
            ReturnStickmen(l);
            buiding.createdLines.RemoveAt(i);
            GameObject.Destroy(l.gameObject);
        }
    }

    /// <summary>A reverse line whose counterpart is gone runs the whole way again and is no longer cut back.</summary>
    private static void StretchToFullLength(LineProperties e)
    {
        e.isCheckPartLine = false;
        e.SetUpSizeForLine(e.lineRenderer, LineProperties.Point(e.lineOrigin!), LineProperties.Point(e.lineTarget!));
    }

    /// <summary>Every stickman on the line back to the pool, last first.</summary>
    private static void ReturnStickmen(LineProperties line)
    {
        while (line.stickMansOfLine.Count > 0)
        {
            var wrapper = line.stickMansOfLine[^1];
            var s = wrapper.stickman;
            if (s?.lineParent is null)
            {
                line.stickMansOfLine.RemoveAt(line.stickMansOfLine.Count - 1);
                continue;
            }
            var before = line.stickMansOfLine.Count;
            s.lineParent.ResetStickMan(s);
            if (line.stickMansOfLine.Count == before)
                line.stickMansOfLine.RemoveAt(line.stickMansOfLine.Count - 1);
        }
    }

    /// <summary>The path line of a drag in progress was removed: the drag ends with nothing to lay.</summary>
    partial void EndDragOnLostPathLine();

    private void PauseStickmen()
    {
        foreach (var line in lineOfGamePlayEnvironment)
        {
            if (!line.IsLive())
                continue;
            foreach (var wrapper in line.stickMansOfLine.ToArray())
                if (wrapper.stickman is not null)
                    (wrapper.stickman.lineParent ?? line).PauseMoveStickMan(wrapper.stickman);
        }
    }

    private void ContinueStickmen()
    {
        foreach (var line in lineOfGamePlayEnvironment)
        {
            if (!line.IsLive())
                continue;
            foreach (var wrapper in line.stickMansOfLine.ToArray())
            {
                var s = wrapper.stickman;
                var target = s?.lineParent?.lineTarget;
                // The fallen stay where they fell; their return to the pool is already on its way.
                if (s is null || target is null || s.hasFallen)
                    continue;
                var d = System.Numerics.Vector3.Distance(wrapper.transform.position, LineProperties.Point(target));
                s.ContinueStickMan(s, d / speedStickMan);
            }
        }
    }
}
