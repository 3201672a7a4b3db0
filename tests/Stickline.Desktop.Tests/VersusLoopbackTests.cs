using System.Diagnostics;
using System.Net;
using Stickline.Desktop.Net;

namespace Stickline.Desktop.Tests;

/// <summary>The versus lockstep over LiteNetLib on real sockets at 127.0.0.1, on a free port, everything closed at the end.</summary>
public class VersusLoopbackTests
{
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
        Assert.Equal(host.Timeline!.Digests[^1], a.Timeline!.Digests[^1]);
        Assert.Equal(host.Timeline.Digests[^1], b.Timeline!.Digests[^1]);
        Assert.True(host.Host!.DigestsCompared >= 6, $"{host.Host.DigestsCompared} digests compared");
        Assert.InRange(host.Timeline.InputDelay, 2, 3);
        Assert.All(host.Host.RoundTripsAtStart, rtt => Assert.InRange(rtt, 0, 50));
        Assert.Equal(0, host.Host.RefusedCommands + host.Host.MalformedPackets);
        Assert.Contains("\"digest\":\"" + host.Timeline.Digests[^1].ToString("x16"), a.Summary());
    }

    /// <summary>The shipped content, found from the tests' folder up to the repository.</summary>
    private static string Content()
    {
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

        RunAll(runs, () => runs.All(r => r.Finished));

        Assert.All(runs, r => Assert.Null(r.StopMessage));
        Assert.All(runs, r => Assert.Equal(300, r.Timeline!.Step));
        Assert.Equal(1, second.Peer!.Faction);
        Assert.Equal(first.Timeline!.Digests, second.Timeline!.Digests);
        var reports = runs.Select(r =>
        {
            using var text = new StringWriter();
            r.RunToEnd(text);
            return text.ToString();
        }).ToList();
        Assert.Equal(reports[0], reports[1]);
        Assert.Contains("\"frames\":300,", reports[0]);
        Assert.Contains("\"buildings\":[", reports[0]);
    }

    [Fact]
    public void A_peer_of_another_build_is_refused_with_the_reason_on_both_sides()
    {
        var log = new List<string>();
        using var host = new VersusRun(Options(), log.Add);
        using var other = new VersusRun(Options("other-build", host.Transport.LocalPort, "127.0.0.1"), log.Add);

        RunAll([host, other], () => other.StopMessage is not null);

        Assert.Equal("Different builds: the host runs loopback-build, you run other-build.", other.StopMessage);
        Assert.Contains(log, l => l.Contains("refused a peer running build other-build"));
    }
}
