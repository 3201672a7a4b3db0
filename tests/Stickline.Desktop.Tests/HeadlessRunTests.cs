using System.Text.Json;
using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "stickline-headless-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private sealed class Recorder : Component
    {
        protected override void Start() => Debug.Log("started");

        protected override void OnApplicationQuit()
        {
            world.Prefs.SetInt("quits", world.Prefs.GetInt("quits") + 1);
            world.Log.Write($"quit after frame {world.Time.frameCount}");
        }
    }

    [Fact]
    public void A_run_steps_fixed_frames_quits_once_and_reports_in_order()
    {
        var log = new Log();
        var prefsFile = Path.Combine(folder, "prefs.json");
        var world = new World(5, PreferenceStore.Open(prefsFile, log), log);
        new GameObject(world, "Recorder").AddComponent<Recorder>();

        var report = HeadlessRun.Execute(world, 0.5, (w, r) => r["clock"] = Math.Round(w.Time.time, 3));

        using var json = JsonDocument.Parse(report.ToJsonString());
        var root = json.RootElement;
        Assert.Equal(new[] { "frames", "seconds", "seed", "clock", "log" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        Assert.Equal(0.5, root.GetProperty("seconds").GetDouble());
        Assert.Equal(5, root.GetProperty("seed").GetInt32());
        Assert.Equal(0.5, root.GetProperty("clock").GetDouble(), 3);
        Assert.Equal(new[] { "started", "quit after frame 30" }, root.GetProperty("log").EnumerateArray().Select(e => e.GetString()));
        // The quit call flushed the preferences, as closing the window does.
        Assert.Equal(1, PreferenceStore.Open(prefsFile, new Log()).GetInt("quits"));
    }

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

    [Theory]
    [InlineData(10.0, 600)]
    [InlineData(0.0, 0)]
    [InlineData(0.5, 30)]
    [InlineData(1.0 / 60, 1)]
    [InlineData(0.02, 2)]
    public void Seconds_become_whole_frames_rounded_up(double seconds, int frames) =>
        Assert.Equal(frames, HeadlessRun.FramesFor(seconds));
}
