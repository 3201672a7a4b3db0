/*
 * Tests the UI system by making seeded random edits to a small scene, laying it out or stepping
 * it, and comparing the outcome with an answer worked out afresh. The layout tests rebuild draw
 * order, rectangles and hit tests; the button test keeps its own model of which button is hovered
 * and pressed; the stamp test compares ContentStamp with the boxes it stands for. Expected
 * rectangles come from UISystem.Place, so what is tested is when and in what order they are worked
 * out, not the arithmetic. A seed replays the same run only while the random draws keep their
 * number and order.
 */
using System.Numerics;

namespace Stickline.Engine.Tests.UI;

/// <summary>
/// The layout keeps what it placed until something it reads changes: after any run of changes it must
/// leave the draw order and every rectangle exactly as laying everything out from scratch would.
/// </summary>
public class LayoutTrackingTests
{
    /// <summary>
    /// Serves for anchors and pivots alike: opposite corners, the middle, another corner and one
    /// uneven point, so that X and Y mixed up would show.
    /// </summary>
    private static readonly Vector2[] Points = [Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(0, 1), new(0.25f, 0.75f)];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_layout_matches_a_layout_from_scratch(int seed)
    {
        using var world = new World { ScreenSize = new Vector2(540, 1170) };
        var random = new System.Random(seed);
        var objects = new List<GameObject>();
        // The sorting orders come out as 0, 1, 0, so two canvases tie and the tie must be broken
        // by Id.
        for (var i = 0; i < 3; i++)
            objects.Add(NewCanvas(world, $"canvas{i}", i % 2));
        // The parent is drawn from the objects made so far, which gives a tree of uneven depth.
        // Every fifth element has no RectTransform, so the layout has to pass through plain
        // objects as well.
        for (var i = 0; i < 25; i++)
            objects.Add(NewElement(world, $"el{i}", objects[random.Next(objects.Count)].transform, random, withRect: i % 5 != 0));
        // A world-space canvas somewhere in the scene, as a tower's label.
        var holder = new GameObject(world, "tower");
        objects.Add(holder);
        objects.Add(NewCanvas(world, "label", 0, holder.transform));

        world.UI.Layout();
        AssertMatchesScratch(world);
        for (var step = 0; step < 400; step++)
        {
            // One to three changes, as the upper bound is exclusive, so edits can also combine or
            // cancel before the layout sees them.
            var changes = random.Next(1, 4);
            for (var c = 0; c < changes; c++)
                Change(world, objects, random);
            if (random.Next(4) == 0)
                world.Step(1f / 60); // lays out from the pointer step; destroys take effect at its end
            // Needed after a step too: objects destroyed at the end of the frame were still there
            // when the step laid things out.
            world.UI.Layout();
            AssertMatchesScratch(world);
        }
    }

    /// <summary>A label moved away and back before the next layout, its parent moved, then a child hidden: each time as from scratch.</summary>
    [Fact]
    public void Moves_that_cancel_out_and_moves_of_parents_are_followed()
    {
        using var world = new World { ScreenSize = new Vector2(540, 1170) };
        var canvas = NewCanvas(world, "c", 0);
        var random = new System.Random(7);
        var parent = NewElement(world, "parent", canvas.transform, random, withRect: true);
        var child = NewElement(world, "child", parent.transform, random, withRect: true);
        var grandchild = NewElement(world, "grandchild", child.transform, random, withRect: true);
        world.UI.Layout();
        var rt = child.GetComponent<RectTransform>()!;
        var was = rt.anchoredPosition;
        // Nothing writes to the grandchild before it is hidden, so its rectangle can change only
        // through the objects above it.
        var before = grandchild.GetComponent<RectTransform>()!.screenRect;

        rt.anchoredPosition = was + new Vector2(40, 0);
        rt.anchoredPosition = was;
        world.UI.Layout();
        Assert.Equal(before, grandchild.GetComponent<RectTransform>()!.screenRect);
        AssertMatchesScratch(world);

        // Only the parent is written, and the change has to travel two levels down.
        parent.GetComponent<RectTransform>()!.anchoredPosition += new Vector2(0, 33);
        world.UI.Layout();
        Assert.NotEqual(before, grandchild.GetComponent<RectTransform>()!.screenRect);
        AssertMatchesScratch(world);

        grandchild.SetActive(false);
        world.UI.Layout();
        Assert.DoesNotContain(grandchild.GetComponent<RectTransform>()!, world.UI.DrawOrder);
        AssertMatchesScratch(world);
    }

