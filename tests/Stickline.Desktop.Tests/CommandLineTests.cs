/*
 * Checks that CommandLine.Parse turns an argument array into either a filled Options or a one-line
 * error, never both. Most cases are table rows holding the arguments in one string, which Args
 * splits before Parse sees them; the asserts then read the result's fields. The rows also fix the
 * defaults, the limits of each number and which options exclude one another, so a changed limit or
 * message has to be changed here too. The second class compares the difficulty words with the
 * game's own table and covers custom and daily matches.
 */
using Stickline.Desktop;

namespace Stickline.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The bar separates arguments so that a value with spaces, such as "out dir/a b.png", stays
    /// one argument. A trailing bar gives an empty last argument: "--prefs|" becomes "--prefs" and
    /// "". The empty string is handled apart because Split would return one empty argument for it,
    /// not an empty command line.
    /// </summary>
    private static string[] Args(string joined) => joined.Length == 0 ? Array.Empty<string>() : joined.Split('|');

    /// <summary>
    /// Each row lists all the expected values, so untouched options are checked for their defaults
    /// as well: 60 frames, 10 seconds, no seed. A value may follow as the next argument or after an
    /// equals sign, and -7 after --seed is a value, not an option. Help wins over version, and both
    /// win over a run mode. Zero seconds is allowed, though zero frames is refused further down.
    /// </summary>
    [Theory]
    [InlineData("", RunMode.Play, null, 60, 10.0, null, null)]
    [InlineData("--screenshot|shot.png", RunMode.Screenshot, "shot.png", 60, 10.0, null, null)]
    [InlineData("--frames=3|--screenshot=out dir/a b.png", RunMode.Screenshot, "out dir/a b.png", 3, 10.0, null, null)]
    [InlineData("--headless|--seconds|2.5|--seed|-7", RunMode.Headless, null, 60, 2.5, -7, null)]
    [InlineData("--headless|--seconds|0", RunMode.Headless, null, 60, 0.0, null, null)]
    [InlineData("--prefs|/tmp/p.json|--headless", RunMode.Headless, null, 60, 10.0, null, "/tmp/p.json")]
    [InlineData("--seed|42", RunMode.Play, null, 60, 10.0, 42, null)]
    [InlineData("--headless|--help", RunMode.Help, null, 60, 10.0, null, null)]
    [InlineData("-h", RunMode.Help, null, 60, 10.0, null, null)]
    [InlineData("--headless|--version", RunMode.Version, null, 60, 10.0, null, null)]
    [InlineData("--version|--help", RunMode.Help, null, 60, 10.0, null, null)]
    public void Good_arguments_set_the_options(string args, RunMode mode, string? file, int frames, double seconds, int? seed, string? prefs)
    {
        var result = CommandLine.Parse(Args(args));

        // Comes first so that a refused row fails with the parser's own message, not with a null
        // Options on the next line.
        Assert.Null(result.Error);
        var o = result.Options!;
        Assert.Equal(mode, o.Mode);
        Assert.Equal(file, o.ScreenshotFile);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(seconds, o.Seconds);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(prefs, o.PrefsFile);
    }

    /// <summary>
    /// A following argument that starts with two dashes is not taken as a value, so
    /// "--screenshot|--frames|5" lacks one, while "-1" is taken and then refused by range. Whole
    /// numbers too big for 32 bits are reported as out of range, as with 99999999999 for --seed,
    /// but in --size they count as malformed. A date must exist as well as have the right form:
    /// 2027-02-30 fails. Rows that break a limit sit just past it where they can, such as 299x720
    /// or an input delay of 31, so they pin the exact bound.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--screenshot|--frames|5", "--screenshot needs a value")]
    [InlineData("--screenshot|a.png|--frames|0", "--frames must be at least 1")]
    [InlineData("--screenshot|a.png|--frames|ten", "--frames needs a whole number")]
    [InlineData("--headless|--seconds|-1", "--seconds cannot be negative")]
    [InlineData("--headless|--seconds|NaN", "--seconds needs a number")]
    [InlineData("--headless|--seconds|soon", "--seconds needs a number")]
    [InlineData("--headless|--seconds|1e9", "--seconds must be at most")]
    [InlineData("--headless|--seed|1.5", "--seed needs a whole number")]
    [InlineData("--headless|--seed|99999999999", "--seed must be at most 2147483647, not 99999999999")]
    [InlineData("--level|0", "--level must be at least 1, not 0")]
    [InlineData("--level|2147483648", "--level must be at most 2147483647, not 2147483648")]
    [InlineData("--level|-99999999999", "--level must be at least 1, not -99999999999")]
    [InlineData("--level|1e3", "--level needs a whole number")]
    [InlineData("--headless|--headless", "--headless is given more than once")]
    [InlineData("--daily|2027-02-30", "--daily needs a date as YYYY-MM-DD, not '2027-02-30'")]
    [InlineData("--daily|today", "--daily needs a date as YYYY-MM-DD")]
    [InlineData("--custom|ABCD-EFGH|--level|2", "--custom cannot be used with --level")]
    [InlineData("--custom|ABCD-EFGH|--daily|2027-01-01", "--custom cannot be used with --daily")]
    [InlineData("--daily|2027-01-01|--demo", "--daily cannot be used with --demo")]
    [InlineData("--replay|r.json|--custom|ABCD-EFGH", "--replay cannot be used with --custom")]
    [InlineData("--headless|--screenshot|a.png", "cannot be used together")]
    [InlineData("--frames|5", "--frames only goes with --screenshot")]
    [InlineData("--seconds|5", "--seconds only goes with --headless")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--render-bench|--headless", "--render-bench cannot be used with --headless or --screenshot")]
    [InlineData("--render-bench|--crowd|4000", "--crowd goes with --render-bench and --custom")]
    [InlineData("--headless|--custom|0001-00FA|--crowd|4000", "--crowd goes with --render-bench and --custom")]
    [InlineData("--render-bench|--custom|0001-00FA|--crowd|0", "--crowd must be at least 1, not 0")]
    [InlineData("--render-bench|--screenshot|a.png", "--render-bench cannot be used with --headless or --screenshot")]
    [InlineData("--render-bench|--seconds|5", "--seconds only goes with --headless")]
    [InlineData("--prefs|", "--prefs needs a file name")]
    [InlineData("--replay|", "--replay needs a file name")]
    [InlineData("--replay|m.json|--level|3", "--replay cannot be used with --level")]
    [InlineData("--headless|--replay|m.json|--autoplay", "--replay cannot be used with --autoplay")]
    [InlineData("--difficulty|brutal", "--difficulty must be relaxed, normal or hard, not 'brutal'")]
    [InlineData("--replay|m.json|--difficulty|hard", "--replay cannot be used with --difficulty")]
    [InlineData("--headless|--replay|m.json|--seconds|3", "--replay cannot be used with --seconds")]
    [InlineData("--size|1280", "--size needs a width and a height in pixels")]
    [InlineData("--size|1280x", "--size needs a width and a height in pixels")]
    [InlineData("--size|-300x520", "--size needs a width and a height in pixels")]
    [InlineData("--size|1280x720x2", "--size needs a width and a height in pixels")]
    [InlineData("--size|299x720", "--size must be at least 300x520, not 299x720")]
    [InlineData("--size|1280x519", "--size must be at least 300x520")]
    [InlineData("--size|20000x720", "--size must be at most 16384x16384")]
    [InlineData("--size|99999999999x720", "--size needs a width and a height in pixels")]
    [InlineData("--headless|--replay|m.json|--size|1280x720", "--replay cannot be used with --size")]
    [InlineData("--headless|--trace-ui", "--trace-ui only goes with a window")]
    [InlineData("--render-bench|--trace-ui", "--trace-ui only goes with a window")]
    [InlineData("--headless|--host|70000", "--host must be at most 65535")]
    [InlineData("--headless|--join|localhost", "--join needs ADDRESS:PORT, not 'localhost'")]
    [InlineData("--headless|--join|:4000", "--join needs ADDRESS:PORT")]
    [InlineData("--headless|--join|host:0", "--join's port must be at least 1")]
    [InlineData("--headless|--host|4000|--join|a:1", "--host and --join cannot be used together")]
    [InlineData("--host|4000", "a versus host in a window needs --level N, --custom CODE or --daily DATE")]
    [InlineData("--headless|--join|a:1|--custom|ABCD-EFGH", "--join cannot be used with --custom: the host chooses it")]
    [InlineData("--render-bench|--join|a:1", "--host and --join go with --headless, a window or --screenshot")]
    [InlineData("--headless|--host|4000|--level|3|--script|s.txt", "--host and --join cannot be used with --script")]
    [InlineData("--headless|--join|a:1|--level|3", "--join cannot be used with --level: the host chooses it")]
    [InlineData("--headless|--join|a:1|--difficulty|hard", "--join cannot be used with --difficulty")]
    [InlineData("--headless|--password|x", "--password, --players, --latency, --jitter and --loss go with --host or --join")]
    [InlineData("--headless|--loss|3", "go with --host or --join")]
    [InlineData("--headless|--join|a:1|--loss|60", "--loss must be at most 50")]
    [InlineData("--headless|--join|a:1|--players|3", "--players goes with --host")]
    [InlineData("--headless|--host|1|--players|6", "--players must be at most 5")]
    [InlineData("--headless|--join|a:1|--input-delay|4", "--input-delay goes with --host")]
    [InlineData("--headless|--input-delay|4", "--input-delay goes with --host")]
    [InlineData("--headless|--host|1|--input-delay|1", "--input-delay must be at least 2")]
    [InlineData("--headless|--host|1|--input-delay|31", "--input-delay must be at most 30")]
    public void Bad_arguments_give_one_line_and_no_options(string args, string message)
    {
        var result = CommandLine.Parse(Args(args));

        Assert.True(result.IsError);
        // No half-read options may come back with an error, or a caller could start a run from
        // them.
        Assert.Null(result.Options);
        // Contains, not Equal, because many rows give just the telling part of the message.
        Assert.Contains(message, result.Error);
        Assert.DoesNotContain('\n', result.Error!);
    }

    /// <summary>
    /// The side not chosen keeps its empty value: a host has no address and join port 0, a joiner
    /// has a null host port. Players is 2 unless given. The brackets in "[::1]:4001" separate the
    /// address from the port and are dropped, leaving "::1" and 4001.
    /// </summary>
    [Theory]
    [InlineData("--headless|--host|4000|--players|3|--password|pw", 4000, null, 0, 3)]
    [InlineData("--headless|--join|192.0.2.1:4000", null, "192.0.2.1", 4000, 2)]
    [InlineData("--headless|--join=[::1]:4001", null, "::1", 4001, 2)]
    public void Versus_runs_host_or_join(string args, int? hostPort, string? address, int joinPort, int players)
    {
        var o = CommandLine.Parse(Args(args)).Options!;

        Assert.Equal(hostPort, o.HostPort);
        Assert.Equal(address, o.JoinAddress);
        Assert.Equal(joinPort, o.JoinPort);
        Assert.Equal(players, o.Players);
        Assert.True(o.Versus);
    }

    /// <summary>
    /// The parser judges the number's range alone, from 1 to the largest int, not whether such a
    /// level exists. The next number up, 2147483648, is among the refused rows above.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("50000", 50000)]
    [InlineData("2147483647", int.MaxValue)]
    public void Any_level_of_the_32_bit_range_is_accepted(string level, int expected) =>
        Assert.Equal(expected, CommandLine.Parse(new[] { "--headless", "--level", level }).Options!.Level);

    /// <summary>
    /// Without --frames or --level the benchmark takes its own defaults, read from the Options
    /// constants so that this row follows them when they change. The second row shows that --frames
    /// is accepted here as well as with --screenshot, even when it comes before the mode.
    /// </summary>
    [InlineData("--render-bench", Options.DefaultBenchFrames, Options.DefaultBenchLevel)]
    [InlineData("--frames|300|--render-bench|--level|3", 300, 3)]
    [Theory]
    public void The_render_benchmark_autoplays_a_level_for_its_frames(string args, int frames, int level)
    {
        var result = CommandLine.Parse(Args(args));

        Assert.Null(result.Error);
        var o = result.Options!;
        Assert.Equal(RunMode.RenderBench, o.Mode);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(level, o.Level);
        // Neither row passes --autoplay: the mode switches it on by itself.
        Assert.True(o.Autoplay);
    }

    [Fact]
    public void A_crowd_on_a_custom_map_is_benched_without_the_autoplayer()
    {
        var o = CommandLine.Parse(Args("--render-bench|--custom|0001-00FA|--crowd|4500|--size|1920x1080")).Options!;

        Assert.Equal(4500, o.Crowd);
        Assert.Equal("0001-00FA", o.Custom);
        // A custom map with a crowd turns off the autoplayer that the benchmark otherwise implies,
        // and the default benchmark level must not be filled in beside the map.
        Assert.False(o.Autoplay);
        Assert.Null(o.Level);
    }

    /// <summary>
    /// The smallest size, 300x520, is itself allowed, the separator may be a capital X, and a size
    /// is accepted in a headless run too.
    /// </summary>
    [Theory]
    [InlineData("--screenshot|a.png|--size|1280x720", 1280, 720)]
    [InlineData("--headless|--size=300x520", 300, 520)]
    [InlineData("--size|1920X1080", 1920, 1080)]
    public void A_window_size_is_taken_as_given(string args, int width, int height) =>
        Assert.Equal((width, height), CommandLine.Parse(Args(args)).Options!.WindowSize);
}

