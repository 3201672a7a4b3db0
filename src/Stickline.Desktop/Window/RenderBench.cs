using System.Diagnostics;
using System.Globalization;
using Stickline.Game;
using ConfigFlags = Raylib_cs.ConfigFlags;
using Raylib = Raylib_cs.Raylib;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Stickline.Desktop;

/// <summary>
/// The drawing benchmark: the window as a player gets it (no vertical sync, no frame cap), the autoplayer on
/// a level at a fixed 1/60 s a frame, a new match whenever one ends. It times drawing only (from the start of
/// the frame's drawing to the buffer swap), counts the renderer's draw calls, follows the resident memory,
/// and then draws the last frame's prepared batches again in a bare loop to show what the drawing itself
/// costs. Figures go to stdout as "name: value unit" lines.
/// </summary>
internal static class RenderBench
{
    private const int BareFrames = 300;

    public static int Run(Options options)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"Stickline cannot open its window: {problem}.");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(DesktopWindow.WindowFlags & ~ConfigFlags.VSyncHint);
        var size = options.WindowSize ?? (DesktopWindow.Width, DesktopWindow.Height);
        Raylib.InitWindow(size.Width, size.Height, DesktopWindow.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Stickline could not open its window (see Raylib's warnings above).");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        // A crowd plays the custom map dealt out as a level of its own (the code was checked by the parser's caller).
        MatchSpec? crowdMap = null;
        if (options.Crowd is not null && options.Custom is not null)
        {
            crowdMap = MatchSpec.FromCode(options.Custom, out var codeError);
            if (crowdMap is null)
            {
                Console.Error.WriteLine($"Stickline: {codeError}.");
                Raylib.CloseWindow();
                return 2;
            }
            options.Custom = null;
            options.Level = CrowdDeal.Level;
        }
        var level = options.Level ?? Options.DefaultBenchLevel;
        var world = GameSetup.CreateWorld(options, options.Seed ?? 1, Console.Error.WriteLine, out var setupError, w =>
        {
            w.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            w.Pointer = new RaylibPointer();
            if (crowdMap is not null)
                CrowdDeal.Register(w, crowdMap);
        });
        if (world is null)
        {
            Console.Error.WriteLine($"Stickline: {setupError}.");
            Raylib.CloseWindow();
            return 2;
        }

        var crowd = 0;
        if (crowdMap is not null && options.Crowd is { } asked)
        {
            crowd = CrowdDeal.Fill(world, asked, HeadlessRun.FrameSeconds);
            Console.Error.WriteLine($"render bench: the crowd on {crowdMap.Code} is {crowd} walking stickmen.");
        }

        var frames = options.Frames;
        var drawMs = new double[frames];
        var stepMs = new double[frames];
        var loopMs = new double[frames];
        var fewestWalking = int.MaxValue;
        var calls = new int[frames];
        var triangles = new long[frames];
        // Resident memory is read once a second of play; the figure is its growth after the first minute
        // (or after the first fifth of a shorter run).
        var settleFrame = Math.Min(3600, frames / 5);
        long settledRss = 0, lastRss = 0, peakRss = 0;
        var startRss = Environment.WorkingSet;
        var matches = 1;
        var overSince = -1;
        var clock = new Stopwatch();
        long drawAllocated = 0;
        double bareMs;
        int bareCalls;
        using (var renderer = new RaylibRenderer())
        {
            for (var frame = 0; frame < frames; frame++)
            {
                if (Raylib.WindowShouldClose())
                {
                    Console.Error.WriteLine($"The window was closed after {frame} of {frames} frames.");
                    frames = frame;
                    break;
                }
                var loopStart = Stopwatch.GetTimestamp();
                world.ScreenSize = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                world.Step(HeadlessRun.FrameSeconds);
                stepMs[frame] = Stopwatch.GetElapsedTime(loopStart).TotalMilliseconds;

                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                DrawStats.BeginFrame();
                Raylib.BeginDrawing();
                renderer.Draw(world);
                Raylib.EndDrawing();
                drawMs[frame] = clock.Elapsed.TotalMilliseconds;
                if (frame >= frames / 2)
                    drawAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                calls[frame] = DrawStats.Calls;
                triangles[frame] = DrawStats.Triangles;
                loopMs[frame] = Stopwatch.GetElapsedTime(loopStart).TotalMilliseconds;

                if (frame % 60 == 59)
                {
                    lastRss = Environment.WorkingSet;
                    peakRss = Math.Max(peakRss, lastRss);
                    if (frame % 600 == 599)
                        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"render bench: {(frame + 1) / 60} s, resident {lastRss / 1048576.0:0.0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, frame {drawMs[frame]:0.0} ms"));
                    if (settledRss == 0 && frame >= settleFrame)
                        settledRss = lastRss;
                    if (crowd > 0 && frame >= frames / 2)
                        fewestWalking = Math.Min(fewestWalking, CrowdDeal.Live(world));
                    // A match that is over gives way to a new one after a few seconds, so the field stays busy.
                    var state = GameSession.Snapshot(world).GetValueOrDefault("state") as string;
                    if (state is not null && state != "Gameplay" && state != "Pause")
                    {
                        if (overSince < 0)
                            overSince = frame;
                        else if (frame - overSince >= 180)
                        {
                            // A custom or daily map (--custom, --daily) is played again, not swapped for a level.
                            var custom = CustomPlay.Of(world);
                            if (custom.spec is { } spec)
                                CustomPlay.Play(world, spec, custom.daily);
                            else
                                GameSession.PlayLevel(world, level);
                            matches++;
                            overSince = -1;
                        }
                    }
                    else
                    {
                        overSince = -1;
                    }
                }
            }
            (bareMs, bareCalls) = renderer.BareLoop(BareFrames);
        }
        world.Quit();
        Raylib.CloseWindow();

        var from = frames / 2;
        Line("render_frames", frames, "frames");
        Line("render_matches", matches, "matches");
        Line("render_width", size.Width, "px");
        Line("render_height", size.Height, "px");
        if (crowd > 0)
        {
            Line("render_crowd_walking", crowd, "stickmen");
            Line("render_crowd_fewest_walking", fewestWalking, "stickmen");
        }
        Line("render_frame_ms", Mean(drawMs, from, frames), "ms");
        Line("render_frame_median_ms", Percentile(drawMs, from, frames, 0.5), "ms");
        Line("render_frame_p95_ms", Percentile(drawMs, from, frames, 0.95), "ms");
        // The whole turn of the loop, the match's step included, as a player's window runs it.
        Line("render_step_median_ms", Percentile(stepMs, from, frames, 0.5), "ms");
        Line("render_loop_median_ms", Percentile(loopMs, from, frames, 0.5), "ms");
        Line("render_loop_p95_ms", Percentile(loopMs, from, frames, 0.95), "ms");
        Line("render_fps", 1000 / Percentile(loopMs, from, frames, 0.5), "fps");
        Line("render_frame_first10s_ms", Mean(drawMs, 0, Math.Min(600, frames)), "ms");
        Line("render_draw_calls", MeanInt(calls, from, frames), "calls");
        Line("render_triangles", MeanLong(triangles, from, frames), "triangles");
        Line("render_alloc_bytes_per_frame", frames > from ? (double)drawAllocated / (frames - from) : double.NaN, "bytes");
        Line("render_bare_frame_ms", bareMs, "ms");
        Line("render_bare_draw_calls", bareCalls, "calls");
        Line("render_ratio", bareMs > 0 ? Mean(drawMs, from, frames) / bareMs : double.NaN, "x");
        Line("render_rss_start_mb", startRss / 1048576.0, "MB");
        Line("render_rss_settled_mb", settledRss / 1048576.0, "MB");
        Line("render_rss_end_mb", lastRss / 1048576.0, "MB");
        Line("render_rss_peak_mb", peakRss / 1048576.0, "MB");
        Line("render_rss_growth_mb", settledRss > 0 ? (lastRss - settledRss) / 1048576.0 : double.NaN, "MB");
        return 0;
    }

    /// <summary>
    /// The invariant culture keeps a point as decimal separator on every system; at most three
    /// decimals are printed.
    /// </summary>
    private static void Line(string name, double value, string unit) =>
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

    /// <summary>
    /// Covers from up to but not including to; an empty range gives NaN, not zero.
    /// </summary>
    private static double Mean(double[] v, int from, int to)
    {
        var sum = 0.0;
        for (var i = from; i < to; i++)
            sum += v[i];
        return to > from ? sum / (to - from) : double.NaN;
    }

    /// <summary>
    /// Sums in a double, so many large counts cannot overflow an int.
    /// </summary>
    private static double MeanInt(int[] v, int from, int to)
    {
        var sum = 0.0;
        for (var i = from; i < to; i++)
            sum += v[i];
        return to > from ? sum / (to - from) : double.NaN;
    }

    private static double MeanLong(long[] v, int from, int to)
    {
        var sum = 0.0;
        for (var i = from; i < to; i++)
            sum += v[i];
        return to > from ? sum / (to - from) : double.NaN;
    }

    /// <summary>
    /// Takes the value at a rank without interpolating: for 100 values and a share of 0.95 it is
    /// index 95, the 96th smallest. The cap on the index keeps a share of 1 inside the array.
    /// </summary>
    private static double Percentile(double[] v, int from, int to, double share)
    {
        if (to <= from)
            return double.NaN;
        // The range makes a copy, so sorting leaves the caller's array in frame order.
        var part = v[from..to];
        Array.Sort(part);
        return part[Math.Min(part.Length - 1, (int)(share * part.Length))];
    }
}
