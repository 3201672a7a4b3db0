/*
 * Checks the parent and child links of Transform and the poses worked out through them. Make
 * builds objects from local values, and the tests then reparent or reorder them and compare world
 * poses, local values or child order. Poses are compared within a tolerance, because changing
 * parent recomputes floats; links and order are compared exactly.
 */
using System.Numerics;

namespace Stickline.Engine.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Used as a distance for vectors and as a margin on the quaternion dot product. The dot is the
    /// cosine of half the angle between two turns, so 0.9999 lets through a difference of about 1.6
    /// degrees.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation (q and -q are the same turn).</summary>
    private static void AssertSameTurn(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent is set first and the values after it, so pos, euler and scale are relative to
    /// that parent. For example, deep has scale 3 under b with 0.5, which gives 1.5 in the world.
    /// Scales are uniform, so rotated parents cause no shear and lossyScale can be kept.
    /// </summary>
    private static GameObject Make(World w, string name, Vector3 pos, Vector3 euler, float scale, Transform? parent = null)
    {
        var go = new GameObject(w, name, parent);
        go.transform.localPosition = pos;
        go.transform.localEulerAngles = euler;
        go.transform.localScale = new Vector3(scale);
        return go;
    }

    public static TheoryData<string> Moves => new() { "root to parent", "parent to other parent", "parent to root", "into a grandchild" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Reparenting_keeps_the_world_pose(string move)
    {
        using var world = new World();
        var a = Make(world, "a", new Vector3(5, 1, -2), new Vector3(0, 30, 0), 2f);
        var b = Make(world, "b", new Vector3(-3, 0, 4), new Vector3(10, -75, 20), 0.5f);
        var deep = Make(world, "deep", new Vector3(1, 1, 1), new Vector3(0, 90, 0), 3f, b.transform);
        // Item starts under a in all moves but the one from the root.
        var item = Make(world, "item", new Vector3(1, 2, 3), new Vector3(15, 200, -5), 1.5f, move == "root to parent" ? null : a.transform);
        // The names must match those in Moves; the last arm takes any other text, so a misspelled
        // move would run as the grandchild case.
        Transform? target = move switch
        {
            "root to parent" => a.transform,
            "parent to other parent" => b.transform,
            "parent to root" => null,
            _ => deep.transform,
        };
        // The world pose has to be read before SetParent, as it is the expected value afterwards.
        var pos = item.transform.position;
        var rot = item.transform.rotation;
        var scale = item.transform.lossyScale;
        var forward = item.transform.forward;

        item.transform.SetParent(target);

        Assert.Same(target, item.transform.parent);
        AssertClose(pos, item.transform.position);
        AssertSameTurn(rot, item.transform.rotation);
        AssertClose(scale, item.transform.lossyScale);
        AssertClose(forward, item.transform.forward);
        // The pose is stored as local values: moving the new parent now carries the item along.
        if (target is not null)
        {
            var offset = item.transform.position - target.position;
            target.position += new Vector3(0, 7, 0);
            AssertClose(target.position + offset, item.transform.position);
        }
    }

    [Fact]
    public void Reparenting_without_keeping_the_world_pose_keeps_the_local_values()
    {
        using var world = new World();
        var a = Make(world, "a", new Vector3(5, 0, 0), new Vector3(0, 90, 0), 2f);
        var item = Make(world, "item", new Vector3(1, 0, 0), Vector3.Zero, 1f);

        item.transform.SetParent(a.transform, worldPositionStays: false);

        AssertClose(new Vector3(1, 0, 0), item.transform.localPosition);
        // Yaw 90 turns the parent's +X to world -Z; scale 2 doubles the offset.
        AssertClose(new Vector3(5, 0, -2), item.transform.position);
    }

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        using var world = new World();
        var p = new GameObject(world, "p");
        foreach (var n in new[] { "a", "b", "c", "d" })
            new GameObject(world, n, p.transform);
        string Order() => string.Concat(Enumerable.Range(0, p.transform.childCount).Select(i => p.transform.GetChild(i).name));

        Assert.Equal("abcd", Order());
        Assert.Equal(2, p.transform.Find("c")!.GetSiblingIndex());

        // Taking d out of abcd leaves abc, and putting it in at index 1 gives adbc.
        p.transform.Find("d")!.SetSiblingIndex(1);
        Assert.Equal("adbc", Order());
        p.transform.Find("a")!.SetAsLastSibling();
        Assert.Equal("dbca", Order());
        p.transform.Find("c")!.SetAsFirstSibling();
        Assert.Equal("cdba", Order());
        // An index past the end is clamped, so b lands last, at index 3.
        p.transform.Find("b")!.SetSiblingIndex(99);
        Assert.Equal("cdab", Order());
        Assert.Equal(3, p.transform.Find("b")!.GetSiblingIndex());

        // Leaving closes the gap; coming back appends.
        var d = p.transform.Find("d")!;
        d.SetParent(null);
        Assert.Equal("cab", Order());
        d.SetParent(p.transform);
        Assert.Equal("cabd", Order());
    }

    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        using var world = new World();
        var a = new GameObject(world, "a");
        var b = new GameObject(world, "b", a.transform);
        var c = new GameObject(world, "c", b.transform);

        // Here c is two levels below a, so looking at direct children would not find the cycle.
        // The links are checked afterwards because a refused call must leave them as they were.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(c.transform));
        Assert.Same(b.transform, c.transform.parent);
        Assert.Null(a.transform.parent);
    }
}
