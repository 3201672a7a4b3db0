using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The match script's pointer orders: "drag A B [SECONDS]" and "swipe X1 Y1 X2 Y2".</summary>
public static class PointerOrders
{
    /// <summary>
    /// The longest hold a drag takes before its release. A hold is one queued wait, not a frame a frame, so the
    /// bound is not for memory: it keeps the hold's frames well inside an int and a typing slip from stalling a run.
    /// </summary>
    public const float MaxHoldSeconds = 3600;

    public static readonly ScriptVerb Drag = new("drag", CheckDrag, (script, order) => RunDrag(script.world, order), towerNames: 2);

    public static readonly ScriptVerb Swipe = new("swipe", CheckSwipe, (script, order) => RunSwipe(script.world, order));

    private static string? CheckDrag(string[] args)
    {
        if (args.Length is not (2 or 3))
            return $"\"drag\" takes two tower names and, if wanted, the seconds to hold before the release (drag A B 1.5), not {MatchScript.Got(args)}";
        if (args.Length == 3 && !(MatchScript.TryNumber(args[2], out var hold) && hold >= 0 && hold <= MaxHoldSeconds))
            return $"\"drag\" holds for 0 to {MaxHoldSeconds} seconds, not \"{MatchScript.Quote(args[2])}\"";
        return null;
    }

    private static void RunDrag(World world, ScriptOrder order)
    {
        var hold = 0f;
        if (order.args.Length == 3)
            MatchScript.TryNumber(order.args[2], out hold);
        if (!MatchScript.TryFindBuildings(world, order, out var a, out var b))
            return;
        var from = PointerGestures.ScreenPointOf(world, a);
        var to = PointerGestures.ScreenPointOf(world, b);
        if (from is null || to is null)
        {
            Debug.Log($"script line {order.lineNumber}: {(from is null ? a.name : b.name)} cannot be pressed on screen");
            return;
        }
        var pointer = ScriptedPointerOverlay.For(world);
        pointer.Press(from.Value).MoveTo(to.Value, PointerGestures.DragFrames).Wait(PointerGestures.SettleFrames + (int)MathF.Ceiling(hold * 60)).Release();
    }

    private static string? CheckSwipe(string[] args) => CheckNumbers("swipe", "four numbers: X1 Y1 X2 Y2", 4, args);

    /// <summary>Null when <paramref name="args"/> are <paramref name="count"/> finite numbers, else what is wrong.</summary>
    public static string? CheckNumbers(string verb, string what, int count, string[] args)
    {
        if (args.Length != count)
            return $"\"{verb}\" takes {what} in screen pixels, not {MatchScript.Got(args)}";
        foreach (var word in args)
            if (!MatchScript.TryNumber(word, out _))
                return $"\"{verb}\" takes {what} in screen pixels; \"{MatchScript.Quote(word)}\" is not a number";
        return null;
    }

    private static void RunSwipe(World world, ScriptOrder order)
    {
        var v = new float[4];
        for (var i = 0; i < 4; i++)
            MatchScript.TryNumber(order.args[i], out v[i]);
        PointerGestures.Swipe(ScriptedPointerOverlay.For(world), new Vector2(v[0], v[1]), new Vector2(v[2], v[3]));
    }
}
