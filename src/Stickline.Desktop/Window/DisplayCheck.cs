using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Stickline.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib does not survive a failed start of its platform layer
/// (it goes on and crashes), so on Linux the X11 display is tried first; Raylib's GLFW there speaks X11,
/// which a Wayland desktop offers through XWayland.
/// </summary>
internal static unsafe partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    private static Action? onLost;

    // When its last client leaves, an X server may reset and turn the next one away for a moment: the
    // check's connection stays open until the window has its own.
    private static nint held;

    /// <summary>Why no window can be opened, or null when one can; then <see cref="Release"/> once the window is open.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "there is no X11 display (DISPLAY is not set; on a Wayland desktop XWayland provides one)";
        try
        {
            var connection = XOpenDisplay(0);
            if (connection == 0)
                return $"the X11 display \"{display}\" does not answer";
            Release();
            held = connection;
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"the X11 client library ({X11}) is not installed";
        }
    }

    /// <summary>
    /// Runs <paramref name="lost"/> and ends the program with one line and exit code 1 when the connection to
    /// the display breaks (the X server went away); X11 would otherwise exit at once, without saving.
    /// </summary>
    public static void WhenLost(Action lost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return;
        onLost = lost;
        try
        {
            XSetIOErrorHandler(&ConnectionBroken);
        }
        catch (DllNotFoundException)
        {
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ConnectionBroken(nint display)
    {
        var what = $"Stickline lost its X11 display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" and ends";
        try
        {
            onLost?.Invoke();
            Console.Error.WriteLine($"{what}; the progress was saved.");
        }
        catch (Exception e)
        {
            // Nothing may leave a callback from native code.
            Console.Error.WriteLine($"{what}; the progress could not be saved: {e.Message}");
        }
        Environment.Exit(1);
        return 0;
    }

    /// <summary>Closes the check's connection to the display.</summary>
    public static void Release()
    {
        if (held == 0)
            return;
        XCloseDisplay(held);
        held = 0;
    }
}
