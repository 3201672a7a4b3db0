namespace Stickline.Game.Versus;

/// <summary>
/// Which commands take effect on which step, how far each faction's commands are known, and who plays each
/// faction from which step. A step runs only when every faction played by a person has its commands for it
/// known; the host and every peer keep one, fed by the same messages, so they run the same steps alike.
/// Everything is kept from the first step: the log a rejoining peer replays, and the digests of every step.
/// </summary>
public sealed class LockstepTimeline
{
    private readonly ILockstepMatch match;
    private readonly int[] horizon;
    private readonly bool[] human;
    private readonly SortedDictionary<int, List<VersusCommand>> byStep = new();
    private readonly List<ControlChange> controls = new();
    private readonly List<ulong> digests = new();
    private int nextControl;

    public readonly record struct ControlChange(int Step, int Faction, bool Human);

    public LockstepTimeline(ILockstepMatch match, int humanMask, int inputDelay)
    {
        this.match = match;
        InputDelay = inputDelay;
        InitialHumans = humanMask;
        horizon = new int[match.FactionCount];
        human = new bool[match.FactionCount];
        for (var f = 0; f < human.Length; f++)
        {
            human[f] = (humanMask & (1 << f)) != 0;
            // The first steps have no commands: nobody could have sent any in time.
            horizon[f] = inputDelay - 1;
            match.SetComputer(f, !human[f]);
        }
    }

    public ILockstepMatch Match => match;

    public int FactionCount => horizon.Length;

    public int InputDelay { get; }

    /// <summary>The factions a person played from the first step, one bit each.</summary>
    public int InitialHumans { get; }

    /// <summary>The next step to run.</summary>
    public int Step { get; private set; }

    /// <summary>Commands the match's rules refused on their step.</summary>
    public int RefusedByRules { get; private set; }

    public int CommandCount { get; private set; }

    public IReadOnlyList<ControlChange> Controls => controls;

    /// <summary>
    /// The digest of every step run; 0 for a step a rejoining peer replayed without one (see <see cref="HasDigest"/>).
    /// </summary>
    public IReadOnlyList<ulong> Digests => digests;

    /// <summary>
    /// Before this step only every <see cref="LockstepLimits.DigestInterval"/>th step's digest is taken: a
    /// rejoining peer replays the log without them, as nobody compares them, and takes them again a whole
    /// interval before it has caught up, for the first digests it sends.
    /// </summary>
    public int DigestsFrom { get; set; }

    /// <summary>Whether <paramref name="step"/>'s digest was taken (or will be, once it runs).</summary>
    public bool HasDigest(int step) => step >= DigestsFrom || (step + 1) % LockstepLimits.DigestInterval == 0;

    public int Horizon(int faction) => horizon[faction];

    /// <summary>Whether a person plays <paramref name="faction"/> on <paramref name="step"/>, as far as the changes known now say.</summary>
    public bool HumanAt(int faction, int step)
    {
        var h = human[faction];
        for (var i = nextControl; i < controls.Count && controls[i].Step <= step; i++)
            if (controls[i].Faction == faction)
                h = controls[i].Human;
        return h;
    }

    public bool CanRun
    {
        get
        {
            for (var f = 0; f < horizon.Length; f++)
                if (horizon[f] < Step && HumanAt(f, Step))
                    return false;
            return true;
        }
    }

    /// <summary>The first faction the next step waits for, or -1.</summary>
    public int WaitingFor()
    {
        for (var f = 0; f < horizon.Length; f++)
            if (horizon[f] < Step && HumanAt(f, Step))
                return f;
        return -1;
    }

    /// <summary>Adds a command; the caller has checked it is for a step not yet closed.</summary>
    public void Add(in VersusCommand command)
    {
        if (command.Step < Step)
            throw new InvalidOperationException($"command for step {command.Step}, already past {Step}");
        if (!byStep.TryGetValue(command.Step, out var list))
            byStep[command.Step] = list = new List<VersusCommand>(2);
        list.Add(command);
        CommandCount++;
    }

    /// <summary>All commands of <paramref name="faction"/> up to <paramref name="through"/> are known.</summary>
    public void Close(int faction, int through)
    {
        if (through > horizon[faction])
            horizon[faction] = through;
    }

    /// <summary>From <paramref name="step"/> on, a person (or the computer) plays <paramref name="faction"/>.</summary>
    public void Control(int step, int faction, bool human)
    {
        if (step < Step)
            throw new InvalidOperationException($"control change for step {step}, already past {Step}");
        var at = controls.Count;
        while (at > nextControl && controls[at - 1].Step > step)
            at--;
        controls.Insert(at, new ControlChange(step, faction, human));
        // A player taking a faction back sends its commands from that step on.
        if (human && horizon[faction] < step - 1)
            horizon[faction] = step - 1;
    }

    /// <summary>The commands of <paramref name="faction"/> for the steps from <paramref name="from"/> through <paramref name="through"/>, in step order.</summary>
    public void CommandsOf(int faction, int from, int through, List<VersusCommand> into)
    {
        into.Clear();
        if (through - from > 4 * LockstepLimits.DigestInterval)
        {
            into.AddRange(byStep.Where(kv => kv.Key >= from && kv.Key <= through).SelectMany(kv => kv.Value).Where(c => c.Faction == faction));
            return;
        }
        for (var s = Math.Max(from, 0); s <= through; s++)
            if (byStep.TryGetValue(s, out var list))
                foreach (var c in list)
                    if (c.Faction == faction)
                        into.Add(c);
    }

    public IEnumerable<VersusCommand> CommandsOf(int faction) =>
        byStep.Values.SelectMany(l => l).Where(c => c.Faction == faction);

    /// <summary>Runs the next step: its control changes, its commands by faction in the order they came, the match.</summary>
    public ulong Run()
    {
        if (!CanRun)
            throw new InvalidOperationException($"step {Step} is still waiting for faction {WaitingFor()}");
        while (nextControl < controls.Count && controls[nextControl].Step <= Step)
        {
            var c = controls[nextControl++];
            human[c.Faction] = c.Human;
            match.SetComputer(c.Faction, !c.Human);
        }
        if (byStep.TryGetValue(Step, out var list))
        {
            // Stable: within a faction, the order they were sent in.
            foreach (var c in list.OrderBy(c => c.Faction))
                if (!match.Apply(c))
                    RefusedByRules++;
        }
        match.Step();
        var digest = HasDigest(Step) ? match.Digest() : 0;
        digests.Add(digest);
        Step++;
        return digest;
    }
}
