/*
 * Builds worlds on test hosts that differ in one service at a time, then checks what the game made
 * of it: ad settings, the analytics file, level files and the screen size. Each service is also
 * tried when absent, except the screen size, to pin down the fallback. Tests that touch the disk
 * use a uniquely named temporary folder and delete it in a finally block, so a failed assertion
 * leaves nothing behind.
 */
using Stickline.Engine;

namespace Stickline.Game.Tests;

/// <summary>The game takes its files, settings and screen from the host it is given, and from nowhere else.</summary>
public class HostServicesTests
{
    /// <summary>
    /// Each row holds the raw text, the share expected from it and whether a problem is reported.
    /// Numbers out of range are clamped to 0..1 without complaint, so 7 gives 1 and -1 gives 0;
    /// text that is no usable number, NaN included, gives 0 and a complaint. Null stands for a
    /// variable without a value.
    /// </summary>
    public static TheoryData<string?, double, bool> Shares => new()
    {
        { null, 0, false },
        { "0.25", 0.25, false },
        { "7", 1, false },
        { "-1", 0, false },
        { "half", 0, true },
        { "NaN", 0, true },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void The_ad_settings_are_read_from_the_hosts_settings(string? share, double expected, bool complains)
    {
        var table = new Dictionary<string, string?>
        {
            [AdsSettings.SdkKeyVariable] = "  the-key ",
            [AdsSettings.RewardUnitVariable] = "unit-7",
            [AdsSettings.FailShareVariable] = share,
        };
        using var world = new World(1, host: TestHost.For(settings: table));

        var settings = AdsSettings.For(world);

        // The table holds the key with spaces around it, so this also checks the trimming.
        Assert.Equal("the-key", settings.SdkKey);
        Assert.Equal("unit-7", settings.RewardAdUnitId);
        Assert.Equal(expected, settings.FailShare);
        Assert.Equal(complains, settings.Problems.Any(p => p.Contains(AdsSettings.FailShareVariable, StringComparison.Ordinal)));
        // The key must stay out of the text form, which may end up in a log.
        Assert.DoesNotContain("the-key", settings.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_host_without_settings_gives_the_defaults()
    {
        using var world = new World(1, host: TestHost.For());

        var settings = AdsSettings.For(world);

        Assert.Equal(string.Empty, settings.SdkKey);
        Assert.Equal(AdsSettings.PlaceholderAdUnitId, settings.RewardAdUnitId);
        Assert.Equal(0, settings.FailShare);
        Assert.Empty(settings.Problems);
    }

    [Fact]
    public void The_analytics_file_goes_to_the_hosts_data_folder_and_without_one_stays_in_memory()
    {
        // Only the name is made here; the folder itself is left for the game to create.
        var folder = Path.Combine(Path.GetTempPath(), "stickline-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This world is disposed before the file is read, so the check sees what remains on
            // disk once the game is over.
            using (var g = new GameWorld(host: TestHost.For(dataFolder: folder)))
            {
                var analytics = Assert.IsType<LocalAnalytics>(g.World.FindObjectOfType<AdsManager>(includeInactive: true)!.analytics);
                Assert.Equal(Path.Combine(folder, AdsSettings.AnalyticsFileName), analytics.FilePath);
                g.Seconds(1);
            }
            Assert.Contains(LocalAnalytics.SessionStartEvent, File.ReadAllText(Path.Combine(folder, AdsSettings.AnalyticsFileName)), StringComparison.Ordinal);

            using var none = new GameWorld(host: TestHost.For());
            Assert.Null(Assert.IsType<LocalAnalytics>(none.World.FindObjectOfType<AdsManager>(includeInactive: true)!.analytics).FilePath);
        }
        finally
        {
            // The folder is missing if the game failed before creating it, and deleting it then
            // would throw and hide the real failure.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Levels_come_from_the_hosts_content_folder_and_are_generated_without_one()
    {
        var content = Path.Combine(Path.GetTempPath(), "stickline-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        // The file has to lie in the "levels" subfolder under the loader's own name for level 1 to
        // be found.
        File.WriteAllText(Path.Combine(content, "levels", LevelLoader.FileName(1)),
            GameWorld.Level(GameWorld.B("Hosted", 0, 5, "Player", 20), GameWorld.B("Away", 0, -5, "OpponentRed", 20)));
        try
        {
            using (var g = new GameWorld(host: TestHost.For(contentFolder: content)))
            {
                g.Play(1);
                // The names are sorted so that the order in which towers are created does not
                // matter.
                Assert.Equal(new[] { "Away", "Hosted" }, g.Buildings.Select(b => b.name).Order(StringComparer.Ordinal));
            }

            using var bare = new GameWorld(host: TestHost.For() with { ContentFolder = null });
            bare.Play(1);
            // The fallback is not silent: the log names the file looked for and the level
            // generated instead.
            Assert.Contains("Level 1.json: no such level file; using a generated map for level 1.", bare.Log);
            Assert.DoesNotContain(bare.Buildings, b => b.name == "Hosted");
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    [Fact]
    public void The_world_starts_on_the_hosts_screen_size()
    {
        using var world = new World(1, host: TestHost.For() with { ScreenSize = new System.Numerics.Vector2(300, 650) });
        Assert.Equal(new System.Numerics.Vector2(300, 650), world.ScreenSize);
    }
}
