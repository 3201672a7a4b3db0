using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

/// <summary>
/// Every pressable element of every panel answers wherever it is drawn: a press and release anywhere on
/// its pictures (their centres and just inside their edges) reaches it and nothing covering it, and
/// clicks it, at every window shape and in both palettes.
/// </summary>
public class PressWhereDrawnTests
{
    public static readonly (int width, int height)[] Sizes = { (300, 520), (540, 1170), (512, 1110), (1280, 720) };

    public static readonly string[] Panels = { "home", "settings", "map", "shop", "match", "pause", "confirm", "win", "lose" };

    public static TheoryData<string, int, int, bool> Cases()
    {
        var data = new TheoryData<string, int, int, bool>();
        foreach (var panel in Panels)
            foreach (var (w, h) in Sizes)
                foreach (var colourBlind in new[] { false, true })
                    data.Add(panel, w, h, colourBlind);
        return data;
    }

    private static MainCanvas Mc => MainCanvas.Of(World.Current);

    /// <summary>Brings up the panel the way the game does, and lets its pieces come in.</summary>
    private static void Open(GameWorld g, string panel)
    {
        switch (panel)
        {
            case "home":
                break;
            case "settings":
                Mc.ShowSetting();
                break;
            case "map":
                Mc.ClickShowLevelMap();
                break;
            case "shop":
                Mc.ClickShowShopBuyCharacterPlayer();
                break;
            case "match":
                g.Play(2);
                break;
            case "pause":
                g.Play(2);
                Mc.pnGameplay!.ClickPause();
                break;
            case "confirm":
                g.Play(2);
                Mc.pnGameplay!.ClickPause();
                Mc.AskBackHome();
                break;
            case "win":
            case "lose":
                g.Play(2);
                foreach (var b in g.Buildings)
                    if (b.type == GameEnums.Type.Player == (panel == "lose"))
                        b.life = 0;
                UIManager.Of(World.Current).SetUpScoreGamePlayer();
                break;
        }
        g.Seconds(panel == "win" ? 4.5f : 1.5f);
    }

    /// <summary>Where a player would press a picture: its centre, and a pixel and a half inside the middle of each edge.</summary>
    private static IEnumerable<(Vector2 at, string where)> Probes(Rect r)
    {
        yield return (r.center, "centre");
        const float inset = 1.5f;
        if (r.width < 4 * inset || r.height < 4 * inset)
            yield break;
        yield return (new Vector2(r.center.X, r.y + inset), "top edge");
        yield return (new Vector2(r.center.X, r.y + r.height - inset), "bottom edge");
        yield return (new Vector2(r.x + inset, r.center.Y), "left edge");
        yield return (new Vector2(r.x + r.width - inset, r.center.Y), "right edge");
    }

    private static string PathOf(GameObject go) =>
        go.transform.parent is { } p && p.gameObject.GetComponent<Canvas>() is null ? PathOf(p.gameObject) + "/" + go.name : go.name;

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_element_answers_a_press_wherever_it_is_drawn(string panel, int width, int height, bool colourBlind)
    {
        var prefs = PreferenceStore.InMemory(new Log());
        prefs.SetInt(ColourPalette.Key, colourBlind ? 1 : 0);
        using var g = new GameWorld(RepoLevels, prefs);
        g.World.ScreenSize = new Vector2(width, height);
        Open(g, panel);
        var screen = new Rect(0, 0, width, height);

        g.World.UI.Layout();
        // What lies behind the front panel's backdrop (a dimmed match under the pause card) is drawn but
        // rightly out of reach; everything in front of the last backdrop is probed.
        var order = g.World.UI.DrawOrder;
        var front = 0;
        for (var i = 0; i < order.Count; i++)
            if (order[i].gameObject.activeInHierarchy && UIParts.ImageOf(order[i].gameObject) is { raycastTarget: true, isActiveAndEnabled: true }
                && order[i].screenRect.Contains(screen.min) && order[i].screenRect.Contains(screen.max))
                front = i;
        var buttons = order.Skip(front)
            .Select(rt => rt.GetComponent<Button>())
            .OfType<Button>()
            .Where(b => b.isActiveAndEnabled)
            .Distinct()
            .ToList();
        Assert.NotEmpty(buttons);

        // Each press is counted instead of acted on, so the panel stays as it is while it is probed.
        var clicks = new Dictionary<Button, int>();
        foreach (var b in buttons)
        {
            var counted = b;
            b.onClick.Clear();
            b.onPointerDown.Clear();
            b.onClick.Add(() => clicks[counted] = clicks.GetValueOrDefault(counted) + 1);
        }

        var faults = new List<string>();
        var probed = 0;
        foreach (var b in buttons)
        {
            g.World.UI.Layout();
            var pictures = new List<Image>();
            UIParts.DrawnImages(b.gameObject, pictures);
            var rects = pictures.Select(img => (img.name, rect: img.GetComponent<RectTransform>()!.screenRect)).ToList();
            if (UIParts.DrawnBounds(b.gameObject) is { } whole)
                rects.Insert(0, ("whole", whole));
            foreach (var (part, rect) in rects)
            {
                // The box around all the pictures may have empty corners (a badge standing out): only its centre is pressed.
                foreach (var (at, where) in part == "whole" ? Probes(rect).Take(1) : Probes(rect))
                {
                    if (!screen.Contains(at))
                        continue;
                    g.World.UI.Layout();
                    var over = g.World.UI.HitTest(at);
                    if (over?.GetComponentInParent<Button>() != b)
                    {
                        faults.Add($"{PathOf(b.gameObject)} ({part}, {where} at {at.X:0.#},{at.Y:0.#}): a press there reaches {(over is null ? "nothing" : PathOf(over))}");
                        continue;
                    }
                    probed++;
                    if (!b.interactable)
                        continue;
                    var before = clicks.GetValueOrDefault(b);
                    g.Pointer.Press(at).Release();
                    g.Step(3);
                    if (clicks.GetValueOrDefault(b) != before + 1)
                        faults.Add($"{PathOf(b.gameObject)} ({part}, {where} at {at.X:0.#},{at.Y:0.#}): a press and release there does not click it");
                }
            }
        }
        Assert.True(faults.Count == 0, $"{panel} at {width}x{height}{(colourBlind ? ", colour-blind" : "")}:\n" + string.Join("\n", faults));
        Assert.True(probed > 0);
    }
}
