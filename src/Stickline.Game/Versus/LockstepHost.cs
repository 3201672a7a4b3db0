using System.Security.Cryptography;

namespace Stickline.Game.Versus;

public sealed class VersusHostOptions
{
    /// <summary>This program's build; a peer of another build is refused.</summary>
    public required string Build { get; init; }

    /// <summary>Empty for an open match. Kept in memory only: never logged, sent or stored.</summary>
    public string Password { get; init; } = "";

    public int Seed { get; init; }

    public int Factions { get; init; } = LockstepLimits.MaxFactions;

    public int HostFaction { get; init; }

    /// <summary>The factions a joining player may be given, one bit each (a level's factions with towers); all by default.</summary>
    public int OpenFactions { get; init; } = (1 << LockstepLimits.MaxFactions) - 1;

    /// <summary>The campaign level played (0: the stand-in match), and the computer opponents' difficulty; sent with the start.</summary>
    public int Level { get; init; }

    public int Difficulty { get; init; }

    /// <summary>A custom match's share code, or the daily map's date, played in place of a level; sent with the start.</summary>
    public string Custom { get; init; } = "";

    public string Daily { get; init; } = "";

    /// <summary>The host's player's name, as the lobby and the local network's list of matches show it.</summary>
    public string HostName { get; init; } = "";

    /// <summary>Fills nonces and rejoin tokens; the host layer passes the system's secure generator.</summary>
    public required Action<Span<byte>> FillRandom { get; init; }

    public Action<string> Log { get; init; } = _ => { };

    /// <summary>Packets a peer may send a second (in a burst of as many); what it sends beyond is dropped unread.</summary>
    public int PacketsPerSecond { get; init; } = 240;

    /// <summary>Steps between a command and its effect; 0: chosen from the round trips measured in the lobby.</summary>
    public int InputDelay { get; init; }
}

/// <summary>
/// The host's side of a versus match: lets peers in (version, then password), hands out factions, checks
/// every command and relays it to the other peers, paces its own match like any peer, compares the digests
/// the peers send, and hands a faction whose player left to the computer until the player comes back.
/// </summary>
public sealed class LockstepHost
{
    private enum SlotState
    {
        AwaitHello,
        AwaitProof,
        Lobby,
        Playing,
        Gone,
    }

    private sealed class Slot(int id, long since)
    {
        public readonly int Id = id;
        public SlotState State;
        public int Faction = -1;
        public string Name = "";
        public long Since = since;
        public byte[] HostNonce = [];
        public byte[] PeerNonce = [];
        public byte[] Token = [];
        public readonly List<double> RoundTrips = new();
        public int PingId;
        public long PingSentMs = -1;
        public readonly Dictionary<int, long> PingsOut = new();
        public double Budget = -1;
        public long BudgetMs;
        public bool LoggedMalformed;
        public bool LoggedFlood;
        public bool Rejoining;
        public bool SentInputs;
        /// <summary>How far the peer has each faction's commands, as it last said.</summary>
        public int[] Acked = [];
        /// <summary>How far each faction's commands have been sent to it, acknowledged or not.</summary>
        public int[] SentThrough = [];
        public int ToldHorizon = -1;
        public long LastRelayMs = long.MinValue / 2;
        public readonly Dictionary<int, ulong> PendingDigests = new();
    }

    private readonly record struct LeftFaction(int Faction, byte[] Token, long AtMs);

    private readonly IVersusTransport transport;
    private ILockstepMatch match;
    private readonly VersusLobby lobby;
    private readonly VersusHostOptions options;
    private readonly Dictionary<int, Slot> slots = new();
    private readonly List<LeftFaction> left = new();
    private readonly List<VersusCommand> ownQueue = new();
    private readonly List<VersusCommand> scratch = new();
    private readonly List<VersusCommand> known = new();
    private readonly int[] cursor = new int[LockstepLimits.MaxFactions];
    private const int MaxDatagramsPerSend = 8;
    private readonly WireWriter writer = new();
    private readonly int[] refusals = new int[Enum.GetValues<CommandRefusal>().Length];
    private int initialMask;
    private long waitingSinceMs = -1;

