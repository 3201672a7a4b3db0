using System.Globalization;
using System.Reflection;
using Stickline.Game.Versus;

namespace Stickline.Desktop.Net;

/// <summary>The headless <c>--host PORT</c> and <c>--join ADDRESS:PORT</c> runs: a level's match (or the stand-in) between processes.</summary>
public static class VersusCommandLine
{
    /// <summary>
    /// This build, as peers compare it on joining: the version and the identities of the compiled rules (the
    /// compiler gives the same identity to the same code, another to any change), so only builds whose
    /// matches agree step for step play together.
    /// </summary>
    public static string Build { get; } = string.Create(CultureInfo.InvariantCulture,
        $"{typeof(VersusCommandLine).Assembly.GetName().Version} {Mvid(typeof(LockstepHost).Assembly)}{Mvid(typeof(Stickline.Engine.DetMath).Assembly)}");

    public const string DesyncFolderName = "desyncs";

    /// <summary>The folder of out-of-sync reports: beside the replays folder, next to the preference file.</summary>
    public static string? DesyncFolderBeside(string? prefsPath) =>
        prefsPath is null ? null : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(prefsPath)) ?? ".", DesyncFolderName);

    private static string Mvid(Assembly a) => a.ManifestModule.ModuleVersionId.ToString("N")[..8];

    public static int Run(int? hostPort, string? joinAddress, int joinPort, string password, int players, double seconds, int seed,
        int latencyMs = 0, int jitterMs = 0, double lossPercent = 0, int level = 0, int difficulty = 0,
        Func<int, VersusMap, int, int, WorldMatch>? makeWorld = null, Action<Stickline.Engine.World, System.Text.Json.Nodes.JsonObject>? addFields = null,
        string custom = "", string daily = "", string? prefsPath = null, Stickline.Game.IReplayShelf? replays = null,
        int inputDelay = 0)
    {
        var options = new VersusRunOptions
        {
            JoinAddress = joinAddress,
            Port = hostPort ?? joinPort,
            Password = password,
            Players = players,
            Steps = Math.Max(1, (int)Math.Min(int.MaxValue / 2, Math.Round(seconds * 60))),
            Seed = seed,
            Build = Build,
            Timeout = TimeSpan.FromSeconds(seconds + 120),
            LatencyMs = latencyMs,
            JitterMs = jitterMs,
            Loss = lossPercent / 100,
            Level = level,
            Custom = custom,
            Daily = daily,
            Difficulty = difficulty,
            MakeWorld = makeWorld,
            AddFields = addFields,
            Replays = replays,
            DesyncFolder = replays is null ? null : DesyncFolderBeside(prefsPath),
            TicketPath = prefsPath is null || joinAddress is null ? null : RejoinTicket.PathFor(prefsPath),
            InputDelay = inputDelay,
        };
        try
        {
            using var run = new VersusRun(options, line => Console.Error.WriteLine(line));
            if (hostPort is not null)
                Console.Error.WriteLine($"versus: hosting on port {run.Transport.LocalPort}, waiting for {players - 1} more player(s)");
            return run.RunToEnd(Console.Out);
        }
        catch (System.Net.Sockets.SocketException ex)
        {
            Console.Error.WriteLine($"Stickline: cannot open the network ({ex.SocketErrorCode}).");
            return 1;
        }
    }
}
