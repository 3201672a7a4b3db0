using System.Numerics;

namespace Stickline.Engine;

/// <summary>
/// Root of a UI tree. Canvases are drawn over the 3D scene in <see cref="sortingOrder"/>; a world-space
/// canvas is laid out like a screen canvas but its children may be moved by the game (labels).
/// </summary>
public sealed class Canvas : Component
{
    private int sortingOrderValue;

    public int sortingOrder
    {
        get => sortingOrderValue;
        set
        {
            if (sortingOrderValue == value)
                return;
            sortingOrderValue = value;
            UIParts.Changed(this);
        }
    }
}

/// <summary>
/// Scales a canvas from its reference resolution: the factor blends (in log space) between matching the
/// width (<see cref="matchWidthOrHeight"/> = 0) and the height (= 1).
/// </summary>
public sealed class CanvasScaler : Component
{
    private Vector2 referenceResolutionValue = new(1125, 2436);
    private float matchWidthOrHeightValue = 1f;
    private float factorValue = 1f;

    public Vector2 referenceResolution
    {
        get => referenceResolutionValue;
        set => UIParts.Set(this, ref referenceResolutionValue, value);
    }

    public float matchWidthOrHeight
    {
        get => matchWidthOrHeightValue;
        set => UIParts.Set(this, ref matchWidthOrHeightValue, value);
    }

    /// <summary>Multiplies the scale from the reference resolution (a crowded canvas shrinks below it); 1 by default.</summary>
    public float factor
    {
        get => factorValue;
        set => UIParts.Set(this, ref factorValue, value);
    }

    public float ScaleFactor(Vector2 screen) => Scale(screen, factorValue > 0 && float.IsFinite(factorValue) ? factorValue : 1f);

    /// <summary>The scale from the reference resolution alone, as <see cref="ScaleFactor"/> gives it with a factor of 1.</summary>
    public float ReferenceScale(Vector2 screen) => Scale(screen, 1f);

    private float Scale(Vector2 screen, float extra)
    {
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            return extra;
        // Asked for every frame, and again by the labels with the factor set aside: the power is kept for
        // as long as what it comes from stays the same.
        if (!(screen == keptScreen && referenceResolution == keptReference && matchWidthOrHeight == keptMatch))
        {
            var logW = DetMath.Log2(screen.X / referenceResolution.X);
            var logH = DetMath.Log2(screen.Y / referenceResolution.Y);
            keptPower = DetMath.Exp2(MathX.Lerp(logW, logH, MathX.Clamp01(matchWidthOrHeight)));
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
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100, 100);

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Move(ref anchorMinValue, value, shape: false);
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Move(ref anchorMaxValue, value, shape: false);
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set => Move(ref pivotValue, value, shape: true);
    }

    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set => Move(ref anchoredPositionValue, value, shape: false);
    }

    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set => Move(ref sizeDeltaValue, value, shape: true);
    }

    // The layout's bookkeeping: the full layout that placed it last, whether as a canvas's own rectangle,
    // the parent rectangle it was placed in, and whether it is on the moved list.
    internal int laidOutIn;
    internal bool layoutRoot;
    internal Rect layoutParent;
    internal bool onMovedList;
    // Its place in the draw order of the last full layout.
    internal int drawIndex;

    // Where a rectangle sits in its parent changes what its parent holds; its pivot and size change its own box too.
    private void Move(ref Vector2 field, Vector2 value, bool shape)
    {
        if (UIParts.SameBits(field, value))
            return;
        field = value;
        if (gameObjectOrNull is not { } go)
            return;
        UIParts.StampContent(shape ? go : go.transform.parent?.gameObject);
        go.world.UI.MarkMoved(this);
    }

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
    private Color colorValue = Color.White;
    public Sprite sprite;

    public Color color
    {
        get => colorValue;
        set => UIParts.SetColor(ref colorValue, value, gameObjectOrNull);
    }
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

    /// <summary>The button whose hover and pressed look this picture shows, when the button is not on its own object.</summary>
    public Button? lookOf { get; internal set; }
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
    private string textValue = string.Empty;
    private Color colorValue = Color.White;
    public float fontSize = 48;

    public string text
    {
        get => textValue;
        set
        {
            if (string.Equals(textValue, value, StringComparison.Ordinal))
                return;
            textValue = value;
            UIParts.StampContent(gameObjectOrNull);
        }
    }

    public Color color
    {
        get => colorValue;
        set => UIParts.SetColor(ref colorValue, value, gameObjectOrNull);
    }
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool outline;
}

