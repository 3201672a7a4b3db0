/*
 * Runs versus matches on campaign, custom and daily maps and checks that a host and a peer on an
 * in-memory network stay equal step for step. Make builds one match and collects its applied
 * commands in a Side; Rig joins two Sides through a LockstepHost and a LockstepPeer. Its Frame
 * advances the network, updates both ends, passes on queued commands and lets the sides step.
 * Networked tests build a Rig, call Start, then RunUntilStep, and compare digests, commands and
 * reports. The others call Make alone and enter the match's world before touching its managers.
 */
using System.Text.Json;
using Stickline.Engine;
using Stickline.Game.Versus;

namespace Stickline.Game.Tests.Versus;

/// <summary>
/// A campaign level in versus: the game's own world behind the lockstep, a host and a peer on the in-memory
/// network, each side's autoplayer playing its own faction.
/// </summary>
public partial class WorldMatchTests
{
    /// <summary>
    /// The campaign level for tests that name no other map. Some tests rest on its layout, such as
    /// tower 0 being blue's.
    /// </summary>
    private const int Level = 2;

    private sealed class Side : IDisposable
    {
        /// <summary>
        /// Null until Make fills it; for a peer that is when the lockstep calls its MakeMatch, so
        /// users must allow for null before the match starts.
        /// </summary>
        public WorldMatch? Match;
        public readonly StepPacer Pacer = new();
        /// <summary>
        /// What the world applied, in order, including lines the computer lays by itself. The
        /// timeline's CommandsOf lacks those, and comparing the two tells a person's play from the
        /// computer's.
        /// </summary>
        public readonly List<MatchCommand> Applied = new();

        public void Dispose() => Match?.World.Dispose();
    }

    /// <summary>
    /// Subscribes before the first step, so side.Applied misses nothing. The side takes over the
    /// match and disposes its world. With autoplay the local faction plays by itself; without it,
    /// the test gives the commands.
    /// </summary>
    private static WorldMatch Make(int seed, VersusMap map, FactionType local, Side side, bool autoplay = true)
    {
        var match = VersusWorld.Create(seed, map, 0, local, autoplay, new Log(), TestHost.For());
        using (match.World.Enter())
            GameManager.Of(World.Current).commands.Applied += side.Applied.Add;
        side.Match = match;
        return match;
    }

    private sealed class Rig : IDisposable
    {
        public readonly InMemoryNetwork Network;
        public readonly LockstepHost Host;
        /// <summary>
        /// Replaced together with PeerEnd and PeerSide by Rejoin, so a test must read it anew after
        /// a rejoin and not keep the old reference.
        /// </summary>
        public LockstepPeer Peer;
        public InMemoryNetwork.Endpoint PeerEnd;
        public readonly Side HostSide = new();
        public Side PeerSide = new();
        /// <summary>
        /// Sides left behind by Rejoin, kept so that their worlds are disposed with the rig.
        /// </summary>
        private readonly List<Side> gone = new();
        private readonly Action<Span<byte>> fill;
        private readonly string password;

        public Rig(int seed, InMemoryNetwork.Link link, VersusMap? map = null, string password = "", FactionType hostFaction = FactionType.Player)
        {
            this.password = password;
            Network = new InMemoryNetwork(seed);
            var played = map ?? new VersusMap(Level);
            // Made before the host, whose options read the open factions and the level from it.
            var hostMatch = Make(seed, played, hostFaction, HostSide);
            hostMatch.IsHost = true;
            byte counter = 0;
            // Repeatable bytes in place of random ones. The counter runs on between fills and is
            // shared by both ends, so fills differ while a run stays the same: a first fill of
            // four bytes gives 31, 63, 95, 127 and the next starts at 155.
            void Fill(Span<byte> b)
            {
                for (var i = 0; i < b.Length; i++)
                    b[i] = (byte)(++counter * 31 + i);
            }
            // Level goes out as 0 for a custom or daily map, leaving Custom or Daily to tell the
            // peer which field to build.
            Host = new LockstepHost(Network.Host, hostMatch, new VersusHostOptions
            {
                Build = "b",
                Password = password,
                Seed = seed,
                Factions = WorldMatch.Factions,
                HostFaction = (int)hostFaction,
                OpenFactions = hostMatch.OpenFactions,
                Level = played.Level > 0 ? hostMatch.Level : 0,
                Custom = played.Custom,
                Daily = played.Daily,
                FillRandom = Fill,
            });
            // Must be set before Connect, which hands it to the peer.
            fill = Fill;
            (PeerEnd, Peer) = Connect(link, null);
        }

