using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The player's one drag, from press to release: which tower it starts from, its path line, the tower
/// under the finger's marker, the target it snapped to, the towers and bars its path crosses, and how far
/// the pointer has moved since it went down. The input code and the path's contacts write it; its one
/// <see cref="Verdict"/> is what the preview's colour, the release and the hints go by.
/// </summary>
public sealed class DragState(GameManager gm)
{
    public enum Phase
    {
        Idle,
        Pressed,
        Dragging,
        Released,
        Cancelled,
    }

    public Phase phase { get; private set; } = Phase.Idle;

    /// <summary>The player's tower the drag starts from.</summary>
    public BuildingController? origin;

    /// <summary>The path line being drawn; made at the press.</summary>
    public LineProperties? pathLine;

    /// <summary>The tower under the finger's marker.</summary>
    public BuildingController? hovered;

    /// <summary>The tower the path snapped to; it stays until the marker leaves it or the drag ends.</summary>
    public BuildingController? target;

    /// <summary>The finger's marker is inside <see cref="target"/>: a release there has something to lay to.</summary>
    public bool onTarget;

    /// <summary>Third towers the path's box touches (never the origin or the target).</summary>
    public readonly List<BuildingController> crossed = new();

    /// <summary>The path's box touches no rectangle bar.</summary>
    public bool barClear = true;

    /// <summary>What the path itself came to at the last preview: clear, over a third tower, or onto a line already sent.</summary>
    public enum PathCheck
    {
        Clear,
        Blocked,
        Duplicate,
    }

    private readonly List<Collider> scratch = new();

    /// <summary>The path as the last preview found it; taken afresh at each preview, clear from the press.</summary>
    public PathCheck path { get; private set; }

    /// <summary>Where the pointer went down, in screen pixels; zero while it is up.</summary>
    public Vector2 pressedAt { get; private set; }

    /// <summary>How far the pointer has moved since it went down; zero while it is up.</summary>
    public Vector2 moved { get; private set; }

    /// <summary>A press or a drag from a tower is under way, or its path line is still out.</summary>
    public bool InProgress => origin is not null || pathLine is not null;

    /// <summary>The drag in progress starts from <paramref name="building"/>.</summary>
    public bool From(BuildingController building) => origin is not null && origin == building;

    public void Press(BuildingController building)
    {
        origin = building;
        phase = Phase.Pressed;
        target = null;
        onTarget = false;
        barClear = true;
        path = PathCheck.Clear;
        crossed.Clear();
    }

    /// <summary>
    /// The preview's look at the path: over a third tower or not, and whether the origin already sends a line
    /// to the tower under the finger; each such live line is named in the log, once a preview.
    /// Nothing is taken while the origin is full.
    /// </summary>
    public void ReviewPath()
    {
        if (origin is not { } b || MatchRules.IsFull(b))
            return;
        path = crossed.Count == 0 ? PathCheck.Clear : PathCheck.Blocked;
        if (hovered is { } h && MatchRules.MayLay(gm.commands.LocalFaction, b, h) == LineVerdict.Duplicate)
        {
            // This program's own preview: in versus the others never see it, so it stays out of the shared match's log.
            if (gm.commands.Outlet is null)
                for (var n = MatchRules.LinesFromTo(b, h); n > 0; n--)
                    Debug.Log(GameManager.LineExistsMessage);
            path = PathCheck.Duplicate;
        }
    }

    /// <summary>
    /// What a release now would come to. The origin's faction and room are the match's rule
    /// (<see cref="MatchRules.MayLay"/>); the path's own checks come from its contacts and the last preview.
    /// The preview is blue for <see cref="LineVerdict.Ok"/> alone, the only verdict on which a release lays the line,
    /// grey while it has no target, and red otherwise. Off a target the path's contacts tell whether it is blocked;
    /// on one, the line's own way (<see cref="WayClear"/>).
    /// </summary>
    public LineVerdict Verdict()
    {
        if (origin is not { } b)
            return LineVerdict.NoTarget;
        var to = onTarget ? target : null;
        var rule = MatchRules.MayLay(gm.commands.LocalFaction, b, to);
        if (rule is LineVerdict.NotYours or LineVerdict.Full)
            return rule;
        if (rule == LineVerdict.NoTarget || to is null)
            return !barClear || path == PathCheck.Blocked ? LineVerdict.Blocked : LineVerdict.NoTarget;
        // On a target the way is the line's own, walk point to walk point, as it would be laid.
        if (!WayClear(b, to))
            return LineVerdict.Blocked;
        if (rule == LineVerdict.Duplicate || path == PathCheck.Duplicate)
            return LineVerdict.Duplicate;
        return LineVerdict.Ok;
    }

    /// <summary>
    /// The line from <paramref name="from"/> to <paramref name="to"/>, laid now, would cross no third tower
    /// and no rectangle bar and lie across no obstacle (which drops it at once). The release, the preview's
    /// colour and the rings of the towers in reach all ask this one question.
    /// </summary>
    public bool WayClear(BuildingController from, BuildingController to) =>
        LineProperties.PathIsClear(from.world, from, to, LineWidth, scratch);

    /// <summary>The width of the player's line: its path line's, or the manager's line size before one is made.</summary>
    private float LineWidth => pathLine?.lineRenderer?.endWidth is > 0 and var w ? w : gm.sizeOfLine;

    /// <summary>The path's target and crossings forgotten (the release took them, or the path line went).</summary>
    public void DropTarget()
    {
        target = null;
        crossed.Clear();
    }

    /// <summary>The finger has moved off the press with the drag still going.</summary>
    public void Move() => phase = Phase.Dragging;

    /// <summary>The drag is over: released by the finger, or cancelled because its path line went.</summary>
    public void End(bool cancelled)
    {
        origin = null;
        pathLine = null;
        hovered = null;
        barClear = true;
        path = PathCheck.Clear;
        phase = cancelled ? Phase.Cancelled : Phase.Released;
    }

    /// <summary>Follows the pointer's button for the swipe measure; every frame, whatever the match does.</summary>
    public void TrackPointer()
    {
        if (Input.GetMouseButtonDown(0))
            pressedAt = Input.mousePosition;
        if (Input.GetMouseButton(0))
            moved = Input.mousePosition - pressedAt;
        if (Input.GetMouseButtonUp(0))
            ClearPointer();
    }

    public void ClearPointer()
    {
        pressedAt = Vector2.Zero;
        moved = Vector2.Zero;
    }
}
