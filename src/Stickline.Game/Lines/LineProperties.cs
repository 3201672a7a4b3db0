using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// A line between two buildings. Once set up it scrolls its dashes and releases one stickman of its
/// origin's style every time its timer runs out; stickmen walk it from the origin to the target.
/// </summary>
public sealed partial class LineProperties : Component
{
    public enum Type
    {
        Player = 0,
        Opponent = 1,
    }

    public Type type;
    public StickmanStyle stickmanStyle;
    public BuildingController? lineOrigin;
    public BuildingController? lineTarget;
    public LineCollider? lineCollider;
    public Transform? LineOriginTemp;
    /// <summary>Scroll speed of the dashes, in texture widths per second (a template value).</summary>
    public float xOffsetSpeed = 1.2f;
    public bool activateOffsetMoving;
    /// <summary>The path line of the drag in progress: its box collects the towers it crosses.</summary>
    public bool collectsCrossings;
    /// <summary>Cut back to the middle, where it meets the other side's line running the other way.</summary>
    public bool isCutBack;
    /// <summary>As a path line: shown and laid on release, the origin being the player's (hidden while it is not).</summary>
    public bool pathShown;
    public List<ParentOfStickman> stickmenOfLine = new();
    public LineRenderer? lineRenderer;
    public BoxCollider? boxColliderOfLine;
    private bool oneTime;
    public float rateTime;
    private float showLineTime;
    private ParentOfStickman? clone;

    /// <summary>
    /// The match the line belongs to, given by whoever makes it (the registry, the opponents) or at its set-up:
    /// the line and the stickmen on it reach the match's parts through it.
    /// </summary>
    internal GameManager? match;

    protected override void Awake()
    {
        stickmenOfLine = new List<ParentOfStickman>();
        pathShown = true;
        collectsCrossings = false;
        isCutBack = false;
    }

    protected override void Start() => showLineTime = Time.time + 0.5f;

    protected override void Update()
    {
        if (LevelManager.Of(world).gameState != GameState.Gameplay)
            return;
        if (activateOffsetMoving && lineOrigin is not null && !lineOrigin.isFreeze)
            SetUpMovingLine();
        if (showLineTime < Time.time && lineRenderer is not null)
            lineRenderer.enabled = true;
    }

    /// <summary>Release timer and scrolling of a working line.</summary>
    public void SetUpMovingLine()
    {
        var gm = match ?? GameManager.Of(world);
        if (!oneTime && type == Type.Player && lineRenderer is not null)
        {
            lineRenderer.material = gm.assets.movingLinePath;
            lineRenderer.startWidth = gm.sizeOfLine;
            oneTime = true;
        }
        var now = Time.time;
        if (now >= rateTime)
        {
            CloneHuman();
            rateTime = now + (lineOrigin?.cloneRateTime ?? 1f);
        }
        if (lineRenderer?.material is { } m)
            m.mainTextureOffset = new Vector2(-xOffsetSpeed * now, 1);
    }

    /// <summary>Draws the renderer from <paramref name="origin"/> to <paramref name="target"/>.</summary>
    public void SetUpSizeForLine(LineRenderer? li, Vector3 origin, Vector3 target) => li?.SetPositions(origin, target);

    /// <summary>Makes this line's collider child: a kinematic trigger box named and tagged "LineCollider".</summary>
    public void AddGameObjectColliderToLine(BuildingController building)
    {
        LineOriginTemp = building.HighlightSprite;
        var go = new GameObject(world, Names.LineCollider, transform) { layer = Layers.Line };
        boxColliderOfLine = go.AddComponent<BoxCollider>();
        lineCollider = go.AddComponent<LineCollider>();
        lineCollider.Parent = this;
        var body = go.AddComponent<Rigidbody>();
        go.tag = Tags.LineCollider;
        boxColliderOfLine.isTrigger = true;
        body.isKinematic = true;
    }

