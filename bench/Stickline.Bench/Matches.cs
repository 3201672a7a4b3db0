using System.Diagnostics;
using System.Globalization;
using Stickline.Engine;
using Stickline.Game;
using static Stickline.Bench.Program;

namespace Stickline.Bench;

/// <summary>Whole matches: all game code and physics, frame by frame.</summary>
internal static class Matches
{
    /// <summary>
    /// A stress map: twenty towers of the player at full life, each sending three lines to others (60
    /// lines); a neutral tower keeps the match from ending. The walking speed is chosen from the lines'
    /// lengths so that about <paramref name="target"/> stickmen are out at once.
    /// </summary>
    // No line has its reverse: the player's line back along one of its own cuts the older one.
    private static readonly int[] Offsets = [5, 7, 11];

    private const int DigestFrames = 300;

    public static (double frameMs, double allocPerFrame) Stress(int target)
    {
        // A map larger than a level file may hold: registered as the level's template, not read from a file.
        var towers = new List<BuildingData>();
        for (var i = 0; i < 20; i++)
        {
            towers.Add(new BuildingData("T" + i.ToString(CultureInfo.InvariantCulture), new System.Numerics.Vector2(-10.5f + i % 4 * 7f, -16f + i / 4 * 7f),
                GameEnums.Type.Player, 60, 60, GameEnums.BuildingStyle.Square, GameEnums.AiOpponentDifficulty.Easy, 3, 0.5f));
        }
        towers.Add(new BuildingData("N", new System.Numerics.Vector2(0, 18), GameEnums.Type.Neutral, 5, 60,
            GameEnums.BuildingStyle.Circle, GameEnums.AiOpponentDifficulty.Easy, 1, 1.3f));
        var map = new LevelData(1, towers, [], [], []);
        {
            var w = new World(seed: 1, host: BenchHost.Services);
            using var scope = w.Enter();
            w.Templates.Register(new Template(Names.LevelTemplate(1), ww => LevelContent.Build(ww, map)));
            GameSession.Boot(w, skipLoading: true);
            w.Step(Dt);
            GameSession.PlayLevel(w, 1);
            w.Step(Dt);
            var gm = GameManager.Of(w);
            var b = gm.levelGame!.Buildings();
            var walks = 0f;
            var longest = 0f;
            for (var i = 0; i < 20; i++)
                for (var k = 1; k <= 3; k++)
                {
                    var line = MatchScript.LayLine(b[i], b[(i + Offsets[k - 1]) % 20]);
                    if (line?.lineOrigin is null || line.lineTarget is null)
                        continue;
                    var d = System.Numerics.Vector3.Distance(LineProperties.Point(line.lineOrigin), LineProperties.Point(line.lineTarget));
                    walks += d;
                    longest = Math.Max(longest, d);
                }
            // Stickmen out at once = the lines' summed walk time / the release interval (half a second
            // at full life). A stickman stops counting when it reaches its target's trigger, before the end
            // of its walk, at the same share of its walk time at any speed: so the first guess is corrected once
            // by the count seen after the lines have filled, and the lines fill again at the new speed.
            var speedVar = Environment.GetEnvironmentVariable($"STICKLINE_BENCH_SPEED_{target}");
            gm.stickmanSpeed = speedVar is null ? walks / (0.5f * target) : float.Parse(speedVar, CultureInfo.InvariantCulture);
            Fill(w, longest / gm.stickmanSpeed);
            if (speedVar is null)
            {
                gm.stickmanSpeed *= LiveStickmen(w) / (float)target;
                Fill(w, longest / gm.stickmanSpeed);
            }
            // A fixed number of frames first, so the digest does not depend on how fast the machine warms up.
            for (var f = 0; f < DigestFrames; f++)
                w.Step(Dt);
            Console.WriteLine($"sim_{target}_state_digest: {StateDigest.Of(w)}");
            // Steady frames: the pool holds some more than the crowd seen so far, so that a peak a little
            // above it takes pooled stickmen instead of building new ones while the frames are measured.
            if (w.FindObjectOfType<StickmanController>() is { } walker)
                PoolingObject.Reserve(w, walker.stickmanStyle, LiveStickmen(w) / 20 + 16);
            WarmUp(() => w.Step(Dt));
            // STICKLINE_BENCH_FRAMES: more measured frames (a profile of the steady state).
            var frames = int.TryParse(Environment.GetEnvironmentVariable("STICKLINE_BENCH_FRAMES"), out var asked) ? asked : Frames(600);
            var times = new double[frames];
            var cpu = new double[frames];
            var made = w.FindObjectsOfType<StickmanController>(includeInactive: true).Count;
            // The clocks' first reads set them up (the CPU clock binds its native call): not the frames' bytes.
            ThreadClock.Milliseconds();
            Stopwatch.GetTimestamp();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++)
            {
                var c0 = ThreadClock.Milliseconds();
                var t0 = Stopwatch.GetTimestamp();
                w.Step(Dt);
                times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                cpu[f] = ThreadClock.Milliseconds() - c0;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            made = w.FindObjectsOfType<StickmanController>(includeInactive: true).Count - made;
            var physics = new double[Frames(120)];
            for (var f = 0; f < physics.Length; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                w.Physics.Step();
                physics[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var live = LiveStickmen(w);
            var median = Median(times);
            // The whole managed heap after a full collection, shared out over the crowd: what a stickman costs.
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            Report($"sim_{target}_lines", gm.levelGame.lines!.childCount, "lines");
            Report($"sim_{target}_live_stickmen", live, "stickmen");
            Report($"sim_{target}_frame_ms", median, "ms");
            Report($"sim_{target}_frame_p95_ms", Percentile(times, 0.95), "ms");
            Report($"sim_{target}_frame_cpu_ms", Median(cpu), "ms");
            Report($"sim_{target}_physics_ms", Median(physics), "ms");
            Report($"sim_{target}_alloc_bytes_per_frame", allocated / (double)frames, "B");
            // New stickmen made while measuring, when the crowd peaks above what the pool holds: most of
            // the bytes above.
            Report($"sim_{target}_stickmen_made", made, "stickmen");
            Report($"sim_{target}_heap_kib_per_stickman", heap / 1024.0 / Math.Max(1, live), "KiB");
            return (median, allocated / (double)frames);
        }
    }

    /// <summary>Steps the longest walk and a bit, so no stickman is made while measuring.</summary>
    private static void Fill(World w, float longestWalk)
    {
        var fill = (int)((quick ? 30 : 60) * (longestWalk + 5));
        for (var f = 0; f < fill; f++)
            w.Step(Dt);
    }

    /// <summary>Stickmen on their way: released and not yet arrived or fallen.</summary>
    private static int LiveStickmen(World w)
    {
        var live = 0;
        foreach (var s in w.FindObjectsOfType<StickmanController>())
            if (s.isOnItsWay)
                live++;
        return live;
    }

    /// <summary>
    /// A headless match as the command line plays it (autoplayer on the player's side): game seconds per
    /// wall second. The first match of the process also pays for start-up (its methods are compiled at their
    /// first call); it is reported apart, and the same match played again is the figure.
    /// </summary>
    public static void Headless(int level, int seconds)
    {
        var cold = PlayHeadless(level, seconds);
        var warm = PlayHeadless(level, seconds);
        if (warm.digest != cold.digest)
            throw new InvalidOperationException("The same headless match ended in another state when played again.");
        Report($"headless_level{level}_cold_wall_s", cold.wall, "s");
        Report($"headless_level{level}_cold_jit_ms", cold.jitMs, "ms");
        Report($"headless_level{level}_cold_jit_methods", cold.jitMethods, "methods");
        Report("headless_cold_speed_x", cold.frames / 60.0 / cold.wall, "x");
        Report($"headless_level{level}_wall_s", warm.wall, "s");
        Report($"headless_level{level}_frame_mean_ms", warm.wall * 1000 / warm.frames, "ms");
        Report($"headless_level{level}_most_stickmen", warm.most, "stickmen");
        Report($"headless_level{level}_alloc_bytes_per_frame", warm.allocated / (double)warm.frames, "B");
        Report($"headless_level{level}_jit_ms", warm.jitMs, "ms");
        Console.WriteLine($"headless_level{level}_state_digest: {warm.digest}");
        Report("headless_speed_x", warm.frames / 60.0 / warm.wall, "x");
        if (warm.cpu > 0)
            Report("headless_speed_cpu_x", warm.frames / 60.0 / (warm.cpu / 1000), "x");
    }

    private static (int frames, double wall, double cpu, long allocated, int most, double jitMs, long jitMethods, string digest) PlayHeadless(int level, int seconds)
    {
        var w = new World(seed: 0, host: BenchHost.Services);
        using var scope = w.Enter();
        GameSession.Boot(w, skipLoading: true);
        w.Step(Dt);
        GameSession.PlayLevel(w, level);
        Autoplayer.Attach(w);
        // Start-up: the match's first second builds the pools and the board.
        for (var f = 0; f < 60; f++)
            w.Step(Dt);
        var frames = (int)Math.Ceiling(seconds * 60 - 1e-6);
        if (quick)
            frames /= 10;
        // Timed in chunks of ten seconds, so the clocks are read rarely (a read can cost as much as a
        // small frame); the crowd is counted between chunks.
        const int chunk = 600;
        // Methods first called during the match are compiled then: counted apart, as they are part of its time.
        var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var most = 0;
        var wall = 0.0;
        var cpu = 0.0;
        long allocated = 0;
        for (var done = 0; done < frames; done += chunk)
        {
            var n = Math.Min(chunk, frames - done);
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var c0 = ThreadClock.Milliseconds();
            var t0 = Stopwatch.GetTimestamp();
            for (var f = 0; f < n; f++)
                w.Step(Dt);
            wall += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            cpu += ThreadClock.Milliseconds() - c0;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            most = Math.Max(most, w.FindObjectsOfType<StickmanController>().Count);
        }
        jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime;
        jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethods;
        return (frames, wall, cpu, allocated, most, jitTime.TotalMilliseconds, jitMethods, StateDigest.Of(w));
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)(sorted.Length * p)];
    }
}
