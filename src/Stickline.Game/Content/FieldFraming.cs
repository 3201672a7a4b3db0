using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Points the camera at the field for the window's shape and keeps every tower in sight. A portrait window
/// looks down the field from the player's end, as the game was made; a landscape window looks across it
/// from the side, the player's end on the left, so the field fills the wide window. The angle of view is
/// the reference one unless a tower of the level (or, outside a match, a corner of the field) would fall
/// outside the part of the window the in-game bar and the power buttons leave free; then it widens just
/// enough. Only the view changes: the world and its rules are the same in either shape.
/// </summary>
public sealed class FieldFraming : Component
{
    /// <summary>The vertical angle of view, in degrees, at the reference shape and wider.</summary>
    public const float FieldOfView = 52f;

    /// <summary>Width over height of the window the field is framed for.</summary>
    public const float ReferenceAspect = 540f / 1170f;

    /// <summary>The narrowest vertical angle a landscape window is framed with.</summary>
    public const float LandscapeFieldOfView = 30f;

    /// <summary>Where the camera looks at in a portrait window, and from where relative to that point.</summary>
    public static readonly Vector3 PortraitTarget = GameScenes.CameraTarget;
    public static readonly Vector3 PortraitOffset = GameScenes.CameraPosition - GameScenes.CameraTarget;

    /// <summary>In a landscape window: from the far side's right (+x), looking across, so +z (the player's end) is on the left.</summary>
    public static readonly Vector3 LandscapeTarget = new(0.3f, 0, 0);
    public static readonly Vector3 LandscapeOffset = new(10.5f, 19f, 0);

    /// <summary>Half the width of a tower's footprint, and the height of a tower kept in sight, in world units.</summary>
    public const float TowerRadius = 0.75f;
    public const float TowerHeight = 1.2f;

    /// <summary>The free part of the window, as shares of its size from each edge: the bar at the top, the powers at the bottom.</summary>
    public const float TopShare = 0.1f;
    public const float BottomShare = 0.08f;
    public const float SideShare = 0.03f;

    /// <summary>In a landscape window the bar and the powers are drawn larger (<see cref="InterfaceShape"/>); the powers stand in its bottom corners, beside the field's ends: towers keep clear of both.</summary>
    public const float LandscapeTopShare = 0.12f;
    public const float LandscapeBottomShare = 0.17f;

    /// <summary>The field's half width (x) and half depth (z), as the level format bounds a building's position.</summary>
    public const float FieldHalfWidth = 4.6f;
    public const float FieldHalfDepth = 8.2f;

    private readonly List<Vector3> points = new();

    /// <summary>The player's zoom on the fitted view: 1 shows the whole field, up to <see cref="MostZoom"/>.</summary>
    public float zoom = 1f;

    /// <summary>Where the player has moved the view, on the ground from the fitted view's point, in world units.</summary>
    public Vector3 pan;

    public const float MostZoom = 4f;
    public const float ZoomStep = 1.25f;
    /// <summary>World units a pan step moves the view at zoom one; less as it zooms in.</summary>
    public const float PanStep = 0.6f;

    /// <summary>Whether a window of this size is shown in the landscape layout.</summary>
    public static bool Landscape(Vector2 screen) => InterfaceShape.Landscape(screen);

    protected override void OnEnable()
    {
        MatchEvents.Of(world).Started += FitView;
        Frame();
    }

    protected override void OnDisable() => MatchEvents.Of(world).Started -= FitView;

    protected override void Update()
    {
        MoveView();
        Frame();
    }

    /// <summary>The whole field in view again (a new match, the fit key).</summary>
    public void FitView()
    {
        zoom = 1f;
        pan = Vector3.Zero;
    }

    /// <summary>The view's keys while a field is shown: zoom in and out, pan, fit.</summary>
    private void MoveView()
    {
        var keys = world.Keys;
        if (!keys.Any || GameManager.OfOrNull(world)?.levelGame is not { } level || !level.gameObject.activeInHierarchy)
            return;
        if (keys.WentDown(Key.FitView))
        {
            FitView();
            return;
        }
        if (keys.WentDown(Key.ZoomIn))
            zoom = MathF.Min(MostZoom, zoom * ZoomStep);
        if (keys.WentDown(Key.ZoomOut))
            zoom = MathF.Max(1f, zoom / ZoomStep);
        var landscape = Landscape(world.ScreenSize);
        // On the ground: the window's right and its up, as the camera looks.
        var right = landscape ? new Vector3(0, 0, -1) : new Vector3(1, 0, 0);
        var up = landscape ? new Vector3(-1, 0, 0) : new Vector3(0, 0, -1);
        var step = PanStep / zoom;
        if (keys.WentDown(Key.PanLeft))
            pan -= right * step;
        if (keys.WentDown(Key.PanRight))
            pan += right * step;
        if (keys.WentDown(Key.PanUp))
            pan += up * step;
        if (keys.WentDown(Key.PanDown))
            pan -= up * step;
        // Never further than the towers reach.
        var reach = Vector2.Zero;
        foreach (var b in level.Buildings())
            reach = Vector2.Max(reach, new Vector2(MathF.Abs(b.transform.position.X), MathF.Abs(b.transform.position.Z)));
        pan = new Vector3(Math.Clamp(pan.X, -reach.X, reach.X), 0, Math.Clamp(pan.Z, -reach.Y, reach.Y));
    }

