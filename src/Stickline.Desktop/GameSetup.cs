using System.Text.Json;
using System.Text.Json.Nodes;
using Stickline.Desktop.Demo;
using Stickline.Engine;
using Stickline.Game;

namespace Stickline.Desktop;

/// <summary>Makes the world every mode runs: log, preference file, platform services, seed, scenes, first scene, and a match on request.</summary>
public static class GameSetup
{
    /// <summary>
    /// Builds the world. With <see cref="Options.Level"/> the gameplay scene comes up at once and a match
    /// starts on that level after its first frame; otherwise the loading scene leads to the home panel.
    /// </summary>
    /// <param name="logSink">Where log lines go as they are written (the console in a window); null keeps them in the log only.</param>
    /// <param name="configure">Sets the host's parts (screen size, pointer, audio) before the first scene is built.</param>
    /// <param name="error">Set when a file the options name cannot be used; the world is then null.</param>
    public static World? CreateWorld(Options options, int seed, Action<string>? logSink, out string? error, Action<World>? configure = null)
    {
        error = null;
        List<ScriptOrder>? script = null;
        string? scriptText = null;
        if (options.ScriptFile is not null)
        {
            var text = UserFiles.ReadText(options.ScriptFile, "script", UserFiles.MaxScriptBytes, out error);
            if (text is null)
                return null;
            scriptText = text;
            script = MatchScript.Parse(text, out var problems);
            if (problems.Count > 0)
            {
                error = problems[0];
                return null;
            }
        }

        // The code is checked before anything is opened: a bad one is refused with its one line.
        MatchSpec? custom = null;
        if (options.Custom is not null && (custom = MatchSpec.FromCode(options.Custom, out error)) is null)
            return null;
        if (options.Daily is { } day)
            custom = DailyMap.SpecFor(day);

        var log = new Log { Sink = logSink };
        var environment = EnvironmentSettings.Instance;
        var prefsPath = options.PrefsFile ?? DesktopPlatform.DefaultPrefsFile(environment);
        var prefs = PreferenceStore.Open(prefsPath, log, GameManager.FirstRunValues);
        // Stored before the start is taken, so a replay of the run carries it among the stored values.
        if (options.Difficulty is { } word && Difficulty.Parse(word) is { } difficulty)
            prefs.SetInt(Difficulty.Key, (int)difficulty);
        var host = DesktopPlatform.Services(prefsPath, environment);
        if (options.WindowSize is { } size)
            host = host with { ScreenSize = new System.Numerics.Vector2(size.Width, size.Height) };
        if (options.Daily is { } given)
            host = host with { Today = given };
        var world = new World(seed, prefs, log, host);
        configure?.Invoke(world);
        if (options.Demo)
        {
            world.Scenes.Register(DemoScene.Name, DemoScene.Build);
            world.Scenes.LoadSceneNow(DemoScene.Name);
            return world;
        }
        var start = new ReplayStart(seed, new Dictionary<string, int>(prefs.Values, StringComparer.Ordinal), options.Level, options.Autoplay, scriptText,
            custom?.Code, options.Daily is { } d ? DailyMap.Text(d) : null, host.Today is { } today ? DailyMap.Text(today) : null);
        ReplayRecorder.Attach(world, start, ReplayFolder.Beside(prefsPath));
        var towerErrors = GameSession.Start(world, start, script, () => world.Step(HeadlessRun.FrameSeconds));
        if (towerErrors.Count > 0)
        {
            // Refused before the match's first frame: nothing was played, so nothing is kept.
            error = towerErrors[0];
            world.Dispose();
            return null;
        }
        return world;
    }

