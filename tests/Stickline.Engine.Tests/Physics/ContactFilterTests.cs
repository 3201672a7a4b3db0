/*
 * Tests which overlapping boxes report contacts, and when. Each test makes a world and enters it,
 * places boxes with the fixture's Box, changes something between steps, and reads back what each
 * box heard. Calls gives that as text, "2 exit c" meaning that in step 2 the contact with c ended.
 * Contacts change only when the world is stepped, while raycasts must see a move or a new size at
 * once. The last test checks raycasts against a plain search written here.
 */
using System.Numerics;
using static Stickline.Engine.Tests.Physics.PhysicsFixture;

namespace Stickline.Engine.Tests.Physics;

/// <summary>Pairs left out by layers and channels, and colliders that moved, changed or gained a body between steps.</summary>
public sealed class ContactFilterTests
{
    /// <summary>
    /// The f matters: 1 / 60 in whole numbers would be 0.
    /// </summary>
    private const float Dt = 1f / 60;

    /// <summary>Three overlapping boxes on layers 1, 2 and 3 with the pair of layers 1 and 2 left out.</summary>
    [Fact]
    public void Ignored_layer_pair_is_never_heard_and_other_pairs_are()
    {
        var w = new World(seed: 1);
        // Boxes and raycasts below are not told which world they belong to, so the world has to be
        // entered before the first one is made.
        using var _ = w.Enter();
        w.Physics.IgnoreLayerCollision(1, 2);
        var a = Box("a", Vector3.Zero, body: true);
        var b = Box("b", new Vector3(0.5f, 0, 0), body: true);
        var c = Box("c", new Vector3(0, 0, 0.5f), body: true);
        // The layers are set before the first step, so the left-out pair is never reported, not
        // even as an enter followed by an exit.
        a.gameObject.layer = 1;
        b.gameObject.layer = 2;
        c.gameObject.layer = 3;
        w.Step(Dt);
        w.Step(Dt);
        // At z = 5 the box is clear of both others. The first two still overlap each other and
        // must stay silent about it.
        c.transform.position = new Vector3(0, 0, 5);
        w.Step(Dt);

        Assert.Equal("1 enter c, 2 stay c, 3 exit c", a.Calls());
        Assert.Equal("1 enter c, 2 stay c, 3 exit c", b.Calls());
        Assert.Equal("1 enter a, 1 enter b, 2 stay a, 2 stay b, 3 exit a, 3 exit b", c.Calls());
        // Asked in the opposite order from the one it was set in: the rule holds for the pair, not
        // for a direction.
        Assert.True(w.Physics.GetIgnoreLayerCollision(2, 1));
        Assert.False(w.Physics.GetIgnoreLayerCollision(1, 3));
    }

    /// <summary>
    /// Each row has a name, a change that parts the pair and one that rejoins it. Both boxes start
    /// on layer 0 and channel 7, with sides 1 and 2. The "object layer" row leaves layers 0 and 5
    /// ignored when it ends; putting the box back on layer 0 is enough to rejoin the pair.
    /// </summary>
    public static TheoryData<string, Action<World, BoxCollider>, Action<World, BoxCollider>> FilterChanges() => new()
    {
        { "layer pair", (w, _) => w.Physics.IgnoreLayerCollision(0, 0), (w, _) => w.Physics.IgnoreLayerCollision(0, 0, false) },
        { "object layer", (w, box) => { w.Physics.IgnoreLayerCollision(0, 5); box.gameObject.layer = 5; }, (_, box) => box.gameObject.layer = 0 },
        { "same side", (_, box) => box.contactSide = 1, (_, box) => box.contactSide = 2 },
        { "other channel", (_, box) => box.contactChannel = 8, (_, box) => box.contactChannel = 7 },
    };

