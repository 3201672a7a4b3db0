using System.Globalization;

namespace Stickline.Desktop;

/// <summary>
/// A folder of numbered files ("match-000001.json", …): a new one takes the next number, a file may be
/// written again in place, and only the newest <see cref="Keep"/> stay. Each file is written whole to a
/// temporary name first, so a failed write leaves the old one.
/// </summary>
public sealed class NumberedFiles(string folder, string prefix, string extension, int keep)
{
    public string Folder { get; } = folder;

    public int Keep { get; } = keep;

    public string NameOf(int number) => prefix + number.ToString("000000", CultureInfo.InvariantCulture) + extension;

    /// <summary>Writes <paramref name="text"/> as a new file, or over <paramref name="over"/>; where it went, or null with the problem.</summary>
    public string? Write(string text, string? over, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(Folder);
            var file = over ?? Reserve();
            // A temporary name of its own: two games sharing the folder never write into each other's.
            var temp = file + "." + Path.GetRandomFileName() + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, file, overwrite: true);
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
    }

    /// <summary>
    /// Takes the next free number by making its file, so another game writing here at the same time takes the
    /// one after. A number found free only because it was let go of as an old file (a listing made before
    /// newer ones came) is given back, and the number after the newest is tried instead.
    /// </summary>
    private string Reserve()
    {
        var existing = Files();
        var number = existing.Count == 0 ? 1 : existing[^1].number + 1;
        for (var attempt = 0; ; attempt++)
        {
            var file = Path.Combine(Folder, NameOf(number));
            try
            {
                using (new FileStream(file, FileMode.CreateNew, FileAccess.Write))
                {
                }
            }
            catch (IOException) when (attempt < 1000)
            {
                // Taken by another game: the next number.
                number++;
                continue;
            }
            var newest = Files();
            if (attempt >= 1000 || newest.Count == 0 || newest[^1].number <= number)
                return file;
            TryDelete(file);
            number = newest[^1].number + 1;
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
    public List<(int number, string path)> Files()
    {
        var list = new List<(int, string)>();
        if (!Directory.Exists(Folder))
            return list;
        foreach (var path in Directory.EnumerateFiles(Folder, prefix + "*" + extension))
        {
            var name = Path.GetFileName(path);
            var digits = name.AsSpan(prefix.Length, name.Length - prefix.Length - extension.Length);
            if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                list.Add((n, path));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }
}
