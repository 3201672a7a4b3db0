/*
 * Crashes a running match on purpose and checks what the guard leaves on disk: the saved coins, a
 * numbered report with the secrets blanked out, and a one-time reminder for the next start. The
 * run log and the reminder are also tried alone, with too many runs, a blocked folder and odd
 * marker texts. Paths hang from the preferences file's folder, which is a fresh temporary one for
 * each test. In the crash test the order matters: log, preferences, world, guard, then the fault
 * inside guard.Run.
 */
using System.Text.Json;
using Stickline.Desktop;
using Stickline.Game;

namespace Stickline.Desktop.Tests;

public sealed class CrashReportTests : IDisposable
{
    private const string AdKey = "k3y_of_the_ad_network_0123456789";
    private const string Password = "hunter2-but-longer";

    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each its own folder. Only the
    /// name is made here; a test or the code it calls creates the folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "stickline-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// AdKey and Password are the two values the thrown message repeats. SHORT_TOKEN's value is a
    /// single character that also turns up in ordinary text, and no assertion looks for it.
    /// </summary>
    private static readonly Dictionary<string, string?> Settings = new()
    {
        [AdsSettings.SdkKeyVariable] = AdKey,
        ["STICKLINE_ADS_REWARD_UNIT"] = "unit-7",
        ["SOME_SERVICE_PASSWORD"] = Password,
        ["SHORT_TOKEN"] = "1",
    };

    /// <summary>Throws from a match's frame, naming the secrets as a careless error message might.</summary>
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Counts down once per Update and throws on the 30th. Later updates go below zero, so it
        /// throws only once.
        /// </summary>
        public int framesLeft = 30;

