/*
 * Checks that animators pose and canvases are laid out in the order of their objects, and only
 * while those objects are active and alive. Each test enters its world first, because the objects
 * are created without naming one and must land in the current world. It then steps the world and
 * reads the names or counts noted by the animator states, or the UI draw order.
 */
namespace Stickline.Engine.Tests.Scene;

/// <summary>Animators and canvases are kept per type; they still come in the order a walk of the objects gives.</summary>
public sealed class RegistryOrderTests
{
    [Fact]
    public void Animators_pose_in_object_order_whatever_order_they_were_added()
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var posed = new List<string>();
        var older = new GameObject("older");
        var newer = new GameObject("newer");
        var hidden = new GameObject("hidden");
        // Adds in the order newer, hidden, older, which differs from the order of creation, so a
        // list kept in order of adding would fail.
        foreach (var go in new[] { newer, hidden, older })
            go.AddComponent<Animator>().AddState("Idle", (a, _) => posed.Add(a.name));
        // Added last of all, yet it must pose right after the first animator on the same object
        // and before newer.
        older.AddComponent<Animator>().AddState("Idle", (a, _) => posed.Add(a.name + " 2"));
        hidden.SetActive(false);
        w.Step(1f / 60);
        Assert.Equal(["older", "older 2", "newer"], posed);
    }

    [Fact]
    public void Animators_pose_only_while_their_object_is_active_and_not_destroyed()
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var posed = 0;
        var parent = new GameObject("parent");
        var child = new GameObject("child", parent.transform);
        child.AddComponent<Animator>().AddState("Idle", (_, _) => posed++);
        w.Step(1f / 60);
        Assert.Equal(1, posed);
        parent.SetActive(false);
        w.Step(1f / 60);
        Assert.Equal(1, posed);
        parent.SetActive(true);
        w.Step(1f / 60);
        Assert.Equal(2, posed);
        // Detached before parent is switched off, so the child stays active and the count still
        // rises to 3.
        child.transform.SetParent(null);
        parent.SetActive(false);
        w.Step(1f / 60);
        Assert.Equal(3, posed);
        GameObject.Destroy(child);
        w.StepFrames(3, 1f / 60);
        // The destroyed child poses once more in the first of the three steps, since destruction
        // waits for its end. That gives 4, not 3 or 6.
        Assert.Equal(4, posed);
    }

    [Fact]
    public void Layout_finds_canvases_on_active_objects_only()
    {
        var w = new World(seed: 1);
        using var _ = w.Enter();
        var shown = new GameObject("shown");
        shown.AddComponent<Canvas>();
        shown.AddComponent<RectTransform>();
        var parent = new GameObject("parent");
        var hidden = new GameObject("hidden", parent.transform);
        hidden.AddComponent<Canvas>();
        hidden.AddComponent<RectTransform>();
        parent.SetActive(false);
        w.Step(1f / 60);
        Assert.Equal(["shown"], w.UI.DrawOrder.Select(r => r.name));
        parent.SetActive(true);
        GameObject.Destroy(shown);
        // Destruction completes at the end of a step, so the second step is the first to run
        // wholly without shown.
        w.StepFrames(2, 1f / 60);
        Assert.Equal(["hidden"], w.UI.DrawOrder.Select(r => r.name));
    }
}
