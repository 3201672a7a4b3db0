using System.Globalization;
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// While the view is zoomed in, the towers it leaves out are shown at the window's edge: for each side of
/// the view and each owner, one marker in the owner's colour with its shape and how many of its towers lie
/// that way, where the way to them crosses the edge. Their labels are put away meanwhile, so no label stands
/// pinned to the edge as if its tower were there. At the whole field (zoom one) every tower is in view and
/// nothing is shown.
/// </summary>
public sealed class OffViewMarkers : Component
{
    /// <summary>A marker's size and how far its centre keeps from the edge, in reference units.</summary>
    public static readonly Vector2 MarkerSize = new(128, 64);
    public const float EdgeInset = 12f;

    /// <summary>The markers, laid out by the panel's builder: as many as four sides times the factions.</summary>
    public readonly List<(Image pill, Image shape, Text count)> markers = new();

    private readonly List<(int side, FactionType owner, Vector2 at, int count, Color colour)> groups = new();
    private readonly List<ClampName> hidden = new();

    protected override void OnDisable() => ShowAllLabels();

    protected override void Update()
    {
        groups.Clear();
        var level = GameManager.OfOrNull(world)?.levelGame;
        var cam = world.MainCamera;
        var framing = cam?.GetComponent<FieldFraming>();
        if (level is null || cam is null || framing is null || !(framing.zoom > 1f) || !level.gameObject.activeInHierarchy)
        {
            ShowAllLabels();
            Place();
            return;
        }
        var field = LabelLayout.Field(world);
        foreach (var b in level.Buildings())
        {
            var s = cam.WorldToScreenPoint(LineProperties.Point(b));
            var clamp = b.clampNameForBuilding;
            if (Side(field, new Vector2(s.X, s.Y), s.Z, out var side, out var at) is false)
            {
                if (clamp?.flag is { } shown && !shown.gameObject.activeSelf)
                {
                    shown.gameObject.SetActive(true);
                    hidden.Remove(clamp);
                }
                continue;
            }
            if (clamp?.flag is { } flag && flag.gameObject.activeSelf)
            {
                flag.gameObject.SetActive(false);
                hidden.Add(clamp);
            }
            var colour = (b.MaterialOfBuilding?.color ?? Color.White).WithAlpha(1);
            var i = groups.FindIndex(g => g.side == side && g.owner == b.type);
            if (i < 0)
                groups.Add((side, b.type, at, 1, colour));
            else
            {
                var g = groups[i];
                // The marker stands where the group's ways cross the edge, on the whole.
                groups[i] = (side, b.type, g.at + (at - g.at) / (g.count + 1), g.count + 1, colour);
            }
        }
        Place();
    }

    /// <summary>
    /// Whether a tower seen at <paramref name="point"/> (pixels, depth <paramref name="depth"/>) lies outside
    /// <paramref name="field"/>, and if so which side of it the way from the field's middle leaves by (0 left,
    /// 1 right, 2 top, 3 bottom) and where, kept <paramref name="inset"/> pixels inside.
    /// </summary>
    public static bool Side(Rect field, Vector2 point, float depth, out int side, out Vector2 at, float inset = 0)
    {
        side = -1;
        at = point;
        var min = new Vector2(field.x, field.y);
        var max = min + new Vector2(field.width, field.height);
        // Behind the camera the picture's point is mirrored: the tower lies the other way.
        var centre = (min + max) / 2;
        var d = depth > 0 ? point - centre : centre - point;
        if (depth > 0 && point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y)
            return false;
        if (d.LengthSquared() < 1e-6f)
            d = new Vector2(0, 1);
        var half = Vector2.Max(Vector2.Zero, (max - min) / 2 - new Vector2(inset, inset));
        var tx = MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.PositiveInfinity;
        var ty = MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.PositiveInfinity;
        if (tx < ty)
        {
            side = d.X < 0 ? 0 : 1;
            at = centre + d * tx;
        }
        else
        {
            side = d.Y < 0 ? 2 : 3;
            at = centre + d * ty;
        }
        return true;
    }

    private void Place()
    {
        var scale = GetComponent<RectTransform>()?.scale is > 0 and var s ? s : 1f;
        var inset = (MarkerSize / 2 + new Vector2(EdgeInset, EdgeInset)) * scale;
        var field = LabelLayout.Field(world);
        for (var i = 0; i < markers.Count; i++)
        {
            var (pill, shape, count) = markers[i];
            var show = i < groups.Count;
            if (pill.gameObject.activeSelf != show)
                pill.gameObject.SetActive(show);
            if (!show)
                continue;
            var g = groups[i];
            // Kept whole inside the field, whichever side it stands on.
            var at = Vector2.Clamp(g.at, new Vector2(field.x, field.y) + inset, new Vector2(field.x + field.width, field.y + field.height) - inset);
            if (pill.GetComponent<RectTransform>() is { } rt)
            {
                rt.anchorMin = rt.anchorMax = Vector2.Zero;
                rt.anchoredPosition = at / scale;
            }
            if (pill.color != g.colour)
                pill.color = g.colour;
            var sprite = Factions.Of(g.owner)?.MarkerSprite;
            shape.sprite = sprite ?? Sprites.Circle;
            var text = g.count.ToString(CultureInfo.InvariantCulture);
            if (count.text != text)
                count.text = text;
        }
    }

    private void ShowAllLabels()
    {
        foreach (var clamp in hidden)
            if (clamp.flag is { } flag && !flag.gameObject.activeSelf)
                flag.gameObject.SetActive(true);
        hidden.Clear();
    }
}