    public LockstepHost(IVersusTransport transport, ILockstepMatch match, VersusHostOptions options)
    {
        if (match.FactionCount != options.Factions)
            throw new ArgumentException("the match has another number of factions", nameof(match));
        this.transport = transport;
        this.match = match;
        this.options = options;
        lobby = new VersusLobby(options.OpenFactions & ((1 << options.Factions) - 1), options.HostFaction, options.HostName);
    }

    /// <summary>The faction the host's own player plays: the one it picked in the lobby.</summary>
    public int HostFaction => lobby.FactionOf(VersusLobby.HostSeat);

    /// <summary>The map played, as the lobby shows it and the start sends it.</summary>
    public VersusMap Map => new(options.Level, options.Custom, options.Daily);

    /// <summary>The lobby as the host's own window shows it.</summary>
    public LobbyView Lobby => View(VersusLobby.HostSeat);

    /// <summary>Everyone is in a faction of their own and ready, and the match has not started: the host may start it.</summary>
    public bool CanStart => Timeline is null && StopMessage is null && lobby.AllReady;

    /// <summary>The last thing the host's player should hear of: a player turned away and why. Never holds a password.</summary>
    public string? Notice { get; private set; }

    /// <summary>The host's own player picks a faction in the lobby; false when it is taken or holds no towers.</summary>
    public bool PickFaction(int faction)
    {
        var ok = lobby.Pick(VersusLobby.HostSeat, faction) is null;
        BroadcastLobby();
        return ok;
    }

    public void SetReady(bool ready)
    {
        if (lobby.SetReady(VersusLobby.HostSeat, ready))
            BroadcastLobby();
    }

    /// <summary>Starts once everyone is ready; false while someone is not.</summary>
    public bool TryStart(ILockstepMatch? ownMatch = null)
    {
        if (!CanStart)
            return false;
        Start(ownMatch);
        return true;
    }

    /// <summary>What the host answers a program looking for matches on the local network.</summary>
    public FoundMatch Advert(int port) =>
        new(options.Build, lobby.Seats[0].Name, Map.Caption, lobby.Seats.Count, lobby.MostPlayers, options.Password.Length > 0, Timeline is not null, port);

    private LobbyView View(int you) => new(you, Map, options.Difficulty, lobby.OpenFactions, lobby.Seats.ToList());

    /// <summary>Every player in the lobby sees it as it is now, their own seat marked.</summary>
    private void BroadcastLobby()
    {
        if (Timeline is not null)
            return;
        foreach (var s in slots.Values)
            if (s.State == SlotState.Lobby)
                Send(s, w => View(s.Id).Write(w));
    }

    public LockstepTimeline? Timeline { get; private set; }

    public long NowMs { get; private set; }

    public string? StopMessage { get; private set; }

    /// <summary>The first step whose digests differ, or -1.</summary>
    public int FirstDifferingStep { get; private set; } = -1;

    /// <summary>Where the match went out of sync, once it has.</summary>
    public DesyncInfo? Desync { get; private set; }

    /// <summary>Steps the host wanted to run but had to wait for a peer's commands.</summary>
    public int WaitedSteps { get; private set; }

    public int MalformedPackets { get; private set; }

    public int FloodedPackets { get; private set; }

    public int DigestsCompared { get; private set; }

    /// <summary>Command packets that came before an earlier one that was lost, dropped to come again.</summary>
    public int AheadOfGapPackets { get; private set; }

    public int Refusals(CommandRefusal reason) => refusals[(int)reason];

    public int RefusedCommands => refusals.Sum();

    /// <summary>A faction's player left; the computer plays it from the next step.</summary>
    public event Action<int>? FactionLeft;

    /// <summary>A faction's player came back and plays it again.</summary>
    public event Action<int>? FactionRejoined;

    /// <summary>Factions taken by peers in the lobby.</summary>
    public IReadOnlyList<int> LobbyFactions =>
        slots.Values.Where(s => s.State == SlotState.Lobby).Select(s => s.Faction).Order().ToList();

    /// <summary>The round trips the input delay was chosen by.</summary>
    public IReadOnlyList<double> RoundTripsAtStart { get; private set; } = [];