    private void Frame()
    {
        var cam = GetComponent<Camera>();
        if (cam is null)
            return;
        var screen = world.ScreenSize;
        var landscape = Landscape(screen);
        var target = (landscape ? LandscapeTarget : PortraitTarget) + pan;
        var position = target + (landscape ? LandscapeOffset : PortraitOffset);
        if (transform.position != position)
        {
            transform.position = position;
            transform.LookAt(target);
        }
        GatherPoints(GameManager.OfOrNull(world)?.levelGame, points);
        // The fitted angle is the unmoved view's: the points move with the view, so a pan never widens it.
        if (pan != Vector3.Zero)
            for (var i = 0; i < points.Count; i++)
                points[i] += pan;
        var fitted = Fit(cam.ViewMatrix, screen, points, landscape ? LandscapeFieldOfView : For(screen.X, screen.Y), landscape ? LandscapeTopShare : TopShare, landscape ? LandscapeBottomShare : BottomShare);
        // Zoomed in: a narrower angle on the same point; at one, the fitted view exactly.
        cam.fieldOfView = zoom == 1f ? fitted : 2 * DetMath.Atan(DetMath.Tan(fitted * MathX.Deg2Rad / 2) / zoom) * MathX.Rad2Deg;
    }

    /// <summary>The points to keep in sight: the footprint and a low top of every tower of the match, else the field's corners.</summary>
    private static void GatherPoints(LevelGameplay? level, List<Vector3> into)
    {
        into.Clear();
        if (level is not null && level.gameObject.activeInHierarchy)
        {
            foreach (var b in level.Buildings())
            {
                var p = b.transform.position;
                for (var dx = -1; dx <= 1; dx += 2)
                    for (var dz = -1; dz <= 1; dz += 2)
                    {
                        var foot = new Vector3(p.X + dx * TowerRadius, p.Y, p.Z + dz * TowerRadius);
                        into.Add(foot);
                        into.Add(foot + new Vector3(0, TowerHeight, 0));
                    }
            }
        }
        if (into.Count > 0)
            return;
        for (var dx = -1; dx <= 1; dx += 2)
            for (var dz = -1; dz <= 1; dz += 2)
                into.Add(new Vector3(dx * FieldHalfWidth, 0, dz * FieldHalfDepth));
    }

    /// <summary>
    /// The vertical angle, at least <paramref name="least"/>, at which every point seen through <paramref name="view"/>
    /// lies inside the window's free part.
    /// </summary>
    public static float Fit(Matrix4x4 view, Vector2 screen, IReadOnlyList<Vector3> keep, float least, float topShare = TopShare, float bottomShare = BottomShare)
    {
        if (screen.X <= 0 || screen.Y <= 0)
            return least;
        var aspect = screen.X / screen.Y;
        // In the picture's own units (-1..1 each way, y up), the free part of the window.
        var top = 1 - 2 * topShare;
        var bottom = -1 + 2 * bottomShare;
        var side = 1 - 2 * SideShare;
        var tan = DetMath.Tan(least * MathX.Deg2Rad / 2);
        foreach (var point in keep)
        {
            var v = Vector3.Transform(point, view);
            var depth = -v.Z;
            if (depth <= 0.01f)
                continue;
            var x = MathF.Abs(v.X / depth) / aspect;
            var y = v.Y / depth;
            tan = MathF.Max(tan, x / side);
            tan = MathF.Max(tan, y > 0 ? y / top : y / bottom);
        }
        return 2 * DetMath.Atan(tan) * MathX.Rad2Deg;
    }

    /// <summary>The vertical angle that shows the field's width at this portrait window size.</summary>
    public static float For(float width, float height)
    {
        if (width <= 0 || height <= 0)
            return FieldOfView;
        var aspect = width / height;
        if (aspect >= ReferenceAspect)
            return FieldOfView;
        var halfWidth = DetMath.Tan(FieldOfView * MathX.Deg2Rad / 2) * ReferenceAspect;
        return 2 * DetMath.Atan(halfWidth / aspect) * MathX.Rad2Deg;
    }
}
