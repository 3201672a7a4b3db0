/*
 * Tests the versus lobby from joining to the start of a match, then the messages around it. The
 * lobby tests share a rig with a host and two peers; they ask for something through a peer or the
 * host, run the rig so that packets cross the simulated links, and compare the host's view with
 * the peers' copies. The later tests need no running match: they write discovery answers and start
 * messages to bytes and read them back, whole or damaged.
 */
using Stickline.Game.Versus;

namespace Stickline.Game.Tests.Versus;

/// <summary>The versus lobby over the in-memory network: seats, faction picks, ready marks and who may start.</summary>
public class LobbyTests
{
    private static readonly InMemoryNetwork.Link Lan = new(20);

    /// <summary>
    /// Bit f of openFactions opens faction f, so 0b111 opens 0, 1 and 2. The host takes 0, A takes
    /// 1 and B takes 2, in joining order. B's name is overlong and has a control character in it,
    /// to show how names are tidied.
    /// </summary>
    private static (VersusRig Rig, VersusRig.Member A, VersusRig.Member B) Lobby(int openFactions = 0b111, int factions = 3)
    {
        var rig = new VersusRig(seed: 31, factions: factions, openFactions: openFactions);
        var a = rig.Join(Lan, name: "ann");
        var b = rig.Join(Lan, name: "bo\u0007b the builder of towers");
        rig.Run(60);
        return (rig, a, b);
    }

    /// <summary>
    /// Throws when the id has no seat or more than one, so a lookup also checks that the seat is
    /// there once.
    /// </summary>
    private static LobbySeat Seat(LobbyView view, int id) => view.Seats.Single(s => s.Id == id);

    [Fact]
    public void Everyone_sees_the_same_seats_each_with_a_faction_of_its_own()
    {
        var (rig, a, b) = Lobby();

        // B's name comes back in capitals, without the control character and cut short.
        Assert.Equal(["HOST", "ANN", "BOB THE BUILDER"], rig.Host.Lobby.Seats.Select(s => s.Name));
        Assert.Equal([0, 1, 2], rig.Host.Lobby.Seats.Select(s => s.Faction));
        foreach (var m in new[] { a, b })
        {
            Assert.Equal(rig.Host.Lobby.Seats, m.Peer.Lobby!.Seats);
            Assert.Equal(m.Endpoint.Id, m.Peer.Lobby.You);
            Assert.Equal(m.Peer.Faction, m.Peer.Lobby.Mine!.Value.Faction);
        }
    }

    /// <summary>A pick of a faction someone holds, one without towers or out of range changes nothing; a free one moves the player and is seen by all.</summary>
    [Theory]
    [InlineData(2, 1)] // B's
    [InlineData(0, 1)] // the host's
    [InlineData(3, 1)] // no towers on this map
    [InlineData(200, 1)]
    [InlineData(4, 4)] // free and with towers
    public void A_pick_is_taken_only_for_a_free_faction_with_towers(int pick, int expected)
    {
        // 0b10111 opens 0, 1, 2 and 4 and leaves 3 closed. With 0, 1 and 2 held, 4 is the one pick
        // that can succeed.
        var (rig, a, b) = Lobby(openFactions: 0b10111, factions: 5);
        // A is marked ready first, so that the end of the test can tell whether the pick took the
        // mark away.
        a.Peer.SetReady(true);
        rig.Run(20);

        a.Peer.PickFaction(pick);
        rig.Run(20);

        Assert.Equal(expected, Seat(rig.Host.Lobby, a.Endpoint.Id).Faction);
        Assert.Equal(expected, a.Peer.Faction);
        Assert.Equal(expected, Seat(b.Peer.Lobby!, a.Endpoint.Id).Faction);
        Assert.Equal(2, Seat(rig.Host.Lobby, b.Endpoint.Id).Faction);
        // Moving takes the ready mark away; a refused pick leaves it.
        Assert.Equal(expected == 1, Seat(rig.Host.Lobby, a.Endpoint.Id).Ready);
        // A refused pick, even 200, is an ordinary answer: it neither stops the host nor counts as
        // a malformed packet.
        Assert.Null(rig.Host.StopMessage);
        Assert.Equal(0, rig.Host.MalformedPackets);
    }

    [Fact]
    public void Two_players_asking_for_the_same_faction_at_once_get_it_first_come()
    {
        // A asks first and both links take 20 ms. The network hands over packets with equal
        // arrival times in the order they were posted, so A gets faction 4 and B stays on 2.
        var (rig, a, b) = Lobby(openFactions: 0b11111, factions: 5);
        a.Peer.PickFaction(4);
        b.Peer.PickFaction(4);
        rig.Run(20);

        Assert.Equal(4, Seat(rig.Host.Lobby, a.Endpoint.Id).Faction);
        Assert.Equal(2, Seat(rig.Host.Lobby, b.Endpoint.Id).Faction);
        Assert.Equal(2, b.Peer.Faction);
    }

