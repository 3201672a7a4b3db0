/*
 * Checks the engine's interface code in small worlds: canvas scale, part lookups, anchored
 * rectangles, fill amount, hit testing and pointer events. Canvas and Element build the object
 * trees, and HitScene builds the overlapping scene that both hit tests share. Tests that read
 * screenRect or call HitTest themselves run world.UI.Layout() first, since it places the
 * rectangles. Tests of clicks and hover queue actions on the ScriptedPointer and step the world,
 * which plays one action per frame. Each test makes and disposes its own World, so no state passes
 * between them.
 */
using System.Numerics;

namespace Stickline.Engine.Tests.UI;

public class UITests
{
    /// <summary>
    /// Equals the scaler's default referenceResolution, which the first test asserts. A screen of
    /// this size has scale 1, so the positions given to Element can be used directly as pointer
    /// coordinates.
    /// </summary>
    private static readonly Vector2 Reference = new(1125, 2436);

    /// <summary>
    /// Makes a root object whose rectangle is stretched over the screen, so the children's anchors
    /// are fractions of the whole screen. The scaler keeps its default settings, under which the
    /// height alone decides the scale.
    /// </summary>
    private static GameObject Canvas(World world, string name, int sortingOrder = 0)
    {
        var go = new GameObject(world, name);
        go.AddComponent<Canvas>().sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>An element anchored at the parent's top-left corner, placed in reference units.</summary>
    private static GameObject Element(World world, string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return go;
    }

    /// <summary>
    /// The expected scale is (w / 1125)^(1 − match) × (h / 2436)^match. For 2250 × 2436 at 0.5 that
    /// is √2 × 1 = 1.41421356. In the 1125 × 2436 row both ratios are 1, so the weight makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(540f, 1170f, 1f, 1170f / 2436f)]
    [InlineData(540f, 1170f, 0f, 540f / 1125f)]
    [InlineData(540f, 2436f, 0.5f, 0.69282032f)] // sqrt(0.48 × 1): halfway in log space, not 0.74
    [InlineData(2250f, 2436f, 0.5f, 1.41421356f)]
    [InlineData(1125f, 2436f, 0.3f, 1f)]
    [InlineData(540f, 1170f, 2f, 1170f / 2436f)] // the weight is clamped to 0..1
    public void Canvas_scaler_blends_width_and_height_in_log_space(float w, float h, float match, float expected)
    {
        using var world = new World();
        var scaler = new GameObject(world, "c").AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = match;

        Assert.Equal(Reference, scaler.referenceResolution);
        Assert.Equal(expected, scaler.ScaleFactor(new Vector2(w, h)), 5);
    }

    /// <summary>The scale is asked for every frame and kept between asks: each change of what it comes from shows at once.</summary>
    [Fact]
    public void Canvas_scaler_follows_every_change_between_asks()
    {
        using var world = new World();
        var scaler = new GameObject(world, "c").AddComponent<CanvasScaler>();
        var screen = new Vector2(540, 1170);
        Assert.Equal(1170f / 2436f, scaler.ScaleFactor(screen), 5);
        // Asking again with nothing changed must give the same answer as the first ask.
        Assert.Equal(1170f / 2436f, scaler.ScaleFactor(screen), 5);
        // Only the screen changes here, to 1080 × 2340, so a kept scale has to be dropped when the
        // argument differs.
        Assert.Equal(2340f / 2436f, scaler.ScaleFactor(screen * 2), 5);
        scaler.matchWidthOrHeight = 0;
        Assert.Equal(1080f / 1125f, scaler.ScaleFactor(screen * 2), 5);
        // With the weight still 0 only the width counts: 1080 / 540 = 2.
        scaler.referenceResolution = new Vector2(540, 1000);
        Assert.Equal(2f, scaler.ScaleFactor(screen * 2), 5);
        // The factor multiplies the blended scale: 2 × 0.5 = 1. Setting it back to 1 below must
        // bring 2 back.
        scaler.factor = 0.5f;
        Assert.Equal(1f, scaler.ScaleFactor(screen * 2), 5);
        scaler.factor = 1f;
        Assert.Equal(2f, scaler.ScaleFactor(screen * 2), 5);
        // NaN is unequal to itself under ==, which can upset a check for changed inputs. The test
        // does not fix what the scale is then, only that two asks agree; Assert.Equal takes two
        // NaN values as equal.
        scaler.matchWidthOrHeight = float.NaN;
        Assert.Equal(scaler.ScaleFactor(screen * 2), scaler.ScaleFactor(screen * 2));
        // A proper weight must work again after NaN, with no trace of it left: height only, 1170 /
        // 1000 = 1.17.
        scaler.matchWidthOrHeight = 1;
        Assert.Equal(1170f / 1000f, scaler.ScaleFactor(screen), 5);
    }

    /// <summary>The layout's own lookups find what GetComponent finds: the first part of its type not destroyed.</summary>
    [Fact]
    public void Interface_parts_are_found_as_GetComponent_finds_them()
    {
        using var world = new World();
        var go = new GameObject(world, "el");
        Assert.Null(UIParts.RectTransformOf(go));
        Assert.Null(UIParts.ImageOf(go));
        // The Text goes on first and two Images follow, so a lookup has to go by type and then by
        // order of adding.
        go.AddComponent<Text>();
        var first = go.AddComponent<Image>();
        var second = go.AddComponent<Image>();
        var rt = go.AddComponent<RectTransform>();
        var scaler = go.AddComponent<CanvasScaler>();
        Assert.Same(first, UIParts.ImageOf(go));
        // A frame is stepped between Destroy and the lookups, so the test says nothing of what
        // they find before that frame. Afterwards the second Image must take the place of the
        // first.
        GameObject.Destroy(first);
        world.Step(1f / 60);
        Assert.Same(go.GetComponent<Image>(), UIParts.ImageOf(go));
        Assert.Same(second, UIParts.ImageOf(go));
        Assert.Same(rt, UIParts.RectTransformOf(go));
        Assert.Same(scaler, UIParts.ScalerOf(go));
        Assert.Same(go.GetComponent<Text>(), UIParts.TextOf(go));
        // Fetches three parts in one call and must agree with the single lookups, including
        // passing over the destroyed first Image.
        UIParts.PartsOf(go, out var foundRect, out var foundImage, out var foundText);
        Assert.Same(rt, foundRect);
        Assert.Same(second, foundImage);
        Assert.Same(go.GetComponent<Text>(), foundText);
        // A destroyed object keeps its parts, all marked destroyed: none is found.
        GameObject.Destroy(go);
        world.Step(1f / 60);
        Assert.Null(go.GetComponent<Image>());
        Assert.Null(UIParts.ImageOf(go));
        Assert.Null(UIParts.RectTransformOf(go));
        Assert.Null(UIParts.ScalerOf(go));
        Assert.Null(UIParts.TextOf(go));
        // The variables still hold the live parts found earlier, so null here shows that the call
        // overwrites all three.
        UIParts.PartsOf(go, out foundRect, out foundImage, out foundText);
        Assert.True(foundRect is null && foundImage is null && foundText is null);
    }

    /// <summary>On a 540 × 1218 screen the canvas scale is 0.5 (height matched); anchors are fractions from the top-left, y down.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 5f, 10f, 50f, 25f)] // top-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 485f, 1183f, 50f, 25f)] // bottom-right corner
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 200f, 100f, 220f, 584f, 100f, 50f)] // centred
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 5f, 5f, 530f, 1208f)] // stretched with a 10-unit inset
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 30f, -40f, 120f, 10f, 15f, 520f, 60f)] // a bar across the top
    public void Anchored_rectangles_are_placed_in_reference_units(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        // The height ratio is 1218 / 2436 = 0.5 and the width ratio 540 / 1125 = 0.48, so a scaler
        // that matched the width would fail every row.
        using var world = new World { ScreenSize = new Vector2(540, 1218) };
        var canvas = Canvas(world, "canvas");
        var go = new GameObject(world, "el", canvas.transform);
        var rt = go.AddComponent<RectTransform>();
        // The bottom-right row shows the steps: the anchor is at (540, 1218), the scaled position
        // (-5, -10) moves the pivot to (535, 1208), and taking off pivot × size (50, 25) gives
        // (485, 1183). When the anchors differ, sizeDelta is added to the span between them: 540 −
        // 20 × 0.5 = 530 wide in the inset row.
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.pivot = new Vector2(pivotX, pivotY);
        rt.anchoredPosition = new Vector2(posX, posY);
        rt.sizeDelta = new Vector2(sizeX, sizeY);
        var inner = Element(world, "inner", go.transform, 4, 6, 20, 10);

        // All properties are set before this call, because screenRect and scale are read straight
        // after it without stepping a frame.
        world.UI.Layout();

        Assert.Equal(new Rect(x, y, width, height), rt.screenRect);
        Assert.Equal(0.5f, rt.scale);
        // A child is placed inside its parent's rectangle.
        Assert.Equal(new Rect(x + 2, y + 3, 10, 5), inner.GetComponent<RectTransform>()!.screenRect);
    }

    /// <summary>
    /// NaN has its own row because Math.Clamp would let it through; here it has to read back as 0.
    /// The infinities go to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void Fill_amount_is_kept_within_0_and_1(float set, float expected)
    {
        using var world = new World();
        var image = new GameObject(world, "bar").AddComponent<Image>();

        image.fillAmount = set;

        Assert.Equal(expected, image.fillAmount);
    }

    /// <summary>
    /// Screen at reference size (scale 1). Canvas "low" holds a panel, a button over it, an overlay that takes no presses,
    /// a hidden button and a bare text; canvas "high", made first but sorted above, holds a popup.
    /// </summary>
    private static World HitScene()
    {
        // The world is handed over undisposed; the calling test disposes it.
        var world = new World { ScreenSize = Reference };
        var high = Canvas(world, "high", sortingOrder: 5);
        var low = Canvas(world, "low");
        Element(world, "panel", low.transform, 0, 0, 600, 600).AddComponent<Image>();
        var button = Element(world, "button", low.transform, 100, 100, 200, 200);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        // A Button takes presses without an Image, as the click tests show, so only being inactive
        // keeps this one from being hit.
        Element(world, "hidden", low.transform, 470, 470, 100, 100).AddComponent<Button>().gameObject.SetActive(false);
        Element(world, "label", low.transform, 450, 100, 100, 100).AddComponent<Text>().text = "12";
        Element(world, "overlay", low.transform, 0, 0, 600, 600).AddComponent<Image>().raycastTarget = false;
        Element(world, "popup", high.transform, 250, 250, 200, 200).AddComponent<Image>();
        // Run last, once every element exists and has its state, so callers can hit-test without
        // stepping a frame.
        world.UI.Layout();
        return world;
    }

    /// <summary>
    /// Each point lies where elements overlap. The popup covers 250 to 450 on both axes and the
    /// button 100 to 300, so (260, 260) is inside both. (500, 500) is inside the hidden button and
    /// (460, 110) inside the label. (700, 700) is outside everything but the canvases, which take
    /// no presses, so the result is null.
    /// </summary>
    [Theory]
    [InlineData(150f, 150f, "button")] // drawn after the panel
    [InlineData(260f, 260f, "popup")] // a higher sorting order wins over creation order
    [InlineData(50f, 50f, "panel")] // the overlay takes no presses
    [InlineData(500f, 500f, "panel")] // inactive elements take none either
    [InlineData(460f, 110f, "panel")] // nor does a bare text
    [InlineData(700f, 700f, null)]
    public void Hit_testing_finds_the_front_most_element_that_takes_presses(float x, float y, string? expected)
    {
        using var world = HitScene();

        Assert.Equal(expected, world.UI.HitTest(new Vector2(x, y))?.name);
    }

    [Fact]
    public void Hit_testing_follows_sibling_order()
    {
        using var world = HitScene();
        var point = new Vector2(150, 150);
        Assert.Equal("button", world.UI.HitTest(point)?.name);

        // Siblings are drawn in order, so moving the panel to the end puts it over the button. The
        // overlay is now behind it, but would not have taken the press anyway.
        world.Find("panel")!.transform.SetAsLastSibling();
        world.UI.Layout();

        Assert.Equal("panel", world.UI.HitTest(point)?.name);
    }

    /// <summary>Buttons A and B side by side; each line is one frame: down/move/up of the pointer, or a change to a button.</summary>
    [Theory]
    [InlineData("down A|up", "down A, click A")]
    [InlineData("down A|move B|up", "down A")]
    [InlineData("down A|move out|move A|up", "down A, click A")]
    [InlineData("down out|move A|up", "")]
    [InlineData("down B|move A|up", "down B")]
    [InlineData("down A|hide A|up", "down A")]
    [InlineData("down A|lock A|up", "down A")]
    [InlineData("lock A|down A|up", "")]
    [InlineData("down A|up|down B|up", "down A, click A, down B, click B")]
    public void A_click_needs_the_release_over_the_button_that_was_pressed(string script, string expected)
    {
        using var world = new World { ScreenSize = Reference };
        var canvas = Canvas(world, "canvas");
        // Both kinds of event from both buttons go into one list, so the comparison also checks
        // their order.
        var events = new List<string>();
        var buttons = new Dictionary<string, Button>();
        // The loop variables are new in each round, so each handler keeps the name of its own
        // button.
        foreach (var (name, x) in new[] { ("A", 100f), ("B", 400f) })
        {
            var b = Element(world, name, canvas.transform, x, 100, 200, 200).AddComponent<Button>();
            b.OnClick(() => events.Add($"click {name}"));
            b.onPointerDown.Add(() => events.Add($"down {name}"));
            buttons[name] = b;
        }
        // A spans x 100 to 300 and B 400 to 600, both with y 100 to 300. The first two points are
        // the buttons' centres and "out" is clear of both.
        var at = new Dictionary<string, Vector2> { ["A"] = new(200, 200), ["B"] = new(500, 200), ["out"] = new(900, 900) };
        var pointer = (ScriptedPointer)world.Pointer;

        foreach (var line in script.Split('|'))
        {
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "down": pointer.Press(at[parts[1]]); break;
                case "move": pointer.Move(at[parts[1]]); break;
                case "up": pointer.Release(); break;
                // This continue goes on with the outer loop and skips world.Step, so hide and lock
                // take no frame of their own. In "down A|hide A|up" the button is already inactive
                // when the frame with the release runs.
                case "hide": buttons[parts[1]].gameObject.SetActive(false); continue;
                case "lock": buttons[parts[1]].interactable = false; continue;
            }
            world.Step(1f / 60f);
        }

        // An empty script result joins to an empty string, which is what the rows without any
        // event expect.
        Assert.Equal(expected, string.Join(", ", events));
    }

    [Fact]
    public void Pointer_down_handlers_hear_presses_on_them_only()
    {
        using var world = new World { ScreenSize = Reference };
        var canvas = Canvas(world, "canvas");
        var pad = Element(world, "pad", canvas.transform, 0, 0, 300, 300);
        // The pad has no Image or Button, so the handler alone must make it a target for presses.
        var handler = pad.AddComponent<PointerDownHandler>();
        var child = Element(world, "icon", pad.transform, 10, 10, 50, 50);
        // The Image makes the icon the front-most target, so a press on it reaches the pad's
        // handler only by passing up to the parent.
        child.AddComponent<Image>();
        var presses = 0;
        handler.onPointerDown.Add(() => presses++);
        var pointer = (ScriptedPointer)world.Pointer;

        pointer.Press(new Vector2(150, 150)).Move(new Vector2(160, 160)).Release(); // on the pad
        pointer.Press(new Vector2(20, 20)).Release(); // on its child
        // This press begins outside, and moving onto the pad while held must not count. That
        // leaves two presses out of three.
        pointer.Press(new Vector2(600, 600)).Move(new Vector2(150, 150)).Release(); // dragged onto it
        // Pending is read once, before stepping, and gives the number of frames needed to empty
        // the queue.
        world.StepFrames(pointer.Pending);
        Assert.Equal(2, presses);

        // The same press on the pad that counted before must now leave the total at 2.
        handler.enabled = false;
        pointer.Press(new Vector2(150, 150)).Release();
        world.StepFrames(pointer.Pending);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void Hover_and_pressed_flags_follow_the_pointer()
    {
        using var world = new World { ScreenSize = Reference };
        var canvas = Canvas(world, "canvas");
        var button = Element(world, "A", canvas.transform, 100, 100, 200, 200).AddComponent<Button>();
        var on = new Vector2(200, 200);
        var off = new Vector2(900, 900);
        var pointer = (ScriptedPointer)world.Pointer;
        // Eight actions make eight frames, matched one for one by the eight entries expected at
        // the end.
        pointer.Move(on).Press(on).Move(off).Move(on).Release().Move(off).Press(off).Release();

        var seen = new List<string>();
        while (pointer.Pending > 0)
        {
            world.Step(1f / 60f);
            // One letter per flag, or a dash: H for hovered, P for pressed, O for pointer over the
            // interface, T for a press taken this frame. T shows only in the frame of the press on
            // the button. P lasts while the pointer is dragged off, but H and O do not.
            seen.Add($"{(button.isHovered ? "H" : "-")}{(button.isPressed ? "P" : "-")}{(world.UI.IsPointerOverUI ? "O" : "-")}{(world.UI.PressTakenThisFrame ? "T" : "-")}");
        }

        // hover, press, drag off (still pressed), back on, release, leave, press elsewhere, release
        Assert.Equal(["H-O-", "HPOT", "-P--", "HPO-", "H-O-", "----", "----", "----"], seen);
    }
}
