using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Stickline.Game.Versus;

namespace Stickline.Desktop.Net;

/// <summary>
/// The versus packets over LiteNetLib's UDP: one reliable ordered channel, and plain datagrams for the
/// commands, which the lockstep sends again until they are acknowledged. LiteNetLib receives and resends
/// on its own threads; its events are taken only by <see cref="Poll"/>, which the frame loop calls, so the
/// lockstep sees them on the frame. The host knows its peers by number from 1; to a joining peer the host
/// is peer 0.
/// </summary>
public sealed class LiteNetTransport : IVersusTransport, INetEventListener, IDisposable
{
    /// <summary>Only a first filter against stray traffic; the lockstep's own handshake lets a peer in.</summary>
    private const string ConnectionKey = "stickline-versus";
    private const long CloseWithinMs = 1000;
    private readonly NetManager manager;
    private readonly bool hosting;
    private readonly int maxPeers;
    private readonly int maxPacket;
    private readonly Queue<TransportEvent> events = new();
    private readonly Dictionary<int, NetPeer> peers = new();
    private readonly Dictionary<int, long> closing = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Action<string> log;

    private LiteNetTransport(bool hosting, int maxPeers, Action<string> log)
    {
        this.hosting = hosting;
        this.maxPeers = maxPeers;
        this.log = log;
        maxPacket = hosting ? LockstepLimits.MaxPacketFromPeer : LockstepLimits.MaxPacketFromHost;
        NetDebug.Logger = NetworkLibraryLog.Shared;
        manager = new NetManager(this)
        {
            AutoRecycle = true,
            UpdateTime = 5,
            DisconnectTimeout = 5000,
            // A peer's packets are small: a few fragments at most; the host's catch-up packets need more.
            MaxFragmentsCount = (ushort)(hosting ? 4 : 64),
            IPv6Enabled = false,
            // A host answers the programs looking for matches on the local network.
            UnconnectedMessagesEnabled = hosting,
            BroadcastReceiveEnabled = hosting,
        };
    }

    /// <summary>Listens on <paramref name="port"/> (0: any free port) at <paramref name="address"/>.</summary>
    public static LiteNetTransport Host(IPAddress address, int port, int maxPeers, Action<string> log)
    {
        var t = new LiteNetTransport(true, maxPeers, log);
        if (!t.manager.Start(address, IPAddress.IPv6Any, port))
        {
            t.Dispose();
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }
        return t;
    }

    public static LiteNetTransport Join(string address, int port, Action<string> log)
    {
        var t = new LiteNetTransport(false, 1, log);
        if (!t.manager.Start())
        {
            t.Dispose();
            throw new SocketException((int)SocketError.SocketError);
        }
        t.manager.Connect(address, port, ConnectionKey);
        return t;
    }

    public int LocalPort => manager.LocalPort;

    /// <summary>What a host answers a request from a program looking for matches; null answers nothing.</summary>
    public Func<byte[]?>? DiscoveryAnswer { get; set; }

    /// <summary>Answers a second at most: a flood of requests from forged addresses gets little back.</summary>
    private const int AnswersPerSecond = 20;
    private long answersSecond = -1;
    private int answersThisSecond;

    /// <summary>LiteNetLib's own measure of a peer's round trip, in milliseconds.</summary>
    public int RoundTripMs(int peer) => peers.TryGetValue(peer, out var p) ? p.RoundTripTime : -1;

    /// <summary>Takes what arrived since the last frame and closes the connections whose last packets have gone.</summary>
    public void Poll()
    {
        manager.PollEvents();
        while (NetworkLibraryLog.Shared.Lines.TryDequeue(out var line))
            log(line);
        if (closing.Count == 0)
            return;
        foreach (var (id, since) in closing.ToList())
        {
            if (!peers.TryGetValue(id, out var p))
            {
                closing.Remove(id);
                continue;
            }
            if (p.GetPacketsCountInReliableQueue(0, true) == 0 || clock.ElapsedMilliseconds - since > CloseWithinMs)
            {
                closing.Remove(id);
                peers.Remove(id);
                manager.DisconnectPeer(p);
            }
        }
    }

