using System.Numerics;
using Stickline.Engine;

namespace Stickline.Desktop;

/// <summary>
/// The device's presses and releases as the window sees them, handed to the world one a step. Where the
/// window hears each button event as it comes (<see cref="Change"/>), they are queued in that order, each
/// where the pointer was; otherwise the window's per-frame edges stand in (<see cref="Sample"/>). A press and
/// a release in one frame, or in frames where the world takes no step (a fast frame), reach it as separate
/// steps, in order: a click is never lost however short it is, as long as the device reports it.
/// </summary>
public sealed class PointerQueue : IPointer
{
    /// <summary>Changes kept for steps still to come; past it the oldest go (a world that has stopped stepping).</summary>
    public const int MostPending = 64;

    private readonly Queue<PointerState> pending = new();
    // Whether the button is held once every queued change has reached the world.
    private bool held;
    private Vector2 position;

    public int Pending => pending.Count;

    /// <summary>
    /// One drawn frame of the device: whether the button went down and whether it went up since the last
    /// frame, whether it is held now, and where the pointer is (screen pixels).
    /// </summary>
    public void Sample(bool pressed, bool released, bool down, Vector2 at)
    {
        position = at;
        if (pressed && released)
        {
            // Both in one frame: the one that leaves the button as it is now came last.
            if (down)
            {
                Release(at);
                Press(at);
            }
            else
            {
                Press(at);
                Release(at);
            }
        }
        else if (pressed)
            Press(at);
        else if (released)
            Release(at);
        Settle(down, at);
    }

    /// <summary>One button event as the device sent it, in order: it went down or up, at this point (screen pixels).</summary>
    public void Change(bool down, Vector2 at)
    {
        if (down)
            Press(at);
        else
            Release(at);
    }

    /// <summary>
    /// The end of a drawn frame whose button events came through <see cref="Change"/>: whether the button is
    /// held now, and where the pointer is.
    /// </summary>
    public void Settle(bool down, Vector2 at)
    {
        position = at;
        // A change the device's events did not show (a press while the window had no focus) still counts.
        if (down != held)
            Change(down, at);
    }

    private void Press(Vector2 at)
    {
        if (held)
            return;
        held = true;
        Enqueue(new PointerState(true, true, false, at));
    }

    private void Release(Vector2 at)
    {
        if (!held)
            return;
        held = false;
        Enqueue(new PointerState(false, false, true, at));
    }

    private void Enqueue(PointerState state)
    {
        if (pending.Count >= MostPending)
            pending.Dequeue();
        pending.Enqueue(state);
    }

    /// <summary>The next step's pointer: the oldest change not yet handed on, else the button as it is, where the pointer is.</summary>
    public PointerState Poll()
    {
        if (pending.TryDequeue(out var state))
            return state;
        return new PointerState(false, held, false, position);
    }

    /// <summary>
    /// A touch point in screen pixels, mapped as the mouse is: where the window's framebuffer has more pixels
    /// than its screen size (a high-DPI desktop that does not scale input itself), the device reports
    /// framebuffer pixels and the mouse is scaled down to the screen; a touch is scaled the same way.
    /// </summary>
    public static Vector2 TouchToScreen(Vector2 touch, Vector2 screen, Vector2 render, bool systemScalesInput)
    {
        if (systemScalesInput || render.X <= 0 || render.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            return touch;
        return touch * screen / render;
    }
}
