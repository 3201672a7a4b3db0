using Stickline.Engine;
using static Stickline.Game.StickmanKit;

namespace Stickline.Game;

/// <summary>A sword tower: its stickmen leave with strength 2 and a sword.</summary>
public static class SwordTower
{
    /// <summary>A short sword in the right fist, pointing forward and a little up, flat side up.</summary>
    internal static Transform BuildSword(StickmanKit kit)
    {
        var s = kit.Shape;
        var sword = kit.Pivot(kit.ArmR, "Weapon", V(0, -s.armLength, 0));
        sword.localEulerAngles = V(-35, 0, 0);
        kit.Plain(sword, "Sword", new[] { Own("Blade", StickmanColours.Blade), Own("Guard", StickmanColours.Gold), Own("Grip", StickmanColours.Grip) },
            S(Mesh.Cylinder, V(0, 0, 0), V(0.026f, 0.085f, 0.026f), V(90, 0, 0), 2),
            S(Mesh.Sphere, V(0, 0, -0.05f), V(0.038f, 0.038f, 0.038f), 1),
            S(Mesh.Box, V(0, 0, 0.05f), V(0.14f, 0.026f, 0.03f), 1),
            S(Mesh.Box, V(0, 0, 0.19f), V(0.052f, 0.014f, 0.25f), 0),
            S(Mesh.Box, V(0, 0, 0.315f), V(0.037f, 0.014f, 0.037f), V(0, 45, 0), 0));
        sword.gameObject.SetActive(false);
        return sword;
    }
}
