using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stickline.Desktop;
using Stickline.Game.Versus;

namespace Stickline.Desktop.Net;

/// <summary>What a headless versus run is: host on a port, or join an address; the stand-in match, for so many steps.</summary>
public sealed record VersusRunOptions
{
    /// <summary>The host's address to join; null to host.</summary>
    public string? JoinAddress { get; init; }

    public int Port { get; init; }

    public IPAddress Bind { get; init; } = IPAddress.Any;

    public string Password { get; init; } = "";

    /// <summary>Players the host waits for, itself included, before it starts.</summary>
    public int Players { get; init; } = 2;

    public int Steps { get; init; } = 600;

    public int Seed { get; init; }

    public required string Build { get; init; }

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>Added to every packet this side sends (milliseconds), for trying a slow network on one machine.</summary>
    public int LatencyMs { get; init; }

    public int JitterMs { get; init; }

    /// <summary>The share of this side's packets lost (0 to 1).</summary>
    public double Loss { get; init; }

    /// <summary>The campaign level the host plays (0: the stand-in match); a joining side plays the host's.</summary>
    public int Level { get; init; }

    /// <summary>The computer opponents' difficulty the host sets (0 normal, 1 relaxed, 2 hard).</summary>
    public int Difficulty { get; init; }

    /// <summary>Makes the world of a level's match: seed, level, difficulty and this side's faction.</summary>
    public Func<int, int, int, int, WorldMatch>? MakeWorld { get; init; }

    /// <summary>The host's fixed input delay in steps; 0: chosen from the lobby's round trips.</summary>
    public int InputDelay { get; init; }

    /// <summary>The match's fields of the final report, as a headless run of one adds them.</summary>
    public Action<Stickline.Engine.World, JsonObject>? AddFields { get; init; }
}

/// <summary>
/// One side of a versus match of the stand-in over real sockets, on a frame loop of its own: polls the
/// network, feeds the lockstep, plays a simple player's commands and runs the steps at real speed.
/// </summary>
public sealed class VersusRun : IDisposable
{
    private readonly VersusRunOptions options;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly System.Random player;
    private readonly Action<string> log;
    private long lingerUntilMs = -1;
    private long lobbyFullSinceMs = -1;

    public VersusRun(VersusRunOptions options, Action<string> log)
    {
        this.options = options;
        this.log = log;
        player = new System.Random(options.Seed * 31 + (options.JoinAddress is null ? 0 : Environment.ProcessId));
        if (options.JoinAddress is null)
        {
            Transport = LiteNetTransport.Host(options.Bind, options.Port, LockstepLimits.MaxFactions - 1, log);
            Link = Simulate(Transport);
            ILockstepMatch match = new StandInMatch(LockstepLimits.MaxFactions, options.Seed);
            var open = (1 << LockstepLimits.MaxFactions) - 1;
            if (options.Level > 0)
            {
                World = MakeWorld(options.Seed, options.Level, options.Difficulty, 0);
                World.IsHost = true;
                match = World;
                open = World.OpenFactions;
            }
            Host = new LockstepHost(Link, match, new VersusHostOptions
            {
                Build = options.Build,
                Password = options.Password,
                Seed = options.Seed,
                OpenFactions = open,
                Level = World?.Level ?? 0,
                Difficulty = options.Difficulty,
                InputDelay = options.InputDelay,
                FillRandom = RandomNumberGenerator.Fill,
                Log = log,
            });
        }
        else
        {
            Transport = LiteNetTransport.Join(options.JoinAddress, options.Port, log);
            Link = Simulate(Transport);
            Peer = new LockstepPeer(Link, new VersusPeerOptions
            {
                Build = options.Build,
                Password = options.Password,
                FillRandom = RandomNumberGenerator.Fill,
                MakeMatch = info =>
                {
                    if (info.Level == 0)
                        return new StandInMatch(info.Factions, info.Seed);
                    World = MakeWorld(info.Seed, info.Level, info.Difficulty, info.YourFaction);
                    return World;
                },
                Log = log,
            });
        }
    }

    public LiteNetTransport Transport { get; }

