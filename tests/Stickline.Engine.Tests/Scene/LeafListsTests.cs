/*
 * Guards against objects sharing one list for their children or components: after one object gains
 * something, the others are looked at too, including one created later.
 */
namespace Stickline.Engine.Tests.Scene;

/// <summary>Leaves and bare objects start with nothing of their own; what one of them gains no other shows.</summary>
public sealed class LeafListsTests
{
    [Fact]
    public void Children_and_components_gained_by_one_object_stay_its_own()
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var a = new GameObject("a");
        var b = new GameObject("b");
        var c = new GameObject("c");
        // Reserving room must not show up as children.
        a.transform.EnsureChildCapacity(8);
        Assert.Equal(0, a.transform.childCount);

        c.transform.SetParent(b.transform);
        a.AddComponent<MeshRenderer>();

        Assert.Equal(0, a.transform.childCount);
        Assert.Equal(0, c.transform.childCount);
        Assert.Same(c.transform, Assert.Single(b.transform.Children));
        Assert.Empty(b.Components);
        Assert.Empty(c.Components);
        Assert.IsType<MeshRenderer>(Assert.Single(a.Components));

        // Moving c to a new parent must also take it out of the old parent's list.
        c.transform.SetParent(a.transform);
        Assert.Equal(0, b.transform.childCount);
        Assert.Same(c.transform, Assert.Single(a.transform.Children));
        // Created after the others gained entries, so a shared empty list that had been written to
        // would show here.
        var d = new GameObject("d");
        Assert.Equal(0, d.transform.childCount);
        Assert.Empty(d.Components);
    }
}
