/*
 * Builds level files with seeded damage, each paired with a verdict on whether the game should
 * refuse or play it. The constructor gathers good levels as JSON text; Next parses one of them
 * afresh, makes sure it has boxes to break, and hands the tree to the method for the asked kind of
 * damage. That method changes the tree in place and returns a description, the verdict and, where
 * needed, raw text that Next swaps into the serialized JSON. Bytes that are not UTF-8 take their
 * own path, since they can only be spliced in after encoding. The random draws share one
 * generator, so a result depends on the seed and on the calls made before it.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using static Stickline.Game.GameEnums;

namespace Stickline.Game.Tests;

/// <summary>What a damaged level file should come to.</summary>
public enum Expect
{
    Refused,
    /// <summary>
    /// Also the verdict for values at the very ends of their ranges and for missing fields that
    /// have a default, so reading that is too strict shows up too.
    /// </summary>
    Played,
}

/// <summary>The kinds of damage a hand-edited level file suffers.</summary>
public enum Damage
{
    WrongType,
    MissingField,
    DuplicateField,
    ExtremeNumber,
    NonFiniteNumber,
    /// <summary>
    /// Covers too few as well as too many: an empty building list and a map of player buildings
    /// only belong here, and so does the map with every count at its limit, which plays.
    /// </summary>
    HugeCount,
    BadText,
    BadBytes,
}

/// <summary>One damaged file: its text, what was done to it, and what the game should make of it; <paramref name="Bytes"/> are the
/// file's bytes when they are not the text's UTF-8 (bytes no text can hold).</summary>
public sealed record DamagedLevel(string Json, string What, Expect Expect, byte[]? Bytes = null)
{
    /// <summary>
    /// Read the file from here rather than from Json: when Bytes is set, Json may still hold the
    /// placeholder text in place of the bad bytes.
    /// </summary>
    public byte[] Content => Bytes ?? System.Text.Encoding.UTF8.GetBytes(Json);
}

/// <summary>
/// One seeded generator of damaged level files: it takes a good map (a shipped file or a generated level)
/// as a JSON tree and breaks one thing in it. Raw text the tree cannot hold (a lone surrogate, a field given
/// twice, a number beyond any float) goes in through a placeholder replaced in the written text.
/// </summary>
public sealed class DamagedLevels
{
    /// <summary>
    /// The control characters keep this apart from ordinary level text. The JSON writer escapes
    /// them, so a search in written text must look for the serialized form, not for this string.
    /// </summary>
    private const string Hole = "\u0001hole\u0001";
    /// <summary>
    /// These are the keys as the file spells them, "buildingDificulty" included; correcting one
    /// here would damage a field the format does not have.
    /// </summary>
    private static readonly string[] BuildingFields = { "name", "position", "faction", "life", "maxLife", "buildingStyle", "buildingDificulty", "numberOfLinesSupported", "cloneRateTime" };
    private static readonly string[] BoxLists = { "obstacles", "rectangleBars", "cuttingTriggers" };
    private readonly System.Random rng;
    /// <summary>
    /// Kept as text and not as trees, so that damage done to one parsed copy cannot leak into the
    /// next file.
    /// </summary>
    private readonly List<string> bases = new();

    public DamagedLevels(int seed)
    {
        rng = new System.Random(seed);
        for (var n = 1; n <= 10; n++)
            bases.Add(File.ReadAllText(Path.Combine(GameWorld.RepoLevels, LevelLoader.FileName(n))));
        // Level numbers from low to the largest int, so generated maps of very different numbers
        // serve as bases beside the ten shipped ones.
        foreach (var n in new[] { 11, 37, 120, 470, 50_000, int.MaxValue })
            bases.Add(ToJson(LevelGenerator.Generate(n)).ToJsonString());
    }

    /// <summary>A level as its file would hold it.</summary>
    public static JsonObject ToJson(LevelData data)
    {
        static JsonArray Pair(Vector2 v) => new(v.X, v.Y);
        // Only a list written with moving set gets "moveTo" and "period", and only for a box that
        // has a target; the two keys appear together or not at all.
        static JsonArray Boxes(IEnumerable<BoxData> boxes, bool moving) => new(boxes.Select(b =>
        {
            var o = new JsonObject { ["position"] = Pair(b.position), ["size"] = Pair(b.size), ["rotation"] = b.rotation };
            if (moving && b.moveTo is { } to)
            {
                o["moveTo"] = Pair(to);
                o["period"] = b.period;
            }
            return (JsonNode?)o;
        }).ToArray());
        return new JsonObject
        {
            ["buildings"] = new JsonArray(data.buildings.Select(b => (JsonNode?)new JsonObject
            {
                ["name"] = b.name,
                ["position"] = Pair(b.position),
                ["faction"] = b.faction.ToString(),
                ["life"] = b.life,
                ["maxLife"] = b.maxLife,
                ["buildingStyle"] = b.buildingStyle.ToString(),
                ["buildingDificulty"] = b.buildingDifficulty.ToString(),
                ["numberOfLinesSupported"] = b.numberOfLinesSupported,
                ["cloneRateTime"] = b.cloneRateTime,
            }).ToArray()),
            ["obstacles"] = Boxes(data.obstacles, false),
            ["rectangleBars"] = Boxes(data.rectangleBars, false),
            ["cuttingTriggers"] = Boxes(data.cuttingTriggers, true),
        };
    }

    /// <summary>
    /// The order matters: missing box lists are filled before the damage, because the damage
    /// methods pick from them without checking, and raw text goes in last, because the tree could
    /// not hold it.
    /// </summary>
    public DamagedLevel Next(Damage damage)
    {
        var root = JsonNode.Parse(bases[rng.Next(bases.Count)])!.AsObject();
        // Every damaged file has a box of each kind to break, a moving cutter among them.
        foreach (var list in BoxLists)
            if (root[list] is not JsonArray { Count: > 0 })
                root[list] = new JsonArray(Box(list == "cuttingTriggers"));
        // Leaves early because this damage yields bytes, which the text replacement below cannot
        // express.
        if (damage == Damage.BadBytes)
            return BadBytes(root);
        var (what, expect, raw) = damage switch
        {
            Damage.WrongType => WrongType(root),
            Damage.MissingField => MissingField(root),
            Damage.DuplicateField => DuplicateField(root),
            Damage.ExtremeNumber => ExtremeNumber(root),
            Damage.NonFiniteNumber => NonFinite(root),
            Damage.HugeCount => HugeCount(root),
            _ => BadText(root),
        };
        var text = root.ToJsonString();
        // The searched form includes the quotes, so raw must bring its own if it is to be a
        // string. With raw 1e39, "life":"(hole)" becomes "life":1e39; with raw "life" in quotes, a
        // placeholder key becomes a second "life" key.
        if (raw is not null)
            text = text.Replace(JsonValue.Create(Hole).ToJsonString(), raw, StringComparison.Ordinal);
        return new DamagedLevel(text, damage + ": " + what, expect);
    }

    /// <summary>
    /// The list must not be empty: there would be no element to index.
    /// </summary>
    private T Pick<T>(IReadOnlyList<T> items) => items[rng.Next(items.Count)];

    private JsonNode Pick(JsonArray items) => items[rng.Next(items.Count)]!;

    private JsonObject Box(bool moving)
    {
        var o = new JsonObject { ["position"] = new JsonArray(-3.5f, -0.5f), ["size"] = new JsonArray(0.8f, 0.8f), ["rotation"] = 0 };
        if (moving)
        {
            o["moveTo"] = new JsonArray(-1.5f, -0.5f);
            o["period"] = 6;
        }
        return o;
    }

    /// <summary>A building or a box and one of its fields, picked at random.</summary>
    private (JsonObject owner, string field) Place(JsonObject root)
    {
        // Two draws in three land on a building, the third on a box.
        if (rng.Next(3) > 0)
        {
            var b = Pick(root["buildings"]!.AsArray()).AsObject();
            return (b, Pick(BuildingFields));
        }
        var list = Pick(BoxLists);
        var box = Pick(root[list]!.AsArray()).AsObject();
        // Only cutting triggers have a path, so "moveTo" and "period" are offered for them alone.
        // The field may be absent from the chosen box, as with a cutter that stands still.
        return (box, Pick(list == "cuttingTriggers" ? new[] { "position", "size", "rotation", "moveTo", "period" } : new[] { "position", "size", "rotation" }));
    }

    private (string, Expect, string?) WrongType(JsonObject root)
    {
        var (owner, field) = Place(root);
        JsonNode?[] wrong = { null, true, "12", new JsonArray(), new JsonObject(), 3.5, new JsonArray(1, 2, 3), new JsonArray("a", "b") };
        // The value is drawn without regard to the field, so the two checks below swap out
        // pairings that would be of the right type: 3.5 for "life" becomes "twelve", and "12" for
        // "name" becomes the number 12.
        var value = Pick(wrong);
        // A number where a number belongs is no wrong type: pair fields and text fields only get it.
        if (value is JsonValue v && v.TryGetValue<double>(out _) && field is not ("position" or "size" or "moveTo" or "name" or "faction" or "buildingStyle" or "buildingDificulty"))
            value = "twelve";
        // Nor is text where text belongs.
        if (field == "name" && value is JsonValue t && t.TryGetValue<string>(out _))
            value = 12;
        // A null value is stored as a JSON null; the key stays in the object, unlike in
        // MissingField.
        owner[field] = value?.DeepClone();
        // One time in four a whole list is replaced as well. The description then names only the
        // list, though the field set above may still be wrong elsewhere in the tree.
        if (rng.Next(4) == 0)
        {
            var list = Pick(new[] { "buildings", "obstacles", "rectangleBars", "cuttingTriggers" });
            root[list] = Pick(new JsonNode?[] { 7, "none", new JsonObject(), null });
            return ($"\"{list}\" is not a list", Expect.Refused, null);
        }
        return ($"\"{field}\" = {value?.ToJsonString() ?? "null"}", Expect.Refused, null);
    }

    private (string, Expect, string?) MissingField(JsonObject root)
    {
        if (rng.Next(8) == 0)
        {
            root.Remove("buildings");
            return ("\"buildings\"", Expect.Refused, null);
        }
        var (owner, field) = Place(root);
        // The field goes before Playable runs, since the verdict depends on the map that is left.
        owner.Remove(field);
        // A place is needed; every other field has a default (a moving cutter without moveTo stands still),
        // though a player building without its faction turns neutral and may leave the map without a player.
        return ($"\"{field}\"", field == "position" || !Playable(root) ? Expect.Refused : Expect.Played, null);
    }

    /// <summary>
    /// Tells whether the map has a "Player" building and at least one of another faction. A missing
    /// faction counts as "Neutral", so if the only player building loses its faction, the result is
    /// false. Factions that are present must be text, or GetValue throws.
    /// </summary>
    private static bool Playable(JsonObject root)
    {
        var factions = root["buildings"]!.AsArray().Select(b => b!["faction"]?.GetValue<string>() ?? "Neutral").ToList();
        return factions.Contains("Player") && factions.Any(f => f != "Player");
    }

    private (string, Expect, string?) DuplicateField(JsonObject root)
    {
        if (rng.Next(4) == 0)
        {
            var buildings = root["buildings"]!.AsArray();
            var a = buildings[rng.Next(buildings.Count)]!.AsObject();
            // Steps 1 to Count - 1 places on from a, wrapping round, so with two or more buildings
            // b is another one. With 4 buildings and a at index 2, the steps 1, 2 and 3 give
            // indexes 3, 0 and 1.
            var b = buildings[(buildings.IndexOf(a) + 1 + rng.Next(buildings.Count - 1)) % buildings.Count]!.AsObject();
            // A JSON node can have only one parent, so the name must be cloned before it goes into
            // a second building.
            b["name"] = a["name"]!.DeepClone();
            return ($"name \"{a["name"]}\" twice", Expect.Refused, null);
        }
        var (owner, field) = Place(root);
        var copy = owner[field]?.DeepClone() ?? JsonValue.Create(1);
        // The copy goes in under a placeholder key that the written text turns into the field's own name.
        owner[Hole] = copy;
        // The field name is serialized with its quotes, because the replacement takes the
        // placeholder's quotes away.
        return ($"\"{field}\" twice", Expect.Refused, JsonValue.Create(field).ToJsonString());
    }

    private (string, Expect, string?) ExtremeNumber(JsonObject root)
    {
        var buildings = root["buildings"]!.AsArray();
        var b = Pick(buildings).AsObject();
        var box = Pick(root[Pick(BoxLists)]!.AsArray()).AsObject();
        // Cases 0 to 8 go out of range and must be refused; the last three sit on the limits and
        // must play.
        switch (rng.Next(12))
        {
            // As a float, 1000.00001 rounds to exactly 1000, so a reader that narrows before
            // checking the range cannot tell the two apart.
            case 0: b["life"] = Pick(new[] { 1e9, 1e38, -1, -1e30, 1001, 1000.00001, -1e-30 }); return ($"life {b["life"]}", Expect.Refused, null);
            // 2e9 still fits an int, so waiting for an overflow would not catch it; 60.5 is there
            // for its fraction.
            case 1: b["maxLife"] = Pick(new[] { 1e9, 0, -5, 2e9, 1001, 60.5 }); return ($"maxLife {b["maxLife"]}", Expect.Refused, null);
            // The second coordinate stays 0, so the first alone is to blame. 4.60000001 and
            // -4.6000000001 differ from 4.6 and -4.6 by less than a float can show.
            case 2: b["position"] = new JsonArray(Pick(new[] { 1e38, -1e6, 4.61, 50, 4.60000001, -4.6000000001 }), 0); return ($"position {b["position"]!.ToJsonString()}", Expect.Refused, null);
            case 3: box["size"] = new JsonArray(Pick(new[] { 1e38, 1e6, 0, -1, 1e-30, 9.3 }), 1); return ($"size {box["size"]!.ToJsonString()}", Expect.Refused, null);
            case 4: box["rotation"] = Pick(new[] { 1e30, -1e30, 361, -720 }); return ($"rotation {box["rotation"]}", Expect.Refused, null);
            case 5: b["numberOfLinesSupported"] = Pick(new[] { 0, 4, 1000, -1, 1.5 }); return ($"lines {b["numberOfLinesSupported"]}", Expect.Refused, null);
            case 6: b["cloneRateTime"] = Pick(new[] { 0, 1e-9, 11, 1e30, -1, 10.0000001, 0.0999999 }); return ($"rate {b["cloneRateTime"]}", Expect.Refused, null);
            case 7:
                // Takes a cutting trigger directly, since the box drawn above may come from a list
                // without movement. Next has made sure there is one, and a target is set so that
                // the period belongs to a moving cutter.
                var cutter = root["cuttingTriggers"]![0]!.AsObject();
                cutter["moveTo"] = new JsonArray(-3.5, -0.5);
                cutter["period"] = Pick(new[] { -4, 0, 0.01, 1e9 });
                return ($"period {cutter["period"]}", Expect.Refused, null);
            // Numbers where the file holds a faction name, none of which may be taken as an enum
            // value.
            case 8: b["faction"] = Pick(new[] { 99, -1, 1 << 30 }); return ($"faction {b["faction"]}", Expect.Refused, null);
            // The ends of every range still play, and so does a tower that starts above its maximum.
            case 9:
                // One time in three the maximum is drawn from 1 to MaxLife; with the life then set
                // to MaxLife, the building can start above its own maximum.
                b["maxLife"] = rng.Next(3) == 0 ? 1 + rng.Next(LevelLimits.MaxLife) : LevelLimits.MaxLife;
                b["life"] = rng.Next(2) == 0 ? LevelLimits.MaxLife : 0;
                b["cloneRateTime"] = Pick(new[] { LevelLimits.MinCloneRate, LevelLimits.MaxCloneRate });
                return ($"life {b["life"]} of {LevelLimits.MaxLife}", Expect.Played, null);
            case 10:
                // Each sign is drawn on its own, so the building lands on any of the four corners
                // of the field.
                b["position"] = new JsonArray(Pick(new[] { -LevelLoader.FieldHalf.X, LevelLoader.FieldHalf.X }), Pick(new[] { -LevelLoader.FieldHalf.Y, LevelLoader.FieldHalf.Y }));
                box["size"] = new JsonArray(LevelLoader.FieldHalf.X * 2, LevelLimits.MinBoxSide);
                box["rotation"] = Pick(new[] { -LevelLimits.MaxRotation, LevelLimits.MaxRotation });
                return ("corner and full-width box", Expect.Played, null);
            default:
                foreach (var o in buildings)
                {
                    o!["maxLife"] = LevelLimits.MaxLife;
                    o["life"] = LevelLimits.MaxLife;
                }
                return ("every life at the highest", Expect.Played, null);
        }
    }

    private (string, Expect, string?) NonFinite(JsonObject root)
    {
        var (owner, field) = Place(root);
        // The tokens fail at different stages: 1e39 is valid JSON and fits a double but not a
        // float, 1e400 is beyond a double too, and NaN and Infinity are not JSON numbers at all.
        var token = Pick(new[] { "1e39", "-1e39", "1e400", "-1e400", "NaN", "Infinity", "-Infinity", "1e99999" });
        // Pair fields keep their array shape with a good second number, so the token is the fault
        // and not the shape.
        if (field is "position" or "size" or "moveTo")
            owner[field] = new JsonArray(Hole, 1);
        else
            owner[field] = Hole;
        return ($"\"{field}\" = {token}", Expect.Refused, token);
    }

    private (string, Expect, string?) HugeCount(JsonObject root)
    {
        var buildings = root["buildings"]!.AsArray();
        switch (rng.Next(5))
        {
            case 0:
                {
                    var n = Pick(new[] { LevelLimits.MaxBuildings + 1, 5_000 });
                    // Each copy is renamed after its index, such as "B12" for the thirteenth
                    // building, so that copies sharing a name are not what gets the file refused.
                    while (buildings.Count < n)
                    {
                        var b = buildings[rng.Next(buildings.Count)]!.DeepClone().AsObject();
                        b["name"] = "B" + buildings.Count.ToString(CultureInfo.InvariantCulture);
                        buildings.Add(b);
                    }
                    return ($"{n} buildings", Expect.Refused, null);
                }
            case 1:
                {
                    var list = Pick(BoxLists);
                    var most = list == "obstacles" ? LevelLimits.MaxObstacles : list == "rectangleBars" ? LevelLimits.MaxRectangleBars : LevelLimits.MaxCuttingTriggers;
                    // Either one past the limit, to pin the boundary, or far beyond it.
                    var n = Pick(new[] { most + 1, 600_000 });
                    var boxes = root[list]!.AsArray();
                    var one = boxes[0]!;
                    while (boxes.Count < n)
                        boxes.Add(one.DeepClone());
                    return ($"{n} {list}", Expect.Refused, null);
                }
            case 2:
                buildings.Clear();
                return ("no buildings", Expect.Refused, null);
            case 3:
                // A map needs an opponent or a neutral building as well, the same rule that
                // Playable checks.
                foreach (var b in buildings)
                    b!["faction"] = "Player";
                return ("player buildings only", Expect.Refused, null);
            default:
                {
                    // Every count at its highest still plays.
                    while (buildings.Count < LevelLimits.MaxBuildings)
                    {
                        var b = buildings[rng.Next(buildings.Count)]!.DeepClone().AsObject();
                        b["name"] = "B" + buildings.Count.ToString(CultureInfo.InvariantCulture);
                        buildings.Add(b);
                    }
                    foreach (var (list, most) in new[] { ("obstacles", LevelLimits.MaxObstacles), ("rectangleBars", LevelLimits.MaxRectangleBars), ("cuttingTriggers", LevelLimits.MaxCuttingTriggers) })
                    {
                        var boxes = root[list]!.AsArray();
                        while (boxes.Count < most)
                        {
                            var o = boxes[0]!.DeepClone().AsObject();
                            // Copies are spread over x from -4 up to 4 and y from -7 up to 7; they
                            // keep the size and rotation of the first box and, for a cutter, its
                            // target and period.
                            o["position"] = new JsonArray(-4 + rng.NextSingle() * 8, -7 + rng.NextSingle() * 14);
                            boxes.Add(o);
                        }
                    }
                    return ("every count at its highest", Expect.Played, null);
                }
        }
    }

    /// <summary>Bytes that are not UTF-8 in a name, in a field name or between values.</summary>
    private DamagedLevel BadBytes(JsonObject root)
    {
        byte[][] patterns = [[0x80], [0xBF], [0xC0, 0xAF], [0xE0, 0x80, 0xAF], [0xF0, 0x80, 0x80, 0xAF], [0xED, 0xA0, 0x80], [0xE2, 0x82], [0xF4, 0x90, 0x80, 0x80], [0xFF]];
        var bad = Pick(patterns);
        var b = Pick(root["buildings"]!.AsArray()).AsObject();
        // 0 puts the bytes inside a name, 1 makes them a field name, and 2 puts them between two
        // values without touching the tree.
        var where = rng.Next(3);
        if (where == 0)
            b["name"] = "Hi" + Hole + "ll";
        else if (where == 1)
            b[Hole] = 1;
        var text = root.ToJsonString();
        var utf8 = System.Text.Encoding.UTF8.GetBytes(text);
        // The quotes are cut off here, unlike in Next, because the placeholder sits within a
        // longer string and the quotes around it must stay.
        var hole = System.Text.Encoding.UTF8.GetBytes(JsonValue.Create(Hole).ToJsonString()[1..^1]);
        // For the third place this is the index just after the first "]" that a comma follows, so
        // the bytes land between the bracket and the comma.
        var at = where < 2 ? utf8.AsSpan().IndexOf(hole) : utf8.AsSpan().IndexOf("],"u8) + 1;
        var cut = where < 2 ? hole.Length : 0;
        // Replaces the placeholder's bytes, or with a cut of 0 only inserts. Going through a
        // string would turn the bad bytes into replacement characters.
        byte[] file = [.. utf8[..at], .. bad, .. utf8[(at + cut)..]];
        var shown = string.Join(" ", bad.Select(x => x.ToString("X2", CultureInfo.InvariantCulture)));
        return new DamagedLevel(text, $"BadBytes: {shown} in {(where == 0 ? "a name" : where == 1 ? "a field name" : "between values")}", Expect.Refused, file);
    }

    private (string, Expect, string?) BadText(JsonObject root)
    {
        var b = Pick(root["buildings"]!.AsArray()).AsObject();
        switch (rng.Next(5))
        {
            case 0:
                {
                    // Bad text where a name goes: lone surrogates, control and line-break characters, blanks.
                    var raw = Pick(new[] { "\"\\ud800\"", "\"A\\udfff\"", "\"\\udc00\\ud800\"", "\"a\\nb\"", "\"\\u0000\"", "\"x\\u2028\"", "\"\"", "\"   \"", "\" Lead\"", "\"" + new string('W', LevelLimits.MaxNameLength + 1) + "\"" });
                    // The whole value is the placeholder because raw holds finished JSON strings,
                    // quotes and escapes included; the writer would escape their backslashes
                    // again.
                    b["name"] = Hole;
                    return ($"name {raw}", Expect.Refused, raw);
                }
            case 1:
                {
                    var field = Pick(new[] { "faction", "buildingStyle", "buildingDificulty" });
                    // Near misses that Enum.Parse would partly let through: it takes digits as
                    // text, lists split by commas and names with blanks around them.
                    var raw = Pick(new[] { "\"\\ud800\"", "\"player\"", "\"Player \"", "\"0\"", "\"Player, Neutral\"", "\"\"" });
                    b[field] = Hole;
                    return ($"{field} {raw}", Expect.Refused, raw);
                }
            case 2:
                {
                    // A field name of bad text, or one the format does not know.
                    var raw = Pick(new[] { "\"\\ud800\"", "\"maxlife\"", "\"\\u0007\"", "\"comment\"" });
                    // The added field has a harmless number as its value, so only its name can be
                    // the reason for refusal. "maxlife" differs from the known "maxLife" in case
                    // alone.
                    b[Hole] = 1;
                    return ($"field name {raw}", Expect.Refused, raw);
                }
            case 3:
                {
                    // A file that is no JSON any more: cut short, a stray character, bare words.
                    var text = root.ToJsonString();
                    var cut = Pick(new[] { "cut", "stray", "words" });
                    // The text was taken before this, as clearing empties the tree. What remains
                    // is a single "buildings" key whose value becomes the broken raw text, so the
                    // outer braces are still there.
                    root.Clear();
                    root["buildings"] = Hole;
                    var raw = cut switch
                    {
                        "cut" => "[" + text[..Math.Max(1, text.Length / 2)],
                        "stray" => "[{" + "\u0000" + "}]",
                        _ => "[{name: Home}]",
                    };
                    return ($"not JSON ({cut})", Expect.Refused, raw);
                }
            default:
                {
                    // Good text of many scripts and a pair of surrogates plays.
                    var name = Pick(new[] { "Tháp Đỏ", "Ωmega", "塔", "Rock 🪨", "a-b_c.d" });
                    b["name"] = name + "#";
                    return ($"name {name}", Expect.Played, null);
                }
        }
    }
}
