/*
 * Checks that activeInHierarchy agrees with the activeSelf flags from an object up to its root,
 * whatever switches and moves came before. The seeded test builds a random forest, applies 600
 * random changes and after each one compares the property on the whole set with WalkUp, a direct
 * climb along the parents. The second test holds the same rule on a small fixed tree, for a child
 * created below an inactive ancestor and for one moved there.
 */
namespace Stickline.Engine.Tests.Scene;

public class HierarchyActiveTests
{
    /// <summary>activeSelf of the object and of everything above it, read the long way.</summary>
    private static bool WalkUp(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (!t.gameObject.activeSelf)
                return false;
        return true;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Active_in_hierarchy_follows_every_switch_and_move(int seed)
    {
        using var world = new World();
        var random = new System.Random(seed);
        var all = new List<GameObject>();
        for (var i = 0; i < 24; i++)
        {
            // Some made under an inactive parent, some under active ones.
            var parent = all.Count > 0 && random.Next(3) > 0 ? all[random.Next(all.Count)].transform : null;
            all.Add(new GameObject(world, "o" + i, parent));
        }
        for (var step = 0; step < 600; step++)
        {
            var go = all[random.Next(all.Count)];
            switch (random.Next(4))
            {
                case 0:
                case 1:
                    go.SetActive(!go.activeSelf);
                    break;
                case 2:
                    var target = all[random.Next(all.Count)].transform;
                    // A target below go is skipped: the move would close a loop in the parent
                    // chain, and WalkUp would not end.
                    if (!target.IsChildOf(go.transform))
                        go.transform.SetParent(target, random.Next(2) == 0);
                    break;
                default:
                    go.transform.SetParent(null);
                    break;
            }
            // One switch or move can change the answer for a whole subtree, so the check covers
            // all objects and not just go.
            foreach (var o in all)
                Assert.True(WalkUp(o) == o.activeInHierarchy, $"step {step}: {o.name}");
        }
    }

    [Fact]
    public void A_child_made_or_moved_under_an_inactive_object_is_inactive_and_comes_back_with_it()
    {
        using var world = new World();
        var root = new GameObject(world, "root");
        var mid = new GameObject(world, "mid", root.transform);
        // Only root is switched off. mid keeps its own flag, so the two objects placed under it
        // must take their state from two levels up.
        root.SetActive(false);
        var made = new GameObject(world, "made", mid.transform);
        var moved = new GameObject(world, "moved");
        moved.transform.SetParent(mid.transform);
        Assert.False(made.activeInHierarchy);
        Assert.False(moved.activeInHierarchy);
        moved.transform.SetParent(null);
        Assert.True(moved.activeInHierarchy);
        root.SetActive(true);
        Assert.True(made.activeInHierarchy);
        Assert.True(mid.activeInHierarchy);
    }
}
