using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Keeps the towers' labels readable: before every layout it places the shown labels so that none covers
/// another or leaves the field (the screen below the in-game bar), moving them apart and, where the towers
/// stand too close for that, shrinking them all alike, never below a readable text size. A label moved
/// away from its tower is tied back to it by a dotted leader in its owner's colour. A hint never takes
/// room from the labels: it finds its own place (see <see cref="MatchHints"/>).
/// </summary>
public sealed class LabelLayout : Component
{
    /// <summary>Label sizes tried, largest first, down to the readable floor.</summary>
    public static readonly float[] Factors = { 1f, 0.9f, 0.8f, 0.7f, 0.62f, 0.55f, 0.48f, 0.42f, 0.36f, 0.3f, 0.25f };

    /// <summary>The smallest height, in screen pixels, of a label's life text at any window size: labels shrink no further.</summary>
    public const float ReadableTextPixels = 11f;

    /// <summary>A label moved further than this share of its height from its tower gets a leader back to it.</summary>
    public const float LeaderAfterShare = 0.35f;

    /// <summary>Pixels kept free between two labels and between a label and the edge.</summary>
    public const float Gap = 3f;

    private readonly List<ClampName> labels = new();
    private Item[] lastItems = Array.Empty<Item>();
    // Two buffers taken in turn (this frame's and the last one's), and the scalers': the layout runs every frame.
    private Item[] spareItems = Array.Empty<Item>();
    private CanvasScaler?[] scalers = Array.Empty<CanvasScaler?>();
    private Rect lastField;
    private Solution? lastSolution;
    private World? hooked;

    protected override void OnEnable()
    {
        hooked = world;
        hooked.UI.BeforeLayout += Arrange;
    }

    protected override void OnDisable() => Unhook();

    protected override void OnDestroy() => Unhook();

    private void Unhook()
    {
        if (hooked is not null)
            hooked.UI.BeforeLayout -= Arrange;
        hooked = null;
    }

    /// <summary>One label to place: where it wants to stand (pixels), its content relative to that point (reference units), its canvas scale.</summary>
    public readonly record struct Item(Vector2 anchor, Rect content, float scale);

    /// <summary>The solved layout: one size factor for all, and each label's shift from its anchor in pixels.</summary>
    public sealed record Solution(float factor, Vector2[] shifts, bool fits);

    private void Arrange()
    {
        // The host lays the interface out to draw it outside the world's frame: enter it for the lookups.
        using var inWorld = world.Enter();
        var level = GameManager.OfOrNull(world)?.levelGame;
        if (level is null)
            return;
        labels.Clear();
        foreach (var b in level.Buildings())
        {
            var clamp = b.clampNameForBuilding;
            if (clamp?.flag is null || !clamp.placed || clamp.canvasBuilding is null || !clamp.canvasBuilding.gameObject.activeInHierarchy)
                continue;
            // A label put away while its tower is out of view takes no room, and neither does its leader.
            if (!clamp.flag.gameObject.activeSelf)
            {
                foreach (var dot in clamp.leader ?? [])
                    if (dot.gameObject.activeSelf)
                        dot.gameObject.SetActive(false);
                continue;
            }
            labels.Add(clamp);
        }
        if (labels.Count == 0)
            return;
        var screen = world.ScreenSize;
        if (spareItems.Length != labels.Count)
            spareItems = new Item[labels.Count];
        if (scalers.Length != labels.Count)
            scalers = new CanvasScaler?[labels.Count];
        var items = spareItems;
        for (var i = 0; i < labels.Count; i++)
        {
            var clamp = labels[i];
            var scaler = UIParts.ScalerOf(clamp.canvasBuilding!.gameObject);
            scalers[i] = scaler;
            // The size before any shrinking: the reference resolution's own scale, larger in a landscape window.
            var baseScale = (scaler?.ReferenceScale(screen) ?? 1f) * InterfaceShape.InGameFactor(screen);
            items[i] = new Item(clamp.anchorScreen, KeptContentOf(clamp), baseScale);
        }
        var field = Field(world);
        // The towers stand still and grow a block at a time: most frames ask the same question again.
        var solution = lastSolution is not null && field == lastField && items.AsSpan().SequenceEqual(lastItems)
            ? lastSolution
            : Solve(items, field);
        spareItems = lastItems;
        lastItems = items;
        lastField = field;
        lastSolution = solution;
        for (var i = 0; i < labels.Count; i++)
        {
            if (scalers[i] is { } scaler)
                scaler.factor = solution.factor * InterfaceShape.InGameFactor(screen);
            var scale = items[i].scale * solution.factor;
            labels[i].flag!.anchoredPosition = (items[i].anchor + solution.shifts[i]) / scale;
            PlaceLeader(labels[i], items[i], solution.factor, solution.shifts[i]);
        }
    }

