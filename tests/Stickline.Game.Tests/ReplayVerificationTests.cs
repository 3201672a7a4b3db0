/*
 * Plays one real match through the game's own recorder, then checks that its record plays back to
 * the same end and that altered or malformed records are turned away. The recorded match is a
 * class fixture, so it is played once and the tests share its two texts, which they only read. A
 * record passes two gates: reading the text, which checks digest, fields and ranges and reports
 * through an error string, and playing it, which reports a difference through the playback's
 * Problem. Tests aimed at the second gate edit the parsed JSON and read it back with the digest
 * check off.
 */
using System.Text.Json.Nodes;
using Stickline.Engine;

namespace Stickline.Game.Tests;

/// <summary>A real match recorded once for the class: level 1 won by the autoplayer, then three seconds more and the quit.</summary>
public sealed class RecordedMatch
{
    /// <summary>The file as written at the win.</summary>
    public string AtWin { get; }

    /// <summary>The file as written again at the quit.</summary>
    public string AtQuit { get; }

    public RecordedMatch()
    {
        // The world and the ReplayStart below must be given the same first number, or the record
        // would describe another match than the one played.
        var world = new World(1, PreferenceStore.InMemory(new Log()), new Log(), TestHost.For());
        var start = new ReplayStart(1, new Dictionary<string, int>(), 1, autoplay: true);
        // The shelf must be attached before the session starts, so that the recorder is there from
        // the first step.
        var shelf = new Writes();
        var recorder = ReplayRecorder.Attach(world, start, shelf);
        GameSession.Start(world, start, null, () => world.Step(1f / 60f));
        // Stops at the step where the recorder first has a finished match, and gives up after 60 *
        // 90 = 5400 steps, which is 90 seconds of play.
        for (var i = 0; i < 60 * 90 && recorder.LastMatch is null; i++)
            world.Step(1f / 60f);
        // Playing on past the win is what makes the second file longer than the first; the tests
        // need frames after the match's end.
        world.StepSeconds(3);
        world.Quit();
        world.Dispose();
        // The first write is the one made at the win and the last the one at the quit. If nothing
        // was written the index throws, and the tests that take this fixture fail with it.
        AtWin = shelf.writes[0];
        AtQuit = shelf.writes[^1];
    }

    private sealed class Writes : IReplayShelf
    {
        /// <summary>
        /// Holds each record as text, turned to JSON at the moment it is handed over, so nothing
        /// the recorder does to the replay afterwards can change an earlier entry.
        /// </summary>
        public readonly List<string> writes = new();

        /// <summary>
        /// Reports success every time and ignores the name to write over, so the file from the quit
        /// is added after the one from the win instead of replacing it.
        /// </summary>
        public string? Keep(Replay replay, string? over, out string? problem)
        {
            problem = null;
            writes.Add(replay.ToJson());
            return "match";
        }
    }
}

public class ReplayVerificationTests(RecordedMatch recorded) : IClassFixture<RecordedMatch>
{
    /// <summary>
    /// Plays the whole replay in a new world. A difference from the record is not thrown but left
    /// in Problem for the caller to assert on, and the caller has to dispose the playback's World.
    /// </summary>
    private static ReplayPlayback PlayToEnd(Replay replay)
    {
        var playback = GameSession.CreateReplayWorld(replay, new Log(), TestHost.For());
        playback.RunToEnd();
        return playback;
    }

    private sealed class LastWrite : IReplayShelf
    {
        /// <summary>
        /// Only the latest write is kept, so after the quit this is the complete record. It stays
        /// null if the recorder never wrote.
        /// </summary>
        public string? text;

        public string? Keep(Replay replay, string? over, out string? problem)
        {
            problem = null;
            text = replay.ToJson();
            return "match";
        }
    }

