using System.Numerics;
using Stickline.Engine;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;

namespace Stickline.Desktop;

/// <summary>
/// The finger: the mouse's left button, or the first touch where there is one. The window samples it once
/// a drawn frame; the world takes its presses and releases one a step, in order (see <see cref="PointerQueue"/>).
/// </summary>
internal sealed class RaylibPointer : IPointer
{
    private readonly PointerQueue queue = new();

    /// <summary>Reads this frame's presses, releases and position; called once a drawn frame, after the window's events are in.</summary>
    public void Sample()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var at = touching
            ? PointerQueue.TouchToScreen(Raylib.GetTouchPosition(0), new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
                new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()), systemScalesInput: OperatingSystem.IsMacOS())
            : Raylib.GetMousePosition();
        queue.Sample(Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left),
            touching || Raylib.IsMouseButtonDown(MouseButton.Left), at);
    }

    public PointerState Poll() => queue.Poll();
}
