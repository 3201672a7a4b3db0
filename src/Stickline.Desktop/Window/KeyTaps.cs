using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;

namespace Stickline.Desktop;

/// <summary>
/// The keys that went down since the last drawn frame, however short the press. Raylib's "pressed this
/// frame" compares the key's state before and after an event poll, so a key pressed and let go within one
/// poll (a quick tap) is not pressed there; Raylib's queue of key presses keeps it.
/// </summary>
internal static class KeyTaps
{
    private static readonly HashSet<KeyboardKey> Tapped = new();

    /// <summary>Takes this frame's presses; call once a frame, after the events are in and before any key is read.</summary>
    public static void Collect()
    {
        Tapped.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            Tapped.Add((KeyboardKey)key);
    }

    public static bool Pressed(KeyboardKey key) => Tapped.Contains(key) || Raylib.IsKeyPressed(key);
}
