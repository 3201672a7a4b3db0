using Stickline.Engine;
using Stickline.Game.Versus;

namespace Stickline.Game.Tests.Versus;

/// <summary>Who is out, who wins, and who plays an empty seat in a versus match (level 4: blue, red and green).</summary>
public partial class WorldMatchTests
{
    private const int ThreeFactions = 4;

    /// <summary>Hands every tower of <paramref name="from"/> to <paramref name="to"/>, as a conquest of them all would.</summary>
    private static void HandOver(WorldMatch match, FactionType from, FactionType to)
    {
        using (match.World.Enter())
            foreach (var b in GameManager.Of(match.World).levelGame!.Buildings())
                if (b.type == from)
                    b.type = to;
    }

    /// <summary>Steps until <paramref name="done"/>, handing <paramref name="from"/>'s towers over on each (its stickmen still walking may take one back).</summary>
    private static void FallUntil(WorldMatch match, FactionType from, FactionType to, Func<bool> done)
    {
        for (var i = 0; i < 60 * 60 && !done(); i++)
        {
            HandOver(match, from, to);
            match.Step();
        }
        Assert.True(done(), $"{from} never fell");
    }

    private static MatchReferee Referee(WorldMatch match) => MatchReferee.Of(match.World);

    [Theory]
    [InlineData(FactionType.Player, FactionType.OpponentGreen, FactionType.OpponentRed)]
    [InlineData(FactionType.OpponentGreen, FactionType.Player, FactionType.OpponentRed)]
    [InlineData(FactionType.OpponentRed, FactionType.OpponentGreen, FactionType.Player)]
    public void A_fallen_faction_leaves_the_others_playing_and_the_last_one_left_wins(FactionType first, FactionType second, FactionType winner)
    {
        var side = new Side();
        using var _ = side;
        var match = Make(8, new VersusMap(ThreeFactions), FactionType.OpponentRed, side, autoplay: false);
        for (var f = 0; f < WorldMatch.Factions; f++)
            match.SetComputer(f, true);
        for (var i = 0; i < 60; i++)
            match.Step();
        Assert.Equal(0b111, Referee(match).FactionsInPlay);

        FallUntil(match, first, winner, () => Referee(match).IsOut(first));
        // Out with no tower and no stickman, and the two left fight on: blue's fall ends no one else's match.
        var at = match.Steps;
        for (var i = 0; i < 120; i++)
            match.Step();
        Assert.False(match.Ended);
        Assert.Null(match.Outcome((int)first));
        using (match.World.Enter())
            Assert.Equal(GameEnums.GameState.Gameplay, LevelManager.Of(World.Current).gameState);
        Assert.Equal([first], Referee(match).Fallen);
        Assert.Equal(at + 120, match.Steps);

        FallUntil(match, second, winner, () => match.Ended);
        Assert.Equal(winner, Referee(match).Winner);
        Assert.Equal([first, second], Referee(match).Fallen);
        Assert.Equal(VersusVerdict.Won, match.Result((int)winner).verdict);
        Assert.All(new[] { first, second }, f => Assert.Equal(VersusVerdict.Lost, match.Result((int)f).verdict));
        Assert.StartsWith("You won", match.Outcome((int)winner));
        Assert.StartsWith("You lost", match.Outcome((int)first));
        var report = GameSession.Snapshot(match.World);
        Assert.Equal(winner.ToString(), report["winner"]);
        Assert.Equal(new[] { first.ToString(), second.ToString() }, (List<string>)report["out"]!);
        // The state stays blue's word, as a match of one reports it.
        Assert.Equal(winner == FactionType.Player ? "win" : "lose", report["result"]);
    }

