using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>One timed order of a match script.</summary>
public sealed record ScriptOrder(float at, string verb, string[] args, int lineNumber);

/// <summary>
/// One word a script order starts with: how its words are checked when the script is read (null when they
/// are right, else what is wrong), what it does when its time comes, and how many of its first words name
/// towers (checked against the level when it loads).
/// </summary>
public sealed record ScriptVerb(string word, Func<string[], string?> check, Action<MatchScript, ScriptOrder> run, int towerNames = 0);

/// <summary>
/// A development aid: timed orders, in seconds of game time from the script's start, such as "at 2.0 line A B"
/// (lay a line from building A to building B as a release would), "at 2.0 drag A B" (the same through
/// the pointer: press on A, drag to B, release) and "at 5.0 swipe X1 Y1 X2 Y2" (a swipe between two
/// screen points, in pixels from the top left). Blank lines are skipped and a # starts a comment. Lines
/// end with LF, CR LF or CR. Every order is checked when the script is read, so a script that would
/// misfire never starts.
/// </summary>
public sealed class MatchScript : Component
{
    private readonly List<ScriptOrder> orders = new();
    private float startedAt;
    private int next;

    // Before the table: static fields are set in the order they are written.
    private static readonly ScriptVerb LineVerb = new("line",
        args => args.Length == 2 ? null : $"\"line\" takes two tower names (line A B), not {Got(args)}",
        (script, order) => Line(script.world, order), towerNames: 2);

    /// <summary>Every order a script can give. A new order is one more entry here.</summary>
    public static readonly IReadOnlyList<ScriptVerb> Verbs = new[]
    {
        LineVerb,
        PointerOrders.Drag,
        PointerOrders.Swipe,
        TapOrders.Tap,
        TapOrders.Taps,
        TapOrders.Press,
        PowerOrders.Power,
        KeyOrders.Keys,
    };

    /// <summary>What each order does when its time comes, by its word; tests may add their own.</summary>
    public readonly Dictionary<string, Action<ScriptOrder>> verbs = new(StringComparer.Ordinal);

    public int Remaining => orders.Count - next;

    protected override void Awake()
    {
        foreach (var verb in Verbs)
            verbs[verb.word] = order => Run(verb, order);
    }

    /// <summary>The longest piece of a refused line an error quotes.</summary>
    public const int QuotedLength = 60;