    public bool TryReceive(out TransportEvent e) => events.TryDequeue(out e);

    public void Send(int peer, ReadOnlySpan<byte> packet)
    {
        if (!peers.TryGetValue(peer, out var p) || closing.ContainsKey(peer))
            return;
        p.Send(packet, DeliveryMethod.ReliableOrdered);
        manager.TriggerUpdate();
    }

    public void SendUnreliable(int peer, ReadOnlySpan<byte> packet)
    {
        if (!peers.TryGetValue(peer, out var p) || closing.ContainsKey(peer))
            return;
        // A datagram too big for the path goes reliably, in fragments, rather than not at all.
        p.Send(packet, packet.Length <= p.GetMaxSinglePacketSize(DeliveryMethod.Unreliable) ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered);
        manager.TriggerUpdate();
    }

    /// <summary>Closes the connection once what was sent to it has arrived (a refusal's reason), or after a second.</summary>
    public void Disconnect(int peer)
    {
        if (peers.ContainsKey(peer))
            closing.TryAdd(peer, clock.ElapsedMilliseconds);
    }

    public void Dispose() => manager.Stop(true);

    private int IdOf(NetPeer peer) => hosting ? peer.Id + 1 : 0;

    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (!hosting || manager.ConnectedPeersCount >= maxPeers)
            request.Reject();
        else
            request.AcceptIfKey(ConnectionKey);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        var id = IdOf(peer);
        peers[id] = peer;
        events.Enqueue(new TransportEvent(TransportEventKind.Connected, id));
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        var id = IdOf(peer);
        if (peers.TryGetValue(id, out var known) && known == peer)
            peers.Remove(id);
        closing.Remove(id);
        events.Enqueue(new TransportEvent(TransportEventKind.Disconnected, id));
        if (!hosting)
            log($"versus: connection to the host ended ({info.Reason})");
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        var id = IdOf(peer);
        if (closing.ContainsKey(id))
            return;
        // An oversized packet is handed on cut to one byte past the limit: the lockstep drops it and counts it.
        var length = Math.Min(reader.AvailableBytes, maxPacket + 1);
        events.Enqueue(new TransportEvent(TransportEventKind.Received, id, reader.GetRemainingBytesSpan()[..length].ToArray()));
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
        log($"versus: network error {socketError} with {endPoint}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        if (!hosting || DiscoveryAnswer is not { } answer || !Discovery.IsRequest(reader.GetRemainingBytesSpan()))
            return;
        var second = clock.ElapsedMilliseconds / 1000;
        if (second != answersSecond)
        {
            answersSecond = second;
            answersThisSecond = 0;
        }
        if (++answersThisSecond > AnswersPerSecond || answer() is not { } reply)
            return;
        manager.SendUnconnectedMessage(reply, remoteEndPoint);
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData)
    {
    }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet)
    {
    }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress)
    {
    }
}

/// <summary>
/// The network library's own complaints (a datagram that is not its protocol, a fragment count out of
/// bounds), which it otherwise prints to the output, where a headless run's report goes, once for every such
/// packet: each kind once per program instead (the numbers in it left out, so a flood of them is one kind),
/// waiting for the frame's log. The library calls it from its own threads.
/// </summary>
public sealed partial class NetworkLibraryLog : INetLogger
{
    private const int MaxKinds = 64;

    public static readonly NetworkLibraryLog Shared = new();

    private readonly ConcurrentDictionary<string, bool> seen = new();

    public ConcurrentQueue<string> Lines { get; } = new();

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var kind = Digits().Replace(str, "#");
        if (seen.Count < MaxKinds && seen.TryAdd(kind, true))
            Lines.Enqueue($"versus: the network said \"{kind}\" ({level}); the same again is not logged");
    }

    [System.Text.RegularExpressions.GeneratedRegex("[0-9]+")]
    private static partial System.Text.RegularExpressions.Regex Digits();
}
