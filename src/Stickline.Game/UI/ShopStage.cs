using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// Keeps 3D pieces of the shop's preview stage behind the interface elements that frame them. The canvas
/// is drawn over the scene, so the stage stands where the shop leaves its panel see-through: each anchor
/// follows its rectangle on screen, faces the eye and is scaled so one of its units spans the rectangle's
/// height (or, stretched, so it covers the rectangle).
/// </summary>
public sealed class ShopStageLayout : Component
{
    public sealed class Anchor
    {
        public RectTransform? rect;
        public Transform? target;
        /// <summary>Distance from the camera along its view.</summary>
        public float depth = 10f;
        /// <summary>The point of the rectangle the anchor sits on, 0..1 from its top-left corner.</summary>
        public Vector2 pivot = new(0.5f, 0.5f);
        /// <summary>Covers the rectangle (a unit box becomes its size) instead of a uniform scale.</summary>
        public bool stretch;
        /// <summary>Faces along the camera's view instead of the eye: a flat sheet keeps its edges square on screen.</summary>
        public bool flat;
    }

    public readonly List<Anchor> anchors = new();

    public Anchor Add(RectTransform rect, Transform target, float depth, Vector2? pivot = null, bool stretch = false, bool flat = false)
    {
        var a = new Anchor { rect = rect, target = target, depth = depth, pivot = pivot ?? new Vector2(0.5f, 0.5f), stretch = stretch, flat = flat || stretch };
        anchors.Add(a);
        return a;
    }

    protected override void OnEnable()
    {
        // The rectangles of a panel that has just been shown are laid out on the next frame: do it now,
        // so the stage never shows a frame out of place.
        world.UI.Layout();
        Place();
    }

    protected override void Update() => Place();

    public void Place()
    {
        var cam = world.MainCamera;
        if (cam is null)
            return;
        var eye = cam.transform.position;
        var forward = cam.transform.forward;
        var up = cam.transform.up;
        foreach (var a in anchors)
        {
            if (a.rect is null || a.target is null)
                continue;
            var r = a.rect.screenRect;
            if (r.height <= 0 || r.width <= 0)
                continue;
            var ray = cam.ScreenPointToRay(new Vector2(r.x + r.width * a.pivot.X, r.y + r.height * a.pivot.Y));
            var along = Vector3.Dot(ray.direction, forward);
            if (along <= 1e-4f)
                continue;
            var position = eye + ray.direction * (a.depth / along);
            // Figures face the eye, so each is seen from the front wherever it stands on screen.
            var rotation = MathX.LookRotation(a.flat ? -forward : -ray.direction, up);
            var pixelsPerUnit = PixelsPerUnit(cam, position, Vector3.Transform(Vector3.UnitY, rotation));
            if (pixelsPerUnit <= 0)
                continue;
            a.target.SetPositionAndRotation(position, rotation);
            a.target.localScale = a.stretch
                ? new Vector3(r.width / pixelsPerUnit, r.height / pixelsPerUnit, 1)
                : Vector3.One * (r.height / pixelsPerUnit);
        }
    }

    private static float PixelsPerUnit(Camera cam, Vector3 at, Vector3 up)
    {
        var a = cam.WorldToScreenPoint(at - up * 0.5f);
        var b = cam.WorldToScreenPoint(at + up * 0.5f);
        if (a.Z <= 0 || b.Z <= 0)
            return 0;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }
}

/// <summary>
/// A flat rounded rectangle facing +Z, one unit high and as wide as its rectangle on screen is in proportion;
/// made again whenever that proportion changes (a resized window).
/// </summary>
public sealed class RoundedSheet : Component
{
    public RectTransform? rect;
    public MeshRenderer? body;
    /// <summary>Corner radius as a share of the height.</summary>
    public float radius = 0.06f;
    /// <summary>Round only the top corners; the bottom runs off the screen.</summary>
    public bool topOnly;
    private float builtAspect = -1;

    protected override void OnEnable() => Rebuild();

    protected override void Update() => Rebuild();

