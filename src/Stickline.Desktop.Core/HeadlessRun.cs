using System.Text.Json.Nodes;
using Stickline.Engine;

namespace Stickline.Desktop;

/// <summary>
/// A run without a window: fixed 1/60 s frames as fast as the machine allows, then the quit call (as
/// closing the window would), then one JSON object. Fields come in this order: frames, seconds, seed,
/// <c>endedAt</c> (the game seconds after the first frame at which <c>ended</c> held; only when it did),
/// the fields the game adds through <c>addFields</c>, and last the log lines. A faster game speed takes
/// more of those frames at a time, as the window does, but the run still ends after the same game time.
/// </summary>
public static class HeadlessRun
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames of a run of <paramref name="seconds"/> game seconds.</summary>
    public static int FramesFor(double seconds) => (int)Math.Ceiling(seconds * 60 - 1e-6);

    /// <summary>
    /// One drawn frame's worth of steps at the game's speed: as many fixed 1/60 s steps as
    /// <paramref name="stepsPerFrame"/> asks (at least one), but no more than <paramref name="limit"/>.
    /// </summary>
    /// <param name="afterStep">Called after each step with the number of steps taken so far this frame.</param>
    /// <returns>The steps taken.</returns>
    public static int StepFrame(World world, Func<World, int>? stepsPerFrame, int limit = int.MaxValue, Action<int>? afterStep = null)
    {
        var steps = Math.Clamp(stepsPerFrame?.Invoke(world) ?? 1, 1, Math.Max(1, limit));
        for (var i = 0; i < steps; i++)
        {
            world.Step(FrameSeconds);
            afterStep?.Invoke(i + 1);
        }
        return steps;
    }

    /// <param name="stepsPerFrame">How many fixed steps the game wants a frame now (its speed); null: one.</param>
    public static JsonObject Execute(World world, double seconds, Action<World, JsonObject>? addFields = null, Func<World, bool>? ended = null, Func<World, int>? stepsPerFrame = null)
    {
        var frames = FramesFor(seconds);
        double? endedAt = null;
        var before = 0;
        // The run goes on after a match ends, so its end time is caught as it happens. One callback for
        // the whole run: a new one every frame was the run's own garbage.
        Action<int>? afterStep = ended is null ? null : taken =>
        {
            if (endedAt is null && ended(world))
                endedAt = Math.Round((before + taken) / 60.0, 4);
        };
        for (var done = 0; done < frames;)
        {
            before = done;
            done += StepFrame(world, stepsPerFrame, frames - done, afterStep);
        }
        return Report(world, frames, endedAt, addFields);
    }

    /// <summary>A run of <paramref name="frames"/> steps, each made by <paramref name="step"/>: a replay steps its recorded ones.</summary>
    public static JsonObject Execute(World world, int frames, Action step, Action<World, JsonObject>? addFields = null, Func<World, bool>? ended = null)
    {
        double? endedAt = null;
        for (var i = 0; i < frames; i++)
        {
            step();
            if (endedAt is null && ended is not null && ended(world))
                endedAt = Math.Round((i + 1) / 60.0, 4);
        }
        return Report(world, frames, endedAt, addFields);
    }

    /// <summary>
    /// A replay's run: its recorded frames, each made by <paramref name="step"/>, then the report; but when the
    /// playback went another way than its record (<paramref name="problem"/> says how), no report: another match
    /// is never reported as the recorded one.
    /// </summary>
    public static JsonObject? ExecuteReplay(World world, int frames, Action step, Func<string?> problem, out string? error, Action<World, JsonObject>? addFields = null, Func<World, bool>? ended = null)
    {
        var report = Execute(world, frames, step, addFields, ended);
        error = problem();
        return error is null ? report : null;
    }

    /// <summary>The quit call, then the report: frames, seconds, seed, the end time, the game's fields, the log.</summary>
    public static JsonObject Report(World world, int frames, double? endedAt, Action<World, JsonObject>? addFields)
    {
        world.Quit();

        var report = new JsonObject
        {
            ["frames"] = frames,
            ["seconds"] = Math.Round(frames / 60.0, 4),
            ["seed"] = world.Seed,
        };
        if (endedAt is not null)
            report["endedAt"] = endedAt;
        addFields?.Invoke(world, report);
        var log = new JsonArray();
        foreach (var line in world.Log.Lines)
            log.Add(line);
        report["log"] = log;
        return report;
    }
}
