using Stickline.Desktop;
using KeyboardKey = Raylib_cs.KeyboardKey;
using Raylib = Raylib_cs.Raylib;

namespace Stickline.Desktop;

/// <summary>
/// The window's fullscreen switch (F11, Alt+Enter) and its place as the player left it: put back at start
/// (brought onto the current monitor if the one it names is gone), followed while it runs, stored at the end.
/// </summary>
internal sealed class WindowState
{
    private bool fullscreen;

    /// <summary>The last place the window had while it was not fullscreen, and whether it is fullscreen now.</summary>
    public Placement Windowed { get; private set; }

    public WindowState(Placement? saved)
    {
        Windowed = Current(false);
        if (saved is not { } p)
            return;
        var fit = WindowPlacement.Fit(p, DesktopWindow.Monitor());
        Raylib.SetWindowSize(fit.width, fit.height);
        Raylib.SetWindowPosition(fit.x, fit.y);
        Windowed = fit with { fullscreen = false };
        if (fit.fullscreen)
            Toggle();
    }

    /// <summary>Reads the switch keys and follows the window's moves and resizes.</summary>
    public void Update()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (KeyTaps.Pressed(KeyboardKey.F11) || (alt && (KeyTaps.Pressed(KeyboardKey.Enter) || KeyTaps.Pressed(KeyboardKey.KpEnter))))
            Toggle();
        if (!fullscreen && !Raylib.IsWindowMinimized())
            Windowed = Current(false);
        else
            Windowed = Windowed with { fullscreen = fullscreen };
    }

    private void Toggle()
    {
        if (!fullscreen)
            Windowed = Current(false);
        // Borderless: the desktop keeps its resolution, and switching back is instant.
        Raylib.ToggleBorderlessWindowed();
        fullscreen = !fullscreen;
        if (!fullscreen)
        {
            Raylib.SetWindowSize(Windowed.width, Windowed.height);
            Raylib.SetWindowPosition(Windowed.x, Windowed.y);
        }
        Windowed = Windowed with { fullscreen = fullscreen };
    }

    private static Placement Current(bool full)
    {
        var pos = Raylib.GetWindowPosition();
        return new Placement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), full);
    }
}
