/*
 * Follows the version string from the host to the places that show it. One test starts a GameWorld
 * with a chosen version and looks for the settings label; the other logs to a file in a temporary
 * folder and parses it back as one JSON object per line.
 */
using System.Text.Json;
using Stickline.Engine;

namespace Stickline.Game.Tests;

/// <summary>The host's version where a player or a bug report sees it: the settings card and every analytics event.</summary>
public class VersionTests
{
    [Theory]
    [InlineData("9.8.7", "Stickline 9.8.7")]
    [InlineData("", null)]
    public void The_settings_card_shows_the_hosts_version_while_open(string version, string? shown)
    {
        using var g = new GameWorld(host: TestHost.For() with { Version = version });
        // Searches afresh on each call and includes inactive objects, because the label exists
        // while the card is still closed. It gives null when there is no label and throws if there
        // are two.
        Text? Label() => g.World.FindObjectsOfType<Text>(includeInactive: true).SingleOrDefault(t => t.gameObject.name == "txtVersion");
        Assert.Equal(shown, Label()?.text);
        if (shown is null)
            return;
        Assert.False(Label()!.gameObject.activeInHierarchy);
        MainCanvas.Of(World.Current).ShowSetting();
        g.Seconds(0.5f);
        Assert.True(Label()!.gameObject.activeInHierarchy);
    }

    [Fact]
    public async Task Every_analytics_event_in_the_file_carries_the_version()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stickline-version-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = Path.Combine(folder, "analytics.jsonl");
            var analytics = new LocalAnalytics(file, DiskFiles.Instance, "9.8.7");
            Assert.Equal(DependencyStatus.Available, await analytics.CheckAndFixDependenciesAsync());
            analytics.SetAnalyticsCollectionEnabled(true);
            analytics.LogEvent("level_start", new Dictionary<string, object?> { ["level"] = 3 });
            var lines = File.ReadAllLines(file);
            // One LogEvent call but two lines: the analytics object adds an event by itself, and
            // that one must carry the version too.
            Assert.Equal(2, lines.Length);
            Assert.All(lines, line => Assert.Equal("9.8.7", JsonDocument.Parse(line).RootElement.GetProperty("version").GetString()));
        }
        finally
        {
            // The folder is missing if the test failed before anything was written, and Delete
            // would then throw and hide the first failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
