using System.Numerics;
using Stickline.Engine;

namespace Stickline.Desktop;

/// <summary>
/// The hand that moves the view: a right-button drag, or two fingers moving together on a touch screen,
/// turned into the view's pan keys, one step each way a frame for every <see cref="StepPixels"/> moved (the
/// rest is kept for the next frame). The field follows the hand: moving right brings what lay on the left
/// into view. While two or more fingers are down the finger the game reads stands still where it was when
/// the second one landed, held if it was, until every finger is up, so panning never drags or cuts a line.
/// </summary>
public sealed class ViewHand
{
    /// <summary>Pixels the hand moves for one step of the view's pan.</summary>
    public const float StepPixels = 14f;

    private Vector2 moved;
    private Vector2? lastMiddle;
    // The finger's place while a two-finger gesture lasts; null outside one.
    private Vector2? heldAt;
    private Vector2 lastFinger;
    private bool lastDown;
    private bool heldDown;

    /// <summary>Whether a two-finger gesture is under way (from the second finger down to the last one up).</summary>
    public bool TwoFingers => heldAt is not null;

    /// <summary>
    /// One drawn frame of the hand: whether the right button is held and how far the mouse moved, and the
    /// fingers on the screen (their count and the first two places). Returns the pan keys of this frame.
    /// </summary>
    public KeyState Sample(bool rightHeld, Vector2 mouseDelta, int touches, Vector2 first, Vector2 second)
    {
        if (touches >= 2)
        {
            var middle = (first + second) / 2;
            if (lastMiddle is { } before)
                moved += middle - before;
            lastMiddle = middle;
        }
        else
        {
            lastMiddle = null;
            if (rightHeld)
                moved += mouseDelta;
            else
                moved = default;
        }
        var keys = KeyState.Nothing;
        if (moved.X <= -StepPixels) { keys = keys.With(Key.PanRight); moved.X += StepPixels; }
        else if (moved.X >= StepPixels) { keys = keys.With(Key.PanLeft); moved.X -= StepPixels; }
        if (moved.Y <= -StepPixels) { keys = keys.With(Key.PanDown); moved.Y += StepPixels; }
        else if (moved.Y >= StepPixels) { keys = keys.With(Key.PanUp); moved.Y -= StepPixels; }
        return keys;
    }

    /// <summary>
    /// The finger the game reads this frame: as the device gives it, or while two fingers pan, held still
    /// where it was when the second finger landed; it goes up there once every finger is off.
    /// </summary>
    public (Vector2 at, bool down) Finger(int touches, Vector2 at, bool down)
    {
        if (touches >= 2 && heldAt is null)
        {
            heldAt = lastFinger;
            // Two fingers that land together press nothing: the finger stays up where it last was.
            heldDown = lastDown;
        }
        if (heldAt is { } held)
        {
            if (touches > 0)
                return (held, heldDown);
            heldAt = null;
            lastFinger = held;
            lastDown = false;
            return (held, false);
        }
        lastFinger = at;
        lastDown = down;
        return (at, down);
    }
}
