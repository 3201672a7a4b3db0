using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>How a recorded world was started: its seed, its stored values, and what the command line asked for.</summary>
/// <param name="custom">The share code of the custom or daily match the run started with; null for none.</param>
/// <param name="daily">The day ("YYYY-MM-DD") of the daily map the run started with; null for none.</param>
/// <param name="today">The date the host gave the world ("YYYY-MM-DD"), which picks home's daily map; null for none.</param>
public sealed record ReplayStart(int seed, IReadOnlyDictionary<string, int> prefs, int? level = null, bool autoplay = false, string? script = null, string? custom = null, string? daily = null, string? today = null);

/// <summary>One run of identical frames: the pointer and the keys as the world read them, the screen size and the frame's seconds.</summary>
public readonly record struct ReplayRun(int count, PointerState pointer, uint keys, Vector2 screen, float dt)
{
    public bool SameFrame(PointerState p, uint k, Vector2 s, float d) => p == pointer && k == keys && s == screen && d == dt;
}

/// <summary>
/// A recorded world, enough to play it again exactly: how it started, every frame's pointer and keys (as the
/// world read them, after scripts and the autoplayer had their say) with its screen size and step, the moments
/// the window lost or got back its focus, and every match command that took effect. <see cref="match"/> marks the
/// match it was kept for. The file carries a digest of all that, checked before playing, and the state digests of
/// the match's end and of the last frame, checked while playing, as the commands are step by step: a damaged file
/// is refused rather than played to another end.
/// </summary>
public sealed partial class Replay
{
    public const string Format = "stickline-replay";
    /// <summary>The version written: 3 records the match commands beside the input.</summary>
    public const int Version = 3;
    /// <summary>The oldest version played: 2 has no commands and is checked by its digests alone.</summary>
    public const int OldestPlayed = 2;

    /// <summary>The longest record read back: a day of frames at 60 a second.</summary>
    public const int MaxFrames = 60 * 60 * 60 * 24;
    /// <summary>Screen sides a record may name, in pixels.</summary>
    public const int MaxScreenSide = 16384;
    /// <summary>The farthest a recorded pointer may be from the screen's corner, in pixels.</summary>
    public const float MaxPointerOffset = 1_000_000f;
    /// <summary>The longest recorded frame (the window slows the game below 10 frames a second).</summary>
    public const float MaxFrameSeconds = 0.1f;
    /// <summary>
    /// The towers a command may name: a level file holds at most 16, a huge custom field 32, and a record may
    /// name up to this many; one that is no tower of its field is refused where it is applied, and the playback
    /// stops there as another match.
    /// </summary>
    public const int MaxTowers = 256;
    /// <summary>The keys a frame may hold: one bit for each key the game reads, and the character typed.</summary>
    public const uint KnownKeys = (((1u << ((int)Key.FitView + 1)) - 1) & ~1u) | KeyState.TypedMask;

    public static readonly string[] Results = { "win", "lose", "left", "running" };

    /// <summary>Factions and kinds of command are written by their names, so the file does not depend on the enumerations' order.</summary>
    private static readonly string[] FactionNames = Enum.GetNames<FactionType>();
    private static readonly string[] KindNames = Enum.GetNames<CommandKind>();

    /// <summary>The version this record was read as (or is written as).</summary>
    public int version = Version;

    public ReplayStart start = new(0, new Dictionary<string, int>());
    public readonly List<ReplayRun> runs = new();
    /// <summary>After this many frames the application lost (true) or regained (false) its focus.</summary>
    public readonly List<(int frame, bool paused)> focus = new();
    public int frames;
    /// <summary>Every command applied, in order; null for a version 2 record, which kept none.</summary>
    public List<MatchCommand>? commands = new();

    public int matchLevel;
    /// <summary>Frames stepped before the match started.</summary>
    public int matchStart;
    /// <summary>Frames stepped when it ended (or when the recording stopped, for a match still running).</summary>
    public int matchEnd;
    /// <summary>"win", "lose", "left" or "running".</summary>
    public string matchResult = "running";
    /// <summary>The <see cref="StateDigest.OfReplay"/> when the match ended (at the last frame, for one still running).</summary>
    public string matchState = "";

    /// <summary>Whether the record was kept at quit (after its last frame) rather than at its match's end.</summary>
    public bool finalAtQuit;
    /// <summary>The <see cref="StateDigest.OfReplay"/> after the last frame (at the match's end, for a record kept then).</summary>
    public string finalState = "";

