using Stickline.Engine;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;

namespace Stickline.Desktop;

/// <summary>
/// The keys the game listens to, read once per drawn frame (<see cref="KeyTaps"/>, so a quick tap counts). A
/// frame may run several world steps or none, so the presses are collected here and handed to the first step
/// that polls: each press reaches the game exactly once.
/// </summary>
internal sealed class RaylibKeyboard : IKeyboard
{
    private static readonly (KeyboardKey raylib, Key key)[] Map =
    {
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.P, Key.P),
        (KeyboardKey.R, Key.R),
        (KeyboardKey.F, Key.F),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Kp1, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Kp2, Key.Digit2),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Equal, Key.ZoomIn),
        (KeyboardKey.KpAdd, Key.ZoomIn),
        (KeyboardKey.Minus, Key.ZoomOut),
        (KeyboardKey.KpSubtract, Key.ZoomOut),
        (KeyboardKey.Z, Key.FitView),
        (KeyboardKey.Home, Key.FitView),
    };

    /// <summary>The right-button drag and two fingers that pan the view; the pointer reads its finger through it too.</summary>
    public ViewHand Hand { get; } = new();

    private KeyState pending = KeyState.Nothing;

    /// <summary>
    /// While it says so, what is typed (and Backspace) goes to <see cref="Aside"/> instead of the world: a
    /// password, which must reach no replay of the world's keys.
    /// </summary>
    public Func<bool>? TypingAside { get; set; }

    /// <summary>A typed character, or '\b' for Backspace, while typing aside.</summary>
    public Action<char>? Aside { get; set; }
    // Characters typed in one drawn frame go to the game one a step, in order; a burst beyond a few is dropped.
    private readonly Queue<char> typed = new();
    private const int MostTyped = 32;

    /// <summary>Collects this frame's presses; call once a frame, after Raylib has polled its events.</summary>
    public void Sample()
    {
        // Alt+Enter belongs to the window (fullscreen), not to the game's Enter.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var aside = TypingAside?.Invoke() == true && Aside is not null;
        foreach (var (raylib, key) in Map)
        {
            if (!KeyTaps.Pressed(raylib) || alt && key == Key.Enter)
                continue;
            if (aside && key == Key.Backspace)
                Aside!('\b');
            else
                pending = pending.With(key);
        }
        // The wheel and a pinch zoom, a right-button drag or two fingers pan: as the view's keys, so a replay holds them.
        var wheel = Raylib.GetMouseWheelMove();
        var gesture = Raylib.GetGestureDetected();
        if (wheel > 0 || gesture == Raylib_cs.Gesture.PinchOut)
            pending = pending.With(Key.ZoomIn);
        else if (wheel < 0 || gesture == Raylib_cs.Gesture.PinchIn)
            pending = pending.With(Key.ZoomOut);
        var touches = Raylib.GetTouchPointCount();
        pending = pending.With(Hand.Sample(Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right), Raylib.GetMouseDelta(),
            touches, touches > 0 ? Raylib.GetTouchPosition(0) : default, touches > 1 ? Raylib.GetTouchPosition(1) : default));
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (aside)
            {
                if (c is >= 0x20 and < 0xD800)
                    Aside!((char)c);
            }
            else if (c < 0x80 && KeyState.Typeable((char)c) && typed.Count < MostTyped)
                typed.Enqueue((char)c);
        }
    }

    public KeyState Poll()
    {
        var state = pending;
        pending = KeyState.Nothing;
        return typed.Count > 0 ? state.WithTyped(typed.Dequeue()) : state;
    }
}