    /// <summary>Fits the box along the ground from S to E: length along x, twice the width high, the width deep.</summary>
    public void SetupColliderToLine(BoxCollider? lineCollider, Vector3 startPoint, Vector3 endPoint, LineProperties? line)
    {
        if (lineCollider is null)
            return;
        var t = lineCollider.transform;
        t.rotation = Quaternion.Identity;
        var w = lineRenderer?.endWidth ?? 0;
        var d = Vector3.Distance(startPoint, endPoint);
        lineCollider.size = new Vector3(d, 2 * w, w);
        t.position = (startPoint + endPoint) / 2;
        var a = -DetMath.Atan2(endPoint.Z - startPoint.Z, endPoint.X - startPoint.X) * 57.29578f;
        t.rotation = DetMath.AxisAngle(Vector3.UnitY, a * MathX.Deg2Rad) * t.rotation;
    }

    /// <summary>A building's walk point: where lines start and end and walks end.</summary>
    public static Vector3 Point(BuildingController b) => (b.HighlightSprite ?? b.transform).position;

    /// <summary>Turns this line object into a working line from <paramref name="buildOrigin"/> to <paramref name="buildTarget"/>.</summary>
    public void AddAndSetupLine(LineProperties? li, BuildingController buildOrigin, BuildingController buildTarget)
    {
        if (li is null)
            return;
        var gm = li.match ??= GameManager.Of(world);
        var o = buildOrigin;
        var tb = buildTarget;
        // A line its origin already sends (laid twice in one frame, say), or a third of a name two live
        // lines bear, is refused before it counts, marks or registers anything: it would only lie on the
        // other and hold a slot of the origin's capacity.
        if (SendsAlready(o, tb, li) || gm.lines.CheckIfLineExist(Names.Line(o.name, tb.name)))
        {
            GameObject.Destroy(li.gameObject);
            return;
        }
        li.lineOrigin = o;
        li.lineTarget = tb;
        li.SetUpSizeForLine(li.lineRenderer, Point(o), Point(tb));
        li.name = Names.Line(o.name, tb.name);
        li.stickmenOfLine.Clear();
        o.sendsLines = true;
        tb.receivesLines = true;
        if (li.type == Type.Player)
            li.SetupColliderToLine(li.boxColliderOfLine, Point(o), Point(tb), li);

        if (gm.lines.CheckLineToChangeDirection(li, out var reverse) && reverse is { } r)
        {
            r.isCutBack = false;
            li.isCutBack = false;
            if (li.type == r.type)
            {
                ReplaceReverseLine(gm, li, r);
            }
            else
            {
                var m = new Vector3((Point(o).X + Point(tb).X) / 2, Point(tb).Y, (Point(o).Z + Point(tb).Z) / 2);
                li.SetUpSizeForLine(li.lineRenderer, Point(o), m);
                if (r.lineOrigin is not null && li.lineRenderer is not null)
                    r.SetUpSizeForLine(r.lineRenderer, Point(r.lineOrigin), li.lineRenderer.GetPosition(1));
                r.isCutBack = true;
                li.isCutBack = true;
            }
        }

        o.numberOfCreatedLines++;
        o.createdLines.Add(li);
        gm.lines.Add(li);
        li.activateOffsetMoving = true;
        MatchEvents.Of(world).RaiseLineLaid(o.type);

        // A line with no box of its own (an opponent's) meets no obstacle through the physics step, so the
        // ground it covers is looked at here: the obstacle rule holds for every side's lines.
        if (li.boxColliderOfLine is null && li.CrossesObstacle())
            gm.lines.DropOnObstacle(li);
    }

    /// <summary>The ground from the origin's walk point to the target's, as wide as the line, overlaps an obstacle.</summary>
    public bool CrossesObstacle()
    {
        if (lineOrigin is null || lineTarget is null)
            return false;
        return PathMeetsObstacle(world, lineOrigin, lineTarget, lineRenderer?.endWidth ?? 0, new List<Collider>());
    }

    /// <summary>
    /// A line of <paramref name="width"/> laid from <paramref name="origin"/>'s walk point to <paramref name="target"/>'s
    /// would overlap an obstacle, and so be dropped as soon as it is laid.
    /// </summary>
    /// <param name="hits">Scratch list for the overlap query, left empty.</param>
    private static bool PathMeetsObstacle(World world, BuildingController origin, BuildingController target, float width, List<Collider> hits)
    {
        OverlapPath(world, origin, target, width, ObstacleLayer, hits);
        var met = hits.Exists(c => c.gameObject.CompareTag(Tags.Obstacle));
        hits.Clear();
        return met;
    }

