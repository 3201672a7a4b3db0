using Stickline.Game;

namespace Stickline.Desktop;

/// <summary>The replays folder beside the preference file: "match-NNNNNN.json", the newest ten kept.</summary>
public sealed class ReplayFolder(string folder) : IReplayShelf
{
    public const string FolderName = "replays";

    public NumberedFiles Files { get; } = new(folder, "match-", ".json", ReplayRecorder.Kept);

    /// <summary>The folder beside <paramref name="prefsPath"/>.</summary>
    public static ReplayFolder Beside(string prefsPath) =>
        new(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", FolderName));

    public string? Keep(Replay replay, string? over, out string? problem) => Files.Write(replay.ToJson(), over, out problem);
}