    /// <summary>
    /// The round trip of every peer in the lobby or the match: the median of the latest pings, so one stray
    /// late packet does not set the delay.
    /// </summary>
    public IReadOnlyList<double> RoundTrips =>
        slots.Values.Where(s => s.State is SlotState.Lobby or SlotState.Playing && s.RoundTrips.Count > 0)
            .Select(s => s.RoundTrips.Order().ElementAt(s.RoundTrips.Count / 2)).ToList();

    /// <summary>Takes what the network brought, keeps the handshakes and pings going; call it every frame.</summary>
    public void Update(long nowMs)
    {
        NowMs = nowMs;
        while (transport.TryReceive(out var e))
        {
            switch (e.Kind)
            {
                case TransportEventKind.Connected:
                    slots[e.Peer] = new Slot(e.Peer, nowMs);
                    break;
                case TransportEventKind.Disconnected:
                    if (slots.Remove(e.Peer, out var gone))
                        Leave(gone);
                    break;
                case TransportEventKind.Received:
                    if (slots.TryGetValue(e.Peer, out var slot) && slot.State != SlotState.Gone && e.Data is not null)
                        Receive(slot, e.Data);
                    break;
            }
        }
        foreach (var slot in slots.Values.ToList())
        {
            if (slot.State is SlotState.AwaitHello or SlotState.AwaitProof && nowMs - slot.Since > LockstepLimits.HandshakeTimeoutMs)
                Refuse(slot, JoinRefusal.TimedOut, "The handshake took too long.");
            else if (slot.State is SlotState.Lobby or SlotState.Playing && nowMs - Math.Max(slot.PingSentMs, 0) >= LockstepLimits.PingIntervalMs)
            {
                slot.PingSentMs = nowMs;
                slot.PingsOut[++slot.PingId] = nowMs;
                slot.PingsOut.Remove(slot.PingId - 16);
                // Unreliable, so a resend after a loss is never taken for a slow link.
                Messages.Ping(writer.Clear(), slot.PingId);
                transport.SendUnreliable(slot.Id, writer.Written);
            }
        }
        left.RemoveAll(l => nowMs - l.AtMs > LockstepLimits.RejoinWindowMs);
        DropStaller(nowMs);
        SendRelays();
    }

    /// <summary>The host's own player's command: it takes effect on the next step the host closes.</summary>
    public void Queue(VersusCommandKind kind, int a = 0, int b = 0) => ownQueue.Add(new VersusCommand(kind, HostFaction, 0, a, b));

    /// <summary>
    /// Closes the lobby: fixes the input delay from the round trips measured, and starts every peer's match,
    /// ready or not (the headless runs start as soon as everyone is in). <paramref name="ownMatch"/> takes the
    /// place of the host's match: one built for the faction its player picked.
    /// </summary>
    public void Start(ILockstepMatch? ownMatch = null)
    {
        if (Timeline is not null)
            throw new InvalidOperationException("the match has started");
        if (ownMatch is not null)
        {
            if (ownMatch.FactionCount != options.Factions)
                throw new ArgumentException("the match has another number of factions", nameof(ownMatch));
            match = ownMatch;
        }
        lobby.Close();
        RoundTripsAtStart = RoundTrips;
        var delay = options.InputDelay > 0
            ? Math.Clamp(options.InputDelay, LockstepLimits.MinInputDelay, LockstepLimits.MaxInputDelay)
            : LockstepLimits.InputDelayFor(RoundTripsAtStart);
        initialMask = lobby.HumanMask;
        Timeline = new LockstepTimeline(match, initialMask, delay);
        foreach (var s in slots.Values.Where(s => s.State == SlotState.Lobby))
        {
            s.State = SlotState.Playing;
            s.Acked = Enumerable.Repeat(delay - 1, options.Factions).ToArray();
            s.SentThrough = (int[])s.Acked.Clone();
            Send(s, w => new StartInfo(options.Seed, options.Factions, delay, initialMask, s.Faction, 0, options.Level, options.Difficulty, options.Custom, options.Daily).Write(w));
        }
        options.Log($"versus: the match starts with {BitCount(initialMask)} players, input delay {delay} steps ({delay * LockstepLimits.StepMs:0} ms)");
    }

