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

/// <summary>
/// Steps a world made from a replay, one recorded frame at a time, and checks it against the record as it goes:
/// the commands the world applies must be the recorded ones, step by step; the match kept must start and end at
/// the recorded frames, with the recorded result and state; and the last frame must leave the recorded state. The
/// first difference is kept in <see cref="Problem"/>; a replay with a problem is another match than the recorded
/// one and is never shown or reported as that one.
/// </summary>
public sealed class ReplayPlayback
{
    private int nextFocus;
    private int? lastStart;
    private bool sawStart;
    private bool sawEnd;
    private int nextCommand;
    /// <summary>Whether the commands are still compared: a record kept at its match's end holds none after it.</summary>
    private bool comparingCommands;

    public ReplayPlayback(World world, Replay replay)
    {
        World = world;
        Replay = replay;
        Pointer = new ReplayPointer(world, replay);
        world.Pointer = Pointer;
        // A script's key orders still queue on a keyboard laid over this one: the keys they add are in the
        // record already, at the same frames, so the world reads the recorded keys either way.
        world.Keyboard = new ReplayKeyboard(Pointer);
        comparingCommands = replay.commands is not null;
    }

    public World World { get; }
    public Replay Replay { get; }
    public ReplayPointer Pointer { get; }

    public bool Finished => Pointer.Finished;

    public int Played => Pointer.Played;

    /// <summary>The log lines before the placeholder came are left out of the checked state, as the recorder leaves them.</summary>
    internal long LogFrom { get; set; }

    /// <summary>How the playback went another way than the record (one line), or null while it has not.</summary>
    public string? Problem { get; private set; }

    /// <summary>The state digest after the last frame, once it has been played.</summary>
    public string? FinalState { get; private set; }

    /// <summary>Runs the next recorded frame, then any focus change recorded after it.</summary>
    public void Step()
    {
        if (Finished)
            return;
        World.Step(Pointer.NextStep);
        while (nextFocus < Replay.focus.Count && Replay.focus[nextFocus].frame <= Pointer.Played)
            World.ApplicationPause(Replay.focus[nextFocus++].paused);
        Check();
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

    private void Check()
    {
        var r = Replay;
        // A recorded command whose step has been played without the world giving it.
        if (comparingCommands && nextCommand < r.commands!.Count && r.commands[nextCommand].step <= World.Time.frameCount)
            CommandsDiffer(r.commands[nextCommand].step, r.commands[nextCommand], null);
        if (!sawStart && Played > r.matchStart)
            Fault($"no match started at frame {r.matchStart}, where the record starts one on level {r.matchLevel}");
        if (r.matchResult != "running" && !sawEnd && (Played > r.matchEnd || Finished))
            Fault($"its match had not ended by frame {Played}, the record has it end at frame {r.matchEnd} with \"{r.matchResult}\"");
        if (!Finished || FinalState is not null)
            return;
        FinalState = StateDigest.OfReplay(World, LogFrom);
        if (r.finalAtQuit && FinalState != r.finalState)
            Fault($"its last frame leaves the state {FinalState}, the record has {r.finalState}");
    }

    /// <summary>A command took effect in the played-back world: it must be the next one recorded.</summary>
    internal void CommandApplied(in MatchCommand c)
    {
        if (!comparingCommands || FinalState is not null)
            return;
        var recorded = Replay.commands!;
        if (nextCommand < recorded.Count && recorded[nextCommand] == c)
        {
            nextCommand++;
            return;
        }
        var expected = nextCommand < recorded.Count ? recorded[nextCommand] : (MatchCommand?)null;
        CommandsDiffer(Math.Min(c.step, expected?.step ?? c.step), expected, c);
    }

    private void CommandsDiffer(int step, MatchCommand? recorded, MatchCommand? given)
    {
        comparingCommands = false;
        Fault($"its commands differ from the record at step {step}: the record has {Describe(recorded)}, the match gave {Describe(given)}");
    }

    private static string Describe(MatchCommand? command) => command is not { } c ? "none"
        : c.kind switch
        {
            CommandKind.LayLine or CommandKind.CutLine => $"{c.kind} of {c.faction} at step {c.step} from tower {c.origin} to tower {c.target}",
            CommandKind.CastPower => $"{c.kind} of {c.faction} at step {c.step} ({c.power})",
            CommandKind.SetSpeed => $"{c.kind} of {c.faction} at step {c.step} ({c.value}×)",
            _ => $"{c.kind} of {c.faction} at step {c.step}",
        };

    /// <summary>A match started, at the point of the frame where the recorder saw it start.</summary>
    internal void MatchStarted(int level)
    {
        lastStart = Played;
        if (Played != Replay.matchStart)
            return;
        sawStart = true;
        if (level != Replay.matchLevel)
            Fault($"the match started at frame {Played} is of level {level}, the record has level {Replay.matchLevel}");
    }

    /// <summary>A match ended, at the point of the frame where the recorder saw it end.</summary>
    internal void MatchEnded(string result)
    {
        if (lastStart != Replay.matchStart || sawEnd)
            return;
        sawEnd = true;
        var state = StateDigest.OfReplay(World, LogFrom);
        var r = Replay;
        // Kept in this very handler, the record holds the commands up to here and no further.
        if (!r.finalAtQuit && comparingCommands)
        {
            if (nextCommand < r.commands!.Count)
                CommandsDiffer(r.commands[nextCommand].step, r.commands[nextCommand], null);
            comparingCommands = false;
        }
        if (r.matchResult == "running")
            Fault($"its match ended at frame {Played} with \"{result}\", the record has it still running at its last frame, {r.frames}");
        else if (Played != r.matchEnd || result != r.matchResult || state != r.matchState)
            Fault($"its match ended at frame {Played} with \"{result}\" in the state {state}, the record has frame {r.matchEnd} with \"{r.matchResult}\" in the state {r.matchState}");
    }

    private void Fault(string problem) => Problem ??= "did not play as recorded: " + problem;
}

/// <summary>
/// In the recorder's place: a played-back world makes its objects in the same order, and this one sees the match
/// events at the very point of the frame the recorder saw them, for the playback to check.
/// </summary>
public sealed class ReplayPlaceholder : Component
{
    private ReplayPlayback? playback;
    private bool inMatch;

    public static void Attach(World world, ReplayPlayback playback)
    {
        using var scope = world.Enter();
        var go = new GameObject(world, ReplayRecorder.ObjectName);
        GameObject.DontDestroyOnLoad(go);
        playback.LogFrom = world.Log.Written;
        go.AddComponent<ReplayPlaceholder>().playback = playback;
    }

    // The same handlers in the same order as the recorder's, so each runs where the recorder's ran.
    protected override void Awake()
    {
        AppliedCommands.Of(world).Applied += c => playback?.CommandApplied(c);
        var events = MatchEvents.Of(world);
        events.Started += () =>
        {
            inMatch = true;
            playback?.MatchStarted(LevelManager.Exists(world) ? LevelManager.Of(world).level : 0);
        };
        events.Won += () => Ended("win");
        events.Lost += () => Ended("lose");
        events.Left += () =>
        {
            if (inMatch)
                Ended("left");
        };
    }

    /// <summary>Whether a match has ended, as the recorder's <see cref="ReplayRecorder.LastMatch"/> would be set.</summary>
    public bool SawMatchEnd { get; private set; }

    public static ReplayPlaceholder? Of(World world) => world.FindObjectOfType<ReplayPlaceholder>();

    private void Ended(string result)
    {
        SawMatchEnd = true;
        inMatch = false;
        playback?.MatchEnded(result);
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
