using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>One building of a level file.</summary>
public sealed record BuildingData(
    string name,
    Vector2 position,
    FactionType faction,
    float life,
    int maxLife,
    BuildingStyle buildingStyle,
    AiOpponentDifficulty buildingDifficulty,
    int numberOfLinesSupported,
    float cloneRateTime);

/// <summary>A box on the ground: obstacles, rectangle bars and cutting triggers.</summary>
public sealed record BoxData(Vector2 position, Vector2 size, float rotation, Vector2? moveTo = null, float period = 0);

/// <summary>What a level file holds. <paramref name="par"/> is the file's par time in seconds, 0 when it gives none.</summary>
public sealed record LevelData(int number, List<BuildingData> buildings, List<BoxData> obstacles, List<BoxData> rectangleBars, List<BoxData> cuttingTriggers, float par = 0)
{
    /// <summary>Whether the map can be played: at least one player building and one other.</summary>
    public bool IsPlayable => buildings.Any(b => b.faction == FactionType.Player) && buildings.Any(b => b.faction != FactionType.Player);

    /// <summary>Seconds within which a win earns the time star: the file's own, else one from the map's size.</summary>
    public float ParSeconds => par > 0 ? par : ParFromSize(buildings);

    /// <summary>
    /// A par for a map without one: 20 s, 12 s for every tower to take and a quarter second for every life
    /// they hold, rounded up to 5 s, within the format's range.
    /// </summary>
    public static float ParFromSize(IEnumerable<BuildingData> buildings)
    {
        var towers = 0;
        var life = 0f;
        foreach (var b in buildings)
        {
            if (b.faction == FactionType.Player)
                continue;
            towers++;
            life += b.life;
        }
        var seconds = 20 + 12 * towers + 0.25f * life;
        return Math.Clamp(MathF.Ceiling(seconds / 5) * 5, LevelLimits.MinPar, LevelLimits.MaxPar);
    }
}

/// <summary>
/// The ranges a level file keeps to (the README's level format lists the same). They hold every map the
/// game ships or generates, and keep a match within what a frame can carry: a file beyond them is refused.
/// </summary>
public static class LevelLimits
{
    public const long MaxFileBytes = 1 << 20;
    public const int MaxBuildings = 16;
    public const int MaxObstacles = 32;
    public const int MaxRectangleBars = 16;
    public const int MaxCuttingTriggers = 8;
    public const int MaxNameLength = 24;
    /// <summary>Highest maximum life, and so highest life, of a building.</summary>
    public const int MaxLife = 1000;
    public const int MaxLinesSupported = 3;
    public const float MinCloneRate = 0.1f;
    public const float MaxCloneRate = 10f;
    /// <summary>Shortest side of a box; its longest is the field's width or depth.</summary>
    public const float MinBoxSide = 0.1f;
    public const float MaxRotation = 360f;
    public const float MinPeriod = 0.5f;
    public const float MaxPeriod = 120f;
    public const float DefaultPeriod = 4f;
    /// <summary>Range of a level's par time, in seconds.</summary>
    public const float MinPar = 10f;
    public const float MaxPar = 3600f;
}

/// <summary>
/// Reads "Level N.json" files. A file that breaks a rule of the level format (a wrong type, a value out
/// of range, a field given twice, too many entries, bad text) is refused whole, with one log line naming
/// the file, the field and the value, and the generated map for that number is played instead. A missing
/// optional field gets one log line and its default.
/// </summary>
public static class LevelLoader
{
    public const float DefaultLife = 10f;
    public const int DefaultMaxLife = 60;
    /// <summary>Half extents of the playable ground (x, z).</summary>
    public static readonly Vector2 FieldHalf = new(4.6f, 8.2f);

