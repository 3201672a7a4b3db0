using Stickline.Engine;

namespace Stickline.Game.Versus;

/// <summary>How a versus match ended for one player's faction.</summary>
public enum VersusVerdict
{
    Won,
    Lost,
    Draw,
}

/// <summary>
/// A campaign level played in versus: a world of the game whose steps the lockstep runs one by one. Every
/// faction's commands come from the lockstep and take effect at the start of the world's next step, on
/// every peer alike; this program's own person's commands (the pointer, the keys, the autoplayer) go out
/// through <see cref="Outgoing"/> instead of being applied. The factions nobody plays are the computer's,
/// blue too: their towers' opponents decide as in a match of one. Lockstep faction <c>f</c> is <c>(FactionType)f</c>.
/// </summary>
public sealed class WorldMatch : ILockstepMatch
{
    /// <summary>Blue, red, green, yellow and purple: every faction with stickmen.</summary>
    public const int Factions = LockstepLimits.MaxFactions;

    private readonly Queue<VersusCommand> outgoing = new();
    private readonly List<MatchCommand> applied = new();

    public WorldMatch(World world, FactionType local)
    {
        World = world;
        LocalFaction = local;
        // Every command the world applies, the computer's among them: what a versus replay keeps and checks.
        AppliedCommands.Of(world).Applied += applied.Add;
        using var scope = world.Enter();
        var commands = GameManager.Of(World).commands;
        commands.LocalFaction = local;
        commands.Outlet = Send;
        Level = LevelManager.Of(world).level;
        // This peer's own pointer objects stay out of the rules' sight (the opponents' line of sight).
        foreach (var d in world.FindObjectsOfType<DrawPath>(includeInactive: true))
            if (d.TargetSprite is { } finger)
                finger.gameObject.layer = Layers.Pointer;
        foreach (var blade in world.FindObjectsOfType<FingerBlade>(includeInactive: true))
            blade.gameObject.layer = Layers.Pointer;
        OpenFactions = 0;
        foreach (var b in GameManager.Of(World).levelGame?.Buildings() ?? [])
            if ((int)b.type < Factions)
                OpenFactions |= 1 << (int)b.type;
    }

    public World World { get; }

    public int Level { get; }

    /// <summary>The faction this program's person plays.</summary>
    public FactionType LocalFaction { get; }

