using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// A scripted pointer laid over the world's own (the mouse in a window): while the script has actions
/// queued or holds the button, it is the pointer; otherwise the own pointer is.
/// </summary>
public sealed class ScriptedPointerOverlay : IPointer
{
    public ScriptedPointerOverlay(IPointer? under, ScriptedPointer? scripted = null)
    {
        Under = under;
        Scripted = scripted ?? new ScriptedPointer();
    }

    public ScriptedPointer Scripted { get; }
    public IPointer? Under { get; }

    public PointerState Poll()
    {
        if (Under is null)
            return Scripted.Poll();
        if (Scripted.Pending > 0 || Scripted.IsHeld)
        {
            // Polled all the same, so that its own idea of "held" stays in step with the device.
            Under.Poll();
            return Scripted.Poll();
        }
        return Under.Poll();
    }

    /// <summary>A scripted pointer the world reads: its own if it has one, else one laid over it.</summary>
    public static ScriptedPointer For(World world)
    {
        switch (world.Pointer)
        {
            case ScriptedPointer s:
                return s;
            case ReplayPointer replay:
                return replay.Unread;
            case ScriptedPointerOverlay o:
                return o.Scripted;
            default:
                var overlay = new ScriptedPointerOverlay(world.Pointer);
                world.Pointer = overlay;
                return overlay.Scripted;
        }
    }

    /// <summary>
    /// Makes the world read <paramref name="scripted"/>: instead of a scripted pointer it had (headless, tests),
    /// or over a device pointer, which keeps working whenever the script is idle.
    /// </summary>
    public static void Install(World world, ScriptedPointer scripted)
    {
        // A world played back from a replay reads only the record.
        if (world.Pointer is ReplayPointer)
            return;
        world.Pointer = world.Pointer is null or ScriptedPointer ? scripted : new ScriptedPointerOverlay(world.Pointer, scripted);
    }
}

/// <summary>Gestures as screen points: a drag from one tower to another, and a straight swipe.</summary>
public static class PointerGestures
{
    public const int DragFrames = 14;
    public const int SettleFrames = 3;
    public const int SwipeFrames = 12;

    /// <summary>
    /// Where a tower is pressed on screen: its walk point, or the top of the tower when something else
    /// (a tower nearer the camera, another tower's label, a panel) would take a press there, or else the
    /// middle of its own label. Null when none of them takes the tower.
    /// </summary>
    public static Vector2? ScreenPointOf(World world, BuildingController b)
    {
        var cam = world.MainCamera;
        if (cam is null)
            return null;
        var walk = LineProperties.Point(b);
        var top = b.transform.position + new Vector3(0, BuildingFactory.TriggerSize.Y * 0.9f, 0);
        // Walk point, top, and halfway between: tried in turn, without a list made for them.
        for (var k = 0; k < 3; k++)
        {
            var p = k == 0 ? walk : k == 1 ? top : (walk + top) / 2;
            var s = cam.WorldToScreenPoint(p);
            var screen = new Vector2(s.X, s.Y);
            if (s.Z <= 0 || screen.X < 0 || screen.Y < 0 || screen.X > world.ScreenSize.X || screen.Y > world.ScreenSize.Y)
                continue;
            if (world.UI.HitTest(screen) is not null)
                continue;
            // Another tower's label drawn over the point would take the press instead.
            if (TowerPick.At(world, screen, LayerMask.Of(Layers.Building)) == b)
                return screen;
        }
        // Covered everywhere else, the tower's own label still takes its press where it is in front.
        if (b.clampNameForBuilding?.lifeText?.GetComponent<RectTransform>() is { } life && life.gameObject.activeInHierarchy)
        {
            var at = life.screenRect.center;
            if (world.UI.HitTest(at) is null && TowerPick.LabelAt(world, at) == b)
                return at;
        }
        return null;
    }

    /// <summary>Queues press on <paramref name="from"/>, a drag to <paramref name="to"/>, a short hold and the release.</summary>
    public static void Drag(ScriptedPointer pointer, Vector2 from, Vector2 to, int frames = DragFrames)
    {
        pointer.Press(from).MoveTo(to, frames).Wait(SettleFrames).Release();
    }

    /// <summary>Queues a straight swipe: press, move, release.</summary>
    public static void Swipe(ScriptedPointer pointer, Vector2 from, Vector2 to, int frames = SwipeFrames)
    {
        pointer.Press(from).MoveTo(to, frames).Release();
    }
}
