using System.Globalization;

namespace Stickline.Desktop;

/// <summary>
/// A folder of numbered files ("match-000001.json", …): a new one takes the next number, a file may be
/// written again in place, and only the newest <see cref="Keep"/> stay. A file is written whole and flushed
/// under a temporary name in the same folder, then renamed into place, so a numbered file is never empty or
/// partial, even when the program is killed while writing; what such a kill leaves (a temporary file, the
/// lock of a number) is deleted by a later write once it is old enough not to be another game's, mid-write.
/// </summary>
public sealed class NumberedFiles(string folder, string prefix, string extension, int keep)
{
    public const string TempExtension = ".tmp";
    public const string LockExtension = ".lock";

    /// <summary>How old a temporary file or a lock must be to count as left over by a run that was killed.</summary>
    public static readonly TimeSpan LeftoverAge = TimeSpan.FromMinutes(1);

    public string Folder { get; } = folder;

    public int Keep { get; } = keep;

    /// <summary>Test hook: runs after the temporary file is written and before it is renamed.</summary>
    internal Action<string>? BeforeRename { get; set; }

    public string NameOf(int number) => prefix + number.ToString("000000", CultureInfo.InvariantCulture) + extension;

    private string LockOf(int number) => Path.Combine(Folder, prefix + number.ToString("000000", CultureInfo.InvariantCulture) + LockExtension);

    /// <summary>Writes <paramref name="text"/> as a new file, or over <paramref name="over"/>; where it went, or null with the problem.</summary>
    public string? Write(string text, string? over, out string? problem)
    {
        problem = null;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            RemoveLeftovers(DateTime.UtcNow - LeftoverAge);
            // A temporary name of its own: two games sharing the folder never write into each other's.
            temp = Path.Combine(Folder, prefix + Path.GetRandomFileName() + TempExtension);
            WriteFlushed(temp, text);
            var file = over ?? Place(temp);
            if (over is not null)
            {
                BeforeRename?.Invoke(temp);
                File.Move(temp, over, overwrite: true);
            }
            temp = null;
            var existing = Files();
            for (var i = 0; i < existing.Count - Keep; i++)
                TryDelete(existing[i].path);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{Folder}: {e.Message}";
            return null;
        }
        finally
        {
            if (temp is not null)
                TryDelete(temp);
        }
    }

    private static void WriteFlushed(string path, string text)
    {
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        fs.Write(System.Text.Encoding.UTF8.GetBytes(text));
        fs.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Renames the written <paramref name="temp"/> to the next free number. A number is taken by making its lock
    /// file, so another game writing here at the same time takes the one after; the lock goes once the file is in
    /// place. A number found free only because it was let go of as an old file (a listing made before newer ones
    /// came) would be let go of again at once, so the number after the newest is taken instead.
    /// </summary>
    private string Place(string temp)
    {
        var number = Math.Max(Newest(Files()), Newest(Locks())) + 1;
        for (var attempt = 0; ; attempt++)
        {
            var lockFile = LockOf(number);
            try
            {
                using (new FileStream(lockFile, FileMode.CreateNew, FileAccess.Write))
                {
                }
            }
            catch (IOException) when (attempt < 1000)
            {
                // Taken by another game: the next number.
                number++;
                continue;
            }
            try
            {
                var file = Path.Combine(Folder, NameOf(number));
                var newest = Files();
                if (attempt < 1000 && (File.Exists(file) || newest.Count(f => f.number > number) >= Keep))
                {
                    number = Math.Max(number, Newest(newest)) + 1;
                    continue;
                }
                BeforeRename?.Invoke(temp);
                File.Move(temp, file, overwrite: true);
                return file;
            }
            finally
            {
                TryDelete(lockFile);
            }
        }
    }

    private static int Newest(List<(int number, string path)> files) => files.Count == 0 ? 0 : files[^1].number;

    /// <summary>
    /// Deletes what a killed run left: temporary files and locks last written before <paramref name="before"/>, and
    /// numbered files left empty by an older version of the game, which took a number with an empty file.
    /// </summary>
    public void RemoveLeftovers(DateTime before)
    {
        if (!Directory.Exists(Folder))
            return;
        foreach (var path in Directory.EnumerateFiles(Folder, prefix + "*"))
        {
            var name = Path.GetFileName(path);
            var leftover = name.EndsWith(TempExtension, StringComparison.Ordinal) || name.EndsWith(LockExtension, StringComparison.Ordinal)
                || (name.EndsWith(extension, StringComparison.Ordinal) && Length(path) == 0);
            if (leftover && File.GetLastWriteTimeUtc(path) < before)
                TryDelete(path);
        }
    }

    private static long Length(string path)
    {
        try
        {
            return new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    /// <summary>An old file another game has already let go of is no fault.</summary>
    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The numbered files of the folder, oldest first.</summary>
    public List<(int number, string path)> Files() => Numbered(extension);

    private List<(int number, string path)> Locks() => Numbered(LockExtension);

    private List<(int number, string path)> Numbered(string ending)
    {
        var list = new List<(int, string)>();
        if (!Directory.Exists(Folder))
            return list;
        foreach (var path in Directory.EnumerateFiles(Folder, prefix + "*" + ending))
        {
            var name = Path.GetFileName(path);
            if (!name.EndsWith(ending, StringComparison.Ordinal))
                continue;
            var digits = name.AsSpan(prefix.Length, name.Length - prefix.Length - ending.Length);
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                list.Add((n, path));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }
}
