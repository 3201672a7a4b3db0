using System.Numerics;

namespace Stickline.Engine;

/// <summary>Lays out the canvases on the screen and turns the pointer into button presses and clicks.</summary>
public sealed class UISystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<RectTransform> drawOrder = new();
    private readonly List<Button> buttons = new();
    private Button? pressed;

    internal UISystem(World world) => this.world = world;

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
        world.canvases.CollectActive(canvases);
        canvases.Sort(static (a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.gameObject.Id.CompareTo(b.gameObject.Id));
        drawOrder.Clear();
        var screen = world.ScreenSize;
        foreach (var canvas in canvases)
        {
            var scaler = UIParts.ScalerOf(canvas.gameObject);
            var scale = scaler?.ScaleFactor(screen) ?? 1f;
            var full = new Rect(0, 0, screen.X, screen.Y);
            var rt = UIParts.RectTransformOf(canvas.gameObject);
            if (rt is not null)
            {
                rt.screenRect = full;
                rt.scale = scale;
                drawOrder.Add(rt);
            }
            foreach (var child in canvas.transform.children)
                LayoutTree(child.gameObject, full, scale);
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
            rect = Place(rt, parent, scale);
            rt.screenRect = rect;
            rt.scale = scale;
            drawOrder.Add(rt);
        }
        foreach (var child in go.transform.children)
            LayoutTree(child.gameObject, rect, scale);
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
        for (var i = drawOrder.Count - 1; i >= 0; i--)
        {
            var rt = drawOrder[i];
            if (!rt.screenRect.Contains(point) || !rt.gameObject.activeInHierarchy)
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
        world.buttons.CollectActive(buttons);
        foreach (var b in buttons)
        {
            b.isHovered = b == overButton && b.interactable;
            b.isPressed = b == pressed && input.held;
        }
        if (input.down)
        {
            PressTakenThisFrame = over is not null;
            pressed = overButton is not null && overButton.interactable ? overButton : null;
            if (pressed is not null)
            {
                pressed.isPressed = true;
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