    /// <summary>Shows the dots from a moved label's box down to its tower, or hides them when the label stands by its tower.</summary>
    private static void PlaceLeader(ClampName clamp, Item item, float factor, Vector2 shift)
    {
        if (clamp.leader is not { Count: > 0 } dots)
            return;
        var box = Sized.Of(item, factor).Box(shift);
        var from = Leader(item.anchor, box, shift);
        var show = from is not null;
        var scale = item.scale * factor;
        var colour = (clamp.building?.MaterialOfBuilding?.color ?? Color.White).WithAlpha(1);
        for (var j = 0; j < dots.Count; j++)
        {
            var dot = dots[j];
            if (dot.gameObject.activeSelf != show)
                dot.gameObject.SetActive(show);
            if (!show || dot.GetComponent<RectTransform>() is not { } rt)
                continue;
            var at = Vector2.Lerp(from!.Value, item.anchor, (j + 1f) / (dots.Count + 1));
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.anchoredPosition = at / scale;
            if (dot.color != colour)
                dot.color = colour;
        }
    }

    /// <summary>Where a leader from the label's box to its tower's point starts (the box's nearest point), or null when the label was moved too little to need one or stands on its tower.</summary>
    public static Vector2? Leader(Vector2 anchor, Rect box, Vector2 shift)
    {
        if (shift.Length() <= LeaderAfterShare * box.height)
            return null;
        // A label pushed onto its own tower's top needs no leader either.
        var nearest = Vector2.Clamp(anchor, box.min, box.max);
        return Vector2.Distance(nearest, anchor) > LeaderAfterShare * box.height ? nearest : null;
    }

    /// <summary>The part of the screen labels may use: all of it below the in-game bar. A hint gives way to the labels, never the other way round.</summary>
    public static Rect Field(World world)
    {
        var screen = world.ScreenSize;
        var top = 0f;
        var pn = MainCanvas.Exists(world) ? MainCanvas.Of(world).pnGameplay : null;
        if (pn?.topBar is { } rt && rt.gameObject.activeInHierarchy)
            top = Math.Clamp(rt.screenRect.max.Y, 0, screen.Y / 3);
        return new Rect(0, top, screen.X, Math.Max(0, screen.Y - top));
    }

    /// <summary>The smallest size factor at which every label's life text is still <see cref="ReadableTextPixels"/> high.</summary>
    public static float Floor(IReadOnlyList<Item> items)
    {
        var floor = 0f;
        foreach (var item in items)
            if (item.scale > 0)
                floor = Math.Max(floor, ReadableTextPixels / (ClampName.SmallestLifeFontSize * item.scale));
        return Math.Min(1f, floor);
    }

    /// <summary>The label's content, worked out again only once something inside its flag has changed.</summary>
    private static Rect KeptContentOf(ClampName clamp)
    {
        var flag = clamp.flag!;
        var stamp = UIParts.ContentStamp(flag.gameObject);
        if (clamp.keptContentFlag != flag || clamp.keptContentStamp != stamp)
        {
            clamp.keptContent = ContentOf(flag);
            clamp.keptContentFlag = flag;
            clamp.keptContentStamp = stamp;
        }
        return clamp.keptContent;
    }

    /// <summary>The drawn part of a label (its visible pictures and texts), in reference units around the flag's pivot.</summary>
    public static Rect ContentOf(RectTransform flag)
    {
        var own = new Rect(-flag.pivot.X * flag.sizeDelta.X, -flag.pivot.Y * flag.sizeDelta.Y, flag.sizeDelta.X, flag.sizeDelta.Y);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var c = 0; c < flag.transform.childCount; c++)
            Gather(flag.transform.GetChild(c).gameObject, own, ref min, ref max);
        return min.X > max.X ? new Rect(0, 0, 0, 0) : new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static void Gather(GameObject go, Rect parent, ref Vector2 min, ref Vector2 max)
    {
        if (!go.activeSelf)
            return;
        UIParts.PartsOf(go, out var rt, out var img, out var text);
        var rect = rt is null ? parent : UISystem.Place(rt, parent, 1f);
        if (rt is not null && Drawn(img, text))
        {
            min = Vector2.Min(min, rect.min);
            max = Vector2.Max(max, rect.max);
        }
        for (var c = 0; c < go.transform.childCount; c++)
            Gather(go.transform.GetChild(c).gameObject, rect, ref min, ref max);
    }