    [Fact]
    public void A_match_on_a_huge_custom_field_plays_back_from_its_record()
    {
        // 32 towers: more than a level file may hold, and the record names them all the same.
        var world = new World(0, PreferenceStore.InMemory(new Log()), new Log(), TestHost.For());
        // The level is null because the field comes from the custom code instead.
        var start = new ReplayStart(0, new Dictionary<string, int>(), null, autoplay: true, custom: "0004-W0FV");
        var shelf = new LastWrite();
        ReplayRecorder.Attach(world, start, shelf);
        GameSession.Start(world, start, null, () => world.Step(1f / 60f));
        // Has to be long enough for the autoplayer to use a tower numbered past the level limit,
        // which the check on the commands below relies on.
        world.StepSeconds(15);
        world.Quit();
        world.Dispose();

        var replay = Replay.Parse(shelf.text!, out var error);
        Assert.True(replay is not null, error);
        // Guards the point of the test: without a command naming a tower at or above MaxBuildings,
        // the playback would pass without touching the high numbers at all.
        Assert.Contains(replay!.commands!, c => c.origin >= LevelLimits.MaxBuildings || c.target >= LevelLimits.MaxBuildings);
        var playback = PlayToEnd(replay);
        Assert.Null(playback.Problem);
        Assert.True(playback.Finished);
        playback.World.Dispose();
    }

    /// <summary>The record with one edit, signed again, so only the checks while playing can tell it from a real one.</summary>
    private static Replay Edited(string text, Action<JsonObject> edit)
    {
        var json = JsonNode.Parse(text)!.AsObject();
        edit(json);
        // The text still carries the digest of the unedited record, so the comparison is switched
        // off here. The field and range checks still run, which means an edit has to leave every
        // value legal or the assertion below fails before anything is played.
        var replay = Replay.Parse(json.ToJsonString(), out var error, checkDigest: false);
        Assert.True(replay is not null, error);
        return replay!;
    }

    /// <summary>
    /// Changes the first digit only, so the result differs from the input and is still a state of
    /// the right length: "3f…" becomes "0f…" and "0a…" becomes "1a…".
    /// </summary>
    private static string Flip(string hex) => (hex[0] == '0' ? '1' : '0') + hex[1..];

    [Fact]
    public void Both_files_of_a_match_play_to_its_recorded_end()
    {
        foreach (var text in new[] { recorded.AtWin, recorded.AtQuit })
        {
            var replay = Replay.Parse(text, out var error);
            Assert.Null(error);
            Assert.Equal("win", replay!.matchResult);
            // Makes sure the match holds player lines, so that comparing commands during playback
            // has something to compare.
            Assert.Contains(replay.commands!, c => c.faction == FactionType.Player && c.kind == CommandKind.LayLine);
            // Declared inside the loop, so the first world is disposed before the second file is
            // played.
            using var playback = new PlaybackScope(PlayToEnd(replay));
            Assert.Null(playback.Value.Problem);
            // Only a record closed at the quit has a final state of its own to compare; the one
            // from the win ends in the match's state, which the playback has already checked when
            // Problem is null.
            if (replay.finalAtQuit)
                Assert.Equal(replay.finalState, playback.Value.FinalState);
        }
        var atWin = Replay.Parse(recorded.AtWin, out _)!;
        // Written at the win itself: the record stops at the match's end, in the match's state.
        Assert.False(atWin.finalAtQuit);
        // No frame follows the match's end in this file, while the one from the quit has to run on
        // beyond it.
        Assert.Equal(atWin.matchEnd, atWin.frames);
        Assert.True(Replay.Parse(recorded.AtQuit, out _)!.frames > atWin.frames);
    }

