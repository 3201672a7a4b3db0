/*
 * Plays whole matches between VersusRun instances in one process, joined by real UDP sockets. A
 * test builds a host on port 0, reads the port it was given, points the joining sides at it and
 * then calls Frame on the sides in turn until they finish. Agreement is judged by the digests in
 * each side's Timeline and by the printed reports. Other tests cover the lobby: refusal of another
 * build, stray datagrams, log lines of the network library, and network reads made apart from the
 * frames.
 */
using System.Diagnostics;
using System.Net;
using Stickline.Desktop.Net;

namespace Stickline.Desktop.Tests;

/// <summary>The versus lockstep over LiteNetLib on real sockets at 127.0.0.1, on a free port, everything closed at the end.</summary>
public class VersusLoopbackTests
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so a joining side has to be given
    /// host.Transport.LocalPort. Three players are expected by default; a test with two sides must
    /// override Players, or the host waits for a third.
    /// </summary>
    private static VersusRunOptions Options(string build = "loopback-build", int port = 0, string? join = null, string password = "") => new()
    {
        Build = build,
        Bind = IPAddress.Loopback,
        Port = port,
        JoinAddress = join,
        Password = password,
        Players = 3,
        Steps = 240,
        Seed = 7,
        Timeout = TimeSpan.FromSeconds(20),
    };

    /// <summary>
    /// Drives the sides in turn on the test's own thread. After 20 seconds it returns without
    /// failing, so the caller's assertions must show whether the condition was met.
    /// </summary>
    private static void RunAll(IReadOnlyList<VersusRun> runs, Func<bool> until)
    {
        var clock = Stopwatch.StartNew();
        while (!until() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            foreach (var r in runs)
                r.Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Three_players_on_the_loopback_address_end_on_the_same_digest()
    {
        var log = new List<string>();
        using var host = new VersusRun(Options(password: "loop"), log.Add);
        var port = host.Transport.LocalPort;
        using var a = new VersusRun(Options(port: port, join: "127.0.0.1", password: "loop"), log.Add);
        using var b = new VersusRun(Options(port: port, join: "127.0.0.1", password: "loop"), log.Add);
        VersusRun[] runs = [host, a, b];

        RunAll(runs, () => runs.All(r => r.Finished));

        Assert.All(runs, r => Assert.Null(r.StopMessage));
        Assert.All(runs, r => Assert.Equal(240, r.Timeline!.Step));
        // Equal last digests alone could hide that nothing was checked on the way, so the host's
        // count of comparisons is asserted too.
        Assert.Equal(host.Timeline!.Digests[^1], a.Timeline!.Digests[^1]);
        Assert.Equal(host.Timeline.Digests[^1], b.Timeline!.Digests[^1]);
        Assert.True(host.Host!.DigestsCompared >= 6, $"{host.Host.DigestsCompared} digests compared");
        // Options sets no InputDelay, so the value seen here is one the run settled on itself.
        Assert.InRange(host.Timeline.InputDelay, 2, 3);
        Assert.All(host.Host.RoundTripsAtStart, rtt => Assert.InRange(rtt, 0, 50));
        Assert.Equal(0, host.Host.RefusedCommands + host.Host.MalformedPackets);
        // Digests are printed as sixteen lower-case hex digits, padded with zeros, which is what
        // "x16" gives.
        Assert.Contains("\"digest\":\"" + host.Timeline.Digests[^1].ToString("x16"), a.Summary());
    }

    /// <summary>The shipped content, found from the tests' folder up to the repository.</summary>
    private static string Content()
    {
        // Looks for content/levels but returns content, since that is what ContentFolder expects.
        // Parent is null at the root, which ends the climb and leads to the throw.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "levels")))
                return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("content/levels");
    }

    [Fact]
    public void Two_autoplayers_on_a_level_over_the_loopback_address_print_the_same_final_report()
    {
        var host = new Stickline.Engine.HostServices
        {
            ContentFolder = Content(),
            ScreenSize = new System.Numerics.Vector2(540, 1170),
            Files = Stickline.Engine.DiskFiles.Instance,
        };
        Func<int, Stickline.Game.Versus.VersusMap, int, int, Stickline.Game.Versus.WorldMatch> make = (seed, map, difficulty, faction) =>
            Stickline.Game.Versus.VersusWorld.Create(seed, map, difficulty, (Stickline.Game.GameEnums.Type)faction, true, new Stickline.Engine.Log(), host);
        // The hosting side alone names level 2; the joining one passes 0 and must still arrive at
        // the same digests. Both share one make function, which builds a new world with its own
        // log on each call.
        VersusRunOptions Level(int port = 0, string? join = null) => Options(port: port, join: join) with
        {
            Players = 2,
            Steps = 300,
            Level = join is null ? 2 : 0,
            MakeWorld = make,
            AddFields = (w, r) =>
            {
                foreach (var (k, v) in Stickline.Game.GameSession.Snapshot(w))
                    r[k] = System.Text.Json.JsonSerializer.SerializeToNode(v);
            },
        };
        var log = new List<string>();
        using var first = new VersusRun(Level(), log.Add);
        using var second = new VersusRun(Level(first.Transport.LocalPort, "127.0.0.1"), log.Add);
        VersusRun[] runs = [first, second];

        // Halfway, neither decided nor at its time, the match has no outcome for anyone yet.
        RunAll(runs, () => runs.All(r => r.Timeline is { Step: >= 60 }));
        // The wait is not met while a Timeline is still null, so both matches have begun by the
        // time their summaries are read here.
        Assert.All(runs, r => Assert.Contains("\"outcome\":null", r.Summary()));
        RunAll(runs, () => runs.All(r => r.Finished));

        Assert.All(runs, r => Assert.Null(r.StopMessage));
        Assert.All(runs, r => Assert.Equal(300, r.Timeline!.Step));
        Assert.All(runs, r => Assert.Matches("\"outcome\":\"(won|lost|draw)\"", r.Summary()));
        Assert.Equal(1, second.Peer!.Faction);
        // Compares the digests step by step, so a difference that later evened out would still
        // fail.
        Assert.Equal(first.Timeline!.Digests, second.Timeline!.Digests);
        // Both runs have finished, so RunToEnd is used here for the report it writes. ToList makes
        // that happen once a side, with a writer of its own.
        var reports = runs.Select(r =>
        {
            using var text = new StringWriter();
            r.RunToEnd(text);
            return text.ToString();
        }).ToList();
        // The texts must match to the letter, so nothing that differs between the sides, such as a
        // port or a faction, may enter the report.
        Assert.Equal(reports[0], reports[1]);
        Assert.Contains("\"frames\":300,", reports[0]);
        Assert.Contains("\"buildings\":[", reports[0]);
    }

    /// <summary>
    /// The same seed at the same input delay is the same match, however the frames fall: a command the
    /// autoplayer gives on a step takes effect on the next step and the delay, whether one step ran on the
    /// frame or three.
    /// </summary>
    [Fact]
    public void A_level_at_a_fixed_input_delay_plays_the_same_on_even_and_on_halting_frames()
    {
        var content = new Stickline.Engine.HostServices
        {
            ContentFolder = Content(),
            ScreenSize = new System.Numerics.Vector2(540, 1170),
            Files = Stickline.Engine.DiskFiles.Instance,
        };
        // The delay is pinned at 4 because an unset one may come out as 2 or 3, as the
        // three-player test allows, and commands would then land on other steps in the two plays.
        VersusRunOptions Level(int port = 0, string? join = null) => Options(port: port, join: join) with
        {
            Players = 2,
            Steps = 240,
            Level = join is null ? 3 : 0,
            InputDelay = 4,
            MakeWorld = (seed, map, difficulty, faction) =>
                Stickline.Game.Versus.VersusWorld.Create(seed, map, difficulty, (Stickline.Game.GameEnums.Type)faction, true, new Stickline.Engine.Log(), content),
        };
        // Plays one full match with a new host and peer and returns the host's digests as a list
        // of its own, as both runs are disposed on return. The argument is the pause in
        // milliseconds on every third frame once the host's match has begun; other frames pause
        // for 1 ms.
        List<ulong> Play(int sleepMs)
        {
            using var host = new VersusRun(Level(), _ => { });
            using var peer = new VersusRun(Level(host.Transport.LocalPort, "127.0.0.1"), _ => { });
            var clock = Stopwatch.StartNew();
            for (var frame = 0; !(host.Finished && peer.Finished) && clock.Elapsed < TimeSpan.FromSeconds(20); frame++)
            {
                host.Frame();
                peer.Frame();
                // Now and then a frame of six steps' time, once the match is on.
                Thread.Sleep(host.Timeline is not null && frame % 3 == 0 ? sleepMs : 1);
            }
            // A play that ran out of its 20 seconds fails here, before a shortened list of digests
            // can be compared.
            Assert.Equal(240, host.Timeline!.Step);
            Assert.Equal(host.Timeline.Digests, peer.Timeline!.Digests);
            // Without commands the digests could agree however badly command timing depended on
            // frames, so the autoplayers must have given at least three.
            Assert.True(host.Timeline.CommandCount > 2, $"{host.Timeline.CommandCount} commands given");
            return host.Timeline.Digests.ToList();
        }

        // The two matches run one after the other: first with 1 ms on all frames, then with 95 ms
        // on frames 0, 3, 6 and so on.
        Assert.Equal(Play(1), Play(95));
    }

    /// <summary>Datagrams that are not the network's protocol: logged once, never printed where a headless run's report goes.</summary>
    [Fact]
    public void Stray_datagrams_at_the_host_are_logged_once_and_never_printed()
    {
        var log = new List<string>();
        var printed = new StringWriter();
        var output = Console.Out;
        // Console.Out belongs to the whole process, so it is put back in the finally block even
        // when the host throws.
        Console.SetOut(printed);
        try
        {
            using var host = new VersusRun(Options(), log.Add);
            using var stranger = new System.Net.Sockets.UdpClient();
            // The fixed seed sends the same 200 datagrams on each run. Their lengths go from 1 to
            // 200 bytes, as Next(200) gives 0 to 199.
            var random = new System.Random(3);
            for (var i = 0; i < 200; i++)
            {
                var bytes = new byte[1 + random.Next(200)];
                random.NextBytes(bytes);
                stranger.Send(bytes, bytes.Length, new IPEndPoint(IPAddress.Loopback, host.Transport.LocalPort));
            }
            var clock = Stopwatch.StartNew();
            // Half a second of frames gives the host time to read what has arrived; there is no
            // condition to wait for, as nothing should happen.
            while (clock.ElapsedMilliseconds < 500)
            {
                host.Frame();
                Thread.Sleep(1);
            }
        }
        finally
        {
            Console.SetOut(output);
        }

        Assert.DoesNotContain("[NM]", printed.ToString());
        // Random bytes may draw complaints of more than one kind, so up to three lines pass,
        // against 200 datagrams sent.
        Assert.True(log.Count(l => l.Contains("the network said")) <= 3, string.Join("\n", log));
    }

    /// <summary>A flood of the network library's complaints, each with its own number in it, is one line a kind.</summary>
    [Fact]
    public void The_network_librarys_complaints_are_logged_once_a_kind_whatever_numbers_they_hold()
    {
        var log = new NetworkLibraryLog();
        // The totals differ in value and in number of digits, and 35 comes twice; all four must
        // fold into the one line with "#" in the number's place.
        foreach (var total in new[] { 35, 5, 122, 35 })
            log.WriteNet(LiteNetLib.NetLogLevel.Error, $"Invalid FragmentsTotal: {total}");
        log.WriteNet(LiteNetLib.NetLogLevel.Error, "[NM] DataReceived: bad!");
        log.WriteNet(LiteNetLib.NetLogLevel.Error, "[NM] DataReceived: bad!");

        // Six calls of two kinds leave two lines.
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(log.Lines, l => l.Contains("\"Invalid FragmentsTotal: #\""));
    }

    /// <summary>
    /// A window's network thread pings and answers in the lobby but never starts the match nor builds a
    /// joining side's: the frames do, and then the match runs as ever.
    /// </summary>
    [Fact]
    public void The_network_read_apart_from_the_frames_leaves_the_start_to_them()
    {
        var log = new List<string>();
        using var host = new VersusRun(Options() with { Players = 2 }, log.Add);
        using var peer = new VersusRun(Options(port: host.Transport.LocalPort, join: "127.0.0.1") with { Players = 2 }, log.Add);
        // The joining side gets one frame first; from there to the end of the loop only
        // Network(apart: true) is called, on this same thread.
        peer.Frame();
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 1800)
        {
            host.Network(apart: true);
            peer.Network(apart: true);
            Thread.Sleep(1);
        }
        // The one round trip shows that the peer was reached and measured, so the missing Timeline
        // is not just a lobby still empty.
        Assert.Null(host.Timeline);
        Assert.Single(host.Host!.RoundTrips);

        // Frames take over on the same two runs, and the match that was held back must now start
        // and reach its last step.
        RunAll([host, peer], () => host.Finished && peer.Finished);

        Assert.Equal(240, peer.Timeline!.Step);
        Assert.Equal(host.Timeline!.Digests[^1], peer.Timeline.Digests[^1]);
    }

    [Fact]
    public void A_peer_of_another_build_is_refused_with_the_reason_on_both_sides()
    {
        var log = new List<string>();
        using var host = new VersusRun(Options(), log.Add);
        using var other = new VersusRun(Options("other-build", host.Transport.LocalPort, "127.0.0.1"), log.Add);

        // Waits for the joining side only: a host that expects three players has no match to
        // finish here.
        RunAll([host, other], () => other.StopMessage is not null);

        Assert.Equal("Different builds: the host runs loopback-build, you run other-build.", other.StopMessage);
        Assert.Contains(log, l => l.Contains("refused a peer running build other-build"));
    }
}
