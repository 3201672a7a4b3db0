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
        var gm = GameManager.InstanceOrNull;
        if (gm is null)
            return;
        gm.RemoveLineProperties(line, false);
        if (line.lineOrigin is not null)
            MatchEvents.Of(world).RaiseLineCut(line.lineOrigin.type);
    }
}
