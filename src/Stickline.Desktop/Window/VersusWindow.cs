using System.Net;
using System.Numerics;
using System.Security.Cryptography;
using Raylib_cs;
using Stickline.Desktop.Net;
using Stickline.Engine;
using Stickline.Game;
using Stickline.Game.Versus;

namespace Stickline.Desktop;

/// <summary>
/// A versus match in a window: <c>--host PORT --level N</c> or <c>--join ADDRESS:PORT</c> without
/// <c>--headless</c>. The network and the lockstep run on the window's frames; the mouse, the keys and
/// <c>--autoplay</c> play this side's faction. With <c>--screenshot FILE --frames N</c> the window is saved
/// when the match reaches step N, so two windows can be compared at the same step.
/// </summary>
internal static class VersusWindow
{
    /// <summary>Opens the window at the given size; null, with the reason on stderr, when there is no display or no window.</summary>
    private static (string PrefsPath, string TextureCache, Task<(TexturePictures? Pictures, string? Why)> Pictures)? Open(Options options, EnvironmentSettings environment, int width, int height, string title)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"Stickline cannot open its window: {problem}.");
            return null;
        }
        var prefsPath = options.PrefsFile ?? DesktopPlatform.DefaultPrefsFile(environment);
        var textureCache = TextureCache.Beside(prefsPath);
        var pictures = TextureCache.StartReading(textureCache);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(DesktopWindow.WindowFlags);
        Raylib.InitWindow(width, height, DesktopWindow.Title + title);
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Stickline could not open its window (see Raylib's warnings above).");
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        return (prefsPath, textureCache, pictures);
    }

    public static int Run(Options options)
    {
        var screenshot = options.Mode == RunMode.Screenshot;
        var environment = EnvironmentSettings.Instance;
        var asked = options.WindowSize;
        if (Open(options, environment, asked?.Width ?? DesktopWindow.Width, asked?.Height ?? DesktopWindow.Height, " versus") is not var (prefsPath, textureCache, pictures))
            return 1;
        // The frames keep to a clock of their own (below): the library's limiter waits a whole frame after each
        // one, so every oversleep of a busy machine is lost, and a window at 50 frames a second runs its steps
        // in twos and sends their commands late.
        Raylib.SetTargetFPS(0);
        var keyboard = new RaylibKeyboard();
        var pointer = new RaylibPointer(hand: keyboard.Hand);
        var host = DesktopPlatform.Services(prefsPath, environment) with { ScreenSize = Size() };
        WorldMatch Make(int seed, VersusMap map, int difficulty, int faction) =>
            VersusWorld.Create(seed, map, difficulty, (GameEnums.Type)faction, options.Autoplay, new Log { Sink = Console.Error.WriteLine }, host, w =>
            {
                w.Pointer = pointer;
                w.Keyboard = keyboard;
            });
        var runOptions = new VersusRunOptions
        {
            JoinAddress = options.JoinAddress,
            Port = options.HostPort ?? options.JoinPort,
            Bind = IPAddress.Any,
            Password = options.Password,
            Players = options.Players,
            Steps = screenshot ? options.Frames : int.MaxValue / 2,
            Seed = options.Seed ?? RandomNumberGenerator.GetInt32(int.MaxValue),
            Build = VersusCommandLine.Build,
            Timeout = TimeSpan.FromDays(1),
            Level = options.Level ?? 0,
            Custom = options.Custom ?? "",
            Daily = options.Daily is { } day ? DailyMap.Text(day) : "",
            Difficulty = GameSetup.VersusDifficulty(options),
            MakeWorld = Make,
            LatencyMs = options.LatencyMs,
            JitterMs = options.JitterMs,
            Loss = options.LossPercent / 100,
            Replays = ReplayFolder.Beside(prefsPath),
            DesyncFolder = VersusCommandLine.DesyncFolderBeside(prefsPath),
            TicketPath = options.JoinAddress is null ? null : RejoinTicket.PathFor(prefsPath),
        };
        var exitCode = 0;
        try
        {
            using var run = new VersusRun(runOptions, Console.Error.WriteLine);
            using var renderer = new RaylibRenderer(textureCache, Console.Error.WriteLine, pictures);
            var saved = false;
            // The network every millisecond on a thread of its own, drawing or not; the run's lock keeps it and
            // the frames' steps apart (the world itself is only ever touched by the frames).
            using var quit = new CancellationTokenSource();
            var network = new Thread(() =>
            {
                while (!quit.IsCancellationRequested)
                {
                    run.Network(apart: true);
                    Thread.Sleep(1);
                }
            })
            { IsBackground = true, Name = "versus network" };
            network.Start();
            var frameClock = System.Diagnostics.Stopwatch.StartNew();
            var nextFrameMs = 0.0;
            try
            {
                while (!Raylib.WindowShouldClose() && !(screenshot && saved && run.Done))
                {
                    keyboard.Sample();
                    pointer.Sample();
                    if (run.World is { } match)
                        match.World.ScreenSize = Size();
                    run.Frame();
                    Raylib.BeginDrawing();
                    if (run.World is { } shown)
                        renderer.Draw(shown.World);
                    else
                        Raylib.ClearBackground(new Raylib_cs.Color(235, 240, 245, 255));
                    var t = run.Timeline;
                    var faction = run.Host?.HostFaction ?? run.Peer?.Faction ?? 0;
                    var over = (t is null ? null : run.World?.Outcome(faction)) ?? run.StopMessage;
                    if (over is not null)
                        DesktopWindow.Notice("Versus: the match is over", over);
                    else if (t is not null && run.World is { LocalOut: true })
                        DesktopWindow.Notice("Versus", "Your faction is out: you watch the others to the end.");
                    else if (t is null)
                        DesktopWindow.Notice("Versus", options.JoinAddress is null ? $"hosting on port {run.Transport.LocalPort}, waiting for players" : "joining the host...");
                    if (screenshot && !saved && run.Finished)
                    {
                        saved = true;
                        exitCode = DesktopWindow.SaveScreenshot(options.ScreenshotFile!);
                        Console.Error.WriteLine($"versus: screenshot at step {t?.Step ?? 0}, digest {(t is { Step: > 0 } ? t.Digests[t.Step - 1] : 0):x16}");
                    }
                    Raylib.EndDrawing();
                    nextFrameMs = Math.Max(nextFrameMs + 1000.0 / 60, frameClock.Elapsed.TotalMilliseconds - 50);
                    if (nextFrameMs - frameClock.Elapsed.TotalMilliseconds > 2)
                        Thread.Sleep((int)(nextFrameMs - frameClock.Elapsed.TotalMilliseconds) - 1);
                    while (frameClock.Elapsed.TotalMilliseconds < nextFrameMs)
                        Thread.Yield();
                }
            }
            finally
            {
                quit.Cancel();
                network.Join();
            }
            run.Keep();
            Console.Error.WriteLine("versus: " + run.Summary());
        }
        catch (System.Net.Sockets.SocketException ex)
        {
            Console.Error.WriteLine($"Stickline: cannot open the network ({ex.SocketErrorCode}).");
            exitCode = 1;
        }
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>
    /// A versus match's replay in a window, at the recorded side's screen size (or the one asked for): the
    /// world made as that side's was, stepped by the recorded commands at the match's speed times the viewer's
    /// (Space pauses, the arrows change the speed, Esc closes). A playback that goes another way than its
    /// record is stopped and said so. With <c>--screenshot FILE --frames N</c> the window is saved at step N.
    /// </summary>
    public static int PlayReplay(Options options, Replay replay)
    {
        var screenshot = options.Mode == RunMode.Screenshot;
        var environment = EnvironmentSettings.Instance;
        var v = replay.versus!;
        if (Open(options, environment, options.WindowSize?.Width ?? v.screenWidth, options.WindowSize?.Height ?? v.screenHeight, " versus replay") is not var (prefsPath, textureCache, pictures))
            return 1;
        Raylib.SetTargetFPS(screenshot ? 0 : 60);
        var playback = GameSetup.VersusPlaybackWorld(replay, Console.Error.WriteLine);
        var viewer = new ReplayViewer();
        var exitCode = 0;
        using (var renderer = new RaylibRenderer(textureCache, Console.Error.WriteLine, pictures))
        using (var banner = new ReplayOverlay())
        {
            while (!Raylib.WindowShouldClose())
            {
                KeyTaps.Collect();
                viewer.Apply(ReplayOverlay.ReadControl());
                if (viewer.Leaving)
                    break;
                var steps = screenshot ? 1 : viewer.StepsFor(1);
                for (var i = 0; i < steps && !playback.Finished && playback.Problem is null; i++)
                    playback.Step();
                Raylib.BeginDrawing();
                renderer.Draw(playback.World);
                if (playback.Problem is { } fault)
                    DesktopWindow.Notice("This replay did not play as recorded; it was stopped.", fault);
                else
                    banner.Draw(renderer, viewer.State(playback.Finished), ReplayViewer.Progress(playback.Played, 0, Math.Max(1, playback.Steps)));
                if (screenshot && (playback.Played >= options.Frames || playback.Finished || playback.Problem is not null))
                {
                    exitCode = DesktopWindow.SaveScreenshot(options.ScreenshotFile!);
                    Console.Error.WriteLine($"versus replay: screenshot at step {playback.Played}");
                    Raylib.EndDrawing();
                    break;
                }
                Raylib.EndDrawing();
            }
        }
        if (playback.Problem is { } shown)
        {
            Console.Error.WriteLine($"Stickline: the replay '{options.ReplayFile}' {shown}.");
            exitCode = 2;
        }
        playback.World.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    private static Vector2 Size() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
}
