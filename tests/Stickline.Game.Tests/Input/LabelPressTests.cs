using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.Tests.GameWorld;

namespace Stickline.Game.Tests;

/// <summary>Presses and releases on towers' labels, and the rings that answer the pointer.</summary>
public class LabelPressTests
{
    // A column of towers: the label of the near one (X) stands over the far one's (Y) body on screen.
    private static GameWorld Column() => WithLevels((1, Level(
        B("A", -3, 4, "Player", 20), B("X", 0, 0, "Neutral", 10), B("Y", 0, -1.6f, "Neutral", 10),
        B("P", 3, 4, "Player", 20), B("Q", 3, 0, "OpponentRed", 10))));

    // Two towers side by side, close enough for their labels to lie on each other unless made room for.
    private static GameWorld Pair() => WithLevels((1, Level(
        B("A", 3, 4, "Player", 20), B("X", 0, 0, "Neutral", 10), B("Y", 1.9f, 0, "Neutral", 10))));

    /// <summary>A point drawn on <paramref name="label"/>'s bubble under which the ray meets <paramref name="body"/>'s body.</summary>
    private static Vector2? LabelOverBody(GameWorld g, string label, string body)
    {
        g.World.UI.Layout();
        var bubble = g.Building(label).clampNameForBuilding!.lifeText!.transform.parent!.gameObject.GetComponent<RectTransform>()!.screenRect;
        var cam = g.World.MainCamera!;
        for (var y = bubble.y + 2; y < bubble.max.Y - 2; y += 2)
            for (var x = bubble.x + 2; x < bubble.max.X - 2; x += 2)
            {
                var p = new Vector2(x, y);
                if (g.World.Physics.Raycast(cam.ScreenPointToRay(p), out var hit, GameManager.PressRayDistance, g.Gm.assets.layerMaskBuilding)
                    && hit.collider?.gameObject.name == body)
                    return p;
            }
        return null;
    }

    [Fact]
    public void A_label_drawn_over_another_towers_body_is_its_own_tower_for_the_release()
    {
        using var g = Column();
        g.Play(1);
        var at = LabelOverBody(g, "X", "Y");
        Assert.NotNull(at);
        Assert.Same(g.Building("X"), TowerPick.At(g.World, at.Value, g.Gm.assets.layerMaskBuilding));
        g.PressAndDrag(g.On("A"), at.Value);
        Assert.Same(g.Building("X"), g.Gm.drag.target);
        Assert.True(g.IsBlue(g.Gm.drag.pathLine!));
        g.Lift();
        Assert.Equal("AX", Assert.Single(g.Building("A").createdLines).name);
    }

    [Fact]
    public void Pressing_a_label_starts_the_drag_from_its_tower_and_never_the_finger_trail()
    {
        using var g = Column();
        g.Play(1);
        g.PressAndDrag(g.OnLabel("A"), g.On("X"));
        Assert.Same(g.Building("A"), g.Gm.drag.origin);
        Assert.False(g.Gm.fingerTrail!.gameObject.activeSelf);
        g.Lift();
        Assert.Equal("AX", Assert.Single(g.Building("A").createdLines).name);

        // A press on an opponent's label is a press on that tower: nothing starts, not even the trail.
        g.PressAndDrag(g.OnLabel("Q"), g.On("X"));
        Assert.Null(g.Gm.drag.origin);
        Assert.False(g.Gm.fingerTrail!.gameObject.activeSelf);
        Assert.Same(g.Building("Q"), FunctionsAndParameters.clickBuilding);
        g.Lift();
        Assert.Single(g.Building("A").createdLines);
    }

