using Stickline.Engine;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;

namespace Stickline.Desktop;

/// <summary>The finger: the mouse's left button, or the first touch where there is one.</summary>
internal sealed class RaylibPointer : IPointer
{
    private bool wasHeld;

    public PointerState Poll()
    {
        var touching = Raylib.GetTouchPointCount() > 0;
        var held = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var state = new PointerState(held && !wasHeld, held, !held && wasHeld, position);
        wasHeld = held;
        return state;
    }
}
