using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Flags a swipe once the pointer has moved past the dead zone since it went down, as the drag state measures it.</summary>
public sealed class SwipeDetector : Component
{
    public bool swipeDetected;

    /// <summary>Threshold distance in screen pixels; the swipe must go strictly beyond it.</summary>
    public float swipeDeadZone;

    private DragState? Drag => GameManager.OfOrNull(world)?.drag;

    internal Vector2 StartTouch => Drag?.pressedAt ?? Vector2.Zero;
    internal Vector2 SwipeDelta => Drag?.moved ?? Vector2.Zero;

    protected override void Update()
    {
        // The measure reads only this frame's pointer, so following it here as well as in the manager
        // gives the same figures whichever of the two runs first.
        Drag?.TrackPointer();
        swipeDetected = SwipeDelta.Length() > swipeDeadZone;
    }

    public void Reset()
    {
        Drag?.ClearPointer();
        swipeDetected = false;
    }
}
