using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>One timed order of a match script.</summary>
public sealed record ScriptOrder(float at, string verb, string[] args, int lineNumber);

/// <summary>
/// A development aid: timed orders, in seconds from the start of the match, such as "at 2.0 line A B"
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

    /// <summary>Parses a script; errors name the line and say what is wrong.</summary>
    public static List<ScriptOrder> Parse(string text, out List<string> errors)
    {
        errors = new List<string>();
        var result = new List<ScriptOrder>();
        var lines = text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || parts[0] != "at" || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || at < 0 || !float.IsFinite(at))
            {
                errors.Add($"script line {i + 1}: expected \"at SECONDS VERB ...\", got \"{line}\"");
                continue;
            }
            result.Add(new ScriptOrder(at, parts[2], parts[3..], i + 1));
        }
        result.Sort((a, b) => a.at != b.at ? a.at.CompareTo(b.at) : a.lineNumber.CompareTo(b.lineNumber));
        return result;
    }

    public void Load(IEnumerable<ScriptOrder> script)
    {
        orders.Clear();
        orders.AddRange(script);
        next = 0;
    }

    protected override void Start() => startedAt = Time.time;

    protected override void Update()
    {
        if (LevelManager.Instance.gameState != ManagerObject.GameState.Gameplay)
            return;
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
        var gm = GameManager.Instance;
        if (origin.type == ManagerObject.Type.Player)
        {
            // A drag in progress keeps its own path line.
            var drawing = gm.currentPathLine;
            var line = gm.CreateLine(origin);
            if (line is null)
                return null;
            gm.currentPathLine = drawing;
            line.isCheckLineCollider = false;
            line.AddAndSetupLine(line, origin, target);
            return line;
        }
        return gm.LayOpponentLine(origin, target);
    }
}
