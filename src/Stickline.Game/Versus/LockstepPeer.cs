namespace Stickline.Game.Versus;

public sealed class VersusPeerOptions
{
    public required string Build { get; init; }

    /// <summary>Kept in memory only, to answer the host's challenge: never logged, sent or stored.</summary>
    public string Password { get; init; } = "";

    /// <summary>The token of the faction this peer played before it dropped out, to take it back.</summary>
    public byte[]? RejoinToken { get; init; }

    public required Action<Span<byte>> FillRandom { get; init; }

    /// <summary>The player's name, as the lobby shows it to the others.</summary>
    public string Name { get; init; } = "";

    /// <summary>Makes the match the host starts.</summary>
    public required Func<StartInfo, ILockstepMatch> MakeMatch { get; init; }

    public Action<string> Log { get; init; } = _ => { };
}

/// <summary>
/// A joining player's side of a versus match: answers the host's challenge, sends its own commands a fixed
/// delay ahead and keeps them, runs each step once every player's commands for it are in, and sends the
/// digests of its steps every second. A rejoining peer replays the log from the first step, then says so.
/// </summary>
public sealed class LockstepPeer
{
    public enum PeerState
    {
        Connecting,
        Joining,
        Lobby,
        Playing,
        Stopped,
    }

    private const int Host = 0;
    private readonly IVersusTransport transport;
    private readonly VersusPeerOptions options;
    private readonly WireWriter writer = new();
    private readonly List<VersusCommand> queue = new();
    private readonly List<VersusCommand> scratch = new();
    private readonly byte[] nonce = new byte[LockstepLimits.TokenBytes];
    private readonly List<VersusCommand> unacked = new();
    private int[] horizons = [];
    private int hostHasThrough;
    private long nowMs;
    private long lastSendMs = long.MinValue / 2;
    private bool acksChanged;
    private double sendBudget = 60;
    private long budgetMs;
    private int catchUpStep;
    private bool toldCaughtUp = true;
    private bool loggedMalformed;
    private readonly Queue<byte[]> held = new();

    public LockstepPeer(IVersusTransport transport, VersusPeerOptions options)
    {
        this.transport = transport;
        this.options = options;
        Token = options.RejoinToken ?? new byte[LockstepLimits.TokenBytes];
    }

    public PeerState State { get; private set; } = PeerState.Connecting;

    public int Faction { get; private set; } = -1;

    /// <summary>What takes this peer's faction back after a drop-out; the host hands it out on joining.</summary>
    public byte[] Token { get; private set; }

    public LockstepTimeline? Timeline { get; private set; }

    public string? StopMessage { get; private set; }

    public StopReason? Stopped { get; private set; }

    public int FirstDifferingStep { get; private set; } = -1;

    /// <summary>Where the match went out of sync, as the host found it.</summary>
    public DesyncInfo? Desync { get; private set; }

    public int WaitedSteps { get; private set; }

    public int MalformedPackets { get; private set; }

    /// <summary>The lobby as the host last sent it; null before this player is let in.</summary>
    public LobbyView? Lobby { get; private set; }

    /// <summary>Asks the host for a faction; the lobby it sends back says whether it was given.</summary>
    public void PickFaction(int faction)
    {
        if (State == PeerState.Lobby)
            Send(w => Messages.Pick(w, faction));
    }

    public void SetReady(bool ready)
    {
        if (State == PeerState.Lobby)
            Send(w => Messages.Ready(w, ready));
    }

    /// <summary>True while a rejoining peer replays the log up to where the match was when it came back.</summary>
    public bool CatchingUp => Timeline is { } t && t.Step < catchUpStep;

