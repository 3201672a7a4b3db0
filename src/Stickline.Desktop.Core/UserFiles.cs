using Stickline.Engine;

namespace Stickline.Desktop;

/// <summary>The files a player names on the command line (a script, a replay): read whole, only if they are regular files of a sane size.</summary>
public static class UserFiles
{
    /// <summary>The longest script read; a long hand-written one is a few kilobytes.</summary>
    public const long MaxScriptBytes = 1 << 20;

    /// <summary>The longest replay read; an hour of play records a few megabytes.</summary>
    public const long MaxReplayBytes = 64 << 20;

    /// <summary>The file's text, or null with a one-line reason ("cannot read the script 'x': it is a folder").</summary>
    /// <param name="what">What the file is to the player: "script", "replay".</param>
    public static string? ReadText(string path, string what, long maxBytes, out string? error)
    {
        error = null;
        string reason;
        try
        {
            return RegularFile.ReadText(path, maxBytes);
        }
        catch (NotRegularFileException e)
        {
            reason = e.Kind == FileKind.Folder ? "it is a folder, not a file" : "it is not a regular file (a pipe, a device or a socket)";
        }
        catch (FileTooLargeException e)
        {
            reason = $"it is more than {e.MaxBytes} bytes";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message.TrimEnd('.');
        }
        error = $"cannot read the {what} '{path}': {reason}";
        return null;
    }
}
