using System.Runtime.InteropServices;

namespace Stickline.Desktop;

/// <summary>
/// Whether a window can be opened at all. Raylib does not survive a failed start of its platform layer
/// (it goes on and crashes), so on Linux the X11 display is tried first; Raylib's GLFW there speaks X11,
/// which a Wayland desktop offers through XWayland.
/// </summary>
internal static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    /// <summary>Why no window can be opened, or null when one can.</summary>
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
            XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return $"the X11 client library ({X11}) is not installed";
        }
    }
}