        /// <summary>
        /// A null token joins as a newcomer; a token from an earlier Peer claims that peer's seat
        /// again.
        /// </summary>
        private (InMemoryNetwork.Endpoint, LockstepPeer) Connect(InMemoryNetwork.Link link, byte[]? token)
        {
            var end = Network.Connect(link);
            // Captured in a local because Rejoin replaces PeerSide: the old peer's MakeMatch would
            // otherwise put its match into the new side.
            var side = PeerSide;
            return (end, new LockstepPeer(end, new VersusPeerOptions
            {
                Build = "b",
                Password = password,
                FillRandom = fill,
                RejoinToken = token,
                MakeMatch = info => Make(info.Seed, info.Map, (FactionType)info.YourFaction, side),
            }));
        }

        /// <summary>The peer's program starts again and joins with the token it had.</summary>
        public void Rejoin(InMemoryNetwork.Link link)
        {
            // The order matters: the token is read while Peer is still the old one, and the new
            // PeerSide stands before Connect captures it. Callers cut the old end first.
            var token = Peer.Token;
            gone.Add(PeerSide);
            PeerSide = new Side();
            (PeerEnd, Peer) = Connect(link, token);
        }

        /// <summary>No side runs past this step.</summary>
        public int Limit = int.MaxValue;

        public void Frame()
        {
            // Alternates steps of 16 and 17, about 60 frames a second in milliseconds: from 0 the
            // clock goes to 17, 33, 50, 66. Being whole numbers, they repeat exactly from run to
            // run.
            Network.Advance(16 + (Network.Now % 3 == 0 ? 1 : 0));
            var now = Network.Now;
            // Both ends take in what has arrived before anything is queued or stepped, so a step
            // can use this frame's packets.
            Host.Update(now);
            Peer.Update(now);
            // What a match wants to do goes to its lockstep end and not straight into the world,
            // so both sides apply it on the same step.
            Drain(HostSide, (k, a, b) => Host.Queue(k, a, b));
            Drain(PeerSide, (k, a, b) => Peer.Queue(k, a, b));
            // The limit is tested inside the callback, so a side stops exactly there however many
            // steps its pacer asks for in one frame.
            if (Host.Timeline is { } ht)
                HostSide.Pacer.Frame(now, ht.Step, () => ht.Step < Limit && Host.TryStep());
            // A peer that has come back runs without its pacer: it takes all the steps it can in
            // one frame, until it has caught up or TryStep gives false. At normal pace it would
            // trail the host by the time it was away.
            if (Peer is { CatchingUp: true })
            {
                while (Peer.CatchingUp && Peer.TryStep())
                {
                }
            }
            else if (Peer.Timeline is { } pt)
                PeerSide.Pacer.Frame(now, pt.Step, () => pt.Step < Limit && Peer.TryStep());
        }

        private static void Drain(Side side, Action<VersusCommandKind, int, int> queue)
        {
            // Before the start the peer has no match yet, and so nothing to send.
            if (side.Match is not { } m)
                return;
            // Empties the queue, so no command is sent twice. Only the kind and its two numbers
            // are passed on; faction and step are not, as Queue takes neither.
            while (m.Outgoing.TryDequeue(out var c))
                queue(c.Kind, c.A, c.B);
        }

        /// <param name="inLobby">What the players do in the lobby once the peer is in (a pick), given a few frames to cross.</param>
        public void Start(Action? inLobby = null)
        {
            // Waits for the peer to reach the lobby and for the host to hold one round trip, for
            // at most 200 frames, as loss can delay both.
            for (var i = 0; i < 200 && !(Peer.State == LockstepPeer.PeerState.Lobby && Host.RoundTrips.Count == 1); i++)
                Frame();
            if (inLobby is not null)
            {
                inLobby();
                for (var i = 0; i < 20; i++)
                    Frame();
            }
            Host.Start();
        }

