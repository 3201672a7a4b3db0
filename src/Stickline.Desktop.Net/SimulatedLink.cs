using System.Diagnostics;
using Stickline.Game.Versus;

namespace Stickline.Desktop.Net;

/// <summary>
/// A slower, lossier network in front of a transport, for trying versus on one machine: every packet this
/// side sends waits the latency and a random part of the jitter; an unreliable one is lost at the loss rate,
/// a reliable one is late by a round trip instead, as a resend would make it, and keeps its order.
/// (LiteNetLib's own simulation is built out of its released package.)
/// </summary>
public sealed class SimulatedLink(LiteNetTransport inner, int latencyMs, int jitterMs, double loss, int seed) : IVersusTransport
{
    private readonly List<(long At, long Order, int Peer, byte[] Packet, bool Reliable)> waiting = new();
    private readonly Dictionary<int, long> lastReliable = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly System.Random random = new(seed);
    private long order;

    public LiteNetTransport Inner => inner;

    /// <summary>Sends what is due, then polls the network underneath.</summary>
    public void Poll()
    {
        var now = clock.ElapsedMilliseconds;
        if (waiting.Count > 0)
        {
            foreach (var p in waiting.Where(p => p.At <= now).OrderBy(p => p.At).ThenBy(p => p.Order).ToList())
            {
                if (p.Reliable)
                    inner.Send(p.Peer, p.Packet);
                else
                    inner.SendUnreliable(p.Peer, p.Packet);
            }
            waiting.RemoveAll(p => p.At <= now);
        }
        inner.Poll();
    }

    public bool TryReceive(out TransportEvent e) => inner.TryReceive(out e);

    public void Send(int peer, ReadOnlySpan<byte> packet)
    {
        var at = Due();
        while (random.NextDouble() < loss)
            at += 2 * latencyMs + 20;
        at = Math.Max(at, lastReliable.GetValueOrDefault(peer));
        lastReliable[peer] = at;
        waiting.Add((at, order++, peer, packet.ToArray(), true));
    }

    public void SendUnreliable(int peer, ReadOnlySpan<byte> packet)
    {
        if (random.NextDouble() < loss)
            return;
        waiting.Add((Due(), order++, peer, packet.ToArray(), false));
    }

    public void Disconnect(int peer) => inner.Disconnect(peer);

    private long Due() => clock.ElapsedMilliseconds + latencyMs + (jitterMs > 0 ? random.Next(jitterMs + 1) : 0);
}
