using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game.Tests;

/// <summary>The platform a test world runs on: the window's portrait screen, the shipped content, settings from a table, the disk.</summary>
public static class TestHost
{
    public static readonly Vector2 Screen = new(540, 1170);

    public static string RepoContent => Path.Combine(AppContext.BaseDirectory, "content");

    /// <param name="dataFolder">The test's own folder for the player's data; null keeps it in memory.</param>
    /// <param name="contentFolder">The content to read levels from; null for the shipped content.</param>
    public static HostServices For(string? dataFolder = null, IReadOnlyDictionary<string, string?>? settings = null, string? contentFolder = null) => new()
    {
        DataFolder = dataFolder,
        ContentFolder = contentFolder ?? RepoContent,
        ScreenSize = Screen,
        Settings = settings is null ? SettingsTable.Empty : new SettingsTable(settings),
        Files = DiskFiles.Instance,
    };

    /// <summary>A host that keeps the data beside the test's preference file, as the desktop does.</summary>
    public static HostServices Beside(PreferenceStore? prefs) =>
        For(prefs?.FilePath is { } file ? Path.GetDirectoryName(Path.GetFullPath(file)) : null);
}
