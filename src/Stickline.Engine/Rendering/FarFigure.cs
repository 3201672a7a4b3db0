namespace Stickline.Engine;

/// <summary>
/// A figure that may be drawn as one flat picture when it is seen small: below <see cref="pixels"/> tall on
/// the screen the host draws its stand-in (its main colour for the body and limbs, its skin for the head,
/// the props it holds) in place of every part it claimed, and leaves its drawn-only pose for later. The
/// figure stands on its object's origin and rises along its up axis. Data only: what the host decides each
/// frame is kept in <see cref="standIn"/>, which nothing a step runs reads.
/// </summary>
public sealed class FarFigure : Component
{
    /// <summary>Feet to the top of the head, in the figure's own space.</summary>
    public float height = 1f;
    /// <summary>Screen height below which the stand-in is drawn.</summary>
    public float pixels = 24f;
    /// <summary>The part and slot whose material gives the body's colour.</summary>
    public MeshRenderer? colourFrom;
    public int colourSlot;
    /// <summary>The part and slot whose material gives the head's colour.</summary>
    public MeshRenderer? skinFrom;
    public int skinSlot;
    /// <summary>The walk: its time picks the stand-in's step.</summary>
    public Animator? animator;
    /// <summary>Seconds of one walk cycle, two steps.</summary>
    public float cycle = 0.6f;
    /// <summary>Props shown while their object is active.</summary>
    public GameObject? weapon;
    public GameObject? shield;

    /// <summary>Set by the host before a frame is drawn: the claimed parts are left out of this frame (drawn as the stand-in, or out of sight).</summary>
    public bool standIn;

    /// <summary>Claims every mesh part below the figure's object, and its animator, as drawn by the figure while it stands in.</summary>
    public void Claim()
    {
        if (animator is not null)
            animator.figure = this;
        var claimed = new List<MeshRenderer>();
        ClaimBelow(transform, claimed);
        parts = claimed.ToArray();
        foreach (var mr in parts)
            mr.figure = this;
        world.Changes++;
    }

    /// <summary>The mesh parts it claimed, each object's before its children's.</summary>
    public IReadOnlyList<MeshRenderer> Parts => parts;

    private MeshRenderer[] parts = Array.Empty<MeshRenderer>();

    private static void ClaimBelow(Transform t, List<MeshRenderer> parts)
    {
        foreach (var c in t.gameObject.components)
            if (c is MeshRenderer mr)
                parts.Add(mr);
        for (var i = 0; i < t.childCount; i++)
            ClaimBelow(t.GetChild(i), parts);
    }
}
