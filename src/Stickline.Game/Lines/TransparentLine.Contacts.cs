using Stickline.Engine;

namespace Stickline.Game;

/// <summary>A template's see-through line part: it notices what touches it and changes nothing.</summary>
public sealed partial class TransparentLine
{
    protected override void OnTriggerEnter(Collider other) => Notice(other);

    protected override void OnTriggerStay(Collider other) => Notice(other);

    // Deliberately without effect: nothing in the game reacts to a see-through line being touched.
    private static void Notice(Collider other) => _ = other.CompareTag(Tags.LineCollider);
}
