using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Stickline.Game;

/// <summary>
/// The bytes of a level file as text: its encoding, the first bad byte, and, for a file that cannot be read
/// to its end, the place where reading stopped (`building 2 ("Hill"): field "life"`), the line and byte, and
/// the text found there, so the refusal shows the author what to mend.
/// </summary>
internal static class LevelFileText
{
    private const int ExcerptLength = 24;
    private const int ReasonLength = 100;
    /// <summary>Places nested deeper than this inside a field are shown by their depth alone.</summary>
    private const int ShownDepth = 3;

    private static readonly string[] BoxLists = { "obstacles", "rectangleBars", "cuttingTriggers" };

    /// <summary>
    /// The file as UTF-8: a UTF-8 byte order mark is dropped; a file that starts with a UTF-16 or UTF-32 mark
    /// (as some editors save) is turned into UTF-8. Null, with <paramref name="problem"/> said, when such a
    /// file holds a sequence its own encoding does not allow (a lone surrogate).
    /// </summary>
    public static byte[]? Utf8Of(byte[] content, out string? problem)
    {
        problem = null;
        ReadOnlySpan<byte> c = content;
        if (c.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            return content[3..];
        Encoding? wide = c.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0, 0]) ? new UTF32Encoding(false, true, true)
            : c.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]) ? new UTF32Encoding(true, true, true)
            : c.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) ? new UnicodeEncoding(false, true, true)
            : c.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) ? new UnicodeEncoding(true, true, true)
            : null;
        if (wide is null)
            return content;
        var mark = wide.Preamble.Length;
        try
        {
            return Encoding.UTF8.GetBytes(wide.GetString(content, mark, content.Length - mark));
        }
        catch (DecoderFallbackException)
        {
            var at = (FirstInvalidWide(c, mark, wide is UTF32Encoding ? 4 : 2, c[0] == 0xFF) + 1).ToString(CultureInfo.InvariantCulture);
            problem = $"the file is not valid {wide.WebName} text at byte {at}";
            return null;
        }
    }

    /// <summary>The offset of the first unit of a UTF-16 or UTF-32 file that is no character: a lone surrogate, a value above U+10FFFF, a unit cut short.</summary>
    private static int FirstInvalidWide(ReadOnlySpan<byte> c, int from, int size, bool little)
    {
        for (var i = from; i < c.Length; i += size)
        {
            if (i + size > c.Length)
                return i;
            var u = Unit(c, i, size, little);
            if (size == 4)
            {
                if (u > 0x10FFFF || u is >= 0xD800 and <= 0xDFFF)
                    return i;
            }
            else if (u is >= 0xD800 and <= 0xDBFF)
            {
                if (i + 2 * size > c.Length || Unit(c, i + size, size, little) is not (>= 0xDC00 and <= 0xDFFF))
                    return i;
                i += size;
            }
            else if (u is >= 0xDC00 and <= 0xDFFF)
            {
                return i;
            }
        }
        return from;
    }

    private static uint Unit(ReadOnlySpan<byte> c, int i, int size, bool little)
    {
        uint v = 0;
        for (var k = 0; k < size; k++)
            v |= (uint)c[i + k] << (8 * (little ? k : size - 1 - k));
        return v;
    }

    /// <summary>The offset of the first byte that is not well-formed UTF-8 (a stray continuation byte, an overlong
    /// form, a surrogate, a sequence cut short, a code point above U+10FFFF), or null when there is none.</summary>
    public static int? FirstInvalidUtf8(ReadOnlySpan<byte> utf8)
    {
        if (System.Text.Unicode.Utf8.IsValid(utf8))
            return null;
        var at = 0;
        while (at < utf8.Length)
        {
            if (Rune.DecodeFromUtf8(utf8[at..], out _, out var used) != System.Buffers.OperationStatus.Done)
                return at;
            at += used;
        }
        return null;
    }

    /// <summary>The offset at which the JSON reader stopped, from the line and byte it gives.</summary>
    public static int OffsetOf(ReadOnlySpan<byte> utf8, JsonException e)
    {
        var line = e.LineNumber ?? 0;
        var at = 0;
        for (long n = 0; n < line && at < utf8.Length; at++)
            if (utf8[at] == (byte)'\n')
                n++;
        return (int)Math.Clamp(at + (e.BytePositionInLine ?? 0), 0, utf8.Length);
    }

    /// <summary>The reader's reason without the position it appends (which the refusal gives in its own words).</summary>
    public static string Reason(JsonException e)
    {
        // The reader's own words are one line of plain text.
        var m = e.Message.ReplaceLineEndings(" ");
        var cut = m.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
            m = m[..cut];
        return m.TrimEnd('.', ' ');
    }

    /// <summary>"building 2 ("Hill"): field "life" is not valid JSON at line 1, byte 284 (why); the text there is NaN,…"</summary>
    public static string Describe(ReadOnlySpan<byte> utf8, int offset, string what, string? reason)
    {
        var place = Place(utf8[..offset]);
        var (line, column) = LineAndByte(utf8, offset);
        var sb = new StringBuilder(place.Length == 0 ? "the file" : place);
        sb.Append(" is ").Append(what).Append(" at line ").Append(line.ToString(CultureInfo.InvariantCulture))
            .Append(", byte ").Append(column.ToString(CultureInfo.InvariantCulture));
        if (reason is not null)
            sb.Append(" (").Append(reason.Length > ReasonLength ? reason[..ReasonLength] + "…" : reason).Append(')');
        var excerpt = Excerpt(utf8[offset..]);
        sb.Append(excerpt.Length == 0 ? ", where the file ends" : "; the text there is " + excerpt);
        return sb.ToString();
    }

    /// <summary>Line and byte in it, both from 1.</summary>
    private static (int line, int column) LineAndByte(ReadOnlySpan<byte> utf8, int offset)
    {
        var before = utf8[..offset];
        var line = 1 + before.Count((byte)'\n');
        var start = before.LastIndexOf((byte)'\n') + 1;
        return (line, offset - start + 1);
    }

    /// <summary>The text from the offset on one line: bad bytes as \xNN, control characters escaped, cut short.</summary>
    private static string Excerpt(ReadOnlySpan<byte> rest)
    {
        var sb = new StringBuilder();
        var shown = 0;
        var at = 0;
        while (at < rest.Length && shown < ExcerptLength)
        {
            if (Rune.DecodeFromUtf8(rest[at..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                sb.Append("\\x").Append(rest[at].ToString("X2", CultureInfo.InvariantCulture));
                at++;
            }
            else
            {
                sb.Append(Rune.IsControl(rune) || rune.Value is 0x2028 or 0x2029
                    ? "\\u" + rune.Value.ToString("x4", CultureInfo.InvariantCulture)
                    : rune.ToString());
                at += used;
            }
            shown++;
        }
        if (at < rest.Length)
            sb.Append('…');
        return sb.ToString();
    }

    /// <summary>One open object or list on the way to where reading stopped.</summary>
    private sealed class Level
    {
        public bool isList;
        /// <summary>Entries of a list read whole so far, less one; the entry being read when it is not the innermost.</summary>
        public int index = -1;
        /// <summary>The field of an object last named, and whether its value was read whole.</summary>
        public string? field;
        public bool fieldDone;
        public string? name;
    }

    /// <summary>Where reading of the text before the stop ended, in the words of the other refusals; empty at the top.</summary>
    private static string Place(ReadOnlySpan<byte> before)
    {
        var open = new List<Level>();
        var reader = new Utf8JsonReader(before, isFinalBlock: false, new JsonReaderState(new JsonReaderOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
            MaxDepth = int.MaxValue,
        }));
        try
        {
            while (reader.Read())
            {
                var top = open.Count > 0 ? open[^1] : null;
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        if (top is { isList: true })
                            top.index++;
                        open.Add(new Level { isList = reader.TokenType == JsonTokenType.StartArray });
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        if (open.Count > 0)
                            open.RemoveAt(open.Count - 1);
                        if (open.Count > 0 && !open[^1].isList)
                            open[^1].fieldDone = true;
                        break;
                    case JsonTokenType.PropertyName when top is not null:
                        top.field = TextOf(ref reader);
                        top.fieldDone = false;
                        break;
                    default:
                        if (top is { isList: true })
                        {
                            top.index++;
                        }
                        else if (top is not null)
                        {
                            if (top.field == "name" && reader.TokenType == JsonTokenType.String)
                                top.name = TextOf(ref reader);
                            top.fieldDone = true;
                        }
                        break;
                }
            }
        }
        catch (JsonException)
        {
            // The text before the stop breaks in another way too: what was read so far is the place.
        }
        return Words(open);
    }

    private static string? TextOf(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The entry (from 0) a list was reading when reading stopped: the innermost one was between entries.</summary>
    private static int Entry(List<Level> open, int i) => open[i].index + (i == open.Count - 1 ? 1 : 0);

    private static string FieldWords(Level o) =>
        (o.fieldDone ? "after field \"" : "field \"") + LevelLoader.Escape(o.field!) + "\"";

    private static string Words(List<Level> open)
    {
        if (open.Count == 0 || open[0].isList || open[0].field is null)
            return "";
        var root = open[0];
        var rootField = root.field!;
        var inList = open.Count > 1 && open[1].isList && !root.fieldDone;
        var sb = new StringBuilder();
        if (inList && (rootField == "buildings" || Array.IndexOf(BoxLists, rootField) >= 0))
        {
            var entry = (Entry(open, 1) + 1).ToString(CultureInfo.InvariantCulture);
            sb.Append(rootField == "buildings" ? "building " + entry : rootField + " " + entry);
            if (open.Count > 2 && rootField == "buildings" && open[2].name is { } name)
                sb.Append(" (\"").Append(LevelLoader.Escape(name)).Append("\")");
            // Inside a building or a box: its field, then any lists or objects within that field.
            if (open.Count > 2 && !open[2].isList && open[2].field is not null)
                Inside(sb.Append(": ").Append(FieldWords(open[2])), open, 3);
            return sb.ToString();
        }
        return Inside(sb.Append(FieldWords(root)), open, 1);
    }

    private static string Inside(StringBuilder sb, List<Level> open, int from)
    {
        if (from > 0 && !open[from - 1].isList && open[from - 1].fieldDone)
            return sb.ToString();
        for (var i = from; i < open.Count; i++)
        {
            if (i - from == ShownDepth)
            {
                sb.Append(", … ").Append((open.Count - from).ToString(CultureInfo.InvariantCulture)).Append(" levels deep");
                break;
            }
            if (open[i].isList)
                sb.Append(", item ").Append((Entry(open, i) + 1).ToString(CultureInfo.InvariantCulture));
            else if (open[i].field is not null)
                sb.Append(", ").Append(FieldWords(open[i]));
            else
                break;
            if (!open[i].isList && open[i].fieldDone)
                break;
        }
        return sb.ToString();
    }
}
