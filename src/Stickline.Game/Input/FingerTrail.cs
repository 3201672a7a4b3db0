using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The finger trail's look: the sprites under it replay the finger's last positions, fading out.</summary>
public sealed class FingerTrailEffect : Component
{
    public List<SpriteRenderer> ghosts = new();
    public Color color = Color.White;
    public float headSize = 0.7f;

    private readonly List<Vector3> history = new();
    private bool fresh = true;

    protected override void OnEnable() => fresh = true;

    protected override void Update()
    {
        var here = transform.position;
        if (fresh)
        {
            history.Clear();
            fresh = false;
        }
        history.Insert(0, here);
        if (history.Count > ghosts.Count + 1)
            history.RemoveAt(history.Count - 1);
        for (var i = 0; i < ghosts.Count; i++)
        {
            var g = ghosts[i];
            var at = history[Math.Min(i + 1, history.Count - 1)];
            g.transform.position = at;
            var k = 1f - (i + 1f) / (ghosts.Count + 1f);
            g.color = color.WithAlpha(color.a * k * 0.8f);
            g.size = new Vector2(headSize * (0.45f + 0.55f * k), headSize * (0.45f + 0.55f * k));
        }
    }
}

/// <summary>
/// The cutting edge the finger trail carries: a box swept over the ground from where the finger was a
/// frame ago to where it is, switched on only while the pointer has moved beyond the swipe's dead zone.
/// </summary>
public sealed class FingerBlade : Component
{
    public SwipeDetector? swipeDetector;
    public BoxCollider? box;
    public Transform? follow;
    public float width = 0.45f;
    public float height = 1.2f;

    private Vector3 previous;
    private bool hasPrevious;

    protected override void OnEnable() => hasPrevious = false;

    protected override void Update()
    {
        if (box is null)
            return;
        var here = (follow ?? transform.parent ?? transform).position;
        if (!hasPrevious)
        {
            previous = here;
            hasPrevious = true;
        }
        var along = new Vector3(here.X - previous.X, 0, here.Z - previous.Z);
        var length = along.Length();
        var t = box.transform;
        t.position = new Vector3((here.X + previous.X) / 2, here.Y, (here.Z + previous.Z) / 2);
        t.rotation = length > 1e-5f
            ? DetMath.AxisAngle(Vector3.UnitY, -DetMath.Atan2(along.Z, along.X))
            : Quaternion.Identity;
        box.size = new Vector3(length + width, height, width);
        box.enabled = swipeDetector is { swipeDetected: true };
        previous = here;
    }
}