    /// <summary>How the world was made, as a replay of it says: the computer opponents' difficulty, whether the autoplayer played here.</summary>
    public int Difficulty { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>What the world was made on: a campaign level, a custom code or the daily map of a date.</summary>
    public VersusMap Map { get; init; }

    /// <summary>The match commands applied so far, in order.</summary>
    public IReadOnlyList<MatchCommand> Applied => applied;

    /// <summary>The factions that hold towers at the start, one bit each: those a player can be given.</summary>
    public int OpenFactions { get; }

    public int FactionCount => Factions;

    /// <summary>This program's person's commands, waiting to be handed to the lockstep.</summary>
    public Queue<VersusCommand> Outgoing => outgoing;

    /// <summary>The host's pause and resume go out; another peer's would be refused, so they stay here.</summary>
    public bool IsHost { get; set; }

    /// <summary>The match was decided: one faction is left (or none).</summary>
    public bool Ended
    {
        get
        {
            using var scope = World.Enter();
            return LevelManager.Exists(World) && LevelManager.Of(World).gameState is GameEnums.GameState.Win or GameEnums.GameState.Lose;
        }
    }

    /// <summary>
    /// How the decided match ended for <paramref name="faction"/>'s player, in a line; null while it goes on.
    /// A faction with no tower and no stickman left is out; the last faction left wins it, for everyone.
    /// </summary>
    public string? Outcome(int faction)
    {
        using var scope = World.Enter();
        var referee = MatchReferee.Of(World);
        if (!referee.VersusDecided)
            return null;
        return Verdict(referee.Winner, (FactionType)faction) switch
        {
            VersusVerdict.Won => $"You won: {Name(referee.Winner)} is the last faction left.",
            VersusVerdict.Lost => $"You lost: {Name(referee.Winner)} is the last faction left.",
            _ => "A draw: no faction is left.",
        };
    }

    /// <summary>While the match goes on: this program's faction is out, and its player watches the others.</summary>
    public bool LocalOut
    {
        get
        {
            using var scope = World.Enter();
            return MatchReferee.Of(World).IsOut(LocalFaction);
        }
    }

    /// <summary>The winner as the final report and the end panel say it (the last faction left, else the most life), and what that is for <paramref name="faction"/>.</summary>
    public (FactionType? winner, VersusVerdict verdict) Result(int faction)
    {
        using var scope = World.Enter();
        var winner = MatchReferee.Of(World).Leader();
        return (winner, Verdict(winner, (FactionType)faction));
    }

    private static VersusVerdict Verdict(FactionType? winner, FactionType faction) =>
        winner is null ? VersusVerdict.Draw : winner == faction ? VersusVerdict.Won : VersusVerdict.Lost;

    private static string Name(FactionType? faction) => faction is { } f ? Game.Factions.Of(f)?.displayName ?? f.ToString() : "nobody";

    /// <summary>Steps run.</summary>
    public int Steps { get; private set; }

    public bool Apply(in VersusCommand command)
    {
        using var scope = World.Enter();
        var commands = GameManager.Of(World).commands;
        var faction = (FactionType)command.Faction;
        var step = commands.Now + 1;
        // A line laid from or cut off a tower of another faction is refused here, so the lockstep counts it;
        // the field stands as it will at the step's start, where the rest of the rules judge the command.
        if (command.Kind is VersusCommandKind.LayLine or VersusCommandKind.CutLine && commands.Tower(command.A)?.type != faction)
            return false;
        // Nor does a command naming no tower or no power reach the rules: it came off the network, and would
        // only add a line to this peer's log that a match without it does not have.
        if (command.Kind is VersusCommandKind.LayLine or VersusCommandKind.CutLine && commands.Tower(command.B) is null
            || command.Kind is VersusCommandKind.CastPower && !Enum.IsDefined((GameManager.Power)command.A))
            return false;
        MatchCommand? c = command.Kind switch
        {
            VersusCommandKind.LayLine => MatchCommand.Lay(faction, step, command.A, command.B),
            VersusCommandKind.CutLine => MatchCommand.Cut(faction, step, command.A, command.B),
            VersusCommandKind.CastPower => MatchCommand.Cast(faction, step, (GameManager.Power)command.A),
            VersusCommandKind.Pause => MatchCommand.Pause(faction, step),
            VersusCommandKind.Resume => MatchCommand.Resume(faction, step),
            // A versus match runs at 1x: the steps come at real time on every peer.
            _ => null,
        };
        // Kept for the start of the next step; whether the rules take it is decided there, alike on every peer.
        return c is { } given && commands.Issue(given);
    }

    public void SetComputer(int faction, bool computer)
    {
        using var scope = World.Enter();
        GameManager.Of(World).commands.SetPlayedByComputer((FactionType)faction, computer);
    }

    public void Step()
    {
        World.Step(1f / 60f);
        Steps++;
        using var scope = World.Enter();
        // Once a second the referee looks again, on every peer at the same step: a faction whose last
        // stickman died in a meeting is out even when no tower grows or is reached after it.
        if (Steps % LockstepLimits.DigestInterval == 0 && LevelManager.Exists(World) && GameManager.OfOrNull(World) is not null)
            MatchReferee.Of(World).Review();
        // The host's pause shows the pause panel on every side, and only its continue takes it away: a
        // panel opened or closed by a click here alone follows the match again.
        if (MainCanvas.Of(World).pnPause is { } panel && LevelManager.Exists(World))
        {
            var paused = LevelManager.Of(World).gameState == GameEnums.GameState.Pause;
            if (panel.gameObject.activeSelf != paused)
                panel.gameObject.SetActive(paused);
        }
    }

    public ulong Digest() => VersusDigest.Of(World);

    private void Send(MatchCommand c)
    {
        var (kind, a, b) = c.kind switch
        {
            CommandKind.LayLine => (VersusCommandKind.LayLine, c.origin, c.target),
            CommandKind.CutLine => (VersusCommandKind.CutLine, c.origin, c.target),
            CommandKind.CastPower => (VersusCommandKind.CastPower, c.value, 0),
            CommandKind.Pause when IsHost => (VersusCommandKind.Pause, 0, 0),
            CommandKind.Resume when IsHost => (VersusCommandKind.Resume, 0, 0),
            _ => ((VersusCommandKind)0, 0, 0),
        };
        if (kind != 0)
            outgoing.Enqueue(new VersusCommand(kind, (int)c.faction, 0, a, b));
    }
}

/// <summary>
/// The digest the peers compare every step: what the rules decide, and nothing a peer's own pointer makes
/// (the path line it drags, the finger's trail, its markers), which the others never see.
/// </summary>
public static class VersusDigest
{
    public static ulong Of(World world)
    {
        using var scope = world.Enter();
        var h = 14_695_981_039_346_656_037UL;
        void Add(int v) => h = unchecked((h ^ (uint)v) * 1_099_511_628_211UL);
        void AddF(float v) => Add(BitConverter.SingleToInt32Bits(v));
        Add(world.Time.frameCount);
        var gm = GameManager.OfOrNull(world);
        if (gm?.levelGame is null)
            return h;
        Add((int)LevelManager.Of(world).gameState);
        var towers = gm.levelGame.Buildings();
        foreach (var b in towers)
        {
            Add((int)b.type);
            AddF(b.life);
            AddF(b.maxLife);
            Add(b.numberOfCreatedLines);
            Add(b.numberOfLinesSupported);
            Add(b.isFreeze ? 1 : 0);
        }
        foreach (var l in gm.linesOfGameplayEnvironment)
        {
            if (!l.IsLive() || l.gameObject.IsDestroyPending || l.lineOrigin is null || l.lineTarget is null)
                continue;
            Add(towers.IndexOf(l.lineOrigin));
            Add(towers.IndexOf(l.lineTarget));
        }
        foreach (var s in world.FindObjectsOfType<StickmanController>())
        {
            Add((int)s.type);
            AddF(s.hp);
            Add(s.isOnItsWay ? 1 : 0);
            Add(s.hasFallen ? 1 : 0);
            var p = s.Wrapper.transform.position;
            AddF(p.X);
            AddF(p.Z);
        }
        return h;
    }
}

/// <summary>How a versus match's world is made: the same on every peer, whatever each player has saved.</summary>
public static class VersusWorld
{
    /// <summary>
    /// A world on <paramref name="level"/> whose stored values are the first run's, in memory: a versus match
    /// starts alike everywhere, pays no coins and moves no campaign on, and writes nothing of the player's.
    /// The computer opponents play at <paramref name="difficulty"/>; hints stay away and a lost focus does
    /// not pause, since either would stop one peer's match and not the others'.
    /// </summary>
    public static WorldMatch Create(int seed, int level, int difficulty, FactionType local, bool autoplay, Log log, HostServices host, Action<World>? configure = null) =>
        Create(seed, new VersusMap(level), difficulty, local, autoplay, log, host, configure);

