using System.Globalization;
using System.Text;

namespace Stickline.Desktop;

public enum RunMode
{
    /// <summary>Play in a window.</summary>
    Play,
    /// <summary>Render some frames in a window and save the last one.</summary>
    Screenshot,
    /// <summary>Run a world without a window and print a JSON report.</summary>
    Headless,
    /// <summary>Print the usage text.</summary>
    Help,
    /// <summary>Print the program's version.</summary>
    Version,
    /// <summary>Autoplay a level in a window and print drawing figures.</summary>
    RenderBench,
}

/// <summary>What the command line asked for.</summary>
public sealed class Options
{
    public const int DefaultFrames = 60;
    /// <summary>
    /// Takes the place of DefaultFrames in CheckCombinations when --render-bench comes without
    /// --frames.
    /// </summary>
    public const int DefaultBenchFrames = 1800;
    public const int DefaultBenchLevel = 10;
    public const double DefaultSeconds = 10;
    // Keeps the frame count of a headless run inside an int at 60 frames a second.
    public const double MaxSeconds = 1_000_000;

    public RunMode Mode { get; set; } = RunMode.Play;
    public string? ScreenshotFile { get; set; }
    public int Frames { get; set; } = DefaultFrames;
    public double Seconds { get; set; } = DefaultSeconds;
    /// <summary>Null: headless runs use 0, a window picks one at start.</summary>
    public int? Seed { get; set; }
    public string? PrefsFile { get; set; }
    /// <summary>Start a match on this level at once (skips the loading screen and the home panel).</summary>
    public int? Level { get; set; }
    /// <summary>Start the custom match this share code describes at once (the game checks the code).</summary>
    public string? Custom { get; set; }
    /// <summary>Start the daily map of this day at once, and take it as today.</summary>
    public DateOnly? Daily { get; set; }
    /// <summary>A match script of timed orders ("at 2.0 line A B").</summary>
    public string? ScriptFile { get; set; }
    /// <summary>Show the engine's demo scene instead of the game.</summary>
    public bool Demo { get; set; }
    /// <summary>The player's side is played by the autoplayer, through the pointer.</summary>
    public bool Autoplay { get; set; }
    /// <summary>Play this recorded replay back instead of starting a world of its own.</summary>
    public string? ReplayFile { get; set; }
    /// <summary>The opponents' difficulty for this run and after (stored as the settings' choice); null keeps the stored one.</summary>
    public string? Difficulty { get; set; }
    /// <summary>The drawing benchmark's crowd: about this many stickmen walking the custom map at once; null plays the match as it comes.</summary>
    public int? Crowd { get; set; }
    /// <summary>The largest crowd <c>--crowd</c> takes.</summary>
    public const int MaxCrowd = 20_000;
    /// <summary>The window's size (or a headless run's screen) in pixels; null: the portrait opening size.</summary>
    public (int Width, int Height)? WindowSize { get; set; }
    /// <summary>The largest side <c>--size</c> takes.</summary>
    public const int MaxWindowSide = 16384;
    /// <summary>In a window, print on stderr what is shown and where: panels, buttons' drawn rectangles, towers, lines laid.</summary>
    public bool TraceUi { get; set; }
    /// <summary>Host a versus match on this port (0: any free one).</summary>
    public int? HostPort { get; set; }
    /// <summary>Join the versus match hosted at this address and <see cref="JoinPort"/>.</summary>
    public string? JoinAddress { get; set; }
    public int JoinPort { get; set; }
    /// <summary>The versus match's password: only ever compared, never printed.</summary>
    public string Password { get; set; } = "";
    /// <summary>Players a versus host waits for, itself included, before it starts.</summary>
    public int Players { get; set; } = 2;
    /// <summary>A slower network for trying versus on one machine: added to each packet this side sends.</summary>
    public int LatencyMs { get; set; }
    public int JitterMs { get; set; }
    public double LossPercent { get; set; }
    /// <summary>A versus host's fixed input delay in steps; 0: the one the lobby's round trips ask for.</summary>
    public int InputDelay { get; set; }

    public bool Versus => HostPort is not null || JoinAddress is not null;