    [Fact]
    public void Where_labels_overlap_the_one_drawn_in_front_takes_the_press()
    {
        using var g = Pair();
        g.Play(1);
        // Left on their towers, not made room for, the labels of X and Y lie on each other.
        g.World.FindObjectOfType<LabelLayout>()!.enabled = false;
        g.Step(2);
        g.World.UI.Layout();
        Rect Bubble(string n) => g.Building(n).clampNameForBuilding!.lifeText!.transform.parent!.gameObject.GetComponent<RectTransform>()!.screenRect;
        var x = Bubble("X");
        var y = Bubble("Y");
        var both = new Vector2((Math.Max(x.x, y.x) + Math.Min(x.max.X, y.max.X)) / 2, (Math.Max(x.y, y.y) + Math.Min(x.max.Y, y.max.Y)) / 2);
        Assert.True(x.Contains(both) && y.Contains(both));
        var order = g.World.UI.DrawOrder;
        int IndexOf(string n) => order.ToList().IndexOf(g.Building(n).clampNameForBuilding!.lifeText!.transform.parent!.gameObject.GetComponent<RectTransform>()!);
        var front = IndexOf("X") > IndexOf("Y") ? "X" : "Y";
        Assert.Equal(front, TowerPick.LabelAt(g.World, both)?.name);
        g.PressAndDrag(g.On("A"), both);
        Assert.Equal(front, g.Gm.drag.target?.name);
        g.Lift();
        Assert.Equal("A" + front, Assert.Single(g.Building("A").createdLines).name);
    }

    [Fact]
    public void The_pointer_lights_the_ring_of_a_tower_a_drag_can_start_from_and_red_on_a_full_one()
    {
        using var g = Column();
        g.Play(1);
        var a = g.Building("A");
        g.Pointer.Move(g.On("A")).Wait(1);
        g.Flush();
        Assert.Equal(TowerHover.Look.CanDrag, g.Gm.hover.Shown(a));
        // The label answers as the body does.
        g.Pointer.Move(g.OnLabel("A")).Wait(1);
        g.Flush();
        Assert.Equal(TowerHover.Look.CanDrag, g.Gm.hover.Shown(a));
        // Opponents' towers and bare ground light nothing.
        g.Pointer.Move(g.On("Q")).Wait(1);
        g.Flush();
        Assert.All(g.Buildings, b => Assert.Equal(TowerHover.Look.Rest, g.Gm.hover.Shown(b)));
        g.Pointer.Move(g.Ground(-1.5f, 2)).Wait(1);
        g.Flush();
        Assert.All(g.Buildings, b => Assert.Equal(TowerHover.Look.Rest, g.Gm.hover.Shown(b)));
        // Full, it cannot be dragged from now.
        while (!MatchRules.IsFull(a))
            g.Lay("A", a.createdLines.Count == 0 ? "X" : "P");
        g.Pointer.Move(g.On("A")).Wait(1);
        g.Flush();
        Assert.Equal(TowerHover.Look.CannotDrag, g.Gm.hover.Shown(a));
        var ring = a.HighlightSprite!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(g.Gm.assets.redMaterial!.color.WithAlpha(1), ring.color);
        // Outside a running match every ring rests as built.
        Assert.True(g.Gm.commands.Issue(MatchCommand.Pause(FactionType.Player, g.Gm.commands.Now)));
        g.Step();
        Assert.Equal(TowerHover.Look.Rest, g.Gm.hover.Shown(a));
        Assert.Equal(BuildingFactory.RingColour, ring.color);
        Assert.Equal(BuildingFactory.RingSize, ring.size.X);
    }

    [Fact]
    public void While_drawing_the_lit_towers_are_exactly_those_a_release_lays_the_line_to()
    {
        foreach (var origin in new[] { "A", "P" })
            foreach (var to in new[] { "A", "X", "Y", "P", "Q" })
            {
                using var copy = Column();
                copy.Play(1);
                copy.Lay("P", "Q");
                copy.Pointer.Press(copy.On(origin)).Wait(2);
                copy.Flush();
                var lit = copy.Buildings.Where(b => copy.Gm.hover.Shown(b) == TowerHover.Look.Reachable).Select(b => b.name).ToList();
                copy.MoveOn(copy.On(to));
                var ok = copy.Gm.drag.Verdict() == LineVerdict.Ok;
                // The tower the release goes to: the one the pointer is over (a nearer body may hide the one aimed at).
                var target = copy.Gm.drag.onTarget ? copy.Gm.drag.target?.name : null;
                var before = copy.Building(origin).createdLines.Count(l => l.IsLive());
                copy.Lift();
                var laid = copy.Building(origin).createdLines.Count(l => l.IsLive()) > before;
                Assert.Equal(laid, ok);
                Assert.True((target is not null && lit.Contains(target)) == laid, $"{origin} to {to} ({target}): lit {string.Join(",", lit)}, laid {laid}");
            }
    }
}