    /// <summary>Runs the next step if every player's commands for it are in; false while it waits or once stopped.</summary>
    public bool TryStep()
    {
        var t = Timeline;
        if (t is null || StopMessage is not null)
            return false;
        SendOwnInputs(t);
        SendRelays();
        if (!t.CanRun)
        {
            WaitedSteps++;
            return false;
        }
        var step = t.Step;
        var digest = t.Run();
        foreach (var s in slots.Values)
            if (s.PendingDigests.Remove(step, out var theirs))
                Compare(s, step, digest, theirs);
        return true;
    }

    /// <summary>
    /// Closes and sends the host's own commands for the step the next one's delay reaches, as soon as the step
    /// run has given its commands (call it after handing them over): they go a step sooner than the next
    /// step's turn would send them, the same commands for the same step.
    /// </summary>
    public void CloseOwnSteps()
    {
        if (Timeline is not { } t || StopMessage is not null)
            return;
        SendOwnInputs(t);
        SendRelays();
    }

    private void SendOwnInputs(LockstepTimeline t)
    {
        var f = HostFaction;
        var through = t.Step + t.InputDelay;
        if (through <= t.Horizon(f))
            return;
        // As many a step as a peer may send: one step's commands always fit one datagram.
        scratch.Clear();
        foreach (var c in ownQueue.Take(LockstepLimits.MaxCommandsPerInputs))
            scratch.Add(c with { Step = through });
        ownQueue.RemoveRange(0, scratch.Count);
        foreach (var c in scratch)
            t.Add(c);
        t.Close(f, through);
    }

    /// <summary>
    /// Sends each peer the commands it lacks, every faction's from where it last said it has them: at once
    /// when there is something new, and again every little while until it says it has them.
    /// </summary>
    private void SendRelays()
    {
        if (Timeline is not { } t || StopMessage is not null)
            return;
        foreach (var s in slots.Values)
        {
            if (s.State != SlotState.Playing)
                continue;
            var fresh = t.Horizon(s.Faction) != s.ToldHorizon;
            var unacked = false;
            for (var f = 0; f < t.FactionCount; f++)
            {
                if (f == s.Faction)
                    continue;
                fresh |= t.Horizon(f) > s.SentThrough[f];
                unacked |= t.Horizon(f) > s.Acked[f];
            }
            if (!fresh && !(unacked && NowMs - s.LastRelayMs >= LockstepLimits.ResendMs))
                continue;
            // All it lacks, the faction it lacks most first, in as many datagrams as that takes (a few at most).
            for (var f = 0; f < t.FactionCount; f++)
                cursor[f] = f == s.Faction ? int.MaxValue : s.Acked[f] + 1;
            for (var datagram = 0; datagram < MaxDatagramsPerSend; datagram++)
            {
                writer.Clear().U8((byte)MessageKind.Relays).I32(t.Controls.Count).I32(t.Horizon(s.Faction));
                var partsAt = writer.Length;
                writer.U8(0);
                var parts = 0;
                foreach (var f in Enumerable.Range(0, t.FactionCount).Where(f => f != s.Faction).OrderBy(f => cursor[f]))
                {
                    var from = cursor[f];
                    var through = t.Horizon(f);
                    if (through < from)
                        continue;
                    if (writer.Length + 11 > LockstepLimits.MaxUnreliableBytes)
                        break;
                    t.CommandsOf(f, from, through, known);
                    // Only whole steps, and only as many as fit the datagram; one step always fits an empty one.
                    var room = (LockstepLimits.MaxUnreliableBytes - writer.Length - 11) / VersusCommand.WireSize;
                    var count = known.Count;
                    if (count > room)
                    {
                        count = room;
                        while (count > 0 && known[count - 1].Step == known[count].Step)
                            count--;
                        through = known[count].Step - 1;
                    }
                    if (through < from)
                        continue;
                    Messages.RelayPart(writer, f, from, through, known, 0, count);
                    cursor[f] = through + 1;
                    s.SentThrough[f] = Math.Max(s.SentThrough[f], through);
                    parts++;
                }
                if (parts == 0 && datagram > 0)
                    break;
                writer.Patch(partsAt, parts);
                transport.SendUnreliable(s.Id, writer.Written);
            }
            s.ToldHorizon = t.Horizon(s.Faction);
            s.LastRelayMs = NowMs;
        }
    }

