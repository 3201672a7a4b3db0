namespace Stickline.Game.Versus;

/// <summary>Writes each message of the protocol: its kind, then its fields in order.</summary>
public static class Messages
{
    public static void Hello(WireWriter w, string build, ReadOnlySpan<byte> peerNonce, ReadOnlySpan<byte> token, string name = "") =>
        w.U8((byte)MessageKind.Hello).I32(unchecked((int)LockstepLimits.Magic)).U16(LockstepLimits.ProtocolVersion)
            .Text(build).Bytes(peerNonce).Bytes(token).Text(LobbyNames.Letters(name));

    /// <summary>A player in the lobby asks for a faction.</summary>
    public static void Pick(WireWriter w, int faction) => w.U8((byte)MessageKind.Pick).U8(faction);

    /// <summary>A player in the lobby marks itself ready, or takes the mark back.</summary>
    public static void Ready(WireWriter w, bool ready) => w.U8((byte)MessageKind.Ready).U8(ready ? 1 : 0);

    public static void Challenge(WireWriter w, ReadOnlySpan<byte> hostNonce, string build, bool passwordRequired) =>
        w.U8((byte)MessageKind.Challenge).Bytes(hostNonce).Text(build).U8(passwordRequired ? 1 : 0);

    public static void Proof(WireWriter w, ReadOnlySpan<byte> proof) => w.U8((byte)MessageKind.Proof).Bytes(proof);

    public static void Refused(WireWriter w, JoinRefusal reason, string text) =>
        w.U8((byte)MessageKind.Refused).U8((byte)reason).Text(text);

    public static void Welcome(WireWriter w, int faction, ReadOnlySpan<byte> token) =>
        w.U8((byte)MessageKind.Welcome).U8(faction).Bytes(token);

    /// <summary>
    /// A player's commands for the steps from <paramref name="from"/> through <paramref name="through"/>, all of
    /// them: sent again until the host has them, so a lost packet costs nothing but the next one. With them,
    /// how far this peer has every faction's commands, so the host sends on only what it lacks.
    /// </summary>
    public static void Inputs(WireWriter w, int from, int through, IReadOnlyList<int> horizons, IReadOnlyList<VersusCommand> commands)
    {
        w.U8((byte)MessageKind.Inputs).I32(from).I32(through).U8(horizons.Count);
        foreach (var h in horizons)
            w.I32(h);
        w.U8(commands.Count);
        foreach (var c in commands)
            c.Write(w);
    }

    /// <summary>One faction's commands from a step through another (-1: through is not yet known), in step order.</summary>
    public static void RelayPart(WireWriter w, int faction, int from, int through, IReadOnlyList<VersusCommand> commands, int start = 0, int count = -1)
    {
        if (count < 0)
            count = commands.Count - start;
        w.U8(faction).I32(from).I32(through).U16(count);
        for (var i = start; i < start + count; i++)
            commands[i].Write(w);
    }

    /// <summary>Part of the log, sent reliably: a rejoining peer's catch-up.</summary>
    public static void Relay(WireWriter w, int faction, int from, int through, IReadOnlyList<VersusCommand> commands, int start = 0, int count = -1)
    {
        w.U8((byte)MessageKind.Relay);
        RelayPart(w, faction, from, through, commands, start, count);
    }

    public static void Control(WireWriter w, int faction, bool human, int step) =>
        w.U8((byte)MessageKind.Control).U8(faction).U8(human ? 1 : 0).I32(step);

    public static void Digests(WireWriter w, int firstStep, IReadOnlyList<ulong> digests, int count)
    {
        w.U8((byte)MessageKind.Digests).I32(firstStep).U8(count);
        for (var i = 0; i < count; i++)
            w.U64(digests[firstStep + i]);
    }

    /// <summary>The match stops for everyone; out of sync, with the two digests that differ and whose the other one is.</summary>
    public static void Stop(WireWriter w, StopReason reason, int step, string text, in DesyncInfo desync = default) =>
        w.U8((byte)MessageKind.Stop).U8((byte)reason).I32(step).Text(text).U8(desync.Faction).U64(desync.HostDigest).U64(desync.OtherDigest);

    public static void Ping(WireWriter w, int id) => w.U8((byte)MessageKind.Ping).I32(id);

    public static void Pong(WireWriter w, int id) => w.U8((byte)MessageKind.Pong).I32(id);

    public static void CaughtUp(WireWriter w, int step) => w.U8((byte)MessageKind.CaughtUp).I32(step);
}
