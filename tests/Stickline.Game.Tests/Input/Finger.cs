using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game.Tests;

/// <summary>Drives the world's scripted pointer at screen points seen by the main camera.</summary>
internal static class Finger
{
    public const int MoveFrames = 8;
    public const int SettleFrames = 3;

    public static Vector2 Screen(this GameWorld g, Vector3 world)
    {
        var s = g.World.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen point of a tower's walk point.</summary>
    public static Vector2 On(this GameWorld g, string building) => g.Screen(LineProperties.Point(g.Building(building)));

    public static Vector2 Ground(this GameWorld g, float x, float z) => g.Screen(new Vector3(x, 0, z));

    /// <summary>Presses at <paramref name="from"/>, moves through the points and holds still a few frames; the button stays down.</summary>
    public static void PressAndDrag(this GameWorld g, Vector2 from, params Vector2[] through)
    {
        g.Pointer.Press(from);
        foreach (var p in through)
            g.Pointer.MoveTo(p, MoveFrames);
        g.Pointer.Wait(SettleFrames);
        g.Flush();
    }

    /// <summary>Moves the held pointer on and lets the contacts settle.</summary>
    public static void MoveOn(this GameWorld g, Vector2 to)
    {
        g.Pointer.MoveTo(to, MoveFrames).Wait(SettleFrames);
        g.Flush();
    }

    /// <summary>Releases on the next frame, then steps one more so destroyed objects are gone.</summary>
    public static void Lift(this GameWorld g)
    {
        g.Pointer.Release();
        g.Step(2);
    }

    /// <summary>Runs the frames the pointer has queued.</summary>
    public static void Flush(this GameWorld g) => g.Step(g.Pointer.Pending);

    /// <summary>Path lines and laid lines under the level's lines object that are still alive.</summary>
    public static List<LineProperties> LiveLines(this GameWorld g) =>
        g.Gm.levelGame!.lines!.Children.Select(c => c.gameObject.GetComponent<LineProperties>()).Where(l => l.IsLive()).ToList()!;

    public static bool IsBlue(this GameWorld g, LineProperties line) => line.lineRenderer!.material == g.Gm.assets.blueMaterial;

    public static bool IsRed(this GameWorld g, LineProperties line) => line.lineRenderer!.material == g.Gm.assets.redMaterial;

    public static bool IsGrey(this GameWorld g, LineProperties line) => line.lineRenderer!.material == g.Gm.assets.neutralPathMaterial;

    /// <summary>The screen point of the middle of a tower's label (its life text), as laid out for the last frame.</summary>
    public static Vector2 OnLabel(this GameWorld g, string building)
    {
        g.World.UI.Layout();
        return g.Building(building).clampNameForBuilding!.lifeText!.GetComponent<RectTransform>()!.screenRect.center;
    }

    /// <summary>The drag state is empty and the origin's markers are hidden and gathered on it, tinted with the accepted colour.</summary>
    public static void AssertAtRest(this GameWorld g, BuildingController origin)
    {
        var gm = g.Gm;
        Assert.Null(gm.drag.origin);
        Assert.Null(gm.drag.pathLine);
        Assert.Null(gm.drag.target);
        Assert.Null(FunctionsAndParameters.clickBuilding);
        var d = origin.drawPathForBuilding!;
        Assert.False(d.isDragging);
        Assert.False(d.oneTime);
        Assert.Null(d.lineOriginTemp);
        Assert.Null(d.lineTargetTemp);
        Assert.False(d.HighlightSprite!.gameObject.activeSelf);
        Assert.False(d.TargetSprite!.gameObject.activeSelf);
        Assert.False(d.TargetSpriteTemp!.gameObject.activeSelf);
        Assert.Equal(d.Home, d.TargetSprite.position);
        Assert.Equal(d.Home, d.TargetSpriteTemp.transform.position);
        Assert.Equal(gm.assets.blueMaterial!.color, d.TargetSpriteTemp.color);
        Assert.Equal(gm.assets.blueMaterial.color, d.HighlightSprite.color);
        Assert.True(origin.clearOfBars);
        Assert.False(origin.drawsClearPath);
        Assert.Empty(origin.listBuildingCollisionLine);
    }
}
