using System.Globalization;
using Stickline.Game;

namespace Stickline.Desktop;

/// <summary>The replays folder beside the preference file: "match-NNNNNN.json", the newest ten kept.</summary>
public sealed class ReplayFolder(string folder) : IReplayShelf
{
    public const string FolderName = "replays";

    public string Folder { get; } = folder;

    /// <summary>The folder beside <paramref name="prefsPath"/>.</summary>
    public static ReplayFolder Beside(string prefsPath) =>
        new(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", FolderName));

    public string? Keep(Replay replay, string? over, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(Folder);
            var existing = Files();
            var file = over ?? Path.Combine(Folder, Replay.FileName(existing.Count == 0 ? 1 : existing[^1].number + 1));
            var temp = file + ".tmp";
            File.WriteAllText(temp, replay.ToJson());
            File.Move(temp, file, overwrite: true);
            existing = Files();
            for (var i = 0; i < existing.Count - ReplayRecorder.Kept; i++)
                File.Delete(existing[i].path);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"{Folder}: {e.Message}";
            return null;
        }
    }

    /// <summary>The replay files of the folder, oldest first.</summary>
    public List<(int number, string path)> Files()
    {
        var list = new List<(int, string)>();
        if (!Directory.Exists(Folder))
            return list;
        foreach (var path in Directory.EnumerateFiles(Folder, "match-*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(name.AsSpan("match-".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                list.Add((n, path));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }
}
