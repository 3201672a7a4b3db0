using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The match's command desk: every side's act arrives here as a <see cref="MatchCommand"/> (the pointer's
/// release and swipe, the power buttons, pause, continue and speed, whether clicked, keyed or scripted, the
/// script's lines, the opponents' decisions) and is applied on its step. A command for the running step
/// takes effect as it is given, at the point of the step where its giver acts, as every act always has;
/// one for a later step waits for the start of that step; one for a step already gone is refused.
/// </summary>
public sealed class MatchCommands
{
    private readonly GameManager gm;
    private readonly LineRegistry lines;
    private readonly OpponentLines opponents;
    private readonly PowerCaster powers;
    private readonly MatchFlow flow;
    private readonly List<MatchCommand> planned = new();
    private readonly bool[] playedByPerson = new bool[Factions.Count];
    // Blue handed to the computer: only a versus match does that, where nobody sits on blue.
    private readonly bool[] handedToComputer = new bool[Factions.Count];

    internal MatchCommands(GameManager gm, LineRegistry lines, OpponentLines opponents, PowerCaster powers, MatchFlow flow)
    {
        this.gm = gm;
        this.lines = lines;
        this.opponents = opponents;
        this.powers = powers;
        this.flow = flow;
    }

    /// <summary>The desk of <paramref name="world"/>'s match.</summary>
    public static MatchCommands Of(World world) => GameManager.Of(world).commands;

    /// <summary>Every command applied, in order, once it has taken effect.</summary>
    public event Action<MatchCommand>? Applied;

    /// <summary>The running step: the one a command given now is for.</summary>
    public int Now => gm.world.Time.frameCount;

    /// <summary>Commands waiting for a later step.</summary>
    public int Planned => planned.Count;

    /// <summary>A tower's index in the level's building list, the way commands name it; -1 outside the level.</summary>
    public int TowerIndex(BuildingController? tower) => tower is null ? -1 : gm.levelGame?.Buildings().IndexOf(tower) ?? -1;

    public BuildingController? Tower(int index) =>
        gm.levelGame?.Buildings() is { } all && index >= 0 && index < all.Count ? all[index] : null;

    /// <summary>
    /// The faction the person at this program plays: the pointer's drags and swipes, the power buttons and
    /// the autoplayer act for it. The player's own (blue) but in a versus match, where it is the one the
    /// host handed out.
    /// </summary>
    public FactionType LocalFaction { get; set; } = FactionType.Player;

    /// <summary>
    /// Where this program's person's commands go instead of being applied here: in a versus match, to the
    /// lockstep, which brings them back on the step every peer applies them on. Null in a match of one.
    /// </summary>
    public Action<MatchCommand>? Outlet { get; set; }

    /// <summary>Whether a person (here or at another peer) plays the faction: its towers' computer opponents then hold still.</summary>
    public bool PlayedByPerson(FactionType faction) => Factions.Known(faction) && playedByPerson[(int)faction];

    public void SetPlayedByPerson(FactionType faction, bool person)
    {
        if (Factions.Known(faction))
            playedByPerson[(int)faction] = person;
    }

    /// <summary>
    /// A versus match's choice of who plays <paramref name="faction"/>: a person, or the computer, which then
    /// plays blue's towers too (in a match of one blue is always the person's).
    /// </summary>
    public void SetPlayedByComputer(FactionType faction, bool computer)
    {
        if (!Factions.Known(faction))
            return;
        playedByPerson[(int)faction] = !computer;
        handedToComputer[(int)faction] = computer;
    }

    /// <summary>Whether the computer decides for the faction's towers: an opponent nobody plays, or a faction a versus match handed it.</summary>
    public bool PlayedByComputer(FactionType faction) =>
        Factions.Known(faction) && (GameEnums.IsOpponent(faction) ? !playedByPerson[(int)faction] : handedToComputer[(int)faction]);

    /// <summary>
    /// A command of this program's person (a release, a swipe, a button): given as <see cref="Issue(in MatchCommand, LineProperties?, out LineProperties?)"/>
    /// does, or handed to the <see cref="Outlet"/> in a versus match, where nothing is applied now and no line is laid.
    /// </summary>
    public bool Give(in MatchCommand command, LineProperties? drawn, out LineProperties? laid)
    {
        if (Outlet is { } outlet)
        {
            laid = null;
            outlet(command);
            return true;
        }
        return Issue(command, drawn, out laid);
    }

    public bool Give(in MatchCommand command) => Give(command, null, out _);

    /// <summary>Gives a command: applied now if it is for this step, kept if for a later one. False when refused.</summary>
    public bool Issue(in MatchCommand command) => Issue(command, null, out _);

    /// <summary>
    /// Gives a command; a line laid by it is handed back. <paramref name="drawn"/> is the player's path line
    /// of this very release, which becomes the laid line instead of a new one (only for a command due now).
    /// </summary>
    public bool Issue(in MatchCommand command, LineProperties? drawn, out LineProperties? laid)
    {
        laid = null;
        if (command.step > Now)
        {
            planned.Add(command);
            return true;
        }
        if (command.step < Now)
        {
            Debug.Log($"command {command.kind} of {command.faction} for step {command.step} came at step {Now}: too late, ignored");
            return false;
        }
        return Apply(command, drawn, out laid);
    }

    /// <summary>The start of a step: the commands planned for it, in the order they were given.</summary>
    internal void StartStep()
    {
        if (planned.Count == 0)
            return;
        var now = Now;
        for (var i = 0; i < planned.Count;)
        {
            var c = planned[i];
            if (c.step > now)
            {
                i++;
                continue;
            }
            planned.RemoveAt(i);
            if (c.step == now)
                Apply(c, null, out _);
            else
                Debug.Log($"command {c.kind} of {c.faction} for step {c.step} came at step {now}: too late, ignored");
        }
    }

    private bool Apply(in MatchCommand c, LineProperties? drawn, out LineProperties? laid)
    {
        laid = null;
        switch (c.kind)
        {
            case CommandKind.LayLine:
                if (Tower(c.origin) is not { } origin || Tower(c.target) is not { } target)
                    return Refused(c, "names no tower of the level");
                if (MatchRules.MayLay(c.faction, origin, target) is (LineVerdict.NotYours or LineVerdict.Full) and var no)
                    return Refused(c, $"{no}: from {origin.name}");
                laid = c.faction == FactionType.Player ? LayPlayers(origin, target, drawn) : opponents.Lay(origin, target);
                // A faction without a line of its own (neutral) lays nothing; its giver says so if it wants.
                if (laid is null)
                    return false;
                break;
            case CommandKind.CutLine:
                if (Tower(c.origin) is not { } from || Tower(c.target) is not { } to || LineFromTo(from, to) is not { } line)
                    return Refused(c, "names no line on the field");
                // In versus a player cuts only its own faction's lines, as it lays only from its own towers.
                if (Outlet is not null && from.type != c.faction)
                    return Refused(c, $"NotYours: from {from.name}");
                lines.Remove(line, false);
                break;
            case CommandKind.CastPower:
                if (!Enum.IsDefined(c.power))
                    return Refused(c, "names no power");
                powers.Cast(PowerKinds.Of(c.power));
                break;
            case CommandKind.Pause:
                if (!MatchRules.Running(gm.world))
                    return Refused(c, "pauses no running match");
                LevelManager.Of(gm.world).gameState = GameEnums.GameState.Pause;
                flow.Pause();
                MatchEvents.Of(gm.world).Raise(MatchEvents.Kind.Paused);
                break;
            case CommandKind.Resume:
                LevelManager.Of(gm.world).gameState = GameEnums.GameState.Gameplay;
                flow.Continue();
                MatchEvents.Of(gm.world).Raise(MatchEvents.Kind.Resumed);
                break;
            case CommandKind.SetSpeed:
                if (!MatchRules.Running(gm.world))
                    return Refused(c, "sets the speed of no running match");
                GameSpeed.Set(gm.world, c.value);
                break;
            default:
                return Refused(c, "is not a command");
        }
        Applied?.Invoke(c);
        gm.world.GetLocal<AppliedCommands>()?.Raise(c);
        return true;
    }

    private static bool Refused(in MatchCommand c, string why)
    {
        Debug.Log($"command {c.kind} of {c.faction}: {why}");
        return false;
    }

    /// <summary>The player's line: the release's own path line, or a new one beside a drag that keeps its own.</summary>
    private LineProperties? LayPlayers(BuildingController origin, BuildingController target, LineProperties? drawn)
    {
        var line = drawn;
        if (line is null)
        {
            var drawing = gm.drag.pathLine;
            line = lines.CreatePathLine(origin);
            if (line is null)
                return null;
            gm.drag.pathLine = drawing;
            line.collectsCrossings = false;
        }
        line.AddAndSetupLine(line, origin, target);
        return line;
    }

    /// <summary>The live registered line from one tower to the other that is not already going.</summary>
    public LineProperties? LineFromTo(BuildingController from, BuildingController to)
    {
        foreach (var e in gm.linesOfGameplayEnvironment)
            if (e.IsLive() && !e.gameObject.IsDestroyPending && e.lineOrigin == from && e.lineTarget == to)
                return e;
        return null;
    }
}

/// <summary>
/// Every command applied in a world, whichever manager's desk applied it (a new scene brings a new desk): what a
/// replay records, and what its playback checks against the record.
/// </summary>
public sealed class AppliedCommands
{
    public event Action<MatchCommand>? Applied;

    public static AppliedCommands Of(World world) => world.Local(static () => new AppliedCommands());

    internal void Raise(in MatchCommand c) => Applied?.Invoke(c);
}