    /// <summary>The level's match, once there is one; null while the stand-in plays.</summary>
    public WorldMatch? World { get; private set; }

    /// <summary>The match's seconds at the step it was won or lost, as a headless run reports it.</summary>
    public double? EndedAt { get; private set; }

    private WorldMatch MakeWorld(int seed, int level, int difficulty, int faction) =>
        (options.MakeWorld ?? throw new InvalidOperationException("no world for a level's match"))(seed, level, difficulty, faction);

    /// <summary>What the lockstep talks to: the network, or a slower one in front of it.</summary>
    public IVersusTransport Link { get; }

    private IVersusTransport Simulate(LiteNetTransport transport) =>
        options.LatencyMs > 0 || options.JitterMs > 0 || options.Loss > 0
            ? new SimulatedLink(transport, options.LatencyMs, options.JitterMs, options.Loss, options.Seed ^ Environment.ProcessId)
            : transport;

    public LockstepHost? Host { get; }

    public LockstepPeer? Peer { get; }

    public StepPacer Pacer { get; } = new();

    public LockstepTimeline? Timeline => Host?.Timeline ?? Peer?.Timeline;

    public string? StopMessage => Host?.StopMessage ?? Peer?.StopMessage;

    /// <summary>This side has run every step, or the match stopped.</summary>
    public bool Finished => StopMessage is not null || Timeline is { } t && (t.Step >= options.Steps || World is { Ended: true });

    /// <summary>Finished, and a host has stayed on for the others to finish too.</summary>
    public bool Done => Finished && (Host is null || StopMessage is not null || clock.ElapsedMilliseconds >= lingerUntilMs && lingerUntilMs >= 0);

    /// <summary>One frame: the network, the lockstep, the player's commands, the steps due.</summary>
    public void Frame()
    {
        var now = Network();
        if (Timeline is not { } t)
            return;
        if (Finished)
        {
            if (lingerUntilMs < 0)
                lingerUntilMs = now + 3000;
            // The others still need what this host relays for their last steps.
            return;
        }
        if (Peer is { CatchingUp: true } catching)
        {
            while (catching.CatchingUp && TryStep(t))
            {
            }
            Pacer.Anchor(now, t.Step);
            return;
        }
        if (World is not null)
            HandOver();
        else if (player.Next(30) == 0)
        {
            var (kind, a, b) = player.Next(3) switch
            {
                0 => (VersusCommandKind.CutLine, player.Next(StandInMatch.Towers), 0),
                1 => (VersusCommandKind.CastPower, player.Next(2), player.Next(StandInMatch.Towers)),
                _ => (VersusCommandKind.LayLine, player.Next(StandInMatch.Towers), player.Next(StandInMatch.Towers)),
            };
            if (Host is not null)
                Host.Queue(kind, a, b);
            else
                Peer!.Queue(kind, a, b);
        }
        Pacer.Frame(now, t.Step, () => t.Step < options.Steps && World is not { Ended: true } && TryStep(t));
    }

    /// <summary>
    /// The network and the lockstep's handshakes, sends and resends, without running a step. A window calls it
    /// every millisecond from a thread of its own as well (<paramref name="apart"/>), under the same lock as its
    /// frames, so packets go out, are read and answered within a millisecond, not a drawn frame; that call never
    /// starts the match nor takes a joining player's start, which build the world the frames draw.
    /// </summary>
    public long Network(bool apart = false)
    {
        var now = clock.ElapsedMilliseconds;
        if (Link is SimulatedLink simulated)
            simulated.Poll();
        else
            Transport.Poll();
        if (Host is { } host)
        {
            host.Update(now);
            // A second of pings with everyone in before the start, so the delay is not chosen on the first one.
            var full = host.LobbyFactions.Count >= options.Players - 1 && host.RoundTrips.Count >= options.Players - 1;
            if (!full)
                lobbyFullSinceMs = -1;
            else if (lobbyFullSinceMs < 0)
                lobbyFullSinceMs = now;
            if (host.Timeline is null && full && now - lobbyFullSinceMs >= 1000 && !apart)
                host.Start();
        }
        Peer?.Update(now, mayStart: !apart);
        return now;
    }

