using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Cuts every line whose box touches this object's trigger: a blade of the level, or the finger while it swipes.</summary>
public sealed class RemoveLineTrigger : Component
{
    public SwipeDetector? swipeDetector;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!string.Equals(other.gameObject.tag, Tags.LineCollider, StringComparison.Ordinal))
            return;
        var line = other.transform.parent?.gameObject.GetComponent<LineProperties>();
        // A line already cut this frame (two blades at once) is not counted off its origin twice.
        if (line is null || line.gameObject.IsDestroyPending)
            return;
        if (GameManager.OfOrNull(world) is not { } gm)
            return;
        // The finger's cut is the player's command; a blade of the level cuts as a rule of the field.
        var commands = gm.commands;
        if (swipeDetector is not null && line.lineOrigin is { } from && line.lineTarget is { } to && commands.LineFromTo(from, to) == line)
            commands.Give(MatchCommand.Cut(commands.LocalFaction, commands.Now, commands.TowerIndex(from), commands.TowerIndex(to)));
        // In versus the finger acts only through commands: a line it alone took away would stay on the other peers' fields.
        else if (swipeDetector is not null && commands.Outlet is not null)
            return;
        else
            gm.lines.Remove(line, false);
        if (line.lineOrigin is not null)
            MatchEvents.Of(world).RaiseLineCut(line.lineOrigin.type);
    }
}
