using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Stickline.Engine;
using static Stickline.Game.ManagerObject;

namespace Stickline.Game;

/// <summary>One building of a level file.</summary>
public sealed record BuildingData(
    string name,
    Vector2 position,
    FactionType faction,
    float life,
    int maxLife,
    BuildingStyle buildingStyle,
    AiOpponentDifficulty buildingDificulty,
    int numberOfLinesSupported,
    float cloneRateTime);

/// <summary>A box on the ground: obstacles, rectangle bars and cutting triggers.</summary>
public sealed record BoxData(Vector2 position, Vector2 size, float rotation, Vector2? moveTo = null, float period = 0);

/// <summary>What a level file holds.</summary>
public sealed record LevelData(int number, List<BuildingData> buildings, List<BoxData> obstacles, List<BoxData> rectangleBars, List<BoxData> cuttingTriggers)
{
    /// <summary>Whether the map can be played: at least one player building and one other.</summary>
    public bool IsPlayable => buildings.Any(b => b.faction == FactionType.Player) && buildings.Any(b => b.faction != FactionType.Player);
}

/// <summary>
/// Reads "Level N.json" files. Each problem gets one log line naming the file and the field, and a
/// default a player would expect; a file that cannot be used at all makes way for a generated map.
/// </summary>
public static class LevelLoader
{
    public const float DefaultLife = 10f;
    public const int DefaultMaxLife = 60;
    /// <summary>Half extents of the playable ground (x, z).</summary>
    public static readonly Vector2 FieldHalf = new(4.6f, 8.2f);

    public static string FileName(int level) => Names.LevelTemplate(level) + ".json";

