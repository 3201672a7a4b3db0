using System.Numerics;

namespace Stickline.Engine;

/// <summary>
/// Root of a UI tree. Canvases are drawn over the 3D scene in <see cref="sortingOrder"/>; a world-space
/// canvas is laid out like a screen canvas but its children may be moved by the game (labels).
/// </summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
}

/// <summary>
/// Scales a canvas from its reference resolution: the factor blends (in log space) between matching the
/// width (<see cref="matchWidthOrHeight"/> = 0) and the height (= 1).
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution = new(1125, 2436);
    public float matchWidthOrHeight = 1f;

    /// <summary>Multiplies the scale from the reference resolution (a crowded canvas shrinks below it); 1 by default.</summary>
    public float factor = 1f;

    public float ScaleFactor(Vector2 screen)
    {
        var extra = factor > 0 && float.IsFinite(factor) ? factor : 1f;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            return extra;
        // Asked for every frame, and again by the labels with the factor set aside: the power is kept for
        // as long as what it comes from stays the same.
        if (!(screen == keptScreen && referenceResolution == keptReference && matchWidthOrHeight == keptMatch))
        {
            var logW = MathF.Log2(screen.X / referenceResolution.X);
            var logH = MathF.Log2(screen.Y / referenceResolution.Y);
            keptPower = MathF.Pow(2, MathX.Lerp(logW, logH, MathX.Clamp01(matchWidthOrHeight)));
            keptScreen = screen;
            keptReference = referenceResolution;
            keptMatch = matchWidthOrHeight;
        }
        return extra * keptPower;
    }

    private Vector2 keptScreen;
    private Vector2 keptReference;
    private float keptMatch = float.NaN;
    private float keptPower;
}

/// <summary>
/// A rectangle anchored in its parent's rectangle, in reference units. Anchors and pivot run 0..1 from the
/// top-left corner (y down, as the screen).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Screen rectangle of the last layout, in pixels.</summary>
    public Rect screenRect { get; internal set; }

    /// <summary>Canvas scale of the last layout (pixels per reference unit).</summary>
    public float scale { get; internal set; } = 1f;

    /// <summary>Fills the parent.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2 * inset, -2 * inset);
        anchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors at one point of the parent with a fixed size.</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = anchor;
        pivot = pivotPoint ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }
}

public readonly record struct Rect(float x, float y, float width, float height)
{
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 center => new(x + width / 2, y + height / 2);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>A picture or plain colour in a rectangle; filled images show <see cref="fillAmount"/> of it.</summary>
public sealed class Image : Component
{
    private float fillAmountValue = 1f;
    public Sprite sprite;
    public Color color = Color.White;
    public bool filled;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>Corner roundness in reference units.</summary>
    public float cornerRadius;
    /// <summary>Takes pointer presses (and blocks them from the scene).</summary>
    public bool raycastTarget = true;

    public float fillAmount
    {
        get => fillAmountValue;
        set => fillAmountValue = float.IsNaN(value) ? 0 : MathX.Clamp01(value);
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A line or block of text; <see cref="fontSize"/> in reference units.</summary>
public sealed class Text : Component
{
    public string text = string.Empty;
    public float fontSize = 48;
    public Color color = Color.White;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool outline;
}

/// <summary>A clickable element. Click fires when the pointer goes up over the element it went down on.</summary>
public sealed class Button : Component
{
    public readonly List<Action> onClick = new();
    public readonly List<Action> onPointerDown = new();
    public bool interactable = true;

    /// <summary>The pointer is over the button (hover look).</summary>
    public bool isHovered { get; internal set; }

    /// <summary>The pointer went down on the button and is still held (pressed look).</summary>
    public bool isPressed { get; internal set; }

    public Button OnClick(Action a)
    {
        onClick.Add(a);
        return this;
    }

    public void Click()
    {
        foreach (var a in onClick.ToArray())
            a();
    }
}

/// <summary>Receives a pointer press on its rectangle, without a click (for example to start a drag).</summary>
public sealed class PointerDownHandler : Component
{
    public readonly List<Action> onPointerDown = new();
}

/// <summary>
/// The interface's parts of an object, as <see cref="GameObject.GetComponent{T}"/> finds them (the first
/// live one), looked up by their own sealed types: for layout code that looks at every element every frame.
/// </summary>
public static class UIParts
{
    public static RectTransform? RectTransformOf(GameObject go)
    {
        foreach (var c in go.components)
            if (c is RectTransform rt && !c.destroyed)
                return rt;
        return null;
    }

    public static CanvasScaler? ScalerOf(GameObject go)
    {
        foreach (var c in go.components)
            if (c is CanvasScaler scaler && !c.destroyed)
                return scaler;
        return null;
    }

    public static Image? ImageOf(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Image img && !c.destroyed)
                return img;
        return null;
    }

    public static Text? TextOf(GameObject go)
    {
        foreach (var c in go.components)
            if (c is Text text && !c.destroyed)
                return text;
        return null;
    }

    /// <summary>The object's rectangle, picture and text in one look, each as its own lookup finds it.</summary>
    public static void PartsOf(GameObject go, out RectTransform? rect, out Image? image, out Text? text)
    {
        rect = null;
        image = null;
        text = null;
        foreach (var c in go.components)
        {
            if (c.destroyed)
                continue;
            if (c is RectTransform r)
                rect ??= r;
            else if (c is Image i)
                image ??= i;
            else if (c is Text t)
                text ??= t;
        }
    }
}
