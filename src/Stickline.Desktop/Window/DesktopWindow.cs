using System.Numerics;
using Stickline.Engine;
using Stickline.Game;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using Raylib = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Stickline.Desktop;

/// <summary>
/// The window: play until it closes, or render a number of frames and save the last one. Each frame reads
/// the pointer and keys, sets the world's screen size, steps the world (more steps a frame at a higher game
/// speed) and draws it.
/// </summary>
internal static unsafe class DesktopWindow
{
    public const int Width = DesktopPlatform.WindowWidth;
    public const int Height = DesktopPlatform.WindowHeight;
    public const string Title = "Stickline";

    private const double MinimizedPollSeconds = 0.05;
    /// <summary>
    /// How the window is asked for; the render benchmark opens the same one without the vertical sync. The loop keeps
    /// running while minimised (Raylib would otherwise stop inside EndDrawing), so that minimising is seen, the
    /// match paused and the progress saved, and a close from there is heard. No multisampling: on a software GL it doubled the frame time, and the edges it saved are small.
    /// High-DPI: the framebuffer takes the screen's real pixels, so the picture stays sharp on a scaled desktop.
    /// </summary>
    public const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow;

    /// <summary>A frame number at which the window throws, so the crash path can be tried for real (host only, from the environment).</summary>
    public const string CrashTestVariable = "STICKLINE_TEST_CRASH_AT_FRAME";

    /// <summary>Seconds the note about the last run's crash report stays at the top of the window.</summary>
    private const double CrashNoticeSeconds = 12;

