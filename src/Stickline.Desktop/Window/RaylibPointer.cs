using System.Numerics;
using Stickline.Engine;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;

namespace Stickline.Desktop;

/// <summary>
/// The finger: the mouse's left button, or the first touch where there is one. Each button event is heard
/// as it comes where the window layer allows it (<see cref="WindowButtonEvents"/>), else the button is
/// sampled once a drawn frame; the world takes its presses and releases one a step, in order (see
/// <see cref="PointerQueue"/>).
/// </summary>
internal sealed class RaylibPointer : IPointer
{
    private readonly PointerQueue queue = new();
    private readonly ViewHand hand;

    /// <summary>Starts hearing each button event; call once the window is open. Logs why not when it cannot.</summary>
    public RaylibPointer(Action<string>? log = null, ViewHand? hand = null)
    {
        this.hand = hand ?? new ViewHand();
        if (!WindowButtonEvents.TryListen(out var why))
            log?.Invoke($"pointer: read a frame at a time, so a press and a release between two frames are lost ({why})");
    }

    /// <summary>Reads this frame's presses, releases and position; called once a drawn frame, after the window's events are in.</summary>
    public void Sample()
    {
        var touches = Raylib.GetTouchPointCount();
        var touching = touches > 0;
        var at = touching
            ? PointerQueue.TouchToScreen(Raylib.GetTouchPosition(0), new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
                new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), systemScalesInput: OperatingSystem.IsMacOS())
            : Raylib.GetMousePosition();
        // Two fingers pan the view: the finger stands still meanwhile, so the pan lays and cuts nothing.
        (at, var down) = hand.Finger(touches, at, touching || Raylib.IsMouseButtonDown(MouseButton.Left));
        if (WindowButtonEvents.Listening)
        {
            if (hand.TwoFingers)
                WindowButtonEvents.TakeRelease();
            else
                WindowButtonEvents.Drain(queue);
            queue.Settle(down, at);
        }
        else
            queue.Sample(!hand.TwoFingers && Raylib.IsMouseButtonPressed(MouseButton.Left), !hand.TwoFingers && Raylib.IsMouseButtonReleased(MouseButton.Left), down, at);
    }

    public PointerState Poll() => queue.Poll();
}
