using Stickline.Game.Versus;

namespace Stickline.Game.Tests.Versus;

/// <summary>Packets a broken or hostile program sends to a host in a match.</summary>
public class HostilePacketTests
{
    private const int Frames = 1800;

    private sealed record Fuzzed(int Packets, int Commands, int Malformed, int Gaps = 0);

    private static (VersusRig Rig, VersusRig.Member Hostile) Match(int packetsPerSecond)
    {
        var rig = new VersusRig(seed: 21, packetsPerSecond: packetsPerSecond);
        rig.Join(new InMemoryNetwork.Link(30));
        var hostile = rig.Join(new InMemoryNetwork.Link(30));
        rig.StartWhenAllJoined();
        return (rig, hostile);
    }

    /// <summary>
    /// Random bytes, commands for another faction or a past step or the host's pause, lengths far past the
    /// packet's end and packets too big, from a player in the match and from a stranger: nothing breaks, every
    /// refused command and dropped packet is counted, and the match ends exactly as it does without them.
    /// </summary>
    [Fact]
    public void A_hundred_thousand_hostile_packets_change_nothing_and_are_all_counted()
    {
        var (quiet, _) = Match(int.MaxValue);
        quiet.Run(Frames);
        var (rig, hostile) = Match(int.MaxValue);
        var stranger = rig.Network.Connect(new InMemoryNetwork.Link(30));
        var random = new System.Random(4);
        var sent = new Fuzzed(0, 0, 0);
        rig.Run(Frames, () =>
        {
            for (var i = 0; i < 100_000 / Frames + 1 && sent.Packets < 100_000; i++)
                sent = Send(rig, hostile, random, sent);
            rig.Network.Inject(stranger, random.Next(2) == 0 ? [(byte)MessageKind.Inputs, 0, 0] : RandomBytes(random, 40));
            return false;
        });

        Assert.Equal(100_000, sent.Packets);
        var host = rig.Host;
        Assert.Null(host.StopMessage);
        Assert.True(sent.Commands == host.RefusedCommands, $"sent {sent.Commands}, refused {string.Join(" ", Enum.GetValues<CommandRefusal>().Select(r => r + "=" + host.Refusals(r)))}, malformed {host.MalformedPackets}/{sent.Malformed}, flooded {host.FloodedPackets}");
        Assert.True(host.Refusals(CommandRefusal.WrongFaction) > 1000);
        Assert.True(host.Refusals(CommandRefusal.PastStep) > 1000);
        Assert.True(host.Refusals(CommandRefusal.TooFarAhead) > 1000);
        Assert.True(host.Refusals(CommandRefusal.HostOnly) > 1000);
        Assert.Equal(sent.Malformed, host.MalformedPackets);
        Assert.Equal(sent.Gaps, host.AheadOfGapPackets);
        Assert.Single(rig.HostLog, l => l.Contains("malformed packet from peer " + hostile.Endpoint.Id));
        // The stranger never got past its first packet.
        Assert.DoesNotContain(rig.HostLog, l => l.Contains($"peer {stranger.Id} joined"));
        var step = rig.Peers.Select(m => m.Peer.Timeline!.Step).Append(quiet.Host.Timeline!.Step).Append(rig.Host.Timeline!.Step).Min();
        Assert.True(step > Frames - 60, $"the match stood at {step}");
        Assert.Equal(quiet.Host.Timeline.Digests[step - 1], rig.Host.Timeline.Digests[step - 1]);
        Assert.All(rig.Peers, m => Assert.Equal(rig.Host.Timeline.Digests[step - 1], m.Peer.Timeline!.Digests[step - 1]));
    }