    /// <summary>
    /// Each row names an edit and a piece of the message it must lead to. The switch in the test
    /// has no default, so a row without a case leaves the record intact and fails where a Problem
    /// is expected.
    /// </summary>
    [Theory]
    // The same play under another seed or other stored coins still reports another run.
    [InlineData("seed", "in the state")]
    [InlineData("prefs", "in the state")]
    // A press moved off its tower lays no line there: the first difference is that missing command.
    [InlineData("pointer", "its commands differ from the record at step")]
    [InlineData("result", "the record has frame")]
    [InlineData("end", "the record has frame")]
    [InlineData("match state", "in the state")]
    [InlineData("final state", "its last frame leaves the state")]
    [InlineData("level", "of level 2, the record has level 1")]
    // The window going away pauses the match: a command the record does not have, at the frame it went.
    [InlineData("focus", "its commands differ from the record at step 200: the record has LayLine")]
    [InlineData("frames", "its match had not ended by frame")]
    // After the win, a focus loss changes nothing on the field, only what the log says.
    [InlineData("late focus", "its last frame leaves the state")]
    public void An_edited_record_that_passes_its_digest_is_caught_at_its_end(string edit, string reason)
    {
        var replay = Edited(recorded.AtQuit, json =>
        {
            // These are live nodes inside the document, so writing through them edits the record
            // itself.
            var match = json["match"]!.AsObject();
            var runs = json["runs"]!.AsArray();
            switch (edit)
            {
                case "seed":
                    json["seed"] = (int)json["seed"]! + 1;
                    break;
                case "prefs":
                    json["prefs"]!["Coins"] = 500;
                    break;
                case "pointer":
                    // The first press of a line, moved off its tower.
                    var press = runs.First(r => (int)r![1]! == 3)!.AsArray();
                    // A run is a list, and indexes 2 and 3 are the pointer's x and y; index 1,
                    // tested above, is the buttons. The order is the one spelled out in the test
                    // of ranges further down.
                    press[2] = (float)press[2]! + 60;
                    press[3] = (float)press[3]! + 60;
                    break;
                case "result":
                    match["result"] = "lose";
                    break;
                case "end":
                    // One frame early is enough: the played match ends on its real frame, and the
                    // two numbers no longer agree.
                    match["end"] = (int)match["end"]! - 1;
                    break;
                case "match state":
                    match["state"] = Flip((string)match["state"]!);
                    break;
                case "final state":
                    json["final"]!["state"] = Flip((string)json["final"]!["state"]!);
                    break;
                case "level":
                    // Only the outer level changes. The match's own level field still says 1, and
                    // that is the disagreement the message reports.
                    json["level"] = 2;
                    break;
                case "focus":
                    // The window lost its focus early on: the match pauses and ends later.
                    json["focus"] = new JsonArray(new JsonArray(200, true), new JsonArray(260, false));
                    break;
                case "late focus":
                    // Counted from the match's end, so the loss falls in the stretch played
                    // between the win and the quit, where no match is left to pause.
                    json["focus"] = new JsonArray(new JsonArray((int)match["end"]! + 30, true));
                    break;
                case "frames":
                    // The record cut short before the win (its input and commands up to there kept), its match
                    // still said to end there.
                    var end = (int)match["end"]! - 100;
                    // Counts the frames in the runs before the current one. With an end of 1000
                    // and runs of 600, 300 and 250 frames, the third run is reached at 900 and cut
                    // to 100.
                    var frames = 0;
                    for (var i = 0; i < runs.Count; i++)
                    {
                        var count = (int)runs[i]![0]!;
                        if (frames + count >= end)
                        {
                            runs[i]![0] = end - frames;
                            // Everything after the shortened run goes, taken from the back so that
                            // index i stays valid.
                            while (runs.Count > i + 1)
                                runs.RemoveAt(runs.Count - 1);
                            break;
                        }
                        frames += count;
                    }
                    // The frame count and the match's end must both move to the cut, because a
                    // record that closes with its match has the two equal.
                    json["frames"] = end;
                    match["end"] = end;
                    // Each kept command is cloned because a JSON node can have only one parent,
                    // and these still belong to the old list.
                    var kept = json["commands"]!.AsArray().Where(c => (int)c![0]! <= end).Select(c => c!.DeepClone());
                    json["commands"] = new JsonArray(kept.ToArray());
                    // The quit is no longer part of the record, so it is made to look like one
                    // written at the win: closed at the match, with the match's state as the final
                    // state.
                    json["final"]!["at"] = "match";
                    json["final"]!["state"] = match["state"]!.DeepClone();
                    break;
            }
        });
        using var playback = new PlaybackScope(PlayToEnd(replay));
        Assert.NotNull(playback.Value.Problem);
        // This opening shows that the record was read and then failed in play, not that it was
        // refused while being read.
        Assert.StartsWith("did not play as recorded: ", playback.Value.Problem);
        Assert.Contains(reason, playback.Value.Problem);
        Assert.DoesNotContain('\n', playback.Value.Problem!);
    }

