using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;
using Xunit.Sdk;
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

/// <summary>
/// Damaged level files, from one seeded generator: each must end in one clear refusal (and the generated
/// map) or a match that plays on. The suite plays a few files for a few seconds each;
/// STICKLINE_LEVEL_FUZZ_FILES=N makes it a long run of N files in all, a minute of play each, and the
/// figures (files, refusals, matches played, crashes, slowest run) go to the test output.
/// </summary>
public class LevelFileFuzzTests(ITestOutputHelper output)
{
    private const int FilesPerKind = 2;
    private const float ShortMatchSeconds = 5f;
    private const float LongMatchSeconds = 60f;

    public static TheoryData<Damage> Kinds => new(Enum.GetValues<Damage>());

    /// <summary>Files of each kind and game seconds of each match.</summary>
    private static (int files, float seconds) Run()
    {
        var total = Environment.GetEnvironmentVariable("STICKLINE_LEVEL_FUZZ_FILES");
        if (!int.TryParse(total, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            return (FilesPerKind, ShortMatchSeconds);
        var kinds = Enum.GetValues<Damage>().Length;
        return ((n + kinds - 1) / kinds, LongMatchSeconds);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_level_file_is_refused_in_one_line_or_plays_a_minute(Damage damage)
    {
        var files = new DamagedLevels(seed: 7000 + (int)damage);
        var numbers = new System.Random(90 + (int)damage);
        var faults = new List<string>();
        int refused = 0, played = 0, crashes = 0;
        var slowest = TimeSpan.Zero;
        var overTen = 0;
        var (count, seconds) = Run();
        for (var i = 0; i < count; i++)
        {
            var file = files.Next(damage);
            // Level 1 is parked as the world comes up; any other number, up to the last, is played.
            var level = numbers.Next(4) == 0 ? int.MaxValue : numbers.Next(2, 100_000);
            var watch = Stopwatch.StartNew();
            try
            {
                if (Play(file, level, seconds))
                    refused++;
                else
                    played++;
            }
            catch (XunitException e)
            {
                faults.Add($"{file.What} (level {level}): {e.Message}");
            }
            catch (Exception e)
            {
                crashes++;
                faults.Add($"{file.What} (level {level}): crashed with {e.GetType().Name}: {e.Message}");
            }
            if (watch.Elapsed > slowest)
                slowest = watch.Elapsed;
            if (watch.Elapsed.TotalSeconds > 10)
                overTen++;
        }
        output.WriteLine($"{damage}: {count} files, {refused} refused, {played} played, {crashes} crashes, slowest {slowest.TotalSeconds:0.00} s of wall time for {seconds} game seconds, {overTen} over 10 s");
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    /// <summary>Plays the file as level <paramref name="level"/>; true when it was refused.</summary>
    private static bool Play(DamagedLevel file, int level, float seconds)
    {
        var folder = Path.Combine(Path.GetTempPath(), "stickline-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, LevelLoader.FileName(level)), file.Content);
        using var g = new GameWorld(folder, ownsFolder: true);
        Autoplayer.Attach(g.World);
        g.Play(level);
        g.Seconds(seconds);

        var name = LevelLoader.FileName(level);
        var lines = g.Log.Where(l => l.StartsWith(name + ":", StringComparison.Ordinal)).ToList();
        var refusals = lines.Where(l => l.Contains("the file is refused, using a generated map for level " + level.ToString(CultureInfo.InvariantCulture) + ".", StringComparison.Ordinal)).ToList();
        Assert.All(g.Log, l => Assert.DoesNotContain('\n', l));
        Assert.Contains(g.Lm.gameState, new[] { GameState.Gameplay, GameState.Win, GameState.Lose });
        Assert.All(g.Buildings, b => Assert.InRange(b.blocks.Count, 1, BuildingController.MaxBlocks));
        var onField = g.Buildings.Select(b => b.name).ToList();
        if (file.Expect == Expect.Refused)
        {
            var line = Assert.Single(refusals);
            Assert.True(line.Contains("field \"", StringComparison.Ordinal) || line.Contains("field name", StringComparison.Ordinal)
                || line.Contains("not valid JSON", StringComparison.Ordinal) || line.Contains("not valid UTF-8", StringComparison.Ordinal)
                || line.Contains("bytes", StringComparison.Ordinal), line);
            // Where the reader stopped, the line says where and shows the text there.
            if (line.Contains("not valid JSON", StringComparison.Ordinal) || line.Contains("not valid UTF-8", StringComparison.Ordinal))
                Assert.Matches(@"at line \d+, byte \d+.*(the text there is .|where the file ends)", line);
            Assert.Equal(LevelGenerator.Generate(level).buildings.Select(b => b.name), onField);
            return true;
        }
        Assert.Empty(refusals);
        var data = LevelLoader.Parse(file.Content, level, name, new Engine.Log());
        Assert.NotNull(data);
        Assert.Equal(data.buildings.Select(b => b.name), onField);
        return false;
    }
}