    public void Add(PointerState p, uint keys, Vector2 screen, float dt)
    {
        frames++;
        if (runs.Count > 0 && runs[^1].SameFrame(p, keys, screen, dt))
            runs[^1] = runs[^1] with { count = runs[^1].count + 1 };
        else
            runs.Add(new ReplayRun(1, p, keys, screen, dt));
    }

    /// <summary>A copy of what has been recorded so far, for a match that has just ended.</summary>
    public Replay Snapshot()
    {
        var copy = new Replay
        {
            version = version,
            commands = commands is null ? null : new List<MatchCommand>(commands),
            versus = versus,
            start = start,
            frames = frames,
            matchLevel = matchLevel,
            matchStart = matchStart,
            matchEnd = matchEnd,
            matchResult = matchResult,
            matchState = matchState,
            finalAtQuit = finalAtQuit,
            finalState = finalState,
        };
        copy.runs.AddRange(runs);
        copy.focus.AddRange(focus);
        return copy;
    }

    public string ToJson() => Encoding.UTF8.GetString(Write(withDigest: true));

    /// <summary>The SHA-256 of the record as written without its digest: what the digest field holds.</summary>
    public string ContentDigest() => Convert.ToHexStringLower(SHA256.HashData(Write(withDigest: false)));

    private byte[] Write(bool withDigest)
    {
        if (versus is not null)
            return WriteVersus(withDigest);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", version);
            w.WriteNumber("seed", start.seed);
            if (start.level is int level)
                w.WriteNumber("level", level);
            else
                w.WriteNull("level");
            w.WriteBoolean("autoplay", start.autoplay);
            if (start.script is null)
                w.WriteNull("script");
            else
                w.WriteString("script", start.script);
            // Written only when set, so a record of a campaign run reads as it always has.
            if (start.custom is not null)
                w.WriteString("custom", start.custom);
            if (start.daily is not null)
                w.WriteString("daily", start.daily);
            if (start.today is not null)
                w.WriteString("today", start.today);
            w.WriteStartObject("prefs");
            foreach (var (k, v) in start.prefs.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("match");
            w.WriteNumber("level", matchLevel);
            w.WriteNumber("start", matchStart);
            w.WriteNumber("end", matchEnd);
            w.WriteString("result", matchResult);
            w.WriteString("state", matchState);
            w.WriteEndObject();
            w.WriteStartObject("final");
            w.WriteString("at", finalAtQuit ? "quit" : "match");
            w.WriteString("state", finalState);
            w.WriteEndObject();
            w.WriteNumber("frames", frames);
            // One run a line: count, buttons (1 down, 2 held, 4 up), x, y, keys gone down (a bit a key), screen width, height, seconds.
            w.WriteStartArray("runs");
            foreach (var r in runs)
            {
                w.WriteStartArray();
                w.WriteNumberValue(r.count);
                w.WriteNumberValue((r.pointer.down ? 1 : 0) | (r.pointer.held ? 2 : 0) | (r.pointer.up ? 4 : 0));
                w.WriteNumberValue(r.pointer.position.X);
                w.WriteNumberValue(r.pointer.position.Y);
                w.WriteNumberValue(r.keys);
                w.WriteNumberValue(r.screen.X);
                w.WriteNumberValue(r.screen.Y);
                w.WriteNumberValue(r.dt);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteStartArray("focus");
            foreach (var (frame, paused) in focus)
            {
                w.WriteStartArray();
                w.WriteNumberValue(frame);
                w.WriteBooleanValue(paused);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            if (commands is not null)
            {
                WriteCommands(w, commands);
            }
            if (withDigest)
                w.WriteString("digest", ContentDigest());
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// Reads a replay; null with a one-line reason when the text is not one this game wrote, holds a value out
    /// of its range (the reason names the field and the value), or does not match its digest.
    /// </summary>
    public static Replay? Parse(string text, out string? error) => Parse(text, out error, checkDigest: true);

    /// <summary>Without the digest check: tests and the damaged-replay generator re-sign edited records with it.</summary>
    internal static Replay? Parse(string text, out string? error, bool checkDigest)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                return Fail("it is not a replay of this game", out error);
            // The version first: another version's fields are its own.
            var version = root.TryGetProperty("version", out var v) ? Whole(v, "version", 1, int.MaxValue) : throw new BadField("field \"version\" is missing");
            if (version == 1)
                return Fail("it was recorded by an older version of the game (replay version 1), which kept nothing to check it by, so it is not played", out error);
            if (version == VersusVersion)
                return ReadVersus(root, checkDigest, out error);
            if (version is < OldestPlayed or > VersusVersion)
                return Fail($"it is a replay of another version ({version}), this game reads versions {OldestPlayed} to {VersusVersion}", out error);
            var fields = version == Version
                ? Fields(root, "", "format", "version", "seed", "level", "autoplay", "script", "custom", "daily", "today", "prefs", "match", "final", "frames", "runs", "focus", "commands", "digest")
                : Fields(root, "", "format", "version", "seed", "level", "autoplay", "script", "prefs", "match", "final", "frames", "runs", "focus", "digest");

            var prefs = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var (name, value) in Fields(Get(fields, "prefs", JsonValueKind.Object), "prefs."))
                prefs[name] = Whole(value, "prefs." + name, int.MinValue, int.MaxValue);
            int? level = fields["level"].ValueKind == JsonValueKind.Null ? null : Whole(fields, "level", 1, int.MaxValue);
            var autoplay = Get(fields, "autoplay", JsonValueKind.True, JsonValueKind.False).GetBoolean();
            var scriptEl = Get(fields, "script", JsonValueKind.Null, JsonValueKind.String);
            var script = scriptEl.ValueKind == JsonValueKind.Null ? null : scriptEl.GetString();
            if (script is not null)
            {
                MatchScript.Parse(script, out var problems);
                if (problems.Count > 0)
                    return Fail($"field \"script\": {OneLine(problems[0])}", out error);
            }
            var custom = Optional(fields, "custom");
            if (custom is not null && MatchSpec.FromCode(custom, out var codeError) is null)
                return Fail($"field \"custom\": {codeError}", out error);
            var daily = Optional(fields, "daily");
            var today = Optional(fields, "today");
            foreach (var (name, date) in new[] { ("daily", daily), ("today", today) })
                if (date is not null && DailyMap.Parse(date) is null)
                    return Fail($"field \"{name}\" is \"{Clip(date)}\", not a date as YYYY-MM-DD", out error);
            var r = new Replay { version = version, commands = version == Version ? new() : null, start = new ReplayStart(Whole(fields, "seed", int.MinValue, int.MaxValue), prefs, level, autoplay, script, custom, daily, today) };

            r.frames = Whole(fields, "frames", 1, MaxFrames);
            var match = Fields(Get(fields, "match", JsonValueKind.Object), "match.", "level", "start", "end", "result", "state");
            r.matchLevel = Whole(match, "match.level", 0, int.MaxValue);
            r.matchStart = Whole(match, "match.start", 0, r.frames);
            r.matchEnd = Whole(match, "match.end", r.matchStart, r.frames);
            r.matchResult = Word(match, "match.result", Results);
            r.matchState = Digest(match, "match.state", 16);
            if (r.matchResult == "running" && r.matchEnd != r.frames)
                return Fail($"field \"match.end\" is {r.matchEnd}: a match still running ends with the record, at frame {r.frames}", out error);
            var final = Fields(Get(fields, "final", JsonValueKind.Object), "final.", "at", "state");
            r.finalAtQuit = Word(final, "final.at", "match", "quit") == "quit";
            r.finalState = Digest(final, "final.state", 16);
            if (!r.finalAtQuit && (r.matchResult == "running" || r.matchEnd != r.frames || r.finalState != r.matchState))
                return Fail("field \"final.at\" is \"match\", but the record does not stop at its match's end", out error);
            if (r.matchResult == "running" && r.finalState != r.matchState)
                return Fail($"field \"match.state\" is \"{r.matchState}\": a match still running ends in the final state, \"{r.finalState}\"", out error);

            var total = 0L;
            var index = 0;
            foreach (var run in Get(fields, "runs", JsonValueKind.Array).EnumerateArray())
            {
                var at = $"runs[{index++}]";
                if (run.ValueKind != JsonValueKind.Array || run.GetArrayLength() != 8)
                    return Fail($"field \"{at}\" is {Shown(run)}, not a run of eight numbers", out error);
                var count = Whole(run[0], at + " count", 1, r.frames);
                var buttons = Whole(run[1], at + " buttons", 0, 7);
                var x = Number(run[2], at + " pointer x", -MaxPointerOffset, MaxPointerOffset);
                var y = Number(run[3], at + " pointer y", -MaxPointerOffset, MaxPointerOffset);
                var keys = (uint)Whole(run[4], at + " keys", 0, KnownKeys);
                if ((keys & ~KnownKeys) != 0)
                    return Fail($"field \"{at} keys\" is {keys}, which names a key the game does not read", out error);
                var width = Whole(run[5], at + " screen width", 1, MaxScreenSide);
                var height = Whole(run[6], at + " screen height", 1, MaxScreenSide);
                var dt = Number(run[7], at + " seconds", 0, MaxFrameSeconds);
                if (dt <= 0)
                    return Fail($"field \"{at} seconds\" is {Shown(run[7])}, outside 0..{MaxFrameSeconds.ToString(CultureInfo.InvariantCulture)} (above 0)", out error);
                var pointer = new PointerState((buttons & 1) != 0, (buttons & 2) != 0, (buttons & 4) != 0, new Vector2(x, y));
                r.runs.Add(new ReplayRun(count, pointer, keys, new Vector2(width, height), dt));
                total += count;
                if (total > r.frames)
                    break;
            }
            if (total != r.frames)
                return Fail($"field \"frames\" is {r.frames}, but its runs hold {(total > r.frames ? "more" : total.ToString(CultureInfo.InvariantCulture))} frames", out error);

            index = 0;
            var lastFocus = 0;
            foreach (var e in Get(fields, "focus", JsonValueKind.Array).EnumerateArray())
            {
                var at = $"focus[{index++}]";
                if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2 || e[1].ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    return Fail($"field \"{at}\" is {Shown(e)}, not a frame and true or false", out error);
                var frame = Whole(e[0], at + " frame", lastFocus, r.frames);
                lastFocus = frame;
                r.focus.Add((frame, e[1].GetBoolean()));
            }

            if (r.commands is not null)
                Commands(Get(fields, "commands", JsonValueKind.Array), r, r.frames);

            var digest = Digest(fields, "digest", 64);
            if (checkDigest && digest != r.ContentDigest())
                return Fail("its content does not match its digest (the file was changed or damaged)", out error);
            return r;
        }
        catch (BadField bad)
        {
            return Fail(bad.Message, out error);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return Fail("it cannot be read (" + OneLine(e.Message).TrimEnd('.') + ")", out error);
        }
    }

    /// <summary>
    /// The commands, each checked for its kind: a line's towers are indices of a level's list, a power is one of
    /// the powers, a speed one of the speeds, and whatever a kind does not use is -1 or 0. Steps run in order.
    /// </summary>
    private static void Commands(JsonElement list, Replay r, long lastStepAllowed)
    {
        var index = 0;
        var lastStep = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = $"commands[{index++}]";
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 6)
                throw new BadField($"field \"{at}\" is {Shown(e)}, not a step, a faction, a kind, two towers and a value");
            var step = Whole(e[0], at + " step", lastStep, lastStepAllowed);
            lastStep = step;
            var faction = Enum.Parse<FactionType>(Name(e[1], at + " faction", FactionNames));
            var kind = Enum.Parse<CommandKind>(Name(e[2], at + " kind", KindNames));
            var lined = kind is CommandKind.LayLine or CommandKind.CutLine;
            var towers = lined ? (0L, MaxTowers - 1L) : (-1L, -1L);
            var origin = Whole(e[3], at + " origin", towers.Item1, towers.Item2);
            var target = Whole(e[4], at + " target", towers.Item1, towers.Item2);
            var values = kind switch
            {
                CommandKind.CastPower => (0L, Enum.GetValues<GameManager.Power>().Length - 1L),
                CommandKind.SetSpeed => ((long)GameSpeed.Slowest, (long)GameSpeed.Fastest),
                _ => (0L, 0L),
            };
            var value = Whole(e[5], at + " value", values.Item1, values.Item2);
            r.commands!.Add(new MatchCommand(kind, faction, step, origin, target, value));
        }
    }

    private static string Name(JsonElement v, string name, string[] names)
    {
        if (v.ValueKind != JsonValueKind.String || Array.IndexOf(names, v.GetString()) < 0)
            throw new BadField($"field \"{name}\" is {Shown(v)}, not one of {string.Join(", ", names.Select(w => "\"" + w + "\""))}");
        return v.GetString()!;
    }

    /// <summary>The fields of an object by name, refusing a repeated one and, when <paramref name="known"/> is given, an unknown one.</summary>
    private static Dictionary<string, JsonElement> Fields(JsonElement obj, string prefix, params string[] known)
    {
        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (known.Length > 0 && Array.IndexOf(known, p.Name) < 0)
                throw new BadField($"field \"{prefix}{Clip(p.Name)}\" is not a field of a replay");
            if (!fields.TryAdd(p.Name, p.Value))
                throw new BadField($"field \"{prefix}{Clip(p.Name)}\" is given twice");
        }
        foreach (var name in known)
            if (!fields.ContainsKey(name) && Array.IndexOf(OptionalFields, name) < 0)
                throw new BadField($"field \"{prefix}{name}\" is missing");
        return fields;
    }

    /// <summary>Fields a record holds only when its run had them.</summary>
    private static readonly string[] OptionalFields = { "custom", "daily", "today" };

    private static string? Optional(Dictionary<string, JsonElement> fields, string name) =>
        fields.ContainsKey(name) ? Get(fields, name, JsonValueKind.String).GetString() : null;

    private static JsonElement Get(Dictionary<string, JsonElement> fields, string name, params JsonValueKind[] kinds)
    {
        var v = fields[name];
        if (Array.IndexOf(kinds, v.ValueKind) < 0)
            throw new BadField($"field \"{name}\" is {Shown(v)}, not {string.Join(" or ", kinds.Select(Kind))}");
        return v;
    }

    private static int Whole(Dictionary<string, JsonElement> fields, string name, long min, long max) =>
        Whole(fields[name.Contains('.') ? name[(name.IndexOf('.') + 1)..] : name], name, min, max);

    private static int Whole(JsonElement v, string name, long min, long max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out var n))
            throw new BadField($"field \"{name}\" is {Shown(v)}, not a whole number");
        if (n < min || n > max)
            throw new BadField($"field \"{name}\" is {n}, outside {min}..{max}");
        return (int)n;
    }

    private static float Number(JsonElement v, string name, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            throw new BadField($"field \"{name}\" is {Shown(v)}, not a number");
        if (d < min || d > max)
            throw new BadField($"field \"{name}\" is {Shown(v)}, outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return v.GetSingle();
    }

    private static string Word(Dictionary<string, JsonElement> fields, string name, params string[] words)
    {
        var v = fields[name[(name.IndexOf('.') + 1)..]];
        if (v.ValueKind != JsonValueKind.String || Array.IndexOf(words, v.GetString()) < 0)
            throw new BadField($"field \"{name}\" is {Shown(v)}, not one of {string.Join(", ", words.Select(w => "\"" + w + "\""))}");
        return v.GetString()!;
    }

    /// <summary>A digest field: <paramref name="length"/> lower-case hexadecimal digits.</summary>
    private static string Digest(Dictionary<string, JsonElement> fields, string name, int length)
    {
        var v = fields[name[(name.IndexOf('.') + 1)..]];
        var s = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (s is null || s.Length != length || !s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f'))
            throw new BadField($"field \"{name}\" is {Shown(v)}, not {length} hexadecimal digits");
        return s;
    }

    private static string Kind(JsonValueKind k) => k switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    /// <summary>A value as the file holds it, cut short, on one line.</summary>
    private static string Shown(JsonElement v) => Clip(OneLine(v.GetRawText()));

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static string OneLine(string s) => s.ReplaceLineEndings(" ");

    private static Replay? Fail(string why, out string? error)
    {
        error = why;
        return null;
    }

    private sealed class BadField(string message) : Exception(message);

    /// <summary>The match commands as a "commands" array, one a line: step, faction, kind, origin and target tower (-1 for none), value.</summary>
    internal static void WriteCommands(Utf8JsonWriter w, IEnumerable<MatchCommand> commands)
    {
        w.WriteStartArray("commands");
        foreach (var c in commands)
        {
            w.WriteStartArray();
            w.WriteNumberValue(c.step);
            w.WriteStringValue(c.faction.ToString());
            w.WriteStringValue(c.kind.ToString());
            w.WriteNumberValue(c.origin);
            w.WriteNumberValue(c.target);
            w.WriteNumberValue(c.value);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }
}
