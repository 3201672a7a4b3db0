/*
 * Checks ray and box queries against small worlds of boxes whose faces lie at distances that can
 * be worked out by hand. Most cases start from Scene, which builds four colliders and runs one
 * step; the test then enters that world itself, because the static Engine.Physics calls answer for
 * the entered world. Expected values follow from the half size of 0.5: a box centred at z = 5 is
 * met at 4.5. Hits are recognised by object name, so the names given in Scene and the expected
 * strings must stay in step.
 */
using System.Numerics;
using static Stickline.Engine.Tests.Physics.PhysicsFixture;

namespace Stickline.Engine.Tests.Physics;

public sealed class QueryTests
{
    private const float Inf = float.PositiveInfinity;

    /// <summary>
    /// near: unit box at z = 5 (layer 0); far: unit box at z = 10 (layer 1); zone: trigger at x = 3, z = 5;
    /// turned: unit box at x = -3, z = 5 turned 45 degrees about Y (corner towards the origin).
    /// </summary>
    private static World Scene()
    {
        // The order of creation matters: OverlapBox lists its finds in this order, so swapping two
        // boxes changes expected strings such as "near zone". The world is left again when this
        // method returns, which is why callers call Enter on the result.
        var w = new World(seed: 1);
        using var _ = w.Enter();
        Box("near", new Vector3(0, 0, 5), trigger: false);
        Box("far", new Vector3(0, 0, 10), trigger: false).gameObject.layer = 1;
        Box("zone", new Vector3(3, 0, 5), trigger: true);
        Box("turned", new Vector3(-3, 0, 5), trigger: false).transform.rotation = MathX.FromEuler(0, 45, 0);
        w.Step(1f / 60);
        return w;
    }

    /// <summary>
    /// A box that holds the origin, or has it on its face, is passed over: from z = 4.5 the answer
    /// is far, 9.5 - 4.5 = 5 away. The maximum distance is inclusive, as 4.5 reaches near and 4.49
    /// does not. The turned box has its corner at z = 5 - 0.7071; at x = -2.9, 0.1 off the corner
    /// line, the face lies 0.1 further, at 4.3929. The slanted ray falls 2.5 to the top at y = 0.5
    /// and goes as far in z, so it covers 2.5 * sqrt(2) = 3.5355.
    /// </summary>
    [Theory]
    [InlineData("nearest of two", 0, 0, 0, 0, 0, 1, Inf, ~0, "near", 4.5f)]
    [InlineData("mask skips the nearer", 0, 0, 0, 0, 0, 1, Inf, 1 << 1, "far", 9.5f)]
    [InlineData("mask without the layer", 0, 0, 0, 0, 0, 1, Inf, 1 << 2, null, 0f)]
    [InlineData("just short of max distance", 0, 0, 0, 0, 0, 1, 4.49f, ~0, null, 0f)]
    [InlineData("max distance reaches the face", 0, 0, 0, 0, 0, 1, 4.5f, ~0, "near", 4.5f)]
    [InlineData("origin inside a box", 0, 0, 5, 0, 0, 1, Inf, ~0, "far", 4.5f)]
    [InlineData("origin on a face", 0, 0, 4.5f, 0, 0, 1, Inf, ~0, "far", 5f)]
    [InlineData("from behind", 0, 0, 20, 0, 0, -1, Inf, ~0, "far", 9.5f)]
    [InlineData("triggers are hit", 3, 0, 0, 0, 0, 1, Inf, ~0, "zone", 4.5f)]
    [InlineData("turned box hit on a slanted face", -2.9f, 0, 0, 0, 0, 1, Inf, ~0, "turned", 4.3928932f)]
    [InlineData("unnormalised direction", 0, 0, 0, 0, 0, 7, Inf, ~0, "near", 4.5f)]
    [InlineData("passes beside", 0, 0.6f, 0, 0, 0, 1, Inf, ~0, null, 0f)]
    [InlineData("slanted onto the top", 0, 3, 2.5f, 0, -1, 1, Inf, ~0, "near", 3.5355339f)]
    public void Raycast_finds_the_nearest_accepted_hit(string name, float ox, float oy, float oz, float dx, float dy, float dz, float max, int mask, string? expected, float distance)
    {
        var w = Scene();
        using var _ = w.Enter();
        var origin = new Vector3(ox, oy, oz);
        var hitSomething = Engine.Physics.Raycast(origin, new Vector3(dx, dy, dz), out var hit, max, mask);
        Assert.True(expected is not null == hitSomething, $"{name}: hit {hit.collider?.name}");
        // With no hit expected there is no collider, distance or point to compare.
        if (expected is null)
            return;
        Assert.Equal(expected, hit.collider!.name);
        Assert.Equal(distance, hit.distance, 3);
        // The direction is normalised here because distance is in world units, whatever the length
        // of the direction passed in: the (0, 0, 7) case must still give 4.5.
        var point = origin + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance;
        Assert.True(Vector3.Distance(point, hit.point) < 1e-3f, $"{name}: point {hit.point}");
    }

