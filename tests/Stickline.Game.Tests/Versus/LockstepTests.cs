using Stickline.Game.Versus;

namespace Stickline.Game.Tests.Versus;

public class LockstepTests
{
    private static void AssertAllAgree(VersusRig rig, int step)
    {
        Assert.Null(rig.Host.StopMessage);
        var host = rig.Host.Timeline!;
        step = Math.Min(step, host.Step);
        Assert.True(step > 0);
        foreach (var m in rig.Peers.Where(p => p.Peer.Timeline is not null))
        {
            Assert.Null(m.Peer.StopMessage);
            Assert.Equal(host.Digests[step - 1], m.Peer.Timeline!.Digests[step - 1]);
        }
    }

    /// <summary>
    /// Every peer runs the same match over links with latency, jitter and loss: the digests agree step for
    /// step, the delay follows the round trip, and hardly a frame waits for a late step, since the commands
    /// go again in every packet until they are acknowledged.
    /// </summary>
    [Theory]
    [InlineData(2, 75, 0, 0.0, 6, 1)]
    [InlineData(2, 25, 0, 0.0, 3, 1)]
    [InlineData(2, 75, 0, 0.02, 6, 1)]
    [InlineData(2, 75, 5, 0.02, 6, 1)]
    [InlineData(3, 50, 10, 0.05, 10, 1)]
    [InlineData(5, 100, 20, 0.02, 17, 1)]
    public void Peers_on_slow_lossy_links_stay_in_step(int players, int oneWayMs, int jitterMs, double loss, int delay, int waitPercent)
    {
        var rig = new VersusRig(seed: players * 100 + oneWayMs, factions: 5);
        for (var i = 1; i < players; i++)
            rig.Join(new InMemoryNetwork.Link(oneWayMs, jitterMs, loss));
        rig.StartWhenAllJoined();

        rig.Run(3600);

        Assert.True(delay == rig.Host.Timeline!.InputDelay, $"delay {rig.Host.Timeline.InputDelay} for round trips {string.Join(", ", rig.Host.RoundTrips)}");
        var step = rig.Peers.Min(p => p.Peer.Timeline!.Step);
        Assert.True(step > 3400, $"peers reached only step {step}");
        AssertAllAgree(rig, step);
        Assert.True(rig.Host.DigestsCompared >= (players - 1) * step / 60 - players * 2, $"{rig.Host.DigestsCompared} digests compared");
        Assert.True(rig.Host.Timeline.CommandCount > step / 30, "the players hardly played");
        Assert.Equal(0, rig.Host.RefusedCommands);
        foreach (var pacer in rig.Peers.Select(p => p.Pacer).Append(rig.HostPacer))
            Assert.True(pacer.WaitedFrames * 100 <= pacer.Frames * waitPercent, $"{pacer.WaitedFrames} of {pacer.Frames} frames waited");
    }