    [Theory]
    // Each edit, signed again, names the first step where the played-back commands part from the record.
    [InlineData("faction")]
    [InlineData("kind")]
    [InlineData("origin")]
    [InlineData("target")]
    [InlineData("step earlier")]
    [InlineData("step later")]
    [InlineData("removed")]
    [InlineData("added")]
    [InlineData("swapped")]
    public void A_command_edited_in_a_signed_record_is_refused_naming_its_step(string edit)
    {
        // The typed list is used to find the command and the JSON list to edit it; both are in the
        // same order, so one index serves both. The search runs from 1 to Count - 2, so a
        // neighbour exists on either side.
        var original = Replay.Parse(recorded.AtQuit, out _)!.commands!;
        // A line of the player's with room on both sides, so a step moved by one stays in order.
        var at = Enumerable.Range(1, original.Count - 2).First(i => original[i].faction == FactionType.Player
            && original[i].kind == CommandKind.LayLine && original[i - 1].step < original[i].step - 1 && original[i + 1].step > original[i].step + 1);
        var c = original[at];
        // The step where record and playback first part. Take a command at step 20 followed by one
        // at 30. Moved to 19, it is missed at 19. Moved to 21 or removed, the played command turns
        // up unannounced at 20. An extra command placed before the one at 30 shows at 30. Other
        // edits leave the step alone and differ at 20.
        var step = edit switch
        {
            "step earlier" => c.step - 1,
            "added" => original[at + 1].step,
            _ => c.step,
        };
        var replay = Edited(recorded.AtQuit, json =>
        {
            var commands = json["commands"]!.AsArray();
            var command = commands[at]!.AsArray();
            switch (edit)
            {
                case "faction":
                    // Has to be a faction the reader knows, or the record would be refused before
                    // it is played.
                    command[1] = "OpponentGreen";
                    break;
                case "kind":
                    command[2] = "CutLine";
                    break;
                case "origin":
                    // Never gives back the same tower and stays within the range allowed: 0
                    // becomes 1, 2 becomes 0 and 7 becomes 2.
                    command[3] = ((int)command[3]! + 1) % 3;
                    break;
                case "target":
                    command[4] = 15;
                    break;
                case "step earlier":
                    command[0] = c.step - 1;
                    break;
                case "step later":
                    // The search above asked for a gap of more than one step on both sides, so the
                    // list stays in order, as the reader demands.
                    command[0] = c.step + 1;
                    break;
                case "removed":
                    commands.RemoveAt(at);
                    break;
                case "added":
                    // A speed command names no towers, hence -1 twice, and 2 lies within its range
                    // of 1 to 3. It takes the next command's step, so the order of steps holds.
                    commands.Insert(at + 1, new JsonArray(step, "Player", "SetSpeed", -1, -1, 2));
                    break;
                case "swapped":
                    // The next command's act at this one's step, and this one's at the next's.
                    var next = commands[at + 1]!.AsArray();
                    // Starts at 1 because index 0 is the step, which stays where it is. Both sides
                    // are cloned before either is assigned, since a node that has a parent cannot
                    // be put into another list.
                    for (var i = 1; i < 6; i++)
                        (command[i], next[i]) = (next[i]!.DeepClone(), command[i]!.DeepClone());
                    break;
            }
        });
        using var playback = new PlaybackScope(PlayToEnd(replay));
        Assert.NotNull(playback.Value.Problem);
        // The colon after the number is part of the check: without it, an expected step 20 would
        // also accept step 200.
        Assert.StartsWith($"did not play as recorded: its commands differ from the record at step {step}: ", playback.Value.Problem);
        Assert.DoesNotContain('\n', playback.Value.Problem!);
    }

