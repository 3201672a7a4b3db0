/*
 * Runs whole headless games through HeadlessRun.Execute and reads the JSON report it returns. Each
 * test builds a World, and most back it with a preference file in a temporary folder owned by the
 * test instance. Execute steps the world for the asked game time, raises quit and fills the
 * report; callbacks add fields, tell when the match has ended and choose how many steps a host
 * frame takes.
 */
using System.Text.Json;
using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name keeps cases and parallel
    /// runs out of each other's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "stickline-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some cases never write here, and deleting a folder that does not exist would throw.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private sealed class Recorder : Component
    {
        protected override void Start() => Debug.Log("started");

        protected override void OnApplicationQuit()
        {
            // Adds to the stored number instead of setting it, so a second quit call would show up
            // as 2 in the file.
            world.Prefs.SetInt("quits", world.Prefs.GetInt("quits") + 1);
            world.Log.Write($"quit after frame {world.Time.frameCount}");
        }
    }

    [Fact]
    public void A_run_steps_fixed_frames_quits_once_and_reports_in_order()
    {
        // The same log goes to the preference store and the world, and its lines end up in the
        // report.
        var log = new Log();
        var prefsFile = Path.Combine(folder, "prefs.json");
        var world = new World(5, PreferenceStore.Open(prefsFile, log), log);
        new GameObject(world, "Recorder").AddComponent<Recorder>();

        var report = HeadlessRun.Execute(world, 0.5, (w, r) => r["clock"] = Math.Round(w.Time.time, 3));

        using var json = JsonDocument.Parse(report.ToJsonString());
        var root = json.RootElement;
        // The order of the keys is checked too: the field added by the callback comes after the
        // fixed ones and before the log.
        Assert.Equal(new[] { "frames", "seconds", "seed", "clock", "log" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        Assert.Equal(0.5, root.GetProperty("seconds").GetDouble());
        Assert.Equal(5, root.GetProperty("seed").GetInt32());
        Assert.Equal(0.5, root.GetProperty("clock").GetDouble(), 3);
        Assert.Equal(new[] { "started", "quit after frame 30" }, root.GetProperty("log").EnumerateArray().Select(e => e.GetString()));
        // The quit call flushed the preferences, as closing the window does.
        Assert.Equal(1, PreferenceStore.Open(prefsFile, new Log()).GetInt("quits"));
    }

    /// <summary>
    /// The time is that of the step, rounded to four places: frame 24 is 24 / 60 = 0.4. Frame 30 is
    /// the last of the run, so the check has to be made after the final step as well.
    /// </summary>
    [Theory]
    [InlineData(24, 0.4)]
    [InlineData(1, 0.0167)]
    [InlineData(30, 0.5)]
    public void The_first_frame_at_which_the_run_has_ended_is_reported(int endFrame, double endedAt)
    {
        var log = new Log();
        var world = new World(1, PreferenceStore.Open(Path.Combine(folder, "prefs.json"), log), log);

        // Ended from its frame on for ten frames only, as a match leaves its end state for the menu.
        var report = HeadlessRun.Execute(world, 0.5, ended: w => w.Time.frameCount >= endFrame && w.Time.frameCount < endFrame + 10);

        Assert.Equal(new[] { "frames", "seconds", "seed", "endedAt", "log" }, report.Select(p => p.Key));
        // With endFrame 1 the condition turns false again after frame 10, yet the report keeps the
        // first time it held.
        Assert.Equal(endedAt, (double)report["endedAt"]!, 4);
    }

    [Fact]
    public void A_run_that_never_ends_reports_no_end_time()
    {
        var log = new Log();
        var world = new World(1, PreferenceStore.Open(Path.Combine(folder, "prefs.json"), log), log);
        var report = HeadlessRun.Execute(world, 0.5, ended: _ => false);
        Assert.False(report.ContainsKey("endedAt"));
    }

    /// <summary>
    /// At 60 frames a second 0.02 s is 1.2 frames and becomes 2. A sixtieth must stay 1, not be
    /// pushed to 2 by rounding error.
    /// </summary>
    [Theory]
    [InlineData(10.0, 600)]
    [InlineData(0.0, 0)]
    [InlineData(0.5, 30)]
    [InlineData(1.0 / 60, 1)]
    [InlineData(0.02, 2)]
    public void Seconds_become_whole_frames_rounded_up(double seconds, int frames) =>
        Assert.Equal(frames, HeadlessRun.FramesFor(seconds));

    [Theory]
    [InlineData(1, 0.5, 30)]
    [InlineData(3, 0.5, 10)]
    [InlineData(4, 0.2, 3)]   // 12 steps: three frames of four
    [InlineData(5, 0.2, 3)]   // 12 steps: two of five and a last one of two, so the run ends on time
    [InlineData(0, 0.1, 6)]   // a speed below one still steps
    public void A_faster_speed_takes_more_steps_a_frame_and_ends_after_the_same_game_time(int speed, double seconds, int hostFrames)
    {
        using var world = new World();
        // Counts how often the speed is asked for, which is once per host frame, however many
        // steps that frame takes.
        var asked = 0;
        // The match "ends" on the fifth step, inside a frame of several steps: the time is still the step's.
        var report = HeadlessRun.Execute(world, seconds, ended: w => w.Time.frameCount >= 5, stepsPerFrame: _ =>
        {
            asked++;
            return speed;
        });
        // At speed 4 the fifth step falls in the second host frame, which ends at step 8. The
        // report must say 5 / 60 = 0.0833 and not 8 / 60.
        Assert.Equal(Math.Round(5 / 60.0, 4), report["endedAt"]!.GetValue<double>());
        Assert.Equal(HeadlessRun.FramesFor(seconds), report["frames"]!.GetValue<int>());
        // The world counts steps and not host frames, so its frame count is the same at every
        // speed.
        Assert.Equal(HeadlessRun.FramesFor(seconds), world.Time.frameCount);
        Assert.Equal(hostFrames, asked);
    }
}