    private void Rebuild()
    {
        if (rect is null || body is null || rect.screenRect.height <= 0)
            return;
        var aspect = rect.screenRect.width / rect.screenRect.height;
        if (MathF.Abs(aspect - builtAspect) < 1e-3f)
            return;
        builtAspect = aspect;
        body.submeshes = Shape(aspect, radius, topOnly);
    }

    public static Submesh[] Shape(float width, float radius, bool topOnly)
    {
        var r = Math.Clamp(radius, 0.001f, Math.Min(width, 1) / 2);
        const float thin = 0.01f;
        var parts = new List<Submesh>
        {
            // The upright middle and the band across; the corners are discs.
            new(Mesh.Box, new Vector3(0, 0, 0), new Vector3(width - 2 * r, 1, thin), Vector3.Zero, 0),
            new(Mesh.Box, topOnly ? new Vector3(0, -r / 2, 0) : Vector3.Zero, new Vector3(width, topOnly ? 1 - r : 1 - 2 * r, thin), Vector3.Zero, 0),
        };
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sy in topOnly ? new[] { 1f } : new[] { -1f, 1f })
                parts.Add(new Submesh(Mesh.Cylinder, new Vector3(sx * (width / 2 - r), sy * (0.5f - r), 0), new Vector3(2 * r, thin, 2 * r), new Vector3(90, 0, 0), 0));
        return parts.ToArray();
    }
}

/// <summary>
/// The look of one character button that follows the player's choice and balance: the highlight and the
/// portrait's colour for the chosen one, and a price that reads dim while it cannot be paid.
/// </summary>
public sealed class ChoiceMarker : Component
{
    public ChooseStickman? choose;
    public Material? portrait;
    public Color portraitColor = Color.FromHex(0xDCE6FF);
    public Color chosenColor = Color.FromHex(0xFFD666);
    public Color affordable = Color.White;
    public Color tooDear = Color.FromHex(0xFF8A8A);

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var gm = GameManager.OfOrNull(world);
        if (choose is null || gm is null)
            return;
        var chosen = gm.stickmanForPlayer == choose.stickmanStyle;
        var mark = choose.imgClick?.gameObject;
        if (mark is not null && mark.activeSelf != chosen)
            mark.SetActive(chosen);
        if (portrait is not null)
            portrait.color = chosen ? chosenColor : portraitColor;
        if (choose.txtCoin is not null)
            choose.txtCoin.color = LevelManager.Of(world).CountCoin >= choose.countCoinBuy ? affordable : tooDear;
    }
}

/// <summary>Writes the name and the line of the character on the stage: the player's choice, or the one pressed to look at.</summary>
public sealed class ShopNamePlate : Component
{
    public pnBuyStickman? shop;
    public Text? title;
    public Text? line;
    public readonly Dictionary<StickmanStyle, (string name, string line)> names = new();
    private StickmanStyle shown = (StickmanStyle)int.MinValue;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var gm = GameManager.OfOrNull(world);
        var onStage = shop?.StageStyle ?? gm?.stickmanForPlayer;
        if (gm is null || onStage is null || onStage == shown)
            return;
        shown = onStage.Value;
        var style = shown == StickmanStyle.unset ? StickmanStyle.Stickman_Hockey : shown;
        if (!names.TryGetValue(style, out var entry))
            return;
        if (title is not null)
            title.text = entry.name;
        if (line is not null)
            line.text = entry.line;
    }
}

/// <summary>Turns a piece slowly about its own up axis, back and forth.</summary>
public sealed class StageSway : Component
{
    public float baseYaw;
    public float amplitude = 14f;
    public float speed = 0.6f;
    public float tilt;

    protected override void Update() => Pose();

    protected override void OnEnable() => Pose();

    private void Pose()
    {
        var yaw = (baseYaw + amplitude * MathF.Sin(Time.time * speed)) * MathX.Deg2Rad;
        // Turned about its own up first, then leant back toward the eye.
        transform.localRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw), Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt * MathX.Deg2Rad));
    }
}