    [Theory]
    [InlineData("seed", "does not match its digest")]
    [InlineData("byte", "does not match its digest")]
    [InlineData("truncated", "cannot be read")]
    public void An_edited_record_is_refused_before_it_plays(string edit, string reason)
    {
        var text = recorded.AtQuit;
        // The first two edits leave the text well formed, so only the digest can give them away,
        // while half a text is not JSON any more. The offset of 3 steps over the ",2," that was
        // found, to the number behind it.
        text = edit switch
        {
            "seed" => text.Replace("\"seed\":1,", "\"seed\":2,", StringComparison.Ordinal),
            // A digit of a pointer's position, deep in the runs.
            "byte" => FlipDigit(text, text.IndexOf(",2,", text.Length / 2, StringComparison.Ordinal) + 3),
            _ => text[..(text.Length / 2)],
        };
        // Replace hands back the same text when it finds nothing, so this shows that the edit
        // really took place.
        Assert.NotEqual(recorded.AtQuit, text);
        Assert.Null(Replay.Parse(text, out var error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// Moves on from the given place to the next digit, past a minus sign for example, and swaps
    /// that one digit for another: "-137" becomes "-537", and a 5 becomes a 6. The length and the
    /// JSON stay valid.
    /// </summary>
    private static string FlipDigit(string text, int at)
    {
        while (!char.IsAsciiDigit(text[at]))
            at++;
        return text[..at] + (text[at] == '5' ? '6' : '5') + text[(at + 1)..];
    }

    /// <summary>
    /// The second column is JSON text, so a row can put in a number, a string or a whole list, and
    /// the message is expected to repeat it as written, such as 1e9. Where an expected range stops
    /// at "..", its upper end is left unchecked.
    /// </summary>
    [Theory]
    [InlineData("runs[0] screen height", "-1", "field \"runs[0] screen height\" is -1, outside 1..16384")]
    [InlineData("runs[0] screen width", "0", "field \"runs[0] screen width\" is 0, outside 1..16384")]
    [InlineData("runs[0] screen width", "540.5", "field \"runs[0] screen width\" is 540.5, not a whole number")]
    [InlineData("runs[0] seconds", "0", "field \"runs[0] seconds\" is 0, outside 0..0.1 (above 0)")]
    [InlineData("runs[0] seconds", "5", "field \"runs[0] seconds\" is 5, outside 0..0.1")]
    [InlineData("runs[0] buttons", "8", "field \"runs[0] buttons\" is 8, outside 0..7")]
    [InlineData("runs[0] count", "0", "field \"runs[0] count\" is 0, outside 1..")]
    [InlineData("runs[0] keys", "1", "field \"runs[0] keys\" is 1, which names a key the game does not read")]
    [InlineData("runs[0] keys", "1048576", "field \"runs[0] keys\" is 1048576, which names a key the game does not read")]
    [InlineData("runs[0] keys", "2147483648", "field \"runs[0] keys\" is 2147483648, outside 0..2130837502")]
    [InlineData("runs[0] pointer x", "1e9", "field \"runs[0] pointer x\" is 1e9, outside -1000000..1000000")]
    [InlineData("seed", "2147483648", "field \"seed\" is 2147483648, outside -2147483648..2147483647")]
    [InlineData("level", "0", "field \"level\" is 0, outside 1..2147483647")]
    [InlineData("frames", "0", "field \"frames\" is 0, outside 1..5184000")]
    [InlineData("match.level", "-1", "field \"match.level\" is -1, outside 0..2147483647")]
    [InlineData("match.result", "\"draw\"", "field \"match.result\" is \"draw\", not one of")]
    [InlineData("match.state", "\"xyz\"", "field \"match.state\" is \"xyz\", not 16 hexadecimal digits")]
    [InlineData("final.at", "\"later\"", "field \"final.at\" is \"later\", not one of \"match\", \"quit\"")]
    [InlineData("focus", "[[9999999,true]]", "field \"focus[0] frame\" is 9999999, outside 0..")]
    [InlineData("focus", "[[5,true],[4,false]]", "field \"focus[1] frame\" is 4, outside 5..")]
    [InlineData("script", "\"at soon line Home Hill\"", "field \"script\": ")]
    [InlineData("prefs", "{\"Coins\":1.5}", "field \"prefs.Coins\" is 1.5, not a whole number")]
    [InlineData("version", "1", "older version of the game (replay version 1)")]
    [InlineData("speed", "2", "field \"speed\" is not a field of a replay")]
    [InlineData("commands[0] step", "-1", "field \"commands[0] step\" is -1, outside 0..")]
    [InlineData("commands[0] faction", "\"Blue\"", "field \"commands[0] faction\" is \"Blue\", not one of \"Player\", ")]
    [InlineData("commands[0] faction", "0", "field \"commands[0] faction\" is 0, not one of")]
    [InlineData("commands[0] kind", "\"Build\"", "field \"commands[0] kind\" is \"Build\", not one of \"LayLine\", ")]
    [InlineData("commands[0] origin", "256", "field \"commands[0] origin\" is 256, outside 0..255")]
    [InlineData("commands[0] target", "-1", "field \"commands[0] target\" is -1, outside 0..255")]
    [InlineData("commands[0] value", "1", "field \"commands[0] value\" is 1, outside 0..0")]
    [InlineData("commands", "[[1,\"Player\",\"SetSpeed\",-1,-1,4]]", "field \"commands[0] value\" is 4, outside 1..3")]
    [InlineData("commands", "[[1,\"Player\",\"CastPower\",-1,-1,2]]", "field \"commands[0] value\" is 2, outside 0..1")]
    [InlineData("commands", "[[1,\"Player\",\"Pause\",0,-1,0]]", "field \"commands[0] origin\" is 0, outside -1..-1")]
    [InlineData("commands", "[[5,\"Player\",\"Pause\",-1,-1,0],[4,\"Player\",\"Resume\",-1,-1,0]]", "field \"commands[1] step\" is 4, outside 5..")]
    [InlineData("commands", "[[99999999,\"Player\",\"Pause\",-1,-1,0]]", "field \"commands[0] step\" is 99999999, outside 0..")]
    [InlineData("commands", "[[1,\"Player\",\"Pause\"]]", "field \"commands[0]\" is [1,\"Player\",\"Pause\"], not a step, a faction, a kind, two towers and a value")]
    [InlineData("commands", "{}", "field \"commands\" is {}, not a list")]
    public void A_value_out_of_its_range_is_refused_naming_the_field_and_the_value(string field, string value, string reason)
    {
        var json = JsonNode.Parse(recorded.AtQuit)!.AsObject();
        var node = JsonNode.Parse(value);
        // Cuts off the 8 characters of the prefix and looks up the rest, so "runs[0] pointer x"
        // gives index 2. The names must stay in the order the values have within a run.
        var runIndex = field.StartsWith("runs[0] ", StringComparison.Ordinal)
            ? Array.IndexOf(new[] { "count", "buttons", "pointer x", "pointer y", "keys", "screen width", "screen height", "seconds" }, field[8..])
            : -1;
        // The same for a command, with a prefix of 12 characters: "commands[0] kind" gives index
        // 2.
        var commandIndex = field.StartsWith("commands[0] ", StringComparison.Ordinal)
            ? Array.IndexOf(new[] { "step", "faction", "kind", "origin", "target", "value" }, field[12..])
            : -1;
        // The forms are tried from the most specific to the plainest. "match.level" is split at
        // its dot into an object and a field in it; a name without a dot is set on the record
        // itself, which adds it if it was not there, as with "speed".
        if (runIndex >= 0)
            json["runs"]![0]![runIndex] = node;
        else if (commandIndex >= 0)
            json["commands"]![0]![commandIndex] = node;
        else if (field.Contains('.'))
            json[field[..field.IndexOf('.')]]![field[(field.IndexOf('.') + 1)..]] = node;
        else
            json[field] = node;
        // The digest is checked here and no longer fits the edited text, yet the message must name
        // the field: a bad value has to be reported ahead of a mismatched digest.
        Assert.Null(Replay.Parse(json.ToJsonString(), out var error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error!);
    }

    [Theory]
    // The edges of the ranges a replay may carry: played through without a fault, whatever end they come to.
    [InlineData(1, 1, 0f, 1f / 60f)]
    [InlineData(16384, 16384, 1_000_000f, 1f / 60f)]
    [InlineData(1, 16384, -1_000_000f, 0.1f)]
    [InlineData(16384, 1, 0f, 1e-6f)]
    public void Values_at_the_edges_of_their_ranges_play_without_a_fault(int width, int height, float pointer, float seconds)
    {
        var replay = Edited(recorded.AtQuit, json =>
        {
            foreach (var run in json["runs"]!.AsArray())
            {
                // A zero in the row means that the recorded x positions are kept; y is left as
                // recorded in all the rows.
                if (pointer != 0)
                    run![2] = pointer;
                run![5] = width;
                run[6] = height;
                run[7] = seconds;
            }
        });
        using var playback = new PlaybackScope(PlayToEnd(replay));
        // Problem is not asserted on, because another screen or frame length may well lead to
        // another match. Only reaching an end with a state counts.
        Assert.True(playback.Value.Finished);
        Assert.NotNull(playback.Value.FinalState);
    }

    /// <summary>
    /// Files the build before version 3 wrote, in a world made as <see cref="RecordedMatch"/> makes its own but
    /// with seed 3: at the win, and again at the quit three seconds later.
    /// </summary>
    private static string VersionTwoFile(string at) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", $"replay-version2-at-{at}.json"));

    [Theory]
    [InlineData("win")]
    [InlineData("quit")]
    public void A_version_2_file_plays_to_its_recorded_end_checked_by_its_states(string at)
    {
        // This build's own record without its commands, as version 2 holds it.
        var v2 = Edited(at == "win" ? recorded.AtWin : recorded.AtQuit, json =>
        {
            // The number and the list have to change together, since a version 2 record that still
            // has commands is refused.
            json["version"] = 2;
            json.Remove("commands");
        });
        Assert.Equal(2, v2.version);
        Assert.Null(v2.commands);
        // The braces close the scope early, so this world is gone before the edited record is
        // played.
        using (var playback = new PlaybackScope(PlayToEnd(v2)))
        {
            Assert.Null(playback.Value.Problem);
            Assert.True(playback.Value.Finished);
            if (v2.finalAtQuit)
                Assert.Equal(v2.finalState, playback.Value.FinalState);
        }

        // Without commands to compare, an edit is still caught by the states it leads to.
        var edited = Edited(v2.ToJson(), json => json["prefs"]!["Coins"] = 500);
        // The changed coins must show in the state at the match's end, the first thing left to
        // compare when there are no commands.
        using (var playback = new PlaybackScope(PlayToEnd(edited)))
            Assert.Contains("in the state", playback.Value.Problem);
    }

    /// <summary>
    /// A file an older build wrote is read whole and written back as it was; played by a build whose scene has
    /// changed since, it either ends where it was recorded or is stopped with one line, never taken for its match.
    /// </summary>
    [Theory]
    [InlineData("win")]
    [InlineData("quit")]
    public void A_file_of_an_older_build_is_read_whole_and_never_played_as_another_match(string at)
    {
        var text = VersionTwoFile(at);
        var replay = Replay.Parse(text, out var error);
        Assert.Null(error);
        Assert.Equal(2, replay!.version);
        // Compares the whole text, so a field dropped, reordered or formatted differently on the
        // way through would fail here.
        Assert.Equal(text, replay.ToJson());
        using var playback = new PlaybackScope(PlayToEnd(replay));
        // Both outcomes pass, but an end without a Problem must be a finished one, and a Problem
        // must be a difference found in play.
        if (playback.Value.Problem is { } problem)
            Assert.StartsWith("did not play as recorded", problem, StringComparison.Ordinal);
        else
            Assert.True(playback.Value.Finished);
    }

    [Theory]
    // A version 2 file has no commands, and a version 3 file must have them.
    [InlineData(2, true, "field \"commands\" is not a field of a replay")]
    [InlineData(3, false, "field \"commands\" is missing")]
    // A version 4 file is a versus match's, with fields of its own.
    [InlineData(4, true, "field \"level\" is not a field of a replay")]
    [InlineData(5, true, "it is a replay of another version (5), this game reads versions 2 to 4")]
    [InlineData(1, false, "older version of the game (replay version 1)")]
    public void Versions_are_read_with_their_own_fields(int version, bool withCommands, string reason)
    {
        // Starts from the file that has the opposite of what the version asks for: the current
        // record brings commands into version 2, and the version 2 file brings none into the
        // others.
        var json = JsonNode.Parse(version == 2 ? recorded.AtQuit : VersionTwoFile("quit"))!.AsObject();
        json["version"] = version;
        // Adds an empty list only where there is none, so the version 2 row keeps its recorded
        // commands.
        if (withCommands)
            json["commands"] ??= new JsonArray();
        Assert.Null(Replay.Parse(json.ToJsonString(), out var error));
        Assert.Contains(reason, error);
        Assert.DoesNotContain('\n', error!);
    }

    [Fact]
    public void A_field_given_twice_is_refused()
    {
        // Done on the text because a JsonObject cannot hold one name twice. It relies on the match
        // having been recorded with autoplay on; otherwise nothing would be replaced and the
        // record would be read without an error.
        var text = recorded.AtQuit.Replace("\"autoplay\":true,", "\"autoplay\":true,\"autoplay\":false,", StringComparison.Ordinal);
        Assert.Null(Replay.Parse(text, out var error));
        Assert.Equal("field \"autoplay\" is given twice", error);
    }

    /// <summary>Disposes the played-back world.</summary>
    private readonly struct PlaybackScope(ReplayPlayback playback) : IDisposable
    {
        public ReplayPlayback Value { get; } = playback;

        /// <summary>
        /// Called when the using scope is left, also when an assertion throws, so a failing test
        /// does not leave its world behind.
        /// </summary>
        public void Dispose() => Value.World.Dispose();
    }
}
