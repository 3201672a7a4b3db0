namespace Stickline.Game.Versus;

public enum TransportEventKind
{
    Connected,
    Received,
    Disconnected,
}

/// <summary>What the network brought: a peer connected or left, or a packet from it.</summary>
public readonly record struct TransportEvent(TransportEventKind Kind, int Peer, byte[]? Data = null);

/// <summary>
/// Packets between the host and its peers: reliable and ordered, or unreliable for what is sent again anyway. The host layer carries them over the network
/// and polls it on its frame; the lockstep only sends and takes what arrived. A joining peer sees the host
/// as peer 0.
/// </summary>
public interface IVersusTransport
{
    bool TryReceive(out TransportEvent e);

    void Send(int peer, ReadOnlySpan<byte> packet);

    /// <summary>A packet that may be lost or overtaken: the commands, which are sent again until acknowledged.</summary>
    void SendUnreliable(int peer, ReadOnlySpan<byte> packet);

    void Disconnect(int peer);
}