        /// <summary>
        /// Needs Start first, since the host's timeline is read at once, while the peer's may still
        /// be missing. The bound is four frames per step counted from zero, so 900 allows 3600
        /// frames. Running out of them raises nothing: a test that depends on the step must assert
        /// it.
        /// </summary>
        public void RunUntilStep(int step)
        {
            for (var i = 0; i < step * 4 && (Host.Timeline!.Step < step || Peer.Timeline is null || Peer.Timeline.Step < step); i++)
                Frame();
        }

        public void Dispose()
        {
            HostSide.Dispose();
            PeerSide.Dispose();
            foreach (var g in gone)
                g.Dispose();
        }
    }

    /// <summary>
    /// As text, two reports compare by content, nested lists included, and a failure shows where
    /// they part.
    /// </summary>
    private static string Report(WorldMatch m) => JsonSerializer.Serialize(GameSession.Snapshot(m.World));

    [Fact]
    public void Two_autoplayers_over_a_slow_lossy_network_play_the_same_match_step_for_step()
    {
        // The limit stops both sides on the same step; without it one could be a few steps ahead
        // when the comparison is made.
        using var rig = new Rig(5, new InMemoryNetwork.Link(40, 10, 0.03)) { Limit = 900 };
        rig.Start();
        rig.RunUntilStep(900);

        var host = rig.Host.Timeline!;
        var peer = rig.Peer.Timeline!;
        Assert.Equal(1, rig.Peer.Faction);
        Assert.Equal(900, host.Step);
        Assert.Equal(900, peer.Step);
        var steps = host.Step;
        Assert.Equal(host.Digests, peer.Digests);
        Assert.Null(rig.Host.StopMessage);
        // A missing stop message means little unless digests were really exchanged, so a minimum
        // of ten comparisons is asked for.
        Assert.True(rig.Host.DigestsCompared >= 10, $"{rig.Host.DigestsCompared} digests compared");
        Assert.Equal(0, rig.Host.RefusedCommands + rig.Host.MalformedPackets);
        // Both people played, each its own faction only, and every side applied the same commands.
        Assert.Contains(host.CommandsOf(0), c => c.Kind == VersusCommandKind.LayLine);
        Assert.Contains(host.CommandsOf(1), c => c.Kind == VersusCommandKind.LayLine);
        // Cut at the common step, so a command stamped later on one side cannot upset the
        // comparison.
        var hostApplied = rig.HostSide.Applied.Where(c => c.step <= steps).ToList();
        Assert.Equal(hostApplied, rig.PeerSide.Applied.Where(c => c.step <= steps));
        Assert.Contains(hostApplied, c => c.faction == FactionType.OpponentRed && c.kind == CommandKind.LayLine);
        Assert.Equal(Report(rig.HostSide.Match!), Report(rig.PeerSide.Match!));
        // The shared log too: nothing a side's own drag notes goes into it.
        Assert.Equal(rig.HostSide.Match!.World.Log.Lines, rig.PeerSide.Match!.World.Log.Lines);
    }

    /// <summary>A custom code or the host's daily map: the start carries it, the peer builds the same field from it, and both play it alike.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_custom_code_or_the_daily_map_is_played_alike_on_both_sides(bool daily)
    {
        var spec = daily ? DailyMap.SpecFor(new DateOnly(2027, 1, 2)) : MatchSpec.Default(777).With(size: MapSize.Small);
        // Level 0 marks a map outside the campaign. The custom case carries only the code, so the
        // peer must rebuild size and seed from it.
        var map = daily ? new VersusMap(0, "", "2027-01-02") : new VersusMap(0, spec.Code);
        using var rig = new Rig(12, new InMemoryNetwork.Link(20), map) { Limit = 600 };
        rig.Start();
        rig.RunUntilStep(600);

        Assert.Equal(600, rig.Peer.Timeline!.Step);
        Assert.Equal(rig.Host.Timeline!.Digests, rig.Peer.Timeline.Digests);
        Assert.Null(rig.Host.StopMessage);
        foreach (var side in new[] { rig.HostSide, rig.PeerSide })
        {
            var play = CustomPlay.Of(side.Match!.World);
            // Equal digests would also come from two sides that built the same wrong field; this
            // ties both to the spec the test asked for.
            Assert.Equal(spec, play.spec);
            Assert.Equal(daily ? new DateOnly(2027, 1, 2) : null, play.daily);
        }
        Assert.Equal(Report(rig.HostSide.Match!), Report(rig.PeerSide.Match!));
        Assert.Contains(rig.Host.Timeline.CommandsOf(1), c => c.Kind == VersusCommandKind.LayLine);
    }

