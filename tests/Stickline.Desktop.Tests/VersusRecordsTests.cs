/*
 * Follows the files a VersusRun leaves on disk through matches that end well, go out of sync, lose
 * a side or lose the host. Side gives a run its own replay and desync folders under one temporary
 * folder, and a ticket path if it joins; RunAll then drives the frames, and Keep or RunToEnd comes
 * before the kept files are examined. LyingMatch provokes the loss of sync by falsifying a digest.
 * Two further tests work on RejoinTicket alone, without a match. The last one plays a kept replay
 * again and compares its report with the live one.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Stickline.Desktop.Net;
using Stickline.Game;
using Stickline.Game.Versus;

namespace Stickline.Desktop.Tests;

/// <summary>
/// What a versus side keeps beyond its match: its replay, a report when the match went out of sync, and the
/// rejoin ticket that lets a program stopped by force come back. Real sockets on 127.0.0.1, real files in a
/// folder of the test's own.
/// </summary>
public sealed class VersusRecordsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so cases never see each other's files;
    /// Dispose removes the whole folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("stickline-versus-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Adapts NumberedFiles to what a run asks of its replay shelf: the replay goes in as JSON, and
    /// the outcome and any problem are handed back unchanged.
    /// </summary>
    private sealed class Shelf(string path) : IReplayShelf
    {
        public NumberedFiles Files { get; } = new(path, "match-", ".json", ReplayRecorder.Kept);

        public string? Keep(Replay replay, string? over, out string? problem) => Files.Write(replay.ToJson(), over, out problem);
    }

    /// <summary>A side whose match is the others' but which says another digest from one step on.</summary>
    private sealed class LyingMatch(ILockstepMatch inner, int from) : ILockstepMatch
    {
        /// <summary>
        /// Counts finished steps to decide when the lie begins. With from at 100, Digest is true
        /// after the 100th Step and altered from the 101st on.
        /// </summary>
        private int steps;

        public int FactionCount => inner.FactionCount;

        public bool Apply(in VersusCommand command) => inner.Apply(command);

        public void SetComputer(int faction, bool computer) => inner.SetComputer(faction, computer);

        public void Step()
        {
            inner.Step();
            steps++;
        }

        /// <summary>
        /// The inner match plays on unchanged and only the reported value differs. XOR with a
        /// constant lets the test work out the false digest from the host's true one.
        /// </summary>
        public ulong Digest() => steps > from ? inner.Digest() ^ 0x5A5A : inner.Digest();
    }

    /// <summary>
    /// Climbs from the folder of the test binaries. If no parent holds content/levels, the throw
    /// stops the test instead of letting it run without levels.
    /// </summary>
    private static string Content()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "levels")))
                return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/levels");
    }

    /// <summary>
    /// The name keeps two sides apart on one disk: "host" writes to host/replays and host/desyncs,
    /// while a joining "peer" also gets a ticket path made from peer.json. A host has no ticket
    /// path, and a joining side passes level 0 whatever the caller asked for. MakeWorld creates its
    /// services anew on each call, so the sides share none.
    /// </summary>
    private VersusRunOptions Side(string name, int port = 0, string? join = null, int level = 2, int steps = 300) => new()
    {
        Build = "records-build",
        Bind = IPAddress.Loopback,
        Port = port,
        JoinAddress = join,
        Password = "lantern",
        Players = 2,
        Steps = steps,
        Seed = 21,
        Level = join is null ? level : 0,
        Timeout = TimeSpan.FromSeconds(30),
        AddFields = AddMatchFields,
        MakeWorld = (seed, lvl, difficulty, faction) => VersusWorld.Create(seed, lvl, difficulty, (GameEnums.Type)faction, true, new Stickline.Engine.Log(),
            new Stickline.Engine.HostServices { ContentFolder = Content(), ScreenSize = new System.Numerics.Vector2(540, 1170), Files = Stickline.Engine.DiskFiles.Instance }),
        Replays = new Shelf(Path.Combine(folder, name, "replays")),
        DesyncFolder = Path.Combine(folder, name, "desyncs"),
        TicketPath = join is null ? null : RejoinTicket.PathFor(Path.Combine(folder, name + ".json")),
    };

    /// <summary>
    /// Serves both the live report and the one rebuilt from a replay in the last test; the two are
    /// compared as text, so they need the same fields in the same order.
    /// </summary>
    private static void AddMatchFields(Stickline.Engine.World world, System.Text.Json.Nodes.JsonObject report)
    {
        foreach (var (k, v) in GameSession.Snapshot(world))
            report[k] = JsonSerializer.SerializeToNode(v);
    }

    /// <summary>
    /// Returns quietly when the time is up, leaving it to the caller's assertions to notice that
    /// the condition was never met.
    /// </summary>
    private static void RunAll(IReadOnlyList<VersusRun> runs, Func<bool> until, int seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!until() && clock.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            foreach (var r in runs)
                r.Frame();
            Thread.Sleep(1);
        }
    }

    [Theory]
    [InlineData(2)]
    // The stand-in match: a report all the same, without a replay.
    [InlineData(0)]
    public void A_side_that_lies_about_its_digest_stops_everyone_and_each_keeps_a_report_with_its_replay(int level)
    {
        var log = new List<string>();
        using var host = new VersusRun(Side("host", level: level), log.Add);
        // Only the joining side is wrapped, so the host's digests remain the true ones.
        using var liar = new VersusRun(Side("liar", host.Transport.LocalPort, "127.0.0.1") with { WrapMatch = m => new LyingMatch(m, from: 100) }, log.Add);
        VersusRun[] runs = [host, liar];

        RunAll(runs, () => runs.All(r => r.Finished));
        // Keep is called once both sides have stopped, and the folders are read only after that.
        foreach (var r in runs)
            r.Keep();

        Assert.NotNull(host.StopMessage);
        Assert.Contains("Out of sync at step 100", host.StopMessage);
        Assert.Equal(host.StopMessage, liar.StopMessage);
        // One line a side.
        Assert.Equal(2, log.Count(l => l.Contains("Out of sync")));
        // Index 100 is the digest after the 101st Step, the first one LyingMatch alters, which
        // fits the step named in the message.
        var hostDigest = host.Timeline!.Digests[100];
        foreach (var (name, run, own) in new[] { ("host", host, hostDigest), ("liar", liar, hostDigest ^ 0x5A5A) })
        {
            var desyncs = Path.Combine(folder, name, "desyncs");
            var file = Assert.Single(Directory.GetFiles(desyncs));
            Assert.Equal("desync-000001.json", Path.GetFileName(file));
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            Assert.Equal(DesyncReport.Format, root.GetProperty("format").GetString());
            Assert.Equal(100, root.GetProperty("step").GetInt32());
            // Both reports name faction 1, the liar's, whichever side wrote them; only ownDigest
            // differs between the two files.
            Assert.Equal(1, root.GetProperty("faction").GetInt32());
            Assert.Equal(hostDigest.ToString("x16"), root.GetProperty("hostDigest").GetString());
            Assert.Equal((hostDigest ^ 0x5A5A).ToString("x16"), root.GetProperty("otherDigest").GetString());
            Assert.Equal(own.ToString("x16"), root.GetProperty("ownDigest").GetString());
            Assert.Equal(run.StopMessage, root.GetProperty("message").GetString());
            // Side sets this word as the match password, and it must not reach a file that a
            // player might pass on.
            Assert.DoesNotContain("lantern", File.ReadAllText(file));
            if (level == 0)
            {
                // Level 0 has no world to record: the replay property is present but null, and not
                // even the replays folder is created.
                Assert.Equal(JsonValueKind.Null, root.GetProperty("replay").ValueKind);
                Assert.False(Directory.Exists(Path.Combine(folder, name, "replays")));
                continue;
            }
            // The side's own replay, whole and signed, up to where it stopped.
            var replay = Replay.Parse(root.GetProperty("replay").GetRawText(), out var error);
            Assert.True(replay is not null, error);
            // Measured against this side's own Timeline, not against 100, as a side may have
            // played on before it learned of the mismatch.
            Assert.Equal(run.Timeline!.Step, replay!.versus!.steps);
            Assert.Equal(run.StopMessage, replay.versus.stopped);
            Assert.Single(Directory.GetFiles(Path.Combine(folder, name, "replays")));
        }
    }

    [Fact]
    public void A_joining_side_keeps_its_ticket_owner_only_while_it_plays_and_a_restarted_one_takes_its_faction_back()
    {
        var log = new List<string>();
        using var host = new VersusRun(Side("host", steps: 420), log.Add);
        var port = host.Transport.LocalPort;
        var options = Side("peer", port, "127.0.0.1", steps: 420);
        var ticket = options.TicketPath!;
        // Not in a using, because the test cuts off this run's transport by hand and disposes of
        // its world at the end.
        var first = new VersusRun(options, log.Add);
        RunAll([host, first], () => first.Timeline is { Step: > 120 });
        Assert.True(File.Exists(ticket));
        // File.GetUnixFileMode is not supported on Windows and would throw there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ticket));
        var token = Convert.ToHexStringLower(first.Peer!.Token);
        Assert.Contains(token, File.ReadAllText(ticket));
        // Stopped without a word, as a kill would: the ticket stays behind.
        first.Transport.Dispose();
        Assert.True(File.Exists(ticket));

        // The same options carry the same address, port and ticket path, which is how the new run
        // finds what the stopped one left.
        using var again = new VersusRun(options, log.Add);
        RunAll([host, again], () => host.Finished && again.Finished);
        again.Keep();

        Assert.Null(again.StopMessage);
        // Faction 1 is the one the first run held, so the token was honoured and the host goes on
        // to finish with two sides.
        Assert.Equal(1, again.Peer!.Faction);
        Assert.Equal(420, again.Timeline!.Step);
        // A side that came back may hold no digest for some steps, so HasDigest picks those it
        // has, and they are compared with the host's at the same steps.
        var taken = Enumerable.Range(0, 420).Where(again.Timeline.HasDigest).ToList();
        Assert.Equal(taken.Select(s => host.Timeline!.Digests[s]), taken.Select(s => again.Timeline.Digests[s]));
        Assert.Contains(log, l => l.Contains("caught up"));
        Assert.False(File.Exists(ticket));
        // The token gives its holder the faction back, so it must not be in the log in either
        // letter case.
        Assert.DoesNotContain(log, l => l.Contains(token, StringComparison.OrdinalIgnoreCase));
        first.World?.World.Dispose();
    }

    /// <summary>
    /// Thirty-two hex digits, that is sixteen bytes.
    /// </summary>
    private const string Token = "00112233445566778899aabbccddeeff";

    /// <summary>
    /// The damaged rows that hold a full ticket expire far in the future, so their age cannot be
    /// the reason for refusal: one has a token of two bytes, "0011", another has version 2. In the
    /// last row the fields are good but expires is 1000, one second into 1970 in Unix milliseconds,
    /// and the real clock is used as no time is passed.
    /// </summary>
    [Theory]
    [InlineData("", "damaged")]
    [InlineData("{", "damaged")]
    [InlineData("{\"format\":\"stickline-rejoin\",\"version\":1,\"address\":\"127.0.0.1\",\"port\":27960,\"token\":\"0011\",\"expires\":9999999999999}", "damaged")]
    [InlineData("{\"format\":\"stickline-rejoin\",\"version\":1,\"address\":\"127.0.0.1\",\"port\":27960,\"token\":\"00000000000000000000000000000000\",\"expires\":9999999999999}", "damaged")]
    [InlineData("{\"format\":\"stickline-rejoin\",\"version\":2,\"address\":\"127.0.0.1\",\"port\":27960,\"token\":\"" + Token + "\",\"expires\":9999999999999}", "damaged")]
    [InlineData("{\"format\":\"stickline-rejoin\",\"version\":1,\"address\":\"127.0.0.1\",\"port\":27960,\"token\":\"" + Token + "\",\"expires\":1000}", "expired")]
    public void A_damaged_or_expired_ticket_is_one_line_and_deleted_and_the_side_joins_as_new(string text, string word)
    {
        var path = Path.Combine(folder, "p.json" + RejoinTicket.Extension);
        File.WriteAllText(path, text);
        var log = new List<string>();

        Assert.Null(RejoinTicket.Read(path, "127.0.0.1", 27960, log.Add));

        // Exactly one line, and the file is gone, so the next start does not meet the same bad
        // ticket again.
        var line = Assert.Single(log);
        Assert.Contains(word, line);
        Assert.Contains("joining as a new player", line);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_ticket_reads_back_for_its_own_host_only_and_never_shows_its_token()
    {
        var path = RejoinTicket.PathFor(Path.Combine(folder, "p.json"));
        var token = Convert.FromHexString(Token);
        var log = new List<string>();
        new RejoinTicket("127.0.0.1", 27960, token, 5_000).Write(path, log.Add);

        // The clock is passed in: at 4,000 a ticket that expires at 5,000 still has a second left.
        var read = RejoinTicket.Read(path, "127.0.0.1", 27960, log.Add, nowUnixMs: 4_000);
        Assert.Equal(token, read!.Token);
        // A difference in address or in port alone is enough to get null, even though the ticket
        // is still in date.
        Assert.Null(RejoinTicket.Read(path, "127.0.0.2", 27960, log.Add, nowUnixMs: 4_000));
        Assert.Null(RejoinTicket.Read(path, "127.0.0.1", 27961, log.Add, nowUnixMs: 4_000));
        // Another host's ticket is left for its own match; only the written file remains, no temporary one.
        Assert.Equal([path], Directory.GetFiles(folder));
        Assert.DoesNotContain(Token, read.ToString());
        Assert.All(log, l => Assert.DoesNotContain(Token, l));
    }

    [Fact]
    public void When_the_host_leaves_the_other_side_stops_with_a_message_and_keeps_its_report_and_replay()
    {
        var log = new List<string>();
        // Not in a using, as it is disposed in the middle of the match to play the host that
        // leaves.
        var host = new VersusRun(Side("host", steps: 600), log.Add);
        using var peer = new VersusRun(Side("peer", host.Transport.LocalPort, "127.0.0.1", steps: 600), log.Add);
        RunAll([host, peer], () => peer.Timeline is { Step: > 150 });
        host.Dispose();

        // From here only the peer is driven, and it must notice by itself within 15 seconds that
        // the host is gone.
        RunAll([peer], () => peer.Finished, seconds: 15);
        using var report = new StringWriter();
        // A match cut short gives exit code 1, yet the report is still written. Keep is not called
        // in this test, so the replay read below must be there after RunToEnd alone.
        Assert.Equal(1, peer.RunToEnd(report));

        Assert.Equal("The host left the match; it is over.", peer.StopMessage);
        var file = Assert.Single(Directory.GetFiles(Path.Combine(folder, "peer", "replays")));
        var replay = Replay.Parse(File.ReadAllText(file), out var error);
        Assert.True(replay is not null, error);
        Assert.Equal(peer.StopMessage, replay!.versus!.stopped);
        Assert.Equal(peer.Timeline!.Step, replay.versus.steps);
        // The playback gets a new log and new services and takes nothing from the live run but the
        // replay read from disk.
        var playback = VersusPlayback.Create(replay, new Stickline.Engine.Log(),
            new Stickline.Engine.HostServices { ContentFolder = Content(), ScreenSize = new System.Numerics.Vector2(540, 1170), Files = Stickline.Engine.DiskFiles.Instance });
        playback.RunToEnd();
        Assert.Null(playback.Problem);
        var played = HeadlessRun.Report(playback.World, playback.Steps, playback.EndedAt, AddMatchFields);
        playback.World.Dispose();
        // Replaying the recorded steps must rebuild the live report to the letter; TrimEnd drops
        // the line end that follows it in the writer.
        Assert.Equal(report.ToString().TrimEnd(), played.ToJsonString());
        // A match that is over cannot be rejoined, so the ticket goes in this ending too.
        Assert.False(File.Exists(RejoinTicket.PathFor(Path.Combine(folder, "peer.json"))));
    }
}
