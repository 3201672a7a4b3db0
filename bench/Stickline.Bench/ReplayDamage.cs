/*
 * Makes damaged copies of recorded replays by chance drawn from one seeded Random, so the same
 * sources, count and seed give the same files again. Run walks the sources, deals the kinds out in
 * turn and passes the text to Damage, which edits a freshly parsed JSON tree (or the raw text) and
 * returns the new text with a short note of the edit. Command and Structure hold the edits of
 * their two kinds. Resign may then rewrite the result through Replay, before Run saves it with a
 * manifest row. A draw added or dropped in any edit shifts the files made after it.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Stickline.Game;

namespace Stickline.Bench;

/// <summary>
/// The damaged-replay generator: from real recorded replays, files with one kind of damage each, the way a disk,
/// a copy or a hand edit could leave them (or a hand that wants another match: the commands edited). Half the edits that still read as a replay are signed again (their
/// digest made to fit), so they get past the check before playing and only the checks while playing can catch them.
/// </summary>
internal static class ReplayDamage
{
    /// <summary>
    /// Run takes these in turn by i % 6, so the order decides which kinds a small count reaches:
    /// four files per source give seed, byte, frame and pointer. A name without a case of its own
    /// in Damage gets a Structure edit, as "structure" itself does.
    /// </summary>
    public static readonly string[] Kinds = { "seed", "byte", "frame", "pointer", "structure", "command" };

    /// <summary>Writes <paramref name="perSource"/> damaged files for each replay of <paramref name="sources"/> into <paramref name="outDir"/>.</summary>
    public static int Run(string sources, string outDir, int perSource, int seed)
    {
        Directory.CreateDirectory(outDir);
        var random = new Random(seed);
        var written = 0;
        var signed = 0;
        // The file system promises no order, and the draws depend on which source comes first; the
        // ordinal sort keeps a seed's output the same from machine to machine.
        foreach (var source in Directory.GetFiles(sources, "*.json").Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(source);
            // The edits index into the record without null checks and rely on this parse having
            // succeeded. A source that fails it ends the run with code 2, while files already made
            // from earlier sources stay.
            if (Replay.Parse(text, out var error) is null)
            {
                Console.Error.WriteLine($"{source}: not a replay this game plays ({error})");
                return 2;
            }
            var name = Path.GetFileNameWithoutExtension(source);
            for (var i = 0; i < perSource; i++)
            {
                var kind = Kinds[i % Kinds.Length];
                var (damaged, how) = Damage(text, kind, random);
                // An edit can draw the value that was already there. Identical text is not
                // written, so its number is missing from the file names and a source can yield
                // fewer than perSource files.
                if (damaged == text)
                    continue;
                // && binds before ||: a byte edit is signed one time in four, the other kinds one
                // time in two. Text that Resign can't read stays as it was, unsigned, and isn't
                // counted as signed.
                var sign = random.Next(2) == 0 && kind != "byte" || kind == "byte" && random.Next(4) == 0;
                if (sign && Resign(damaged) is { } again)
                {
                    damaged = again;
                    how += ", signed";
                    signed++;
                }
                // The number is the index within the source, not the count written, so names don't
                // clash within a run and the kind can be told from it: number 0008 is 8 % 6 = 2,
                // "frame".
                var file = Path.Combine(outDir, $"{name}.{kind}.{i.ToString("0000", CultureInfo.InvariantCulture)}.json");
                File.WriteAllText(file, damaged);
                // Columns are file, source, kind and note. Rows are appended, so the folder's
                // earlier rows stay; the note must hold no tab or line break.
                File.AppendAllText(Path.Combine(outDir, "manifest.tsv"), $"{Path.GetFileName(file)}\t{name}\t{kind}\t{how}\n");
                written++;
            }
        }
        Console.WriteLine($"replay_damage_files: {written}");
        Console.WriteLine($"replay_damage_signed: {signed}");
        return 0;
    }

    /// <summary>The edited text with a digest that fits it, or null when it no longer reads as a replay.</summary>
    private static string? Resign(string text) => Replay.Parse(text, out _, checkDigest: false)?.ToJson();

    private static (string text, string how) Damage(string text, string kind, Random random)
    {
        // Parsed anew for each file, so edits don't pile up from one file to the next.
        var json = JsonNode.Parse(text)!.AsObject();
        var runs = json["runs"]!.AsArray();
        var match = json["match"]!.AsObject();
        switch (kind)
        {
            case "seed":
                {
                    // One time in three any non-negative number, otherwise a shift of -3 to 3 from
                    // the recorded seed, where 0 leaves it alone.
                    var s = random.Next(3) == 0 ? random.Next() : (int)json["seed"]! + random.Next(-3, 4);
                    json["seed"] = s;
                    return (json.ToJsonString(), $"seed {s}");
                }
            case "byte":
                {
                    var bytes = Encoding.UTF8.GetBytes(text);
                    var at = random.Next(bytes.Length);
                    var was = bytes[at];
                    // Either one bit is flipped (a comma, 44, becomes a minus, 45, when bit 0
                    // flips) or the byte becomes one of the 19 characters JSON numbers and
                    // brackets are made of; the 19 must match the string's length.
                    bytes[at] = random.Next(2) == 0 ? (byte)(was ^ (1 << random.Next(8))) : (byte)"0123456789,.-[]{}\"e"[random.Next(19)];
                    // Bytes that are no longer valid UTF-8 are decoded to the replacement
                    // character, so the saved file holds that character and not the raw byte named
                    // in the note.
                    return (Encoding.UTF8.GetString(bytes), $"byte {at}: {was} to {bytes[at]}");
                }
            case "frame":
                {
                    // A run's length changed, the frame total kept in step (or not), or the match's frames moved.
                    var r = random.Next(runs.Count);
                    var run = runs[r]!.AsArray();
                    var delta = random.Next(2) == 0 ? random.Next(-3, 4) : random.Next(-200, 201);
                    var count = Math.Max(1, (int)run[0]! + delta);
                    // Taken after the floor of 1, so it is the change really made: a run of 5 with
                    // delta -20 becomes 1, a change of -4 and not -20.
                    var change = count - (int)run[0]!;
                    run[0] = count;
                    var how = $"run {r} count {count}";
                    switch (random.Next(4))
                    {
                        // The total is left alone here, so it disagrees with the sum of the runs
                        // whenever the count changed.
                        case 0:
                            break;
                        case 1:
                            json["frames"] = (int)json["frames"]! + change;
                            how += ", frames in step";
                            break;
                        case 2:
                            json["frames"] = (int)json["frames"]! + change;
                            match["end"] = Math.Clamp((int)match["end"]! + change, (int)match["start"]!, (int)json["frames"]!);
                            how += ", frames and match end in step";
                            break;
                        default:
                            var field = random.Next(2) == 0 ? "end" : "start";
                            match[field] = (int)match[field]! + random.Next(-5, 6);
                            // Puts the run's own count back, so that only the match's start or end
                            // differs from the source.
                            run[0] = count - change;
                            how = $"match {field} {match[field]}";
                            break;
                    }
                    return (json.ToJsonString(), how);
                }
            case "pointer":
                {
                    var r = random.Next(runs.Count);
                    var run = runs[r]!.AsArray();
                    var how = $"run {r}";
                    switch (random.Next(5))
                    {
                        case 0:
                            run[2] = (float)run[2]! + random.Next(-80, 81);
                            how += $" x {run[2]}";
                            break;
                        case 1:
                            run[3] = (float)run[3]! + random.Next(-80, 81);
                            how += $" y {run[3]}";
                            break;
                        case 2:
                            // Any mix of the three low bits, 0 to 7.
                            run[1] = random.Next(8);
                            how += $" buttons {run[1]}";
                            break;
                        case 3:
                            // A single bit, from 2 up to 256; bit 0 is not drawn.
                            run[4] = 1 << random.Next(1, 9);
                            how += $" keys {run[4]}";
                            break;
                        default:
                            // Far-off or impossible values: a screen of a wrong size, a step out of range.
                            var field = random.Next(3);
                            // The arms share the type float, so whole numbers are stored as floats
                            // too. Field 5 gets -1080 to 1080 in steps of 540, field 6 gets -1, 0
                            // or 1, and field 7 gets 0 or a fraction from 1 down to 1/119.
                            run[5 + field] = field switch
                            {
                                0 => random.Next(-2, 3) * 540,
                                1 => random.Next(-1, 2),
                                _ => random.Next(2) == 0 ? 0 : 1f / random.Next(1, 120),
                            };
                            how += $" field {5 + field} {run[5 + field]}";
                            break;
                    }
                    return (json.ToJsonString(), how);
                }
            case "command":
                return Command(json, random);
            default:
                return Structure(text, json, runs, match, random);
        }
    }

    private static readonly string[] Factions = { "Player", "OpponentRed", "OpponentGreen", "OpponentYellow", "OpponentPurple", "Neutral" };
    private static readonly string[] CommandKinds = { "LayLine", "CutLine", "CastPower", "Pause", "Resume", "SetSpeed" };

    /// <summary>One command changed (its faction, step, kind, a tower, its value), or one removed, doubled, added or swapped.</summary>
    private static (string, string) Command(JsonObject json, Random random)
    {
        var commands = json["commands"]!.AsArray();
        var frames = (int)json["frames"]!;
        // A command is an array of step, faction, kind, origin, target and value. With no commands
        // only adding one is possible, hence 7; the index 0 is then not used to read anything.
        var edit = commands.Count == 0 ? 7 : random.Next(10);
        var at = commands.Count == 0 ? 0 : random.Next(commands.Count);
        var how = $"command {at}";
        switch (edit)
        {
            case 0:
                commands[at]![1] = Factions[random.Next(Factions.Length)];
                how += $" faction {commands[at]![1]}";
                break;
            case 1:
                {
                    // By a step or a few, or anywhere in the record (out of order, or past its end, now and then).
                    var step = (int)commands[at]![0]!;
                    // The wide draw runs from -1 to frames + 1, one past either end. The command
                    // keeps its place in the list, so its new step can break the list's order.
                    step = random.Next(3) == 0 ? random.Next(-1, frames + 2) : step + random.Next(-3, 4);
                    commands[at]![0] = step;
                    how += $" step {step}";
                    break;
                }
            case 2:
                // Towers and value are left as they were, so a Pause can end up carrying a line's
                // two towers.
                commands[at]![2] = CommandKinds[random.Next(CommandKinds.Length)];
                how += $" kind {commands[at]![2]}";
                break;
            // The edit number doubles as the index in the command's array: 3 is the origin, 4 the
            // target.
            case 3:
            case 4:
                {
                    var field = edit;
                    // One time in four anything from -2 to 17, otherwise a near neighbour, not
                    // below 0. A command with -1 for no tower therefore gets 0 or 1 from the near
                    // draw.
                    var tower = random.Next(4) == 0 ? random.Next(-2, 18) : Math.Max(0, (int)commands[at]![field]! + random.Next(-2, 3));
                    commands[at]![field] = tower;
                    how += $" {(field == 3 ? "origin" : "target")} {tower}";
                    break;
                }
            case 5:
                {
                    var value = random.Next(-1, 5);
                    commands[at]![5] = value;
                    how += $" value {value}";
                    break;
                }
            case 6:
                commands.RemoveAt(at);
                how += " removed";
                break;
            case 7:
                {
                    // A command of a kind the record could hold, put in among the others at its step.
                    var step = random.Next(1, frames + 1);
                    var kind = CommandKinds[random.Next(CommandKinds.Length)];
                    var lined = kind is "LayLine" or "CutLine";
                    // Only line commands get towers, 0 to 7, and the others -1; the value is 1 to
                    // 3 for SetSpeed, 0 or 1 for CastPower and 0 for the rest.
                    var added = new JsonArray(step, Factions[random.Next(Factions.Length)], kind,
                        lined ? random.Next(8) : -1, lined ? random.Next(8) : -1, kind == "SetSpeed" ? random.Next(1, 4) : kind == "CastPower" ? random.Next(2) : 0);
                    // Goes in after the commands of the same step, which keeps an ordered list
                    // ordered: among steps 10, 20, 20, 30 a new 20 lands at index 3.
                    var i = 0;
                    while (i < commands.Count && (int)commands[i]![0]! <= step)
                        i++;
                    commands.Insert(i, added);
                    how = $"command added at {i}: {added.ToJsonString()}";
                    break;
                }
            case 8:
                // A JSON node can have just one parent, so the copy must be a clone; inserting the
                // node itself would throw.
                commands.Insert(at, commands[at]!.DeepClone());
                how += " doubled";
                break;
            default:
                {
                    // Two commands' acts swapped, each left at its own step.
                    var other = random.Next(commands.Count);
                    var a = commands[at]!.AsArray();
                    var b = commands[other]!.AsArray();
                    // Starts at 1 to leave index 0, the step, in place, so the list's order is not
                    // disturbed. Drawing the same command twice changes nothing.
                    for (var i = 1; i < 6; i++)
                        (a[i], b[i]) = (b[i]!.DeepClone(), a[i]!.DeepClone());
                    how += $" and {other} swapped";
                    break;
                }
        }
        return (json.ToJsonString(), how);
    }

    private static (string, string) Structure(string text, JsonObject json, JsonArray runs, JsonObject match, Random random)
    {
        switch (random.Next(14))
        {
            case 12:
                {
                    // Stored values at start, as a preference file could hold them.
                    var keys = new[] { "Level", "Coins", "indexMap", "isNextWhen10", "Character1", "Character3", "PendingBonus", "Stars1", "Stars2", "GameSpeed", "ColourBlind", "HintLayLine" };
                    var key = keys[random.Next(keys.Length)];
                    // The two ends of int, a small number around zero, or any non-negative one, a
                    // quarter of the time each.
                    var value = random.Next(4) switch { 0 => int.MinValue, 1 => int.MaxValue, 2 => random.Next(-3, 4), _ => random.Next() };
                    json["prefs"]![key] = value;
                    return (json.ToJsonString(), $"prefs {key} {value}");
                }
            case 13:
                {
                    // The script's text edited: another time, an order dropped, or a script where there was none.
                    var script = (string?)json["script"];
                    string edited;
                    // Without a script there is nothing to edit, so a single order is made up, at
                    // a time from 1 to 19.
                    if (script is null)
                        edited = $"at {random.Next(1, 20)} power {(random.Next(2) == 0 ? "fireball" : "freeze")}\n";
                    else
                    {
                        // A closing line break gives an empty last entry, which can be drawn as
                        // well. Only a leading time is rewritten: "at 7.5 power freeze" may become
                        // "at 12 power freeze", and a line that doesn't start that way stays.
                        var lines = script.Split('\n').ToList();
                        var i = random.Next(lines.Count);
                        if (random.Next(2) == 0)
                            lines.RemoveAt(i);
                        else
                            lines[i] = System.Text.RegularExpressions.Regex.Replace(lines[i], "^at [0-9.]+", $"at {random.Next(1, 30)}");
                        edited = string.Join('\n', lines);
                    }
                    json["script"] = edited;
                    return (json.ToJsonString(), "script edited");
                }
            case 0:
                // The length drawn is below the full one, so at least one character is lost.
                return (text[..random.Next(text.Length)], "cut short");
            case 1:
                return ("", "empty");
            case 2:
                {
                    var r = random.Next(runs.Count);
                    // Read before the run is removed, as the total must fall by that run's count.
                    var frames = (int)runs[r]![0]!;
                    runs.RemoveAt(r);
                    json["frames"] = (int)json["frames"]! - frames;
                    match["end"] = Math.Min((int)match["end"]!, (int)json["frames"]!);
                    return (json.ToJsonString(), $"run {r} removed, frames in step");
                }
            case 3:
                {
                    var r = random.Next(runs.Count);
                    runs.Insert(r, runs[r]!.DeepClone());
                    // After the insert, index r holds the clone, whose count equals that of the
                    // run it copies.
                    json["frames"] = (int)json["frames"]! + (int)runs[r]![0]!;
                    return (json.ToJsonString(), $"run {r} doubled, frames in step");
                }
            case 4:
                {
                    var a = random.Next(runs.Count);
                    var b = random.Next(runs.Count);
                    // Both sides are cloned because a node that still has a parent can't be
                    // assigned elsewhere. The frame total needs no change, as the same runs
                    // remain.
                    var ra = runs[a]!.DeepClone();
                    runs[a] = runs[b]!.DeepClone();
                    runs[b] = ra;
                    return (json.ToJsonString(), $"runs {a} and {b} swapped");
                }
            case 5:
                {
                    // The record cut at a frame, its match said to end there.
                    var keep = random.Next(1, runs.Count);
                    // Counts the frames of the kept runs: with runs of 10, 20 and 30 and keep 2,
                    // the record ends at frame 30. A lone run is kept whole.
                    var frames = 0;
                    for (var i = 0; i < keep; i++)
                        frames += (int)runs[i]![0]!;
                    while (runs.Count > keep)
                        runs.RemoveAt(runs.Count - 1);
                    json["frames"] = frames;
                    match["start"] = Math.Min((int)match["start"]!, frames);
                    match["end"] = frames;
                    json["final"]!["at"] = "quit";
                    return (json.ToJsonString(), $"cut at run {keep}, frame {frames}");
                }
            case 6:
                {
                    // The names are copied to a list first, so one can be picked by index before
                    // the object changes.
                    var names = json.Select(p => p.Key).ToList();
                    var field = names[random.Next(names.Count)];
                    json.Remove(field);
                    return (json.ToJsonString(), $"field {field} removed");
                }
            case 7:
                {
                    var result = Replay.Results[random.Next(Replay.Results.Length)];
                    match["result"] = result;
                    return (json.ToJsonString(), $"result {result}");
                }
            case 8:
                {
                    var frame = random.Next((int)json["frames"]! + 1);
                    json["focus"]!.AsArray().Add(new JsonArray(frame, true));
                    // Half the time focus comes back 0 to 199 frames later, capped at the record's
                    // end. Entries go at the end of the list, whatever frames the earlier ones
                    // have.
                    if (random.Next(2) == 0)
                        json["focus"]!.AsArray().Add(new JsonArray(Math.Min(frame + random.Next(200), (int)json["frames"]!), false));
                    return (json.ToJsonString(), $"focus lost at {frame}");
                }
            case 9:
                {
                    var level = random.Next(3) == 0 ? random.Next() : random.Next(1, 60);
                    json["level"] = level;
                    // When this is skipped, the record and its match can name different levels.
                    if (random.Next(2) == 0)
                        match["level"] = level;
                    return (json.ToJsonString(), $"level {level}");
                }
            case 10:
                {
                    var which = random.Next(2) == 0 ? "match" : "final";
                    var o = json[which]!.AsObject();
                    var state = (string)o["state"]!;
                    var at = random.Next(state.Length);
                    // Any character but '0' becomes '0', and '0' becomes '1', so the state always
                    // differs from the recorded one at the same length: "a07" gives "a17" at index
                    // 1 and "007" at index 0.
                    o["state"] = state[..at] + (state[at] == '0' ? '1' : '0') + state[(at + 1)..];
                    return (json.ToJsonString(), $"{which} state {o["state"]}");
                }
            default:
                {
                    // Version 1 is drawn one time in three, otherwise a number from -1 to 4, which
                    // may be the recorded one.
                    json["version"] = random.Next(3) == 0 ? 1 : random.Next(-1, 5);
                    return (json.ToJsonString(), $"version {json["version"]}");
                }
        }
    }
}