    private static readonly string[] RootFields = { "buildings", "obstacles", "rectangleBars", "cuttingTriggers", "par" };
    private static readonly string[] BuildingFields = { "name", "position", "faction", "life", "maxLife", "buildingStyle", "buildingDificulty", "numberOfLinesSupported", "cloneRateTime" };
    private static readonly string[] BoxFields = { "position", "size", "rotation" };
    private static readonly string[] MovingBoxFields = { "position", "size", "rotation", "moveTo", "period" };
    private const int ShownLength = 40;

    public static string FileName(int level) => Names.LevelTemplate(level) + ".json";

    /// <summary>Loads level <paramref name="level"/> from <paramref name="folder"/> through <paramref name="files"/>, or generates it; never throws.</summary>
    /// <param name="folder">The level files' folder; null when there is none.</param>
    public static LevelData Load(string? folder, int level, Log log, IFiles files)
    {
        var file = FileName(level);
        var path = folder is null ? null : Path.Combine(folder, file);
        if (path is null || !files.FileExists(path))
        {
            log.Write($"{file}: no such level file; using a generated map for level {level}.");
            return LevelGenerator.Generate(level);
        }
        byte[] content;
        try
        {
            content = files.ReadBytes(path, LevelLimits.MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            log.Write($"{file}: the file is more than {LevelLimits.MaxFileBytes} bytes; {Refusal(level)}");
            return LevelGenerator.Generate(level);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"{file}: cannot be read ({e.Message}); using a generated map for level {level}.");
            return LevelGenerator.Generate(level);
        }
        return Parse(content, level, file, log) ?? LevelGenerator.Generate(level);
    }

    /// <summary>Parses level data from text (as UTF-8); null, with one log line, when the file is refused.</summary>
    public static LevelData? Parse(string text, int level, string file, Log log) =>
        Parse(System.Text.Encoding.UTF8.GetBytes(text), level, file, log);

    /// <summary>Parses a level file's bytes; null, with one log line, when the file is refused.</summary>
    public static LevelData? Parse(byte[] content, int level, string file, Log log)
    {
        var notes = new List<string>();
        LevelData data;
        try
        {
            data = Read(LevelFileText.Utf8Of(content, out var problem) ?? throw new RefusedException(problem!), level, file, notes);
        }
        catch (RefusedException e)
        {
            log.Write($"{file}: {e.Message}; {Refusal(level)}");
            return null;
        }
        foreach (var note in notes)
            log.Write(note);
        return data;
    }

    private static string Refusal(int level) => $"the file is refused, using a generated map for level {level}.";

    /// <summary>A broken rule of the level format; caught by <see cref="Parse"/> and never let out.</summary>
    private sealed class RefusedException(string message) : Exception(message);

