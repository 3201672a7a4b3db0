using Stickline.Game.Versus;

namespace Stickline.Game.Tests.Versus;

/// <summary>
/// A host and its peers on simulated links: each packet arrives after the link's one-way time and a
/// jitter; on the reliable channel a lost one is sent again a round trip later and the link keeps its
/// order, on the unreliable one it is gone. Everything is decided by the seed and the simulated clock.
/// </summary>
internal sealed class InMemoryNetwork
{
    private readonly System.Random random;
    private readonly List<Endpoint> clients = new();

    public InMemoryNetwork(int seed)
    {
        random = new System.Random(seed);
        Host = new Endpoint(this, -1);
    }

    public long Now { get; private set; }

    public Endpoint Host { get; }

    public long PacketsSent { get; private set; }

    /// <summary>Sees every packet put on any link.</summary>
    public Action<byte[]>? Watch { get; set; }

    public sealed record Link(int OneWayMs, int JitterMs = 0, double Loss = 0);

    public sealed class Endpoint(InMemoryNetwork network, int id) : IVersusTransport
    {
        internal readonly int Id = id;
        internal readonly Dictionary<int, (Endpoint To, Link Link)> Routes = new();
        internal readonly List<(long At, long Order, TransportEvent Event)> Inbound = new();
        internal readonly Dictionary<int, long> LastArrival = new();
        private readonly Queue<TransportEvent> ready = new();

        public bool TryReceive(out TransportEvent e)
        {
            network.Deliver(this, ready);
            return ready.TryDequeue(out e);
        }

        public void Send(int peer, ReadOnlySpan<byte> packet)
        {
            if (Routes.TryGetValue(peer, out var route))
                network.Post(this, route.To, route.Link, new TransportEvent(TransportEventKind.Received, RemoteIdAt(route.To), packet.ToArray()));
        }

        public void SendUnreliable(int peer, ReadOnlySpan<byte> packet)
        {
            // As LiteNetLib refuses a datagram bigger than its smallest size.
            if (packet.Length > LockstepLimits.MaxUnreliableBytes)
                throw new InvalidOperationException($"a datagram of {packet.Length} bytes");
            if (Routes.TryGetValue(peer, out var route))
                network.PostUnreliable(this, route.To, route.Link, new TransportEvent(TransportEventKind.Received, RemoteIdAt(route.To), packet.ToArray()));
        }

        public void Disconnect(int peer)
        {
            if (!Routes.Remove(peer, out var route))
                return;
            route.To.Routes.Remove(RemoteIdAt(route.To));
            network.Post(this, route.To, route.Link, new TransportEvent(TransportEventKind.Disconnected, RemoteIdAt(route.To)), reliable: true);
        }

        /// <summary>The id the other end knows this endpoint by: the host is 0 to a client, a client its number to the host.</summary>
        private int RemoteIdAt(Endpoint other) => Id < 0 ? 0 : Id;
    }

    /// <summary>A new peer on a link to the host; both ends hear of the connection after the link's time.</summary>
    public Endpoint Connect(Link link)
    {
        var client = new Endpoint(this, clients.Count + 1);
        clients.Add(client);
        client.Routes[0] = (Host, link);
        Host.Routes[client.Id] = (client, link);
        Post(Host, client, link, new TransportEvent(TransportEventKind.Connected, 0), reliable: true);
        Post(client, Host, link, new TransportEvent(TransportEventKind.Connected, client.Id), reliable: true);
        return client;
    }

    /// <summary>Puts a packet on the link from the outside, as a hostile peer's program would.</summary>
    public void Inject(Endpoint from, byte[] packet) => from.Send(0, packet);

    /// <summary>The peer's machine is gone: the host hears of it after the link's time, the peer at once.</summary>
    public void Cut(Endpoint client)
    {
        if (!client.Routes.Remove(0, out var route))
            return;
        Host.Routes.Remove(client.Id);
        Post(client, Host, route.Link, new TransportEvent(TransportEventKind.Disconnected, client.Id), reliable: true);
        client.Inbound.Clear();
    }

    public void Advance(long ms) => Now += ms;

    private long order;

    private void Post(Endpoint from, Endpoint to, Link link, TransportEvent e, bool reliable = false)
    {
        PacketsSent++;
        if (e.Data is not null)
            Watch?.Invoke(e.Data);
        var delay = link.OneWayMs + (link.JitterMs > 0 ? random.Next(link.JitterMs + 1) : 0);
        if (!reliable && link.Loss > 0)
            while (random.NextDouble() < link.Loss)
                delay += 2 * link.OneWayMs + 20;
        var key = from.Id;
        var at = Math.Max(Now + delay, to.LastArrival.GetValueOrDefault(key));
        to.LastArrival[key] = at;
        to.Inbound.Add((at, order++, e));
    }

    /// <summary>Lost outright at the link's rate; the jitter may put it behind a later one.</summary>
    private void PostUnreliable(Endpoint from, Endpoint to, Link link, TransportEvent e)
    {
        PacketsSent++;
        if (e.Data is not null)
            Watch?.Invoke(e.Data);
        if (link.Loss > 0 && random.NextDouble() < link.Loss)
            return;
        var delay = link.OneWayMs + (link.JitterMs > 0 ? random.Next(link.JitterMs + 1) : 0);
        to.Inbound.Add((Now + delay, order++, e));
    }

    private void Deliver(Endpoint to, Queue<TransportEvent> ready)
    {
        if (to.Inbound.Count == 0)
            return;
        var due = to.Inbound.Where(p => p.At <= Now).OrderBy(p => p.At).ThenBy(p => p.Order).ToList();
        if (due.Count == 0)
            return;
        to.Inbound.RemoveAll(p => p.At <= Now);
        foreach (var p in due)
            ready.Enqueue(p.Event);
    }
}
