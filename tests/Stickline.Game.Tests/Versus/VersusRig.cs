using Stickline.Game.Versus;

namespace Stickline.Game.Tests.Versus;

/// <summary>A host and its peers on an in-memory network, stepped together on a simulated clock, each playing a stand-in match.</summary>
internal sealed class VersusRig
{
    public const string Build = "test-build";
    private readonly System.Random players;
    private byte counter;

    public VersusRig(int seed, int factions = 3, string password = "", int packetsPerSecond = 240, int openFactions = 31)
    {
        players = new System.Random(seed + 1);
        Network = new InMemoryNetwork(seed);
        HostMatch = new StandInMatch(factions, seed);
        Host = new LockstepHost(Network.Host, HostMatch, new VersusHostOptions
        {
            Build = Build,
            Password = password,
            Seed = seed,
            Factions = factions,
            FillRandom = Fill,
            Log = HostLog.Add,
            PacketsPerSecond = packetsPerSecond,
            OpenFactions = openFactions,
            HostName = "Host",
        });
    }

    public InMemoryNetwork Network { get; }

    public LockstepHost Host { get; }

    public StandInMatch HostMatch { get; }

    public StepPacer HostPacer { get; } = new();

    public List<string> HostLog { get; } = new();

    /// <summary>Whether the host's player and the peers' play commands of their own each frame.</summary>
    public bool Playing { get; set; } = true;

    public List<Member> Peers { get; } = new();

    public sealed class Member(LockstepPeer peer, InMemoryNetwork.Endpoint endpoint)
    {
        public LockstepPeer Peer { get; } = peer;
        public InMemoryNetwork.Endpoint Endpoint { get; } = endpoint;
        public StepPacer Pacer { get; } = new();
        public List<string> Log { get; } = new();
        public bool Plays { get; set; } = true;
        public StandInMatch? Match => Peer.Timeline?.Match as StandInMatch;
    }

    /// <summary>Predictable "random" bytes, so that a run is the same every time.</summary>
    public void Fill(Span<byte> bytes)
    {
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(++counter * 37 + i);
    }

    public Member Join(InMemoryNetwork.Link link, string password = "", string build = Build, byte[]? token = null, string name = "")
    {
        var endpoint = Network.Connect(link);
        Member? member = null;
        var peer = new LockstepPeer(endpoint, new VersusPeerOptions
        {
            Build = build,
            Password = password,
            RejoinToken = token,
            Name = name,
            FillRandom = Fill,
            MakeMatch = info => new StandInMatch(info.Factions, info.Seed),
            Log = s => member!.Log.Add(s),
        });
        member = new Member(peer, endpoint);
        Peers.Add(member);
        return member;
    }

    /// <summary>Runs the clock in steps of one frame until <paramref name="until"/> holds or the time is up.</summary>
    public void Run(int frames, Func<bool>? until = null)
    {
        for (var i = 0; i < frames && !(until?.Invoke() ?? false); i++)
            Frame();
    }

    public void Frame()
    {
        Network.Advance(16 + (Network.Now % 3 == 0 ? 1 : 0));
        var now = Network.Now;
        Host.Update(now);
        foreach (var m in Peers)
            m.Peer.Update(now);
        if (Host.Timeline is { } ht)
        {
            if (Playing)
                PlayRandomly(ht.Step, (k, a, b) => Host.Queue(k, a, b), 0);
            HostPacer.Frame(now, ht.Step, Host.TryStep);
        }
        foreach (var m in Peers)
        {
            if (m.Peer.Timeline is not { } t)
                continue;
            if (m.Peer.CatchingUp)
            {
                while (m.Peer.CatchingUp && m.Peer.TryStep())
                {
                }
                if (!m.Peer.CatchingUp)
                    m.Pacer.Anchor(now, LiveEdge(t));
                continue;
            }
            if (m.Plays && Playing)
                PlayRandomly(t.Step, (k, a, b) => m.Peer.Queue(k, a, b), m.Peer.Faction);
            m.Pacer.Frame(now, t.Step, m.Peer.TryStep);
        }
    }

    /// <summary>About where the others are: the farthest any player's commands are known, less the delay.</summary>
    private static int LiveEdge(LockstepTimeline t) =>
        Enumerable.Range(0, t.FactionCount).Max(t.Horizon) - t.InputDelay;

    /// <summary>Now and then a line from one of its towers, a cut, or a power.</summary>
    private void PlayRandomly(int step, Action<VersusCommandKind, int, int> queue, int faction)
    {
        if (players.Next(20) != 0)
            return;
        var from = players.Next(StandInMatch.Towers);
        var to = players.Next(StandInMatch.Towers);
        switch (players.Next(4))
        {
            case 0:
                queue(VersusCommandKind.CutLine, from, 0);
                break;
            case 1:
                queue(VersusCommandKind.CastPower, players.Next(2), to);
                break;
            default:
                queue(VersusCommandKind.LayLine, from, to);
                break;
        }
    }

    /// <summary>Waits for every peer to be in the lobby, then starts.</summary>
    public void StartWhenAllJoined(int frames = 200)
    {
        Run(frames, () => Peers.All(p => p.Peer.State == LockstepPeer.PeerState.Lobby) && Host.RoundTrips.Count == Peers.Count);
        Run(30);
        Host.Start();
    }
}