    /// <summary>Whether an element puts anything on the screen: a picture or colour that is not clear, or some text.</summary>
    public static bool Drawn(GameObject go) => Drawn(UIParts.ImageOf(go), UIParts.TextOf(go));

    private static bool Drawn(Image? img, Text? text) =>
        img is not null && img.enabled && img.color.a > 0.01f
        || text is not null && text.enabled && text.text.Length > 0 && text.color.a > 0.01f;

    /// <summary>
    /// Places the labels: the largest size at which they can be pushed apart to fit, preferring one that keeps
    /// each label near its tower; the readable floor if nothing fits.
    /// </summary>
    public static Solution Solve(IReadOnlyList<Item> items, Rect field)
    {
        var all = items as Item[] ?? items.ToArray();
        var sized = new Sized[all.Length];
        var boxes = new Rect[all.Length];
        Solution? loose = null;
        Solution? last = null;
        var floor = Floor(all);
        for (var f = 0; f <= Factors.Length; f++)
        {
            // The sizes above the floor, then the floor itself.
            var k = f < Factors.Length ? Factors[f] : floor;
            if (f < Factors.Length && k <= floor)
                continue;
            var shifts = new Vector2[all.Length];
            var fits = Relax(all, sized, boxes, field, k, shifts);
            last = new Solution(k, shifts, fits);
            if (!fits)
                continue;
            var near = true;
            for (var i = 0; i < all.Length && near; i++)
            {
                var height = all[i].content.height * all[i].scale * k;
                near = shifts[i].Length() <= 1.2f * height + 1f;
            }
            if (near)
                return last;
            loose ??= last;
        }
        return loose ?? last ?? new Solution(1f, Array.Empty<Vector2>(), true);
    }

    /// <summary>A label's content at one size: its corner's offset from the anchor and its size, in pixels.</summary>
    private readonly record struct Sized(Vector2 anchor, float x, float y, float width, float height)
    {
        public static Sized Of(Item item, float k)
        {
            var s = item.scale * k;
            var c = item.content;
            return new Sized(item.anchor, c.x * s, c.y * s, c.width * s, c.height * s);
        }

        public Rect Box(Vector2 shift) => new(anchor.X + shift.X + x, anchor.Y + shift.Y + y, width, height);
    }

    private static bool Relax(Item[] items, Sized[] sized, Rect[] boxes, Rect field, float k, Vector2[] shifts)
    {
        var n = items.Length;
        for (var i = 0; i < n; i++)
            sized[i] = Sized.Of(items[i], k);
        for (var round = 0; round < 150; round++)
        {
            var clean = true;
            for (var i = 0; i < n; i++)
            {
                var box = sized[i].Box(shifts[i]);
                if (box.width + 2 * Gap > field.width || box.height + 2 * Gap > field.height)
                    return false;
                var dx = Math.Max(0, field.x + Gap - box.x) - Math.Max(0, box.max.X - (field.max.X - Gap));
                var dy = Math.Max(0, field.y + Gap - box.y) - Math.Max(0, box.max.Y - (field.max.Y - Gap));
                shifts[i] += new Vector2(dx, dy);
                boxes[i] = sized[i].Box(shifts[i]);
            }
            for (var i = 0; i < n; i++)
                for (var j = i + 1; j < n; j++)
                {
                    var a = boxes[i];
                    var b = boxes[j];
                    var ox = Math.Min(a.max.X, b.max.X) - Math.Max(a.x, b.x) + Gap;
                    var oy = Math.Min(a.max.Y, b.max.Y) - Math.Max(a.y, b.y) + Gap;
                    if (ox <= 0 || oy <= 0)
                        continue;
                    clean = false;
                    // Apart along the shorter way; upright stacking is preferred, it keeps each label over its tower.
                    Vector2 push;
                    if (oy <= ox * 1.5f)
                        push = new Vector2(0, a.center.Y < b.center.Y || (a.center.Y == b.center.Y && i < j) ? -oy : oy);
                    else
                        push = new Vector2(a.center.X < b.center.X || (a.center.X == b.center.X && i < j) ? -ox : ox, 0);
                    // A little more than half each, so two labels pinned against each other still part.
                    shifts[i] += push * 0.51f;
                    shifts[j] -= push * 0.51f;
                    boxes[i] = sized[i].Box(shifts[i]);
                    boxes[j] = sized[j].Box(shifts[j]);
                }
            if (clean && Inside(boxes, field))
                return true;
        }
        return false;
    }

    private static bool Inside(Rect[] boxes, Rect field)
    {
        foreach (var b in boxes)
            if (b.x < field.x || b.y < field.y || b.max.X > field.max.X || b.max.Y > field.max.Y)
                return false;
        return true;
    }
}
