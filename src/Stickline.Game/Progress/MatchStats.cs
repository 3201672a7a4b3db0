using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// The figures of the match in play, kept from its start to its end: time in play (pauses not counted),
/// the player's stickmen sent and fallen, towers taken and lost, and the life of every faction sampled
/// once a second. When the samples reach <see cref="MaxSamples"/> neighbours are merged and the interval
/// doubles, so a long match keeps its whole course in the same room. One set per world; the samples'
/// arrays are made with it and used again, so a match in play allocates nothing for them.
/// </summary>
public sealed class MatchStats
{
    public const float SampleSeconds = 1f;
    public const int MaxSamples = 120;

    public int level;
    public float seconds;
    public int sent;
    public int fallen;
    public int towersTaken;
    public int towersLost;
    /// <summary>True from a start until the win or loss.</summary>
    public bool running;
    /// <summary>"win", "lose", or null while running or left unfinished.</summary>
    public string? result;

    /// <summary>Life of every faction (indexed by <see cref="FactionType"/>) at each sample, oldest first.</summary>
    public readonly List<float[]> samples = new(MaxSamples);

    // Arrays not in use by a sample: every sample's array comes from here and goes back on a merge or a new match.
    private readonly Stack<float[]> spare = new(MaxSamples);

    /// <summary>Seconds between two samples now (doubles each time the samples are merged).</summary>
    public float interval = SampleSeconds;

    private float sinceSample;
    private readonly World world;

    private MatchStats(World world)
    {
        this.world = world;
        for (var i = 0; i < MaxSamples; i++)
            spare.Push(new float[Factions.Count]);
        var events = MatchEvents.Of(world);
        events.Started += Begin;
        events.TowerChanged += OnTowerChanged;
        events.StickmanSent += f => { if (running && f == FactionType.Player) sent++; };
        events.StickmanFell += f => { if (running && f == FactionType.Player) fallen++; };
    }

    // Looked up every frame. The closure has a method of its own: captured here, it would be made on
    // every call, found or not.
    public static MatchStats Of(World world) => world.GetLocal<MatchStats>() ?? Create(world);

    private static MatchStats Create(World world) => world.Local(() => new MatchStats(world));

    public static MatchStats Current => Of(World.Current);

    private void Begin()
    {
        level = LevelManager.Exists(world) ? LevelManager.Of(world).level : 0;
        seconds = 0;
        sent = fallen = towersTaken = towersLost = 0;
        result = null;
        foreach (var s in samples)
            spare.Push(s);
        samples.Clear();
        interval = SampleSeconds;
        running = true;
        // The first frame in play takes the first sample.
        sinceSample = interval;
    }

    private void OnTowerChanged(BuildingController tower, FactionType from, FactionType to)
    {
        if (!running)
            return;
        if (to == FactionType.Player)
            towersTaken++;
        else if (from == FactionType.Player)
            towersLost++;
    }

    /// <summary>One frame of the match: time runs only while it is played.</summary>
    public void Tick(float dt)
    {
        if (!running || !LevelManager.Exists(world) || LevelManager.Of(world).gameState != GameState.Gameplay)
            return;
        seconds += dt;
        sinceSample += dt;
        if (sinceSample >= interval)
        {
            sinceSample -= interval;
            if (sinceSample >= interval)
                sinceSample = 0;
            Sample();
        }
    }

    /// <summary>The end of the match: a last sample, and the clock stops.</summary>
    public void Finish(bool won)
    {
        if (!running)
            return;
        Sample();
        running = false;
        result = won ? "win" : "lose";
    }

    private void Sample()
    {
        var gm = GameManager.OfOrNull(world);
        if (gm?.levelGame is null)
            return;
        var life = spare.Count > 0 ? spare.Pop() : new float[Factions.Count];
        Array.Clear(life);
        foreach (var b in gm.levelGame.Buildings())
            if (Factions.Known(b.type))
                life[(int)b.type] += MathF.Max(0, b.life);
        samples.Add(life);
        if (samples.Count >= MaxSamples)
            Merge();
    }

    private void Merge()
    {
        // Pairs averaged into the first array of each pair, in place: each array is read before the merged
        // list's slot that ends up holding it is written.
        var n = samples.Count;
        var kept = 0;
        for (var i = 0; i + 1 < n; i += 2)
        {
            var a = samples[i];
            var b = samples[i + 1];
            for (var k = 0; k < a.Length; k++)
                a[k] = (a[k] + b[k]) / 2;
            spare.Push(b);
            samples[kept++] = a;
        }
        // An odd last sample is the latest state: it stays as it is.
        if (n % 2 == 1)
            samples[kept++] = samples[n - 1];
        samples.RemoveRange(kept, n - kept);
        interval *= 2;
    }

    /// <summary>The share of all life each faction held at sample <paramref name="index"/>, 0..1 each.</summary>
    public float ShareAt(int index, FactionType faction)
    {
        var s = samples[index];
        var total = 0f;
        foreach (var v in s)
            total += v;
        return total <= 0 ? 0 : s[(int)faction] / total;
    }

    /// <summary>The figures as the headless report shows them.</summary>
    public Dictionary<string, object?> Report() => new()
    {
        ["level"] = level,
        ["seconds"] = MathF.Round(seconds, 2),
        ["stickmenSent"] = sent,
        ["stickmenLost"] = fallen,
        ["towersTaken"] = towersTaken,
        ["towersLost"] = towersLost,
        ["samples"] = samples.Count,
    };
}

/// <summary>Gives the match figures their frames: a scene object's per-frame call.</summary>
public sealed class MatchStatsWatch : Component
{
    protected override void Awake() => MatchStats.Of(world);

    protected override void Update() => MatchStats.Of(world).Tick(Time.deltaTime);
}
