using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Stickline.Game.Versus;

namespace Stickline.Desktop.Net;

/// <summary>
/// Looks for versus matches on the local network: every second a request goes by broadcast, and to this
/// machine, to the usual ports, and each host in its lobby answers with what it plays. A host not heard from
/// for a few seconds drops off the list. Its events are taken only by <see cref="Poll"/>, on the frame.
/// </summary>
public sealed class LanSearch : INetEventListener, IDisposable
{
    /// <summary>The ports asked: the usual one and the next few, where a second host on a machine goes.</summary>
    public static readonly int[] Ports = Enumerable.Range(27960, 8).ToArray();

    private const long AskEveryMs = 1000;
    private const long ForgetAfterMs = 3500;
    private const int MostKept = 16;
    private readonly NetManager manager;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly byte[] request = Discovery.Request();
    private readonly Dictionary<(string Address, int Port), (FoundMatch Match, long SeenMs)> heard = new();
    private readonly Action<string> log;
    private long askedMs = long.MinValue / 2;
    private bool loggedError;

    public LanSearch(Action<string> log)
    {
        this.log = log;
        manager = new NetManager(this)
        {
            UnconnectedMessagesEnabled = true,
            IPv6Enabled = false,
            AutoRecycle = true,
        };
        if (!manager.Start())
            throw new SocketException((int)SocketError.SocketError);
    }

    /// <summary>Other ports to ask besides the usual ones (a port typed into the join form).</summary>
    public int ExtraPort { get; set; }

    /// <summary>The matches heard of lately, the same host heard on two addresses once.</summary>
    public IReadOnlyList<FoundHost> Found { get; private set; } = [];

    public void Poll()
    {
        manager.PollEvents();
        var now = clock.ElapsedMilliseconds;
        if (now - askedMs >= AskEveryMs)
        {
            askedMs = now;
            foreach (var port in ExtraPort is > 0 and <= 65535 && !Ports.Contains(ExtraPort) ? Ports.Append(ExtraPort) : Ports)
            {
                manager.SendBroadcast(request, port);
                manager.SendUnconnectedMessage(request, new IPEndPoint(IPAddress.Loopback, port));
            }
        }
        foreach (var key in heard.Where(h => now - h.Value.SeenMs > ForgetAfterMs).Select(h => h.Key).ToList())
            heard.Remove(key);
        Found = heard
            .OrderBy(h => h.Key.Address == IPAddress.Loopback.ToString() ? 1 : 0)
            .DistinctBy(h => (h.Value.Match.HostName, h.Value.Match.Map, h.Value.Match.Port))
            .OrderBy(h => h.Value.Match.HostName, StringComparer.Ordinal).ThenBy(h => h.Key.Port)
            .Select(h => new FoundHost(h.Key.Address, h.Value.Match)).ToList();
    }

    public void Dispose() => manager.Stop();

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        if (!Discovery.TryRead(reader.GetRemainingBytesSpan(), out var found))
            return;
        var key = (remoteEndPoint.Address.ToString(), found.Port);
        if (heard.Count >= MostKept && !heard.ContainsKey(key))
            return;
        heard[key] = (found, clock.ElapsedMilliseconds);
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
        // A machine without a network to broadcast on still finds the matches on itself.
        if (!loggedError)
            log($"versus: looking for matches on the local network: {socketError}");
        loggedError = true;
    }

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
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