    /// <summary>
    /// Makes a versus match's world (seed, level, difficulty, this side's faction) with this machine's content;
    /// it keeps no data of its own and leaves the preference file alone. Its log goes into the report.
    /// </summary>
    public static Func<int, Stickline.Game.Versus.VersusMap, int, int, Stickline.Game.Versus.WorldMatch> VersusWorldMaker(Options options)
    {
        var environment = EnvironmentSettings.Instance;
        var host = DesktopPlatform.Services(options.PrefsFile ?? DesktopPlatform.DefaultPrefsFile(environment), environment);
        if (options.WindowSize is { } size)
            host = host with { ScreenSize = new System.Numerics.Vector2(size.Width, size.Height) };
        return (seed, map, difficulty, faction) =>
            Stickline.Game.Versus.VersusWorld.Create(seed, map, difficulty, (GameEnums.Type)faction, options.Autoplay, new Log(), host);
    }

    public static string PrefsPath(Options options) => options.PrefsFile ?? DesktopPlatform.DefaultPrefsFile(EnvironmentSettings.Instance);

    /// <summary>
    /// A versus match's replay, headless: its world made as the recording side's was, stepped by the recorded
    /// commands, then the same report that side printed; exit code 2 with one line when it plays another way.
    /// </summary>
    public static int PlayVersusReplay(Replay replay, string file)
    {
        var playback = VersusPlaybackWorld(replay, logSink: null);
        playback.RunToEnd();
        if (playback.Problem is { } problem)
        {
            playback.World.Dispose();
            Console.Error.WriteLine($"Stickline: the replay '{file}' {problem}.");
            return 2;
        }
        Console.Out.WriteLine(HeadlessRun.Report(playback.World, playback.Steps, playback.EndedAt, AddMatchFields).ToJsonString());
        playback.World.Dispose();
        return 0;
    }

    /// <summary>A versus replay's world with this machine's content; it keeps no data of its own.</summary>
    public static Stickline.Game.Versus.VersusPlayback VersusPlaybackWorld(Replay replay, Action<string>? logSink, Action<World>? configure = null)
    {
        var host = DesktopPlatform.Services(DesktopPlatform.DefaultPrefsFile(EnvironmentSettings.Instance), EnvironmentSettings.Instance);
        return Stickline.Game.Versus.VersusPlayback.Create(replay, new Log { Sink = logSink }, host, configure);
    }

    /// <summary>The computer opponents' difficulty a versus host sets: --difficulty, else normal.</summary>
    public static int VersusDifficulty(Options options) =>
        options.Difficulty is { } word && Difficulty.Parse(word) is { } d ? (int)d : (int)MatchDifficulty.Normal;

    /// <summary>Reads a replay file; null with a one-line reason when it cannot be used.</summary>
    public static Replay? ReadReplay(string path, out string? error)
    {
        var text = UserFiles.ReadText(path, "replay", UserFiles.MaxReplayBytes, out error);
        if (text is null)
            return null;
        var replay = Replay.Parse(text, out var why);
        error = replay is null ? $"the replay '{path}' cannot be played: {why}" : null;
        return replay;
    }

    /// <summary>
    /// A world that plays <paramref name="replay"/> again with this machine's content and settings; it keeps
    /// no data of its own (no analytics file, no replays, the preferences in memory).
    /// </summary>
    public static ReplayPlayback CreateReplayWorld(Replay replay, Action<string>? logSink, Action<World>? configure = null)
    {
        var host = DesktopPlatform.Services(DesktopPlatform.DefaultPrefsFile(EnvironmentSettings.Instance), EnvironmentSettings.Instance) with { DataFolder = null };
        return GameSession.CreateReplayWorld(replay, new Log { Sink = logSink }, host, configure);
    }

    /// <summary>Whether the match has been won or lost.</summary>
    public static bool MatchEnded(World world)
    {
        using var scope = world.Enter();
        return LevelManager.Exists(world) && LevelManager.Of(world).gameState is GameEnums.GameState.Win or GameEnums.GameState.Lose;
    }

    /// <summary>Copies the match state into the headless report.</summary>
    public static void AddMatchFields(World world, JsonObject report)
    {
        foreach (var (key, value) in GameSession.Snapshot(world))
            report[key] = JsonSerializer.SerializeToNode(value);
    }
}
