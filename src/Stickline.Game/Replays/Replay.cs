using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>How a recorded world was started: its seed, its stored values, and what the command line asked for.</summary>
public sealed record ReplayStart(int seed, IReadOnlyDictionary<string, int> prefs, int? level = null, bool autoplay = false, string? script = null);

/// <summary>One run of identical frames: the pointer and the keys as the world read them, the screen size and the frame's seconds.</summary>
public readonly record struct ReplayRun(int count, PointerState pointer, uint keys, Vector2 screen, float dt)
{
    public bool SameFrame(PointerState p, uint k, Vector2 s, float d) => p == pointer && k == keys && s == screen && d == dt;
}

/// <summary>
/// A recorded world, enough to play it again exactly: how it started, every frame's pointer and keys (as the
/// world read them, after scripts and the autoplayer had their say) with its screen size and step, and the moments
/// the window lost or got back its focus. <see cref="match"/> marks the match it was kept for.
/// </summary>
public sealed class Replay
{
    public const string Format = "stickline-replay";
    public const int Version = 1;

    public ReplayStart start = new(0, new Dictionary<string, int>());
    public readonly List<ReplayRun> runs = new();
    /// <summary>After this many frames the application lost (true) or regained (false) its focus.</summary>
    public readonly List<(int frame, bool paused)> focus = new();
    public int frames;

    public int matchLevel;
    /// <summary>Frames stepped before the match started.</summary>
    public int matchStart;
    /// <summary>Frames stepped when it ended (or when the recording stopped, for a match still running).</summary>
    public int matchEnd;
    /// <summary>"win", "lose", "left" or "running".</summary>
    public string matchResult = "running";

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
        var copy = new Replay { start = start, frames = frames, matchLevel = matchLevel, matchStart = matchStart, matchEnd = matchEnd, matchResult = matchResult };
        copy.runs.AddRange(runs);
        copy.focus.AddRange(focus);
        return copy;
    }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("format", Format);
            w.WriteNumber("version", Version);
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
            w.WriteStartObject("prefs");
            foreach (var (k, v) in start.prefs.OrderBy(kv => kv.Key, StringComparer.Ordinal))
                w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("match");
            w.WriteNumber("level", matchLevel);
            w.WriteNumber("start", matchStart);
            w.WriteNumber("end", matchEnd);
            w.WriteString("result", matchResult);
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
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Reads a replay; null with a one-line reason when the text is not one this game wrote.</summary>
    public static Replay? Parse(string text, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("format", out var f) || f.ValueKind != JsonValueKind.String || f.GetString() != Format)
                return Fail("it is not a replay of this game", out error);
            if (Int(root, "version") != Version)
                return Fail($"it is a replay of another version ({root.GetProperty("version").GetRawText()}), this game reads version {Version}", out error);
            var prefs = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in root.GetProperty("prefs").EnumerateObject())
                prefs[p.Name] = p.Value.GetInt32();
            var levelEl = root.GetProperty("level");
            int? level = levelEl.ValueKind == JsonValueKind.Null ? null : levelEl.GetInt32();
            var scriptEl = root.GetProperty("script");
            var r = new Replay
            {
                start = new ReplayStart(Int(root, "seed"), prefs, level, root.GetProperty("autoplay").GetBoolean(),
                    scriptEl.ValueKind == JsonValueKind.Null ? null : scriptEl.GetString()),
            };
            var match = root.GetProperty("match");
            r.matchLevel = Int(match, "level");
            r.matchStart = Int(match, "start");
            r.matchEnd = Int(match, "end");
            r.matchResult = match.GetProperty("result").GetString() ?? "running";
            var total = 0L;
            foreach (var run in root.GetProperty("runs").EnumerateArray())
            {
                if (run.GetArrayLength() != 8)
                    return Fail("a run of frames does not hold eight numbers", out error);
                var count = run[0].GetInt32();
                var buttons = run[1].GetInt32();
                if (count < 1 || buttons is < 0 or > 7)
                    return Fail("a run of frames holds a value out of range", out error);
                var pointer = new PointerState((buttons & 1) != 0, (buttons & 2) != 0, (buttons & 4) != 0, new Vector2(run[2].GetSingle(), run[3].GetSingle()));
                r.runs.Add(new ReplayRun(count, pointer, run[4].GetUInt32(), new Vector2(run[5].GetSingle(), run[6].GetSingle()), run[7].GetSingle()));
                total += count;
            }
            r.frames = Int(root, "frames");
            if (total != r.frames)
                return Fail($"its runs hold {total} frames, not the {r.frames} it names", out error);
            foreach (var e in root.GetProperty("focus").EnumerateArray())
                r.focus.Add((e[0].GetInt32(), e[1].GetBoolean()));
            if (r.matchStart < 0 || r.matchEnd < r.matchStart || r.matchEnd > r.frames)
                return Fail("its match lies outside its frames", out error);
            return r;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IndexOutOfRangeException or ArgumentException)
        {
            return Fail("it cannot be read (" + e.Message.TrimEnd('.') + ")", out error);
        }

        static int Int(JsonElement obj, string name) => obj.GetProperty(name).GetInt32();
    }

    private static Replay? Fail(string why, out string? error)
    {
        error = why;
        return null;
    }

}