    /// <summary>A world on <paramref name="map"/>: a campaign level, or the field of a custom code or of the daily map of its date.</summary>
    public static WorldMatch Create(int seed, VersusMap map, int difficulty, FactionType local, bool autoplay, Log log, HostServices host, Action<World>? configure = null)
    {
        var prefs = PreferenceStore.InMemory(log);
        foreach (var (k, v) in GameManager.FirstRunValues)
            prefs.SetInt(k, v);
        prefs.SetInt(Difficulty.Key, Math.Clamp(difficulty, 0, 2));
        prefs.SetInt(FocusLossSetting.Key, 0);
        foreach (var hint in MatchHints.All)
            prefs.SetInt(hint.Key, 1);
        var world = new World(seed, prefs, log, host with { DataFolder = null });
        // The window's pointer, keys and sound, before the first scene is built.
        configure?.Invoke(world);
        // Decided by who is left, not on blue alone, from the very first review.
        MatchReferee.Of(world).Versus = true;
        var values = new Dictionary<string, int>(prefs.Values, StringComparer.Ordinal);
        var start = map.Spec is { } spec
            ? new ReplayStart(seed, values, null, false, null, spec.Code, map.Daily.Length > 0 ? map.Daily : null)
            : new ReplayStart(seed, values, Math.Max(1, map.Level), false);
        GameSession.Start(world, start, null, () => world.Step(1f / 60f));
        var match = new WorldMatch(world, local) { Map = map, Difficulty = Math.Clamp(difficulty, 0, 2), Autoplay = autoplay };
        // Attached once the faction is known, so its first look at the field is already for that faction.
        if (autoplay)
            Autoplayer.Attach(world);
        return match;
    }
}