    [Fact]
    public void Raycast_gives_the_face_normal()
    {
        // The first ray comes down on the top of near at (0, 0.5, 5); the second meets far from
        // behind at z = 10.5. The two normals point out of the box, against the ray, and have unit
        // length.
        var w = Scene();
        using var _ = w.Enter();
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 3, 2.5f), new Vector3(0, -1, 1), out var top));
        Assert.True(Vector3.Distance(Vector3.UnitY, top.normal) < 1e-4f, $"top {top.normal}");
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, 20), -Vector3.UnitZ, out var back));
        Assert.True(Vector3.Distance(Vector3.UnitZ, back.normal) < 1e-4f, $"back {back.normal}");
    }

    [Fact]
    public void Raycast_sees_changes_since_the_last_step()
    {
        // No step is run after Scene, so each answer below has to take in a move, a disabled
        // collider, a hidden object or a new box by itself.
        var w = Scene();
        using var _ = w.Enter();
        var near = w.Find("near")!;
        near.transform.position = new Vector3(0, 0, 3);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var moved));
        // Near now spans z = 2.5 to 3.5.
        Assert.Equal(("near", 2.5f), (moved.collider!.name, moved.distance));

        near.GetComponent<BoxCollider>()!.enabled = false;
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var past));
        Assert.Equal("far", past.collider!.name);

        w.Find("far")!.SetActive(false);
        // Zone and turned are still there, but at x = 3 and x = -3 they are clear of a ray along
        // the Z axis.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var none), $"hit {none.collider?.name}");

        Box("new", new Vector3(0, 0, 8));
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var added));
        // The new box has not been through a step yet and is already hit, on its face at 8 - 0.5.
        Assert.Equal(("new", 7.5f), (added.collider!.name, added.distance));
    }

    /// <summary>Two boxes share a face and the ray runs along it: the older collider wins, wherever it stands.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Raycast_tie_goes_to_the_older_collider(bool olderOnLeft)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        // With half size 0.5 both boxes end at x = 0, exactly where the ray runs, and both front
        // faces are at z = -0.5, so the two distances are equal at 4.5. Swapping sides between the
        // cases shows that position does not settle the tie.
        Box("older", new Vector3(olderOnLeft ? -0.5f : 0.5f, 0, 0));
        Box("younger", new Vector3(olderOnLeft ? 0.5f : -0.5f, 0, 0));
        // The fillers start at z = 3.5, behind the pair. Some stand on the ray's line, but none
        // can be nearer than 4.5; they only make the world more crowded.
        for (var i = 0; i < 40; i++)
            Box($"filler{i}", new Vector3(i % 8 * 3 - 12, 0, i / 8 * 3 + 4));
        w.Step(1f / 60);
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit));
        Assert.Equal(("older", 4.5f), (hit.collider!.name, hit.distance));
    }

    /// <summary>
    /// The figures sit close to the edges. A query at x = 1.5 with half 1.1 spans 0.4 to 2.6 and so
    /// reaches both near (up to 0.5) and zone (from 2.5). At x = -1.8929 with half 0.35 the left
    /// side is at -2.2429, short of the turned box's corner at -2.2929; turned 45 degrees, the
    /// query's own corner reaches -2.3879 and overlaps. Touching faces do not count.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 5, 0.1f, 0, ~0, "near")]
    [InlineData(1.5f, 0, 5, 1.1f, 0, ~0, "near zone")]
    [InlineData(1.5f, 0, 5, 1.1f, 0, 1 << 1, "")]
    [InlineData(0, 0, 7.5f, 2.2f, 0, ~0, "near far")]
    [InlineData(0, 0, 7.5f, 2.2f, 0, 1 << 1, "far")]
    [InlineData(-1.8929f, 0, 5, 0.35f, 0, ~0, "")]
    [InlineData(-1.8929f, 0, 5, 0.35f, 45, ~0, "turned")]
    [InlineData(0, 3, 5, 1f, 0, ~0, "")]
    [InlineData(0, 1f, 5, 0.5f, 0, ~0, "")] // on top of near, touching it
    [InlineData(0, 0.99f, 5, 0.5f, 0, ~0, "near")]
    public void OverlapBox_lists_colliders_in_creation_order(float x, float y, float z, float half, float yaw, int mask, string expected)
    {
        var w = Scene();
        using var _ = w.Enter();
        // The list starts with far in it, so a call that added to old contents instead of
        // replacing them would fail the cases that do not expect far.
        var results = new List<Collider> { w.Find("far")!.GetComponent<BoxCollider>()! };
        var count = Engine.Physics.OverlapBox(new Vector3(x, y, z), new Vector3(half), MathX.FromEuler(0, yaw, 0), mask, results);
        Assert.Equal(expected, string.Join(" ", results.Select(c => c.name)));
        Assert.Equal(results.Count, count);
    }

    /// <summary>The same child of a rotated, scaled parent as in the contact tests, found by rays.</summary>
    [Theory]
    [InlineData(13, 5, -2, 0, -1, 0, 4.5f)]
    [InlineData(0, 0, -2, 1, 0, 0, 10f)]
    [InlineData(0, 0, -1.1f, 1, 0, 0, 10f)]
    [InlineData(0, 0, -0.9f, 1, 0, 0, -1f)]
    [InlineData(15.9f, 5, -2, 0, -1, 0, 4.5f)]
    [InlineData(16.1f, 5, -2, 0, -1, 0, -1f)]
    [InlineData(13, 0, 10, 0, 0, -1, 11f)]
    public void Raycast_uses_the_world_pose_of_a_parented_box(float ox, float oy, float oz, float dx, float dy, float dz, float distance)
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        // The cases place the box's faces: its top at y = 0.5, its sides at x = 10 and near x =
        // 16, and its +Z face at z = -1. Rays at 15.9 and 16.1, or at z = -1.1 and -0.9, pass just
        // inside and just outside these edges.
        ContactTests.ParentedBox();
        var hitSomething = Engine.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit);
        // A negative distance in the case data stands for no hit.
        Assert.Equal(distance >= 0, hitSomething);
        if (hitSomething)
            Assert.Equal(distance, hit.distance, 3);
    }
}
