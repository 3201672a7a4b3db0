using System.Numerics;

namespace Stickline.Engine;

/// <summary>The primary pointer during one frame: went down, is held, went up, and where it is (screen pixels, y down).</summary>
public readonly record struct PointerState(bool down, bool held, bool up, Vector2 position);

/// <summary>Where a world reads its pointer from once per frame.</summary>
public interface IPointer
{
    PointerState Poll();
}

/// <summary>
/// A pointer fed by code: tests, scripts and the autoplayer. Actions queue up and are taken one a frame:
/// a press reads as down and held, moves as held, a release as up.
/// </summary>
public sealed class ScriptedPointer : IPointer
{
    // A wait is one entry however long it holds: a queue of one entry a frame held gigabytes for a long hold.
    private readonly Queue<(int kind, Vector2 pos, int frames)> queue = new();
    // Frames of the entry at the head already taken, and the frames queued in all.
    private int headTaken;
    private long pending;
    private bool isHeld;
    private Vector2 position;
    // Where the last queued action leaves the pointer: a long script queues many, and walking the
    // queue for it on every order made queueing quadratic.
    private Vector2 queuedEnd;

    private Vector2 End => queue.Count > 0 ? queuedEnd : position;

    public Vector2 Position => position;
    public bool IsHeld => isHeld;
    /// <summary>Frames of queued actions not yet taken.</summary>
    public int Pending => (int)Math.Min(pending, int.MaxValue);

    public ScriptedPointer Press(Vector2 at) => Enqueue(0, at);

    public ScriptedPointer Move(Vector2 to) => Enqueue(1, to);

    private ScriptedPointer Enqueue(int kind, Vector2 at, int frames = 1)
    {
        queue.Enqueue((kind, at, frames));
        pending += frames;
        queuedEnd = at;
        return this;
    }

    /// <summary>Moves in <paramref name="steps"/> frames along a straight line.</summary>
    public ScriptedPointer MoveTo(Vector2 to, int steps)
    {
        var from = End;
        for (var i = 1; i <= steps; i++)
            Move(Vector2.Lerp(from, to, i / (float)steps));
        return this;
    }

    public ScriptedPointer Release()
    {
        return Enqueue(2, End);
    }

    /// <summary>Holds still for a number of frames.</summary>
    public ScriptedPointer Wait(int frames)
    {
        return frames > 0 ? Enqueue(3, End, frames) : this;
    }

    public PointerState Poll()
    {
        if (queue.Count == 0)
            return new PointerState(false, isHeld, false, position);
        var (kind, pos, frames) = queue.Peek();
        if (++headTaken >= frames)
        {
            queue.Dequeue();
            headTaken = 0;
        }
        pending--;
        position = pos;
        switch (kind)
        {
            case 0:
                isHeld = true;
                return new PointerState(true, true, false, pos);
            case 2:
                var wasHeld = isHeld;
                isHeld = false;
                return new PointerState(false, false, wasHeld, pos);
            default:
                return new PointerState(false, isHeld, false, pos);
        }
    }
}

/// <summary>The running world's pointer and keys, read once per frame.</summary>
public static class Input
{
    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => World.Current.Keys.WentDown(key);

    public static bool GetMouseButtonDown(int button) => button == 0 && World.Current.Input.down;
    public static bool GetMouseButton(int button) => button == 0 && World.Current.Input.held;
    public static bool GetMouseButtonUp(int button) => button == 0 && World.Current.Input.up;
    public static Vector2 mousePosition => World.Current.Input.position;
}