    private void Receive(Slot slot, byte[] data)
    {
        if (!WithinBudget(slot))
            return;
        if (data.Length > LockstepLimits.MaxPacketFromPeer)
        {
            Malformed(slot, $"a packet of {data.Length} bytes, at most {LockstepLimits.MaxPacketFromPeer}");
            return;
        }
        try
        {
            var r = new WireReader(data);
            var kind = (MessageKind)r.U8();
            switch (slot.State, kind)
            {
                case (SlotState.AwaitHello, MessageKind.Hello):
                    Hello(slot, ref r);
                    break;
                case (SlotState.AwaitProof, MessageKind.Proof):
                    Proof(slot, ref r);
                    break;
                case (SlotState.AwaitHello or SlotState.AwaitProof, _):
                    Refuse(slot, JoinRefusal.BadHandshake, "The join handshake was not followed.");
                    break;
                case (SlotState.Lobby or SlotState.Playing, MessageKind.Pong):
                    Pong(slot, ref r);
                    break;
                case (SlotState.Lobby, MessageKind.Pick):
                    var faction = r.U8();
                    r.End();
                    if (lobby.Pick(slot.Id, faction) is { } refused)
                        options.Log($"versus: peer {slot.Id} may not play faction {faction} ({refused})");
                    slot.Faction = lobby.FactionOf(slot.Id);
                    // Sent either way: a refused pick puts the player's own lobby right again.
                    BroadcastLobby();
                    break;
                case (SlotState.Lobby, MessageKind.Ready):
                    var ready = r.U8(1, "ready") == 1;
                    r.End();
                    lobby.SetReady(slot.Id, ready);
                    BroadcastLobby();
                    break;
                case (SlotState.Playing, MessageKind.Pick or MessageKind.Ready):
                    // Sent just before the start crossed it: read whole, then let be, as the lobby is closed.
                    r.U8(kind == MessageKind.Ready ? 1 : LockstepLimits.MaxFactions - 1, "lobby choice");
                    r.End();
                    break;
                case (SlotState.Playing, MessageKind.Inputs):
                    Inputs(slot, ref r);
                    break;
                case (SlotState.Playing, MessageKind.Digests):
                    Digests(slot, ref r);
                    break;
                case (SlotState.Playing, MessageKind.CaughtUp):
                    CaughtUp(slot, ref r);
                    break;
                default:
                    throw new WireException($"message {(int)kind} not expected now");
            }
        }
        catch (WireException ex)
        {
            Malformed(slot, ex.Message);
        }
    }

    private void Hello(Slot slot, ref WireReader r)
    {
        var magic = unchecked((uint)r.I32());
        var version = r.U16();
        if (magic != LockstepLimits.Magic)
        {
            Refuse(slot, JoinRefusal.BadHandshake, "Not a versus peer.");
            return;
        }
        var build = r.Text(LockstepLimits.MaxTextBytes, "build");
        if (version != LockstepLimits.ProtocolVersion || build != options.Build)
        {
            options.Log($"versus: refused a peer running build {build} (this host runs {options.Build})");
            Notice = $"A player with another build was turned away: it runs {build}, this host runs {options.Build}.";
            Refuse(slot, JoinRefusal.VersionMismatch, $"Different builds: the host runs {options.Build}, you run {build}.");
            return;
        }
        slot.PeerNonce = r.Bytes(LockstepLimits.TokenBytes).ToArray();
        var token = r.Bytes(LockstepLimits.TokenBytes).ToArray();
        slot.Name = r.Text(LobbyView.MaxNameBytes, "name");
        r.End();
        slot.Token = token;
        slot.HostNonce = new byte[LockstepLimits.NonceBytes];
        options.FillRandom(slot.HostNonce);
        slot.State = SlotState.AwaitProof;
        Send(slot, w => Messages.Challenge(w, slot.HostNonce, options.Build, options.Password.Length > 0));
    }

