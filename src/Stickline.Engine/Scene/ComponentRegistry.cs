namespace Stickline.Engine;

/// <summary>
/// Every component of one type the engine visits each frame (canvases, buttons, animators), so that a frame
/// does not walk all objects to find a few. Kept in the order a walk of the objects would meet them.
/// </summary>
internal sealed class ComponentRegistry<T> where T : Component
{
    private readonly List<T> items = new();
    private bool unordered;

    public void Add(T c)
    {
        // A component added to an older object than the last one's belongs earlier.
        if (items.Count > 0 && Before(c, items[^1]))
            unordered = true;
        items.Add(c);
    }

    /// <summary>Drops destroyed components (frame end).</summary>
    public void Purge() => items.RemoveAll(static c => c.destroyed);

    /// <summary>
    /// The live components on active objects into <paramref name="results"/> (cleared first), as
    /// <see cref="World.FindObjectsOfType{T}(List{T}, bool)"/> would list them.
    /// </summary>
    public void CollectActive(List<T> results)
    {
        results.Clear();
        foreach (var c in Ordered())
            if (!c.destroyed && c.gameObject is { IsDestroyed: false, activeInHierarchy: true })
                results.Add(c);
    }

    /// <summary>All of them, destroyed ones included, in object order.</summary>
    public List<T> Ordered()
    {
        if (unordered)
        {
            items.Sort(static (x, y) => Before(x, y) ? -1 : Before(y, x) ? 1 : 0);
            unordered = false;
        }
        return items;
    }

    private static bool Before(Component x, Component y)
    {
        var gx = x.gameObject;
        var gy = y.gameObject;
        if (gx != gy)
            return gx.Id < gy.Id;
        var list = gx.components;
        return list.IndexOf(x) < list.IndexOf(y);
    }
}
