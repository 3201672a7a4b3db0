using Stickline.Engine;

namespace Stickline.Desktop;

/// <summary>A window's place on the desktop: its top-left corner and size in screen pixels, and whether it fills the screen.</summary>
public readonly record struct Placement(int x, int y, int width, int height, bool fullscreen);

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int x, int y, int width, int height);

/// <summary>
/// The window's size limits, and its place remembered between starts in the preference file. A place that
/// no longer fits the screen (a monitor unplugged, a smaller resolution) is brought back onto it.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The smallest window the host allows: the towers' labels are laid out for it and larger.</summary>
    public const int MinWidth = 300;
    public const int MinHeight = 520;

    public const string KeyX = "WindowX";
    public const string KeyY = "WindowY";
    public const string KeyWidth = "WindowWidth";
    public const string KeyHeight = "WindowHeight";
    public const string KeyFullscreen = "WindowFullscreen";

    /// <summary>Room kept for a title bar and a task bar when the window opens at its own size.</summary>
    public const int DecorationRoom = 90;

    /// <summary>The place stored in <paramref name="prefs"/>, or null when none (or only part of one) is stored.</summary>
    public static Placement? Read(PreferenceStore prefs)
    {
        if (!prefs.HasKey(KeyX) || !prefs.HasKey(KeyY) || !prefs.HasKey(KeyWidth) || !prefs.HasKey(KeyHeight))
            return null;
        return new Placement(prefs.GetInt(KeyX), prefs.GetInt(KeyY), prefs.GetInt(KeyWidth), prefs.GetInt(KeyHeight), prefs.GetInt(KeyFullscreen) != 0);
    }

    /// <summary>Stores a place; the caller saves the file with the rest of the progress.</summary>
    public static void Write(PreferenceStore prefs, Placement p)
    {
        prefs.SetInt(KeyX, p.x);
        prefs.SetInt(KeyY, p.y);
        prefs.SetInt(KeyWidth, p.width);
        prefs.SetInt(KeyHeight, p.height);
        prefs.SetInt(KeyFullscreen, p.fullscreen ? 1 : 0);
    }

    /// <summary>
    /// A stored place made to fit <paramref name="monitor"/>: no larger than it, no smaller than the minimum,
    /// and wholly on it (a place on a screen that is gone comes back to this one).
    /// </summary>
    public static Placement Fit(Placement p, MonitorArea monitor)
    {
        if (monitor.width <= 0 || monitor.height <= 0)
            return p with { width = Math.Max(MinWidth, p.width), height = Math.Max(MinHeight, p.height) };
        var width = Math.Clamp(p.width, Math.Min(MinWidth, monitor.width), Math.Max(MinWidth, monitor.width));
        var height = Math.Clamp(p.height, Math.Min(MinHeight, monitor.height), Math.Max(MinHeight, monitor.height));
        width = Math.Min(width, monitor.width);
        height = Math.Min(height, monitor.height);
        var x = Math.Clamp(p.x, monitor.x, monitor.x + monitor.width - width);
        var y = Math.Clamp(p.y, monitor.y, monitor.y + monitor.height - height);
        return new Placement(x, y, width, height, p.fullscreen);
    }

    /// <summary>
    /// The opening size for a monitor: the portrait default, shrunk with its shape to leave room for the
    /// desktop's bars, never below the minimum.
    /// </summary>
    public static (int width, int height) Opening(int width, int height, MonitorArea monitor)
    {
        if (monitor.width <= 0 || monitor.height <= 0)
            return (width, height);
        var scale = MathF.Min(1, MathF.Min(monitor.width * 0.95f / width, (monitor.height - DecorationRoom) / (float)height));
        if (scale >= 1)
            return (width, height);
        return (Math.Max(MinWidth, (int)(width * scale)), Math.Max(MinHeight, (int)(height * scale)));
    }
}
