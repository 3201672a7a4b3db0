using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Logging = Raylib_cs.Logging;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Stickline.Desktop;

/// <summary>
/// Raylib's log, printed as Raylib prints it, except that a failure to open the window ends the program
/// with one line and exit code 1: Raylib itself would go on without a window and crash.
/// </summary>
internal static unsafe class RaylibLog
{
    private static bool opening;

    /// <summary>Takes over Raylib's log; from now until <see cref="Opened"/> a fatal GLFW error ends the program.</summary>
    public static void BeginOpening()
    {
        opening = true;
        Raylib.SetTraceLogCallback(&Write);
    }

    public static void Opened() => opening = false;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = Logging.GetLogMessage((nint)text, (nint)args);
            // With a log of its own installed Raylib no longer exits on a fatal line, so that is done here.
            var failure = opening ? WindowStartFailure.Fatal(line) : null;
            if (failure is null && level >= (int)TraceLogLevel.Fatal)
                failure = line;
            if (failure is not null)
            {
                Console.Error.WriteLine(opening
                    ? $"Stickline cannot open its window: {failure.TrimEnd('.')}."
                    : $"Stickline stops on a fatal Raylib error: {failure.TrimEnd('.')}.");
                Environment.Exit(1);
            }
            Console.Out.WriteLine($"{Label(level)}: {line}");
        }
        catch (Exception e)
        {
            // Nothing may leave a callback from native code.
            Console.Error.WriteLine($"Raylib's log line could not be written: {e.Message}");
        }
    }

    private static string Label(int level) => (TraceLogLevel)level switch
    {
        TraceLogLevel.Trace => "TRACE",
        TraceLogLevel.Debug => "DEBUG",
        TraceLogLevel.Info => "INFO",
        TraceLogLevel.Warning => "WARNING",
        TraceLogLevel.Error => "ERROR",
        _ => "FATAL",
    };
}