    private static Fuzzed Send(VersusRig rig, VersusRig.Member hostile, System.Random random, Fuzzed sent)
    {
        var t = rig.Host.Timeline!;
        var own = hostile.Peer.Faction;
        var w = new WireWriter();
        var commands = 0;
        var malformed = true;
        var gap = false;
        switch (random.Next(9))
        {
            case 0:
                w.Bytes(RandomBytes(random, 300));
                break;
            case 1:
                // A length that runs past the end.
                w.U8((byte)MessageKind.Inputs).I32(t.Step + 1).I32(t.Step + 2).U8(3).I32(1).I32(1).I32(1).U8(255).I32(1);
                break;
            case 2:
                w.U8((byte)MessageKind.Digests).I32(0).U8(60).U64(1);
                break;
            case 3:
                w.Bytes(new byte[LockstepLimits.MaxPacketFromPeer + 1 + random.Next(60_000)]);
                break;
            case 4:
                // Starts past what the host has: dropped unread, as one overtaking a lost packet is.
                malformed = false;
                gap = true;
                var start = t.Horizon(own) + 200 + random.Next(1000);
                Messages.Inputs(w, start, start + 3, new int[3], [new VersusCommand(VersusCommandKind.LayLine, own, start + 1, 0, 1)]);
                break;
            default:
                // Well-formed, and refused: another faction, a step already closed, far ahead, or the host's pause.
                // None moves how far the host has this faction's commands, so the match goes on as it would.
                malformed = false;
                var kind = random.Next(4);
                var horizon = t.Horizon(own);
                var from = random.Next(0, horizon + 1);
                var through = kind == 2 ? int.MaxValue - random.Next(1000) : Math.Min(horizon, from + random.Next(10));
                var list = new List<VersusCommand>();
                commands = 1 + random.Next(LockstepLimits.MaxCommandsPerInputs);
                for (var i = 0; i < commands; i++)
                    list.Add(kind switch
                    {
                        0 => new VersusCommand(VersusCommandKind.LayLine, (own + 1 + random.Next(2)) % 3, t.Step + 3, 0, 1),
                        3 => new VersusCommand(VersusCommandKind.Pause, own, through),
                        // Power 7 is none the honest player casts, so none of these is one the host already has.
                        _ => new VersusCommand(VersusCommandKind.CastPower, own, from + random.Next(Math.Min(through - from, 100) + 1), 7, 2),
                    });
                Messages.Inputs(w, from, through, new int[3], list);
                break;
        }
        rig.Network.Inject(hostile.Endpoint, w.ToArray());
        return new Fuzzed(sent.Packets + 1, sent.Commands + commands, sent.Malformed + (malformed ? 1 : 0), sent.Gaps + (gap ? 1 : 0));
    }

    private static byte[] RandomBytes(System.Random random, int maxLength)
    {
        var bytes = new byte[random.Next(maxLength + 1)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// A player sending far more than its budget: what is past the budget is dropped unread and logged once,
    /// the player keeps its faction (its commands come again in the packets that get through), and nobody's
    /// match is held up or changed by it.
    /// </summary>
    [Fact]
    public void A_flooding_players_packets_past_the_budget_are_dropped_and_logged_once_and_the_match_goes_on()
    {
        var (quiet, _) = Match(240);
        quiet.Run(660);
        var (rig, hostile) = Match(240);
        var other = rig.Peers[0];
        rig.Run(60);
        var from = rig.Host.Timeline!.Step;
        var sent = 0;

        rig.Run(600, () =>
        {
            for (var i = 0; i < 30; i++, sent++)
                rig.Network.Inject(hostile.Endpoint, [(byte)MessageKind.Pong, 1, 0, 0, 0]);
            return false;
        });

        Assert.Single(rig.HostLog, l => l.Contains("packets a second"));
        Assert.InRange(rig.Host.FloodedPackets, sent * 8 / 10, sent);
        Assert.False(rig.HostMatch.IsComputer(hostile.Peer.Faction));
        Assert.Null(rig.Host.StopMessage);
        var step = Math.Min(other.Peer.Timeline!.Step, quiet.Peers[0].Peer.Timeline!.Step);
        Assert.True(step > from + 500, $"the others stood at {other.Peer.Timeline.Step}");
        Assert.Equal(rig.Host.Timeline.Digests[step - 10], other.Peer.Timeline.Digests[step - 10]);
        Assert.Equal(quiet.Host.Timeline!.Digests[step - 10], rig.Host.Timeline.Digests[step - 10]);
    }
}
