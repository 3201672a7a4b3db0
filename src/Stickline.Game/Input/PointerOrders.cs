/*
 * Turns script orders into queued pointer gestures, which the world then reads by polling its
 * pointer. Install fills the script's verb table and passes the script on to TapOrders and
 * KeyOrders. Each handler here checks its order in full before touching the pointer, so a refused
 * order queues nothing.
 */
using System.Globalization;
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The match script's pointer orders: "drag A B [SECONDS]" and "swipe X1 Y1 X2 Y2".</summary>
public static class PointerOrders
{
    public static void Install(MatchScript script)
    {
        script.verbs["drag"] = order => Drag(script.world, order);
        script.verbs["swipe"] = order => Swipe(script.world, order);
        TapOrders.Install(script);
        KeyOrders.Install(script);
    }

    private static void Drag(World world, ScriptOrder order)
    {
        if (order.args.Length is not (2 or 3))
        {
            Debug.Log($"script line {order.lineNumber}: \"drag\" takes two building names and, if wanted, the seconds to hold before the release");
            return;
        }
        var hold = 0f;
        // Written as !(hold >= 0) so that NaN, which parses but fails every comparison, is refused
        // along with negatives.
        if (order.args.Length == 3 && (!float.TryParse(order.args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out hold) || !(hold >= 0) || !float.IsFinite(hold)))
        {
            Debug.Log($"script line {order.lineNumber}: \"drag\" holds for a number of seconds, not \"{order.args[2]}\"");
            return;
        }
        if (!MatchScript.TryFindBuildings(order, out var a, out var b))
            return;
        var from = PointerGestures.ScreenPointOf(world, a);
        var to = PointerGestures.ScreenPointOf(world, b);
        // Both points are worked out now, before the gesture plays; null means off screen or
        // covered at each spot tried.
        if (from is null || to is null)
        {
            Debug.Log($"script line {order.lineNumber}: {(from is null ? a.name : b.name)} cannot be pressed on screen");
            return;
        }
        var pointer = ScriptedPointerOverlay.For(world);
        // Seconds become frames at 60 each, rounded up: a hold of 0.51 gives 31, plus 3 to settle,
        // so 34.
        pointer.Press(from.Value).MoveTo(to.Value, PointerGestures.DragFrames).Wait(PointerGestures.SettleFrames + (int)MathF.Ceiling(hold * 60)).Release();
    }

    private static void Swipe(World world, ScriptOrder order)
    {
        var v = new float[4];
        // The length test comes first, keeping i within v; parsing fills v as All walks the
        // arguments.
        if (order.args.Length != 4 || !order.args.Select((s, i) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) && float.IsFinite(v[i])).All(ok => ok))
        {
            Debug.Log($"script line {order.lineNumber}: \"swipe\" takes four numbers: X1 Y1 X2 Y2 in screen pixels");
            return;
        }
        PointerGestures.Swipe(ScriptedPointerOverlay.For(world), new Vector2(v[0], v[1]), new Vector2(v[2], v[3]));
    }
}