    private bool TryStep(LockstepTimeline t)
    {
        if (!(Host?.TryStep() ?? Peer!.TryStep()))
            return false;
        // What the step's autoplayer (or the pointer it read) gave goes out before the next step is closed: a
        // command given on step k takes effect on step k + 1 + the input delay, however the frames fell.
        if (Peer is not { CatchingUp: true })
            HandOver();
        if (EndedAt is null && World is { Ended: true })
            EndedAt = Math.Round(t.Step / 60.0, 4);
        return true;
    }

    /// <summary>This side's person's commands: the pointer's, the keys', the autoplayer's, as the world gave them.</summary>
    private void HandOver()
    {
        if (World is not { } world)
            return;
        while (world.Outgoing.TryDequeue(out var c))
            if (Host is not null)
                Host.Queue(c.Kind, c.A, c.B);
            else
                Peer!.Queue(c.Kind, c.A, c.B);
    }

    /// <summary>The figures a run ends with, one JSON object: the digest of the last step is the same on every side.</summary>
    public string Summary()
    {
        var t = Timeline;
        var last = t is { Step: > 0 } ? t.Digests[Math.Min(t.Step, options.Steps) - 1] : 0;
        var inv = CultureInfo.InvariantCulture;
        var rtt = Host is { } h ? string.Join(",", h.RoundTripsAtStart.Select(r => r.ToString("0.#", inv))) : "";
        var stop = StopMessage is null ? "null" : "\"" + StopMessage.Replace("\"", "'") + "\"";
        var refusals = Host is { } hr
            ? string.Join(",", Enum.GetValues<CommandRefusal>().Select(r => "\"" + JsonNamingPolicy.CamelCase.ConvertName(r.ToString()) + "\":" + hr.Refusals(r).ToString(inv)))
            : "";
        // The host's tally of what it dropped: each reason of refusal, the packets past the budget, those ahead of a gap.
        var hostOnly = Host is { } hf
            ? string.Create(inv, $",\"refusals\":{{{refusals}}},\"floodedPackets\":{hf.FloodedPackets},\"aheadOfGapPackets\":{hf.AheadOfGapPackets}")
            : "";
        return string.Create(inv, $"{{\"role\":\"{(Host is null ? "peer" : "host")}\",\"faction\":{(Host is null ? Peer!.Faction : 0)}," +
            $"\"steps\":{t?.Step ?? 0},\"digest\":\"{last:x16}\",\"inputDelaySteps\":{t?.InputDelay ?? 0},\"roundTripsMs\":[{rtt}]," +
            $"\"frames\":{Pacer.Frames},\"waitedFrames\":{Pacer.WaitedFrames},\"waitedFramesAtStart\":{Pacer.WaitedFramesAtStart},\"lateSteps\":{Pacer.LateSteps},\"refusedCommands\":{Host?.RefusedCommands ?? 0}," +
            $"\"malformedPackets\":{Host?.MalformedPackets ?? Peer!.MalformedPackets},\"refusedByRules\":{t?.RefusedByRules ?? 0},\"stopped\":{stop}{hostOnly}}}");
    }

    /// <summary>Runs frames of about a millisecond until done or out of time; exit code 0, or 1 when the match did not finish.</summary>
    public int RunToEnd(TextWriter output)
    {
        while (!Done && clock.Elapsed < options.Timeout)
        {
            Frame();
            Thread.Sleep(1);
        }
        if (World is { } world)
        {
            // The match's report, as a headless run of one prints it (the same on every side); the network's figures beside it.
            var steps = Math.Min(Timeline?.Step ?? 0, options.Steps);
            output.WriteLine(HeadlessRun.Report(world.World, steps, EndedAt, options.AddFields).ToJsonString());
            log("versus: " + Summary());
        }
        else
            output.WriteLine(Summary());
        return Finished && StopMessage is null ? 0 : 1;
    }

    public void Dispose()
    {
        Transport.Dispose();
        World?.World.Dispose();
    }
}
