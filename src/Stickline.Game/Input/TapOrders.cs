using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The match script's taps through the pointer: "tap X Y" presses and releases at a screen point, and
/// "taps NAME ..." presses the named buttons one after another, a moment apart, whatever panel they are on,
/// so a script can leave the match (pause, home, shop) and go on tapping. "press NAME ..." does the same
/// as a player would: at the centre of what is drawn for each button, and whatever answers there is pressed.
/// </summary>
public static class TapOrders
{
    /// <summary>Frames between two taps of one "taps" order: long enough for a panel to come in.</summary>
    public const int Spacing = 40;

    public static readonly ScriptVerb Tap = new("tap",
        args => PointerOrders.CheckNumbers("tap", "two numbers: X Y", 2, args), (script, order) => RunTap(script.world, order));

    public static readonly ScriptVerb Taps = new("taps",
        args => args.Length == 0 ? "\"taps\" takes the names of the buttons to press" : null, (script, order) => RunTaps(script, order, whereDrawn: false));

    public static readonly ScriptVerb Press = new("press",
        args => args.Length == 0 ? "\"press\" takes the names of the buttons to press" : null, (script, order) => RunTaps(script, order, whereDrawn: true));

    private static void RunTap(World world, ScriptOrder order)
    {
        MatchScript.TryNumber(order.args[0], out var x);
        MatchScript.TryNumber(order.args[1], out var y);
        ScriptedPointerOverlay.For(world).Press(new Vector2(x, y)).Wait(2).Release();
    }

    private static void RunTaps(MatchScript script, ScriptOrder order, bool whereDrawn)
    {
        var go = new GameObject(script.world, "TapSequence");
        var sequence = go.AddComponent<TapSequence>();
        sequence.names.AddRange(order.args);
        sequence.lineNumber = order.lineNumber;
        sequence.whereDrawn = whereDrawn;
    }

    /// <summary>
    /// The centre of everything drawn for the named element's button, or null when nothing of it is drawn:
    /// where a player aims, found from the pictures and not from the rectangle that takes the press.
    /// </summary>
    public static Vector2? DrawnPoint(World world, string name)
    {
        var go = world.Find(name);
        var button = go?.GetComponent<Button>() ?? go?.GetComponentInChildren<Button>();
        if (button is null)
            return null;
        world.UI.Layout();
        return UIParts.DrawnBounds(button.gameObject)?.center;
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
    /// <summary>Each press lands at the centre of what is drawn for the button ("press"), not of its rectangle ("taps").</summary>
    public bool whereDrawn;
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
        var at = whereDrawn ? TapOrders.DrawnPoint(world, name) : TapOrders.ButtonPoint(world, name);
        if (at is null)
        {
            Debug.Log($"script line {lineNumber}: no button named \"{MatchScript.Quote(name)}\" is shown");
            return;
        }
        ScriptedPointerOverlay.For(world).Press(at.Value).Wait(2).Release();
    }
}
