using System.Numerics;

namespace Stickline.Engine;

/// <summary>Lays out the canvases on the screen and turns the pointer into button presses and clicks.</summary>
public sealed class UISystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<RectTransform> drawOrder = new();
    // Each drawn element's rectangle as it stands, side by side in draw order: the hit test runs through
    // them every frame, and only the ones under the pointer need their element.
    private Rect[] drawRects = Array.Empty<Rect>();
    // Buttons with their hover or press look on, active or not: a frame's look changes only for these and
    // for the buttons under the pointer and pressed.
    private readonly List<Button> lit = new();
    private Button? pressed;

    // The last layout stands until something it read changes. A change of what is laid out or of the
    // canvases' scales (objects activated, moved or reordered, parts added or removed, canvas values, the
    // screen) lays everything out again; a rectangle's own values put it on the moved list, and only it and
    // what lies inside it are placed again. Either way every rectangle ends as a full layout would leave it.
    private bool layoutChanged = true;
    private Vector2 laidOutScreen;
    private readonly List<RectTransform> moved = new();
    // Stamps the full layouts: a rectangle stamped with the last one was placed by it.
    private int layoutSerial;
    // Some rectangle was placed twice in the last full layout (a canvas inside another): each change lays all out.
    private bool placedTwice;

    // The content stamps' clock (see UIParts.ContentStamp).
    internal long contentClock;

    internal UISystem(World world) => this.world = world;

    /// <summary>
    /// What is laid out, or a canvas's scale, has changed: an object holding layout parts was activated,
    /// moved or reordered, a layout part was added or removed, a canvas's or scaler's value changed.
    /// </summary>
    internal void MarkLayoutChanged() => layoutChanged = true;

    /// <summary>A rectangle's anchors, pivot, position or size changed.</summary>
    internal void MarkMoved(RectTransform rt)
    {
        if (layoutChanged || rt.onMovedList)
            return;
        rt.onMovedList = true;
        moved.Add(rt);
    }

    /// <summary>Elements of active canvases in drawing order (back to front), as of the last layout.</summary>
    public IReadOnlyList<RectTransform> DrawOrder => drawOrder;

    /// <summary>The pointer is over an element that takes presses.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The press of this frame landed on an element that takes presses.</summary>
    public bool PressTakenThisFrame { get; private set; }

    /// <summary>Called at the start of every layout, for elements placed from each other (labels that make room).</summary>
    public event Action? BeforeLayout;

    /// <summary>Computes every rectangle of the active canvases for the current screen size.</summary>
    public void Layout()
    {
        BeforeLayout?.Invoke();
        var screen = world.ScreenSize;
        if (layoutChanged || placedTwice && moved.Count > 0 || !SameBits(screen, laidOutScreen))
            LayoutAll(screen);
        else if (moved.Count > 0)
            LayoutMoved();
    }

    private void LayoutAll(Vector2 screen)
    {
        layoutChanged = false;
        laidOutScreen = screen;
        ClearMoved();
        layoutSerial++;
        placedTwice = false;
        world.canvases.CollectActive(canvases);
        canvases.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.gameObject.Id.CompareTo(b.gameObject.Id));
        drawOrder.Clear();
        foreach (var canvas in canvases)
        {
            var scaler = UIParts.ScalerOf(canvas.gameObject);
            var scale = scaler?.ScaleFactor(screen) ?? 1f;
            var full = new Rect(0, 0, screen.X, screen.Y);
            var rt = UIParts.RectTransformOf(canvas.gameObject);
            if (rt is not null)
            {
                Stamp(rt);
                // A canvas's own rectangle is the screen, whatever its values: they move nothing.
                rt.layoutRoot = true;
                rt.screenRect = full;
                rt.scale = scale;
                drawOrder.Add(rt);
            }
            foreach (var child in canvas.transform.children)
                LayoutTree(child.gameObject, full, scale);
        }
        if (drawRects.Length < drawOrder.Count)
            drawRects = new Rect[Math.Max(drawOrder.Count, drawRects.Length * 2)];
        // An element placed twice (a canvas inside another) keeps its last rectangle, at each of its places.
        for (var i = 0; i < drawOrder.Count; i++)
        {
            drawOrder[i].drawIndex = i;
            drawRects[i] = drawOrder[i].screenRect;
        }
    }

    private void LayoutTree(GameObject go, Rect parent, float scale)
    {
        if (!go.activeSelf)
            return;
        var rt = UIParts.RectTransformOf(go);
        var rect = parent;
        if (rt is not null)
        {
            Stamp(rt);
            rt.layoutRoot = false;
            rt.layoutParent = parent;
            rect = Place(rt, parent, scale);
            rt.screenRect = rect;
            rt.scale = scale;
            drawOrder.Add(rt);
        }
        foreach (var child in go.transform.children)
            LayoutTree(child.gameObject, rect, scale);
    }

    private void Stamp(RectTransform rt)
    {
        if (rt.laidOutIn == layoutSerial)
            placedTwice = true;
        rt.laidOutIn = layoutSerial;
    }

    /// <summary>Places the moved rectangles again, and what lies inside those whose rectangle came out different.</summary>
    private void LayoutMoved()
    {
        // Moves made while placing (none are: placing writes only results) would join the list here.
        for (var i = 0; i < moved.Count; i++)
        {
            var rt = moved[i];
            rt.onMovedList = false;
            if (rt.laidOutIn != layoutSerial || rt.layoutRoot)
                continue;
            var rect = Place(rt, rt.layoutParent, rt.scale);
            if (SameBits(rect, rt.screenRect))
                continue;
            rt.screenRect = rect;
            drawRects[rt.drawIndex] = rect;
            foreach (var child in rt.transform.children)
                PlaceTree(child.gameObject, rect, rt.scale);
        }
        moved.Clear();
    }

    /// <summary>Places a laid-out subtree inside a new parent rectangle: the same elements, in the same order.</summary>
    private void PlaceTree(GameObject go, Rect parent, float scale)
    {
        if (!go.activeSelf)
            return;
        var rt = UIParts.RectTransformOf(go);
        var rect = parent;
        if (rt is not null)
        {
            rt.layoutParent = parent;
            rect = Place(rt, parent, scale);
            rt.screenRect = rect;
            drawRects[rt.drawIndex] = rect;
        }
        foreach (var child in go.transform.children)
            PlaceTree(child.gameObject, rect, scale);
    }

    private void ClearMoved()
    {
        foreach (var rt in moved)
            rt.onMovedList = false;
        moved.Clear();
    }

    private static bool SameBits(Vector2 a, Vector2 b) => UIParts.SameBits(a, b);

    private static bool SameBits(Rect a, Rect b) =>
        SameBits(new Vector2(a.x, a.y), new Vector2(b.x, b.y)) && SameBits(new Vector2(a.width, a.height), new Vector2(b.width, b.height));

    /// <summary>Gives a live, active button its look for this frame, as every active button gets it.</summary>
    private void Light(Button? b, Button? overButton, bool held)
    {
        if (b is null || b.destroyed || b.gameObject is not { IsDestroyed: false, activeInHierarchy: true })
            return;
        b.isHovered = b == overButton && b.interactable;
        b.isPressed = b == pressed && held;
        if (b.isHovered || b.isPressed)
            KeepLit(b);
    }

    private void KeepLit(Button b)
    {
        if (!lit.Contains(b))
            lit.Add(b);
    }

    /// <summary>Whether the object has a button or a press handler.</summary>
    private static bool TakesPresses(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Button or PointerDownHandler && !c.destroyed)
                return true;
        return false;
    }

    /// <summary>The screen rectangle of <paramref name="rt"/> inside <paramref name="parent"/>.</summary>
    public static Rect Place(RectTransform rt, Rect parent, float scale)
    {
        var aMin = parent.min + rt.anchorMin * new Vector2(parent.width, parent.height);
        var aMax = parent.min + rt.anchorMax * new Vector2(parent.width, parent.height);
        var size = aMax - aMin + rt.sizeDelta * scale;
        var reference = Vector2.Lerp(aMin, aMax, rt.pivot) + rt.anchoredPosition * scale;
        var min = reference - size * rt.pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The front-most element under <paramref name="point"/> that takes presses, or null.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        var rects = drawRects;
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            if (!rects[i].Contains(point))
                continue;
            var rt = drawOrder[i];
            if (!rt.gameObject.activeInHierarchy)
                continue;
            var go = rt.gameObject;
            if (TakesPresses(go))
                return go;
            var img = UIParts.ImageOf(go);
            if (img is not null && img.raycastTarget && img.isActiveAndEnabled)
                return go;
        }
        return null;
    }

    internal void ProcessPointer(PointerState input)
    {
        Layout();
        PressTakenThisFrame = false;
        var over = HitTest(input.position);
        IsPointerOverUI = over is not null;
        var overButton = over?.GetComponentInParent<Button>();
        // Every active button takes its hover and press look from this frame. All but these two end with
        // neither, so only the lit ones (some look on) can change besides them.
        for (var i = lit.Count - 1; i >= 0; i--)
        {
            var b = lit[i];
            if (b.destroyed || b.gameObject.IsDestroyed)
            {
                lit.RemoveAt(i);
                continue;
            }
            if (!b.gameObject.activeInHierarchy)
                continue;
            b.isHovered = b == overButton && b.interactable;
            b.isPressed = b == pressed && input.held;
            if (!b.isHovered && !b.isPressed)
                lit.RemoveAt(i);
        }
        Light(overButton, overButton, input.held);
        Light(pressed, overButton, input.held);
        if (input.down)
        {
            PressTakenThisFrame = over is not null;
            pressed = overButton is not null && overButton.interactable ? overButton : null;
            if (pressed is not null)
            {
                pressed.isPressed = true;
                KeepLit(pressed);
                foreach (var a in pressed.onPointerDown.ToArray())
                    a();
            }
            var handler = over?.GetComponentInParent<PointerDownHandler>();
            if (handler is not null && handler.isActiveAndEnabled)
                foreach (var a in handler.onPointerDown.ToArray())
                    a();
        }
        if (input.up)
        {
            var target = pressed;
            pressed = null;
            if (target is not null)
                target.isPressed = false;
            if (target is not null && target == overButton && target.interactable && target.isActiveAndEnabled)
                target.Click();
        }
    }
}
