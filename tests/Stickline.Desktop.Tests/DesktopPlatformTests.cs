/*
 * Checks the paths DesktopPlatform derives and the services it builds from them. Settings come
 * from a SettingsTable rather than the real environment, and the first test also passes its own
 * folder lookup, so its expected paths are the same on every machine. The other two use the real
 * platform, so they compare against values computed at run time.
 */
using System.Numerics;
using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

/// <summary>Where a desktop run keeps the player's files, and what it tells the world.</summary>
public class DesktopPlatformTests
{
    /// <summary>
    /// Replaces the system's folder lookup. A request for a folder other than these two throws, so
    /// the test fails if the code starts to ask for another one.
    /// </summary>
    private static string Folder(Environment.SpecialFolder f) => f switch
    {
        Environment.SpecialFolder.UserProfile => "/home/player",
        Environment.SpecialFolder.LocalApplicationData => "/appdata",
        _ => throw new ArgumentOutOfRangeException(nameof(f)),
    };

    /// <summary>
    /// A null, empty, blank or relative value falls back to .local/share under the home folder.
    /// With xdg false the variable is ignored even when it holds a usable path.
    /// </summary>
    [Theory]
    [InlineData(true, "/srv/data", "/srv/data/stickline")]
    [InlineData(true, null, "/home/player/.local/share/stickline")]
    [InlineData(true, "", "/home/player/.local/share/stickline")]
    [InlineData(true, "   ", "/home/player/.local/share/stickline")]
    [InlineData(true, "relative/data", "/home/player/.local/share/stickline")]
    [InlineData(false, "/srv/data", "/appdata/Stickline")]
    public void The_user_data_folder_follows_the_xdg_rules_or_the_local_application_data(bool xdg, string? dataHome, string expected)
    {
        var env = new SettingsTable(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome });
        Assert.Equal(expected, DesktopPlatform.UserDataFolder(env, xdg, Folder));
    }

    [Fact]
    public void The_default_preference_file_is_prefs_json_in_the_user_data_folder()
    {
        var env = new SettingsTable(new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/srv/data" });
        var file = DesktopPlatform.DefaultPrefsFile(env);
        Assert.Equal("prefs.json", Path.GetFileName(file));
        Assert.Equal(DesktopPlatform.UserDataFolder(env), Path.GetDirectoryName(file));
    }

    [Fact]
    public void A_runs_other_data_goes_beside_its_preference_file_whatever_it_is_called()
    {
        var env = new SettingsTable(new Dictionary<string, string?> { ["STICKLINE_ADS_REWARD_UNIT"] = "u" });
        // The preference path is relative and need not exist, while DataFolder is expected as a
        // full path.
        var host = DesktopPlatform.Services(Path.Combine("some", "where", "my-prefs.json"), env);

        Assert.Equal(Path.GetFullPath(Path.Combine("some", "where")), host.DataFolder);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), host.ContentFolder);
        Assert.Equal(new Vector2(540, 1170), host.ScreenSize);
        Assert.Equal("u", host.Settings.Get("STICKLINE_ADS_REWARD_UNIT"));
        Assert.IsType<DiskFiles>(host.Files);
    }
}
