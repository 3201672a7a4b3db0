using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Stickline.Desktop;

/// <summary>
/// For the benchmark's start-up figures, from the environment only: with <see cref="Variable"/> set the window
/// prints <see cref="Mark"/> on stdout once its first frame is on screen and then closes, and
/// <c>--bare-window</c> does the same with a bare Raylib window of the same size and flags, to measure against.
/// </summary>
internal static class StartupProbe
{
    public const string Variable = "STICKLINE_STARTUP_PROBE";
    public const string Mark = "first frame";

    public static bool Asked { get; } = Environment.GetEnvironmentVariable(Variable) == "1";

    public static void FirstFrameShown()
    {
        Console.Out.WriteLine(Mark);
        Console.Out.Flush();
    }

    /// <summary>The bare window: open, one cleared frame, the mark, closed.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(DesktopWindow.WindowFlags);
        Raylib.InitWindow(DesktopWindow.Width, DesktopWindow.Height, DesktopWindow.Title);
        if (!Raylib.IsWindowReady())
            return 1;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 48, 255));
        Raylib.EndDrawing();
        FirstFrameShown();
        Raylib.CloseWindow();
        return 0;
    }
}