    /// <summary>At the time limit, with several factions left, the winner is the one whose towers hold the most life.</summary>
    [Theory]
    [InlineData(FactionType.Player, VersusVerdict.Won, VersusVerdict.Lost)]
    [InlineData(FactionType.OpponentGreen, VersusVerdict.Lost, VersusVerdict.Lost)]
    [InlineData(FactionType.OpponentRed, VersusVerdict.Lost, VersusVerdict.Won)]
    public void At_the_time_limit_the_most_life_wins(FactionType strongest, VersusVerdict blue, VersusVerdict red)
    {
        var side = new Side();
        using var _ = side;
        var match = Make(8, new VersusMap(ThreeFactions), FactionType.OpponentRed, side, autoplay: false);
        for (var i = 0; i < 60; i++)
            match.Step();
        using (match.World.Enter())
        {
            var towers = GameManager.Of(match.World).levelGame!.Buildings();
            foreach (var b in towers)
                b.life = b.type == FactionType.Neutral ? 40 : 1;
            // Neutral life counts for nobody; one strong tower decides.
            towers.First(b => b.type == strongest).life = 30;
            Referee(match).Review();
        }

        Assert.False(match.Ended);
        Assert.Equal((strongest, blue), match.Result((int)FactionType.Player));
        Assert.Equal((strongest, red), match.Result((int)FactionType.OpponentRed));
        Assert.Equal(strongest.ToString(), GameSession.Snapshot(match.World)["winner"]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_computer_plays_blue_when_nobody_sits_there(bool blueEmpty)
    {
        var side = new Side();
        using var _ = side;
        var match = Make(8, new VersusMap(ThreeFactions), FactionType.OpponentRed, side, autoplay: false);
        match.SetComputer((int)FactionType.Player, blueEmpty);
        match.SetComputer((int)FactionType.OpponentRed, false);
        match.SetComputer((int)FactionType.OpponentGreen, true);
        for (var i = 0; i < 60 * 15; i++)
            match.Step();

        // Blue's towers lay lines of their own only while the computer has them; a person's blue waits for its person.
        Assert.Equal(blueEmpty, match.Applied.Any(c => c.faction == FactionType.Player && c.kind == CommandKind.LayLine));
        Assert.Contains(match.Applied, c => c.faction == FactionType.OpponentGreen && c.kind == CommandKind.LayLine);
        Assert.DoesNotContain(match.Applied, c => c.faction == FactionType.OpponentRed);
    }

    [Fact]
    public void The_top_bar_of_a_versus_match_names_it_versus_not_the_campaigns_levels()
    {
        var side = new Side();
        using var _ = side;
        var match = Make(8, new VersusMap(ThreeFactions), FactionType.OpponentRed, side, autoplay: false);
        match.Step();
        using (match.World.Enter())
        {
            var pn = MainCanvas.Of(match.World).pnGameplay!;
            Assert.True(pn.matchTitle!.activeInHierarchy);
            Assert.False(pn.levelNext!.activeInHierarchy);
            Assert.Equal("VERSUS", pn.txtMatchKind!.text);
            Assert.Equal("LEVEL " + ThreeFactions, pn.txtMatchTitle!.text);
        }
    }

    [Fact]
    public void With_nobody_on_blue_the_computer_lays_blues_lines_alike_on_every_peer()
    {
        using var rig = new Rig(4, new InMemoryNetwork.Link(25, 5, 0.02), new VersusMap(ThreeFactions), hostFaction: FactionType.OpponentRed) { Limit = 900 };
        rig.Start(() => rig.Peer.PickFaction((int)FactionType.OpponentGreen));
        rig.RunUntilStep(900);

        Assert.Equal((int)FactionType.OpponentGreen, rig.Peer.Faction);
        Assert.False(rig.Host.Timeline!.HumanAt((int)FactionType.Player, 0));
        Assert.Equal(rig.Host.Timeline.Digests, rig.Peer.Timeline!.Digests);
        Assert.Null(rig.Host.StopMessage);
        // Nobody sends blue's commands: its lines are the computer's own, laid alike on both sides.
        Assert.Empty(rig.Host.Timeline.CommandsOf((int)FactionType.Player));
        var steps = rig.Host.Timeline.Step;
        var hostApplied = rig.HostSide.Applied.Where(c => c.step <= steps).ToList();
        Assert.Contains(hostApplied, c => c.faction == FactionType.Player && c.kind == CommandKind.LayLine);
        Assert.Equal(hostApplied, rig.PeerSide.Applied.Where(c => c.step <= steps));
        Assert.Equal(Report(rig.HostSide.Match!), Report(rig.PeerSide.Match!));
    }

    [Fact]
    public void Every_peer_agrees_on_who_fell_and_who_won_while_the_computer_plays_the_empty_seat()
    {
        using var rig = new Rig(7, new InMemoryNetwork.Link(30, 8, 0.02), new VersusMap(ThreeFactions)) { Limit = 300 };
        rig.Start();
        rig.RunUntilStep(300);
        var host = rig.HostSide.Match!;
        var peer = rig.PeerSide.Match!;
        Assert.False(rig.Host.Timeline!.HumanAt((int)FactionType.OpponentGreen, 0));

        // The host's own blue falls first, the same way on both sides at the same step; the match goes on.
        foreach (var m in new[] { host, peer })
            HandOver(m, FactionType.Player, FactionType.OpponentGreen);
        for (var limit = 360; !(Referee(host).IsOut(FactionType.Player) && Referee(peer).IsOut(FactionType.Player)); limit += 60)
        {
            Assert.True(limit < 60 * 60, "blue never fell");
            rig.Limit = limit;
            rig.RunUntilStep(limit);
            foreach (var m in new[] { host, peer })
                HandOver(m, FactionType.Player, FactionType.OpponentGreen);
        }
        Assert.False(host.Ended || peer.Ended);
        Assert.True(host.LocalOut);
        Assert.False(peer.LocalOut);

        // Then red falls to the computer's green, and both sides end on the same step with the same report.
        for (var limit = rig.Limit + 60; !(host.Ended && peer.Ended); limit += 60)
        {
            Assert.True(limit < 60 * 120, "the match never ended");
            foreach (var m in new[] { host, peer })
                HandOver(m, FactionType.OpponentRed, FactionType.OpponentGreen);
            rig.Limit = limit;
            rig.RunUntilStep(Math.Min(limit, Math.Max(rig.Host.Timeline!.Step, rig.Peer.Timeline!.Step) + 60));
        }
        Assert.Null(rig.Host.StopMessage);
        Assert.Equal(rig.Host.Timeline!.Step, rig.Peer.Timeline!.Step);
        Assert.Equal(Report(host), Report(peer));
        Assert.All(new[] { host, peer }, m => Assert.Equal(FactionType.OpponentGreen, Referee(m).Winner));
        Assert.StartsWith("You lost: Green", host.Outcome(rig.Host.HostFaction));
        Assert.StartsWith("You lost: Green", peer.Outcome(rig.Peer.Faction));
    }
}
