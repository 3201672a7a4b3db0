using System.Runtime.InteropServices;
using System.Text;

namespace Stickline.Engine;

/// <summary>What kind of thing a path names, as far as reading it goes.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    /// <summary>A pipe, a device or a socket: reading one may never end (a pipe, /dev/urandom) or never stop (/dev/zero).</summary>
    Other,
}

/// <summary>A path that is there but is not a regular file (a folder, a pipe, a device); never opened.</summary>
public sealed class NotRegularFileException(string path, FileKind kind)
    : IOException(kind == FileKind.Folder ? $"'{path}' is a folder, not a file" : $"'{path}' is not a regular file (a pipe, a device or a socket)")
{
    public FileKind Kind { get; } = kind;
}

/// <summary>A file longer than its reader takes; only the bytes up to the limit and one more were read.</summary>
public sealed class FileTooLargeException(string path, long maxBytes)
    : IOException($"'{path}' is more than {maxBytes} bytes")
{
    public long MaxBytes { get; } = maxBytes;
}

/// <summary>
/// Reads the files the game is handed (levels, preferences, scripts, replays) only when they are regular
/// files, and never more than a cap: the type is looked at before the file is opened, so a pipe is never
/// opened (opening one waits for a writer), and the cap counts the bytes read, not the length the file
/// reports (a device reports 0 and never ends).
/// </summary>
public static class RegularFile
{
    /// <summary>What <paramref name="path"/> names, links followed.</summary>
    public static FileKind KindOf(string path)
    {
        if (Directory.Exists(path))
            return FileKind.Folder;
        if (!File.Exists(path))
            return FileKind.Missing;
        return OperatingSystem.IsLinux() && UnixMode(path) is uint mode && (mode & TypeMask) != RegularType ? FileKind.Other : FileKind.Regular;
    }

    /// <summary>The file's bytes; throws <see cref="NotRegularFileException"/>, <see cref="FileTooLargeException"/> or what opening throws.</summary>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        var kind = KindOf(path);
        if (kind == FileKind.Missing)
            throw new FileNotFoundException($"Could not find file '{path}'", path);
        if (kind != FileKind.Regular)
            throw new NotRegularFileException(path, kind);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        // One byte past the cap tells a file at the cap from a longer one.
        var buffer = new byte[(int)Math.Min(maxBytes + 1, 1 << 16)];
        var read = 0;
        while (true)
        {
            if (read == buffer.Length)
            {
                if (read > maxBytes)
                    throw new FileTooLargeException(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
            }
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
                break;
            read += n;
        }
        if (read > maxBytes)
            throw new FileTooLargeException(path, maxBytes);
        Array.Resize(ref buffer, read);
        return buffer;
    }

    /// <summary>The file as text, decoded as <see cref="File.ReadAllText(string)"/> does (UTF-8 unless a byte order mark says otherwise).</summary>
    public static string ReadText(string path, long maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private const uint TypeMask = 0xF000;
    private const uint RegularType = 0x8000;
    private const int CurrentFolder = -100;
    private const uint WantType = 0x1;
    private const int ModeOffset = 28;
    private const int StatxSize = 256;

    /// <summary>The file's mode bits (type included), links followed; null when the system cannot say.</summary>
    private static uint? UnixMode(string path)
    {
        var buffer = new byte[StatxSize];
        try
        {
            if (Statx(CurrentFolder, path, 0, WantType, buffer) != 0)
                return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return BitConverter.ToUInt16(buffer, ModeOffset);
    }

    // statx has one layout on every Linux architecture, unlike stat.
    [DllImport("libc", EntryPoint = "statx", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
