/*
 * Records each side of a networked versus match as a replay and checks that the JSON plays back to
 * the same report and log. Played drives a Rig to its last step, Record turns one side's match and
 * timeline into a Replay, and the theories either play that text back or edit it first and expect
 * a refusal or a stop. The edit cases share one recorded text, from which each parses a tree of
 * its own. The last theory needs no network: it ends a single match either way and checks that the
 * campaign's level, coins and storage stay as they were.
 */
using System.Text.Json.Nodes;
using Stickline.Engine;
using Stickline.Game.Versus;

namespace Stickline.Game.Tests.Versus;

/// <summary>Each side's replay of a versus match: kept from what its lockstep ran, played again to the same end.</summary>
public partial class WorldMatchTests
{
    /// <summary>
    /// Goes into the options of both ends, so the replay test can search the JSON for it.
    /// </summary>
    private const string Password = "lantern";

    public enum Course
    {
        PlaysThrough,
        /// <summary>
        /// The peer's end is cut after step 240 and stays cut, so the host finishes with the
        /// computer on red.
        /// </summary>
        RedLeaves,
        RedComesBack,
    }

    /// <summary>
    /// The caller owns the rig and must dispose it, as the matches and timelines read from it
    /// belong to it. Limit keeps either side from passing step 720, so the host's record has a
    /// known length.
    /// </summary>
    private static Rig Played(Course course)
    {
        var link = new InMemoryNetwork.Link(20, 5, 0.02);
        var rig = new Rig(13, link, password: Password) { Limit = 720 };
        rig.Start();
        if (course != Course.PlaysThrough)
        {
            rig.RunUntilStep(240);
            rig.Network.Cut(rig.PeerEnd);
            // 120 frames move the network's clock by about 1980, time for the host to notice the
            // silence and hand red to the computer before any rejoin.
            for (var i = 0; i < 120; i++)
                rig.Frame();
            if (course == Course.RedComesBack)
                rig.Rejoin(link);
        }
        // With the peer cut off it may never reach 720; the loop inside then ends on its bound of
        // 720 * 4 = 2880 frames, by which time the host must be there.
        rig.RunUntilStep(720);
        return rig;
    }

    /// <summary>
    /// Records as many steps as the side's own timeline has run, so the two sides of one match may
    /// give replays of different length. The assertion keeps the courses to matches still undecided
    /// at that step.
    /// </summary>
    private static Replay Record(Side side, LockstepTimeline t, string? stopped)
    {
        Assert.False(side.Match!.Ended, "the match ended before its last step: pick a shorter one");
        return VersusReplays.Record(side.Match, t, t.Step, null, stopped);
    }