    private static readonly LayerMask ObstacleLayer = LayerMask.Of(Layers.Obstacle);

    // Made once: the autoplayer asks for many paths a turn.
    private static readonly LayerMask PathBlockers = LayerMask.Of(Layers.Building, Layers.RectangleBar, Layers.Obstacle);

    /// <summary>
    /// The colliders of <paramref name="mask"/> in the box a player's line from <paramref name="origin"/>'s
    /// walk point to <paramref name="target"/>'s is given: length along the way, twice the width high, the width deep.
    /// </summary>
    private static void OverlapPath(World world, BuildingController origin, BuildingController target, float width, LayerMask mask, List<Collider> hits)
    {
        var a = Point(origin);
        var b = Point(target);
        var d = Vector3.Distance(a, b);
        var yaw = -DetMath.Atan2(b.Z - a.Z, b.X - a.X);
        var rotation = DetMath.AxisAngle(Vector3.UnitY, yaw);
        world.Physics.OverlapBox((a + b) / 2, new Vector3(d / 2, width, width / 2), rotation, mask, hits);
    }

    /// <summary>
    /// The box a path line of <paramref name="width"/> from <paramref name="origin"/>'s walk point to
    /// <paramref name="target"/>'s would have touches no third building, no rectangle bar and no obstacle:
    /// a release there is not refused and the laid line is not dropped.
    /// </summary>
    /// <param name="hits">Scratch list for the overlap query, left empty.</param>
    public static bool PathIsClear(World world, BuildingController origin, BuildingController target, float width, List<Collider> hits)
    {
        OverlapPath(world, origin, target, width, PathBlockers, hits);
        var clear = true;
        foreach (var c in hits)
        {
            var go = c.gameObject;
            if (go == origin.gameObject || go == target.gameObject)
                continue;
            if (go.CompareTag(Tags.Building) || go.CompareTag(Tags.RectangleBar) || go.CompareTag(Tags.Obstacle))
            {
                clear = false;
                break;
            }
        }
        hits.Clear();
        return clear;
    }

    /// <summary>The origin sends a line to the target that is not on its way out.</summary>
    private static bool SendsAlready(BuildingController origin, BuildingController target, LineProperties except)
    {
        foreach (var l in origin.createdLines)
            if (l != except && l.IsLive() && !l.gameObject.IsDestroyPending && l.lineTarget is { } t
                && t == target)
                return true;
        return false;
    }

    /// <summary>The line already running the other way on the same side gives way to the new one.</summary>
    private static void ReplaceReverseLine(GameManager gm, LineProperties li, LineProperties r)
    {
        var lines = gm.levelGame?.lines;
        if (lines is null)
            return;
        // Its buildings' flags are recomputed as for any removal, so a building that ends up sending and
        // receiving nothing grows again; the new line's own marks are then laid once more.
        var recomputed = false;
        for (var i = lines.childCount - 1; i >= 0; i--)
        {
            var child = lines.GetChild(i);
            if (child != r.transform)
                continue;
            if (!recomputed && r.lineOrigin is not null && r.lineTarget is not null)
            {
                gm.lines.CheckBusyOfBuilding(r);
                recomputed = true;
            }
            if (r.lineOrigin is { } ro)
            {
                ro.numberOfCreatedLines = Math.Max(0, ro.numberOfCreatedLines - 1);
                for (var k = ro.createdLines.Count - 1; k >= 0; k--)
                    if (ro.createdLines[k] == r)
                        ro.createdLines.RemoveAt(k);
            }
            GameObject.Destroy(r.gameObject);
        }
        if (li.lineOrigin is not null)
            li.lineOrigin.sendsLines = true;
        if (li.lineTarget is not null)
            li.lineTarget.receivesLines = true;
    }
}

/// <summary>The collider child of a player's line; its contact rules check the path being drawn.</summary>
public sealed partial class LineCollider : Component
{
    public LineProperties? Parent;
}
