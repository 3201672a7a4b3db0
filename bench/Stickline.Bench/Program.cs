using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Jitter2.LinearMath;
using Stickline.Engine;

namespace Stickline.Bench;

/// <summary>
/// Headless figures, one a line as "name: value unit". Each scenario is one method; add new ones to
/// <see cref="Main"/>. "--quick" measures fewer frames (a smoke run for CI).
/// </summary>
public static class Program
{
    internal const float Dt = 1f / 60;

    internal static bool quick;

    public static int Main(string[] args)
    {
        // damage-replays SOURCES OUT PER-SOURCE [SEED]: the damaged-replay generator (bench/replay-fuzz.sh runs it).
        if (args.Length is 4 or 5 && args[0] == "damage-replays" && int.TryParse(args[3], out var perSource))
            return ReplayDamage.Run(args[1], args[2], perSource, args.Length == 5 && int.TryParse(args[4], out var s) ? s : 1);
        // versus-fuzz ADDRESS:PORT PACKETS SECONDS [SEED]: hostile players in a real host's match (bench/versus-fuzz.sh runs it).
        if (args.Length is 4 or 5 && args[0] == "versus-fuzz" && args[1].LastIndexOf(':') is var colon and > 0
            && int.TryParse(args[1].AsSpan(colon + 1), CultureInfo.InvariantCulture, out var fuzzPort)
            && int.TryParse(args[2], CultureInfo.InvariantCulture, out var fuzzPackets)
            && double.TryParse(args[3], CultureInfo.InvariantCulture, out var fuzzSeconds))
            return VersusFuzz.Run(args[1][..colon], fuzzPort, fuzzPackets, fuzzSeconds,
                args.Length == 5 && int.TryParse(args[4], CultureInfo.InvariantCulture, out var fuzzSeed) ? fuzzSeed : 1);
        foreach (var arg in args)
        {
            if (arg == "--quick")
                quick = true;
            else
            {
                Console.Error.WriteLine($"Unknown argument \"{arg}\". Usage: Stickline.Bench [--quick] | damage-replays SOURCES OUT PER-SOURCE [SEED] | versus-fuzz ADDRESS:PORT PACKETS SECONDS [SEED]");
                return 2;
            }
        }

        // STICKLINE_BENCH_ONLY=boxes|sim|startup|headless runs one part (while working on it); sim2000, sim4000 or sim8000 one crowd.
        var only = Environment.GetEnvironmentVariable("STICKLINE_BENCH_ONLY");
        if (only is null or "boxes")
            foreach (var n in new[] { 1_000, 5_000 })
                MovingTriggerBoxes(n);
        if (only is "sim2000" or "sim4000" or "sim8000")
            Matches.Stress(int.Parse(only.AsSpan(3), CultureInfo.InvariantCulture));
        if (only is null or "sim")
        {
            var sim2000 = Matches.Stress(2_000);
            var sim4000 = Matches.Stress(4_000);
            var sim8000 = Matches.Stress(8_000);
            Report("sim_4000_to_2000_ratio", sim4000.frameMs / sim2000.frameMs, "x");
            // Twice the crowd should cost about twice the frame: the huge maps hold this many.
            Report("sim_8000_to_4000_ratio", sim8000.frameMs / sim4000.frameMs, "x");
            Report("sim_alloc_bytes_per_frame", Math.Max(sim2000.allocPerFrame, Math.Max(sim4000.allocPerFrame, sim8000.allocPerFrame)), "B");
        }
        if (only is null or "startup")
            Startup.Run();
        // STICKLINE_BENCH_HEADLESS_SECONDS: a longer match (a profile of the steady state).
        if (only is null or "headless")
        {
            // The command line's program compiles its methods optimised at their first call (its project
            // file): the match is timed in a process started the same way, the other parts keep the default.
            if (Environment.GetEnvironmentVariable("DOTNET_TC_QuickJit") != "0")
                return HeadlessApart(args);
            Matches.Headless(10, int.TryParse(Environment.GetEnvironmentVariable("STICKLINE_BENCH_HEADLESS_SECONDS"), out var seconds) ? seconds : 180);
        }
        return 0;
    }

