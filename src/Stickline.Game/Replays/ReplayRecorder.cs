using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Records the world it lives in from its first frame: every frame's pointer and keys as the world read them, the
/// screen size and the step, focus changes and every match command applied. At the end of each match (won, lost or left) it keeps a
/// copy for "watch replay" and writes it to the replays folder, keeping the last <see cref="Kept"/>;
/// at quit the last match's file is written again to the last frame, so playing it back ends where the
/// run ended.
/// </summary>
public sealed class ReplayRecorder : Component
{
    public const int Kept = 10;
    public const string ObjectName = "Replay";
    /// <summary>How a failed write is logged; such lines are the recorder's own, left out of the state it checks.</summary>
    public const string NotKeptLine = "The replay could not be kept: ";

    private readonly Replay recording = new();
    private bool inMatch;
    private string? lastFile;
    private int recordedFrame;
    /// <summary>The log lines written before the recorder came (the preference file's) are the host's, not the record's.</summary>
    private long logFrom;

    /// <summary>Where replays are kept; null keeps them in memory only.</summary>
    public IReplayShelf? shelf;

    /// <summary>The replay of the match that ended last, or null before the first.</summary>
    public Replay? LastMatch { get; private set; }

    public Replay Recording => recording;

    /// <summary>Starts recording a world about to be booted; call it before the first frame.</summary>
    public static ReplayRecorder Attach(World world, ReplayStart start, IReplayShelf? shelf)
    {
        using var scope = world.Enter();
        var go = new GameObject(world, ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var recorder = go.AddComponent<ReplayRecorder>();
        recorder.recording.start = start;
        recorder.shelf = shelf;
        return recorder;
    }

    public static ReplayRecorder? Of(World world) => world.FindObjectOfType<ReplayRecorder>();

    protected override void Awake()
    {
        logFrom = world.Log.Written;
        AppliedCommands.Of(world).Applied += c => recording.commands?.Add(c);
        var events = MatchEvents.Of(world);
        events.Started += OnStarted;
        events.Won += () => OnEnded("win");
        events.Lost += () => OnEnded("lose");
        events.Left += () =>
        {
            if (inMatch)
                OnEnded("left");
        };
    }

    protected override void Update() => RecordThisFrame();

    /// <summary>
    /// Records the running frame's input once. A match event raised earlier in the frame than this Update
    /// records it first, so a match's start and end always count the frame they happened in, as a playback does.
    /// </summary>
    private void RecordThisFrame()
    {
        if (world.Time.frameCount <= recordedFrame)
            return;
        recordedFrame = world.Time.frameCount;
        recording.Add(world.Input, world.Keys.downMask, world.ScreenSize, world.Time.deltaTime);
    }

    protected override void OnApplicationPause(bool pause) => recording.focus.Add((recording.frames, pause));

    protected override void OnApplicationQuit()
    {
        // The first quit call of the world (its object is made before any other), so this is the state the
        // last frame left, as a playback sees it when its last frame is played.
        var state = StateDigest.OfReplay(world, logFrom);
        if (inMatch)
        {
            recording.matchEnd = recording.frames;
            recording.matchResult = "running";
            recording.matchState = state;
            lastFile = null;
        }
        if (recording.matchLevel == 0 && !inMatch && lastFile is null && LastMatch is null)
            return;
        var whole = recording.Snapshot();
        if (!inMatch && LastMatch is not null)
        {
            whole.matchStart = LastMatch.matchStart;
            whole.matchEnd = LastMatch.matchEnd;
            whole.matchResult = LastMatch.matchResult;
            whole.matchState = LastMatch.matchState;
        }
        whole.finalAtQuit = true;
        whole.finalState = state;
        Write(whole, lastFile);
    }

    private void OnStarted()
    {
        RecordThisFrame();
        inMatch = true;
        recording.matchLevel = LevelManager.Exists(world) ? LevelManager.Of(world).level : 0;
        recording.matchStart = recording.frames;
        lastFile = null;
    }

    private void OnEnded(string result)
    {
        RecordThisFrame();
        inMatch = false;
        recording.matchEnd = recording.frames;
        recording.matchResult = result;
        recording.matchState = StateDigest.OfReplay(world, logFrom);
        LastMatch = recording.Snapshot();
        LastMatch.finalAtQuit = false;
        LastMatch.finalState = recording.matchState;
        lastFile = Write(LastMatch, null);
    }

    /// <summary>Hands <paramref name="replay"/> to the shelf (over <paramref name="file"/> when given); the file it went to, or null.</summary>
    private string? Write(Replay replay, string? file)
    {
        if (shelf is null)
            return null;
        var kept = shelf.Keep(replay, file, out var problem);
        if (problem is not null)
            Debug.Log(NotKeptLine + problem);
        return kept;
    }
}

/// <summary>Where a world's replays are kept (the host's replays folder); the game itself writes no file.</summary>
public interface IReplayShelf
{
    /// <summary>
    /// Keeps <paramref name="replay"/> as a new entry, or in place of <paramref name="over"/>, and lets the
    /// oldest go beyond <see cref="ReplayRecorder.Kept"/>. Returns where it went, or null with a one-line
    /// <paramref name="problem"/>.
    /// </summary>
    string? Keep(Replay replay, string? over, out string? problem);
}