/// <summary>
/// A clickable element. Click fires when the pointer goes up over the element it went down on. It answers
/// in its own rectangle and in those of the parts inside it that take presses, so a part that moves with
/// the pressed look (a face sinking onto its shadow) belongs on a child, with the button on the still parent.
/// </summary>
public sealed class Button : Component
{
    public readonly List<Action> onClick = new();
    public readonly List<Action> onPointerDown = new();
    public bool interactable = true;
    private Image? lookValue;

    /// <summary>The picture that shows the hover and pressed look: the image on the button's own object unless set.</summary>
    public Image? look
    {
        get => lookValue;
        set
        {
            if (lookValue is not null && lookValue.lookOf == this)
                lookValue.lookOf = null;
            lookValue = value;
            if (value is not null)
                value.lookOf = this;
        }
    }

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
    /// <summary>Whether the component is one the layout reads (a canvas, its scaler, a rectangle).</summary>
    internal static bool IsLayoutPart(Component c) => c is RectTransform or Canvas or CanvasScaler;

    /// <summary>A value the layout reads has changed: the next layout computes everything again.</summary>
    internal static void Changed(Component c) => c.gameObjectOrNull?.world.UI.MarkLayoutChanged();

    // Compared bit for bit: a zero's sign or a NaN's payload can show in the rectangles.
    /// <summary>Whether the component is one whose changes can change what an element shows (a picture, a text, a rectangle).</summary>
    internal static bool IsContentPart(Component c) => c is RectTransform or Image or Text;

    /// <summary>
    /// A stamp that moves on whenever anything inside <paramref name="go"/> changes that decides the boxes it
    /// holds: what is active, the children, the rectangles, the pictures' and texts' colour, text and enabled
    /// state, parts added or removed. The object's own place in its parent (anchors, position) is not inside it.
    /// </summary>
    public static long ContentStamp(GameObject go) => go.contentStamp;

    /// <summary>Moves the content stamp of <paramref name="go"/> and of every object above it.</summary>
    internal static void StampContent(GameObject? go)
    {
        if (go is null)
            return;
        var stamp = ++go.world.UI.contentClock;
        for (var t = go.transform; t is not null; t = t.parent)
            t.gameObject.contentStamp = stamp;
    }

    /// <summary>Sets a shown colour, moving the content stamp only when the colour really changes.</summary>
    internal static void SetColor(ref Color field, Color value, GameObject? owner)
    {
        if (SameBits(field, value))
            return;
        field = value;
        StampContent(owner);
    }

    internal static bool SameBits(Color a, Color b) =>
        SameBits(new Vector2(a.r, a.g), new Vector2(b.r, b.g)) && SameBits(new Vector2(a.b, a.a), new Vector2(b.b, b.a));

    internal static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    internal static void Set(Component c, ref Vector2 field, Vector2 value)
    {
        if (SameBits(field, value))
            return;
        field = value;
        Changed(c);
    }

    internal static void Set(Component c, ref float field, float value)
    {
        if (BitConverter.SingleToInt32Bits(field) == BitConverter.SingleToInt32Bits(value))
            return;
        field = value;
        Changed(c);
    }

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

    /// <summary>
    /// The pictures drawn for <paramref name="go"/> and everything inside it, as the last layout placed them:
    /// those shown (active and enabled, not fully transparent) over a rectangle of some size.
    /// </summary>
    public static void DrawnImages(GameObject go, List<Image> into)
    {
        if (!go.activeInHierarchy || go.IsDestroyed)
            return;
        if (ImageOf(go) is { } img && img.isActiveAndEnabled && img.color.a > 0
            && RectTransformOf(go) is { screenRect: { width: > 0, height: > 0 } })
            into.Add(img);
        foreach (var child in go.transform.Children)
            DrawnImages(child.gameObject, into);
    }

    /// <summary>The screen rectangle around every picture drawn for <paramref name="go"/> and what lies inside it; null when none is.</summary>
    public static Rect? DrawnBounds(GameObject go)
    {
        var images = new List<Image>();
        DrawnImages(go, images);
        if (images.Count == 0)
            return null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var img in images)
        {
            var r = RectTransformOf(img.gameObject)!.screenRect;
            min = Vector2.Min(min, r.min);
            max = Vector2.Max(max, r.max);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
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