    /// <summary>Runs the headless part in a process of its own started as the command line's program is, its lines on this one's output.</summary>
    private static int HeadlessApart(string[] args)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        start.Environment["DOTNET_TC_QuickJit"] = "0";
        start.Environment["STICKLINE_BENCH_ONLY"] = "headless";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The headless part could not be started.");
        child.WaitForExit();
        return child.ExitCode;
    }

    public static void Report(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

    internal static int Frames(int full) => quick ? Math.Max(10, full / 10) : full;

    /// <summary>
    /// Runs <paramref name="frame"/> until both a number of frames (the broad phase's pair table reaches
    /// its steady size) and some wall time (the JIT has compiled its optimised code) have passed.
    /// </summary>
    internal static void WarmUp(Action frame)
    {
        var frames = quick ? 150 : 300;
        var seconds = quick ? 0.3 : 1.0;
        var start = Stopwatch.GetTimestamp();
        for (var f = 0; f < frames || Stopwatch.GetElapsedTime(start).TotalSeconds < seconds; f++)
            frame();
    }

    /// <summary>
    /// N trigger boxes with kinematic bodies drifting over a 60 x 60 field and bouncing off its edges;
    /// sizes vary, so some overlap at any time. Physics alone (the boxes moved between steps), then whole
    /// frames (the boxes move themselves in their per-frame call), then ray casts into the field.
    /// </summary>
    private static void MovingTriggerBoxes(int n)
    {
        var w = new World(seed: 1);
        using var scope = w.Enter();
        var random = new System.Random(n);
        var drifters = new Drifter[n];
        for (var i = 0; i < n; i++)
        {
            var go = new GameObject($"box{i}");
            go.transform.position = new Vector3(Next(-30, 30), 0, Next(-30, 30));
            go.transform.rotation = MathX.FromEuler(0, Next(0, 360), 0);
            go.layer = i % 4;
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(Next(0.5f, 1.5f), 1, Next(0.5f, 1.5f));
            go.AddComponent<Rigidbody>().isKinematic = true;
            var d = go.AddComponent<Drifter>();
            var angle = Next(0, MathF.Tau);
            d.velocity = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * Next(0.5f, 3f);
            drifters[i] = d;
        }
        w.StepFrames(30, Dt); // settles creation-time work and leaves the clock's delta at Dt
        var bare = new BareTree(drifters.Select(d =>
        {
            d.gameObject.GetComponent<BoxCollider>()!.GetWorldBox(out var c, out var q, out var h);
            return (ToJ(c), new JQuaternion(q.X, q.Y, q.Z, q.W), ToJ(2 * h), d.gameObject.layer);
        }).ToList());

        // Physics alone against the bare tree, frame by frame on the same poses, in turns.
        var frames = Frames(1_000);
        var times = new double[frames];
        var bareTimes = new double[frames];
        WarmUp(() =>
        {
            MoveAll(drifters);
            w.Physics.Step();
            Mirror(drifters, bare);
            bare.Step(Dt);
        });
        Drifter.calls = 0;
        bare.pairs = 0;
        long allocated = 0;
        for (var f = 0; f < frames; f++)
        {
            MoveAll(drifters);
            Mirror(drifters, bare);
            if (f % 2 == 0)
                bareTimes[f] = TimeBare();
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            w.Physics.Step();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            if (f % 2 == 1)
                bareTimes[f] = TimeBare();
        }
        Report($"physics_step_{n}_boxes_ms", Median(times), "ms");
        Report($"physics_bare_{n}_boxes_ms", Median(bareTimes), "ms");
        Report($"physics_{n}_ratio", Median(times) / Median(bareTimes), "x");
        Report($"physics_alloc_{n}_boxes_bytes_per_frame", (double)allocated / frames, "B");
        // Each touching pair calls both of its sides; the bare tree counts each pair once.
        Report($"physics_pairs_{n}_boxes", Drifter.calls / 2.0 / frames, "pairs");
        Report($"physics_bare_pairs_{n}_boxes", bare.pairs / (double)frames, "pairs");

        // Whole frames.
        WarmUp(() => w.Step(Dt));
        allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var t0 = Stopwatch.GetTimestamp();
            w.Step(Dt);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Report($"frame_step_{n}_boxes_ms", Median(times), "ms");
        Report($"frame_alloc_{n}_boxes_bytes_per_frame", (double)allocated / frames, "B");

        // Ray casts from a camera above the field, the same rays through the engine and the bare tree.
        Mirror(drifters, bare);
        bare.Step(Dt);
        var rays = Frames(1_000);
        var origin = new Vector3(0, 40, -40);
        var targets = new Vector3[rays];
        for (var r = 0; r < rays; r++)
            targets[r] = new Vector3(Next(-30, 30), 0, Next(-30, 30));
        for (var r = 0; r < 200; r++)
        {
            w.Physics.Raycast(new Ray(origin, targets[r % rays] - origin), out _, 200f);
            bare.RayCast(ToJ(origin), ToJ(Vector3.Normalize(targets[r % rays] - origin)), 200f, ~0);
        }
        var rayTimes = new double[rays];
        var bareRayTimes = new double[rays];
        var hits = 0;
        var bareHits = 0;
        allocated = 0;
        for (var r = 0; r < rays; r++)
        {
            var mask = r % 2 == 0 ? ~0 : 1 << (r % 4);
            var ray = new Ray(origin, targets[r] - origin);
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            if (w.Physics.Raycast(ray, out _, 200f, mask))
                hits++;
            rayTimes[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
            t0 = Stopwatch.GetTimestamp();
            if (bare.RayCast(ToJ(ray.origin), ToJ(ray.direction), 200f, mask))
                bareHits++;
            bareRayTimes[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Report($"physics_raycast_{n}_boxes_us", Median(rayTimes) * 1000, "us");
        Report($"physics_raycast_bare_{n}_boxes_us", Median(bareRayTimes) * 1000, "us");
        Report(n == 5_000 ? "raycast_ratio" : $"raycast_{n}_ratio", Median(rayTimes) / Median(bareRayTimes), "x");
        Report($"physics_raycast_{n}_boxes_hit_rate", 100.0 * hits / rays, "%");
        Report($"physics_raycast_bare_{n}_boxes_hit_rate", 100.0 * bareHits / rays, "%");
        Report($"physics_raycast_alloc_{n}_boxes_bytes_per_ray", (double)allocated / rays, "B");

        double TimeBare()
        {
            var t0 = Stopwatch.GetTimestamp();
            bare.Step(Dt);
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
    }

    private static void Mirror(Drifter[] drifters, BareTree bare)
    {
        for (var i = 0; i < drifters.Length; i++)
            bare.SetPosition(i, ToJ(drifters[i].transform.position));
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private static void MoveAll(Drifter[] drifters)
    {
        foreach (var d in drifters)
            d.Move(Dt);
    }

    internal static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}

/// <summary>Moves in a straight line, bouncing off the field's edges, and counts the contacts it is in.</summary>
public sealed class Drifter : Component
{
    private const float Half = 30f;

    public static long calls;
    public Vector3 velocity;

    public void Move(float dt)
    {
        var p = transform.position + velocity * dt;
        if (MathF.Abs(p.X) > Half)
            velocity.X = -velocity.X;
        if (MathF.Abs(p.Z) > Half)
            velocity.Z = -velocity.Z;
        transform.position = Vector3.Clamp(p, new Vector3(-Half, 0, -Half), new Vector3(Half, 0, Half));
    }

    protected override void Update() => Move(Time.deltaTime);

    protected override void OnTriggerEnter(Collider other) => calls++;

    protected override void OnTriggerStay(Collider other) => calls++;
}
