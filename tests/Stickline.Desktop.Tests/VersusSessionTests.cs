/*
 * Plays out versus lobbies between real sessions in one process, talking over loopback. Each test
 * steps the sessions by hand: it calls Frame on both until a condition holds, then presses the
 * next lobby button. The way is host, join, pick or ready, start, then a timeline whose per-step
 * digests must agree on both sides. The first test goes through refusals, search and password; the
 * second sets NetworkApart and runs on slow frames.
 */
using System.Diagnostics;
using Stickline.Desktop.Net;
using Stickline.Game.Versus;

namespace Stickline.Desktop.Tests;

/// <summary>The window's lobby network on real sockets at the loopback address, on a free port, everything closed at the end.</summary>
public class VersusSessionTests
{
    private const string Build = "session-build";

    /// <summary>
    /// Given to each session as its way to build a world. It throws, so a match that asked for a
    /// real world would fail the test.
    /// </summary>
    private static WorldMatch NoWorld(int seed, VersusMap map, int difficulty, int faction) =>
        throw new InvalidOperationException("the stand-in needs no world");

    /// <summary>
    /// Checks the condition first, then gives each session one frame and sleeps a millisecond. Both
    /// ends of an exchange have to be passed in, since a session left out gets no frames here;
    /// after 15 seconds the wait fails rather than hangs.
    /// </summary>
    private static void Pump(Func<bool> until, params VersusSession[] sessions)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "timed out");
            foreach (var s in sessions)
                s.Frame();
            Thread.Sleep(1);
        }
    }

    private static void Type(VersusSession s, string password)
    {
        foreach (var c in password)
            s.TypePassword(c);
    }

    [Fact]
    public void A_player_finds_the_match_nearby_is_let_in_with_the_password_only_and_both_start_together()
    {
        var log = new List<string>();
        using var host = new VersusSession(Build, NoWorld, log.Add);
        Type(host, "moth-wing");
        host.Host(default, 2, 0, "ann");
        Pump(() => host.State == VersusLinkState.Lobby, host);
        var port = host.Run!.Transport.LocalPort;

        // Another build, then a wrong password: each back at the forms with the reason, neither ever in the lobby.
        using (var other = new VersusSession("other-build", NoWorld, log.Add))
        {
            // No password was typed here, yet the reason expected is the build.
            other.Join("127.0.0.1", port, "x");
            Pump(() => other.State == VersusLinkState.Idle && other.Status.StartsWith("Different", StringComparison.Ordinal), host, other);
            Assert.Equal($"Different builds: the host runs {Build}, you run other-build.", other.Status);
            Assert.Contains("this host runs " + Build, host.Status);
        }
        using (var guesser = new VersusSession(Build, NoWorld, log.Add))
        {
            // The guess is the beginning of the right password, so a comparison by prefix would
            // let it in.
            Type(guesser, "moth");
            guesser.Join("127.0.0.1", port, "x");
            Pump(() => guesser.State == VersusLinkState.Idle && guesser.Status == "Wrong password.", host, guesser);
            Assert.Null(guesser.Lobby);
        }
        Assert.Single(host.Lobby!.Seats);

        using var guest = new VersusSession(Build, NoWorld, log.Add);
        // The host sits on whatever port was free, so the search has to be pointed at it. Results
        // are then picked by that port, which keeps another match nearby from being taken for this
        // one.
        guest.SearchPort = port;
        guest.Search(true);
        Pump(() => guest.Found.Any(f => f.Match.Port == port), host, guest);
        var found = guest.Found.First(f => f.Match.Port == port).Match;
        Assert.Equal(new FoundMatch(Build, "ANN", "STAND-IN", 1, 5, true, false, port), found);
        guest.Search(false);

        Type(guest, "moth-wing");
        guest.Join("127.0.0.1", port, "bo");
        Pump(() => guest.Lobby is { Seats.Count: 2 }, host, guest);
        guest.Pick(3);
        guest.SetReady(true);
        // Start is pressed before the host is ready. The next wait gives the host frames until no
        // seat shows faction 1, and it must still be in the lobby afterwards.
        host.Start();
        Pump(() => host.Lobby!.Seats.All(s => s.Faction != 1), host, guest);
        Assert.Equal(VersusLinkState.Lobby, host.State);
        host.SetReady(true);
        Pump(() => host.Lobby!.AllReady, host, guest);
        host.Start();
        Pump(() => host.Run!.Timeline is { Step: > 120 } && guest.Run?.Timeline is { Step: > 120 }, host, guest);

        Assert.Equal(VersusLinkState.Playing, guest.State);
        Assert.Equal(3, guest.Run!.Peer!.Faction);
        Assert.Equal(host.Run!.Map, guest.Run.Map);
        Assert.Equal(2, host.Run.Host!.Lobby.Difficulty);
        // The two sides may have run different numbers of steps, so the last one both have is
        // compared. With the host at 125 and the guest at 121 that is index 120.
        var step = Math.Min(host.Run.Timeline!.Step, guest.Run.Timeline!.Step);
        Assert.Equal(host.Run.Timeline.Digests[step - 1], guest.Run.Timeline.Digests[step - 1]);
        // The fragment is in the right password and in the wrong guess, so neither may show up in
        // the log.
        Assert.DoesNotContain(log, l => l.Contains("moth", StringComparison.OrdinalIgnoreCase));
        guest.Leave();
        Assert.Equal(VersusLinkState.Idle, guest.State);
    }

    [Fact]
    public void With_the_network_apart_pings_are_answered_between_slow_frames_and_the_match_starts_from_the_lobby()
    {
        var log = new List<string>();
        using var host = new VersusSession(Build, NoWorld, log.Add) { NetworkApart = true };
        using var guest = new VersusSession(Build, NoWorld, log.Add) { NetworkApart = true };
        // Frames a tenth of a second apart: a ping answered only on frames would take about that long.
        void Slow(Func<bool> until)
        {
            var clock = Stopwatch.StartNew();
            while (!until())
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"timed out: host {host.State}, guest {guest.State} ({guest.Status})");
                host.Frame();
                guest.Frame();
                Thread.Sleep(100);
            }
        }

        host.Host(default, 0, 0, "ann");
        Slow(() => host.State == VersusLinkState.Lobby);
        guest.Join("127.0.0.1", host.Run!.Transport.LocalPort, "bo");
        // Waits for a first measured round trip, because Min on an empty collection of numbers
        // throws. The values are read inside Locked, as the network is also served between frames
        // here.
        Slow(() => guest.Lobby is { Seats.Count: 2 } && host.Run.Locked(r => r.Host!.RoundTrips.Count) > 0);
        var roundTrip = host.Run.Locked(r => r.Host!.RoundTrips.Min());
        // The limit is half of the 100 ms pause between frames. Taking the smallest round trip
        // keeps one slow measurement from failing the test.
        Assert.True(roundTrip < 50, $"a round trip of {roundTrip} ms on this machine");

        guest.SetReady(true);
        host.SetReady(true);
        Slow(() => host.Lobby!.AllReady);
        host.Start();
        Slow(() => host.Run.Timeline is { Step: > 60 } && guest.Run?.Timeline is { Step: > 60 });
        var step = Math.Min(host.Run.Timeline!.Step, guest.Run!.Timeline!.Step);
        Assert.Equal(host.Run.Timeline.Digests[step - 1], guest.Run.Timeline.Digests[step - 1]);
        guest.Leave();
        host.Leave();
        Assert.Equal(VersusLinkState.Idle, host.State);
        Assert.Contains(log, l => l.StartsWith("versus: {\"role\":\"host\"", StringComparison.Ordinal));
    }
}
