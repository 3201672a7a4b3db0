namespace Stickline.Engine.Tests.Support;

/// <summary>Lifecycle calls in the order they happened, grouped by the frame step they happened in (0 = before the first step).</summary>
public sealed class CallLog
{
    private readonly List<(int tick, string call)> calls = new();

    public int Tick { get; set; }

    public void Add(string call) => calls.Add((Tick, call));

    public IReadOnlyList<string> All => calls.Select(c => c.call).ToArray();

    /// <summary>One line per tick that saw calls: "tick: call call ...".</summary>
    public string[] ByTick() =>
        calls.GroupBy(c => c.tick).Select(g => $"{g.Key}: {string.Join(" ", g.Select(c => c.call))}").ToArray();

    public void Clear() => calls.Clear();
}

/// <summary>Records every lifecycle call under its label.</summary>
public class Probe : Component
{
    public string label = "?";
    public CallLog? log;
    public Action? onAwake;
    public Action? onStart;

    private void Note(string call) => (log ?? throw new InvalidOperationException($"{label}: no log set before {call}")).Add($"{label}.{call}");

    protected internal override void Awake()
    {
        Note("Awake");
        onAwake?.Invoke();
    }

    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start()
    {
        Note("Start");
        onStart?.Invoke();
    }

    protected internal override void Update() => Note("Update");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>Runs a scripted action in its Update at a given frame; made first, so it runs before the other components.</summary>
public sealed class Driver : Component
{
    private readonly Dictionary<int, List<Action>> byFrame = new();

    public Driver At(int frame, Action action)
    {
        if (!byFrame.TryGetValue(frame, out var list))
            byFrame[frame] = list = new List<Action>();
        list.Add(action);
        return this;
    }

    protected internal override void Update()
    {
        if (byFrame.TryGetValue(Time.frameCount, out var list))
            foreach (var a in list)
                a();
    }
}

public static class WorldExtensions
{
    /// <summary>Steps frames, keeping the log's tick equal to the frame being stepped.</summary>
    public static void StepLogged(this World world, CallLog log, int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++)
        {
            log.Tick = world.Time.frameCount + 1;
            world.Step(dt);
        }
    }

    public static Driver AddDriver(this World world)
    {
        using var scope = world.Enter();
        return new GameObject(world, "driver").AddComponent<Driver>();
    }
}
