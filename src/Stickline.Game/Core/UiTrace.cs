using System.Globalization;
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// What the window shows and where, as lines for a tool that drives the window as a player would
/// ("--trace-ui"): each panel shown or hidden, each shown button's drawn rectangle, each tower's press point
/// and owner, each line laid on the field. A line is written only when what it says changes. The lines go
/// to the host's writer, never into the game's log, so a traced run plays exactly as an untraced one.
/// </summary>
public sealed class UiTrace
{
    private readonly Action<string> write;
    private readonly Dictionary<string, string> said = new(StringComparer.Ordinal);
    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly List<string> gone = new();

    public UiTrace(Action<string> write) => this.write = write;

    /// <summary>Looks at the world as it will be drawn and writes what changed since the last look.</summary>
    public void Look(World world)
    {
        using var scope = world.Enter();
        seen.Clear();
        world.UI.Layout();
        if (world.FindObjectOfType<MainCanvas>(includeInactive: true) is { } mc)
        {
            foreach (var child in mc.transform.Children)
                if (child.name.StartsWith("pn", StringComparison.Ordinal))
                    Say("panel " + child.name, child.gameObject.activeInHierarchy ? "shown" : "hidden");
            if (mc.pnHome?.GetComponent<SettingsCard>()?.card is { } card)
                Say("panel settings", card.activeInHierarchy ? "shown" : "hidden");
        }
        foreach (var rt in world.UI.DrawOrder)
        {
            if (rt.GetComponent<Button>() is not { } b || !b.isActiveAndEnabled || UIParts.DrawnBounds(b.gameObject) is not { } r)
                continue;
            Say("button " + b.name, Numbers(r.x, r.y, r.width, r.height));
        }
        if (GameManager.OfOrNull(world)?.levelGame is { } level)
        {
            foreach (var tower in level.Buildings())
                if (PointerGestures.ScreenPointOf(world, tower) is { } at)
                    Say("tower " + tower.name, tower.type + " " + Numbers(at.X, at.Y));
            if (level.lines is { } lines)
                foreach (var child in lines.Children)
                    if (child.gameObject.GetComponent<LineProperties>() is { lineOrigin: { } from, lineTarget: { } to } l && !l.gameObject.IsDestroyPending)
                        Say("line " + from.name + " " + to.name, "laid");
        }
        // Whatever is no longer there says so once.
        gone.Clear();
        foreach (var key in said.Keys)
            if (!seen.Contains(key) && !key.StartsWith("panel ", StringComparison.Ordinal))
                gone.Add(key);
        foreach (var key in gone)
        {
            said.Remove(key);
            write($"ui: {key} gone");
        }
    }

    private void Say(string key, string value)
    {
        seen.Add(key);
        if (said.TryGetValue(key, out var old) && old == value)
            return;
        said[key] = value;
        write($"ui: {key} {value}");
    }

    private static string Numbers(params float[] values) =>
        string.Join(" ", values.Select(v => MathF.Round(v).ToString(CultureInfo.InvariantCulture)));
}