/// <summary>
/// Holds the command line's difficulty words and the game's table together, since they are two
/// separate lists that could drift apart when a difficulty is added or renamed.
/// </summary>
public class DifficultyWordTests
{
    [Fact]
    public void Every_word_of_the_command_line_names_a_difficulty_of_the_game_and_every_difficulty_has_one()
    {
        // Both lists are sorted the same way first, so their order does not matter, but a missing,
        // extra or differently spelled word on either side fails.
        Assert.Equal(
            Stickline.Game.Difficulty.Table.Values.Select(r => r.Name).OrderBy(n => n, StringComparer.Ordinal),
            CommandLine.DifficultyWords.OrderBy(n => n, StringComparer.Ordinal));
        var parsed = CommandLine.Parse(new[] { "--headless", "--difficulty", "Hard" });
        // The word is matched whatever its case and stored in lower case, so later code can
        // compare it with the table's names directly.
        Assert.Equal("hard", parsed.Options!.Difficulty);
    }

    [Fact]
    public void Custom_and_daily_name_the_match_and_the_bench_plays_it_in_place_of_a_level()
    {
        var custom = CommandLine.Parse(new[] { "--headless", "--custom", "t5yx-401v" }).Options!;
        // The code is kept just as typed, lower case included; parsing does not rewrite it.
        Assert.Equal("t5yx-401v", custom.Custom);
        Assert.Null(custom.Level);
        var daily = CommandLine.Parse(new[] { "--render-bench", "--daily=2027-01-02" }).Options!;
        Assert.Equal(new DateOnly(2027, 1, 2), daily.Daily);
        // The benchmark falls back to a default level when no map is named, so null here shows
        // that the daily map took its place.
        Assert.Null(daily.Level);
    }
}