    /// <summary>
    /// Parses a script in one pass, orders sorted by time (ties in line order); each line that cannot be read
    /// gives one error, a single line that names it by number.
    /// </summary>
    public static List<ScriptOrder> Parse(string text, out List<string> errors)
    {
        errors = new List<string>();
        var parsed = new List<ScriptOrder>();
        var words = new List<string>();
        var number = 0;
        for (var start = 0; start <= text.Length; number++)
        {
            var end = text.AsSpan(start).IndexOfAny('\n', '\r');
            end = end < 0 ? text.Length : start + end;
            var line = text.AsSpan(start, end - start);
            start = end + (end + 1 < text.Length && text[end] == '\r' && text[end + 1] == '\n' ? 2 : 1);
            var comment = line.IndexOf('#');
            if (comment >= 0)
                line = line[..comment];
            line = line.Trim();
            if (line.IsEmpty)
                continue;
            var rest = line;
            if (!NextWord(ref rest).SequenceEqual("at") || NextWord(ref rest) is var time && time.IsEmpty
                || NextWord(ref rest) is var verb && verb.IsEmpty)
            {
                errors.Add($"script line {number + 1}: expected \"at SECONDS VERB ...\", got \"{Quote(line)}\"");
                continue;
            }
            if (!float.TryParse(time, NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !(at >= 0) || !float.IsFinite(at))
            {
                errors.Add($"script line {number + 1}: the time after \"at\" is seconds from the start, 0 or more, not \"{Quote(time)}\"");
                continue;
            }
            words.Clear();
            for (var word = NextWord(ref rest); !word.IsEmpty; word = NextWord(ref rest))
                words.Add(word.ToString());
            var order = new ScriptOrder(at, verb.ToString(), words.ToArray(), number + 1);
            var why = VerbOf(order.verb) is { } known ? known.check(order.args) : UnknownOrder(order.verb);
            if (why is not null)
            {
                errors.Add($"script line {order.lineNumber}: {why}");
                continue;
            }
            parsed.Add(order);
        }

        // Sorted on one number per order: the time's bits (a non-negative float orders as its bits do), then the line.
        var keys = new long[parsed.Count];
        var result = parsed.ToArray();
        for (var i = 0; i < result.Length; i++)
            keys[i] = ((long)BitConverter.SingleToInt32Bits(result[i].at + 0f) << 32) | (uint)result[i].lineNumber;
        Array.Sort(keys, result);
        return new List<ScriptOrder>(result);
    }

    /// <summary>
    /// The orders that name a tower the level does not have, one error a line, in line order: checked when the
    /// level has loaded, before the match's first frame.
    /// </summary>
    public static List<string> CheckTowers(IEnumerable<ScriptOrder> script, IReadOnlyCollection<string> towers, int level)
    {
        var errors = new List<(int line, string text)>();
        foreach (var order in script)
        {
            var names = VerbOf(order.verb)?.towerNames ?? 0;
            for (var i = 0; i < names && i < order.args.Length; i++)
                if (!towers.Contains(order.args[i]))
                {
                    errors.Add((order.lineNumber, $"script line {order.lineNumber}: level {level} has no tower named \"{Quote(order.args[i])}\""));
                    break;
                }
        }
        return errors.OrderBy(e => e.line).Select(e => e.text).ToList();
    }

    /// <summary>The verb a word names, or null.</summary>
    public static ScriptVerb? VerbOf(string word)
    {
        foreach (var verb in Verbs)
            if (verb.word == word)
                return verb;
        return null;
    }

    private static string UnknownOrder(string word) =>
        $"unknown order \"{Quote(word)}\" (the orders are {string.Join(", ", Verbs.Select(v => v.word))})";

    /// <summary>The next blank-separated word of <paramref name="rest"/>, which moves past it; empty at the end.</summary>
    private static ReadOnlySpan<char> NextWord(ref ReadOnlySpan<char> rest)
    {
        var from = 0;
        while (from < rest.Length && IsBlank(rest[from]))
            from++;
        var to = from;
        while (to < rest.Length && !IsBlank(rest[to]))
            to++;
        var word = rest[from..to];
        rest = rest[to..];
        return word;
    }

    private static bool IsBlank(char c) => c is ' ' or '\t';

    /// <summary>
    /// A word or line as a message quotes it: control characters shown as '?', a long one cut, so a log or
    /// error line stays one short line whatever the script held.
    /// </summary>
    public static string Quote(ReadOnlySpan<char> line)
    {
        var length = line.Length;
        if (length > QuotedLength)
            length = char.IsHighSurrogate(line[QuotedLength - 1]) ? QuotedLength - 1 : QuotedLength;
        var shown = new System.Text.StringBuilder(length + 3);
        foreach (var c in line[..length])
            shown.Append(char.IsControl(c) || c is '\u2028' or '\u2029' ? '?' : c);
        if (length < line.Length)
            shown.Append("...");
        return shown.ToString();
    }

    /// <summary>A number word as a script writes it: invariant, finite.</summary>
    public static bool TryNumber(string word, out float value) =>
        float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>"not 3 words" / "not 1 word" / "not none": how many words an order got, for its error.</summary>
    public static string Got(string[] args) => args.Length switch
    {
        0 => "none",
        1 => "1 word",
        var n => $"{n} words",
    };

    public void Load(IEnumerable<ScriptOrder> script)
    {
        orders.Clear();
        orders.AddRange(script);
        next = 0;
    }

    protected override void Start() => startedAt = Time.time;

    // Whatever the match is doing: a script that has left the match (paused, home, shop) goes on on time.
    protected override void Update()
    {
        var now = Time.time - startedAt;
        while (next < orders.Count && orders[next].at <= now)
            Run(orders[next++]);
    }

    private void Run(ScriptOrder order)
    {
        if (verbs.TryGetValue(order.verb, out var handler))
            handler(order);
        else
            Debug.Log($"script line {order.lineNumber}: {UnknownOrder(order.verb)}");
    }

    /// <summary>An order of a known verb: checked again (an order may come from elsewhere than <see cref="Parse"/>), then run.</summary>
    private void Run(ScriptVerb verb, ScriptOrder order)
    {
        if (verb.check(order.args) is { } why)
        {
            Debug.Log($"script line {order.lineNumber}: {why}");
            return;
        }
        verb.run(this, order);
    }

    private static void Line(World world, ScriptOrder order)
    {
        if (!TryFindBuildings(world, order, out var a, out var b))
            return;
        if (LayLine(a, b) is null)
            Debug.Log($"script line {order.lineNumber}: {a.name} ({a.type}) cannot lay a line");
    }

    /// <summary>The two buildings an order names first; false, with a log line, when one does not exist.</summary>
    public static bool TryFindBuildings(World world, ScriptOrder order, out BuildingController a, out BuildingController b)
    {
        var level = GameManager.Of(world).levelGame;
        a = level?.Buildings().FirstOrDefault(x => x.name == order.args[0])!;
        b = level?.Buildings().FirstOrDefault(x => x.name == order.args[1])!;
        if (a is not null && b is not null)
            return true;
        Debug.Log($"script line {order.lineNumber}: no building named \"{Quote(a is null ? order.args[0] : order.args[1])}\"");
        return false;
    }

    /// <summary>Lays a line from <paramref name="origin"/> to <paramref name="target"/> as the player's release or an opponent's decision does.</summary>
    public static LineProperties? LayLine(BuildingController origin, BuildingController target)
    {
        // The origin's own faction gives the command.
        var commands = MatchCommands.Of(origin.world);
        commands.Issue(MatchCommand.Lay(origin.type, commands.Now, commands.TowerIndex(origin), commands.TowerIndex(target)), null, out var line);
        return line;
    }
}