    /// <summary>
    /// A canvas starts with a scaler and a stretched RectTransform, but Change may later take the
    /// RectTransform away, so no code here may count on a canvas having one.
    /// </summary>
    private static GameObject NewCanvas(World world, string name, int order, Transform? parent = null)
    {
        var go = new GameObject(world, name, parent);
        go.AddComponent<Canvas>().sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    /// <summary>
    /// About a third of the elements get a picture, whether or not they have a RectTransform. A
    /// picture without one never enters the draw order, so the hit test must not find it.
    /// </summary>
    private static GameObject NewElement(World world, string name, Transform parent, System.Random random, bool withRect)
    {
        var go = new GameObject(world, name, parent);
        if (withRect)
            Reshape(go.AddComponent<RectTransform>(), random);
        if (random.Next(3) == 0)
            go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// Changes one property per call. Sizes may be negative, and the two anchors are drawn
    /// separately, so the minimum can lie beyond the maximum; the layout must agree with the
    /// recomputation on such shapes too.
    /// </summary>
    private static void Reshape(RectTransform rt, System.Random random)
    {
        switch (random.Next(5))
        {
            case 0: rt.anchoredPosition = new Vector2(random.Next(-200, 200), random.Next(-200, 200)); break;
            case 1: rt.sizeDelta = new Vector2(random.Next(-50, 400), random.Next(-50, 400)); break;
            case 2: rt.anchorMin = Points[random.Next(Points.Length)]; break;
            case 3: rt.anchorMax = Points[random.Next(Points.Length)]; break;
            default: rt.pivot = Points[random.Next(Points.Length)]; break;
        }
    }

    /// <summary>
    /// Makes one random edit. Of the 14 draws four reshape, two toggle activity and the others get
    /// one each, so position changes are the commonest. Some draws find nothing to act on and leave
    /// the scene as it is.
    /// </summary>
    private static void Change(World world, List<GameObject> objects, System.Random random)
    {
        // An object already marked for destruction is left alone even though it stays in the scene
        // until the frame ends.
        var live = objects.Where(o => !o.IsDestroyed && !o.IsDestroyPending).ToList();
        // Destroys can empty the scene, and drawing an index from an empty list would throw on the
        // next line, so a new canvas starts it off again.
        if (live.Count == 0)
        {
            objects.Add(NewCanvas(world, "canvas", 0));
            return;
        }
        var go = live[random.Next(live.Count)];
        switch (random.Next(14))
        {
            case <= 3:
                if (go.GetComponent<RectTransform>() is { } rt)
                {
                    // Often moved and moved back, as the labels are every frame.
                    var was = rt.anchoredPosition;
                    Reshape(rt, random);
                    // Only the position is put back. A change Reshape made to size, anchors or
                    // pivot stays, so the write cancels out just when the position was the
                    // property drawn.
                    if (random.Next(2) == 0)
                        rt.anchoredPosition = was;
                }
                break;
            case 4:
            case 5:
                go.SetActive(!go.activeSelf);
                break;
            case 6:
                var to = live[random.Next(live.Count)];
                // Keeps an object from being hung under its own descendant, which would close a
                // loop in the tree. One time in five the new parent is null.
                if (!to.transform.IsChildOf(go.transform))
                    go.transform.SetParent(random.Next(5) == 0 ? null : to.transform, random.Next(2) == 0);
                break;
            case 7:
                go.transform.SetSiblingIndex(random.Next(4));
                break;
            case 8:
                // Taking the RectTransform away turns an element into a plain object, so its
                // children must then be placed in the rectangle of the next one up. This also
                // happens to canvases.
                if (go.GetComponent<RectTransform>() is { } own && random.Next(2) == 0)
                    GameObject.Destroy(own);
                else
                    Reshape(go.AddComponent<RectTransform>(), random);
                break;
            case 9:
                // The destroy takes effect at the end of a later world step, so layouts before
                // that must still include the object.
                if (random.Next(3) == 0)
                    GameObject.Destroy(go);
                else
                    objects.Add(NewElement(world, "new", go.transform, random, withRect: random.Next(3) != 0));
                break;
            case 10:
                // Three possible orders for several canvases produce ties. A new canvas may also
                // be put under the drawn object, so canvases can be nested.
                if (go.GetComponent<Canvas>() is { } canvas)
                    canvas.sortingOrder = random.Next(3);
                else if (random.Next(4) == 0)
                    objects.Add(NewCanvas(world, "canvas", random.Next(3), random.Next(2) == 0 ? null : go.transform));
                break;
            case 11:
                if (go.GetComponent<CanvasScaler>() is { } scaler)
                {
                    // The factor becomes 0.5, 0.75 or 1 and the match value 0, 0.5 or 1. No
                    // RectTransform is written, yet everything under the canvas may need a new
                    // rectangle.
                    if (random.Next(2) == 0)
                        scaler.factor = 0.5f + random.Next(3) * 0.25f;
                    else
                        scaler.matchWidthOrHeight = random.Next(3) * 0.5f;
                }
                break;
            case 12:
                // May set the size it already has, which must be harmless, or a new one, which
                // affects every canvas.
                world.ScreenSize = random.Next(2) == 0 ? new Vector2(540, 1170) : new Vector2(720, 1280);
                break;
            default:
                // Written with the value it has: no change at all.
                if (go.GetComponent<RectTransform>() is { } same)
                {
                    var size = same.sizeDelta;
                    same.sizeDelta = size;
                }
                break;
        }
    }

    /// <summary>Lays every active canvas out from scratch, as the layout is defined, and compares.</summary>
    private static void AssertMatchesScratch(World world)
    {
        var screen = world.ScreenSize;
        var canvases = new List<Canvas>();
        foreach (var go in world.Objects)
            if (!go.IsDestroyed && go.activeInHierarchy && go.GetComponent<Canvas>() is { } c)
                canvases.Add(c);
        // Lower sorting orders come first and are drawn behind. Id settles ties, which makes the
        // expected order unique.
        canvases = canvases.OrderBy(c => c.sortingOrder).ThenBy(c => c.gameObject.Id).ToList();
        var order = new List<RectTransform>();
        var placed = new Dictionary<RectTransform, (Rect rect, float scale)>();
        foreach (var canvas in canvases)
        {
            // A canvas without a scaler is laid out at scale 1.
            var scale = canvas.GetComponent<CanvasScaler>()?.ScaleFactor(screen) ?? 1f;
            var full = new Rect(0, 0, screen.X, screen.Y);
            // The canvas's own rectangle is the whole screen, whatever its anchors and size say;
            // they are not consulted.
            if (canvas.GetComponent<RectTransform>() is { } own)
            {
                order.Add(own);
                placed[own] = (full, scale);
            }
            foreach (var child in canvas.transform.Children)
                Walk(child.gameObject, full, scale);
        }
        // Compares element by element, so an object missing, left over or out of place fails even
        // if every rectangle is right.
        Assert.Equal(order, world.UI.DrawOrder);
        // Covers what is placed now. Elements that are hidden or under no canvas are not compared,
        // so whatever rectangle they last had does not matter.
        foreach (var (rt, (rect, scale)) in placed)
        {
            Assert.Equal(Bits(rect), Bits(rt.screenRect));
            Assert.Equal(scale, rt.scale);
        }
        // The hit test finds the front-most element with a picture that takes presses under each point.
        for (var x = 0f; x < screen.X; x += screen.X / 9)
            for (var y = 0f; y < screen.Y; y += screen.Y / 13)
            {
                var p = new Vector2(x, y);
                // The last match in draw order is in front. Starting at (0, 0) and moving by a
                // ninth of the width and a thirteenth of the height, a 540 by 1170 screen is
                // probed every 60 by 90 units.
                var front = order.LastOrDefault(rt => rt.screenRect.Contains(p) && rt.gameObject.activeInHierarchy
                    && rt.GetComponent<Image>() is { raycastTarget: true, isActiveAndEnabled: true });
                // Where no element qualifies both sides must be null, so a hit on empty space
                // fails as well.
                Assert.Same(front?.gameObject, world.UI.HitTest(p));
            }

        // Goes depth first and adds a parent before its children, so children are drawn over their
        // parent and later siblings over earlier ones.
        void Walk(GameObject go, Rect parent, float scale)
        {
            if (!go.activeSelf)
                return;
            // An object without a RectTransform hands its parent's rectangle on unchanged, so its
            // children are placed as if it were not there.
            var rect = parent;
            if (go.GetComponent<RectTransform>() is { } rt)
            {
                rect = UISystem.Place(rt, parent, scale);
                order.Add(rt);
                // Written by key, so an element under a nested canvas, visited once from each
                // canvas, keeps the rectangle of the later visit, while the order list holds it
                // twice.
                placed[rt] = (rect, scale);
            }
            foreach (var child in go.transform.Children)
                Walk(child.gameObject, rect, scale);
        }
    }

    /// <summary>
    /// Compares bit patterns, so the last rounding step must agree and 0 differs from -0. A kept
    /// rectangle has to be the very result a new layout gives, not merely a close one.
    /// </summary>
    private static (int, int, int, int) Bits(Rect r) =>
        (BitConverter.SingleToInt32Bits(r.x), BitConverter.SingleToInt32Bits(r.y), BitConverter.SingleToInt32Bits(r.width), BitConverter.SingleToInt32Bits(r.height));
}

/// <summary>Every active button takes its look from each frame; a hidden one keeps the look it had until shown again (but for the press, which the release ends).</summary>
public class ButtonLookTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Active_buttons_show_the_pointer_and_hidden_ones_keep_their_look(int seed)
    {
        using var world = new World { ScreenSize = new Vector2(1125, 2436) };
        var canvas = new GameObject(world, "canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<RectTransform>().Stretch();
        var buttons = new List<Button>();
        // Buttons 3 to 5 are children of buttons 0 to 2, so hiding an outer button hides its inner
        // one as well, without writing to it.
        for (var i = 0; i < 6; i++)
        {
            // Two rows of three, the second row's buttons inside the first row's (a press lands on the inner one).
            var parent = i < 3 ? canvas.transform : buttons[i - 3].transform;
            var go = new GameObject(world, $"b{i}", parent);
            go.AddComponent<RectTransform>().Anchor(Vector2.Zero, i < 3 ? new Vector2(i * 300, 0) : new Vector2(50, 50), i < 3 ? new Vector2(250, 250) : new Vector2(100, 100));
            buttons.Add(go.AddComponent<Button>());
        }
        // The cast relies on a new world being given a scripted pointer, which the test then
        // steers itself.
        var pointer = (ScriptedPointer)world.Pointer;
        var random = new System.Random(seed);
        // The test's own model: the button the latest press landed on, or null if that press hit
        // none that was interactable. It is not cleared on release, so the check below also asks
        // whether the pointer is held.
        Button? down = null;
        for (var step = 0; step < 300; step++)
        {
            var b = buttons[random.Next(buttons.Count)];
            switch (random.Next(8))
            {
                case 0: b.gameObject.SetActive(!b.gameObject.activeSelf); break;
                case 1: b.interactable = !b.interactable; break;
                // Destroys begin late, so the first 251 steps run with all six buttons. Before
                // that, drawing this case does nothing.
                case 2 when step > 250: GameObject.Destroy(b.gameObject); break;
            }
            var at = new Vector2(random.Next(0, 1000), random.Next(0, 400));
            // A press needs a free pointer and a release a held one. When the guard fails the
            // switch falls to the default, so the pointer moves instead.
            switch (random.Next(3))
            {
                case 0 when !pointer.IsHeld: pointer.Press(at); break;
                case 1 when pointer.IsHeld: pointer.Release(); break;
                default: pointer.Move(at); break;
            }
            // Taken before the step, as a hidden button is compared with the look it had then.
            var before = buttons.ToDictionary(x => x, x => (x.isHovered, x.isPressed));
            world.Step(1f / 60);

            // The hit may be an object below a button, so the search goes up to the nearest
            // Button; null means the pointer is over none.
            var over = world.UI.HitTest(world.Input.position)?.GetComponentInParent<Button>();
            // Read before down is replaced, since a release concerns the button of the earlier
            // press.
            var released = world.Input.up ? down : null;
            if (world.Input.down)
                down = over is not null && over.interactable ? over : null;
            foreach (var x in buttons)
            {
                if (x.destroyed)
                    continue;
                if (!x.gameObject.activeInHierarchy)
                {
                    // The release takes the press look off the pressed button, shown or not.
                    Assert.Equal((before[x].isHovered, before[x].isPressed && x != released), (x.isHovered, x.isPressed));
                    continue;
                }
                // A button that is not interactable shows no hover, even with the pointer on it.
                Assert.Equal(x == over && x.interactable, x.isHovered);
                // The press look follows the button pressed, not the pointer: it lasts while the
                // pointer is held, even after sliding off.
                Assert.Equal(x == down && world.Input.held, x.isPressed);
            }
        }
    }
}

/// <summary>A subtree's content stamp stands still only while the boxes of what it shows stay exactly as they were.</summary>
public class ContentStampTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_stamp_moves_whenever_the_shown_boxes_change(int seed)
    {
        using var world = new World { ScreenSize = new Vector2(540, 1170) };
        var random = new System.Random(seed);
        var canvas = new GameObject(world, "canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var flag = new GameObject(world, "flag", canvas.transform);
        flag.AddComponent<RectTransform>().Anchor(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 300), new Vector2(0.5f, 1f));
        // The flag sits at index 0, so nodes can be hung directly under it, while the edits below
        // draw from index 1 on and never pick it.
        var nodes = new List<GameObject> { flag };
        for (var i = 0; i < 10; i++)
        {
            var go = new GameObject(world, $"n{i}", nodes[random.Next(nodes.Count)].transform);
            go.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(random.Next(-100, 100), random.Next(-100, 100)), new Vector2(random.Next(10, 200), random.Next(10, 200)));
            if (i % 2 == 0)
                go.AddComponent<Image>();
            else
                go.AddComponent<Text>().text = "7";
            nodes.Add(go);
        }
        // Stamp and boxes are taken together as the starting pair, and each step compares with the
        // pair of the step before.
        var stamp = UIParts.ContentStamp(flag);
        var box = Content(flag);
        var moves = 0;
        for (var step = 0; step < 500; step++)
        {
            var go = nodes[1 + random.Next(nodes.Count - 1)];
            var rt = go.GetComponent<RectTransform>();
            // A case whose guard fails, such as an image edit on a node without an image, falls to
            // the default and moves the flag instead.
            switch (random.Next(11))
            {
                case 0: go.SetActive(!go.activeSelf); break;
                case 1 when rt is not null: rt.anchoredPosition = new Vector2(random.Next(-100, 100), 0); break;
                case 2 when rt is not null: rt.sizeDelta = new Vector2(random.Next(0, 200), 50); break;
                case 3 when rt is not null: rt.pivot = random.Next(2) == 0 ? Vector2.Zero : Vector2.One; break;
                // Alpha becomes 0 or 1, either side of the 0.01 below which Content counts a
                // picture as not shown.
                case 4 when go.GetComponent<Image>() is { } img: img.color = img.color.WithAlpha(random.Next(2)); break;
                case 5 when go.GetComponent<Image>() is { } img: img.enabled = !img.enabled; break;
                // Going from "7" to "12" leaves the boxes equal, since a box is the element's
                // rectangle and not the extent of its letters; an empty text has no box.
                case 6 when go.GetComponent<Text>() is { } text: text.text = random.Next(2) == 0 ? "" : "12"; break;
                case 7 when go.GetComponent<Text>() is { } text: text.color = text.color.WithAlpha(random.Next(2)); break;
                case 8:
                    // Now and then out of the flag and back in.
                    var to = random.Next(6) == 0 ? canvas : nodes[random.Next(nodes.Count)];
                    // Refuses a parent inside the moved node's own subtree. Nodes taken out to the
                    // canvas stay in the list, so they are still edited outside the flag and can
                    // come back.
                    if (!to.transform.IsChildOf(go.transform))
                        go.transform.SetParent(to.transform, false);
                    break;
                case 9:
                    if (go.GetComponent<Image>() is { } own)
                        GameObject.Destroy(own);
                    else
                        go.AddComponent<Image>();
                    // A destroyed picture goes at the end of a frame, so a step is needed before
                    // the boxes are read again.
                    world.Step(1f / 60);
                    break;
                default:
                    // The flag's own place in its parent does not change what it holds.
                    flag.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(random.Next(0, 500), 0);
                    break;
            }
            // The check runs one way: an unchanged stamp demands unchanged boxes, while a stamp
            // that moves with equal boxes is accepted and counted.
            var now = Content(flag);
            if (UIParts.ContentStamp(flag) == stamp)
                Assert.Equal(box, now);
            else
                moves++;
            stamp = UIParts.ContentStamp(flag);
            box = now;
        }
        // There is at most one move per step, so 500 is the ceiling. The lower bound makes sure
        // the run really changed the content often enough to mean something.
        Assert.InRange(moves, 100, 500);
    }

