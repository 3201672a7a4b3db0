using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stickline.Desktop;
using Stickline.Game;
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

    /// <summary>A custom match's share code, or the daily map's date ("yyyy-MM-dd"), the host plays in place of a level.</summary>
    public string Custom { get; init; } = "";

    public string Daily { get; init; } = "";

    /// <summary>This player's name in the lobby.</summary>
    public string Name { get; init; } = "";

    /// <summary>
    /// The host starts by itself once <see cref="Players"/> are in (the headless runs); without it the host's
    /// player starts from the lobby once everyone is ready (<see cref="VersusRun.StartFromLobby"/>).
    /// </summary>
    public bool AutoStart { get; init; } = true;

    /// <summary>Makes the world of a level's match: seed, map, difficulty and this side's faction.</summary>
    public Func<int, VersusMap, int, int, WorldMatch>? MakeWorld { get; init; }

    /// <summary>The host's fixed input delay in steps; 0: chosen from the lobby's round trips.</summary>
    public int InputDelay { get; init; }

    /// <summary>The match's fields of the final report, as a headless run of one adds them.</summary>
    public Action<Stickline.Engine.World, JsonObject>? AddFields { get; init; }

    /// <summary>Where this side's replay of a level's match is kept at its end; null keeps none.</summary>
    public IReplayShelf? Replays { get; init; }

    /// <summary>Where a report of a match gone out of sync is written (beside the replays); null writes none.</summary>
    public string? DesyncFolder { get; init; }

    /// <summary>Tests only: stands another match in for this side's (one that lies about its digest, say).</summary>
    internal Func<ILockstepMatch, ILockstepMatch>? WrapMatch { get; init; }

    /// <summary>A joining side's rejoin ticket (beside the preference file): read on starting, kept while it plays, deleted at the end.</summary>
    public string? TicketPath { get; init; }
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
    /// <summary>Keeps a window's network thread and its frames apart: the lockstep is only ever used under it.</summary>
    private readonly object gate = new();
    private long lobbyFullSinceMs = -1;
    private long ticketWrittenMs = long.MinValue / 2;
    private long catchUpFromMs;
    private long buildFromMs;
    private bool kept;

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
            var custom = options.Custom.Length > 0 ? Stickline.Game.MatchSpec.FromCode(options.Custom, out _)?.Code ?? "" : "";
            var map = new VersusMap(custom.Length > 0 || options.Daily.Length > 0 ? 0 : options.Level, custom, options.Daily);
            if (!map.StandIn)
            {
                World = MakeWorld(options.Seed, map, options.Difficulty, 0);
                World.IsHost = true;
                match = options.WrapMatch?.Invoke(World) ?? World;
                open = World.OpenFactions;
                if (map.Level > 0)
                    map = map with { Level = World.Level };
            }
            Map = map;
            Host = new LockstepHost(Link, match, new VersusHostOptions
            {
                Build = options.Build,
                Password = options.Password,
                Seed = options.Seed,
                OpenFactions = open,
                Level = map.Level,
                Custom = map.Custom,
                Daily = map.Daily,
                HostName = options.Name,
                Difficulty = options.Difficulty,
                InputDelay = options.InputDelay,
                FillRandom = RandomNumberGenerator.Fill,
                Log = log,
            });
            Transport.DiscoveryAnswer = () => Discovery.Reply(Host.Advert(Transport.LocalPort));
            // When the host heard of it, against the step the computer takes over from (the line before).
            Host.FactionLeft += f => log($"versus: faction {f}'s player was found gone at step {Host.Timeline?.Step ?? 0}, {clock.ElapsedMilliseconds} ms after this program started");
        }
        else
        {
            var ticket = options.TicketPath is { } ticketPath ? RejoinTicket.Read(ticketPath, options.JoinAddress, options.Port, log) : null;
            Transport = LiteNetTransport.Join(options.JoinAddress, options.Port, log);
            Link = Simulate(Transport);
            Peer = new LockstepPeer(Link, new VersusPeerOptions
            {
                Build = options.Build,
                Password = options.Password,
                RejoinToken = ticket?.Token,
                Name = options.Name,
                FillRandom = RandomNumberGenerator.Fill,
                MakeMatch = info =>
                {
                    Map = info.Map;
                    if (info.Map.StandIn)
                    {
                        var standIn = new StandInMatch(info.Factions, info.Seed);
                        return options.WrapMatch?.Invoke(standIn) ?? standIn;
                    }
                    World = MakeWorld(info.Seed, info.Map, info.Difficulty, info.YourFaction);
                    return options.WrapMatch?.Invoke(World) ?? World;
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

    /// <summary>What the match plays: the host's choice; on a joining side, the host's once the start is in.</summary>
    public VersusMap Map { get; private set; }

    private WorldMatch MakeWorld(int seed, VersusMap map, int difficulty, int faction) =>
        (options.MakeWorld ?? throw new InvalidOperationException("no world for a level's match"))(seed, map, difficulty, faction);

    /// <summary>
    /// The host's player starts the match from the lobby, once everyone is ready; the host's world is built
    /// again first when its player picked a faction other than the one it was built for. False while someone is not ready.
    /// </summary>
    public bool StartFromLobby()
    {
        lock (gate)
            return StartFromLobbyHeld();
    }

    private bool StartFromLobbyHeld()
    {
        if (Host is not { CanStart: true } host)
            return false;
        WorldMatch? rebuilt = null;
        if (World is { } world && host.HostFaction != 0)
        {
            rebuilt = MakeWorld(options.Seed, Map, options.Difficulty, host.HostFaction);
            rebuilt.IsHost = true;
            world.World.Dispose();
            World = rebuilt;
        }
        return host.TryStart(rebuilt);
    }

    /// <summary>
    /// Reads or changes the lobby under the same lock as the network thread, which writes it as packets come in.
    /// </summary>
    public T Locked<T>(Func<VersusRun, T> read)
    {
        lock (gate)
            return read(this);
    }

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
        lock (gate)
            FrameHeld();
    }

    private void FrameHeld()
    {
        var started = Timeline is not null;
        var now = Network();
        if (!started && Peer is { CatchingUp: true })
        {
            // The start came in this frame: the match was built before its log is replayed.
            buildFromMs = now;
            catchUpFromMs = clock.ElapsedMilliseconds;
        }
        KeepTicket(now);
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
            if (catching.CatchingUp)
            {
                Pacer.Anchor(now, t.Step);
                return;
            }
            var elapsed = clock.ElapsedMilliseconds;
            log($"versus: caught up {t.Step} steps in {elapsed - catchUpFromMs} ms, after {catchUpFromMs - buildFromMs} ms building the match ({elapsed} ms after this program started)");
            // Where the others are now, about: the farthest any player's commands are known, less the delay.
            Pacer.Anchor(now, Math.Max(t.Step, Enumerable.Range(0, t.FactionCount).Max(t.Horizon) - t.InputDelay));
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
        lock (gate)
            return NetworkHeld(apart);
    }

    private long NetworkHeld(bool apart)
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
            if (options.AutoStart && host.Timeline is null && full && now - lobbyFullSinceMs >= 1000 && !apart)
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
        {
            HandOver();
            // Known now, so sent now, not when the next step is due.
            Host?.CloseOwnSteps();
            Peer?.CloseOwnSteps();
        }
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
        // This side's own word on the match: whether its faction won, by the winner every side reports alike.
        var faction = Host?.HostFaction ?? Peer!.Faction;
        // Only a match that ran to its end or its time has one: a window closed mid-match, or a stop, has none.
        var ranOut = StopMessage is null && Timeline is { } ended && (ended.Step >= options.Steps || World is { Ended: true });
        var outcome = (ranOut ? World?.Result(faction).verdict : null) switch
        {
            VersusVerdict.Won => "\"won\"",
            VersusVerdict.Lost => "\"lost\"",
            VersusVerdict.Draw => "\"draw\"",
            _ => "null",
        };
        var refusals = Host is { } hr
            ? string.Join(",", Enum.GetValues<CommandRefusal>().Select(r => "\"" + JsonNamingPolicy.CamelCase.ConvertName(r.ToString()) + "\":" + hr.Refusals(r).ToString(inv)))
            : "";
        // The host's tally of what it dropped: each reason of refusal, the packets past the budget, those ahead of a gap.
        var hostOnly = Host is { } hf
            ? string.Create(inv, $",\"refusals\":{{{refusals}}},\"floodedPackets\":{hf.FloodedPackets},\"aheadOfGapPackets\":{hf.AheadOfGapPackets}")
            : "";
        return string.Create(inv, $"{{\"role\":\"{(Host is null ? "peer" : "host")}\",\"faction\":{faction}," +
            $"\"steps\":{t?.Step ?? 0},\"digest\":\"{last:x16}\",\"inputDelaySteps\":{t?.InputDelay ?? 0},\"roundTripsMs\":[{rtt}]," +
            $"\"frames\":{Pacer.Frames},\"waitedFrames\":{Pacer.WaitedFrames},\"waitedFramesAtStart\":{Pacer.WaitedFramesAtStart},\"lateSteps\":{Pacer.LateSteps},\"refusedCommands\":{Host?.RefusedCommands ?? 0}," +
            $"\"malformedPackets\":{Host?.MalformedPackets ?? Peer!.MalformedPackets},\"refusedByRules\":{t?.RefusedByRules ?? 0},\"outcome\":{outcome},\"stopped\":{stop}{hostOnly}}}");
    }

    /// <summary>
    /// While this side may come back to the match, its ticket stays beside the preference file, good for a
    /// minute after the last time it was written (it is written again every few seconds); once the match is
    /// over for this side, or it was turned away, the ticket goes.
    /// </summary>
    private void KeepTicket(long now)
    {
        if (options.TicketPath is not { } path || Peer is not { } peer || kept)
            return;
        if (peer.State == LockstepPeer.PeerState.Stopped)
        {
            RejoinTicket.Delete(path);
            return;
        }
        if (peer.State is not (LockstepPeer.PeerState.Lobby or LockstepPeer.PeerState.Playing) || now - ticketWrittenMs < RejoinTicket.RefreshMs)
            return;
        ticketWrittenMs = now;
        new RejoinTicket(options.JoinAddress!, options.Port, peer.Token, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + RejoinTicket.LifetimeMs).Write(path, log);
    }

    /// <summary>
    /// This side's end of the match: its replay of a level's match goes to the replays folder, a report
    /// beside it when the match went out of sync, and its rejoin ticket is deleted. Done once.
    /// </summary>
    public void Keep()
    {
        if (kept)
            return;
        kept = true;
        if (options.TicketPath is { } ticket)
            RejoinTicket.Delete(ticket);
        if (Timeline is not { } t)
            return;
        var steps = Math.Min(t.Step, options.Steps);
        // The stand-in match has no world to replay: its report goes without one.
        var replay = World is { } world ? VersusReplays.Record(world, t, steps, EndedAt, StopMessage) : null;
        string? file = null;
        if (replay is not null && options.Replays is { } shelf)
        {
            file = shelf.Keep(replay, null, out var problem);
            if (problem is not null)
                log(Stickline.Game.ReplayRecorder.NotKeptLine + problem);
        }
        if ((Host?.Desync ?? Peer?.Desync) is { } desync && options.DesyncFolder is { } folder)
        {
            var faction = Host?.HostFaction ?? Peer!.Faction;
            var own = desync.Step < t.Step && t.HasDigest(desync.Step) ? t.Digests[desync.Step] : (ulong?)null;
            var report = DesyncReport.ToJson(desync, faction, own, StopMessage ?? "", replay);
            var written = new NumberedFiles(folder, DesyncPrefix, ".json", Stickline.Game.ReplayRecorder.Kept).Write(report, null, out var problem);
            log(written is null ? "versus: the report of the match out of sync could not be kept: " + problem : $"versus: the report of the match out of sync is {written}");
        }
        else if (file is not null)
            log($"versus: this side's replay is {file}");
    }

    public const string DesyncPrefix = "desync-";

    /// <summary>Runs frames of about a millisecond until done or out of time; exit code 0, or 1 when the match did not finish.</summary>
    public int RunToEnd(TextWriter output)
    {
        while (!Done && clock.Elapsed < options.Timeout)
        {
            Frame();
            Thread.Sleep(1);
        }
        Keep();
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
