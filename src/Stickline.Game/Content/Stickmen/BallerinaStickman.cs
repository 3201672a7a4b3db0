using Stickline.Engine;
using static Stickline.Game.ManagerObject;
using static Stickline.Game.StickmanColours;
using static Stickline.Game.StickmanKit;

namespace Stickline.Game;

/// <summary>Ballerina: tutu over a white frill, bodice, hair in a bun tied with a ribbon, arms held out.</summary>
internal static class BallerinaStickman
{
    private static readonly FigureShape Shape = FigureShape.Default with
    {
        shoulderX = 0.105f,
        shoulderY = 0.525f,
        armThick = 0.05f,
        armLength = 0.2f,
        handSize = 0.06f,
        legThick = 0.064f,
        hipX = 0.05f,
        hipY = 0.31f,
        headY = 0.645f,
        headSize = 0.21f,
        shoeLength = 0.1f,
    };

    public static GameObject Build(World w)
    {
        var k = new StickmanKit(w, StickManStyle.Stickman_Ballerin, Shape);
        var skin = Own("Skin", SkinLight);
        k.SkinHead(skin);
        k.Plain(k.Head, "Cheeks", Own("Blush", 0xF49AA6),
            S(Mesh.Sphere, V(-0.068f, -0.03f, 0.075f), V(0.03f, 0.018f, 0.02f), 0),
            S(Mesh.Sphere, V(0.068f, -0.03f, 0.075f), V(0.03f, 0.018f, 0.02f), 0));

        // 0: the tutu, a low cone with a flat layer, over a wider white frill.
        k.Listed(k.Body, "Tutu", new[] { Team(), Own("Frill", White) },
            S(Mesh.Cone, V(0, 0.35f, 0), V(0.36f, 0.11f, 0.36f), 0),
            S(Mesh.Cylinder, V(0, 0.305f, 0), V(0.39f, 0.02f, 0.39f), 0),
            S(Mesh.Cylinder, V(0, 0.29f, 0), V(0.43f, 0.018f, 0.43f), 1));

        // 1: the bodice with its white waistband.
        k.Listed(k.Body, "Bodice", new[] { Own("Waistband", White), Team() },
            S(Mesh.Cylinder, V(0, 0.4f, 0), V(0.168f, 0.024f, 0.13f), 0),
            S(Mesh.Capsule, V(0, 0.45f, 0), V(0.16f, 0.24f, 0.12f), 1));

        // The hair sits back and up so the face shows; the bun on top.
        var hair = Own("Hair", HairBrown);
        k.Plain(k.Head, "Hair", hair,
            S(Mesh.Sphere, V(0, 0.03f, -0.028f), V(0.226f, 0.218f, 0.222f), 0),
            S(Mesh.Sphere, V(0, 0.135f, -0.035f), V(0.09f, 0.085f, 0.09f), 0));

        // 2: the ribbon round the bun, with its bow.
        k.Listed(k.Head, "Ribbon", new[] { Team() },
            S(Mesh.Cylinder, V(0, 0.118f, -0.035f), V(0.096f, 0.024f, 0.096f), 0),
            S(Mesh.Sphere, V(-0.04f, 0.12f, -0.07f), V(0.05f, 0.03f, 0.02f), V(0, 0, 20), 0),
            S(Mesh.Sphere, V(0.04f, 0.12f, -0.07f), V(0.05f, 0.03f, 0.02f), V(0, 0, -20), 0));

        k.SkinArms(skin);
        var tights = Own("Tights", 0xF7DCE2);
        var slipper = Own("Slipper", 0xF2A7B8);
        foreach (var leg in new[] { k.LegL, k.LegR })
            k.Plain(leg, "Leg", new[] { tights, slipper },
                Segment(0, Shape.hipY - 0.03f, Shape.legThick, 0), k.Shoe(1, 0.04f));

        return k.Finish(Gait.Default with { stride = 11f, legSwing = 26f, armSwing = 12f, armOut = 55f, bob = 0.04f, lieHeight = 0.1f });
    }
}