    /// <summary>
    /// The window, with its log also in a file beside the preference file and a crash report, a native
    /// message and a note at the next start if an error escapes.
    /// </summary>
    public static int Run(Options options)
    {
        var prefsPath = options.PrefsFile ?? DesktopPlatform.DefaultPrefsFile(EnvironmentSettings.Instance);
        using var logFile = RunLogFile.Open(prefsPath, out var logProblem);
        if (logProblem is not null)
            Console.Error.WriteLine($"The log is not kept in a file: {logProblem}");
        var guard = new CrashGuard(prefsPath, DesktopPlatform.Version, logFile, EnvironmentSettings.All)
        {
            Tell = message =>
            {
                // The window goes first, so the message is not hidden behind a frozen one.
                if (Raylib.IsWindowReady())
                    Raylib.CloseWindow();
                NativeMessage.Show("Stickline", message);
            },
        };
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception error)
                guard.Handle(error);
        };
        return guard.Run(() => Run(options, prefsPath, logFile, guard));
    }

    private static int Run(Options options, string prefsPath, RunLogFile logFile, CrashGuard guard)
    {
        var screenshot = options.Mode == RunMode.Screenshot;
        void Log(string line)
        {
            Console.Error.WriteLine(line);
            logFile.Write(line);
        }
        var crashAt = int.TryParse(Environment.GetEnvironmentVariable(CrashTestVariable), out var n) ? n : 0;
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"Stickline cannot open its window: {problem}.");
            return 1;
        }
        // The pictures kept from the last start are read while the window opens.
        var textureCache = TextureCache.Beside(prefsPath);
        var pictures = TextureCache.StartReading(textureCache);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        RaylibLog.BeginOpening();
        Raylib.InitWindow(Width, Height, Title);
        RaylibLog.Opened();
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Stickline could not open its window (see Raylib's warnings above).");
            return 1;
        }
        FitToMonitor();
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(screenshot ? 0 : 60);

        RaylibAudio? device = null;
        var keyboard = new RaylibKeyboard();
        World? world;
        string? setupError = null;
        ReplayPlayback? playback = null;
        if (options.ReplayFile is not null)
        {
            // A replay plays its record: its own pointer, keys, screen size and focus changes, none of the window's.
            var replay = GameSetup.ReadReplay(options.ReplayFile, out setupError);
            playback = replay is null ? null : GameSetup.CreateReplayWorld(replay, Log, w =>
            {
                w.Audio = RaylibAudio.Open(w.Log);
                device = w.Audio as RaylibAudio;
            });
            world = playback?.World;
        }
        else
        {
            world = GameSetup.CreateWorld(options, options.Seed ?? Environment.TickCount, Log, out setupError, w =>
            {
                w.ScreenSize = ScreenSize();
                w.Pointer = new RaylibPointer();
                w.Keyboard = keyboard;
                w.Audio = RaylibAudio.Open(w.Log);
                device = w.Audio as RaylibAudio;
            });
        }
        if (world is null)
        {
            Console.Error.WriteLine($"Stickline: {setupError}.");
            device?.Dispose();
            Raylib.CloseWindow();
            return 2;
        }
        guard.World = world;
        var crashNotice = CrashReport.TakeUnseen(prefsPath);
        if (crashNotice is not null)
            world.Log.Write($"The last run stopped on an error; its report is {crashNotice}");
        double? noticeUntil = null;
        DisplayCheck.WhenLost(world.Quit);
        // A screenshot is taken at the opening size, whatever the last window was.
        var placement = new WindowState(screenshot ? null : WindowPlacement.Read(world.Prefs));
        var exitCode = 0;
        using (var renderer = new RaylibRenderer(textureCache, world.Log.Write, pictures))
        {
            var background = new BackgroundWatch();
            var clock = new FixedStepClock();
            var frameStart = Raylib.GetTime();
            for (var frame = 1; ; frame++)
            {
                if (Raylib.WindowShouldClose())
                {
                    if (screenshot)
                    {
                        Console.Error.WriteLine($"The window was closed after {frame - 1} of {options.Frames} frames; no screenshot was saved.");
                        exitCode = 1;
                    }
                    break;
                }
                placement.Update();
                var minimized = Raylib.IsWindowMinimized();
                if (background.Update(minimized, Raylib.IsWindowFocused(), FocusLossSetting.PausesOnFocusLoss(world)) && playback is null)
                    world.ApplicationPause(background.InBackground);
                var now = Raylib.GetTime();
                var frameSeconds = now - frameStart;
                frameStart = now;

                // A minimised window stands still, draws nothing and only listens for events (a restore,
                // a close); it does not catch up afterwards.
                if (minimized && !screenshot)
                {
                    clock.Reset();
                    device?.Update();
                    Raylib.PollInputEvents();
                    Raylib.WaitTime(MinimizedPollSeconds);
                    frameStart = Raylib.GetTime();
                    continue;
                }

                keyboard.Sample();
                // Screenshots step once a frame (times the game speed) so frame N always shows the same moment.
                var steps = screenshot ? 1 : clock.StepsFor(frameSeconds);
                if (playback is not null)
                {
                    // At the game's speed, as recorded; at its end the replay stands still on its last frame.
                    for (var i = 0; i < steps; i++)
                        StepReplay(playback);
                }
                else
                {
                    world.ScreenSize = ScreenSize();
                    for (var i = 0; i < steps; i++)
                        HeadlessRun.StepFrame(world, GameSpeed.StepsPerFrame);
                }
                if (frame == crashAt)
                    throw new InvalidOperationException($"{CrashTestVariable} asked for an error at frame {frame}");
                device?.Update();
                if (ReplayRequest.Take(world) is { } watch && !screenshot)
                {
                    if (!Watch(renderer, watch))
                        break;
                    clock.Reset();
                    frameStart = Raylib.GetTime();
                    continue;
                }

                Raylib.BeginDrawing();
                renderer.Draw(world);
                if (playback is not null)
                    Banner(playback.Finished ? "REPLAY - the end" : "REPLAY");
                if (crashNotice is not null)
                {
                    noticeUntil ??= Raylib.GetTime() + CrashNoticeSeconds;
                    if (Raylib.GetTime() < noticeUntil)
                        Notice("The last run stopped on an error. Its report:", crashNotice);
                }
                if (screenshot && frame >= options.Frames)
                {
                    exitCode = SaveScreenshot(options.ScreenshotFile!);
                    Raylib.EndDrawing();
                    break;
                }
                Raylib.EndDrawing();
                if (frame == 1 && StartupProbe.Asked)
                {
                    StartupProbe.FirstFrameShown();
                    break;
                }
            }
        }
        if (!screenshot)
            WindowPlacement.Write(world.Prefs, placement.Windowed);
        world.Quit();
        if (!screenshot)
            world.Prefs.Save();
        device?.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>Wall-clock seconds of unseen replay steps between two drawn frames while a replay catches up.</summary>
    private const double FastForwardSliceSeconds = 0.05;

    /// <summary>Frames shown after the end of a watched match, before the window goes back to the game.</summary>
    private const int WatchAfterEnd = 120;

    /// <summary>
    /// "Watch replay": the match just played again from its start, in a world of its own, while the game
    /// waits; a click, or the end of the match and two seconds more, goes back. False when the window closed.
    /// </summary>
    private static bool Watch(RaylibRenderer renderer, Replay replay)
    {
        var playback = GameSetup.CreateReplayWorld(replay, logSink: null);
        using var replayWorld = playback.World;
        // Everything before the match is played unseen, as fast as it goes, a slice a drawn frame so the
        // window keeps answering (a long session before the match takes a while).
        while (playback.Played < replay.matchStart && !playback.Finished)
        {
            if (Raylib.WindowShouldClose())
                return false;
            var sliceEnd = Raylib.GetTime() + FastForwardSliceSeconds;
            while (playback.Played < replay.matchStart && !playback.Finished && Raylib.GetTime() < sliceEnd)
                playback.Step();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 48, 255));
            Banner($"Preparing the replay... {100L * playback.Played / Math.Max(1, replay.matchStart)}%");
            Raylib.EndDrawing();
        }
        var end = Math.Min(replay.frames, replay.matchEnd + WatchAfterEnd);
        var clock = new FixedStepClock();
        var last = Raylib.GetTime();
        var wasDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        while (playback.Played < end)
        {
            if (Raylib.WindowShouldClose())
                return false;
            var now = Raylib.GetTime();
            var steps = clock.StepsFor(now - last);
            last = now;
            for (var i = 0; i < steps && playback.Played < end; i++)
                StepReplay(playback, end);
            // Back on the release, so the press does not reach the game's panel.
            var down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
            if (wasDown && !down)
                break;
            wasDown = down;
            Raylib.BeginDrawing();
            renderer.Draw(replayWorld);
            Banner("REPLAY - click to go back");
            Raylib.EndDrawing();
        }
        return true;
    }

    /// <summary>One drawn frame's steps of a replay at the speed its match was played, stopping at <paramref name="end"/>.</summary>
    private static void StepReplay(ReplayPlayback playback, int end = int.MaxValue)
    {
        var steps = Math.Max(1, GameSpeed.StepsPerFrame(playback.World));
        for (var i = 0; i < steps && playback.Played < end; i++)
            playback.Step();
    }

    /// <summary>A strip along the bottom of the window saying a replay is shown.</summary>
    private static void Banner(string text)
    {
        var size = Math.Max(14, Raylib.GetScreenHeight() / 40);
        Raylib.DrawRectangle(0, Raylib.GetScreenHeight() - size * 2, Raylib.GetScreenWidth(), size * 2, new Raylib_cs.Color(0, 0, 0, 150));
        Raylib.DrawText(text, size / 2, Raylib.GetScreenHeight() - size * 3 / 2, size, new Raylib_cs.Color(255, 255, 255, 255));
    }

    /// <summary>Two lines across the top of the window, each made small enough to fit its width.</summary>
    private static void Notice(string first, string second)
    {
        var width = Raylib.GetScreenWidth();
        var size = Math.Max(12, Raylib.GetScreenHeight() / 48);
        int Fit(string text)
        {
            var s = size;
            while (s > 8 && Raylib.MeasureText(text, s) > width - s)
                s--;
            return s;
        }
        int a = Fit(first), b = Fit(second);
        var height = a + b + size * 2;
        Raylib.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(120, 20, 20, 220));
        Raylib.DrawText(first, size / 2, size / 2, a, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.DrawText(second, size / 2, size + a, b, new Raylib_cs.Color(255, 235, 200, 255));
    }

    private static Vector2 ScreenSize() => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Shrinks the window, keeping its shape, when the monitor is smaller than it.</summary>
    private static void FitToMonitor()
    {
        var area = Monitor();
        var (w, h) = WindowPlacement.Opening(Width, Height, area);
        if (w == Width && h == Height)
            return;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(area.x + Math.Max(0, (area.width - w) / 2), area.y + Math.Max(0, (area.height - h) / 2 - 20));
    }

    /// <summary>The area of the monitor the window is on.</summary>
    internal static MonitorArea Monitor()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        return new MonitorArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    /// <summary>Saves what has been drawn this frame (before the buffers swap) as PNG.</summary>
    private static int SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size;
            byte* png;
            var type = ".png\0"u8;
            fixed (byte* t = type)
                png = Raylib.ExportImageToMemory(image, (sbyte*)t, &size);
            if (png is null || size <= 0)
            {
                Console.Error.WriteLine($"The screenshot could not be encoded as PNG ({image.Width}x{image.Height}).");
                return 1;
            }
            var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            Raylib.MemFree(png);
            File.WriteAllBytes(path, bytes);
            Console.Error.WriteLine($"Saved a {image.Width}x{image.Height} screenshot to {path}.");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The screenshot could not be written to {path}: {e.Message}");
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
