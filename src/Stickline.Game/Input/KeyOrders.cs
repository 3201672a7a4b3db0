using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The match script's keys: "key Escape" presses a key as the keyboard would; "key Escape Enter ..." presses
/// several one after another, a moment apart (as "taps" does), so one order can pause and go on. Keys are
/// named as <see cref="Key"/> does, in any case, or by their digit ("key 1").
/// </summary>
public static class KeyOrders
{
    public static readonly ScriptVerb Keys = new("key", Check, (script, order) => Press(script.world, order));

    private static string? Check(string[] args)
    {
        if (args.Length == 0)
            return $"\"key\" takes the names of the keys to press ({Names()})";
        foreach (var word in args)
            if (ScriptedKeyboard.Parse(word) is null)
                return $"\"key\" takes key names ({Names()}), not \"{MatchScript.Quote(word)}\"";
        return null;
    }

    private static void Press(World world, ScriptOrder order)
    {
        var keys = order.args.Select(word => ScriptedKeyboard.Parse(word)!.Value).ToList();
        ScriptedKeyboard.For(world).Press(keys[0]);
        if (keys.Count == 1)
            return;
        // The rest come on their own clock, so that they hold up no later order's keys.
        var go = new GameObject(world, "KeySequence");
        go.AddComponent<KeySequence>().keys.AddRange(keys.Skip(1));
    }

    private static string Names() => "Escape, Space, Enter, P, R, F, 1, 2";
}

/// <summary>Presses the later keys of one "key" order in turn, <see cref="TapOrders.Spacing"/> frames apart.</summary>
public sealed class KeySequence : Component
{
    public readonly List<Key> keys = new();
    private int next;
    private int wait = TapOrders.Spacing - 1;

    protected override void Update()
    {
        if (wait-- > 0)
            return;
        if (next >= keys.Count)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        ScriptedKeyboard.For(world).Press(keys[next++]);
        wait = TapOrders.Spacing - 1;
    }
}
