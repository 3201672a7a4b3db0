using Stickline.Engine;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;

namespace Stickline.Desktop;

/// <summary>
/// The keys the game listens to, read from Raylib once per drawn frame. Raylib reports a press for the whole
/// frame, and a frame may run several world steps or none, so the presses are collected here and handed to
/// the first step that polls: each press reaches the game exactly once.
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
    };

    private KeyState pending = KeyState.Nothing;
    // Characters typed in one drawn frame go to the game one a step, in order; a burst beyond a few is dropped.
    private readonly Queue<char> typed = new();
    private const int MostTyped = 32;

    /// <summary>Collects this frame's presses; call once a frame, after Raylib has polled its events.</summary>
    public void Sample()
    {
        // Alt+Enter belongs to the window (fullscreen), not to the game's Enter.
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var (raylib, key) in Map)
            if (Raylib.IsKeyPressed(raylib) && !(alt && key == Key.Enter))
                pending = pending.With(key);
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x80 && KeyState.Typeable((char)c) && typed.Count < MostTyped)
                typed.Enqueue((char)c);
    }

    public KeyState Poll()
    {
        var state = pending;
        pending = KeyState.Nothing;
        return typed.Count > 0 ? state.WithTyped(typed.Dequeue()) : state;
    }
}
