using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Measures how far the pointer has moved since it went down and flags a swipe past the dead zone.</summary>
public sealed class SwipeDetector : Component
{
    public bool swipeDetected;

    /// <summary>Threshold distance in screen pixels; the swipe must go strictly beyond it.</summary>
    public float swipeDeadZone;

    private Vector2 startTouch;
    private Vector2 swipeDelta;

    internal Vector2 StartTouch => startTouch;
    internal Vector2 SwipeDelta => swipeDelta;

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
            startTouch = Input.mousePosition;
        if (Input.GetMouseButton(0))
            swipeDelta = Input.mousePosition - startTouch;
        swipeDetected = swipeDelta.Length() > swipeDeadZone;
        if (Input.GetMouseButtonUp(0))
            Reset();
    }

    public void Reset()
    {
        startTouch = Vector2.Zero;
        swipeDelta = Vector2.Zero;
        swipeDetected = false;
    }
}