    /// <summary>
    /// Takes what the network brought and sends what is due. With <paramref name="mayStart"/> false (a call
    /// from another thread than the one that draws the match), the host's start, which builds the match, and
    /// everything after it wait in order for the next call that may.
    /// </summary>
    public void Update(long nowMs, bool mayStart = true)
    {
        this.nowMs = nowMs;
        while (mayStart && held.TryDequeue(out var waiting))
            if (State != PeerState.Stopped)
                Receive(waiting);
        while (transport.TryReceive(out var e))
        {
            if (e.Kind == TransportEventKind.Received && e.Data is { Length: > 0 } data && State != PeerState.Stopped
                && (held.Count > 0 || !mayStart && Timeline is null && data[0] == (byte)MessageKind.Start))
            {
                held.Enqueue(data);
                continue;
            }
            switch (e.Kind)
            {
                case TransportEventKind.Connected:
                    options.FillRandom(nonce);
                    Send(w => Messages.Hello(w, options.Build, nonce, Token, options.Name));
                    State = PeerState.Joining;
                    break;
                case TransportEventKind.Disconnected:
                    Stop(StopReason.HostLeft, State == PeerState.Connecting ? "Could not reach the host." : "The host left the match; it is over.");
                    break;
                case TransportEventKind.Received when e.Data is not null && State != PeerState.Stopped:
                    Receive(e.Data);
                    break;
            }
        }
        if (Timeline is { } t && State == PeerState.Playing
            && (acksChanged || t.Horizon(Faction) > hostHasThrough) && nowMs - lastSendMs >= LockstepLimits.ResendMs)
            SendInputs(t);
    }

    /// <summary>This player's command: it takes effect a fixed delay from the current step.</summary>
    public void Queue(VersusCommandKind kind, int a = 0, int b = 0) => queue.Add(new VersusCommand(kind, Math.Max(Faction, 0), 0, a, b));

    /// <summary>Runs the next step if every player's commands for it are in; false while it waits.</summary>
    public bool TryStep()
    {
        if (State != PeerState.Playing || Timeline is not { } t)
            return false;
        SendOwnInputs(t);
        if (!t.CanRun)
        {
            if (!CatchingUp)
                WaitedSteps++;
            return false;
        }
        t.Run();
        // No burst of digests while replaying the log: from where it has caught up on, as every peer does.
        if (t.Step % LockstepLimits.DigestInterval == 0 && !CatchingUp)
            Send(w => Messages.Digests(w, t.Step - LockstepLimits.DigestInterval, t.Digests, LockstepLimits.DigestInterval));
        if (!toldCaughtUp && t.Step >= catchUpStep)
        {
            toldCaughtUp = true;
            Send(w => Messages.CaughtUp(w, t.Step));
            options.Log($"versus: caught up at step {t.Step}");
        }
        return true;
    }

    /// <summary>
    /// Closes and sends this player's commands for the step the next one's delay reaches, as soon as the step
    /// run has given its commands (call it after queueing them): a step sooner than the next step's turn
    /// would send them, the same commands for the same step.
    /// </summary>
    public void CloseOwnSteps()
    {
        if (State == PeerState.Playing && Timeline is { } t && !CatchingUp)
            SendOwnInputs(t);
    }

    private void SendOwnInputs(LockstepTimeline t)
    {
        var through = t.Step + t.InputDelay;
        if (!t.HumanAt(Faction, through))
        {
            if (queue.Count > 0)
                options.Log($"versus: {queue.Count} commands dropped: the computer plays this faction now");
            queue.Clear();
            return;
        }
        if (through <= t.Horizon(Faction))
            return;
        scratch.Clear();
        foreach (var c in queue.Take(LockstepLimits.MaxCommandsPerInputs))
            scratch.Add(c with { Faction = Faction, Step = through });
        queue.RemoveRange(0, scratch.Count);
        foreach (var c in scratch)
            t.Add(c);
        t.Close(Faction, through);
        SendInputs(t);
    }

