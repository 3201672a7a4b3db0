/*
 * Makes interface objects with their components and rect already set, so a caller gives a parent,
 * a place and a look. Image and Label go through Node, which goes through Rect, while Canvas and
 * Fill stretch and take no place. Canvas is given its world, but the others take it from their
 * parent, so a parent has to exist first. Nothing is kept between calls; the caller holds on to
 * what is returned.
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
    public static readonly Color Dim = Color.FromHex(0x000000, 0.55f);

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

    public static RectTransform Rect(GameObject go, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // An object that already has a rect keeps it and is only placed again, so a second call
        // moves the object and adds no second RectTransform.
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
    /// Covers the whole parent and by default takes the pointer too; a backdrop that should let
    /// presses through needs blocksPointer false.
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
    /// The default is the opposite of Fill's: the image is no pointer target unless raycast is
    /// true.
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
}
