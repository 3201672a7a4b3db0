using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Bench;

/// <summary>
/// Headless figures, one a line as "name: value unit". Each scenario is one method; add new ones to
/// <see cref="Main"/>. "--quick" measures fewer frames (a smoke run for CI).
/// </summary>
public static class Program
{
    private const float Dt = 1f / 60;

    private static bool quick;

    public static int Main(string[] args)
    {
        foreach (var arg in args)
        {
            if (arg == "--quick")
                quick = true;
            else
            {
                Console.Error.WriteLine($"Unknown argument \"{arg}\". Usage: Stickline.Bench [--quick]");
                return 2;
            }
        }

        foreach (var n in new[] { 200, 1_000, 5_000 })
            MovingTriggerBoxes(n);
        StressMatch();
        return 0;
    }

    /// <summary>
    /// A match on a stress map: ten towers of the player at full life each send three long lines to the
    /// others (30 lines), stickmen walk slowly so more than a thousand are out at once; a neutral tower
    /// keeps the match from ending. Whole frames: all game code and physics.
    /// </summary>
    private static void StressMatch()
    {
        var folder = Path.Combine(Path.GetTempPath(), "stickline-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        var towers = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            var x = i % 2 == 0 ? -4f : 4f;
            var z = -8f + i / 2 * 4f;
            towers.Add(string.Create(CultureInfo.InvariantCulture,
                $$"""{"name":"T{{i}}","position":[{{x}},{{z}}],"faction":"Player","life":60,"maxLife":60,"buildingStyle":"Square","buildingDificulty":"Easy","numberOfLinesSupported":3,"cloneRateTime":0.8}"""));
        }
        towers.Add("""{"name":"N","position":[0,8],"faction":"Neutral","life":5,"maxLife":60,"buildingStyle":"Circle","buildingDificulty":"Easy","numberOfLinesSupported":1,"cloneRateTime":1.3}""");
        File.WriteAllText(Path.Combine(folder, "Level 1.json"), "{\"buildings\":[" + string.Join(",", towers) + "]}");
        try
        {
            // The window's portrait screen: the stress match plays as a headless run would.
            var w = new World(seed: 1, host: new HostServices { ScreenSize = new System.Numerics.Vector2(540, 1170), Files = DiskFiles.Instance });
            using var scope = w.Enter();
            Stickline.Game.GameSession.Boot(w, folder, skipLoading: true);
            w.Step(Dt);
            Stickline.Game.GameSession.PlayLevel(w, 1);
            w.Step(Dt);
            var gm = Stickline.Game.GameManager.Instance;
            gm.speedStickMan = float.Parse(Environment.GetEnvironmentVariable("STICKLINE_BENCH_SPEED") ?? "0.33", CultureInfo.InvariantCulture);
            var b = gm.levelGame!.Buildings();
            for (var i = 0; i < 10; i++)
                for (var k = 1; k <= 3; k++)
                    Stickline.Game.MatchScript.LayLine(b[i], b[(i + k * 3) % 10]);
            // Fill the lines: a walk takes about half a minute.
            var fill = quick ? 1800 : 3600;
            for (var f = 0; f < fill; f++)
                w.Step(Dt);
            WarmUp(() => w.Step(Dt));
            var frames = Frames(600);
            var times = new double[frames];
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < frames; f++)
            {
                var t0 = Stopwatch.GetTimestamp();
                w.Step(Dt);
                times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (Environment.GetEnvironmentVariable("STICKLINE_BENCH_PHASES") == "1")
            {
                var pb = GC.GetAllocatedBytesForCurrentThread();
                var pt = Stopwatch.GetTimestamp();
                for (var f = 0; f < 60; f++)
                    w.Physics.Step();
                Report("phase_physics_ms", Stopwatch.GetElapsedTime(pt).TotalMilliseconds / 60, "ms");
                Report("phase_physics_alloc", (GC.GetAllocatedBytesForCurrentThread() - pb) / 60.0, "B");
            }
            Array.Sort(times);
            var live = w.FindObjectsOfType<Stickline.Game.StickmanController>().Count;
            var lines = gm.levelGame.lines!.childCount;
            Report("match_lines", lines, "lines");
            Report("match_live_stickmen", live, "stickmen");
            Report("match_frame_ms", times[frames / 2], "ms");
            Report("match_frame_p95_ms", times[(int)(frames * 0.95)], "ms");
            Report("match_alloc_bytes_per_frame", allocated / (double)frames, "B");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public static void Report(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

    private static int Frames(int full) => quick ? Math.Max(10, full / 10) : full;

    /// <summary>
    /// Runs <paramref name="frame"/> until both a number of frames (the broad phase's pair table reaches
    /// its steady size) and some wall time (the JIT has compiled its optimised code) have passed.
    /// </summary>
    private static void WarmUp(Action frame)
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

        // Physics alone.
        var frames = Frames(1_000);
        var times = new double[frames];
        WarmUp(() =>
        {
            MoveAll(drifters);
            w.Physics.Step();
        });
        Drifter.calls = 0;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            MoveAll(drifters);
            var t0 = Stopwatch.GetTimestamp();
            w.Physics.Step();
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Report($"physics_step_{n}_boxes_ms", Median(times), "ms");
        Report($"physics_alloc_{n}_boxes_bytes_per_frame", (double)allocated / frames, "B");
        // Each touching pair calls both of its sides.
        Report($"physics_pairs_{n}_boxes", Drifter.calls / 2.0 / frames, "pairs");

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

        // Ray casts from a camera above the field, each taking current poses first.
        var rays = Frames(1_000);
        for (var r = 0; r < 20; r++)
            w.Physics.Raycast(new Ray(new Vector3(0, 40, -40), new Vector3(0, -1, 1)), out _);
        var rayTimes = new double[rays];
        var hits = 0;
        allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var r = 0; r < rays; r++)
        {
            var target = new Vector3(Next(-30, 30), 0, Next(-30, 30));
            var origin = new Vector3(0, 40, -40);
            var mask = r % 2 == 0 ? ~0 : 1 << (r % 4);
            var t0 = Stopwatch.GetTimestamp();
            if (w.Physics.Raycast(new Ray(origin, target - origin), out _, 200f, mask))
                hits++;
            rayTimes[r] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Report($"physics_raycast_{n}_boxes_us", Median(rayTimes) * 1000, "us");
        Report($"physics_raycast_{n}_boxes_hit_rate", 100.0 * hits / rays, "%");
        Report($"physics_raycast_alloc_{n}_boxes_bytes_per_ray", (double)allocated / rays, "B");

        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
    }

    private static void MoveAll(Drifter[] drifters)
    {
        foreach (var d in drifters)
            d.Move(Dt);
    }

    private static double Median(double[] values)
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
