using Stickline.Engine;
using static Stickline.Game.StickmanKit;

namespace Stickline.Game;

/// <summary>A shield tower: its stickmen leave with strength 2 and a shield, and it halves a strength-1 attacker.</summary>
public static class ShieldTower
{
    public static float Arriving(float strength) => strength == 1 ? 0.5f : strength;

    /// <summary>A round shield strapped to the outside of the left forearm, tipped up so it reads from above.</summary>
    internal static Transform BuildShield(StickmanKit kit)
    {
        var s = kit.Shape;
        var shield = kit.Pivot(kit.ArmL, "Shield", V(-(s.armThick / 2 + 0.022f), -s.armLength * 0.62f, 0.01f));
        shield.localEulerAngles = V(0, 0, 55);
        kit.Plain(shield, "Shield", new[] { Own("ShieldRim", StickmanColours.ShieldRim), Own("ShieldFace", StickmanColours.ShieldFace), Own("ShieldBoss", StickmanColours.Gold) },
            S(Mesh.Cylinder, V(0, -0.004f, 0), V(0.23f, 0.022f, 0.23f), 0),
            S(Mesh.Cylinder, V(0, 0.004f, 0), V(0.19f, 0.022f, 0.19f), 1),
            S(Mesh.Box, V(0, 0.013f, 0), V(0.18f, 0.01f, 0.036f), 0),
            S(Mesh.Box, V(0, 0.013f, 0), V(0.036f, 0.01f, 0.18f), 0),
            S(Mesh.Sphere, V(0, 0.018f, 0), V(0.06f, 0.04f, 0.06f), 2));
        shield.gameObject.SetActive(false);
        return shield;
    }
}
