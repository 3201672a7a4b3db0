using Stickline.Engine;

namespace Stickline.Game;

/// <summary>What a release, a preview or any other giver of a line would come to.</summary>
public enum LineVerdict
{
    /// <summary>The line can be laid.</summary>
    Ok,
    /// <summary>Nothing to lay it to: no tower under the finger, or the origin itself.</summary>
    NoTarget,
    /// <summary>The path crosses a third tower or a rectangle bar, or the line would lie across an obstacle (which drops it).</summary>
    Blocked,
    /// <summary>The origin sends as many lines as its life allows.</summary>
    Full,
    /// <summary>The origin already sends a line to that tower.</summary>
    Duplicate,
    /// <summary>The origin is not the giver's (taken, or emptied to no life).</summary>
    NotYours,
}

/// <summary>
/// The one place that says whether a faction may lay a line now. The drag's preview and release, the
/// opponents and the match's command desk all ask here.
/// </summary>
public static class MatchRules
{
    /// <summary>A match is running (not paused, not over, not in the menus): it can be paused and its speed set.</summary>
    public static bool Running(World world) => LevelManager.Exists(world) && LevelManager.Of(world).gameState == GameEnums.GameState.Gameplay;

    /// <summary>The tower sends as many lines as its life allows.</summary>
    public static bool IsFull(BuildingController tower) => tower.numberOfCreatedLines >= tower.numberOfLinesSupported;

    /// <summary>
    /// Whether <paramref name="faction"/> may lay a line from <paramref name="origin"/> to <paramref name="target"/>
    /// now, in this order: the origin must be its own (and for the player, hold some life: an emptied tower
    /// cannot be dragged from, while an opponent decides from a tower it has only just taken), have room for
    /// a line, have a target other than itself, and not already send a live line there.
    /// </summary>
    public static LineVerdict MayLay(FactionType faction, BuildingController origin, BuildingController? target)
    {
        if (origin.type != faction || faction == FactionType.Player && !(origin.life > 0))
            return LineVerdict.NotYours;
        if (IsFull(origin))
            return LineVerdict.Full;
        if (target is null || target == origin)
            return LineVerdict.NoTarget;
        if (LinesFromTo(origin, target) > 0)
            return LineVerdict.Duplicate;
        return LineVerdict.Ok;
    }

    /// <summary>How many live registered lines run from <paramref name="origin"/> to <paramref name="target"/>.</summary>
    public static int LinesFromTo(BuildingController origin, BuildingController target)
    {
        var lines = GameManager.OfOrNull(origin.world)?.linesOfGameplayEnvironment;
        if (lines is null)
            return 0;
        var n = 0;
        foreach (var e in lines)
            if (e.IsLive() && e.lineOrigin is not null && e.lineTarget is not null
                && e.lineOrigin == origin && e.lineTarget == target)
                n++;
        return n;
    }
}