    /// <summary>
    /// Every command of this faction the host may lack, in as many datagrams as that takes (a few at most), and
    /// how far this peer has each faction's.
    /// </summary>
    private void SendInputs(LockstepTimeline t)
    {
        for (var f = 0; f < horizons.Length; f++)
            horizons[f] = t.Horizon(f);
        var from = hostHasThrough + 1;
        var last = t.Horizon(Faction);
        // While the computer plays this faction (a rejoining peer replaying the log) only the acknowledgements go.
        if (!t.HumanAt(Faction, last + 1))
            from = last + 1;
        RefillBudget();
        for (var datagram = 0; datagram < 8 && sendBudget >= 1; datagram++)
        {
            sendBudget--;
            var through = last;
            t.CommandsOf(Faction, from, through, unacked);
            var count = unacked.Count;
            if (count > LockstepLimits.MaxCommandsPerInputs)
            {
                // Whole steps only; one step never holds more than a packet does.
                count = LockstepLimits.MaxCommandsPerInputs;
                while (count > 0 && unacked[count - 1].Step == unacked[count].Step)
                    count--;
                through = unacked[count].Step - 1;
                unacked.RemoveRange(count, unacked.Count - count);
            }
            Send(w => Messages.Inputs(w, from, through, horizons, unacked), reliable: false);
            from = through + 1;
            if (through >= last)
                break;
        }
        lastSendMs = nowMs;
        acksChanged = false;
    }

    /// <summary>
    /// Three quarters of the host's packet budget: a step's packet and one again between two steps, with room
    /// for pongs and digests, so however many commands wait none of this peer's packets is dropped for flooding.
    /// </summary>
    private void RefillBudget()
    {
        const double rate = 180, burst = 60;
        sendBudget = Math.Min(burst, sendBudget + Math.Max(0, nowMs - budgetMs) * rate / 1000);
        budgetMs = nowMs;
    }

    private void Receive(byte[] data)
    {
        try
        {
            if (data.Length > LockstepLimits.MaxPacketFromHost)
                throw new WireException($"a packet of {data.Length} bytes");
            var r = new WireReader(data);
            var kind = (MessageKind)r.U8();
            switch (kind)
            {
                case MessageKind.Challenge:
                    Challenge(ref r);
                    break;
                case MessageKind.Refused:
                    r.U8();
                    Stop(StopReason.Refused, r.Text(255, "reason"));
                    break;
                case MessageKind.Welcome:
                    Faction = r.U8(LockstepLimits.MaxFactions - 1, "faction");
                    Token = r.Bytes(LockstepLimits.TokenBytes).ToArray();
                    r.End();
                    State = PeerState.Lobby;
                    break;
                case MessageKind.Lobby when State == PeerState.Lobby:
                    Lobby = LobbyView.Read(ref r);
                    if (Lobby.Mine is { Faction: >= 0 } mine)
                        Faction = mine.Faction;
                    break;
                case MessageKind.Lobby:
                    // Sent just before the start, or before the welcome on the way: the next one counts.
                    break;
                case MessageKind.Start:
                    Start(StartInfo.Read(ref r));
                    break;
                case MessageKind.Relay when Timeline is { } t:
                    RelayPart(t, ref r);
                    r.End();
                    break;
                case MessageKind.Relays when Timeline is { } t:
                    Relays(t, ref r);
                    break;
                case MessageKind.Relays:
                    // Overtook the start on the way: the host sends it again.
                    break;
                case MessageKind.Control when Timeline is { } t:
                    var faction = r.U8(t.FactionCount - 1, "faction");
                    var human = r.U8(1, "human") == 1;
                    var step = r.I32(t.Step, int.MaxValue, "control step");
                    r.End();
                    t.Control(step, faction, human);
                    if (faction == Faction && human)
                        hostHasThrough = Math.Max(hostHasThrough, step - 1);
                    break;
                case MessageKind.Stop:
                    var reason = r.U8();
                    var at = r.I32();
                    var text = r.Text(255, "reason");
                    var differs = r.U8(LockstepLimits.MaxFactions - 1, "faction");
                    var hostDigest = r.U64();
                    var otherDigest = r.U64();
                    r.End();
                    if (reason == (int)StopReason.Desync)
                    {
                        FirstDifferingStep = at;
                        Desync = new DesyncInfo(at, differs, hostDigest, otherDigest);
                    }
                    Stop((StopReason)reason, text);
                    break;
                case MessageKind.Ping:
                    var id = r.I32();
                    r.End();
                    Send(w => Messages.Pong(w, id), reliable: false);
                    break;
                default:
                    throw new WireException($"message {(int)kind} not expected now");
            }
        }
        catch (WireException ex)
        {
            MalformedPackets++;
            if (!loggedMalformed)
                options.Log($"versus: dropped a malformed packet from the host ({ex.Message}); further ones are dropped without a word");
            loggedMalformed = true;
        }
    }

