using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Stickline.Desktop.Net;
using Stickline.Game.Versus;

namespace Stickline.Bench;

/// <summary>
/// The versus fuzzer: joins a real host's match over the network as two players who play nothing and send
/// hostile packets instead, while the host and the other players play on with the autoplayer. One player (the
/// commander) sends well-formed commands the host must refuse (another faction's, the host's pause, steps
/// already past, far ahead, packets ahead of a gap) and lines from towers it does not own, which the host must
/// take and the rules refuse; every one is tallied by the reason the host should give, so the host's counters
/// can be held to them. The other (the garbler) floods the host far past its packet budget with random,
/// truncated, oversized and lying packets. Strangers join with garbage, and a plain socket sends random
/// datagrams to the port. With no packets to send, both players only keep up: the run to compare with.
/// Prints one JSON object of what was sent.
/// </summary>
internal static class VersusFuzz
{
    private const int CommanderRate = 140;
    private const int Factions = LockstepLimits.MaxFactions;

    private sealed class Player(string name, LiteNetTransport transport)
    {
        public readonly string Name = name;
        public readonly LiteNetTransport Transport = transport;
        public readonly byte[] Nonce = new byte[LockstepLimits.TokenBytes];
        public int Faction = -1;
        public int Delay;
        public bool Playing;
        public bool Ended;
        /// <summary>How far the host has this player's commands, as its last relay said; never more than it has.</summary>
        public int HostHas = -1;
        /// <summary>How far this player has closed its own steps.</summary>
        public int Closed = -1;
        /// <summary>How far each faction's commands came in relays.</summary>
        public readonly int[] Have = new int[Factions];
        /// <summary>The lines from towers it does not own that the host took: sent again, unchanged, until acknowledged.</summary>
        public readonly List<VersusCommand> Taken = new();
        public long LastInputsMs = long.MinValue / 2;
        public long Packets;
        public long Legit;
    }