    [Fact]
    public void The_host_starts_only_once_everyone_is_ready_and_each_plays_what_they_picked()
    {
        var (rig, a, b) = Lobby(openFactions: 0b11111, factions: 5);
        Assert.False(rig.Host.TryStart());

        // The pick comes before the ready mark, because moving to another faction clears the mark.
        rig.Host.PickFaction(3);
        rig.Host.SetReady(true);
        a.Peer.SetReady(true);
        rig.Run(20);
        Assert.False(rig.Host.CanStart);
        Assert.False(a.Peer.Lobby!.AllReady);

        b.Peer.SetReady(true);
        rig.Run(20);
        // Everyone is ready with blue nobody's: the computer plays it, so nothing waits for a player on blue.
        Assert.DoesNotContain(b.Peer.Lobby!.Seats, s => s.Faction == 0);
        Assert.True(b.Peer.Lobby!.AllReady);
        // A moves from 1 to 0 and must mark itself ready again. Both requests go out before the
        // rig runs, so this also relies on their arriving in order.
        a.Peer.PickFaction(0);
        a.Peer.SetReady(true);
        rig.Run(20);
        Assert.True(b.Peer.Lobby!.AllReady);
        // A late change of mind takes the mark away again.
        b.Peer.PickFaction(4);
        rig.Run(20);
        // B is on 4 now but its mark went with the move, so the start is refused until B is ready
        // again.
        Assert.False(rig.Host.TryStart());
        b.Peer.SetReady(true);
        rig.Run(20);

        Assert.True(rig.Host.TryStart());
        rig.Run(30);
        // The picks end as host 3, A 0 and B 4, which leaves 1 and 2 to the computer from step 0.
        Assert.Equal(3, rig.Host.HostFaction);
        Assert.Equal([0, 4], new[] { a.Peer.Faction, b.Peer.Faction });
        Assert.All(new[] { 0, 3, 4 }, f => Assert.True(rig.Host.Timeline!.HumanAt(f, 0)));
        Assert.All(new[] { 1, 2 }, f => Assert.False(rig.Host.Timeline!.HumanAt(f, 0)));
        Assert.All(new[] { a, b }, m => Assert.Equal(LockstepPeer.PeerState.Playing, m.Peer.State));
        // The host's commands are its picked faction's.
        rig.Playing = false;
        // Queue is given no faction, so the command showing up under 3 proves that it follows the
        // host's pick.
        rig.Host.Queue(VersusCommandKind.CastPower, 0, 1);
        rig.Run(30);
        Assert.Contains(rig.Host.Timeline!.CommandsOf(3), c => c.Kind == VersusCommandKind.CastPower);
        Assert.False(rig.Host.TryStart());
    }

    [Fact]
    public void A_player_who_leaves_the_lobby_frees_the_faction_and_no_one_joins_after_the_start()
    {
        var (rig, a, b) = Lobby();
        // The host hears of the cut only after the link's delay, so the rig has to run before B's
        // list is checked.
        rig.Network.Cut(a.Endpoint);
        rig.Run(20);
        Assert.Equal(["HOST", "BOB THE BUILDER"], b.Peer.Lobby!.Seats.Select(s => s.Name));

        b.Peer.PickFaction(1);
        rig.Run(20);
        Assert.Equal(1, b.Peer.Faction);
        // The host holds 0 and B has moved to 1, so the newcomer is given 2, the one faction left.
        var c = rig.Join(Lan);
        rig.Run(30);
        Assert.Equal(2, c.Peer.Faction);
        // A player without a name is called by its seat.
        Assert.Equal(["HOST", "BOB THE BUILDER", "PLAYER 3"], rig.Host.Lobby.Seats.Select(s => s.Name));
        // All three factions are now held, so a fourth player is turned away with a message.
        var full = rig.Join(Lan);
        rig.Run(30);
        Assert.Equal("The match is full.", full.Peer.StopMessage);

        // Nobody is marked ready here. Start goes ahead regardless, where TryStart would refuse.
        rig.Host.Start();
        var late = rig.Join(Lan);
        rig.Run(30);
        Assert.Equal("The match has already started.", late.Peer.StopMessage);
        Assert.Null(late.Peer.Lobby);
        // A lobby message after the start is let be, not taken for the match's.
        Assert.Equal(0, rig.Host.MalformedPackets);
    }

    [Fact]
    public void A_damaged_lobby_message_from_the_host_is_dropped_and_counted()
    {
        var (rig, a, _) = Lobby();
        var view = a.Peer.Lobby!;
        var w = new WireWriter();
        (view with { Seats = [.. view.Seats, new LobbySeat(9, "X", 7, false)] }).Write(w);
        // Sent straight from the host's endpoint, so the peer receives them as the host's. The
        // first adds a seat on faction 7 to a three-faction lobby; the second is the same message
        // without its last three bytes.
        rig.Network.Host.Send(a.Endpoint.Id, w.Written);
        rig.Network.Host.Send(a.Endpoint.Id, w.Written[..^3]);
        rig.Run(5);

        Assert.Equal(2, a.Peer.MalformedPackets);
        // The peer keeps its last good view when it drops a message.
        Assert.Equal(view.Seats, a.Peer.Lobby!.Seats);
        Assert.Equal(LockstepPeer.PeerState.Lobby, a.Peer.State);
    }

