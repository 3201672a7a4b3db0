using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>One timed order of a match script.</summary>
public sealed record ScriptOrder(float at, string verb, string[] args, int lineNumber);

/// <summary>
/// A development aid: timed orders, in seconds of game time from the script's start, such as "at 2.0 line A B"
/// (lay a line from building A to building B as a release would), "at 2.0 drag A B" (the same through
/// the pointer: press on A, drag to B, release) and "at 5.0 swipe X1 Y1 X2 Y2" (a swipe between two
/// screen points, in pixels from the top left). Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class MatchScript : Component
{
    private readonly List<ScriptOrder> orders = new();
    private float startedAt;
    private int next;

    /// <summary>Handlers for verbs other than "line" (pointer orders and the like).</summary>
    public readonly Dictionary<string, Action<ScriptOrder>> verbs = new(StringComparer.Ordinal);

    public int Remaining => orders.Count - next;

    protected override void Awake()
    {
        PointerOrders.Install(this);
        PowerOrders.Install(this);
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
            var end = text.IndexOf('\n', start);
            if (end < 0)
                end = text.Length;
            var line = text.AsSpan(start, end - start).Trim();
            start = end + 1;
            if (line.IsEmpty || line[0] == '#')
                continue;
            var rest = line;
            var at = 0f;
            if (!NextWord(ref rest).SequenceEqual("at")
                || !float.TryParse(NextWord(ref rest), NumberStyles.Float, CultureInfo.InvariantCulture, out at) || at < 0 || !float.IsFinite(at)
                || NextWord(ref rest) is var verb && verb.IsEmpty)
            {
                errors.Add($"script line {number + 1}: expected \"at SECONDS VERB ...\", got \"{Quote(line)}\"");
                continue;
            }
            words.Clear();
            for (var word = NextWord(ref rest); !word.IsEmpty; word = NextWord(ref rest))
                words.Add(word.ToString());
            parsed.Add(new ScriptOrder(at, verb.ToString(), words.ToArray(), number + 1));
        }

        // Sorted on one number per order: the time's bits (a non-negative float orders as its bits do), then the line.
        var keys = new long[parsed.Count];
        var result = parsed.ToArray();
        for (var i = 0; i < result.Length; i++)
            keys[i] = ((long)BitConverter.SingleToInt32Bits(result[i].at + 0f) << 32) | (uint)result[i].lineNumber;
        Array.Sort(keys, result);
        return new List<ScriptOrder>(result);
    }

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

    private static bool IsBlank(char c) => c is ' ' or '\t' or '\r';

    /// <summary>A refused line as an error quotes it: control characters shown as '?', a long line cut, so the error stays one short line.</summary>
    private static string Quote(ReadOnlySpan<char> line)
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
        if (order.verb == "line")
        {
            if (order.args.Length != 2)
            {
                Debug.Log($"script line {order.lineNumber}: \"line\" takes two building names");
                return;
            }
            if (!TryFindBuildings(order, out var a, out var b))
                return;
            if (LayLine(a, b) is null)
                Debug.Log($"script line {order.lineNumber}: {a.name} ({a.type}) cannot lay a line");
            return;
        }
        if (verbs.TryGetValue(order.verb, out var handler))
            handler(order);
        else
            Debug.Log($"script line {order.lineNumber}: unknown order \"{order.verb}\"");
    }

    /// <summary>The two buildings an order names first; false, with a log line, when one does not exist.</summary>
    public static bool TryFindBuildings(ScriptOrder order, out BuildingController a, out BuildingController b)
    {
        var level = GameManager.Instance.levelGame;
        a = level?.Buildings().FirstOrDefault(x => x.name == order.args[0])!;
        b = level?.Buildings().FirstOrDefault(x => x.name == order.args[1])!;
        if (a is not null && b is not null)
            return true;
        Debug.Log($"script line {order.lineNumber}: no building named \"{(a is null ? order.args[0] : order.args[1])}\"");
        return false;
    }

    /// <summary>Lays a line from <paramref name="origin"/> to <paramref name="target"/> as the player's release or an opponent's decision does.</summary>
    public static LineProperties? LayLine(BuildingController origin, BuildingController target)
    {
        // The origin's own faction gives the command.
        var commands = MatchCommands.Current;
        commands.Issue(MatchCommand.Lay(origin.type, commands.Now, commands.TowerIndex(origin), commands.TowerIndex(target)), null, out var line);
        return line;
    }
}
