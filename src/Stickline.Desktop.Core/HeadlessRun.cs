using System.Text.Json.Nodes;
using Stickline.Engine;

namespace Stickline.Desktop;

/// <summary>
/// A run without a window: fixed 1/60 s frames as fast as the machine allows, then the quit call (as
/// closing the window would), then one JSON object. Fields come in this order: frames, seconds, seed,
/// <c>endedAt</c> (the game seconds after the first frame at which <c>ended</c> held; only when it did),
/// the fields the game adds through <c>addFields</c>, and last the log lines.
/// </summary>
public static class HeadlessRun
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames of a run of <paramref name="seconds"/> game seconds.</summary>
    public static int FramesFor(double seconds) => (int)Math.Ceiling(seconds * 60 - 1e-6);

    public static JsonObject Execute(World world, double seconds, Action<World, JsonObject>? addFields = null, Func<World, bool>? ended = null)
    {
        var frames = FramesFor(seconds);
        double? endedAt = null;
        for (var i = 0; i < frames; i++)
        {
            world.Step(FrameSeconds);
            // The run goes on after a match ends, so its end time is caught as it happens.
            if (endedAt is null && ended is not null && ended(world))
                endedAt = Math.Round((i + 1) / 60.0, 4);
        }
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
