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

    /// <summary>Starts hearing each button event; call once the window is open. Logs why not when it cannot.</summary>
    public RaylibPointer(Action<string>? log = null)
    {
        if (!WindowButtonEvents.TryListen(out var why))
            log?.Invoke($"pointer: read a frame at a time, so a press and a release between two frames are lost ({why})");
    }

    /// <summary>Reads this frame's presses, releases and position; called once a drawn frame, after the window's events are in.</summary>
    public void Sample()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var at = touching
            ? PointerQueue.TouchToScreen(Raylib.GetTouchPosition(0), new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
                new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), systemScalesInput: OperatingSystem.IsMacOS())
            : Raylib.GetMousePosition();
        var down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        if (WindowButtonEvents.Listening)
        {
            WindowButtonEvents.Drain(queue);
            queue.Settle(down, at);
        }
        else
            queue.Sample(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left), down, at);
    }

    public PointerState Poll() => queue.Poll();
}