    /// <summary>The boxes of the shown pictures and texts inside <paramref name="root"/>, around its pivot, in reference units.</summary>
    private static List<(int, int, int, int)> Content(GameObject root)
    {
        var rt = root.GetComponent<RectTransform>()!;
        // The root's box is set around its own pivot, leaving out its position, so moving the root
        // changes nothing. With a size of 300 by 300 and a pivot of (0.5, 1) it is (-150, -300,
        // 300, 300).
        var own = new Rect(-rt.pivot.X * rt.sizeDelta.X, -rt.pivot.Y * rt.sizeDelta.Y, rt.sizeDelta.X, rt.sizeDelta.Y);
        var boxes = new List<(int, int, int, int)>();
        // Starts with the children: the root's own picture, text and active state do not count as
        // content.
        foreach (var child in root.transform.Children)
            Walk(child.gameObject, own);
        return boxes;

        // Records boxes in tree order, and the lists are compared in order, so swapping two shown
        // siblings with different boxes counts as a change.
        void Walk(GameObject go, Rect parent)
        {
            if (!go.activeSelf)
                return;
            var rect = parent;
            if (go.GetComponent<RectTransform>() is { } r)
            {
                // Scale 1 keeps the boxes in reference units, whatever the canvas scale is.
                rect = UISystem.Place(r, parent, 1f);
                var img = go.GetComponent<Image>();
                var text = go.GetComponent<Text>();
                // And binds tighter than or, so this reads as a shown picture or a shown text. A
                // node with both adds its box once.
                if (img is not null && img.enabled && img.color.a > 0.01f || text is not null && text.enabled && text.text.Length > 0 && text.color.a > 0.01f)
                    boxes.Add((BitConverter.SingleToInt32Bits(rect.x), BitConverter.SingleToInt32Bits(rect.y), BitConverter.SingleToInt32Bits(rect.width), BitConverter.SingleToInt32Bits(rect.height)));
            }
            // Runs for nodes that show nothing as well, because a disabled or transparent picture
            // does not hide its children.
            foreach (var child in go.transform.Children)
                Walk(child.gameObject, rect);
        }
    }
}
