using System.Diagnostics;

namespace Stickline.Bench;

/// <summary>
/// Start-up, measured from outside as a player meets it, on the player's build (publish/build.sh linux-x64)
/// when there is one, else the Release build: the window's first frame against a bare Raylib window of the same
/// size and flags (in turns, the ratio taken pair by pair), the first frame when nothing is cached yet, and a
/// headless "--level 1 --seconds 0" process from start to exit. The window figures need a display.
/// </summary>
internal static class Startup
{
    private const int Runs = 5;

    public static void Run()
    {
        var program = Program();
        if (program is null)
        {
            Console.Error.WriteLine("startup: no built program found; run publish/build.sh linux-x64 or build src/Stickline.Desktop in Release");
            return;
        }
        Console.Error.WriteLine($"startup: timing {program}");
        var folder = Directory.CreateTempSubdirectory("stickline-startup-");
        try
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Console.Error.WriteLine("startup: no DISPLAY, so no window figures (run under xvfb-run)");
            else
                Window(program, folder.FullName);
            var prefs = Path.Combine(folder.FullName, "headless", "prefs.json");
            Time(program, ["--headless", "--level", "1", "--seconds", "0", "--prefs", prefs], untilMark: false);
            var headless = new double[Runs];
            for (var i = 0; i < Runs; i++)
                headless[i] = Time(program, ["--headless", "--level", "1", "--seconds", "0", "--prefs", prefs], untilMark: false);
            Bench.Program.Report("startup_headless_ms", Bench.Program.Median(headless), "ms");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static void Window(string program, string folder)
    {
        var prefs = Path.Combine(folder, "window", "prefs.json");
        string[] game = ["--prefs", prefs];
        // The first run makes what the game caches beside its preferences; the counted ones find it.
        Time(program, game, untilMark: true);
        Time(program, ["--bare-window"], untilMark: true);
        var first = new double[Runs];
        var bare = new double[Runs];
        var ratios = new double[Runs];
        var uncached = new double[Runs];
        for (var i = 0; i < Runs; i++)
        {
            first[i] = Time(program, game, untilMark: true);
            bare[i] = Time(program, ["--bare-window"], untilMark: true);
            ratios[i] = first[i] / bare[i];
            uncached[i] = Time(program, ["--prefs", Path.Combine(folder, $"fresh{i}", "prefs.json")], untilMark: true);
        }
        Bench.Program.Report("startup_first_frame_ms", Bench.Program.Median(first), "ms");
        Bench.Program.Report("startup_bare_first_frame_ms", Bench.Program.Median(bare), "ms");
        Bench.Program.Report("startup_ratio", Bench.Program.Median(ratios), "x");
        Bench.Program.Report("startup_first_frame_uncached_ms", Bench.Program.Median(uncached), "ms");
    }

    /// <summary>Milliseconds from starting the process to its first-frame line (or to its exit).</summary>
    private static double Time(string program, string[] args, bool untilMark)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        if (untilMark)
            start.Environment["STICKLINE_STARTUP_PROBE"] = "1";
        var clock = Stopwatch.StartNew();
        using var process = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started");
        var ms = double.NaN;
        using var marked = new ManualResetEventSlim();
        process.OutputDataReceived += (_, e) =>
        {
            if (untilMark && e.Data == "first frame" && !marked.IsSet)
            {
                ms = clock.Elapsed.TotalMilliseconds;
                marked.Set();
            }
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A program without the probe would play on: it gets a minute.
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} was still running after a minute");
        }
        process.WaitForExit();
        if (!untilMark)
            ms = clock.Elapsed.TotalMilliseconds;
        if (double.IsNaN(ms))
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} showed no first frame (exit {process.ExitCode})");
        return ms;
    }

    /// <summary>STICKLINE_BENCH_PROGRAM, else the player's build, else the Release build.</summary>
    private static string? Program()
    {
        var named = Environment.GetEnvironmentVariable("STICKLINE_BENCH_PROGRAM");
        if (!string.IsNullOrEmpty(named))
            return File.Exists(named) ? Path.GetFullPath(named) : null;
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Stickline.slnx")))
            root = root.Parent;
        if (root is null)
            return null;
        var stage = Path.Combine(root.FullName, "publish", "out", "linux-x64", "stage");
        var published = Directory.Exists(stage) ? Directory.GetFiles(stage, "Stickline.Desktop", SearchOption.AllDirectories).FirstOrDefault() : null;
        var release = Path.Combine(root.FullName, "src", "Stickline.Desktop", "bin", "Release", "net10.0", "Stickline.Desktop");
        return published ?? (File.Exists(release) ? release : null);
    }
}
