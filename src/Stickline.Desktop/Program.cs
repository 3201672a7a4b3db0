/*
 * Turns the command line into one run of the program and its exit code. Two exact argument
 * patterns are tried first and skip the parser; everything else becomes options, and the switch on
 * their mode picks a headless run, a window or a printed text. Cases are tried from top to bottom,
 * so the guarded ones must stay above the general ones of the same mode. Here results go to
 * standard output, and errors to standard error with exit code 2.
 */
using Stickline.Desktop;

// For the publishing script, not for players: the icon files drawn from the game's pictures.
if (args is ["--write-icon", var iconFolder])
{
    foreach (var file in IconArt.WriteAll(iconFolder))
        Console.Out.WriteLine(file);
    return 0;
}
// For the benchmark: the bare window its start-up figure is measured against.
if (args is ["--bare-window"])
    return StartupProbe.BareWindow();
var parsed = CommandLine.Parse(args);
if (parsed.IsError)
{
    Console.Error.WriteLine($"Stickline: {parsed.Error}. Try --help.");
    return 2;
}
var options = parsed.Options!;
switch (options.Mode)
{
    case RunMode.Help:
        Console.Out.Write(CommandLine.Usage());
        return 0;
    case RunMode.Version:
        Console.Out.WriteLine($"Stickline {DesktopPlatform.Version}");
        return 0;
    // Tested before the replay cases, so a headless run with both versus and a replay file ends
    // here. A missing seed or level becomes 0, a missing custom or daily value an empty text.
    case RunMode.Headless when options.Versus:
        return Stickline.Desktop.Net.VersusCommandLine.Run(options.HostPort, options.JoinAddress, options.JoinPort,
            options.Password, options.Players, options.Seconds, options.Seed ?? 0, options.LatencyMs, options.JitterMs, options.LossPercent,
            options.Level ?? 0, GameSetup.VersusDifficulty(options), GameSetup.VersusWorldMaker(options), GameSetup.AddMatchFields,
            options.Custom ?? "", options.Daily is { } day ? Stickline.Game.DailyMap.Text(day) : "",
            GameSetup.PrefsPath(options), ReplayFolder.Beside(GameSetup.PrefsPath(options)),
            options.InputDelay);
    // The guard itself reads the file. A failed read or a replay without versus data doesn't match
    // and falls to the next case.
    case RunMode.Headless when options.ReplayFile is not null && GameSetup.ReadReplay(options.ReplayFile, out _) is { versus: not null } versusReplay:
        return GameSetup.PlayVersusReplay(versusReplay, options.ReplayFile);
    case RunMode.Headless when options.ReplayFile is not null:
        // Read again, this time keeping the error that the guard above discarded.
        var replay = GameSetup.ReadReplay(options.ReplayFile, out var replayError);
        if (replay is null)
        {
            Console.Error.WriteLine($"Stickline: {replayError}.");
            return 2;
        }
        // With 600 recorded frames and 60 played in set-up, 540 are left to run.
        var playback = GameSetup.CreateReplayWorld(replay, logSink: null);
        // The frames the set-up played are not counted, as a recorded run does not count its own.
        var replayReport = HeadlessRun.ExecuteReplay(playback.World, replay.frames - playback.Played, playback.Step, () => playback.Problem, out var playbackError, GameSetup.AddMatchFields, GameSetup.MatchEnded);
        if (replayReport is null)
        {
            Console.Error.WriteLine($"Stickline: the replay '{options.ReplayFile}' {playbackError}.");
            return 2;
        }
        Console.Out.WriteLine(replayReport.ToJsonString());
        return 0;
    case RunMode.Headless:
        // No window and no Raylib: the log goes into the report instead of the console.
        var world = GameSetup.CreateWorld(options, options.Seed ?? 0, logSink: null, out var setupError);
        if (world is null)
        {
            Console.Error.WriteLine($"Stickline: {setupError}.");
            return 2;
        }
        var report = HeadlessRun.Execute(world, options.Seconds, GameSetup.AddMatchFields, GameSetup.MatchEnded, Stickline.Game.GameSpeed.StepsPerFrame);
        Console.Out.WriteLine(report.ToJsonString());
        return 0;
    // The guard covers both modes. An unreadable replay falls through to the cases below, which
    // get the same options.
    case RunMode.Play or RunMode.Screenshot when options.ReplayFile is not null && GameSetup.ReadReplay(options.ReplayFile, out _) is { versus: not null } shownReplay:
        return VersusWindow.PlayReplay(options, shownReplay);
    case RunMode.Play or RunMode.Screenshot when options.Versus:
        return VersusWindow.Run(options);
    case RunMode.RenderBench:
        return RenderBench.Run(options);
    default:
        return DesktopWindow.Run(options);
}