    private void Challenge(ref WireReader r)
    {
        var hostNonce = r.Bytes(LockstepLimits.NonceBytes);
        var build = r.Text(LockstepLimits.MaxTextBytes, "build");
        r.U8();
        r.End();
        if (build != options.Build)
        {
            Stop(StopReason.Refused, $"Different builds: the host runs {build}, you run {options.Build}.");
            transport.Disconnect(Host);
            return;
        }
        var proof = LockstepLimits.Proof(options.Password, hostNonce, nonce);
        Send(w => Messages.Proof(w, proof));
    }

    private void Start(StartInfo info)
    {
        if (Timeline is not null || Faction < 0)
            throw new WireException("a second start");
        var match = options.MakeMatch(info);
        if (match.FactionCount != info.Factions)
            throw new WireException("the match has another number of factions");
        Faction = info.YourFaction;
        Timeline = new LockstepTimeline(match, info.HumanMask, info.InputDelay)
        {
            // A rejoining peer replays at full speed: the digests nobody compares are left out.
            DigestsFrom = Math.Max(0, info.CatchUpStep - LockstepLimits.DigestInterval),
        };
        horizons = new int[info.Factions];
        hostHasThrough = info.InputDelay - 1;
        catchUpStep = info.CatchUpStep;
        toldCaughtUp = catchUpStep == 0;
        State = PeerState.Playing;
        options.Log(catchUpStep > 0
            ? $"versus: rejoining as faction {Faction}; replaying {catchUpStep} steps"
            : $"versus: the match starts; this peer plays faction {Faction}, input delay {info.InputDelay} steps");
    }

    /// <summary>
    /// The host's packet of what this peer lacks. It may come late or twice: what is known already is
    /// skipped, and a packet that counts on a control change not yet here waits for the next one.
    /// </summary>
    private void Relays(LockstepTimeline t, ref WireReader r)
    {
        var controls = r.I32(0, int.MaxValue, "controls");
        var yours = r.I32(-1, int.MaxValue, "step");
        var parts = r.U8(t.FactionCount, "parts");
        if (controls > t.Controls.Count)
            return;
        hostHasThrough = Math.Max(hostHasThrough, yours);
        for (var i = 0; i < parts; i++)
            RelayPart(t, ref r);
        r.End();
    }

    private void RelayPart(LockstepTimeline t, ref WireReader r)
    {
        var faction = r.U8(t.FactionCount - 1, "faction");
        var from = r.I32(0, int.MaxValue, "step");
        var through = r.I32(-1, int.MaxValue, "step");
        var count = r.U16(LockstepLimits.MaxCommandsPerRelay, "commands");
        Span<VersusCommand> commands = count <= 64 ? stackalloc VersusCommand[count] : new VersusCommand[count];
        for (var i = 0; i < count; i++)
        {
            var c = VersusCommand.Read(ref r);
            if (c.Faction != faction || c.Step < from || through >= 0 && c.Step > through)
                throw new WireException($"relayed command of faction {c.Faction} for step {c.Step}, outside {from}..{through}");
            commands[i] = c;
        }
        var horizon = t.Horizon(faction);
        // A gap: an earlier packet is still missing, and the host sends all of it again.
        if (through >= 0 && from > horizon + 1)
            return;
        foreach (var c in commands)
            if (c.Step > horizon && c.Step >= t.Step)
                t.Add(c);
        if (through > horizon)
        {
            t.Close(faction, through);
            acksChanged = true;
        }
    }

    private void Stop(StopReason reason, string text)
    {
        if (State == PeerState.Stopped)
            return;
        State = PeerState.Stopped;
        Stopped = reason;
        StopMessage = text;
        options.Log("versus: " + text);
    }

    private void Send(Action<WireWriter> write, bool reliable = true)
    {
        write(writer.Clear());
        if (reliable)
            transport.Send(Host, writer.Written);
        else
            transport.SendUnreliable(Host, writer.Written);
    }
}