    [Theory]
    [InlineData(Course.PlaysThrough)]
    [InlineData(Course.RedLeaves)]
    [InlineData(Course.RedComesBack)]
    public void Every_sides_replay_plays_back_to_the_report_that_side_ended_with(Course course)
    {
        using var rig = Played(course);
        var sides = new[]
        {
            (rig.HostSide, rig.Host.Timeline!, rig.Host.StopMessage),
            (rig.PeerSide, rig.Peer.Timeline!, rig.Peer.StopMessage),
        };
        Assert.Equal(720, rig.Host.Timeline!.Step);
        // Proves that the cut really changed who plays red; otherwise the leaving courses could
        // pass as uninterrupted matches.
        if (course != Course.PlaysThrough)
            Assert.Contains(rig.Host.Timeline.Controls, c => c.Faction == 1 && !c.Human);
        foreach (var (side, timeline, stopped) in sides)
        {
            var json = Record(side, timeline, stopped).ToJson();
            // Nothing of the network: neither the password nor the rejoin token.
            Assert.DoesNotContain(Password, json);
            // The token is raw bytes, so both common text forms are searched for. Hex ignores
            // case, since either case spells the same bytes, while base64 depends on it.
            Assert.DoesNotContain(Convert.ToHexStringLower(rig.Peer.Token), json, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain(Convert.ToBase64String(rig.Peer.Token), json);

            var replay = Replay.Parse(json, out var error);
            Assert.True(replay is not null, error);
            var playback = VersusPlayback.Create(replay!, new Log(), TestHost.For());
            using (playback.World)
            {
                playback.RunToEnd();
                Assert.Null(playback.Problem);
                Assert.Equal(timeline.Step, playback.Played);
                Assert.Equal(Report(side.Match!), Report(playback.Match));
                Assert.Equal(side.Match!.World.Log.Lines, playback.World.Log.Lines);
                // Writing the parsed replay again must give the same text, so reading drops or
                // reshapes nothing that is recorded.
                Assert.Equal(json, replay!.ToJson());
            }
        }
    }

    /// <summary>
    /// The host's record of the uninterrupted course, played once and shared by the edit cases. It
    /// is kept as text, which outlives the disposed rig and cannot be altered by one case for the
    /// next.
    /// </summary>
    private static readonly Lazy<string> Recorded = new(() =>
    {
        using var rig = Played(Course.PlaysThrough);
        return Record(rig.HostSide, rig.Host.Timeline!, null).ToJson();
    });

    /// <summary>
    /// The path walks the JSON by dots, a number being an array index: "inputs.0.3" is the fourth
    /// element of the first input. The value is itself JSON, so text carries its own quotes.
    /// Without signing again, the edit meets the old digest.
    /// </summary>
    [Theory]
    // Signed again after the edit: read, but the playback finds the first difference and says where.
    [InlineData("inputs.0.3", "5", true, "did not play as recorded: its commands differ from the record at step")]
    [InlineData("digests.0.1", "\"0000000000000000\"", true, "did not play as recorded: its state differs from the record at step 59")]
    [InlineData("endedAt", "3.5", true, "did not play as recorded: its match ended at no time, the record has 3.5")]
    // Refused on reading, in one line.
    [InlineData("seed", "14", false, "its content does not match its digest")]
    [InlineData("versus.faction", "9", true, "field \"versus.faction\" is 9, outside 0..4")]
    [InlineData("versus.inputDelay", "0", true, "field \"versus.inputDelay\" is 0, outside 2..30")]
    [InlineData("inputs.0.2", "\"Teleport\"", true, "field \"inputs[0] kind\" is \"Teleport\", not one of")]
    [InlineData("inputs.0.0", "-1", true, "field \"inputs[0] step\" is -1, outside 0..")]
    [InlineData("digests.0.1", "\"xyz\"", true, "field \"digests[0] digest\" is \"xyz\", not 16 hexadecimal digits")]
    [InlineData("stopped", "7", true, "field \"stopped\" is 7, not null or text")]
    public void A_changed_versus_replay_is_refused_or_stopped_where_it_differs(string path, string value, bool signedAgain, string reason)
    {
        var json = JsonNode.Parse(Recorded.Value)!;
        JsonNode node = json;
        var parts = path.Split('.');
        // Stops at the container of the last part, because a value is replaced through its parent:
        // for "digests.0.1" the walk takes "digests", then item 0, and leaves 1 as the index to
        // set.
        foreach (var part in parts[..^1])
            node = int.TryParse(part, out var i) ? node[i]! : node[part]!;
        var last = parts[^1];
        if (int.TryParse(last, out var at))
            node[at] = JsonNode.Parse(value);
        else
            node[last] = JsonNode.Parse(value);
        var text = json.ToJsonString();
        if (signedAgain)
        {
            // Reads the edited text although its digest no longer matches, so that ToJson below
            // can write it with a fitting one. Fields out of range are refused already here, which
            // ends those cases.
            var unsigned = Replay.Parse(text, out var unsignedError, checkDigest: false);
            if (unsigned is null)
            {
                Assert.Contains(reason, unsignedError);
                Assert.DoesNotContain('\n', unsignedError!);
                return;
            }
            text = unsigned.ToJson();
        }
        // Of the cases above, the unsigned seed edit is the one expected to be refused here; the
        // signed edits that got this far go on to the playback.
        var replay = Replay.Parse(text, out var error);
        if (replay is null)
        {
            Assert.Contains(reason, error);
            Assert.DoesNotContain('\n', error!);
            return;
        }
        var playback = VersusPlayback.Create(replay, new Log(), TestHost.For());
        using (playback.World)
        {
            playback.RunToEnd();
            Assert.NotNull(playback.Problem);
            // Only the start is compared, as the message may go on with details such as the step.
            Assert.StartsWith(reason, playback.Problem);
            Assert.DoesNotContain('\n', playback.Problem!);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_versus_match_won_or_lost_pays_nothing_into_and_writes_nothing_of_the_players_game(bool win)
    {
        // A fresh directory is empty, so any entry found at the end was written by the match.
        var dir = Directory.CreateTempSubdirectory("stickline-versus-").FullName;
        try
        {
            var match = VersusWorld.Create(3, Level, 0, FactionType.Player, true, new Log(), TestHost.For(dir));
            using (match.World)
            {
                for (var i = 0; i < 60; i++)
                    match.Step();
                int level, coins;
                using (match.World.Enter())
                    (level, coins) = (LevelManager.Of(World.Current).level, LevelManager.Of(World.Current).CountCoin);
                // Until the stickmen still walking have arrived: a faction is out only without them too.
                for (var i = 0; i < 60 * 30 && !match.Ended; i++)
                {
                    // Repeated before each step, since stickmen on their way can take a tower
                    // back. Neutral towers are left alone: they belong to no opponent, so a win
                    // does not need them.
                    using (match.World.Enter())
                        foreach (var b in GameManager.Of(match.World).levelGame!.Buildings())
                        {
                            // Every opponent's tower taken by blue, or every blue tower by red.
                            if (win && b.type is not (FactionType.Player or FactionType.Neutral))
                                b.type = FactionType.Player;
                            else if (!win && b.type == FactionType.Player)
                                b.type = FactionType.OpponentRed;
                        }
                    match.Step();
                }
                // Comes before the checks, so they also cover whatever quitting would store.
                match.World.Quit();

                Assert.True(match.Ended);
                Assert.Equal(win ? VersusVerdict.Won : VersusVerdict.Lost, match.Result((int)FactionType.Player).verdict);
                using (match.World.Enter())
                {
                    var lm = LevelManager.Of(World.Current);
                    Assert.Equal(win ? GameEnums.GameState.Win : GameEnums.GameState.Lose, lm.gameState);
                    // Won or lost, the campaign stands where it was and no coin is paid.
                    Assert.Equal((level, coins), (lm.level, lm.CountCoin));
                }
                // The first run's values, in memory only: no coin, level or star of the player's is stored.
                Assert.Null(match.World.Prefs.FilePath);
                Assert.Empty(Directory.GetFileSystemEntries(dir));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