    private static LevelData Read(byte[] utf8, int level, string file, List<string> notes)
    {
        if (LevelFileText.FirstInvalidUtf8(utf8) is int bad)
            throw new RefusedException(LevelFileText.Describe(utf8, bad, "not valid UTF-8 text", null));
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(utf8, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new RefusedException(LevelFileText.Describe(utf8, LevelFileText.OffsetOf(utf8, e), "not valid JSON", LevelFileText.Reason(e)));
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new RefusedException($"the file holds {Shown(root)}, not one object");
            var fields = Fields(root, "", RootFields);
            if (!fields.TryGetValue("buildings", out var list))
                throw new RefusedException("field \"buildings\" is missing");
            CheckList(list, "", "buildings", LevelLimits.MaxBuildings);
            var buildings = new List<BuildingData>();
            var names = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var el in list.EnumerateArray())
                buildings.Add(ReadBuilding(el, buildings.Count, file, names, notes));
            var data = new LevelData(level, buildings,
                ReadBoxes(fields, "obstacles", LevelLimits.MaxObstacles, BoxFields, file, notes),
                ReadBoxes(fields, "rectangleBars", LevelLimits.MaxRectangleBars, BoxFields, file, notes),
                ReadBoxes(fields, "cuttingTriggers", LevelLimits.MaxCuttingTriggers, MovingBoxFields, file, notes),
                fields.TryGetValue("par", out var par) ? Number(par, "", "par", LevelLimits.MinPar, LevelLimits.MaxPar) : 0);
            if (!data.IsPlayable)
                throw new RefusedException("field \"buildings\" needs a player building and at least one other");
            return data;
        }
    }

    private static BuildingData ReadBuilding(JsonElement el, int index, string file, Dictionary<string, int> names, List<string> notes)
    {
        if (el.ValueKind != JsonValueKind.Object)
            throw new RefusedException($"building {index + 1} is {Shown(el)}, not an object");
        // A line about a field read before the name still shows the name when there is one to show.
        var where = ShownName(el) is { } text ? $"building {index + 1} (\"{Escape(text)}\"): " : $"building {index + 1}: ";
        var f = Fields(el, where, BuildingFields);
        string name;
        if (f.TryGetValue("name", out var n))
        {
            name = Name(n, where);
        }
        else
        {
            name = "Tower" + (index + 1).ToString(CultureInfo.InvariantCulture);
            notes.Add($"{file}: {where}field \"name\" is missing; using \"{name}\".");
        }
        if (!names.TryAdd(name, index))
            throw new RefusedException($"{where}field \"name\" is \"{Escape(name)}\", the name of building {names[name] + 1} too");
        where = $"building {index + 1} (\"{Escape(name)}\"): ";
        var note = $"{file}: {where}";
        if (!f.TryGetValue("position", out var p))
            throw new RefusedException($"{where}field \"position\" is missing");
        var position = Point(p, where, "position");
        var faction = Optional(f, "faction", FactionType.Neutral, note, notes, v => Choice<FactionType>(v, where, "faction"));
        // Each default fits the other's given value: life at most the maximum, the maximum at least the life.
        int? maxGiven = f.TryGetValue("maxLife", out var m) ? (int)Number(m, where, "maxLife", 1, LevelLimits.MaxLife, whole: true) : null;
        var life = Optional(f, "life", MathF.Min(DefaultLife, maxGiven ?? DefaultMaxLife), note, notes, v => Number(v, where, "life", 0, LevelLimits.MaxLife));
        // A life above the maximum is kept: the tower starts over it, shows MAX and grows no more until it falls below.
        var maxLife = maxGiven ?? Optional(f, "maxLife", Math.Max(DefaultMaxLife, (int)MathF.Ceiling(life)), note, notes, _ => 0);
        var style = Optional(f, "buildingStyle", BuildingStyle.Square, note, notes, v => Choice<BuildingStyle>(v, where, "buildingStyle"));
        var difficulty = Optional(f, "buildingDificulty", AiOpponentDifficulty.Easy, note, notes, v => Choice<AiOpponentDifficulty>(v, where, "buildingDificulty"));
        var lines = Optional(f, "numberOfLinesSupported", LinesFor(life), note, notes, v => (int)Number(v, where, "numberOfLinesSupported", 1, LevelLimits.MaxLinesSupported, whole: true));
        var rate = Optional(f, "cloneRateTime", RateFor(life), note, notes, v => Number(v, where, "cloneRateTime", LevelLimits.MinCloneRate, LevelLimits.MaxCloneRate));
        return new BuildingData(name, position, faction, life, maxLife, style, difficulty, lines, rate);
    }

    /// <summary>The capacity table's lines for a life.</summary>
    public static int LinesFor(float life) => CapacityByLife.LinesFor(life);

    /// <summary>The capacity table's release interval for a life.</summary>
    public static float RateFor(float life) => CapacityByLife.RateFor(life);

    private static List<BoxData> ReadBoxes(Dictionary<string, JsonElement> root, string field, int most, string[] known, string file, List<string> notes)
    {
        var result = new List<BoxData>();
        if (!root.TryGetValue(field, out var list))
            return result;
        CheckList(list, "", field, most);
        var maxSize = FieldHalf * 2;
        foreach (var el in list.EnumerateArray())
        {
            var where = $"{field} {result.Count + 1}: ";
            var note = $"{file}: {where}";
            if (el.ValueKind != JsonValueKind.Object)
                throw new RefusedException($"{field} {result.Count + 1} is {Shown(el)}, not an object");
            var f = Fields(el, where, known);
            if (!f.TryGetValue("position", out var p))
                throw new RefusedException($"{where}field \"position\" is missing");
            var position = Point(p, where, "position");
            var size = Optional(f, "size", Vector2.One, note, notes, v => Pair(v, where, "size", new Vector2(LevelLimits.MinBoxSide), maxSize));
            var rotation = Optional(f, "rotation", 0f, note, notes, v => Number(v, where, "rotation", -LevelLimits.MaxRotation, LevelLimits.MaxRotation));
            Vector2? moveTo = f.TryGetValue("moveTo", out var to) ? Point(to, where, "moveTo") : null;
            var period = 0f;
            if (f.TryGetValue("period", out var t))
                period = Number(t, where, "period", LevelLimits.MinPeriod, LevelLimits.MaxPeriod);
            else if (moveTo is not null)
            {
                period = LevelLimits.DefaultPeriod;
                notes.Add($"{note}field \"period\" is missing; using {Show(period)}.");
            }
            result.Add(new BoxData(position, size, rotation, moveTo, moveTo is null ? 0 : period));
        }
        return result;
    }

    /// <summary>The fields of an object by name; a field given twice or one the format does not know is refused.</summary>
    private static Dictionary<string, JsonElement> Fields(JsonElement obj, string where, string[] known)
    {
        var fields = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            string name;
            try
            {
                name = property.Name;
            }
            catch (InvalidOperationException)
            {
                throw new RefusedException($"{where}a field name is not valid text");
            }
            if (Array.IndexOf(known, name) < 0)
                throw new RefusedException($"{where}field \"{Escape(name)}\" is not a field of the level format");
            if (!fields.TryAdd(name, property.Value))
                throw new RefusedException($"{where}field \"{Escape(name)}\" is given twice");
        }
        return fields;
    }

    private static void CheckList(JsonElement list, string where, string field, int most)
    {
        if (list.ValueKind != JsonValueKind.Array)
            throw new RefusedException($"{where}field \"{field}\" is {Shown(list)}, not a list");
        var count = list.GetArrayLength();
        if (count > most)
            throw new RefusedException($"{where}field \"{field}\" holds {count} entries, more than {most}");
    }

    private static T Optional<T>(Dictionary<string, JsonElement> f, string field, T fallback, string note, List<string> notes, Func<JsonElement, T> read)
    {
        if (f.TryGetValue(field, out var v))
            return read(v);
        notes.Add($"{note}field \"{field}\" is missing; using {(fallback is float x ? Show(x) : fallback)}.");
        return fallback;
    }

    /// <summary>A number in range, judged as the file wrote it and only then turned into a float.</summary>
    private static float Number(JsonElement v, string where, string field, float min, float max, bool whole = false)
    {
        if (!ExactNumber.TryRead(v, out var n))
            throw new RefusedException($"{where}field \"{field}\" is {Shown(v)}, not a number");
        if (whole && !n.IsWhole)
            throw new RefusedException($"{where}field \"{field}\" is {Shown(v)}, not a whole number");
        if (!n.IsWithin(ExactNumber.Of(min), ExactNumber.Of(max)))
            throw new RefusedException($"{where}field \"{field}\" is {Shown(v)}, outside {Show(min)}..{Show(max)}");
        return (float)v.GetDouble();
    }

    /// <summary>A point on the field, [x, z].</summary>
    private static Vector2 Point(JsonElement v, string where, string field) => Pair(v, where, field, -FieldHalf, FieldHalf);

    private static Vector2 Pair(JsonElement v, string where, string field, Vector2 min, Vector2 max)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2)
            throw new RefusedException($"{where}field \"{field}\" is {Shown(v)}, not a pair of numbers");
        var range = $"[{Show(min.X)}..{Show(max.X)}, {Show(min.Y)}..{Show(max.Y)}]";
        if (!ExactNumber.TryRead(v[0], out var x) || !ExactNumber.TryRead(v[1], out var z))
            throw new RefusedException($"{where}field \"{field}\" is {Shown(v)}, not a pair of numbers");
        if (!x.IsWithin(ExactNumber.Of(min.X), ExactNumber.Of(max.X)) || !z.IsWithin(ExactNumber.Of(min.Y), ExactNumber.Of(max.Y)))
            throw new RefusedException($"{where}field \"{field}\" is {Shown(v)}, outside {range}");
        return new Vector2((float)v[0].GetDouble(), (float)v[1].GetDouble());
    }

    private static T Choice<T>(JsonElement v, string where, string field) where T : struct, Enum
    {
        if (v.ValueKind == JsonValueKind.String && TryText(v, out var s)
            && Enum.TryParse<T>(s, ignoreCase: false, out var named) && Enum.IsDefined(named) && Enum.GetName(named) == s)
            return named;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && Enum.IsDefined(typeof(T), i))
            return (T)Enum.ToObject(typeof(T), i);
        throw new RefusedException($"{where}field \"{field}\" is {Shown(v)}, not one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    /// <summary>A building's name: 1 to 24 characters (as a reader counts them) of valid text, no control or line-break characters, not blank at either end.</summary>
    private static string Name(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.String)
            throw new RefusedException($"{where}field \"name\" is {Shown(v)}, not text");
        if (!TryText(v, out var s) || !IsCleanText(s))
            throw new RefusedException($"{where}field \"name\" is {Shown(v)}, not valid text");
        // Characters as a reader sees them: an emoji or a letter with its accents counts once.
        var length = new StringInfo(s).LengthInTextElements;
        if (length == 0 || length > LevelLimits.MaxNameLength || char.IsWhiteSpace(s[0]) || char.IsWhiteSpace(s[^1]))
            throw new RefusedException($"{where}field \"name\" is {Shown(v)}, not 1 to {LevelLimits.MaxNameLength} characters without spaces at either end");
        return s;
    }

    /// <summary>The building's name for a log line, or null; a field name of bad text makes the lookup throw, and that field is refused later.</summary>
    private static string? ShownName(JsonElement el)
    {
        try
        {
            return el.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && TryText(n, out var text) ? text : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The string, unless it holds a lone surrogate (which the reader cannot turn into text).</summary>
    private static bool TryText(JsonElement v, out string s)
    {
        try
        {
            s = v.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            s = "";
            return false;
        }
    }

    private static bool IsCleanText(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c) || IsBreaking(c))
                return false;
        }
        return true;
    }

    private static bool IsBreaking(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    /// <summary>A value as the file wrote it, short, on one line: a short list of plain values in full, other lists and objects by kind.</summary>
    private static string Shown(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Array when v.GetArrayLength() <= 4 && v.EnumerateArray().All(e => e.ValueKind is not (JsonValueKind.Array or JsonValueKind.Object)) =>
            Escape("[" + string.Join(", ", v.EnumerateArray().Select(e => e.GetRawText())) + "]"),
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => Escape(v.GetRawText()),
    };

    /// <summary>Text fit for one log line: control, line-break and lone surrogate characters escaped, cut short.</summary>
    internal static string Escape(string s)
    {
        var sb = new System.Text.StringBuilder();
        for (var i = 0; i < s.Length; i++)
        {
            if (sb.Length >= ShownLength)
                return sb.Append('…').ToString();
            var c = s[i];
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                sb.Append(c).Append(s[++i]);
            else if (char.IsSurrogate(c) || IsBreaking(c))
                sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else
                sb.Append(c);
        }
        return sb.ToString();
    }

    private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);
}