    /// <summary>Two overlapping boxes (one on channel 7, side 1; the other on channel 7, side 2) whose rule changes and changes back.</summary>
    [Theory]
    [MemberData(nameof(FilterChanges))]
    public void Rule_change_parts_and_rejoins_a_pair_from_the_next_step(string name, Action<World, BoxCollider> leaveOut, Action<World, BoxCollider> bringBack)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var still = Box("still", Vector3.Zero, body: true);
        var mover = Box("mover", new Vector3(0.5f, 0, 0), body: true);
        still.contactChannel = 7;
        still.contactSide = 1;
        mover.contactChannel = 7;
        mover.contactSide = 2;
        w.Step(Dt);
        // Neither box moves, so only the rule can cause the exit in step 2 and the new enter in
        // step 4. Step 3 must be silent, and step 5 shows that the rejoined pair goes on as a
        // normal contact.
        leaveOut(w, mover);
        w.Step(Dt);
        w.Step(Dt);
        bringBack(w, mover);
        w.Step(Dt);
        w.Step(Dt);

        // Assert.True is used so that the message can carry the name of the row that failed.
        Assert.True("1 enter mover, 2 exit mover, 4 enter mover, 5 stay mover" == still.Calls(), $"{name}: {still.Calls()}");
        Assert.Equal("1 enter still, 2 exit still, 4 enter still, 5 stay still", mover.Calls());
    }

    /// <summary>Channels: 0 is none; two colliders on channels meet only on the same channel and different sides.</summary>
    [Theory]
    [InlineData(0, 0, 0, 0, true)]
    [InlineData(0, 0, 4, 1, true)]
    [InlineData(4, 1, 4, 2, true)]
    [InlineData(4, 1, 4, 1, false)]
    [InlineData(4, 1, 5, 2, false)]
    [InlineData(4, 0, 5, 0, false)]
    // Any int: negative channels, and sides that differ only in their high bits or by sign.
    [InlineData(-7, 1, -7, 2, true)]
    [InlineData(-7, 1, 7, 2, false)]
    [InlineData(4, 256, 4, 0, true)]
    [InlineData(4, -1, 4, -1, false)]
    [InlineData(int.MinValue, 3, int.MinValue, -3, true)]
    public void Channels_and_sides_decide_which_pairs_meet(int channelA, int sideA, int channelB, int sideB, bool meet)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var a = Box("a", Vector3.Zero, body: true);
        var b = Box("b", new Vector3(0, 0.5f, 0), body: true);
        // The numbers catch values cut short on the way: 256 has a low byte of 0, so sides 256 and
        // 0 would look the same if only eight bits were kept. Likewise -7 and 7 must not be taken
        // for one channel.
        a.contactChannel = channelA;
        a.contactSide = sideA;
        b.contactChannel = channelB;
        b.contactSide = sideB;
        w.Step(Dt);
        // Two steps tell a lasting contact, enter then stay, from one that is entered afresh each
        // time.
        w.Step(Dt);

        Assert.Equal(meet ? "1 enter b, 2 stay b" : "", a.Calls());
        Assert.Equal(meet ? "1 enter a, 2 stay a" : "", b.Calls());
    }

    /// <summary>The box sits on a child of a child: only the top object moves, is scaled, or the box itself grows.</summary>
    [Fact]
    public void Changes_above_a_box_or_of_its_size_reach_contacts_and_queries()
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var top = new GameObject("top");
        var middle = new GameObject("middle", top.transform);
        var box = Box("box", Vector3.Zero, body: true, parent: middle.transform);
        // Box and target begin 4 apart, edge to edge, so the first step reports nothing.
        var target = Box("target", new Vector3(5, 0, 0));
        w.Step(Dt);
        Assert.Equal("", box.Calls());

        top.transform.position = new Vector3(4.5f, 0, 0);
        // No step has run since the parent moved, so the cast itself must notice the change. The
        // box's top is at y = 0.5 and the ray starts at y = 5, which gives the distance 4.5.
        Assert.True(Engine.Physics.Raycast(new Vector3(4.5f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(("box", 4.5f), (hit.collider!.name, hit.distance));
        w.Step(Dt);
        Assert.Equal("2 enter target", box.Calls());

        top.transform.position = new Vector3(-5, 0, 0);
        top.transform.localScale = new Vector3(4, 1, 1);
        // Scaled by 4 around x = -5 the box covers -7 to -3, so a ray at -6.8 hits. Without the
        // scale it would cover only -5.5 to -4.5 and be missed.
        Assert.True(Engine.Physics.Raycast(new Vector3(-6.8f, 5, 0), -Vector3.UnitY, out var scaled));
        Assert.Equal("box", scaled.collider!.name);
        // The size multiplies with the parent's scale: 0.1 times 4 is 0.4, so the box now covers
        // -5.2 to -4.8 and the same ray misses.
        box.size = new Vector3(0.1f, 1, 1);
        Assert.False(Engine.Physics.Raycast(new Vector3(-6.8f, 5, 0), -Vector3.UnitY, out var shrunk), $"hit {shrunk.collider?.name}");
        w.Step(Dt);
        Assert.Equal("2 enter target, 3 exit target", box.Calls());
        Assert.Equal("2 enter box, 3 exit box", target.Calls());
    }

    /// <summary>Two trigger boxes without bodies overlap: a body added above one of them, or a move under a parent that has one, makes the pair report.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_gained_later_makes_the_pair_report(bool addBody)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var holder = new GameObject("holder");
        // In this case the body exists from the start, but on an object apart from both boxes. The
        // holder stays at the origin, so the later SetParent gives the box a body above it without
        // moving it.
        if (!addBody)
            holder.AddComponent<Rigidbody>();
        var a = Box("a", Vector3.Zero);
        var b = Box("b", new Vector3(0.5f, 0, 0));
        // The boxes overlap already, but neither has a body, so this step must report nothing.
        // That is why the expected enter carries the number 2.
        w.Step(Dt);
        if (addBody)
            a.gameObject.AddComponent<Rigidbody>();
        else
            a.transform.SetParent(holder.transform);
        w.Step(Dt);

        Assert.Equal("2 enter b", a.Calls());
        Assert.Equal("2 enter a", b.Calls());
    }

    /// <summary>A box that moves, then grows and shrinks without turning: its contacts follow its size each step.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Box_resized_while_moving_meets_what_its_new_size_reaches(bool byScale)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var a = Box("a", Vector3.Zero, body: true);
        var b = Box("b", new Vector3(2, 0, 0));
        // Turned by 30 degrees, the box reaches about 0.68 from its centre along x at length 1 and
        // about 1.98 at length 4. The other box begins at x = 1.5, so it is met from 0.1 at length
        // 4 only, and lost again from 0.2 at length 1.
        a.transform.rotation = MathX.FromEuler(0, 30, 0);
        w.Step(Dt);
        a.transform.position = new Vector3(0.1f, 0, 0);
        w.Step(Dt);
        Resize(4f);
        w.Step(Dt);
        a.transform.position = new Vector3(0.2f, 0, 0);
        Resize(1f);
        w.Step(Dt);

        Assert.Equal("3 enter b, 4 exit b", a.Calls());
        Assert.Equal("3 enter a, 4 exit a", b.Calls());

        // Scale and size give the same box here, as whichever is not changed stays at 1 along x.
        void Resize(float k)
        {
            if (byScale)
                a.transform.localScale = new Vector3(k, 1, 1);
            else
                a.size = new Vector3(k, 1, 1);
        }
    }

    /// <summary>Random upright and tilted boxes, moved between casts: each cast agrees with a plain test of every box.</summary>
    [Fact]
    public void Raycast_agrees_with_a_test_of_every_box()
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var random = new System.Random(5);
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 300; i++)
        {
            var box = Box($"b{i}", Vector3.Zero, size: new Vector3(Next(0.3f, 2), Next(0.3f, 2), Next(0.3f, 2)));
            box.gameObject.layer = i % 3;
            boxes.Add(box);
        }
        var checkedHits = 0;
        for (var round = 0; round < 20; round++)
        {
            foreach (var box in boxes)
            {
                // About three in ten boxes keep their place in a round, so moved and unmoved ones
                // are mixed. The first round places them all, because they were made on one spot.
                if (random.NextDouble() < 0.3 && round > 0)
                    continue;
                box.transform.position = new Vector3(Next(-15, 15), Next(-1, 1), Next(-15, 15));
                box.transform.rotation = random.NextDouble() < 0.5
                    ? MathX.FromEuler(0, Next(0, 360), 0)
                    : MathX.FromEuler(Next(0, 360), Next(0, 360), Next(0, 360));
            }
            // Only even rounds step the world, so in odd rounds the casts must find boxes that
            // moved since the last step.
            if (round % 2 == 0)
                w.Step(Dt);
            for (var r = 0; r < 25; r++)
            {
                var origin = new Vector3(Next(-20, 20), 10, Next(-20, 20));
                // Aims from height 10 at a point at height 0, among the boxes, whose centres lie
                // between -1 and 1.
                var direction = new Vector3(Next(-15, 15), 0, Next(-15, 15)) - origin;
                // Every third ray asks for all layers. The others ask for a single one: r = 1
                // gives 1 << 1, layer 1, and r = 2 gives layer 2.
                var mask = r % 3 == 0 ? ~0 : 1 << (r % 3);
                var max = r % 4 == 0 ? 12f : float.PositiveInfinity;
                var expected = Nearest(new Ray(origin, direction), max, mask);
                var found = Engine.Physics.Raycast(new Ray(origin, direction), out var hit, max, mask);
                Assert.Equal(expected.box?.name, found ? hit.collider!.name : null);
                if (found)
                {
                    Assert.InRange(hit.distance, expected.distance - 1e-3f, expected.distance + 1e-3f);
                    checkedHits++;
                }
            }
        }
        // There are 500 casts, 20 rounds of 25. The lower bound makes sure that enough of them hit
        // for the comparison to mean something.
        Assert.InRange(checkedHits, 100, 500);

        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);

        (BoxCollider? box, float distance) Nearest(Ray ray, float max, int mask)
        {
            (BoxCollider? box, float distance) best = (null, float.PositiveInfinity);
            foreach (var box in boxes)
            {
                if ((mask & (1 << box.gameObject.layer)) == 0)
                    continue;
                box.GetWorldBox(out var c, out var q, out var h);
                // Turning the ray by the inverse rotation makes the box upright and centred on
                // zero, so each axis can be tested by itself against the half size.
                var inverse = Quaternion.Inverse(q);
                var o = Vector3.Transform(ray.origin - c, inverse);
                var d = Vector3.Transform(ray.direction, inverse);
                // Slabs in the box's own frame; an origin inside is no hit.
                float near = float.NegativeInfinity, far = float.PositiveInfinity;
                for (var k = 0; k < 3; k++)
                {
                    var (ok, dk, hk) = (o[k], d[k], h[k]);
                    // The ray runs along this pair of faces, and dividing by dk would be useless.
                    // Starting outside them it can never enter, so near becomes infinite and the
                    // box is refused; starting between them, the axis sets no limit.
                    if (MathF.Abs(dk) < 1e-9f)
                    {
                        if (MathF.Abs(ok) > hk)
                            near = float.PositiveInfinity;
                        continue;
                    }
                    // Distances to the two faces. With ok = 5, dk = -1 and hk = 0.5 they are 5.5
                    // and 4.5, so the ray enters at 4.5 and leaves at 5.5. The latest entry and
                    // the earliest exit over the three axes bound the part inside the box.
                    var t1 = (-hk - ok) / dk;
                    var t2 = (hk - ok) / dk;
                    near = MathF.Max(near, MathF.Min(t1, t2));
                    far = MathF.Min(far, MathF.Max(t1, t2));
                }
                // A near of zero or less means the origin is inside the box or past it. If near
                // exceeds far, the ray leaves one pair of faces before entering another and
                // misses.
                if (near > 0 && near <= far && near <= max && near < best.distance)
                    best = (box, near);
            }
            return best;
        }
    }
}
