/*
 * Records an autoplayed match without a window, edits the replay's JSON or leaves it alone, and
 * plays it back in a new world. An untouched replay must end in the very same report text. An
 * edited one is given a valid digest again, so it loads, and must then be stopped by the checks
 * made during play, with an error and no report.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stickline.Desktop;
using Stickline.Game;

namespace Stickline.Desktop.Tests;

public class HeadlessReplayTests
{
    private static HostServices Host => new()
    {
        ContentFolder = Path.Combine(AppContext.BaseDirectory, "no-content"),
        ScreenSize = new Vector2(540, 1170),
    };

    /// <summary>
    /// Stores the snapshot as one string, so that comparing the reports compares the whole match
    /// state too.
    /// </summary>
    private static void AddMatch(World w, JsonObject report) => report["match"] = JsonSerializer.Serialize(GameSession.Snapshot(w));

    private sealed class Shelf : IReplayShelf
    {
        public string? last;

        public string? Keep(Replay replay, string? over, out string? problem)
        {
            problem = null;
            last = replay.ToJson();
            return "match";
        }
    }

    [Theory]
    [InlineData("as recorded")]
    [InlineData("moved presses")]
    [InlineData("other seed")]
    public void A_headless_replay_prints_the_recorded_report_or_nothing(string edit)
    {
        // A generated level 2 played by the autoplayer for 30 s, then the quit writes its replay.
        var world = new World(4, PreferenceStore.InMemory(new Log()), new Log(), Host);
        var start = new ReplayStart(4, new Dictionary<string, int>(), 2, autoplay: true);
        var shelf = new Shelf();
        ReplayRecorder.Attach(world, start, shelf);
        GameSession.Start(world, start, null, () => world.Step(HeadlessRun.FrameSeconds));
        var recorded = HeadlessRun.Execute(world, 30, AddMatch, stepsPerFrame: GameSpeed.StepsPerFrame).ToJsonString();
        world.Dispose();

        var json = JsonNode.Parse(shelf.last!)!.AsObject();
        // Bit 0 of a run's second value marks the pointer as pressed. Only those runs are moved,
        // to (5, 5); their timing stays as recorded.
        if (edit == "moved presses")
        {
            // Every press into the window's corner, away from any tower.
            foreach (var run in json["runs"]!.AsArray().Where(r => ((int)r![1]! & 1) != 0))
            {
                run![2] = 5;
                run[3] = 5;
            }
        }
        else if (edit == "other seed")
        {
            json["seed"] = 5;
        }
        // Signed again: only the checks while playing can tell it from the recorded one.
        var replay = Replay.Parse(json.ToJsonString(), out var why, checkDigest: false);
        // Fails with the parser's reason if the edit itself made the replay unreadable, which is
        // not what this test is about.
        Assert.True(replay is not null, why);
        // ToJson writes a digest that fits the edited content, and this second Parse does check
        // it.
        var playback = GameSession.CreateReplayWorld(Replay.Parse(replay!.ToJson(), out _)!, new Log(), Host);
        // The problem is passed as a function so that it can be asked again as frames are played;
        // a value read here would miss a later mismatch.
        var report = HeadlessRun.ExecuteReplay(playback.World, replay.frames - playback.Played, playback.Step, () => playback.Problem, out var error, AddMatch);
        playback.World.Dispose();
        if (edit == "as recorded")
        {
            Assert.Null(error);
            Assert.Equal(recorded, report!.ToJsonString());
        }
        else
        {
            // A replay that strays gives no partial report, so its numbers cannot be taken for the
            // recorded ones.
            Assert.Null(report);
            Assert.StartsWith("did not play as recorded: ", error);
        }
    }
}
