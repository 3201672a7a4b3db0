/*
 * Checks the world's searches by tag and by component type. Results must come in creation order
 * and leave out objects that are inactive in the hierarchy, unless the component search is told to
 * include them. The tag test repeats its search after moves, a switch and a tag change, so a
 * result list kept from an earlier search would be noticed.
 */
namespace Stickline.Engine.Tests.Scene;

public class SceneQueryTests
{
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// One joined string lets a single comparison check members, count and order.
    /// </summary>
    private static string Names(IEnumerable<GameObject> gos) => string.Join(",", gos.Select(g => g.name));

    [Fact]
    public void Tag_search_returns_active_objects_in_creation_order()
    {
        using var world = new World();
        var root = new GameObject(world, "root");
        var t1 = new GameObject(world, "t1") { tag = "Tower" };
        var t2 = new GameObject(world, "t2", root.transform) { tag = "Tower" };
        new GameObject(world, "other") { tag = "Line" };
        var t3 = new GameObject(world, "t3") { tag = "Tower" };
        var hiddenParent = new GameObject(world, "hiddenParent");
        // Its own flag stays on and only the parent is switched off, so the search has to look
        // beyond activeSelf.
        new GameObject(world, "underHidden", hiddenParent.transform) { tag = "Tower" };
        hiddenParent.SetActive(false);
        var off = new GameObject(world, "off") { tag = "Tower" };
        off.SetActive(false);
        new GameObject(world, "caseDiffers") { tag = "tower" };

        Assert.Equal("t1,t2,t3", Names(world.FindGameObjectsWithTag("Tower")));

        // Order follows creation, not hierarchy or sibling moves.
        t3.transform.SetParent(root.transform);
        t3.transform.SetAsFirstSibling();
        // A walk of the tree would now meet t3, t2, t1, the exact reverse of the expected order.
        t1.transform.SetParent(t2.transform);
        Assert.Equal("t1,t2,t3", Names(world.FindGameObjectsWithTag("Tower")));

        // Activation and tag changes show up at once.
        off.SetActive(true);
        t2.tag = "Untagged";
        // off comes last because it was created after the others, not because it was activated
        // last.
        Assert.Equal("t1,t3,off", Names(world.FindGameObjectsWithTag("Tower")));
    }

    [Fact]
    public void Component_search_skips_inactive_objects_unless_asked()
    {
        using var world = new World();
        var hidden = new GameObject(world, "hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var shown = new GameObject(world, "shown");
        var shownMarker = shown.AddComponent<Marker>();

        Assert.Same(shownMarker, world.FindObjectOfType<Marker>());
        // hidden was created first, so it becomes the single result once inactive objects count.
        Assert.Equal("hidden", world.FindObjectOfType<Marker>(includeInactive: true)!.name);
        Assert.Equal(["shown"], world.FindObjectsOfType<Marker>().Select(m => m.name));
        Assert.Equal(["hidden", "shown"], world.FindObjectsOfType<Marker>(includeInactive: true).Select(m => m.name));
    }
}