    /// <summary>Flags given on the command line, by name (for checks between flags).</summary>
    public HashSet<string> Given { get; } = new(StringComparer.Ordinal);
}

/// <summary>Either options to run with or a one-line message for a bad command line.</summary>
public readonly record struct ParseResult(Options? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two: options with a null error, or a message with null
    /// options.
    /// </summary>
    public bool IsError => Error is not null;
}

/// <summary>
/// Parses the program's arguments. Each flag is one row of <see cref="Flags"/>: its name, the name of its
/// value (none for a switch), its help line and what it sets. Checks between flags run after all are read.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// A null Value marks a switch, whose Apply is handed an empty string. Apply returns null when
    /// it has stored the value, or the message to show when it refuses it.
    /// </summary>
    private sealed record Flag(string Name, string? Value, string Help, Func<Options, string, string?> Apply);

    private static readonly Flag[] Flags =
    {
        new("--help", null, "show this text and exit", static (o, _) => Set(o, RunMode.Help)),
        new("--version", null, "print the version and exit", static (o, _) => Set(o, RunMode.Version)),
        new("--screenshot", "FILE", "open the window, render the frames, save the last one as PNG to FILE, exit",
            static (o, v) => SetScreenshot(o, v)),
        new("--render-bench", null, $"autoplay a level (default {Options.DefaultBenchLevel}) in a window for the frames (default {Options.DefaultBenchFrames}), print frame time, draw calls and memory",
            static (o, _) => Set(o, RunMode.RenderBench)),
        new("--frames", "N", $"frames to render before the screenshot (default {Options.DefaultFrames}, at least 1)",
            static (o, v) => ParseInt(v, "--frames", 1, int.MaxValue, n => o.Frames = n)),
        new("--headless", null, "run without a window at 1/60 s a frame and print one JSON object",
            static (o, _) => Set(o, RunMode.Headless)),
        new("--seconds", "S", $"game seconds of a headless run (default {Options.DefaultSeconds.ToString(CultureInfo.InvariantCulture)})",
            static (o, v) => ParseSeconds(o, v)),
        new("--seed", "K", "seed of the world's random generator (default 0 headless, varies in a window)",
            static (o, v) => ParseInt(v, "--seed", int.MinValue, int.MaxValue, n => o.Seed = n)),
        new("--prefs", "FILE", "use FILE as the preference file instead of the one in the user's data folder",
            static (o, v) => SetPrefs(o, v)),
        new("--level", "N", "start a match on level N at once (N at least 1)",
            static (o, v) => ParseInt(v, "--level", 1, int.MaxValue, n => o.Level = n)),
        new("--custom", "CODE", "start the custom match the share code CODE describes at once (as ABCD-EFGH)",
            static (o, v) => SetCustom(o, v)),
        new("--daily", "YYYY-MM-DD", "start that day's daily map at once, the day taken as today",
            static (o, v) => SetDaily(o, v)),
        new("--script", "FILE", "run the match script FILE: lines like \"at 2.0 line A B\" (needs --level)",
            static (o, v) => SetScript(o, v)),
        new("--demo", null, "show the engine's demo scene instead of the game",
            static (o, _) => { o.Demo = true; return null; }),
        new("--autoplay", null, "let the autoplayer play the player's side through the pointer",
            static (o, _) => { o.Autoplay = true; return null; }),
        new("--difficulty", "D", "the opponents' difficulty: relaxed, normal or hard (stored, as the settings' choice)",
            static (o, v) => SetDifficulty(o, v)),
        new("--size", "WxH", "the window's size in pixels (a headless run's screen), at least 300x520, instead of the portrait 540x1170 and the kept one",
            static (o, v) => ParseSize(o, v)),
        new("--crowd", "N", $"with --render-bench and --custom: deal the map's towers to its factions at full life, each feeding its own side, so that about N stickmen walk at once (1 to {Options.MaxCrowd})",
            static (o, v) => ParseInt(v, "--crowd", 1, Options.MaxCrowd, n => o.Crowd = n)),
        new("--trace-ui", null, "in a window, print on stderr the panels shown, each button's drawn rectangle, each tower's place and every line laid",
            static (o, _) => { o.TraceUi = true; return null; }),
        new("--replay", "FILE", "play back the recorded match FILE (a file of the replays folder), in the window or headless",
            static (o, v) => SetReplay(o, v)),
        new("--host", "PORT", "with --headless: host a versus match on PORT (0: any free port): of --level N, else of the stand-in",
            static (o, v) => ParseInt(v, "--host", 0, 65535, n => o.HostPort = n)),
        new("--join", "ADDRESS:PORT", "with --headless: join the versus match hosted at ADDRESS:PORT",
            static (o, v) => SetJoin(o, v)),
        new("--password", "WORD", "the versus match's password (the host sets it, a joining player gives it)",
            static (o, v) => { o.Password = v; return null; }),
        new("--players", "N", "players a versus host waits for before it starts, itself included (2 to 5, default 2)",
            static (o, v) => ParseInt(v, "--players", 2, 5, n => o.Players = n)),
        new("--latency", "MS", "with --host or --join: hold each packet this side sends MS milliseconds (0 to 2000)",
            static (o, v) => ParseInt(v, "--latency", 0, 2000, n => o.LatencyMs = n)),
        new("--jitter", "MS", "with --host or --join: and up to MS milliseconds more at random (0 to 1000)",
            static (o, v) => ParseInt(v, "--jitter", 0, 1000, n => o.JitterMs = n)),
        new("--loss", "PERCENT", "with --host or --join: lose this share of the packets this side sends (0 to 50)",
            static (o, v) => ParseInt(v, "--loss", 0, 50, n => o.LossPercent = n)),
        new("--input-delay", "STEPS", "with --host: take commands STEPS steps after they are given (2 to 30) instead of as the round trips ask, so a seed plays the same match every run",
            static (o, v) => ParseInt(v, "--input-delay", 2, 30, n => o.InputDelay = n)),
    };

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new Options();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg;
            string? inlineValue = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inlineValue = arg[(eq + 1)..];
            }
            if (name is "-h" or "-?")
                name = "--help";
            var flag = Array.Find(Flags, f => f.Name == name);
            if (flag is null)
                return Fail(arg.StartsWith('-') ? $"unknown option '{name}'" : $"unexpected argument '{arg}'");
            if (!options.Given.Add(flag.Name))
                return Fail($"{flag.Name} is given more than once");
            var value = string.Empty;
            if (flag.Value is null)
            {
                if (inlineValue is not null)
                    return Fail($"{flag.Name} takes no value");
            }
            else if (inlineValue is not null)
            {
                value = inlineValue;
            }
            else
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{flag.Name} needs a value ({flag.Value})");
                value = args[++i];
            }
            var error = flag.Apply(options, value);
            if (error is not null)
                return Fail(error);
        }
        if (options.Given.Contains("--help"))
        {
            options.Mode = RunMode.Help;
            return new ParseResult(options, null);
        }
        if (options.Given.Contains("--version"))
        {
            options.Mode = RunMode.Version;
            return new ParseResult(options, null);
        }
        var crossError = CheckCombinations(options);
        return crossError is null ? new ParseResult(options, null) : Fail(crossError);
    }

    private static string? CheckCombinations(Options o)
    {
        if (o.Given.Contains("--headless") && o.Given.Contains("--screenshot"))
            return "--headless and --screenshot cannot be used together";
        if (o.Given.Contains("--render-bench") && (o.Given.Contains("--headless") || o.Given.Contains("--screenshot")))
            return "--render-bench cannot be used with --headless or --screenshot";
        if (o.Given.Contains("--frames") && o.Mode is not (RunMode.Screenshot or RunMode.RenderBench))
            return "--frames only goes with --screenshot or --render-bench";
        if (o.Crowd is not null && (o.Mode != RunMode.RenderBench || o.Custom is null))
            return "--crowd goes with --render-bench and --custom";
        if (o.Mode == RunMode.RenderBench)
        {
            if (!o.Given.Contains("--frames"))
                o.Frames = Options.DefaultBenchFrames;
            if (o.Custom is null && o.Daily is null)
                o.Level ??= Options.DefaultBenchLevel;
            // A crowd keeps every tower's lines as they were laid: nobody plays it.
            o.Autoplay = o.Crowd is null;
        }
        if (o.TraceUi && o.Mode is not (RunMode.Play or RunMode.Screenshot))
            return "--trace-ui only goes with a window";
        if (o.Given.Contains("--seconds") && o.Mode != RunMode.Headless)
            return "--seconds only goes with --headless";
        if (o.Given.Contains("--script") && !o.Given.Contains("--level"))
            return "--script needs --level";
        if (o.Demo && (o.Given.Contains("--level") || o.Given.Contains("--script")))
            return "--demo cannot be used with --level or --script";
        if (o.HostPort is not null && o.JoinAddress is not null)
            return "--host and --join cannot be used together";
        if (o.Versus && o.Mode is not (RunMode.Headless or RunMode.Play or RunMode.Screenshot))
            return "--host and --join go with --headless, a window or --screenshot";
        if (o.HostPort is not null && o.Mode != RunMode.Headless && o.Level is null && o.Custom is null && o.Daily is null)
            return "a versus host in a window needs --level N, --custom CODE or --daily DATE";
        if (o.Versus)
            foreach (var other in new[] { "--script", "--replay", "--demo" })
                if (o.Given.Contains(other))
                    return $"--host and --join cannot be used with {other} yet";
        if (o.JoinAddress is not null)
            foreach (var other in new[] { "--level", "--difficulty", "--custom", "--daily" })
                if (o.Given.Contains(other))
                    return $"--join cannot be used with {other}: the host chooses it";
        if ((o.Given.Contains("--password") || o.Given.Contains("--players")) && !o.Versus)
            return "--password, --players, --latency, --jitter and --loss go with --host or --join";
        // In a window they also slow the network of a match hosted or joined from the lobby.
        if ((o.Given.Contains("--latency") || o.Given.Contains("--jitter") || o.Given.Contains("--loss")) && !o.Versus && o.Mode != RunMode.Play)
            return "--password, --players, --latency, --jitter and --loss go with --host or --join";
        if (o.Given.Contains("--players") && o.HostPort is null)
            return "--players goes with --host";
        if (o.Given.Contains("--input-delay") && o.HostPort is null)
            return "--input-delay goes with --host";
        foreach (var match in new[] { "--custom", "--daily" })
            if (o.Given.Contains(match))
                foreach (var other in new[] { "--level", "--script", "--demo", "--custom", "--daily" })
                    if (other != match && o.Given.Contains(other))
                        return $"{match} cannot be used with {other}: it names the match itself";
        if (o.ReplayFile is not null)
            foreach (var other in new[] { "--level", "--script", "--autoplay", "--seed", "--seconds", "--demo", "--prefs", "--size", "--difficulty", "--custom", "--daily" })
                if (o.Given.Contains(other))
                    return $"--replay cannot be used with {other}: the replay holds how its match was played";
        return null;
    }

    /// <summary>The words of --difficulty; the game's difficulty table holds what each one does.</summary>
    public static readonly string[] DifficultyWords = { "relaxed", "normal", "hard" };

    private static string? SetDifficulty(Options o, string value)
    {
        var word = value.ToLowerInvariant();
        if (Array.IndexOf(DifficultyWords, word) < 0)
            return $"--difficulty must be relaxed, normal or hard, not '{value}'";
        o.Difficulty = word;
        return null;
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Stickline: towers, lines between them, stickmen walking the lines.");
        sb.AppendLine();
        sb.AppendLine("Usage: Stickline.Desktop [options]");
        sb.AppendLine("  (no options)           play in a window");
        foreach (var f in Flags)
        {
            var left = f.Value is null ? f.Name : $"{f.Name} {f.Value}";
            // Two spaces, 22 padded and one more put the help at column 25, in line with the "(no
            // options)" row above. A longer left side would push its help to the right, not be
            // cut.
            sb.Append("  ").Append(left.PadRight(22)).Append(' ').AppendLine(f.Help);
        }
        sb.AppendLine();
        sb.AppendLine("Values may also be written as --flag=value. Bad arguments exit with code 2.");
        return sb.ToString();
    }

    private static ParseResult Fail(string message) => new(null, message);

    private static string? Set(Options o, RunMode mode)
    {
        if (mode is not (RunMode.Help or RunMode.Version))
            o.Mode = mode;
        return null;
    }

    private static string? SetScreenshot(Options o, string value)
    {
        // A blank can arrive as "--screenshot=" or as a quoted empty argument. Only the text is
        // checked; the file is not touched while parsing.
        if (string.IsNullOrWhiteSpace(value))
            return "--screenshot needs a file name";
        o.ScreenshotFile = value;
        // The file name and the mode are set together, so a parsed Screenshot mode has a file name
        // with it.
        o.Mode = RunMode.Screenshot;
        return null;
    }

    private static string? SetScript(Options o, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "--script needs a file name";
        o.ScriptFile = value;
        return null;
    }

    private static string? SetCustom(Options o, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "--custom needs a share code, as ABCD-EFGH";
        o.Custom = value;
        return null;
    }

    private static string? SetDaily(Options o, string value)
    {
        if (!DateOnly.TryParseExact(value, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            return $"--daily needs a date as YYYY-MM-DD, not '{value}'";
        o.Daily = day;
        return null;
    }

    private static string? SetReplay(Options o, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "--replay needs a file name";
        o.ReplayFile = value;
        return null;
    }

    private static string? SetJoin(Options o, string value)
    {
        var colon = value.LastIndexOf(':');
        if (colon <= 0 || colon == value.Length - 1)
            return $"--join needs ADDRESS:PORT, not '{value}'";
        var address = value[..colon].Trim('[', ']');
        if (address.Length == 0)
            return $"--join needs ADDRESS:PORT, not '{value}'";
        o.JoinAddress = address;
        return ParseInt(value[(colon + 1)..], "--join's port", 1, 65535, n => o.JoinPort = n);
    }

    private static string? SetPrefs(Options o, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
            return "--prefs needs a file name";
        o.PrefsFile = value;
        return null;
    }

    /// <summary>
    /// Both ends of the range are allowed, and set runs only after every check has passed, so a
    /// refused value leaves the options as they were.
    /// </summary>
    private static string? ParseInt(string value, string flag, int min, int max, Action<int> set)
    {
        // Takes digits with an optional leading sign: "5.0", "1e3" and " 5" are refused. "--level
        // 3000000000" does not fit an int either, but parses as a big integer and gets the "at
        // most 2147483647" message.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
        {
            // A whole number beyond 32 bits is out of range, not malformed: say which end it passed.
            if (System.Numerics.BigInteger.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var big))
                return big < min ? $"{flag} must be at least {min}, not {value}" : $"{flag} must be at most {max}, not {value}";
            return $"{flag} needs a whole number, not '{value}'";
        }
        if (n < min)
            return $"{flag} must be at least {min}, not {n}";
        if (n > max)
            return $"{flag} must be at most {max}, not {n}";
        set(n);
        return null;
    }

    private static string? ParseSize(Options o, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
            return $"--size needs a width and a height in pixels, as 1280x720, not '{value}'";
        if (width < WindowPlacement.MinWidth || height < WindowPlacement.MinHeight)
            return $"--size must be at least {WindowPlacement.MinWidth}x{WindowPlacement.MinHeight}, not {value}";
        if (width > Options.MaxWindowSide || height > Options.MaxWindowSide)
            return $"--size must be at most {Options.MaxWindowSide}x{Options.MaxWindowSide}, not {value}";
        o.WindowSize = (width, height);
        return null;
    }

    private static string? ParseSeconds(Options o, string value)
    {
        // Unlike the whole numbers, this takes decimals and exponents, such as "2.5" or "1e3". NaN
        // has to be stopped here, because both comparisons below are false for it and would let it
        // through.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s)
            || !double.IsFinite(s))
            return $"--seconds needs a number of seconds, not '{value}'";
        // Zero passes, and so does MaxSeconds itself.
        if (s < 0)
            return $"--seconds cannot be negative ({value})";
        if (s > Options.MaxSeconds)
            return $"--seconds must be at most {Options.MaxSeconds.ToString(CultureInfo.InvariantCulture)}";
        o.Seconds = s;
        return null;
    }
}
