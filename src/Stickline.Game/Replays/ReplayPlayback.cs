using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Plays a recorded world again: the world reads the recorded pointer and keys frame by frame (and takes the
/// recorded screen size), focus changes come at their recorded frames, and whatever else would move the
/// pointer (a script's pointer orders, the autoplayer) moves one nobody reads, so only the record counts.
/// </summary>
public sealed class ReplayPointer : IPointer
{
    private readonly Replay replay;
    private readonly World world;
    private int run;
    private int inRun;

    public ReplayPointer(World world, Replay replay)
    {
        this.world = world;
        this.replay = replay;
    }

    /// <summary>Pointer orders of a script or the autoplayer go here during playback and are never read.</summary>
    public ScriptedPointer Unread { get; } = new();

    /// <summary>The keys of the frame read last (the world reads the keyboard just after the pointer).</summary>
    public uint LastKeys { get; private set; }

    /// <summary>Frames read so far.</summary>
    public int Played { get; private set; }

    public bool Finished => Played >= replay.frames;

    /// <summary>The recorded seconds of the next frame (a sixtieth once the record has run out).</summary>
    public float NextStep => run < replay.runs.Count ? replay.runs[run].dt : 1f / 60f;

    public PointerState Poll()
    {
        if (run >= replay.runs.Count)
        {
            LastKeys = 0;
            return new PointerState(false, false, false, replay.runs.Count > 0 ? replay.runs[^1].pointer.position : Vector2.Zero);
        }
        var r = replay.runs[run];
        world.ScreenSize = r.screen;
        LastKeys = r.keys;
        if (++inRun >= r.count)
        {
            run++;
            inRun = 0;
        }
        Played++;
        return r.pointer;
    }
}

/// <summary>The recorded keys, frame by frame, in step with the recorded pointer.</summary>
public sealed class ReplayKeyboard(ReplayPointer pointer) : IKeyboard
{
    public KeyState Poll() => new(pointer.LastKeys);
}

/// <summary>Steps a world made from a replay, one recorded frame at a time.</summary>
public sealed class ReplayPlayback
{
    private int nextFocus;

    public ReplayPlayback(World world, Replay replay)
    {
        World = world;
        Replay = replay;
        Pointer = new ReplayPointer(world, replay);
        world.Pointer = Pointer;
        // A script's key orders still queue on a keyboard laid over this one: the keys they add are in the
        // record already, at the same frames, so the world reads the recorded keys either way.
        world.Keyboard = new ReplayKeyboard(Pointer);
    }

    public World World { get; }
    public Replay Replay { get; }
    public ReplayPointer Pointer { get; }

    public bool Finished => Pointer.Finished;

    public int Played => Pointer.Played;

    /// <summary>Runs the next recorded frame, then any focus change recorded after it.</summary>
    public void Step()
    {
        if (Finished)
            return;
        World.Step(Pointer.NextStep);
        while (nextFocus < Replay.focus.Count && Replay.focus[nextFocus].frame <= Pointer.Played)
            World.ApplicationPause(Replay.focus[nextFocus++].paused);
    }

    /// <summary>Focus changes recorded before the first frame.</summary>
    public void BeforeFirstFrame()
    {
        while (nextFocus < Replay.focus.Count && Replay.focus[nextFocus].frame <= 0)
            World.ApplicationPause(Replay.focus[nextFocus++].paused);
    }

    /// <summary>Runs every frame left.</summary>
    public void RunToEnd()
    {
        while (!Finished)
            Step();
    }

    /// <summary>Runs frames until <paramref name="frames"/> have been played (or the record ends).</summary>
    public void RunTo(int frames)
    {
        while (!Finished && Played < frames)
            Step();
    }
}

/// <summary>A placeholder in the recorder's place, so a played-back world makes its objects in the same order.</summary>
public sealed class ReplayPlaceholder : Component
{
    public static void Attach(World world)
    {
        using var scope = world.Enter();
        var go = new GameObject(world, ReplayRecorder.ObjectName);
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<ReplayPlaceholder>();
    }
}

/// <summary>"Watch replay" asked the host to show a replay; the host takes it.</summary>
public sealed class ReplayRequest
{
    public Replay? pending;

    public static ReplayRequest Of(World world) => world.Local(static () => new ReplayRequest());

    public static Replay? Take(World world)
    {
        var r = world.GetLocal<ReplayRequest>();
        var p = r?.pending;
        if (r is not null)
            r.pending = null;
        return p;
    }
}
