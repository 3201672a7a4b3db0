using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The match script's taps through the pointer: "tap X Y" presses and releases at a screen point, and
/// "taps NAME ..." presses the named buttons one after another, a moment apart, whatever panel they are on,
/// so a script can leave the match (pause, home, shop) and go on tapping.
/// </summary>
public static class TapOrders
{
    /// <summary>Frames between two taps of one "taps" order: long enough for a panel to come in.</summary>
    public const int Spacing = 40;

    public static readonly ScriptVerb Tap = new("tap",
        args => PointerOrders.CheckNumbers("tap", "two numbers: X Y", 2, args), (script, order) => RunTap(script.world, order));

    public static readonly ScriptVerb Taps = new("taps",
        args => args.Length == 0 ? "\"taps\" takes the names of the buttons to press" : null, (script, order) => RunTaps(script, order));

    private static void RunTap(World world, ScriptOrder order)
    {
        MatchScript.TryNumber(order.args[0], out var x);
        MatchScript.TryNumber(order.args[1], out var y);
        ScriptedPointerOverlay.For(world).Press(new Vector2(x, y)).Wait(2).Release();
    }

    private static void RunTaps(MatchScript script, ScriptOrder order)
    {
        var go = new GameObject(script.world, "TapSequence");
        var sequence = go.AddComponent<TapSequence>();
        sequence.names.AddRange(order.args);
        sequence.lineNumber = order.lineNumber;
    }

    /// <summary>The centre of the named element's button on screen, or null when no such button is shown.</summary>
    public static Vector2? ButtonPoint(World world, string name)
    {
        var go = world.Find(name);
        var button = go?.GetComponent<Button>() ?? go?.GetComponentInChildren<Button>();
        var rect = button?.GetComponent<RectTransform>();
        if (rect is null)
            return null;
        world.UI.Layout();
        return rect.screenRect.center;
    }
}

/// <summary>Presses the buttons of one "taps" order in turn, finding each when its turn comes.</summary>
public sealed class TapSequence : Component
{
    public readonly List<string> names = new();
    public int lineNumber;
    private int next;
    private int wait;

    protected override void Update()
    {
        if (wait-- > 0)
            return;
        if (next >= names.Count)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        var name = names[next++];
        wait = TapOrders.Spacing;
        var at = TapOrders.ButtonPoint(world, name);
        if (at is null)
        {
            Debug.Log($"script line {lineNumber}: no button named \"{MatchScript.Quote(name)}\" is shown");
            return;
        }
        ScriptedPointerOverlay.For(world).Press(at.Value).Wait(2).Release();
    }
}