    private void Proof(Slot slot, ref WireReader r)
    {
        var proof = r.Bytes(LockstepLimits.ProofBytes);
        r.End();
        var expected = LockstepLimits.Proof(options.Password, slot.HostNonce, slot.PeerNonce);
        if (!CryptographicOperations.FixedTimeEquals(proof, expected))
        {
            options.Log($"versus: refused peer {slot.Id}: wrong password");
            Notice = "A player was turned away: wrong password.";
            Refuse(slot, JoinRefusal.WrongPassword, "Wrong password.");
            return;
        }
        // A program started again after a kill may be back before its old connection has timed out: that one
        // is let go now, as if it had dropped out, and the new one takes the faction back.
        var stale = Timeline is null ? null
            : slots.Values.FirstOrDefault(s => s != slot && s.State == SlotState.Playing && CryptographicOperations.FixedTimeEquals(s.Token, slot.Token));
        if (stale is not null)
        {
            options.Log($"versus: faction {stale.Faction}'s player is back on a new connection; the old one (peer {stale.Id}) is let go");
            slots.Remove(stale.Id);
            transport.Disconnect(stale.Id);
            Leave(stale);
        }
        var back = left.FindIndex(l => CryptographicOperations.FixedTimeEquals(l.Token, slot.Token));
        if (back >= 0 && Timeline is not null)
        {
            Rejoin(slot, left[back]);
            left.RemoveAt(back);
            return;
        }
        if (Timeline is not null)
        {
            Refuse(slot, JoinRefusal.AlreadyStarted, "The match has already started.");
            return;
        }
        if (lobby.Join(slot.Id, slot.Name) is not { } faction)
        {
            Refuse(slot, JoinRefusal.Full, "The match is full.");
            return;
        }
        slot.Faction = faction;
        slot.Token = new byte[LockstepLimits.TokenBytes];
        options.FillRandom(slot.Token);
        slot.State = SlotState.Lobby;
        Send(slot, w => Messages.Welcome(w, faction, slot.Token));
        options.Log($"versus: peer {slot.Id} joined as faction {faction}");
        BroadcastLobby();
    }

    private void Rejoin(Slot slot, LeftFaction gone)
    {
        var t = Timeline!;
        slot.Faction = gone.Faction;
        slot.Token = gone.Token;
        slot.State = SlotState.Playing;
        slot.Rejoining = true;
        slot.Acked = Enumerable.Range(0, t.FactionCount).Select(t.Horizon).ToArray();
        slot.SentThrough = (int[])slot.Acked.Clone();
        Send(slot, w => Messages.Welcome(w, gone.Faction, gone.Token));
        // The whole log from the first step: the start, who played what when, and every faction's commands.
        Send(slot, w => new StartInfo(options.Seed, options.Factions, t.InputDelay, initialMask, gone.Faction, t.Step, options.Level, options.Difficulty, options.Custom, options.Daily).Write(w));
        foreach (var c in t.Controls)
            Send(slot, w => Messages.Control(w, c.Faction, c.Human, c.Step));
        for (var f = 0; f < t.FactionCount; f++)
        {
            var commands = t.CommandsOf(f).ToList();
            var at = 0;
            do
            {
                var count = Math.Min(LockstepLimits.MaxCommandsPerRelay, commands.Count - at);
                var through = at + count >= commands.Count ? t.Horizon(f) : -1;
                var from = at;
                var faction = f;
                Send(slot, w => Messages.Relay(w, faction, 0, through, commands, from, count));
                at += count;
            } while (at < commands.Count);
        }
        options.Log($"versus: faction {gone.Faction}'s player is back (peer {slot.Id}), catching up from step 0 to {t.Step}");
    }

    private void CaughtUp(Slot slot, ref WireReader r)
    {
        r.I32();
        r.End();
        if (!slot.Rejoining)
            throw new WireException("caught up without rejoining");
        slot.Rejoining = false;
        var t = Timeline!;
        var from = t.Horizon(HostFaction) + t.InputDelay;
        t.Control(from, slot.Faction, true);
        Broadcast(w => Messages.Control(w, slot.Faction, true, from), except: null);
        options.Log($"versus: faction {slot.Faction}'s player has caught up and plays again from step {from}");
        FactionRejoined?.Invoke(slot.Faction);
    }

