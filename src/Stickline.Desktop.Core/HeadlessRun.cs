using System.Text.Json.Nodes;
using Stickline.Engine;

namespace Stickline.Desktop;

/// <summary>
/// A run without a window: fixed 1/60 s frames as fast as the machine allows, then the quit call (as
/// closing the window would), then one JSON object. Fields come in this order: frames, seconds, seed, the
/// fields the game adds through <c>addFields</c>, and last the log lines.
/// </summary>
public static class HeadlessRun
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames of a run of <paramref name="seconds"/> game seconds.</summary>
    public static int FramesFor(double seconds) => (int)Math.Ceiling(seconds * 60 - 1e-6);

    public static JsonObject Execute(World world, double seconds, Action<World, JsonObject>? addFields = null) =>
        Execute(world, FramesFor(seconds), () => world.Step(FrameSeconds), addFields);

    /// <summary>A run of <paramref name="frames"/> frames, each made by <paramref name="step"/> (a replay steps its recorded frames).</summary>
    public static JsonObject Execute(World world, int frames, Action step, Action<World, JsonObject>? addFields = null)
    {
        for (var i = 0; i < frames; i++)
            step();
        world.Quit();

        var report = new JsonObject
        {
            ["frames"] = frames,
            ["seconds"] = Math.Round(frames / 60.0, 4),
            ["seed"] = world.Seed,
        };
        addFields?.Invoke(world, report);
        var log = new JsonArray();
        foreach (var line in world.Log.Lines)
            log.Add(line);
        report["log"] = log;
        return report;
    }
}
