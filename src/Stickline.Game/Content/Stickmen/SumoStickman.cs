/*
 * Builds one sumo figure through a StickmanKit, which first makes the record, contact box and
 * joint pivots from this style's proportions. Build then hangs meshes on those pivots, with one
 * skin material shared by the face, belly, arms and legs of that figure. The mawashi is the sole
 * part added with Listed, so it alone enters the record's colour parts, at index 0. Finish comes
 * last, adding the props and animations and posing the figure at time zero.
 */
using Stickline.Engine;
using static Stickline.Game.ManagerObject;
using static Stickline.Game.StickmanColours;
using static Stickline.Game.StickmanKit;

namespace Stickline.Game;

/// <summary>Sumo wrestler: wide round body, short thick limbs, team mawashi with its apron, a topknot; waddles.</summary>
internal static class SumoStickman
{
    private static readonly FigureShape Shape = FigureShape.Default with
    {
        hipY = 0.22f,
        hipX = 0.1f,
        legThick = 0.12f,
        shoeLength = 0.13f,
        shoulderY = 0.5f,
        shoulderX = 0.19f,
        armLength = 0.19f,
        armThick = 0.095f,
        handSize = 0.09f,
        headY = 0.64f,
        headSize = 0.2f,
    };

    public static GameObject Build(World w)
    {
        var k = new StickmanKit(w, StickManStyle.Stickman_sumoist, Shape);
        var skin = Own("Skin", 0xF0BE94);
        k.SkinHead(skin);
        k.Plain(k.Body, "Belly", skin,
            S(Mesh.Sphere, V(0, 0.36f, 0.01f), V(0.42f, 0.42f, 0.36f), 0),
            S(Mesh.Sphere, V(0, 0.5f, 0), V(0.38f, 0.2f, 0.28f), 0));

        // 0: the mawashi: a broad team belt standing out round the belly, its knot behind, the strap between
        // the legs and a team apron in front with a gold fringe.
        k.Listed(k.Body, "Mawashi", new[] { Team(), Own("Fringe", Gold), Team() },
            S(Mesh.Cylinder, V(0, 0.25f, 0.005f), V(0.45f, 0.12f, 0.4f), 0),
            S(Mesh.Box, V(0, 0.168f, 0.19f), V(0.17f, 0.02f, 0.03f), 1),
            S(Mesh.Box, V(0, 0.24f, 0.207f), V(0.05f, 0.05f, 0.008f), V(0, 0, 45), 1),
            S(Mesh.Box, V(0, 0.27f, -0.2f), V(0.11f, 0.1f, 0.05f), 2),
            S(Mesh.Box, V(0, 0.19f, 0), V(0.085f, 0.07f, 0.3f), 2),
            S(Mesh.Box, V(0, 0.215f, 0.185f), V(0.16f, 0.1f, 0.022f), 2));

        var hair = Own("Hair", HairBlack);
        k.Plain(k.Head, "Topknot", hair,
            S(Mesh.Sphere, V(0, 0.035f, -0.03f), V(0.206f, 0.19f, 0.2f), 0),
            S(Mesh.Sphere, V(0, 0.105f, -0.01f), V(0.05f, 0.04f, 0.05f), 0),
            S(Mesh.Capsule, V(0, 0.118f, 0.025f), V(0.04f, 0.1f, 0.036f), V(80, 0, 0), 0));

        var hip = Shape.hipY;
        foreach (var arm in new[] { k.ArmL, k.ArmR })
            k.Plain(arm, "Arm", skin, Segment(0, Shape.armLength, Shape.armThick, 0), k.Hand(0));
        // The leg stops 0.02 short of the ground so its end is buried in the foot: with the hip at
        // 0.22 it reaches down to y = 0.02, the middle of a foot that spans 0 to 0.04.
        foreach (var leg in new[] { k.LegL, k.LegR })
            k.Plain(leg, "Leg", skin, Segment(0, hip - 0.02f, Shape.legThick, 0), k.Shoe(0, 0.04f));

        // The lift matches the belly: its back lies at z = 0.01 - 0.36 / 2 = -0.17, so raising the
        // tipped figure by 0.17 rests it on the ground. Gait compares by value, so sumo figures in
        // one world share a single pose table.
        return k.Finish(Gait.Default with
        {
            stride = 8f,
            legSwing = 18f,
            armSwing = 14f,
            armOut = 22f,
            bob = 0.015f,
            sway = 5f,
            lieHeight = 0.17f,
        });
    }
}