    /// <summary>
    /// A window's frames come at the steps' own rate, read off a clock of whole milliseconds and a little late
    /// or early: each frame still runs one step, never none and then two, which would send a step's commands a
    /// frame late.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Frames_at_the_steps_rate_run_one_step_each(int jitterMs)
    {
        var pacer = new StepPacer();
        var random = new System.Random(5);
        var step = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            var now = 5000 + (long)Math.Floor(frame * LockstepLimits.StepMs + random.Next(-jitterMs, jitterMs + 1));
            var ran = pacer.Frame(now, step, () => true);
            step += ran;
            if (frame > 0)
                Assert.True(ran == 1, $"frame {frame} at {now} ms ran {ran} steps");
        }
        Assert.Equal(0, pacer.WaitedFrames);
    }

    /// <summary>
    /// A player's commands for the step the delay reaches go out as soon as the step before has given them,
    /// not when the next step is due: the host has them, for that very step, before the player runs another.
    /// </summary>
    [Fact]
    public void A_players_commands_go_out_as_soon_as_the_step_has_given_them()
    {
        var rig = new VersusRig(seed: 14) { Playing = false };
        var member = rig.Join(new InMemoryNetwork.Link(10));
        rig.StartWhenAllJoined();
        rig.Run(120);
        var t = member.Peer.Timeline!;
        var faction = member.Peer.Faction;
        var through = t.Step + t.InputDelay;

        member.Peer.Queue(VersusCommandKind.LayLine, 1, 2);
        member.Peer.CloseOwnSteps();
        rig.Network.Advance(11);
        rig.Host.Update(rig.Network.Now);

        Assert.Equal(through, rig.Host.Timeline!.Horizon(faction));
        var known = new List<VersusCommand>();
        rig.Host.Timeline.CommandsOf(faction, through, through, known);
        Assert.Equal([new VersusCommand(VersusCommandKind.LayLine, faction, through, 1, 2)], known);
    }

    /// <summary>
    /// A window's network thread reads the packets between frames but leaves the host's start, which builds the
    /// match, and all that follows it for the frame: nothing of it is lost or read out of order.
    /// </summary>
    [Fact]
    public void A_start_read_off_the_frame_waits_for_it_with_all_that_follows()
    {
        var rig = new VersusRig(seed: 12);
        var held = rig.Join(new InMemoryNetwork.Link(30, 5, 0.02));
        rig.Join(new InMemoryNetwork.Link(30, 5, 0.02));
        rig.StartWhenAllJoined();
        for (var i = 0; i < 30; i++)
        {
            rig.Network.Advance(16);
            rig.Host.Update(rig.Network.Now);
            held.Peer.Update(rig.Network.Now, mayStart: false);
            rig.Peers[1].Peer.Update(rig.Network.Now);
        }
        Assert.Null(held.Peer.Timeline);
        Assert.Equal(LockstepPeer.PeerState.Lobby, held.Peer.State);

        rig.Run(900);

        Assert.Equal(0, held.Peer.MalformedPackets);
        Assert.True(held.Peer.Timeline!.Step > 700, $"the held peer reached step {held.Peer.Timeline.Step}");
        AssertAllAgree(rig, held.Peer.Timeline.Step);
    }

    [Theory]
    [InlineData("0", 2)]
    [InlineData("100", 4)]
    [InlineData("150", 6)]
    [InlineData("170", 7)]
    [InlineData("150,150", 11)]
    [InlineData("20,150,40", 8)]
    [InlineData("2000", 30)]
    public void The_input_delay_covers_the_way_there_and_the_frames_it_waits(string roundTripsMs, int steps) =>
        Assert.Equal(steps, LockstepLimits.InputDelayFor(roundTripsMs.Split(',').Select(double.Parse).ToList()));

    /// <summary>More commands than one datagram holds: they go in whole steps, a datagram at a time, and nothing is lost.</summary>
    [Fact]
    public void A_burst_of_commands_crosses_in_datagrams_of_whole_steps()
    {
        var rig = new VersusRig(seed: 8);
        var a = rig.Join(new InMemoryNetwork.Link(60, 0, 0.1));
        var b = rig.Join(new InMemoryNetwork.Link(60, 0, 0.1));
        rig.StartWhenAllJoined();
        rig.Playing = false;
        var largest = 0;
        rig.Network.Watch = p => largest = Math.Max(largest, p.Length);
        rig.Run(40, () =>
        {
            for (var i = 0; i < LockstepLimits.MaxCommandsPerInputs; i++)
            {
                rig.Host.Queue(VersusCommandKind.LayLine, 0, 1 + i % 15);
                a.Peer.Queue(VersusCommandKind.CutLine, 1);
            }
            return false;
        });
        rig.Run(300);

        var step = Math.Min(a.Peer.Timeline!.Step, b.Peer.Timeline!.Step);
        Assert.True(step > 200, $"the match stood at {step}");
        AssertAllAgree(rig, step);
        Assert.Equal(0, rig.Host.RefusedCommands);
        Assert.Equal(2 * 40 * LockstepLimits.MaxCommandsPerInputs, rig.Host.Timeline!.CommandCount);
        Assert.Equal(rig.Host.Timeline.CommandCount, a.Peer.Timeline.CommandCount);
        Assert.Equal(rig.Host.Timeline.CommandCount, b.Peer.Timeline.CommandCount);
        Assert.InRange(largest, 900, LockstepLimits.MaxUnreliableBytes);
    }

    [Fact]
    public void A_match_whose_digests_differ_stops_everyone_and_names_the_first_step()
    {
        var rig = new VersusRig(seed: 3);
        var honest = rig.Join(new InMemoryNetwork.Link(20));
        var drifting = rig.Join(new InMemoryNetwork.Link(20));
        rig.StartWhenAllJoined();
        rig.Run(200);
        // Something only this peer sees: a command its match takes that nobody sent.
        var at = drifting.Peer.Timeline!.Step + 5;
        drifting.Peer.Timeline.Add(new VersusCommand(VersusCommandKind.Pause, 0, at));

        rig.Run(400);

        Assert.Equal(at, rig.Host.FirstDifferingStep);
        Assert.Contains($"step {at}", rig.Host.StopMessage);
        // Both digests of that step reach everyone, for the report each side keeps.
        var expected = new DesyncInfo(at, drifting.Peer.Faction, rig.Host.Timeline!.Digests[at], drifting.Peer.Timeline.Digests[at]);
        Assert.NotEqual(expected.HostDigest, expected.OtherDigest);
        Assert.Equal(expected, rig.Host.Desync);
        foreach (var m in rig.Peers)
        {
            Assert.Equal(StopReason.Desync, m.Peer.Stopped);
            Assert.Equal(at, m.Peer.FirstDifferingStep);
            Assert.Equal(rig.Host.StopMessage, m.Peer.StopMessage);
            Assert.Equal(expected, m.Peer.Desync);
        }
        Assert.Equal(expected.HostDigest, honest.Peer.Timeline!.Digests[at]);
        Assert.Single(rig.HostLog, l => l.Contains("Out of sync"));
        var stoppedAt = rig.Host.Timeline!.Step;
        rig.Run(60);
        Assert.Equal(stoppedAt, rig.Host.Timeline.Step);
        Assert.NotNull(honest.Peer.StopMessage);
    }

    [Theory]
    [InlineData("", "", "other-build", "Different builds: the host runs test-build, you run other-build.")]
    [InlineData("tower-of-secrets", "wrong-guess", VersusRig.Build, "Wrong password.")]
    [InlineData("tower-of-secrets", "", VersusRig.Build, "Wrong password.")]
    [InlineData("tower-of-secrets", "tower-of-secrets", VersusRig.Build, null)]
    [InlineData("", "", VersusRig.Build, null)]
    public void Joining_checks_the_build_then_the_password(string hostPassword, string peerPassword, string build, string? refusal)
    {
        var rig = new VersusRig(seed: 5, password: hostPassword);
        var m = rig.Join(new InMemoryNetwork.Link(30), peerPassword, build);

        rig.Run(100);

        if (refusal is null)
        {
            Assert.Equal(LockstepPeer.PeerState.Lobby, m.Peer.State);
            Assert.Equal([1], rig.Host.LobbyFactions);
            Assert.Equal(2, m.Peer.Lobby!.Seats.Count);
            Assert.Null(rig.Host.Notice);
        }
        else
        {
            Assert.Equal(StopReason.Refused, m.Peer.Stopped);
            Assert.Equal(refusal, m.Peer.StopMessage);
            Assert.Empty(rig.Host.LobbyFactions);
            // Turned away before the lobby: it never saw who is in, and the host's window says why.
            Assert.Null(m.Peer.Lobby);
            Assert.Single(rig.Host.Lobby.Seats);
            Assert.Equal(build != VersusRig.Build ? "A player with another build was turned away: it runs other-build, this host runs test-build." : "A player was turned away: wrong password.", rig.Host.Notice);
        }
        if (build != VersusRig.Build)
            Assert.Contains(rig.HostLog, l => l.Contains("other-build"));
        // The password goes nowhere: not into a log, not onto the wire.
        if (hostPassword.Length > 0)
        {
            Assert.DoesNotContain(rig.HostLog.Concat(m.Log), l => l.Contains(hostPassword) || (peerPassword.Length > 0 && l.Contains(peerPassword)));
        }
    }

    [Fact]
    public void The_password_never_crosses_the_wire()
    {
        var rig = new VersusRig(seed: 6, password: "tower-of-secrets");
        var wire = new List<byte[]>();
        var m = rig.Join(new InMemoryNetwork.Link(10), "tower-of-secrets");
        rig.Network.Watch = wire.Add;
        rig.Run(60);

        Assert.Equal(LockstepPeer.PeerState.Lobby, m.Peer.State);
        var secret = System.Text.Encoding.UTF8.GetBytes("tower-of-secrets");
        Assert.NotEmpty(wire);
        Assert.DoesNotContain(wire, p => p.AsSpan().IndexOf(secret) >= 0);
    }

    /// <summary>
    /// A peer drops out: the others go on, the computer plays its faction from the next step; it comes back
    /// with its token, replays the log from the start, takes its faction back and agrees with everyone.
    /// </summary>
    [Fact]
    public void A_dropped_peer_is_played_by_the_computer_and_rejoins_by_replaying_the_log()
    {
        var rig = new VersusRig(seed: 9);
        var stays = rig.Join(new InMemoryNetwork.Link(40, 5, 0.02));
        var leaves = rig.Join(new InMemoryNetwork.Link(40, 5, 0.02));
        var left = new List<int>();
        var back = new List<int>();
        rig.Host.FactionLeft += left.Add;
        rig.Host.FactionRejoined += back.Add;
        rig.StartWhenAllJoined();
        rig.Run(900);
        var faction = leaves.Peer.Faction;
        var token = leaves.Peer.Token;
        rig.Network.Cut(leaves.Endpoint);
        leaves.Plays = false;
        rig.Peers.Remove(leaves);

        rig.Run(600);

        Assert.Equal([faction], left);
        Assert.True(rig.HostMatch.IsComputer(faction));
        Assert.True(stays.Match!.IsComputer(faction));
        var stepAtRejoin = rig.Host.Timeline!.Step;
        Assert.True(stepAtRejoin > 1400, $"the match stood at {stepAtRejoin}");

        var returning = rig.Join(new InMemoryNetwork.Link(40, 5, 0.02), token: token);
        rig.Run(600);

        Assert.Equal([faction], back);
        Assert.Equal(faction, returning.Peer.Faction);
        Assert.False(rig.HostMatch.IsComputer(faction));
        Assert.False(returning.Match!.IsComputer(faction));
        Assert.Contains(returning.Log, l => l.Contains("caught up"));
        var step = Math.Min(stays.Peer.Timeline!.Step, returning.Peer.Timeline!.Step);
        AssertAllAgree(rig, step);
        Assert.Equal(0, rig.Host.RefusedCommands);
        Assert.True(rig.Host.Timeline.CommandsOf(faction).Any(c => c.Step > stepAtRejoin), "the returning player sent no command");
    }

    /// <summary>
    /// A peer's program is killed and started again at once: its old connection has not timed out yet, and
    /// nothing more comes on it. The new one, with the ticket's token, takes the faction back all the same.
    /// </summary>
    [Fact]
    public void A_program_started_again_before_its_old_connection_timed_out_takes_its_faction_back()
    {
        var rig = new VersusRig(seed: 12);
        var stays = rig.Join(new InMemoryNetwork.Link(20, 5, 0.02));
        var killed = rig.Join(new InMemoryNetwork.Link(20, 5, 0.02));
        var left = new List<int>();
        var back = new List<int>();
        rig.Host.FactionLeft += left.Add;
        rig.Host.FactionRejoined += back.Add;
        rig.StartWhenAllJoined();
        rig.Run(600);
        var faction = killed.Peer.Faction;
        // Silent, not cut: the host still counts the old connection as playing.
        rig.Peers.Remove(killed);
        rig.Run(20);
        Assert.Empty(left);

        var restarted = rig.Join(new InMemoryNetwork.Link(20, 5, 0.02), token: killed.Peer.Token);
        rig.Run(600);

        Assert.Equal([faction], left);
        Assert.Equal([faction], back);
        Assert.Equal(faction, restarted.Peer.Faction);
        Assert.Null(restarted.Peer.StopMessage);
        Assert.Contains(rig.HostLog, l => l.Contains("back on a new connection"));
        Assert.False(rig.HostMatch.IsComputer(faction));
        AssertAllAgree(rig, Math.Min(stays.Peer.Timeline!.Step, restarted.Peer.Timeline!.Step));
        // The old connection was let go: what it might still send is not heard.
        Assert.Empty(killed.Endpoint.Routes);
    }

    [Fact]
    public void A_token_is_no_good_after_sixty_seconds_nor_a_join_after_the_start()
    {
        var rig = new VersusRig(seed: 10);
        var leaves = rig.Join(new InMemoryNetwork.Link(10));
        rig.StartWhenAllJoined();
        rig.Run(100);
        rig.Network.Cut(leaves.Endpoint);
        rig.Peers.Remove(leaves);
        rig.Run(61 * 60);

        var late = rig.Join(new InMemoryNetwork.Link(10), token: leaves.Peer.Token);
        rig.Run(30);

        Assert.Equal("The match has already started.", late.Peer.StopMessage);
        Assert.True(rig.HostMatch.IsComputer(leaves.Peer.Faction));
    }

    [Fact]
    public void When_the_host_leaves_every_peer_stops_with_a_message()
    {
        var rig = new VersusRig(seed: 11);
        var a = rig.Join(new InMemoryNetwork.Link(10));
        var b = rig.Join(new InMemoryNetwork.Link(10));
        rig.StartWhenAllJoined();
        rig.Run(100);

        rig.Network.Host.Disconnect(a.Endpoint.Id);
        rig.Network.Host.Disconnect(b.Endpoint.Id);
        rig.Run(10);

        Assert.All(rig.Peers, m => Assert.Equal("The host left the match; it is over.", m.Peer.StopMessage));
    }

    [Fact]
    public void A_peer_that_holds_everyone_up_is_let_go_and_the_match_goes_on()
    {
        var rig = new VersusRig(seed: 12);
        var silent = rig.Join(new InMemoryNetwork.Link(10));
        var other = rig.Join(new InMemoryNetwork.Link(10));
        rig.StartWhenAllJoined();
        rig.Run(100);
        // Still connected, but it stops sending anything.
        rig.Peers.Remove(silent);

        rig.Run(60 * 8);

        Assert.True(rig.HostMatch.IsComputer(silent.Peer.Faction));
        Assert.Contains(rig.HostLog, l => l.Contains("sent no commands"));
        Assert.True(other.Peer.Timeline!.Step > 100 + 60 * 2, $"the others stood at {other.Peer.Timeline.Step}");
        AssertAllAgree(rig, other.Peer.Timeline.Step);
    }

    [Fact]
    public void A_peer_still_building_its_match_after_the_start_is_given_longer_before_it_is_let_go()
    {
        var rig = new VersusRig(seed: 13);
        var slow = rig.Join(new InMemoryNetwork.Link(10));
        rig.Join(new InMemoryNetwork.Link(10));
        rig.StartWhenAllJoined();
        // It has the start, but sends nothing yet.
        rig.Peers.Remove(slow);

        rig.Run(60 * 8);
        Assert.False(rig.HostMatch.IsComputer(slow.Peer.Faction));

        rig.Run(60 * 25);
        Assert.True(rig.HostMatch.IsComputer(slow.Peer.Faction));
        Assert.Contains(rig.HostLog, l => l.Contains("sent no commands for 30 s"));
    }
}
