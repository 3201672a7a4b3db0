using System.Globalization;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Records the world it lives in from its first frame: every frame's pointer as the world read it, the
/// screen size and the step, and focus changes. At the end of each match (won, lost or left) it keeps a
/// copy for "watch replay" and writes it to the replays folder, keeping the last <see cref="Kept"/>;
/// at quit the last match's file is written again to the last frame, so playing it back ends where the
/// run ended.
/// </summary>
public sealed class ReplayRecorder : Component
{
    public const int Kept = 10;
    public const string ObjectName = "Replay";

    private readonly Replay recording = new();
    private bool inMatch;
    private string? lastFile;

    /// <summary>Where replays are written; null keeps them in memory only.</summary>
    public string? folder;

    /// <summary>The replay of the match that ended last, or null before the first.</summary>
    public Replay? LastMatch { get; private set; }

    public Replay Recording => recording;

    /// <summary>Starts recording a world about to be booted; call it before the first frame.</summary>
    public static ReplayRecorder Attach(World world, ReplayStart start, string? folder)
    {
        using var scope = world.Enter();
        var go = new GameObject(world, ObjectName);
        GameObject.DontDestroyOnLoad(go);
        var recorder = go.AddComponent<ReplayRecorder>();
        recorder.recording.start = start;
        recorder.folder = folder;
        return recorder;
    }

    public static ReplayRecorder? Of(World world) => world.FindObjectOfType<ReplayRecorder>();

    protected override void Awake()
    {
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

    protected override void Update() => recording.Add(world.Input, world.ScreenSize, world.Time.deltaTime);

    protected override void OnApplicationPause(bool pause) => recording.focus.Add((recording.frames, pause));

    protected override void OnApplicationQuit()
    {
        if (inMatch)
        {
            recording.matchEnd = recording.frames;
            recording.matchResult = "running";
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
        }
        Write(whole, lastFile);
    }

    private void OnStarted()
    {
        inMatch = true;
        recording.matchLevel = LevelManager.Exists() ? LevelManager.Instance.level : 0;
        recording.matchStart = recording.frames;
        lastFile = null;
    }

    private void OnEnded(string result)
    {
        inMatch = false;
        recording.matchEnd = recording.frames;
        recording.matchResult = result;
        LastMatch = recording.Snapshot();
        lastFile = Write(LastMatch, null);
    }

    /// <summary>Writes <paramref name="replay"/> (over <paramref name="file"/> when given) and keeps the newest files only; the file, or null.</summary>
    private string? Write(Replay replay, string? file)
    {
        if (folder is null)
            return null;
        try
        {
            Directory.CreateDirectory(folder);
            var existing = Existing(folder);
            if (file is null)
            {
                var next = existing.Count == 0 ? 1 : existing[^1].number + 1;
                file = Path.Combine(folder, Replay.FileName(next));
            }
            var temp = file + ".tmp";
            File.WriteAllText(temp, replay.ToJson());
            File.Move(temp, file, overwrite: true);
            existing = Existing(folder);
            for (var i = 0; i < existing.Count - Kept; i++)
                File.Delete(existing[i].path);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.Log($"The replay could not be kept in {folder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The replay files of a folder, oldest first.</summary>
    public static List<(int number, string path)> Existing(string folder)
    {
        var list = new List<(int, string)>();
        if (!Directory.Exists(folder))
            return list;
        foreach (var path in Directory.EnumerateFiles(folder, "match-*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(name.AsSpan("match-".Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                list.Add((n, path));
        }
        list.Sort((a, b) => a.Item1.CompareTo(b.Item1));
        return list;
    }
}
