using System.Globalization;

namespace Stickline.Desktop;

/// <summary>
/// Reads Raylib's log lines while the window is being opened. When its GLFW layer cannot create the window
/// or its OpenGL context, Raylib goes on with no window and crashes, so such an error has to be caught from
/// the log line that reports it, before Raylib gets that far.
/// </summary>
public static class WindowStartFailure
{
    private const string Prefix = "GLFW: Error: ";
    private const string DescriptionMark = " Description: ";

    // GLFW's error codes that always leave it without a window.
    private const int ApiUnavailable = 0x10006;
    private const int VersionUnavailable = 0x10007;
    private const int PlatformError = 0x10008;
    private const int FormatUnavailable = 0x10009;
    private const int PlatformUnavailable = 0x1000E;

    // Raylib's own lines when its platform layer gave up.
    private static readonly string[] GaveUp = { "GLFW: Failed to initialize", "GLFW: Failed to determine Monitor", "PLATFORM: Failed to initialize" };

    /// <summary>What went wrong, when <paramref name="logLine"/> reports a failure that leaves no window; else null.</summary>
    public static string? Fatal(string logLine)
    {
        foreach (var gaveUp in GaveUp)
            if (logLine.StartsWith(gaveUp, StringComparison.Ordinal))
                return logLine.Trim();
        if (!logLine.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        var mark = logLine.IndexOf(DescriptionMark, Prefix.Length, StringComparison.Ordinal);
        if (mark < 0 || !int.TryParse(logLine.AsSpan(Prefix.Length, mark - Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var code))
            return null;
        var description = logLine[(mark + DescriptionMark.Length)..].Trim();
        var fatal = code switch
        {
            ApiUnavailable or VersionUnavailable or FormatUnavailable or PlatformUnavailable => true,
            // Platform errors are mostly harmless (gamma ramps, input methods); those of the GL context
            // or of the window itself are not.
            PlatformError => description.StartsWith("GLX:", StringComparison.Ordinal)
                || description.StartsWith("EGL:", StringComparison.Ordinal)
                || description.Contains("Failed to create", StringComparison.Ordinal),
            _ => false,
        };
        return fatal ? description : null;
    }
}
