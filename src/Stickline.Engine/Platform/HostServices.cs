using System.Numerics;

namespace Stickline.Engine;

/// <summary>
/// What the machine a world runs on gives it: where the player's files and the shipped content are, the
/// screen's size at start, the settings it was started with and the file access the game may use. The host
/// makes one; the engine and the game only read it. <see cref="None"/> is a world with none of these:
/// no files, no settings, no screen.
/// </summary>
public sealed record HostServices
{
    public static readonly HostServices None = new();

    /// <summary>The folder the player's data goes to beside the preferences (analytics); null keeps it in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The folder of the shipped content (levels in its "levels" folder); null: there is none.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>The screen's size in pixels when the world starts; the host keeps <see cref="World.ScreenSize"/> up to date after.</summary>
    public Vector2 ScreenSize { get; init; }

    /// <summary>Settings from outside the game (the environment on a desktop).</summary>
    public ISettings Settings { get; init; } = SettingsTable.Empty;

    /// <summary>Today's date on the machine, for the daily map; null when the host gives none. The game reads no clock itself.</summary>
    public DateOnly? Today { get; init; }

    /// <summary>The files the game reads and appends to.</summary>
    public IFiles Files { get; init; } = NoFiles.Instance;

    /// <summary>The program's version as the host was built ("1.0.0"); empty when the host has none to give.</summary>
    public string Version { get; init; } = string.Empty;
}

/// <summary>A read-only lookup of named settings; a missing one reads null.</summary>
public interface ISettings
{
    string? Get(string name);
}

/// <summary>Settings from a fixed table (tests, or a world that has none).</summary>
public sealed class SettingsTable : ISettings
{
    public static readonly SettingsTable Empty = new(new Dictionary<string, string?>());

    private readonly Dictionary<string, string?> values;

    public SettingsTable(IReadOnlyDictionary<string, string?> values) =>
        this.values = new Dictionary<string, string?>(values, StringComparer.Ordinal);

    public string? Get(string name) => values.TryGetValue(name, out var v) ? v : null;

    // The values may hold a key: only the names are ever shown.
    public override string ToString() => $"settings: {string.Join(", ", values.Keys.Order(StringComparer.Ordinal))}";
}

/// <summary>
/// The file operations the game uses, with the system's failures (IOException, UnauthorizedAccessException,
/// ArgumentException, NotSupportedException) passed on to the caller. Safe to call from any thread.
/// </summary>
public interface IFiles
{
    /// <summary>A file (not a folder) is at the path.</summary>
    bool FileExists(string path);

    /// <summary>The file's size in bytes.</summary>
    long FileLength(string path);

    /// <summary>
    /// The bytes of a regular file of at most <paramref name="maxBytes"/> bytes, as they are: a reader that needs
    /// text decodes them itself, so bad bytes are seen, not replaced. A folder, pipe or device throws
    /// <see cref="NotRegularFileException"/> unopened, a longer file <see cref="FileTooLargeException"/>.
    /// </summary>
    byte[] ReadBytes(string path, long maxBytes);

    /// <summary>Makes the folder and any missing parents.</summary>
    void CreateFolder(string path);

    /// <summary>Appends UTF-8 text, making the file if it is missing; empty text only makes sure it can be written.</summary>
    void AppendText(string path, string text);
}

/// <summary>A world without files: nothing exists, nothing can be written.</summary>
public sealed class NoFiles : IFiles
{
    public static readonly NoFiles Instance = new();

    public bool FileExists(string path) => false;
    public long FileLength(string path) => throw new FileNotFoundException("This world has no files.", path);
    public byte[] ReadBytes(string path, long maxBytes) => throw new FileNotFoundException("This world has no files.", path);
    public void CreateFolder(string path) => throw new UnauthorizedAccessException("This world has no files.");
    public void AppendText(string path, string text) => throw new UnauthorizedAccessException("This world has no files.");
}

/// <summary>The machine's own file system.</summary>
public sealed class DiskFiles : IFiles
{
    public static readonly DiskFiles Instance = new();

    private static readonly System.Text.UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);

    public bool FileExists(string path) => File.Exists(path);

    public long FileLength(string path) => new FileInfo(path).Length;

    /// <summary>Only a regular file is read: opening a pipe would wait for a writer, reading a device would not end.</summary>
    public byte[] ReadBytes(string path, long maxBytes) => RegularFile.ReadBytes(path, maxBytes);

    public void CreateFolder(string path) => Directory.CreateDirectory(path);

    public void AppendText(string path, string text)
    {
        using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        if (text.Length > 0)
            fs.Write(NoMark.GetBytes(text));
    }
}