    public static int Run(string address, int port, int packets, double seconds, int seed)
    {
        var random = new System.Random(seed);
        var clock = Stopwatch.StartNew();
        var log = new List<string>();
        void Log(string line)
        {
            if (log.Count < 50)
                log.Add(line);
        }
        var refusals = new long[Enum.GetValues<CommandRefusal>().Length];
        long aheadOfGap = 0, unconnected = 0, strangerPackets = 0;
        var foreignSteps = new List<int>();
        var garbleKinds = new long[12];

        var commander = new Player("commander", LiteNetTransport.Join(address, port, Log));
        Player? garbler = null;
        var players = new List<Player> { commander };
        using var socket = new UdpClient(AddressFamily.InterNetwork);
        var target = new IPEndPoint(IPAddress.Parse(address), port);
        var strangers = new List<LiteNetTransport>();
        var hostile = packets > 0;
        // The share of each: most are the garbler's flood, the commander stays within its budget.
        var unconnectedTotal = packets / 20;
        var strangerTotal = hostile ? 20 : 0;
        long sentHostile = 0;
        long startedMs = -1;
        var timeout = (long)((seconds + 120) * 1000);
        var writer = new WireWriter();

        while (clock.ElapsedMilliseconds < timeout && !players.All(p => p.Ended))
        {
            var now = clock.ElapsedMilliseconds;
            foreach (var p in players)
            {
                p.Transport.Poll();
                while (p.Transport.TryReceive(out var e))
                {
                    try
                    {
                        Handle(p, e, writer);
                    }
                    catch (WireException ex)
                    {
                        Log($"{p.Name}: a packet from the host did not read: {ex.Message}");
                    }
                }
            }
            foreach (var s in strangers)
            {
                s.Poll();
                while (s.TryReceive(out var e))
                {
                    if (e.Kind != TransportEventKind.Connected)
                        continue;
                    // Anything but a hello: the host turns the stranger away at its first packet.
                    s.Send(0, RandomBytes(random, 2, 64, first: (byte)MessageKind.Inputs));
                    strangerPackets++;
                }
            }
            // The second player joins once the first has its faction, so the factions come out as in the quiet run.
            if (garbler is null && commander.Faction >= 0)
            {
                garbler = new Player("garbler", LiteNetTransport.Join(address, port, Log));
                players.Add(garbler);
            }
            foreach (var p in players.Where(p => p.Playing && !p.Ended))
                KeepUp(p, now, writer, foreignSteps, hostile && p == commander && sentHostile < packets);
            if (hostile && commander.Playing && garbler is { Playing: true } && !commander.Ended && !garbler.Ended)
            {
                if (startedMs < 0)
                    startedMs = now;
                // Spread over the match: as many as are due by now, a few dozen a turn at most.
                var due = (long)Math.Min(packets, packets * (now - startedMs + 1) / (seconds * 1000 * 0.8));
                for (var burst = 0; sentHostile < due && burst < 64; burst++)
                {
                    var pick = random.Next(packets);
                    if (pick < unconnectedTotal && unconnected < unconnectedTotal)
                    {
                        var bytes = RandomBytes(random, 0, 1400);
                        socket.Send(bytes, bytes.Length, target);
                        unconnected++;
                    }
                    else if (pick < unconnectedTotal + CommanderRate * seconds * 0.8 && commander.Packets < CommanderRate * (now - startedMs) / 1000)
                    {
                        CommandPacket(commander, random, writer, refusals, ref aheadOfGap);
                        commander.Transport.SendUnreliable(0, writer.Written);
                        commander.Packets++;
                    }
                    else
                    {
                        var kind = GarblePacket(garbler, random, writer);
                        garbleKinds[kind]++;
                        garbler.Transport.SendUnreliable(0, writer.Written);
                        garbler.Packets++;
                    }
                    sentHostile++;
                }
                if (strangers.Count < strangerTotal && random.Next(2000) == 0)
                    strangers.Add(LiteNetTransport.Join(address, port, Log));
            }
            Thread.Sleep(1);
        }
        foreach (var p in players)
            p.Transport.Dispose();
        foreach (var s in strangers)
            s.Dispose();

        var inv = CultureInfo.InvariantCulture;
        var json = new StringBuilder();
        json.Append(inv, $"{{\"packets\":{sentHostile + strangerPackets},\"unconnected\":{unconnected},\"strangers\":{strangers.Count},\"strangerPackets\":{strangerPackets},");
        json.Append(inv, $"\"commander\":{{\"faction\":{commander.Faction},\"packets\":{commander.Packets},\"keepUpPackets\":{commander.Legit},\"refusals\":{{");
        json.Append(string.Join(",", Enum.GetValues<CommandRefusal>().Select(r => string.Create(inv, $"\"{System.Text.Json.JsonNamingPolicy.CamelCase.ConvertName(r.ToString())}\":{refusals[(int)r]}"))));
        json.Append(inv, $"}},\"aheadOfGapPackets\":{aheadOfGap},\"foreignSteps\":[{string.Join(",", foreignSteps)}]}},");
        json.Append(inv, $"\"garbler\":{{\"faction\":{garbler?.Faction ?? -1},\"packets\":{garbler?.Packets ?? 0},\"keepUpPackets\":{garbler?.Legit ?? 0},\"kinds\":[{string.Join(",", garbleKinds)}]}},");
        json.Append(inv, $"\"ended\":{(players.All(p => p.Ended) ? "true" : "false")},\"log\":[{string.Join(",", log.Select(l => "\"" + l.Replace("\"", "'") + "\""))}]}}");
        Console.WriteLine(json);
        return players.All(p => p.Ended && p.Faction >= 0) ? 0 : 1;
    }

    /// <summary>The honest part of a player: the handshake, pongs, and how far the host and the others are.</summary>
    private static void Handle(Player p, TransportEvent e, WireWriter w)
    {
        switch (e.Kind)
        {
            case TransportEventKind.Connected:
                RandomNumberGenerator.Fill(p.Nonce);
                Messages.Hello(w.Clear(), VersusCommandLine.Build, p.Nonce, new byte[LockstepLimits.TokenBytes]);
                p.Transport.Send(0, w.Written);
                return;
            case TransportEventKind.Disconnected:
                p.Ended = true;
                return;
        }
        var r = new WireReader(e.Data);
        switch ((MessageKind)r.U8())
        {
            case MessageKind.Challenge:
                var hostNonce = r.Bytes(LockstepLimits.NonceBytes).ToArray();
                Messages.Proof(w.Clear(), LockstepLimits.Proof("", hostNonce, p.Nonce));
                p.Transport.Send(0, w.Written);
                break;
            case MessageKind.Welcome:
                p.Faction = r.U8();
                break;
            case MessageKind.Refused:
            case MessageKind.Stop:
                p.Ended = true;
                break;
            case MessageKind.Start:
                var info = StartInfo.Read(ref r);
                p.Faction = info.YourFaction;
                p.Delay = info.InputDelay;
                p.HostHas = p.Closed = info.InputDelay - 1;
                Array.Fill(p.Have, info.InputDelay - 1);
                p.Playing = true;
                break;
            case MessageKind.Ping:
                Messages.Pong(w.Clear(), r.I32());
                p.Transport.SendUnreliable(0, w.Written);
                break;
            case MessageKind.Relays:
                r.I32();
                p.HostHas = Math.Max(p.HostHas, r.I32());
                var parts = r.U8();
                for (var i = 0; i < parts; i++)
                {
                    var faction = r.U8();
                    var from = r.I32();
                    var through = r.I32();
                    var count = r.U16();
                    for (var c = 0; c < count; c++)
                        VersusCommand.Read(ref r);
                    if (faction < Factions && from <= p.Have[faction] + 1)
                        p.Have[faction] = Math.Max(p.Have[faction], through);
                }
                break;
        }
    }

    /// <summary>
    /// Closes this player's steps well ahead of the host's own (within what the host takes), so a player whose
    /// packets are mostly dropped for flooding never holds the match up; the commander adds a line from a tower
    /// it does not own now and then, which the host takes and the rules refuse.
    /// </summary>
    private static void KeepUp(Player p, long now, WireWriter w, List<int> foreignSteps, bool foreign)
    {
        if (now - p.LastInputsMs < 16)
            return;
        p.LastInputsMs = now;
        var through = Math.Max(p.Closed, p.Have[0] + (p.Name == "garbler" ? 40 : 30));
        p.Taken.RemoveAll(c => c.Step <= p.HostHas);
        if (foreign && through > p.Closed && p.Taken.Count < 48)
        {
            // Tower 0 is blue's on every level and nobody takes it while this faction plays nothing; -1 and
            // 9999 name no tower, power 7 is none: the rules refuse all four without a trace in the match.
            var step = p.Closed + 1;
            var c = (step % 4) switch
            {
                0 => new VersusCommand(VersusCommandKind.LayLine, p.Faction, step, 0, 1),
                1 => new VersusCommand(VersusCommandKind.LayLine, p.Faction, step, -1, 0),
                2 => new VersusCommand(VersusCommandKind.CutLine, p.Faction, step, 9999, 0),
                _ => new VersusCommand(VersusCommandKind.CastPower, p.Faction, step, 7, 0),
            };
            p.Taken.Add(c);
            foreignSteps.Add(step);
        }
        p.Closed = through;
        var horizons = (int[])p.Have.Clone();
        horizons[p.Faction] = p.Closed;
        Messages.Inputs(w.Clear(), p.HostHas + 1, p.Closed, horizons, p.Taken);
        p.Transport.SendUnreliable(0, w.Written);
        p.Legit++;
    }

    /// <summary>
    /// One well-formed packet of commands the host must refuse, each tallied under the reason it must give.
    /// The steps are counted from how far the host surely has this player's commands (its last relay), so
    /// the host's answer does not hang on what it has received since.
    /// </summary>
    private static void CommandPacket(Player p, System.Random random, WireWriter w, long[] refusals, ref long aheadOfGap)
    {
        var has = p.HostHas;
        var none = new int[Factions];
        Array.Fill(none, -1);
        var list = new List<VersusCommand>();
        var shape = random.Next(10);
        int from, through;
        if (shape == 0)
        {
            // Far past what the host has: dropped unread, as a packet that overtook a lost one is.
            from = has + 100_000 + random.Next(1_000_000);
            through = from + random.Next(100);
            list.Add(new VersusCommand(VersusCommandKind.LayLine, p.Faction, from, 0, 1));
            Messages.Inputs(w.Clear(), from, through, none, list);
            aheadOfGap++;
            return;
        }
        CommandRefusal? whole = null;
        if (shape == 1)
        {
            from = random.Next(0, has + 2);
            through = int.MaxValue - random.Next(1000);
            whole = CommandRefusal.TooFarAhead;
        }
        else if (shape == 2 && has >= 1)
        {
            from = random.Next(2, has + 2);
            through = random.Next(-1, from - 1);
            whole = CommandRefusal.PastStep;
        }
        else
        {
            from = random.Next(0, has + 2);
            through = has;
        }
        var count = 1 + random.Next(LockstepLimits.MaxCommandsPerInputs);
        for (var i = 0; i < count; i++)
        {
            CommandRefusal why;
            VersusCommand c;
            switch (random.Next(4))
            {
                case 0:
                    c = new VersusCommand((VersusCommandKind)(1 + random.Next(6)), (p.Faction + 1 + random.Next(Factions - 1)) % Factions,
                        random.Next(int.MaxValue), random.Next(), random.Next());
                    why = CommandRefusal.WrongFaction;
                    break;
                case 1:
                    c = new VersusCommand((VersusCommandKind)(4 + random.Next(3)), p.Faction, random.Next(has + 200), random.Next(3), 0);
                    why = CommandRefusal.HostOnly;
                    break;
                case 2:
                    // A step the host has closed: its commands are known, and none of them cuts from a tower below 0.
                    c = new VersusCommand(VersusCommandKind.CutLine, p.Faction, random.Next(has + 1), -2 - random.Next(1000), 0);
                    why = whole ?? CommandRefusal.PastStep;
                    break;
                default:
                    c = new VersusCommand(VersusCommandKind.LayLine, p.Faction, has + 100_000 + random.Next(int.MaxValue - has - 200_000), 0, 1);
                    why = whole ?? CommandRefusal.TooFarAhead;
                    break;
            }
            list.Add(c);
            refusals[(int)why]++;
        }
        var horizons = random.Next(2) == 0 ? none : p.Have.Select(h => Math.Min(h, has)).ToArray();
        Messages.Inputs(w.Clear(), from, through, horizons, list);
    }

    /// <summary>One packet that does not read as the protocol says, or lies about its lengths; its kind is returned.</summary>
    private static int GarblePacket(Player p, System.Random random, WireWriter w)
    {
        w.Clear();
        var kind = random.Next(12);
        switch (kind)
        {
            case 0:
                w.Bytes(RandomBytes(random, 0, 300));
                break;
            case 1:
                {
                    // An honest packet cut short.
                    var whole = new WireWriter();
                    Messages.Inputs(whole, p.HostHas + 1, p.Closed, p.Have, [new VersusCommand(VersusCommandKind.LayLine, p.Faction, p.Closed, 0, 1)]);
                    w.Bytes(whole.Written[..random.Next(whole.Length)]);
                    break;
                }
            case 2:
                // More commands than a packet may hold, and a count far past the end.
                w.U8((byte)MessageKind.Inputs).I32(p.HostHas + 1).I32(p.Closed).U8(Factions);
                for (var f = 0; f < Factions; f++)
                    w.I32(-1);
                w.U8(65 + random.Next(191)).I32(1);
                break;
            case 3:
                // Oversized: past what a peer may send, now and then past the fragments the host's network takes.
                w.Bytes(RandomBytes(random, LockstepLimits.MaxPacketFromPeer + 1, random.Next(50) == 0 ? 60_000 : 3500, first: (byte)MessageKind.Inputs));
                break;
            case 4:
                // Digests: more than a second's, or for steps far ahead.
                w.U8((byte)MessageKind.Digests).I32(random.Next(2) == 0 ? 0 : 10_000_000 + random.Next(1000)).U8(61 + random.Next(195)).U64(1);
                break;
            case 5:
                // The other factions' count wrong.
                w.U8((byte)MessageKind.Inputs).I32(0).I32(0).U8(random.Next(2) == 0 ? 255 : 2);
                break;
            case 6:
                // A hello, a proof or a caught-up in the middle of the match.
                w.U8((byte)(random.Next(3) switch { 0 => MessageKind.Hello, 1 => MessageKind.Proof, _ => MessageKind.CaughtUp })).Bytes(RandomBytes(random, 0, 40));
                break;
            case 7:
                // What only the host sends.
                w.U8(20 + random.Next(9)).Bytes(RandomBytes(random, 0, 60));
                break;
            case 8:
                // A step out of bounds, and a command kind that is none.
                w.U8((byte)MessageKind.Inputs).I32(-5 - random.Next(100)).I32(int.MinValue).U8(Factions);
                break;
            case 9:
                w.U8((byte)MessageKind.Inputs).I32(0).I32(0).U8(Factions).I32(0).I32(0).I32(0).I32(0).I32(0).U8(1)
                    .I32(0).U8(p.Faction).U8(random.Next(2) == 0 ? 0 : 7 + random.Next(249)).I32(0).I32(0);
                break;
            case 10:
                // A pong with bytes after it, or none at all.
                w.U8((byte)MessageKind.Pong).Bytes(RandomBytes(random, 5, 20));
                break;
            default:
                // An empty packet, or a kind byte alone.
                if (random.Next(2) == 0)
                    w.U8(random.Next(256));
                break;
        }
        return kind;
    }

    private static byte[] RandomBytes(System.Random random, int min, int max, byte? first = null)
    {
        var bytes = new byte[random.Next(min, max + 1)];
        random.NextBytes(bytes);
        if (first is { } f && bytes.Length > 0)
            bytes[0] = f;
        return bytes;
    }
}
