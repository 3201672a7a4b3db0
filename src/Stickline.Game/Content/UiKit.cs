/*
 * Assembles interface objects from code, each as a child of a given parent and in that parent's
 * world. Node makes a bare placed object; Image and Label add a graphic to one, and Button stacks
 * an icon and a caption on an Image. Canvas makes the root that such trees hang from, and Fill
 * covers its parent. UiCentred forwards to the same builders but supplies a centre pivot, where
 * UiKit hands a missing pivot on to the RectTransform as null.
 */
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Small builders for interface objects, in reference units of a 1125 × 2436 canvas.</summary>
public static class UiKit
{
    public static readonly Vector2 Reference = new(1125, 2436);
    public static readonly Color Ink = Color.FromHex(0x1E2230);
    public static readonly Color Panel = Color.FromHex(0xFFFFFF, 0.96f);
    public static readonly Color Accent = Color.FromHex(0xFFB020);
    public static readonly Color Go = Color.FromHex(0x34C759);
    public static readonly Color Dim = Color.FromHex(0x000000, 0.55f);

    /// <summary>
    /// Makes a stretched canvas root whose scaler works from Reference, which is what gives the
    /// sizes passed to the other builders their unit. Without a parent it stands at the top of the
    /// world.
    /// </summary>
    public static GameObject Canvas(World world, string name, int order, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<Canvas>().sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = Reference;
        scaler.matchWidthOrHeight = 1f;
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// Reuses a RectTransform already on the object and adds one only when there is none, so it can
    /// also re-place an existing piece.
    /// </summary>
    public static RectTransform Rect(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.Anchor(anchor, position, size, pivot);
        return rt;
    }

    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(parent.gameObject.world, name, parent);
        Rect(go, anchor, position, size, pivot);
        return go;
    }

    /// <summary>
    /// Stretches over the parent instead of taking a position and size. It is a pointer target by
    /// default, unlike Image, so pass false for a purely decorative layer.
    /// </summary>
    public static GameObject Fill(Transform parent, string name, Color color, bool blocksPointer = true)
    {
        var go = new GameObject(parent.gameObject.world, name, parent);
        go.AddComponent<RectTransform>().Stretch();
        var img = go.AddComponent<Image>();
        img.color = color;
        img.raycastTarget = blocksPointer;
        return go;
    }

    /// <summary>
    /// The sprite may be left at its default for a plain coloured shape. Pointer hits are off
    /// unless raycast is set, which is why Button asks for them explicitly.
    /// </summary>
    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite sprite = default, float radius = 0, bool raycast = false, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        img.cornerRadius = radius;
        img.raycastTarget = raycast;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool outline = false, Vector2? pivot = null)
    {
        var go = Node(parent, name, anchor, position, size, pivot);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        t.outline = outline;
        return t;
    }

    /// <summary>A rounded button with a caption (and an optional icon); returns the button.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Color color, Action onClick, Sprite icon = default, float fontSize = 64)
    {
        // The button's own image is the pointer target, and the icon and caption become its
        // children. Corners follow the shorter side: a 400 × 120 button gets a radius of 36.
        var img = Image(parent, name, anchor, position, size, color, default, radius: Math.Min(size.X, size.Y) * 0.3f, raycast: true);
        var btn = img.gameObject.AddComponent<Button>();
        btn.OnClick(onClick);
        var iconSize = Math.Min(size.X, size.Y) * 0.62f;
        // A default Sprite has a null name, and that is how a missing icon is recognised here and
        // in the caption's offset below.
        if (icon.name is not null)
        {
            // An icon alone sits in the middle; beside a caption it moves to the left end. On a
            // 400 × 120 button the icon is 74.4 wide and centred at x = -200 + 59.5 = -140.5,
            // leaving about 22 to the edge.
            var at = caption.Length == 0 ? Vector2.Zero : new Vector2(-size.X / 2 + iconSize * 0.8f, 0);
            Image(img.transform, "Icon", new Vector2(0.5f, 0.5f), at, new Vector2(iconSize, iconSize), Color.White, icon);
        }
        // With an icon the caption shifts right by 0.45 of the icon's size, about 33 in the same
        // example, to balance the space taken on the left. Its box keeps the full button size, so
        // it extends past the right edge by that amount.
        if (caption.Length > 0)
            Label(img.transform, "Caption", caption, new Vector2(0.5f, 0.5f), icon.name is null ? Vector2.Zero : new Vector2(iconSize * 0.45f, 0), size, fontSize, Color.White, outline: true);
        return btn;
    }
}

/// <summary>
/// Interface pieces placed by their centre (unless a pivot is given), whatever point of the parent they
/// hang from: the panels' own builders lay out in these terms.
/// </summary>
public static class UiCentred
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Only a null pivot is replaced by the centre; a pivot the caller gives is kept. Img and Label
    /// below take no pivot and always use the centre.
    /// </summary>
    public static GameObject Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        UiKit.Node(parent, name, anchor, position, size, pivot ?? Centre);

    public static Image Img(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite sprite = default, float radius = 0, bool raycast = false) =>
        UiKit.Image(parent, name, anchor, position, size, color, sprite, radius, raycast, Centre);

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool outline = false) =>
        UiKit.Label(parent, name, text, anchor, position, size, fontSize, color, align, outline, Centre);
}
