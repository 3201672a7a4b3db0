using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The player's one drag, from press to release: which tower it starts from, its path line, the tower
/// under the finger's marker, and how far the pointer has moved since it went down. The input code
/// writes it; the preview, the towers under the finger and the swipe detector read it.
/// </summary>
public sealed class DragState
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
    }

    /// <summary>The finger has moved off the press with the drag still going.</summary>
    public void Move() => phase = Phase.Dragging;

    /// <summary>The drag is over: released by the finger, or cancelled because its path line went.</summary>
    public void End(bool cancelled)
    {
        origin = null;
        pathLine = null;
        hovered = null;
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