    /// <summary>Loads level <paramref name="level"/> from <paramref name="folder"/>, or generates it; never throws.</summary>
    public static LevelData Load(string folder, int level, Log log)
    {
        var file = FileName(level);
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            log.Write($"{file}: no such level file; using a generated map for level {level}.");
            return LevelGenerator.Generate(level);
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{file}: cannot be read ({e.Message}); using a generated map for level {level}.");
            return LevelGenerator.Generate(level);
        }
        var data = Parse(text, level, file, log);
        if (data is null)
            return LevelGenerator.Generate(level);
        if (!data.IsPlayable)
        {
            log.Write($"{file}: field \"buildings\" needs a player building and at least one other; using a generated map for level {level}.");
            return LevelGenerator.Generate(level);
        }
        return data;
    }

    /// <summary>Parses level data; null (with a log line) when nothing usable is there.</summary>
    public static LevelData? Parse(string text, int level, string file, Log log)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            log.Write($"{file}: not valid JSON ({e.Message}); using a generated map for level {level}.");
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Write($"{file}: the file must hold one object; using a generated map for level {level}.");
                return null;
            }
            if (!root.TryGetProperty("buildings", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                log.Write($"{file}: field \"buildings\" is missing or not a list; using a generated map for level {level}.");
                return null;
            }
            var buildings = new List<BuildingData>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            var i = 0;
            foreach (var el in list.EnumerateArray())
            {
                var b = ParseBuilding(el, i, file, names, log);
                if (b is not null)
                    buildings.Add(b);
                i++;
            }
            return new LevelData(level, buildings,
                ParseBoxes(root, "obstacles", file, log),
                ParseBoxes(root, "rectangleBars", file, log),
                ParseBoxes(root, "cuttingTriggers", file, log));
        }
    }

    private static BuildingData? ParseBuilding(JsonElement el, int index, string file, HashSet<string> names, Log log)
    {
        var where = $"{file}: building {index + 1}";
        if (el.ValueKind != JsonValueKind.Object)
        {
            log.Write($"{where}: not an object; it is left out.");
            return null;
        }
        var name = el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(n.GetString()) ? n.GetString()! : null;
        if (name is null)
        {
            name = "Tower" + (index + 1).ToString(CultureInfo.InvariantCulture);
            log.Write($"{where}: field \"name\" is missing or empty; using \"{name}\".");
        }
        if (!names.Add(name))
        {
            var unique = name;
            for (var k = 2; !names.Add(unique); k++)
                unique = name + "_" + k.ToString(CultureInfo.InvariantCulture);
            log.Write($"{where}: field \"name\" \"{name}\" is used twice; this one is \"{unique}\".");
            name = unique;
        }
        where = $"{file}: building {index + 1} (\"{name}\")";
        if (!TryVector(el, "position", out var pos))
        {
            log.Write($"{where}: field \"position\" is missing or not [x, z]; the building is left out.");
            names.Remove(name);
            return null;
        }
        var clamped = Vector2.Clamp(pos, -FieldHalf, FieldHalf);
        if (clamped != pos)
            log.Write($"{where}: field \"position\" lies off the field; moved to [{clamped.X.ToString(CultureInfo.InvariantCulture)}, {clamped.Y.ToString(CultureInfo.InvariantCulture)}].");
        var faction = EnumField(el, "faction", FactionType.Neutral, where, log);
        var life = FloatField(el, "life", DefaultLife, where, log, min: 0);
        var maxLife = (int)FloatField(el, "maxLife", Math.Max(DefaultMaxLife, MathF.Ceiling(life)), where, log, min: 1);
        var style = EnumField(el, "buildingStyle", BuildingStyle.Square, where, log);
        var difficulty = EnumField(el, "buildingDificulty", AiOpponentDifficulty.Easy, where, log);
        var lines = (int)FloatField(el, "numberOfLinesSupported", LinesFor(life), where, log, min: 1, max: 3);
        var rate = FloatField(el, "cloneRateTime", RateFor(life), where, log, min: 0.1f, max: 10f);
        return new BuildingData(name, clamped, faction, life, maxLife, style, difficulty, lines, rate);
    }

    /// <summary>The capacity table's lines for a life.</summary>
    public static int LinesFor(float life) => life >= 40 ? 3 : life >= 15 ? 2 : 1;

    /// <summary>The capacity table's release interval for a life.</summary>
    public static float RateFor(float life) => life >= 40 ? 0.8f : life >= 15 ? 1.0f : 1.3f;

    private static List<BoxData> ParseBoxes(JsonElement root, string field, string file, Log log)
    {
        var result = new List<BoxData>();
        if (!root.TryGetProperty(field, out var list))
            return result;
        if (list.ValueKind != JsonValueKind.Array)
        {
            log.Write($"{file}: field \"{field}\" is not a list; it is ignored.");
            return result;
        }
        var i = 0;
        foreach (var el in list.EnumerateArray())
        {
            i++;
            var where = $"{file}: {field} {i}";
            if (el.ValueKind != JsonValueKind.Object || !TryVector(el, "position", out var pos))
            {
                log.Write($"{where}: field \"position\" is missing or not [x, z]; it is left out.");
                continue;
            }
            if (!TryVector(el, "size", out var size) || size.X <= 0 || size.Y <= 0)
            {
                log.Write($"{where}: field \"size\" is missing or not a positive [width, depth]; using [1, 1].");
                size = Vector2.One;
            }
            var rotation = 0f;
            if (el.TryGetProperty("rotation", out var r))
            {
                if (r.ValueKind == JsonValueKind.Number)
                    rotation = r.GetSingle();
                else
                    log.Write($"{where}: field \"rotation\" is not a number; using 0.");
            }
            Vector2? moveTo = null;
            var period = 0f;
            if (el.TryGetProperty("moveTo", out _))
            {
                if (TryVector(el, "moveTo", out var to))
                    moveTo = to;
                else
                    log.Write($"{where}: field \"moveTo\" is not [x, z]; it stands still.");
                period = el.TryGetProperty("period", out var p) && p.ValueKind == JsonValueKind.Number && p.GetSingle() > 0 ? p.GetSingle() : 4f;
            }
            result.Add(new BoxData(pos, size, rotation, moveTo, period));
        }
        return result;
    }

    private static bool TryVector(JsonElement el, string field, out Vector2 v)
    {
        v = default;
        if (!el.TryGetProperty(field, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 2)
            return false;
        var x = a[0];
        var z = a[1];
        if (x.ValueKind != JsonValueKind.Number || z.ValueKind != JsonValueKind.Number)
            return false;
        v = new Vector2(x.GetSingle(), z.GetSingle());
        return float.IsFinite(v.X) && float.IsFinite(v.Y);
    }

    private static float FloatField(JsonElement el, string field, float fallback, string where, Log log, float min = float.MinValue, float max = float.MaxValue)
    {
        var shown = fallback.ToString(CultureInfo.InvariantCulture);
        if (!el.TryGetProperty(field, out var v))
        {
            log.Write($"{where}: field \"{field}\" is missing; using {shown}.");
            return fallback;
        }
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
        {
            log.Write($"{where}: field \"{field}\" is not a number; using {shown}.");
            return fallback;
        }
        var f = v.GetSingle();
        if (f < min || f > max)
        {
            var c = Math.Clamp(f, min, max);
            log.Write($"{where}: field \"{field}\" is {f.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}; using {c.ToString(CultureInfo.InvariantCulture)}.");
            return c;
        }
        return f;
    }

    private static T EnumField<T>(JsonElement el, string field, T fallback, string where, Log log) where T : struct, Enum
    {
        if (!el.TryGetProperty(field, out var v))
        {
            log.Write($"{where}: field \"{field}\" is missing; using {fallback}.");
            return fallback;
        }
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse<T>(v.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(named)
            && !int.TryParse(v.GetString(), out _))
            return named;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && Enum.IsDefined(typeof(T), i))
            return (T)Enum.ToObject(typeof(T), i);
        log.Write($"{where}: field \"{field}\" has no such value ({v.GetRawText()}); using {fallback}.");
        return fallback;
    }
}