    private void Inputs(Slot slot, ref WireReader r)
    {
        var t = Timeline!;
        var from = r.I32(0, int.MaxValue, "step");
        var through = r.I32(-1, int.MaxValue, "step");
        var factions = r.U8(LockstepLimits.MaxFactions, "factions");
        if (factions != t.FactionCount)
            throw new WireException($"{factions} factions, the match has {t.FactionCount}");
        Span<int> horizons = stackalloc int[factions];
        for (var g = 0; g < factions; g++)
            horizons[g] = r.I32(-1, int.MaxValue, "step");
        var count = r.U8(LockstepLimits.MaxCommandsPerInputs, "commands");
        scratch.Clear();
        for (var i = 0; i < count; i++)
            scratch.Add(VersusCommand.Read(ref r));
        r.End();
        for (var g = 0; g < factions; g++)
            slot.Acked[g] = Math.Max(slot.Acked[g], Math.Min(horizons[g], t.Horizon(g)));
        slot.SentInputs = true;
        var f = slot.Faction;
        var horizon = t.Horizon(f);
        var farthest = t.Step + 2 * t.InputDelay + LockstepLimits.DigestInterval;
        // A packet that starts past what the host has from this faction came before one that was lost: it is
        // dropped unread, and comes again once the host has said how far it has them.
        if (from > horizon + 1 && t.HumanAt(f, horizon + 1) && !slot.Rejoining)
        {
            AheadOfGapPackets++;
            return;
        }
        CommandRefusal? whole = !t.HumanAt(f, horizon + 1) || slot.Rejoining ? CommandRefusal.NotPlaying
            : through > farthest ? CommandRefusal.TooFarAhead
            : through < from - 1 ? CommandRefusal.PastStep
            : null;
        // What was sent again must be what the host already has; anything else for those steps is refused.
        if (whole is null)
            t.CommandsOf(f, from, Math.Min(horizon, through), known);
        var accepted = 0;
        for (var i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            CommandRefusal? refusal = c.Faction != f ? CommandRefusal.WrongFaction
                : c.HostOnly ? CommandRefusal.HostOnly
                : whole is not null ? whole
                : c.Step < from ? CommandRefusal.PastStep
                : c.Step <= horizon ? (known.Remove(c) ? null : CommandRefusal.PastStep)
                : c.Step > through ? CommandRefusal.TooFarAhead
                : null;
            if (refusal is { } why)
                refusals[(int)why]++;
            else if (c.Step > horizon)
                scratch[accepted++] = c;
        }
        if (whole is not null)
            return;
        for (var i = 0; i < accepted; i++)
            t.Add(scratch[i]);
        t.Close(f, through);
    }

    private void Digests(Slot slot, ref WireReader r)
    {
        var t = Timeline!;
        var first = r.I32(0, t.Step + 2 * t.InputDelay + LockstepLimits.DigestInterval, "digest step");
        var count = r.U8(LockstepLimits.DigestInterval, "digests");
        // Read whole before any is compared: a packet cut short must not stop the match.
        Span<ulong> theirs = stackalloc ulong[count];
        for (var i = 0; i < count; i++)
            theirs[i] = r.U64();
        r.End();
        for (var i = 0; i < count; i++)
        {
            var step = first + i;
            if (step < t.Step)
                Compare(slot, step, t.Digests[step], theirs[i]);
            else
                slot.PendingDigests[step] = theirs[i];
        }
    }

    private void Compare(Slot slot, int step, ulong ours, ulong theirs)
    {
        DigestsCompared++;
        if (ours == theirs || StopMessage is not null)
            return;
        FirstDifferingStep = step;
        var desync = new DesyncInfo(step, slot.Faction, ours, theirs);
        Desync = desync;
        var text = $"Out of sync at step {step}: faction {slot.Faction}'s match differs from the host's. The match is stopped.";
        StopMessage = text;
        options.Log("versus: " + text);
        Broadcast(w => Messages.Stop(w, StopReason.Desync, step, text, desync), except: null);
    }