    [Fact]
    public void A_player_who_leaves_is_played_by_the_computer_from_the_next_step()
    {
        using var rig = new Rig(9, new InMemoryNetwork.Link(10));
        rig.Start();
        rig.RunUntilStep(120);
        using (rig.HostSide.Match!.World.Enter())
            Assert.True(GameManager.Of(World.Current).commands.PlayedByPerson(FactionType.OpponentRed));

        rig.Network.Cut(rig.PeerEnd);
        var at = rig.Host.Timeline!.Step;
        // Gives up after 720 frames. The host must first notice the silence, and a red tower must
        // then decide on a line, so the wait ends on the line and not on a fixed step.
        for (var i = 0; i < 60 * 12 && !rig.HostSide.Applied.Any(c => c.faction == FactionType.OpponentRed && c.step > at + 2); i++)
            rig.Frame();

        var control = Assert.Single(rig.Host.Timeline.Controls);
        Assert.False(control.Human);
        // The host can run on only through steps for which it already holds red's input, so the
        // change comes at most the input delay plus one step after the cut.
        Assert.InRange(control.Step, at, at + rig.Host.Timeline.InputDelay + 1);
        using (rig.HostSide.Match!.World.Enter())
            Assert.False(GameManager.Of(World.Current).commands.PlayedByPerson(FactionType.OpponentRed));
        // Red's towers decide for themselves again: a line of red's comes without a command from the lockstep.
        Assert.Contains(rig.HostSide.Applied, c => c.faction == FactionType.OpponentRed && c.step > at + 2);
        Assert.DoesNotContain(rig.Host.Timeline.CommandsOf(1), c => c.Step > control.Step);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_drags_note_of_a_line_already_there_stays_out_of_a_versus_matchs_log(bool versus, int notes)
    {
        using var side = new Side();
        var match = Make(4, new VersusMap(Level), FactionType.Player, side, autoplay: false);
        BuildingController origin, target;
        using (match.World.Enter())
        {
            var gm = GameManager.Of(World.Current);
            // Without an outlet, commands are no longer sent out, as in a match of one, and there
            // the note is expected.
            if (!versus)
                gm.commands.Outlet = null;
            var towers = gm.levelGame!.Buildings();
            (origin, target) = (towers.First(b => b.type == FactionType.Player), towers.First(b => b.type != FactionType.Player));
            // Issue lays the line in this world itself; Give would only queue it for the lockstep,
            // and there would be no line to duplicate.
            Assert.True(gm.commands.Issue(MatchCommand.Lay(FactionType.Player, gm.commands.Now, towers.IndexOf(origin), towers.IndexOf(target))));
        }
        for (var i = 0; i < 60; i++)
            match.Step();
        using (match.World.Enter())
        {
            var gm = GameManager.Of(World.Current);
            // Counted before the drag, so the check sees only what ReviewPath adds.
            var before = match.World.Log.Lines.Count(l => l == GameManager.LineExistsMessage);
            gm.drag.origin = origin;
            gm.drag.hovered = target;
            gm.drag.ReviewPath();
            // The drag finds the duplicate in both cases; only the logging differs.
            Assert.Equal(DragState.PathCheck.Duplicate, gm.drag.path);
            Assert.Equal(notes, match.World.Log.Lines.Count(l => l == GameManager.LineExistsMessage) - before);
        }
    }

    /// <summary>
    /// A command off the network naming no tower or no power, from the faction's own tower: refused on its
    /// step, and the match and its log stay as they are without it.
    /// </summary>
    [Theory]
    [InlineData(VersusCommandKind.LayLine, -1, 9999)]
    [InlineData(VersusCommandKind.LayLine, -1, -1)]
    [InlineData(VersusCommandKind.CutLine, -1, 9999)]
    [InlineData(VersusCommandKind.CastPower, 7, 0)]
    [InlineData(VersusCommandKind.CastPower, -3, 0)]
    public void A_command_naming_no_tower_or_power_is_refused_and_leaves_no_trace(VersusCommandKind kind, int a, int b)
    {
        // An untouched twin of the same seed: whatever the refused command changed would show as a
        // difference from it.
        using var quiet = new Side();
        using var side = new Side();
        var plain = Make(8, new VersusMap(Level), FactionType.Player, quiet, autoplay: false);
        var match = Make(8, new VersusMap(Level), FactionType.Player, side, autoplay: false);
        int own;
        using (match.World.Enter())
            own = GameManager.Of(World.Current).levelGame!.Buildings().FindIndex(t => t.type == FactionType.Player);
        // -1 stands for the faction's own tower.
        var command = new VersusCommand(kind, (int)FactionType.Player, 0, a == -1 ? own : a, b);

        Assert.False(match.Apply(command));
        // Thirty steps give a hidden change, such as a disturbed order of events, time to reach
        // the digest.
        for (var i = 0; i < 30; i++)
        {
            match.Step();
            plain.Step();
        }

        Assert.Equal(plain.Digest(), match.Digest());
        Assert.Equal(plain.World.Log.Lines, match.World.Log.Lines);
    }

    [Fact]
    public void The_drags_finger_marker_of_one_peer_never_blocks_an_opponents_sight()
    {
        // Level 23: the purple tower looks at the green one straight ahead of it.
        using var side = new Side();
        var match = Make(6, new VersusMap(23), FactionType.OpponentGreen, side, autoplay: false);
        using (match.World.Enter())
        {
            var towers = GameManager.Of(World.Current).levelGame!.Buildings();
            var (violet, green) = (towers.Single(b => b.name == "Violet"), towers.Single(b => b.name == "Green"));
            // The sight must be open before the marker appears, or the later checks would say
            // nothing about it.
            Assert.True(OpponentLines.Sees(violet, green));
            // The green player's drag: its finger marker shown between the two towers, where only this peer has it.
            var finger = green.drawPathForBuilding!.TargetSprite!;
            green.drawPathForBuilding.SetMarkersActive(true);
            finger.position = (violet.transform.position + green.transform.position) / 2;
            Assert.Equal(Layers.Pointer, finger.gameObject.layer);
            Assert.True(OpponentLines.Sees(violet, green));
            // On the default layer, as in a match of one, the marker is in the way.
            finger.gameObject.layer = Layers.Default;
            // Also proves that the marker really stands in the line of sight, so the result above
            // comes from its layer and not from a misplaced marker.
            Assert.False(OpponentLines.Sees(violet, green));
        }
    }

    [Fact]
    public void A_player_who_comes_back_replays_the_level_from_the_start_and_agrees_with_the_host()
    {
        using var rig = new Rig(11, new InMemoryNetwork.Link(20, 5, 0.02)) { Limit = 1500 };
        rig.Start();
        rig.RunUntilStep(300);
        rig.Network.Cut(rig.PeerEnd);
        // Long enough for the host to give red to the computer, which the two control changes
        // checked below depend on.
        for (var i = 0; i < 120; i++)
            rig.Frame();

        rig.Rejoin(new InMemoryNetwork.Link(20, 5, 0.02));
        rig.RunUntilStep(1500);

        var host = rig.Host.Timeline!;
        var peer = rig.Peer.Timeline!;
        Assert.Null(rig.Host.StopMessage);
        Assert.Equal(1500, host.Step);
        Assert.Equal(1500, peer.Step);
        // The log was replayed without the digests nobody compares, but for every interval's last step.
        var taken = Enumerable.Range(0, peer.Step).Where(peer.HasDigest).ToList();
        // Every step from DigestsFrom on has a digest, which sets the lower bound; the upper one
        // demands that at least one earlier step was skipped. Were DigestsFrom 1000, between 500
        // and 1499 of the 1500 would do.
        Assert.InRange(taken.Count, peer.Step - peer.DigestsFrom, peer.Step - 1);
        Assert.Equal(taken.Select(s => host.Digests[s]), taken.Select(s => peer.Digests[s]));
        // Red was the computer's while its player was away, and the player's own again after.
        Assert.Equal([false, true], host.Controls.Select(c => c.Human));
        // Being given the seat is not enough: red's own commands must arrive after the second
        // change.
        Assert.Contains(host.CommandsOf(1), c => c.Step > host.Controls[1].Step);
        Assert.Equal(Report(rig.HostSide.Match!), Report(rig.PeerSide.Match!));
    }

    [Fact]
    public void A_persons_commands_go_out_for_its_own_faction_and_only_the_host_pauses()
    {
        using var side = new Side();
        var match = Make(3, new VersusMap(Level), FactionType.OpponentRed, side, autoplay: false);
        using (match.World.Enter())
        {
            var commands = GameManager.Of(World.Current).commands;
            // Noted beforehand to show that Give lays nothing locally in versus: the line waits
            // until the lockstep brings the command back.
            var lines = GameManager.Of(World.Current).linesOfGameplayEnvironment.Count;
            Assert.True(commands.Give(MatchCommand.Lay(commands.LocalFaction, commands.Now, 1, 0)));
            commands.Give(MatchCommand.Pause(commands.LocalFaction, commands.Now));
            commands.Give(MatchCommand.Speed(commands.LocalFaction, commands.Now, 3));
            Assert.Equal(lines, GameManager.Of(World.Current).linesOfGameplayEnvironment.Count);
        }
        // Of the three commands only the line went out; pause and speed from a side that is not
        // the host are dropped.
        var sent = Assert.Single(match.Outgoing);
        Assert.Equal(new VersusCommand(VersusCommandKind.LayLine, (int)FactionType.OpponentRed, 0, 1, 0), sent);

        match.IsHost = true;
        using (match.World.Enter())
            GameManager.Of(World.Current).commands.Give(MatchCommand.Pause(FactionType.OpponentRed, 0));
        // The same pause is queued now that the match is the host's, whichever faction the host
        // plays.
        Assert.Equal(2, match.Outgoing.Count);
        // Red may not lay from or cut off a blue tower (tower 0 is blue's on this level).
        Assert.False(match.Apply(new VersusCommand(VersusCommandKind.LayLine, (int)FactionType.OpponentRed, 0, 0, 1)));
        Assert.False(match.Apply(new VersusCommand(VersusCommandKind.CutLine, (int)FactionType.OpponentRed, 0, 0, 1)));
        Assert.False(match.Apply(new VersusCommand(VersusCommandKind.LayLine, (int)FactionType.OpponentRed, 0, 99, 1)));
        Assert.True(match.Apply(new VersusCommand(VersusCommandKind.Pause, 0, 0)));
        // Speed is refused even for faction 0, whose pause was just accepted.
        Assert.False(match.Apply(new VersusCommand(VersusCommandKind.SetSpeed, 0, 0, 3)));
        match.Step();
        using (match.World.Enter())
        {
            Assert.Equal(GameEnums.GameState.Pause, LevelManager.Of(World.Current).gameState);
            Assert.True(MainCanvas.Of(World.Current).pnPause!.gameObject.activeSelf);
            // A side's own continue closes its panel, but the match stays paused until the host's resume.
            MainCanvas.Of(World.Current).ClickContinueGameplay();
        }
        // The panel closed by the click is opened again by the next step, because the match itself
        // is still paused.
        match.Step();
        using (match.World.Enter())
        {
            Assert.Equal(GameEnums.GameState.Pause, LevelManager.Of(World.Current).gameState);
            Assert.True(MainCanvas.Of(World.Current).pnPause!.gameObject.activeSelf);
        }
    }
}
