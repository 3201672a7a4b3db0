namespace Stickline.Game;

/// <summary>The things a side can do in a match.</summary>
public enum CommandKind
{
    /// <summary>Lay a line from tower <see cref="MatchCommand.origin"/> to tower <see cref="MatchCommand.target"/>.</summary>
    LayLine,
    /// <summary>Cut the line that runs from tower <see cref="MatchCommand.origin"/> to tower <see cref="MatchCommand.target"/>.</summary>
    CutLine,
    /// <summary>Cast the power <see cref="MatchCommand.value"/> (a <see cref="GameManager.Power"/>).</summary>
    CastPower,
    Pause,
    Resume,
    /// <summary>Set the match's speed to <see cref="MatchCommand.value"/> (1, 2 or 3).</summary>
    SetSpeed,
}

/// <summary>
/// One act of a side, as plain data: what, by which faction, on which step, and on what. Towers are named by
/// their index in the level's building list and a line by the towers at its ends, so a command means the
/// same in every copy of the match (a replay, a peer).
/// </summary>
public readonly record struct MatchCommand(CommandKind kind, FactionType faction, int step, int origin = -1, int target = -1, int value = 0)
{
    public static MatchCommand Lay(FactionType faction, int step, int origin, int target) => new(CommandKind.LayLine, faction, step, origin, target);

    public static MatchCommand Cut(FactionType faction, int step, int origin, int target) => new(CommandKind.CutLine, faction, step, origin, target);

    public static MatchCommand Cast(FactionType faction, int step, GameManager.Power power) => new(CommandKind.CastPower, faction, step, value: (int)power);

    public static MatchCommand Pause(FactionType faction, int step) => new(CommandKind.Pause, faction, step);

    public static MatchCommand Resume(FactionType faction, int step) => new(CommandKind.Resume, faction, step);

    public static MatchCommand Speed(FactionType faction, int step, int speed) => new(CommandKind.SetSpeed, faction, step, value: speed);

    /// <summary>The power of a <see cref="CommandKind.CastPower"/>.</summary>
    public GameManager.Power power => (GameManager.Power)value;
}
