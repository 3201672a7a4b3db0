using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Stickline.Desktop;

/// <summary>
/// A message box of the system's, for when the window is gone: MessageBoxW on Windows, osascript on macOS,
/// zenity, kdialog or xmessage on Linux (the first one found). The text is passed as an argument of its own,
/// never through a shell or into a script's source. It also always goes to stderr.
/// </summary>
internal static partial class NativeMessage
{
    private const uint IconError = 0x10;

    public static void Show(string title, string text)
    {
        Console.Error.WriteLine(text);
        try
        {
            if (OperatingSystem.IsWindows())
            {
                _ = MessageBoxW(IntPtr.Zero, text, title, IconError);
                return;
            }
            if (OperatingSystem.IsMacOS())
            {
                Run("osascript", "-e", "on run argv", "-e", "display dialog (item 2 of argv) with title (item 1 of argv) buttons {\"OK\"} with icon stop", "-e", "end run", title, text);
                return;
            }
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return;
            if (Find("zenity") is { } zenity)
                Run(zenity, "--error", "--no-markup", "--title", title, "--text", text);
            else if (Find("kdialog") is { } kdialog)
                Run(kdialog, "--title", title, "--error", text);
            else if (Find("xmessage") is { } xmessage)
                Run(xmessage, "-center", "-title", title, text);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // stderr has the message already.
        }
    }

    private static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir))
                continue;
            var path = Path.Combine(dir, program);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    /// <summary>Waits for the player to close the box.</summary>
    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        using var process = Process.Start(start);
        process?.WaitForExit();
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
