/*
 * Compares Transform.rotation with a plain recomputation, to show that reading it never returns a
 * stale value. Uncached walks up to the root, multiplying and normalizing at each level, and
 * serves as the expected result. One test changes ancestors step by step; the other applies seeded
 * random changes to a small forest and checks all objects after each one. Reads between changes
 * matter, since only a value read earlier can be out of date.
 */
using System.Numerics;

namespace Stickline.Engine.Tests.Scene;

public class WorldRotationCacheTests
{
    /// <summary>The world rotation worked out from the local ones, the long way, as the engine always has.</summary>
    private static Quaternion Uncached(Transform t) =>
        t.parent is null ? t.localRotation : Quaternion.Normalize(Uncached(t.parent) * t.localRotation);

    /// <summary>
    /// Equals treats 0 and -0 as the same, so the raw bits are compared too. Exact bits also mean
    /// that the engine must multiply and normalize in the same order as Uncached, because another
    /// order can round differently.
    /// </summary>
    private static void AssertSameBits(Quaternion expected, Quaternion actual, string where) =>
        Assert.True(expected.Equals(actual) && BitConverter.SingleToInt32Bits(expected.W) == BitConverter.SingleToInt32Bits(actual.W)
            && BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(actual.X)
            && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(actual.Y)
            && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(actual.Z), $"{where}: expected {expected}, got {actual}");

    [Fact]
    public void Turning_a_parent_or_a_grandparent_turns_the_child_read_before()
    {
        using var world = new World();
        var root = new GameObject(world, "root");
        var mid = new GameObject(world, "mid", root.transform);
        var leaf = new GameObject(world, "leaf", mid.transform);
        leaf.transform.localEulerAngles = new Vector3(0, 30, 0);
        // This read comes before the turns, so a remembered value would show up in the checks
        // below.
        var before = leaf.transform.rotation;
        mid.transform.localEulerAngles = new Vector3(0, 45, 0);
        AssertSameBits(Uncached(leaf.transform), leaf.transform.rotation, "parent turned");
        // Guards against an empty test: the yaw went from 30 to 75 degrees, so the old value must
        // be gone.
        Assert.NotEqual(before, leaf.transform.rotation);
        root.transform.localEulerAngles = new Vector3(10, 0, 0);
        AssertSameBits(Uncached(leaf.transform), leaf.transform.rotation, "grandparent turned");
        var other = new GameObject(world, "other");
        other.transform.localEulerAngles = new Vector3(0, 0, 80);
        // Passing false keeps the local yaw of 30, so only the new parent chain changes the world
        // rotation.
        leaf.transform.SetParent(other.transform, false);
        AssertSameBits(Uncached(leaf.transform), leaf.transform.rotation, "moved under another parent");
        // Moves and scalings leave the rotation as it was.
        mid.transform.localPosition = new Vector3(3, 0, 1);
        other.transform.localScale = new Vector3(2, 2, 2);
        AssertSameBits(Uncached(leaf.transform), leaf.transform.rotation, "moved and scaled");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void World_rotation_matches_the_long_way_bit_for_bit_after_any_changes(int seed)
    {
        using var world = new World();
        var random = new System.Random(seed);
        var all = new List<Transform>();
        for (var i = 0; i < 12; i++)
        {
            // The first object is a root, and the count test also avoids picking from an empty
            // list. Later ones get a parent three times in four, taken from those already made, so
            // no cycle can form.
            var parent = all.Count > 0 && random.Next(4) > 0 ? all[random.Next(all.Count)] : null;
            all.Add(new GameObject(world, "o" + i, parent).transform);
        }
        // One angle in eight is -0, whose sign only the bit comparison can see.
        float Angle() => random.Next(8) == 0 ? -0f : (float)(random.NextDouble() * 720 - 360);
        for (var step = 0; step < 800; step++)
        {
            var t = all[random.Next(all.Count)];
            switch (random.Next(6))
            {
                case 0:
                    t.localEulerAngles = new Vector3(Angle(), Angle(), Angle());
                    break;
                case 1:
                    // Sets the world rotation, so the local one must be worked back through the
                    // parents.
                    t.rotation = MathX.FromEuler(Angle(), Angle(), Angle());
                    break;
                case 2:
                    t.localPosition = new Vector3(Angle(), 0, Angle());
                    break;
                case 3:
                    var target = all[random.Next(all.Count)];
                    // A target below t is skipped, since SetParent throws rather than close a
                    // cycle.
                    if (!target.IsChildOf(t))
                        t.SetParent(target, random.Next(2) == 0);
                    break;
                case 4:
                    t.SetParent(null, random.Next(2) == 0);
                    break;
                default:
                    // Reads in between, so that stale values would be kept.
                    _ = all[random.Next(all.Count)].rotation;
                    break;
            }
            // All objects are checked because one change can affect a whole subtree. These reads
            // also leave each object with a freshly read rotation before the next change.
            foreach (var o in all)
                AssertSameBits(Uncached(o), o.rotation, $"step {step}: {o.name}");
        }
    }
}