        protected override void Update()
        {
            if (--framesLeft == 0)
                throw new InvalidOperationException($"a fault in the match (key {AdKey}, password {Password})");
        }
    }

    [Fact]
    public void An_error_in_a_match_saves_the_progress_and_leaves_a_report_with_the_version_and_no_secret()
    {
        var prefsPath = Path.Combine(root, "prefs.json");
        var runLog = RunLogFile.Open(prefsPath, out var logProblem);
        Assert.Null(logProblem);
        // The sink is set before the preferences and the world are made, so that what they log
        // while starting reaches the run log too.
        var log = new Log { Sink = runLog.Write };
        var prefs = PreferenceStore.Open(prefsPath, log);
        var host = DesktopPlatform.Services(prefsPath, new SettingsTable(Settings)) with { ContentFolder = Path.Combine(root, "no-content") };
        var world = new World(5, prefs, log, host);
        var told = new List<string>();
        var guard = new CrashGuard(prefsPath, DesktopPlatform.Version, runLog, () => Settings) { Tell = told.Add, World = world };
        var start = new ReplayStart(5, new Dictionary<string, int>(), 1, autoplay: true, null);
        GameSession.Start(world, start, null, () => world.Step(1f / 60f));

        world.StepSeconds(3);
        // Three seconds of autoplay must have reached gameplay, or the coins below would not be
        // progress made in a match.
        Assert.True(GameSetupProbe.InMatch(world));
        // Progress made in the match and not yet written: the crash must write it.
        int coins;
        using (world.Enter())
        {
            // The compound assignment yields the new total, so coins is the sum after the 123 are
            // added. It needs the entered scope, because World.Current is read here.
            coins = LevelManager.Of(World.Current).CountCoin += 123;
            new GameObject(world, "Thrower").AddComponent<Thrower>();
        }
        // Without this check the saved total could have been there before the crash and would
        // prove nothing. A missing file also passes, and then the read is skipped.
        Assert.False(File.Exists(prefsPath) && File.ReadAllText(prefsPath).Contains($"{coins}", StringComparison.Ordinal));

        // The 0 comes back only if five seconds pass with no exception, so the crash exit code
        // below shows that the guard caught the throw.
        var exit = guard.Run(() =>
        {
            world.StepSeconds(5);
            return 0;
        });
        runLog.Dispose();

        Assert.Equal(CrashGuard.CrashExitCode, exit);
        // Reading into int values also requires the preferences to be whole, valid JSON after the
        // crash.
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(prefsPath))!;
        Assert.Equal(coins, saved[GameManager.CoinsKey]);

        var report = guard.ReportPath;
        Assert.NotNull(report);
        Assert.Equal(Path.Combine(root, CrashReport.FolderName, "crash-000001.txt"), report);
        var text = File.ReadAllText(report!);
        Assert.Contains("version: " + DesktopPlatform.Version, text);
        Assert.Contains("system: ", text);
        Assert.Contains("a fault in the match", text);
        Assert.Contains(nameof(Thrower), text);
        // The exception does not carry this line; it comes from what the game logged, so the
        // report must include the log as well as the error.
        Assert.Contains("Starting the analytics service.", text);
        Assert.DoesNotContain(AdKey, text);
        Assert.DoesNotContain(Password, text);
        // The marker shows that the message was kept with its secrets replaced, not left out.
        Assert.Contains(CrashReport.Hidden, text);
        // Nothing else the run left holds the secrets either: the log file, the analytics file.
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(AdKey, File.ReadAllText(file));

        var message = Assert.Single(told);
        Assert.Contains(report!, message);
        // The next start names it once.
        Assert.Equal(report, CrashReport.TakeUnseen(prefsPath));
        // The first call used up the marker, so a second start has nothing to name.
        Assert.Null(CrashReport.TakeUnseen(prefsPath));
        world.Dispose();
    }

    [Fact]
    public void Only_the_last_runs_logs_are_kept_and_each_holds_its_lines()
    {
        var prefsPath = Path.Combine(root, "prefs.json");
        var paths = new List<string>();
        // Opens two logs more than are kept, so the two oldest must go. The using closes each log
        // before the next one is opened.
        for (var run = 1; run <= RunLogFile.Kept + 2; run++)
        {
            using var file = RunLogFile.Open(prefsPath, out var problem);
            Assert.Null(problem);
            file.Write($"run {run}");
            paths.Add(file.Path!);
        }
        var left = Directory.GetFiles(RunLogFile.FolderBeside(prefsPath)).Order(StringComparer.Ordinal).ToArray();
        // The ordinal sort of the names must give the order in which the logs were opened, so this
        // checks both which files stay and how their names sort.
        Assert.Equal(paths.TakeLast(RunLogFile.Kept), left);
        Assert.Equal($"run {RunLogFile.Kept + 2}{Environment.NewLine}", File.ReadAllText(left[^1]));
    }

    [Fact]
    public void A_log_folder_that_cannot_be_made_leaves_the_log_in_memory()
    {
        Directory.CreateDirectory(root);
        // A file where the logs folder would go.
        File.WriteAllText(Path.Combine(root, RunLogFile.FolderName), "not a folder");
        // Open reports the failure through problem and still returns a usable log: Path is null
        // and lines go to Tail alone.
        using var file = RunLogFile.Open(Path.Combine(root, "prefs.json"), out var problem);
        Assert.NotNull(problem);
        Assert.Null(file.Path);
        file.Write("still kept");
        Assert.Equal(new[] { "still kept" }, file.Tail);
    }

    /// <summary>
    /// Only the marker's last path part counts, looked up in the report folder. The first marker
    /// ends in crash-000001.txt, which exists there and is named without the foreign directories;
    /// passwd does not exist there, and an empty marker names nothing.
    /// </summary>
    [Theory]
    [InlineData("../../elsewhere/crash-000001.txt", true)]
    [InlineData("/etc/passwd", false)]
    [InlineData("", false)]
    public void The_reminder_names_only_a_report_of_its_own_folder(string marker, bool named)
    {
        var prefsPath = Path.Combine(root, "prefs.json");
        var folder = CrashReport.FolderBeside(prefsPath);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "crash-000001.txt"), "report");
        File.WriteAllText(Path.Combine(folder, CrashReport.UnseenFileName), marker);
        var path = CrashReport.TakeUnseen(prefsPath);
        Assert.Equal(named ? Path.Combine(folder, "crash-000001.txt") : null, path);
        // The marker goes even when it is refused, so a bad one is not read again at the next
        // start.
        Assert.False(File.Exists(Path.Combine(folder, CrashReport.UnseenFileName)));
    }
}

/// <summary>What the tests ask of the running game.</summary>
internal static class GameSetupProbe
{
    /// <summary>
    /// Exists is asked first, so a world with no level manager gives false and Of is not called.
    /// </summary>
    public static bool InMatch(World world)
    {
        using var scope = world.Enter();
        return LevelManager.Exists(World.Current) && LevelManager.Of(World.Current).gameState == GameEnums.GameState.Gameplay;
    }
}