    private void Pong(Slot slot, ref WireReader r)
    {
        var id = r.I32();
        r.End();
        if (!slot.PingsOut.Remove(id, out var sent))
            return;
        slot.RoundTrips.Add(NowMs - sent);
        if (slot.RoundTrips.Count > 8)
            slot.RoundTrips.RemoveAt(0);
    }

    private void Leave(Slot slot)
    {
        var was = slot.State;
        slot.State = SlotState.Gone;
        if (was == SlotState.Lobby && lobby.Leave(slot.Id))
            BroadcastLobby();
        if (was != SlotState.Playing || Timeline is not { } t)
            return;
        left.Add(new LeftFaction(slot.Faction, slot.Token, NowMs));
        if (!t.HumanAt(slot.Faction, int.MaxValue))
            return;
        var from = Math.Max(t.Horizon(slot.Faction) + 1, t.Step);
        t.Control(from, slot.Faction, false);
        Broadcast(w => Messages.Control(w, slot.Faction, false, from), except: null);
        options.Log($"versus: faction {slot.Faction}'s player left; the computer plays it from step {from}");
        FactionLeft?.Invoke(slot.Faction);
    }

    /// <summary>A player who holds every other up for too long is let go, and the computer takes over.</summary>
    private void DropStaller(long nowMs)
    {
        var t = Timeline;
        var waitingFor = t is null || StopMessage is not null ? -1 : t.WaitingFor();
        if (waitingFor < 0 || waitingFor == HostFaction)
        {
            waitingSinceMs = -1;
            return;
        }
        if (waitingSinceMs < 0)
            waitingSinceMs = nowMs;
        var staller = slots.Values.FirstOrDefault(s => s.State == SlotState.Playing && s.Faction == waitingFor);
        // A level's match takes a loaded machine a few seconds to build: the first commands may come later.
        var limit = staller is { SentInputs: false } ? LockstepLimits.FirstInputsLimitMs : LockstepLimits.StallLimitMs;
        if (nowMs - waitingSinceMs < limit)
            return;
        waitingSinceMs = -1;
        if (staller is null)
            return;
        options.Log($"versus: faction {waitingFor}'s player sent no commands for {limit / 1000} s");
        slots.Remove(staller.Id);
        transport.Disconnect(staller.Id);
        Leave(staller);
    }

    /// <summary>
    /// A peer over its packet budget has its packets dropped unread until the budget fills again, logged once:
    /// its commands come again in its next packets, and one that sends nothing else for too long is let go as
    /// any staller is, so the others never wait on a flood.
    /// </summary>
    private bool WithinBudget(Slot slot)
    {
        var rate = options.PacketsPerSecond;
        if (slot.Budget < 0)
            slot.Budget = rate;
        else
            slot.Budget = Math.Min(rate, slot.Budget + (NowMs - slot.BudgetMs) * (double)rate / 1000.0);
        slot.BudgetMs = NowMs;
        if (slot.Budget >= 1)
        {
            slot.Budget--;
            return true;
        }
        FloodedPackets++;
        if (!slot.LoggedFlood)
        {
            slot.LoggedFlood = true;
            options.Log($"versus: peer {slot.Id} sent more than {rate} packets a second; the ones past that are dropped without a word");
        }
        return false;
    }

    private void Malformed(Slot slot, string what)
    {
        MalformedPackets++;
        if (slot.LoggedMalformed)
            return;
        slot.LoggedMalformed = true;
        options.Log($"versus: dropped a malformed packet from peer {slot.Id} ({what}); further ones are dropped without a word");
    }

    private void Refuse(Slot slot, JoinRefusal reason, string text)
    {
        Send(slot, w => Messages.Refused(w, reason, text));
        slot.State = SlotState.Gone;
        slots.Remove(slot.Id);
        transport.Disconnect(slot.Id);
    }

    private void Send(Slot slot, Action<WireWriter> write)
    {
        write(writer.Clear());
        transport.Send(slot.Id, writer.Written);
    }

    private void Broadcast(Action<WireWriter> write, Slot? except)
    {
        write(writer.Clear());
        foreach (var s in slots.Values)
            if (s.State == SlotState.Playing && s != except)
                transport.Send(s.Id, writer.Written);
    }

    private static int BitCount(int mask) => System.Numerics.BitOperations.PopCount((uint)mask);
}