    private static FoundMatch Found => new("build 1", "HOST", "CUSTOM ABCD-EFGH", 2, 4, true, false, 27960);

    [Fact]
    public void A_host_answer_reads_back_and_holds_no_password()
    {
        var rig = new VersusRig(seed: 3, password: "tower-of-secrets");
        var bytes = Discovery.Reply(rig.Host.Advert(27961))!;

        Assert.True(Discovery.TryRead(bytes, out var found));
        Assert.Equal(new FoundMatch(VersusRig.Build, "HOST", "STAND-IN", 1, 3, true, false, 27961), found);
        // Looks for the password's plain UTF-8 bytes anywhere in the answer; IndexOf is negative
        // when they are absent.
        Assert.True(bytes.AsSpan().IndexOf("tower-of-secrets"u8) < 0);
        Assert.True(bytes.Length <= Discovery.RequestBytes);
        Assert.True(Discovery.IsRequest(Discovery.Request()));
    }

    /// <summary>Every cut, every flipped byte and every stray datagram is read as nothing or as a sound answer: never a throw.</summary>
    [Fact]
    public void A_damaged_answer_is_refused_and_never_throws()
    {
        var bytes = Discovery.Reply(Found)!;
        // Tries each length from 0 to one byte short of the full answer, so a reader that stops
        // early and fills in defaults would fail.
        for (var n = 0; n < bytes.Length; n++)
            Assert.False(Discovery.TryRead(bytes.AsSpan(0, n), out _));
        // A whole answer with one byte after it is refused too: the reader must end exactly where
        // the data does.
        Assert.False(Discovery.TryRead([.. bytes, 0], out _));
        Assert.False(Discovery.TryRead(new byte[Discovery.RequestBytes + 1], out _));
        Assert.False(Discovery.TryRead(Discovery.Request(), out _));
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new System.Random(5);
        for (var i = 0; i < 5000; i++)
        {
            var damaged = (byte[])bytes.Clone();
            // The XOR value runs from 1 to 255 and is never 0, so the chosen byte really changes.
            damaged[random.Next(damaged.Length)] ^= (byte)(1 + random.Next(255));
            // Damage may still leave a readable answer, such as another letter in a name, so the
            // test asks only that what is read stays within bounds.
            if (Discovery.TryRead(damaged, out var found))
            {
                Assert.InRange(found.Players, 0, LockstepLimits.MaxFactions);
                Assert.InRange(found.Port, 1, 65535);
                Assert.All(found.Map, c => Assert.InRange(c, ' ', '~'));
            }
        }
        // A request of another length, or a stray packet, is not answered.
        Assert.False(Discovery.IsRequest(Discovery.Request().AsSpan(0, 200)));
        Assert.False(Discovery.IsRequest(bytes));
    }

    [Theory]
    [InlineData(4, "", "", "LEVEL 4")]
    [InlineData(0, "VALID", "", "CUSTOM VALID")]
    [InlineData(0, "", "2027-01-02", "DAILY 2027-01-02")]
    public void The_start_carries_the_map_every_peer_builds(int level, string custom, string daily, string caption)
    {
        // InlineData takes constants only, so the row marked VALID gets its code and caption
        // worked out here.
        if (custom == "VALID")
        {
            custom = MatchSpec.Default(1234).Code;
            caption = "CUSTOM " + custom;
        }
        var w = new WireWriter();
        new StartInfo(5, 5, 4, 3, 1, 0, level, 2, custom, daily).Write(w);
        // The slice skips the first byte that Write puts out, because Read begins after it.
        var r = new WireReader(w.Written[1..]);

        var read = StartInfo.Read(ref r);

        Assert.Equal(new VersusMap(level, custom, daily), read.Map);
        Assert.Equal(caption, read.Map.Caption);
        // A daily date gives that day's spec, a custom code the spec it encodes, and a numbered
        // level none.
        Assert.Equal(daily.Length > 0 ? DailyMap.SpecFor(new DateOnly(2027, 1, 2)) : custom.Length > 0 ? MatchSpec.FromCode(custom, out _) : null, read.Map.Spec);
    }

    [Theory]
    [InlineData("ZZZZ-ZZZZ", "")]
    [InlineData("", "2027-02-30")]
    [InlineData("", "tomorrow")]
    public void A_start_naming_no_map_is_refused(string custom, string daily)
    {
        // Write runs outside Assert.Throws and accepts these values, so the refusal has to come
        // from Read. The dates cover a day the calendar lacks and a word that is no date.
        var w = new WireWriter();
        new StartInfo(5, 5, 4, 3, 1, 0, 0, 0, custom, daily).Write(w);
        Assert.Throws<WireException>(() =>
        {
            var r = new WireReader(w.Written[1..]);
            StartInfo.Read(ref r);
        });
    }
}
