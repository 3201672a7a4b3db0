/*
 * Compares the point conversions of Transform, bit for bit, with two recursive references that do
 * the whole computation at each level. The references read only local position, rotation and scale
 * and climb the parents anew on each call, so they follow a change at once. One theory feeds edge
 * values and random bit patterns through a fixed tree. The other tests query a tree first, then
 * change a level and query again, because an answer kept from before the change would now be
 * wrong.
 */
using System.Numerics;

namespace Stickline.Engine.Tests.Scene;

/// <summary>
/// Levels that neither turn nor scale take a short way through point transforms: the answers must be the
/// very bits the full computation gives, or replays and saved matches would drift.
/// </summary>
public class PlainLevelTests
{
    /// <summary>
    /// Points picks from this array with an index masked by 15, so it must keep exactly sixteen
    /// entries: with fewer the index could run past the end, and further ones would not be picked
    /// for Z.
    /// </summary>
    private static readonly float[] Edges =
    {
        0f, -0f, 1f, -1f, 0.03f, -7.88f, 1e-30f, -1e-30f, float.Epsilon, -float.Epsilon, 1e30f, float.MaxValue,
        float.MinValue, float.PositiveInfinity, float.NegativeInfinity, float.NaN,
    };

    // No turn, written with zeros of either sign.
    private static readonly Quaternion[] Unturned =
    {
        Quaternion.Identity, new(-0f, -0f, -0f, 1f), new(0f, -0f, 0f, 1f),
    };

    /// <summary>
    /// Scales, turns and then shifts the point into the parent's space, and hands the result upward
    /// until there is no parent. The order of the operations decides the rounding, so rearranging
    /// them would change the expected bits.
    /// </summary>
    private static Vector3 FullTransformPoint(Transform t, Vector3 p)
    {
        var world = t.localPosition + Vector3.Transform(p * t.localScale, t.localRotation);
        return t.parent is null ? world : FullTransformPoint(t.parent, world);
    }

    /// <summary>
    /// Works from the root down: the recursion first brings the point into the parent's space, then
    /// this level takes off its position, turns back and divides by its scale.
    /// </summary>
    private static Vector3 FullInverseTransformPoint(Transform t, Vector3 p)
    {
        var inParent = t.parent is null ? p : FullInverseTransformPoint(t.parent, p);
        var local = Vector3.Transform(inParent - t.localPosition, Quaternion.Inverse(t.localRotation));
        var s = t.localScale;
        // A scale of zero cannot be undone, so that axis gives 0 instead of an infinity or NaN.
        // Negative zero equals 0 and takes the same branch.
        return new Vector3(s.X == 0 ? 0 : local.X / s.X, s.Y == 0 ? 0 : local.Y / s.Y, s.Z == 0 ? 0 : local.Z / s.Z);
    }

