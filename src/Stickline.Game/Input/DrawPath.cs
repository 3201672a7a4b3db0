using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The component through which the player drags a line from a building; enabled only on the player's buildings.</summary>
public sealed partial class DrawPath : Component
{
    public enum State
    {
        Free = 0,
        Busy = 1,
    }

    public State buildingState;

    /// <summary>A drag from this building is in progress.</summary>
    public bool isDragging;
}
