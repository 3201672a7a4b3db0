/*
 * Builds the scene objects that show where the player's finger is, and hands them to the
 * components that drive them. DrawPathFor gives a tower a start ring, a finger dot and an end ring
 * as child objects and assigns them to its DrawPath. BuildFingerTrail dresses a trail object with
 * a head dot, ghosts and a blade, all tied to the given SwipeDetector. EndMarkerPulse then keeps
 * resizing the end ring from the match's drag state.
 */
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Recipes for what the player's finger shows: each tower's drawing markers and the finger trail.</summary>
public static class PointerContent
{
    public const float MarkerHeight = 0.045f;
    public const float RingSize = 2.5f;
    public static readonly Vector3 FingerBox = new(0.3f, 1.0f, 0.3f);
    public const float SwipeDeadZone = 24f;
    public const float TrailHeight = 0.08f;
    public const int TrailGhosts = 7;

    /// <summary>A tower's drawing component with its three markers, hidden until a drag starts on it.</summary>
    public static DrawPath DrawPathFor(GameObject building)
    {
        var w = building.world;
        var d = building.AddComponent<DrawPath>();
        d._mask = LayerMask.Of(Layers.Ground, Layers.Building);

        var start = Ring(w, "DrawStart", building.transform, RingSize);
        d.HighlightSprite = start;

        var finger = new GameObject(w, "DrawFinger", building.transform) { tag = Tags.TargetSprite };
        finger.transform.localPosition = new Vector3(0, MarkerHeight, 0);
        var box = finger.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = FingerBox;
        // Raised by half the height, so the box stands on the marker instead of straddling it:
        // with a height of 1.0 it reaches from 0 to 1.0 above the marker.
        box.center = new Vector3(0, FingerBox.Y / 2, 0);
        finger.AddComponent<Rigidbody>().isKinematic = true;
        var dot = finger.AddComponent<SpriteRenderer>();
        dot.sprite = Sprites.Circle;
        dot.billboard = false;
        dot.size = new Vector2(0.42f, 0.42f);
        dot.color = new Color(1, 1, 1, 0.8f);
        d.TargetSprite = finger.transform;

        var end = Ring(w, "DrawEnd", building.transform, RingSize);
        // The pulse sets this ring's size in its own Update, so RingSize holds only until then; to
        // resize the end ring, change the pulse's two sizes.
        end.gameObject.AddComponent<EndMarkerPulse>();
        d.TargetSpriteTemp = end;

        // Must follow the three assignments above, since it acts on the markers the component has
        // been given.
        d.SetMarkersActive(false);
        return d;
    }

    private static SpriteRenderer Ring(World w, string name, Transform parent, float size)
    {
        var go = new GameObject(w, name, parent);
        go.transform.localPosition = new Vector3(0, MarkerHeight, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprites.Ring;
        sr.billboard = false;
        sr.size = new Vector2(size, size);
        sr.color = Color.White;
        return sr;
    }

    /// <summary>The finger trail: a bright dot with fading ghosts behind it, carrying the swipe's blade.</summary>
    public static void BuildFingerTrail(GameObject trail, SwipeDetector swipe, Color color)
    {
        var w = trail.world;
        trail.transform.position = new Vector3(0, TrailHeight, 0);
        var head = trail.AddComponent<SpriteRenderer>();
        head.sprite = Sprites.Circle;
        head.billboard = false;
        head.size = new Vector2(0.7f, 0.7f);
        head.color = color;
        var effect = trail.AddComponent<FingerTrailEffect>();
        effect.color = color;
        effect.headSize = 0.7f;
        for (var i = 0; i < TrailGhosts; i++)
        {
            var ghost = new GameObject(w, "Ghost", trail.transform).AddComponent<SpriteRenderer>();
            ghost.sprite = Sprites.Circle;
            ghost.billboard = false;
            // Alpha 0 keeps a ghost invisible until something raises it. The effect receives the
            // ghosts in the order they are made.
            ghost.color = color.WithAlpha(0);
            effect.ghosts.Add(ghost);
        }

        var bladeObj = new GameObject(w, "Blade", trail.transform);
        var box = bladeObj.AddComponent<BoxCollider>();
        box.isTrigger = true;
        // The blade begins switched off; FingerBlade is given this same box below, with the trail
        // to follow and the swipe detector.
        box.enabled = false;
        bladeObj.AddComponent<Rigidbody>().isKinematic = true;
        bladeObj.AddComponent<RemoveLineTrigger>().swipeDetector = swipe;
        var blade = bladeObj.AddComponent<FingerBlade>();
        blade.box = box;
        blade.follow = trail.transform;
        blade.swipeDetector = swipe;
        swipe.swipeDeadZone = SwipeDeadZone;
    }
}

/// <summary>The drawn end's ring: wide around a target tower, small under the finger, breathing a little.</summary>
public sealed class EndMarkerPulse : Component
{
    public float onTarget = 2.7f;
    public float underFinger = 1.1f;

    protected override void Update()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr is null)
            return;
        var inside = GameManager.OfOrNull(world)?.drag.onTarget == true;
        // No GameManager counts as off target and gives the small ring. The sine moves the size 6%
        // either way about every 0.7 seconds, so 2.7 runs from about 2.54 to 2.86.
        var s = (inside ? onTarget : underFinger) * (1 + 0.06f * DetMath.Sin(Time.time * 9));
        sr.size = new Vector2(s, s);
    }
}
