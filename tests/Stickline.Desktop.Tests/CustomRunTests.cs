/*
 * Plays whole matches without a window from a match code and compares their final reports as text.
 * Custom makes the start, Run plays it in a new world and returns the report, and a Shelf, when
 * given, catches the replay as JSON for playing back or editing. The comparisons hold only while
 * nothing outside the start can change a run, hence the fixed Host and the in-memory preferences.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stickline.Desktop;
using Stickline.Game;

namespace Stickline.Desktop.Tests;

public class CustomRunTests
{
    /// <summary>
    /// Made anew at each use, with a fixed screen and date, so that neither the machine nor the
    /// calendar changes a report.
    /// </summary>
    private static HostServices Host => new()
    {
        ContentFolder = Path.Combine(AppContext.BaseDirectory, "no-content"),
        ScreenSize = new Vector2(540, 1170),
        Today = new DateOnly(2027, 1, 2),
    };

    /// <summary>
    /// Copies each snapshot entry to the top level of the report, which is where the tests look for
    /// "custom" and "daily".
    /// </summary>
    private static void AddMatch(World w, JsonObject report)
    {
        foreach (var (key, value) in GameSession.Snapshot(w))
            report[key] = JsonSerializer.SerializeToNode(value);
    }

    private sealed class Shelf : IReplayShelf
    {
        public string? last;

        /// <summary>
        /// Keeps the replay as text, so the tests parse it the way a saved file would be parsed. A
        /// null problem tells the recorder that it was kept.
        /// </summary>
        public string? Keep(Replay replay, string? over, out string? problem)
        {
            problem = null;
            last = replay.ToJson();
            return "match";
        }
    }

    /// <summary>An autoplayed headless run of the match <paramref name="start"/> names, as --custom and --daily start it.</summary>
    private static string Run(ReplayStart start, Shelf? shelf = null, double seconds = 40)
    {
        var world = new World(start.seed, PreferenceStore.InMemory(new Log()), new Log(), Host);
        // The recorder is attached before the session starts, so that the recording covers the
        // match from its first frame.
        if (shelf is not null)
            ReplayRecorder.Attach(world, start, shelf);
        GameSession.Start(world, start, null, () => world.Step(HeadlessRun.FrameSeconds));
        var report = HeadlessRun.Execute(world, seconds, AddMatch, stepsPerFrame: GameSpeed.StepsPerFrame).ToJsonString();
        world.Dispose();
        return report;
    }

    private static ReplayStart Custom(string code, int seed = 3, string? daily = null) =>
        new(seed, new Dictionary<string, int>(), autoplay: true, custom: code, daily: daily, today: "2027-01-02");

    [Fact]
    public void The_same_code_gives_the_same_final_report_and_another_code_another()
    {
        // The two codes differ only in the last number, 2024 against 2025, and both runs use seed
        // 3, so a different report can come only from the code.
        var code = new MatchSpec(MapSize.Large, new[] { MatchDifficulty.Hard, MatchDifficulty.Relaxed, MatchDifficulty.Normal }, true, true, true, 2024).Code;
        var first = Run(Custom(code));
        Assert.Equal(first, Run(Custom(code)));
        Assert.Contains($"\"custom\":\"{code}\"", first);
        var other = new MatchSpec(MapSize.Large, new[] { MatchDifficulty.Hard, MatchDifficulty.Relaxed, MatchDifficulty.Normal }, true, true, true, 2025).Code;
        Assert.NotEqual(first, Run(Custom(other)));
    }

    [Fact]
    public void A_recorded_custom_match_plays_back_as_recorded()
    {
        var day = new DateOnly(2027, 1, 2);
        var shelf = new Shelf();
        var recorded = Run(Custom(DailyMap.SpecFor(day).Code, daily: DailyMap.Text(day)), shelf, seconds: 20);
        var replay = Replay.Parse(shelf.last!, out var why);
        Assert.True(replay is not null, why);
        Assert.Equal("2027-01-02", replay!.start.daily);
        // The host gives no date here, so playback must take the day from the replay itself.
        var playback = GameSession.CreateReplayWorld(replay, new Log(), Host with { Today = null });
        // Frames already played while the world was being made are subtracted, or playback would
        // run past the end of the recording.
        var report = HeadlessRun.ExecuteReplay(playback.World, replay.frames - playback.Played, playback.Step, () => playback.Problem, out var error, AddMatch);
        playback.World.Dispose();
        Assert.Null(error);
        Assert.Equal(recorded, report!.ToJsonString());
        Assert.Contains("\"daily\":\"2027-01-02\"", recorded);
    }

    [Theory]
    [InlineData("ABCD-EFGH!", "field \"custom\"")]
    [InlineData("2027-13-01", "field \"daily\"")]
    public void A_replay_whose_match_is_no_match_is_refused(string value, string why)
    {
        var shelf = new Shelf();
        // One second of a valid match gives a replay that is right in everything but the field
        // edited next.
        Run(Custom(new MatchSpec(MapSize.Small, new[] { MatchDifficulty.Normal }, false, false, false, 1).Code, daily: "2027-01-01"), shelf, seconds: 1);
        var json = JsonNode.Parse(shelf.last!)!.AsObject();
        json[why.Contains("custom", StringComparison.Ordinal) ? "custom" : "daily"] = value;
        // The digest check is off because the edit breaks the digest, and the refusal must come
        // from the field's own check.
        Assert.Null(Replay.Parse(json.ToJsonString(), out var error, checkDigest: false));
        Assert.Contains(why, error);
    }
}