    /// <summary>
    /// Ordinary float comparison would not do: it takes 0 and -0 as equal and NaN as different from
    /// itself. Here the signs of zeros count, and a NaN matches a NaN with the same bits.
    /// </summary>
    private static void AssertSameBits(Vector3 expected, Vector3 actual, string what)
    {
        static int[] Bits(Vector3 v) => [BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z)];
        Assert.True(Bits(expected).SequenceEqual(Bits(actual)), $"{what}: expected {expected}, got {actual}");
    }

    private static IEnumerable<Vector3> Points(int seed)
    {
        // Covers all 256 pairs for X and Y and derives Z from them. Equal values XOR to 0 and give
        // Edges[0]; 1f with float.Epsilon leaves 1 in the low four bits and gives Edges[1], which
        // is -0f.
        foreach (var x in Edges)
            foreach (var y in Edges)
                yield return new Vector3(x, y, Edges[(BitConverter.SingleToInt32Bits(x) ^ BitConverter.SingleToInt32Bits(y)) & 15]);
        var random = new System.Random(seed);
        // Next returns no negative number, so the sign bit has to come from Next(2) shifted by 31.
        // Z stays between -20 and 20, which mixes ordinary values with extreme ones in one point.
        for (var i = 0; i < 2_000; i++)
        {
            // Any bit pattern: every exponent, sign and the odd NaN.
            yield return new Vector3(BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31)),
                BitConverter.Int32BitsToSingle(random.Next() ^ (random.Next(2) << 31)), (float)(random.NextDouble() * 40 - 20));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Plain_levels_give_the_bits_of_the_full_computation(int unturned)
    {
        using var world = new World();
        // Folders at and off the origin, a turned and scaled object, and plain ones below it.
        var root = new GameObject(world, "root");
        var folder = new GameObject(world, "folder", root.transform);
        folder.transform.localPosition = new Vector3(0, 0, 0);
        folder.transform.localRotation = Unturned[unturned];
        var shifted = new GameObject(world, "shifted", folder.transform);
        // The negative zero matters for exact bits: -0 plus -0 stays -0, but 0 plus -0 gives 0, so
        // leaving out or adding a step can flip a sign.
        shifted.transform.localPosition = new Vector3(-0f, 2.5f, -0.1f);
        var turned = new GameObject(world, "turned", shifted.transform);
        turned.transform.localPosition = new Vector3(-7.88f, 0.03f, 1.53f);
        turned.transform.localEulerAngles = new Vector3(0, 166, 0);
        var scaled = new GameObject(world, "scaled", turned.transform);
        scaled.transform.localScale = new Vector3(1f, 2f, 1f);
        var leaf = new GameObject(world, "leaf", scaled.transform);
        leaf.transform.localRotation = Unturned[unturned];

        // Goes from the root down, so the first failure names the highest level that disagrees.
        foreach (var t in new[] { root.transform, folder.transform, shifted.transform, turned.transform, scaled.transform, leaf.transform })
            foreach (var p in Points(unturned))
            {
                AssertSameBits(FullTransformPoint(t, p), t.TransformPoint(p), $"{t.name}.TransformPoint({p})");
                AssertSameBits(FullInverseTransformPoint(t, p), t.InverseTransformPoint(p), $"{t.name}.InverseTransformPoint({p})");
            }
    }

    [Fact]
    public void A_level_that_turns_or_scales_again_takes_the_full_way()
    {
        using var world = new World();
        var parent = new GameObject(world, "parent");
        var child = new GameObject(world, "child", parent.transform);
        child.transform.localPosition = new Vector3(1, 2, 3);
        var p = new Vector3(0.5f, -1.25f, 4f);
        // While both levels are plain the answer is a mere sum: 0.5 + 1, -1.25 + 2 and 4 + 3, all
        // exact in binary.
        Assert.Equal(new Vector3(1.5f, 0.75f, 7f), child.transform.TransformPoint(p));

        // The child was queried just before with a plain parent, so this change on the parent must
        // reach the child's next answer.
        parent.transform.localEulerAngles = new Vector3(0, 90, 0);
        AssertSameBits(FullTransformPoint(child.transform, p), child.transform.TransformPoint(p), "turned parent");
        // The turn is taken back first, so that the scale is tested on its own.
        parent.transform.localRotation = Quaternion.Identity;
        parent.transform.localScale = new Vector3(2, 2, 2);
        AssertSameBits(FullTransformPoint(child.transform, p), child.transform.TransformPoint(p), "scaled parent");
        // The parent doubles the child's offset to (2, 4, 6) and the point to (1, -2.5, 8), which
        // makes (3, 1.5, 14).
        Assert.Equal(new Vector3(2f, 4f, 6f) + new Vector3(1f, -2.5f, 8f), child.transform.TransformPoint(p));
        Assert.Equal(new Vector3(2, 2, 2), child.transform.lossyScale);

        // Scale taken again when a reparent keeps the world pose.
        child.transform.SetParent(null, true);
        // To keep its world size the child takes over the parent's scale of 2, so it stops being
        // plain without a direct write to its scale.
        Assert.Equal(new Vector3(2, 2, 2), child.transform.localScale);
        AssertSameBits(FullTransformPoint(child.transform, p), child.transform.TransformPoint(p), "reparented");
        AssertSameBits(FullInverseTransformPoint(child.transform, p), child.transform.InverseTransformPoint(p), "reparented inverse");
    }
    [Theory]
    [InlineData("move")]
    [InlineData("turn")]
    [InlineData("scale")]
    [InlineData("reparent")]
    [InlineData("back and away")]
    public void A_chain_of_folders_at_the_origin_follows_a_change_above_it(string change)
    {
        using var world = new World();
        var top = new GameObject(world, "top");
        var middle = new GameObject(world, "middle", top.transform);
        var folder = new GameObject(world, "folder", middle.transform);
        var mover = new GameObject(world, "mover", folder.transform);
        mover.transform.localPosition = new Vector3(-8.4f, 0.03f, -2.7f);
        mover.transform.localEulerAngles = new Vector3(0, 161, 0);
        var leaf = new GameObject(world, "leaf", mover.transform);
        var other = new GameObject(world, "other");
        other.transform.localPosition = new Vector3(3f, -1f, 0.5f);
        var p = new Vector3(0.25f, 0.45f, -0.6f);
        // Asked first while every level above the mover is at the origin.
        Assert.Equal(p, folder.transform.TransformPoint(p));
        Assert.Equal(p, folder.transform.InverseTransformPoint(p));
        // The result is dropped. The call makes leaf work through its chain before the change, so
        // that anything it kept would be out of date below.
        _ = leaf.transform.TransformPoint(p);
        Assert.Equal(Vector3.One, leaf.transform.lossyScale);

        switch (change)
        {
            case "move":
                top.transform.localPosition = new Vector3(1f, 2f, 3f);
                break;
            case "turn":
                middle.transform.localEulerAngles = new Vector3(0, 30, 0);
                break;
            case "scale":
                middle.transform.localScale = new Vector3(2f, 1f, 2f);
                break;
            case "reparent":
                // Passing false keeps top's local values, so it lands on other and the levels
                // below shift by (3, -1, 0.5).
                top.transform.SetParent(other.transform, false);
                break;
            case "back and away":
                // Leaves the origin, returns and leaves again, so the switch between plain and
                // shifted is tested both ways and more than once.
                middle.transform.localPosition = new Vector3(0f, 0f, 1f);
                Assert.NotEqual(p, folder.transform.TransformPoint(p));
                middle.transform.localPosition = Vector3.Zero;
                Assert.Equal(p, folder.transform.TransformPoint(p));
                middle.transform.localPosition = new Vector3(0f, -4f, 0f);
                break;
        }

        foreach (var t in new[] { folder.transform, mover.transform, leaf.transform })
        {
            AssertSameBits(FullTransformPoint(t, p), t.TransformPoint(p), $"{change}: {t.name}.TransformPoint");
            AssertSameBits(FullInverseTransformPoint(t, p), t.InverseTransformPoint(p), $"{change}: {t.name}.InverseTransformPoint");
        }
        // The comparisons above would also pass if the switch had changed nothing; this proves
        // that the point really moved.
        Assert.NotEqual(p, folder.transform.TransformPoint(p));
        var scale = Vector3.One;
        // Multiplies the local scales per axis up to the root. Only the "scale" case gives
        // something other than one, namely (2, 1, 2).
        for (var t = leaf.transform; t is not null; t = t.parent)
            scale *= t.localScale;
        Assert.Equal(scale, leaf.transform.lossyScale);
    }
}
