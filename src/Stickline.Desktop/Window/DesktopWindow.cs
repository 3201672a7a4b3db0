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
        var asked = options.WindowSize;
        Raylib.InitWindow(asked?.Width ?? Width, asked?.Height ?? Height, Title);
        RaylibLog.Opened();
        DisplayCheck.Release();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Stickline could not open its window (see Raylib's warnings above).");
            return 1;
        }
        // A size the command line names is taken as it is.
        if (asked is null)
            FitToMonitor();
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(screenshot ? 0 : 60);

        RaylibAudio? device = null;
        var keyboard = new RaylibKeyboard();
        var pointer = new RaylibPointer(Log, keyboard.Hand);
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
                w.Pointer = pointer;
                w.Keyboard = keyboard;
                w.Audio = RaylibAudio.Open(w.Log);
                device = w.Audio as RaylibAudio;
            });
        }
        if (world is null)
        {
            Console.Error.WriteLine($"Stickline: {setupError}.");
            // Asked to show a replay, the window says why it shows none rather than vanishing.
            if (options.ReplayFile is not null)
                ShowMessage("This replay cannot be played", Detail(setupError ?? "", "cannot be played: "), "Click or press a key to close.", screenshot ? options : null);
            device?.Dispose();
            Raylib.CloseWindow();
            return 2;
        }
        guard.World = world;
        // The lobby's network: not for a replay, which plays its record and nothing else.
        using var versus = playback is null ? OpenVersus(options, prefsPath, world, pointer, keyboard, Log) : null;
        var crashNotice = CrashReport.TakeUnseen(prefsPath);
        if (crashNotice is not null)
            world.Log.Write($"The last run stopped on an error; its report is {crashNotice}");
        double? noticeUntil = null;
        DisplayCheck.WhenLost(world.Quit);
        // A screenshot is taken at the opening size (or the one asked for), whatever the last window was.
        var placement = new WindowState(screenshot || asked is not null ? null : WindowPlacement.Read(world.Prefs));
        var exitCode = 0;
        var trace = options.TraceUi ? new UiTrace(Console.Error.WriteLine) : null;
        var viewer = new ReplayViewer();
        using var banner = playback is null ? null : new ReplayOverlay();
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
                KeyTaps.Collect();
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
                pointer.Sample();
                if (versus is not null && VersusFrame(versus, renderer, keyboard))
                    continue;
                // Screenshots step once a frame (times the game speed) so frame N always shows the same moment.
                var steps = screenshot ? 1 : clock.StepsFor(frameSeconds);
                if (playback is not null)
                {
                    viewer.Apply(ReplayOverlay.ReadControl());
                    if (viewer.Leaving)
                        break;
                    // At the game's speed times the viewer's; at its end the replay stands still on its last frame.
                    for (var i = 0; i < steps && playback.Problem is null; i++)
                        StepReplay(playback, viewer);
                    if (playback.Problem is not null)
                    {
                        // Another match than the recorded one: it is stopped and said so, never shown as that one.
                        Console.Error.WriteLine($"Stickline: the replay '{options.ReplayFile}' {playback.Problem}.");
                        ShowMessage("This replay did not play as recorded", Detail(playback.Problem, "did not play as recorded: "), "It was stopped. Click or press a key to close.", screenshot ? options : null, frame);
                        exitCode = 2;
                        break;
                    }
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
                trace?.Look(world);
                if (playback is not null)
                    banner!.Draw(renderer, viewer.State(playback.Finished), ReplayViewer.Progress(playback.Played, 0, playback.Replay.frames));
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
        using var banner = new ReplayOverlay();
        // Everything before the match is played unseen, as fast as it goes, a slice a drawn frame so the
        // window keeps answering (a long session before the match takes a while).
        while (playback.Played < replay.matchStart && !playback.Finished && playback.Problem is null)
        {
            if (Raylib.WindowShouldClose())
                return false;
            var sliceEnd = Raylib.GetTime() + FastForwardSliceSeconds;
            while (playback.Played < replay.matchStart && !playback.Finished && playback.Problem is null && Raylib.GetTime() < sliceEnd)
                playback.Step();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 48, 255));
            banner.Draw(renderer, "PREPARING", ReplayViewer.Progress(playback.Played, 0, replay.matchStart));
            Raylib.EndDrawing();
        }
        var end = Math.Min(replay.frames, replay.matchEnd + WatchAfterEnd);
        var clock = new FixedStepClock();
        var last = Raylib.GetTime();
        var viewer = new ReplayViewer();
        var wasDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Played to its end it stands on its last frame until the player goes back.
        while (true)
        {
            if (Raylib.WindowShouldClose())
                return false;
            KeyTaps.Collect();
            viewer.Apply(ReplayOverlay.ReadControl());
            // A click goes back too, on the release, so the press does not reach the game's panel.
            var down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
            var released = WindowButtonEvents.TakeRelease();
            if (viewer.Leaving || wasDown && !down || released || Raylib.IsMouseButtonReleased(MouseButton.Left))
                break;
            wasDown = down;
            var now = Raylib.GetTime();
            var steps = clock.StepsFor(now - last);
            last = now;
            for (var i = 0; i < steps && playback.Played < end && playback.Problem is null; i++)
                StepReplay(playback, viewer, end);
            if (playback.Problem is not null)
            {
                // Not the match just played: said so, and back to the panel on a click.
                Console.Error.WriteLine($"Stickline: the replay of the last match {playback.Problem}.");
                ShowMessage("This replay did not play as the match went", Detail(playback.Problem, "did not play as recorded: "), "Click or press a key to go back.", null);
                return !Raylib.WindowShouldClose();
            }
            Raylib.BeginDrawing();
            renderer.Draw(replayWorld);
            banner.Draw(renderer, viewer.State(playback.Played >= end), ReplayViewer.Progress(playback.Played, replay.matchStart, end));
            Raylib.EndDrawing();
        }
        // The key or click that went back must not reach the game's panel as well.
        Raylib.PollInputEvents();
        WindowButtonEvents.TakeRelease();
        return true;
    }

    /// <summary>
    /// The versus lobby's network for the home panel's VERSUS, its password typed past the world's keys, and
    /// the match's world made with this window's pointer and keys.
    /// </summary>
    private static Stickline.Desktop.Net.VersusSession OpenVersus(Options options, string prefsPath, World world, RaylibPointer pointer, RaylibKeyboard keyboard, Action<string> log)
    {
        var host = DesktopPlatform.Services(prefsPath, EnvironmentSettings.Instance);
        Stickline.Game.Versus.WorldMatch Make(int seed, Stickline.Game.Versus.VersusMap map, int difficulty, int faction) =>
            Stickline.Game.Versus.VersusWorld.Create(seed, map, difficulty, (GameEnums.Type)faction, options.Autoplay, new Log { Sink = log }, host with { ScreenSize = ScreenSize() }, w =>
            {
                w.Pointer = pointer;
                w.Keyboard = keyboard;
            });
        var session = new Stickline.Desktop.Net.VersusSession(Stickline.Desktop.Net.VersusCommandLine.Build, Make, log, prefsPath, ReplayFolder.Beside(prefsPath));
        keyboard.TypingAside = () => session.TypingPassword && session.Match is null;
        keyboard.Aside = c =>
        {
            if (c == '\b')
                session.ErasePasswordLetter();
            else
                session.TypePassword(c);
        };
        Stickline.Game.Versus.VersusLink.Give(world, session);
        return session;
    }

    /// <summary>
    /// One frame of the versus network; while its match runs, the frame is the match's: its world stepped by
    /// the lockstep and drawn in place of the game's, with the step at its foot so two windows can be
    /// compared. True when the frame was the match's. A match that stopped, or whose player went HOME from
    /// its end panel, goes back to the lobby panel.
    /// </summary>
    private static bool VersusFrame(Stickline.Desktop.Net.VersusSession versus, RaylibRenderer renderer, RaylibKeyboard keyboard)
    {
        versus.Frame();
        if (versus.Match is not { } match || versus.Run is not { } run)
            return false;
        match.World.ScreenSize = ScreenSize();
        var faction = run.Host?.HostFaction ?? run.Peer!.Faction;
        // Decided, the lockstep runs no more steps: the window says how it ended and goes back on a click.
        var stop = match.Outcome(faction) ?? run.StopMessage;
        var back = stop is null ? HomeShown(match.World) ? "The match is over." : null
            : KeyTaps.Pressed(KeyboardKey.Escape) || WindowButtonEvents.TakeRelease() || Raylib.IsMouseButtonReleased(MouseButton.Left) ? stop : null;
        if (back is not null)
        {
            versus.Close(back);
            // The key or click that went back, and what was pressed while the match stood decided, stay out of the game's panels.
            keyboard.Poll();
            return true;
        }
        Raylib.BeginDrawing();
        renderer.Draw(match.World);
        var t = run.Timeline!;
        // A player whose faction is out watches the others to the end.
        var corner = $"VERSUS  {run.Map.Caption}  -  {Stickline.Game.pnVersus.FactionName(faction)}{(stop is null && match.LocalOut ? " (OUT: WATCHING)" : "")}  -  step {t.Step}";
        var size = Math.Max(12, Raylib.GetScreenHeight() / 60);
        var height = Raylib.GetScreenHeight();
        var width = Raylib.MeasureText(corner, size) + size;
        // At the foot's middle, between the power buttons.
        var left = Math.Max(0, (Raylib.GetScreenWidth() - width) / 2);
        Raylib.DrawRectangle(left, height - size * 2, width, size * 2, new Raylib_cs.Color(20, 24, 36, 190));
        Raylib.DrawText(corner, left + size / 2, height - size * 3 / 2, size, new Raylib_cs.Color(255, 255, 255, 240));
        if (stop is not null)
            Notice("Versus: the match is over", stop + " Click or press Esc to go back to the lobby panel.");
        Raylib.EndDrawing();
        return true;
    }

    private static bool HomeShown(World world)
    {
        using var scope = world.Enter();
        return Stickline.Game.MainCanvas.Of(world).pnHome is { } home && home.gameObject.activeSelf;
    }

    /// <summary>The reason of a problem after <paramref name="lead"/>, the words the title already says, as a sentence.</summary>
    private static string Detail(string problem, string lead)
    {
        var at = problem.IndexOf(lead, StringComparison.Ordinal);
        var detail = at >= 0 ? problem[(at + lead.Length)..] : problem;
        return detail.Length == 0 ? "" : char.ToUpperInvariant(detail[0]) + detail[1..] + ".";
    }

    /// <summary>
    /// A message on the whole window until a click, a key or the close button (a screenshot run draws it for its
    /// frames, <paramref name="framesDrawn"/> of them drawn already, and saves the last).
    /// </summary>
    private static void ShowMessage(string title, string detail, string hint, Options? screenshot, int framesDrawn = 0)
    {
        var wasDown = true;
        for (var frame = framesDrawn + 1; !Raylib.WindowShouldClose(); frame++)
        {
            var down = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
            var released = WindowButtonEvents.TakeRelease();
            if (((wasDown && !down || released) && frame > framesDrawn + 2) || Raylib.GetKeyPressed() != 0)
                break;
            wasDown = down;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 48, 255));
            var width = Raylib.GetScreenWidth();
            var size = Math.Max(14, Raylib.GetScreenHeight() / 36);
            var y = Raylib.GetScreenHeight() / 3;
            foreach (var (text, scale, color) in new[] { (title, 1.4f, new Raylib_cs.Color(255, 214, 90, 255)), (detail, 1f, new Raylib_cs.Color(255, 255, 255, 255)), (hint, 0.9f, new Raylib_cs.Color(170, 180, 200, 255)) })
            {
                var fontSize = (int)(size * scale);
                foreach (var line in Wrap(text, fontSize, width - size * 2))
                {
                    Raylib.DrawText(line, (width - Raylib.MeasureText(line, fontSize)) / 2, y, fontSize, color);
                    y += fontSize + fontSize / 3;
                }
                y += size;
            }
            if (screenshot is not null && frame >= screenshot.Frames)
            {
                SaveScreenshot(screenshot.ScreenshotFile!);
                Raylib.EndDrawing();
                return;
            }
            Raylib.EndDrawing();
        }
    }

    /// <summary>Words laid in lines no wider than <paramref name="width"/> pixels.</summary>
    private static List<string> Wrap(string text, int fontSize, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var whole in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = whole;
            // A word wider than the line (a path) is cut where it must be.
            while (word.Length > 1 && Raylib.MeasureText(word, fontSize) > width)
            {
                var cut = word.Length - 1;
                while (cut > 1 && Raylib.MeasureText(word[..cut], fontSize) > width)
                    cut--;
                if (line.Length > 0)
                    lines.Add(line);
                lines.Add(word[..cut]);
                line = "";
                word = word[cut..];
            }
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureText(longer, fontSize) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }
        if (line.Length > 0)
            lines.Add(line);
        return lines;
    }

    /// <summary>One window step of a replay: the speed its match was played at times the viewer's (none while paused), stopping at <paramref name="end"/>.</summary>
    private static void StepReplay(ReplayPlayback playback, ReplayViewer viewer, int end = int.MaxValue)
    {
        var steps = viewer.StepsFor(GameSpeed.StepsPerFrame(playback.World));
        for (var i = 0; i < steps && playback.Played < end && playback.Problem is null; i++)
            playback.Step();
    }

    /// <summary>Two lines across the top of the window, each made small enough to fit its width.</summary>
    internal static void Notice(string first, string second)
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
    internal static int SaveScreenshot(string path)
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
